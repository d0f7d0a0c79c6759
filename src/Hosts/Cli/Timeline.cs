#pragma warning disable RS0030 // Wall-clock marks for finding where a run's time goes: diagnostics only, never the simulation.
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cli;

/// <summary>
/// With ROBOBOUNCE_TIMELINE=1 each line the host prints starts with the wall milliseconds since the process
/// started, and the host's own marks (main, host started, ...) are printed too: where a short run's time goes.
/// Off by default, and then nothing is measured.
/// </summary>
internal static class Timeline
{
    private static readonly Stopwatch? Watch = Environment.GetEnvironmentVariable("ROBOBOUNCE_TIMELINE") == "1" ? Stopwatch.StartNew() : null;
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

    /// <summary>What the runtime did on the way: collections and their pauses, methods compiled and the time it took.</summary>
    public static void Totals(TextWriter output)
    {
        if (Watch == null) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timeline: collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms, " +
            $"{GC.GetTotalAllocatedBytes() / 1048576.0:F1} MiB allocated; JIT {System.Runtime.JitInfo.GetCompiledMethodCount()} methods " +
            $"({System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} on this thread), {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F1} ms " +
            $"({System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1} ms on this thread)"));
    }

    private static string Now() =>
        string.Create(CultureInfo.InvariantCulture, $"{_startupMs + Watch!.Elapsed.TotalMilliseconds,8:F1} ms  ");

    private sealed class Marked(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => inner.Write(value);

        public override void WriteLine(string? value) => inner.WriteLine(Now() + value);

        public override void Flush() => inner.Flush();
    }
}
