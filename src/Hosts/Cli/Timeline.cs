#pragma warning disable RS0030 // Wall-clock marks for finding where a run's time goes: diagnostics only, never the simulation.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Cli.StartupSpeed;

namespace Cli;

/// <summary>
/// With ROBOBOUNCE_TIMELINE=1 each line the host prints starts with the wall milliseconds since the process
/// started (and the main thread's processor time), and the host's own marks (main, host started, ...) are printed too: where a short run's time goes.
/// With ROBOBOUNCE_TIMELINE=jit the end also lists the methods the main thread compiled (<see cref="JitLog"/>).
/// Off by default, and then nothing is measured.
/// </summary>
internal static class Timeline
{
    private static readonly Stopwatch? Watch = Environment.GetEnvironmentVariable("ROBOBOUNCE_TIMELINE") is "1" or "jit" ? Stopwatch.StartNew() : null;
    private static double _startupMs;

    public static bool On => Watch != null;

    /// <summary>Stdout, prefixed with the marks when the timeline is on.</summary>
    public static TextWriter Wrap(TextWriter output)
    {
        if (Watch == null) return output;
        // The time the runtime took before main, from the process's own start.
        _startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Watch.Elapsed.TotalMilliseconds;
        return new Marked(output);
    }

    /// <summary>Prints the game's own start-up steps as marks too.</summary>
    public static void Follow(Engine.EngineContext engine, TextWriter output)
    {
        if (Watch == null) return;
        Game.Framework.App.StartupTrace.Install(engine, step => Mark(output, "start-up: " + step));
        Game.Framework.App.PlatformTrace.Install(engine, step => Mark(output, "platform: " + step));
    }

    public static void Mark(TextWriter output, string what)
    {
        if (Watch != null) output.WriteLine("timeline: " + what);
    }

    private static readonly List<(string What, double Ms, double CpuMs)> Others = [];

    /// <summary>A mark of another thread than the main one, kept and printed with the totals.</summary>
    public static void Note(string what)
    {
        if (Watch == null) return;
        var mark = (what, Watch.Elapsed.TotalMilliseconds, ThreadCpuMs());
        lock (Others) Others.Add(mark);
    }

    /// <summary>What the runtime did on the way: collections and their pauses, methods compiled and the time it took.</summary>
    public static void Totals(TextWriter output)
    {
        if (Watch == null) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timeline: collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms, " +
            $"{GC.GetTotalAllocatedBytes() / 1048576.0:F1} MiB allocated; JIT {System.Runtime.JitInfo.GetCompiledMethodCount()} methods " +
            $"({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} on this thread), {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F1} ms " +
            $"({System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1} ms on this thread)"));
        Warmup.Finish(TimeSpan.FromSeconds(10));
        lock (Others)
            foreach (var (what, ms, cpu) in Others)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timeline: {what} at {_startupMs + ms:F1} ms ({cpu:F1} ms of its processor time)"));
        JitLog.Print(output);
    }

    // The writing thread's own processor time (and its JIT's share) beside the wall time: on a busy machine the wall time of a short
    // run varies by tens of percent, the work the thread did much less.
    private static string Now() =>
        string.Create(CultureInfo.InvariantCulture, $"{_startupMs + Watch!.Elapsed.TotalMilliseconds,8:F1} ms {ThreadCpuMs(),7:F1} cpu {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,6:F1} jit  ");

    private static double ThreadCpuMs() =>
        ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private sealed class Marked(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => inner.Write(value);

        public override void WriteLine(string? value) => inner.WriteLine(Now() + value);

        public override void Flush() => inner.Flush();
    }
}
