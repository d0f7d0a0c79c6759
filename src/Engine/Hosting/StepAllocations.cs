using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// The bytes the calling thread allocated in each of a number of steps (frames, or calls), for allocation checks.
/// A step during which a collection paused the process (another thread's, or a background collection's pause) is
/// left out: the thread's byte count can then take in the unused rest of its allocation buffer, up to 8 KB, in a
/// step that allocated nothing. The step after such a one is left out too: the first allocation after a
/// collection was seen to count a few hundred bytes more than it made. Tests run in parallel, so such steps come
/// now and then.
/// </summary>
public sealed class StepAllocations
{
    private StepAllocations(int steps) => Steps = steps;

    /// <summary>Steps run, measured or not.</summary>
    public int Steps { get; }

    /// <summary>Steps left out because a collection paused the process during them.</summary>
    public int Unmeasured { get; private set; }

    public int Measured => Steps - Unmeasured;

    /// <summary>Bytes allocated over the measured steps.</summary>
    public long Bytes { get; private set; }

    /// <summary>Measured steps that allocated anything.</summary>
    public int AllocatingSteps { get; private set; }

    /// <summary>The first measured step that allocated: its index and its bytes.</summary>
    public (int Step, long Bytes)? First { get; private set; }

    /// <summary>
    /// Runs <paramref name="step"/> <paramref name="steps"/> times (given the step's index), measuring each on its own,
    /// after <paramref name="warmUp"/> runs that are not measured (indices 0, 1, ... too). A warm-up belongs here
    /// rather than before the call: a collection between it and the first step would go unseen, and some first uses
    /// are made anew after any collection (a file's first open after one allocates several times its handle).
    /// </summary>
    public static StepAllocations Of(int steps, Action<int> step, int warmUp = 0)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUp);
        var m = new StepAllocations(steps);
        var last = GC.GetTotalPauseDuration();
        var pausedBefore = false;
        for (var i = -warmUp; i < steps; i++)
        {
            var paused = GC.GetTotalPauseDuration();
            var before = GC.GetAllocatedBytesForCurrentThread();
            step(i < 0 ? i + warmUp : i);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var now = GC.GetTotalPauseDuration();
            // A pause during this step, during the one before, or between the two.
            var leftOut = now != paused || pausedBefore || paused != last;
            pausedBefore = now != paused;
            last = now;
            if (i < 0) continue;
            if (leftOut)
            {
                m.Unmeasured++;
                continue;
            }
            if (bytes == 0) continue;
            m.Bytes += bytes;
            m.AllocatingSteps++;
            m.First ??= (i, bytes);
        }
        return m;
    }

    /// <summary>Frames of the host, stepped one at a time.</summary>
    public static StepAllocations Frames(HeadlessHost host, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        return Of(frames, _ => host.Step());
    }

    /// <summary>
    /// Why this is not a measure of steps that allocate nothing: bytes in measured steps, or too few steps measured
    /// (no more than half) to say; null when most steps were measured and none of them allocated.
    /// </summary>
    public string? Fault
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            if (Measured * 2 <= Steps)
                return string.Create(inv, $"only {Measured} of {Steps} steps were measured ({Unmeasured} had a collection's pause)");
            if (Bytes == 0) return null;
            return string.Create(inv,
                $"{Bytes} bytes over {AllocatingSteps} of {Measured} measured steps ({Unmeasured} left out); the first at step {First!.Value.Step}: {First.Value.Bytes} bytes");
        }
    }

    public override string ToString() => Fault ?? string.Create(CultureInfo.InvariantCulture, $"nothing allocated in {Measured} of {Steps} steps ({Unmeasured} left out)");
}
