/*
 * Turns each vibrator call into one entry on a single in-memory list, holding a kind name,
 * timings, amplitudes and a repeat index. Argument checks run before the entry is added, so a
 * refused call throws and leaves the list as it was. Arrays are copied on the way in, which keeps
 * the history fixed when a caller reuses its buffers.
 */
namespace Engine;

/// <summary>
/// A vibrator for desktop and test builds: it plays nothing and records what it was asked to play, checking the
/// arguments as the phone's platform does (so a call the phone would refuse fails here too).
/// </summary>
public sealed class DesktopVibrator : IVibrator
{
    private readonly List<Vibration> _played = new();

    /// <summary>
    /// Affects only callers that ask first: Handheld.Vibrate skips its call when this is false,
    /// while the methods here record regardless.
    /// </summary>
    public bool HasVibrator { get; set; } = true;

    public bool HasAmplitudeControl { get; set; } = true;

    /// <summary>Everything asked of the vibrator, in order.</summary>
    public IReadOnlyList<Vibration> Played => _played;

    public void Vibrate(long milliseconds) => _played.Add(new("one-shot", [milliseconds], [], -1));

    public void Vibrate(long milliseconds, int amplitude)
    {
        // The default, -1, is let through before the range test; 0 is refused here, though a
        // waveform accepts it as off.
        if (amplitude != IVibrator.DefaultAmplitude && amplitude is < 1 or > 255)
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "An amplitude must be 1 to 255 or the default.");
        _played.Add(new("one-shot", [CheckDuration(milliseconds)], [amplitude], -1));
    }

    public void Vibrate(long[] pattern, int repeat) => _played.Add(new("pattern", CheckPattern(pattern, repeat), [], repeat));

    public void Vibrate(long[] timings, int[] amplitudes, int repeat)
    {
        // Called only for its checks, which must come first because the length comparison below
        // reads timings; the copy it returns is dropped.
        CheckPattern(timings, repeat);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (amplitudes.Length != timings.Length) throw new ArgumentException("A waveform needs one amplitude per timing.", nameof(amplitudes));
        foreach (var a in amplitudes)
            if (a != IVibrator.DefaultAmplitude && a is < 0 or > 255)
                throw new ArgumentOutOfRangeException(nameof(amplitudes), a, "A waveform amplitude must be 0 to 255 or the default.");
        _played.Add(new("waveform", (long[])timings.Clone(), (int[])amplitudes.Clone(), repeat));
    }

    /// <summary>
    /// A cancel is an entry of its own and removes nothing, so tests can see its place among the
    /// vibrations.
    /// </summary>
    public void Cancel() => _played.Add(new("cancel", [], [], -1));

    private static long CheckDuration(long milliseconds)
    {
        if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A duration must be positive.");
        return milliseconds;
    }

    private static long[] CheckPattern(long[] timings, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        // With three timings, repeat may be -1 to 2; an empty pattern passes only with -1, since 0
        // already equals its length.
        if (repeat < -1 || repeat >= timings.Length) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, "The repeat index lies outside the pattern.");
        foreach (var t in timings)
            if (t < 0) throw new ArgumentOutOfRangeException(nameof(timings), t, "A timing cannot be negative.");
        return (long[])timings.Clone();
    }
}
