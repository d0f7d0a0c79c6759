/*
 * Times the JIT by pairing two runtime events per method: the start event opens an entry for its
 * thread, and the load event on that thread closes it. Start makes the one listener, only when the
 * environment variable asks for it, and the runtime then calls the two overrides. Print reports
 * what was gathered, or nothing when Start made no listener.
 */
#pragma warning disable RS0030 // Wall-clock marks for finding where a run's time goes: diagnostics only, never the simulation.
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Cli;

/// <summary>
/// With ROBOBOUNCE_TIMELINE=jit, the timeline also lists every method the main thread compiled, with how long it
/// waited for it and its tier: what the precompiled images leave to the JIT. Such a run neither plays nor records
/// the kept JIT profile, so the main thread compiles all of it.
/// </summary>
internal sealed class JitLog : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly long _mainThread;
    /// <summary>
    /// Guards _open, _main and _others, because events come from whichever threads compile.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Keyed by OS thread id with one entry per thread, so a second start before the load replaces
    /// the first.
    /// </summary>
    private readonly Dictionary<long, (long Started, string Name)> _open = [];
    private readonly List<(double At, double Ms, string Name)> _main = [];
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private int _others;
    private static JitLog? _log;

    private JitLog(long mainThread) => _mainThread = mainThread;

    public static void Start()
    {
        if (Environment.GetEnvironmentVariable("ROBOBOUNCE_TIMELINE") != "jit") return;
        // The runtime's thread id of the calling thread, as the events carry it.
        _log = new JitLog(Interop.CurrentThreadId());
    }

    /// <summary>
    /// The base constructor calls this for sources that already exist, before _mainThread is
    /// assigned, so it must not rely on that field.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || e.Payload == null || e.PayloadNames == null) return;
        var thread = e.OSThreadId;
        if (name == "MethodJittingStarted_V1" || name == "MethodJittingStarted")
        {
            var text = Field(e, "MethodNamespace") + "::" + Field(e, "MethodName") + Field(e, "MethodSignature");
            lock (_gate) _open[thread] = (e.TimeStamp.Ticks, text);
        }
        else if (name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal))
        {
            lock (_gate)
            {
                // A load without a recorded start has no duration to give and is skipped.
                if (!_open.Remove(thread, out var started)) return;
                if (thread != _mainThread)
                {
                    _others++;
                    return;
                }
                var tier = Field(e, "MethodFlags");
                // Ticks are 100 ns, so a difference of 25,000 gives 2.5 ms; the first value is
                // milliseconds since the process started.
                _main.Add(((e.TimeStamp.ToUniversalTime() - _processStart).TotalMilliseconds, (e.TimeStamp.Ticks - started.Started) / 10_000.0, started.Name + " flags=" + tier));
            }
        }
    }

    private static string Field(EventWrittenEventArgs e, string name)
    {
        var at = e.PayloadNames!.IndexOf(name);
        return at < 0 ? "" : Convert.ToString(e.Payload![at], CultureInfo.InvariantCulture) ?? "";
    }

    public static void Print(TextWriter output)
    {
        if (_log == null) return;
        List<(double At, double Ms, string Name)> main;
        int others;
        // Copied first, because the printing below can itself compile methods on this thread and
        // add to _main, which would break the loop over it.
        lock (_log._gate)
        {
            main = [.. _log._main];
            others = _log._others;
        }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"timeline: JIT on the main thread {main.Count} methods, {main.Sum(m => m.Ms):F1} ms; {others} on other threads"));
        foreach (var (at, ms, name) in main)
            output.WriteLine(string.Create(inv, $"timeline: jit at {at,8:F1} ms, {ms,6:F2} ms  {name}"));
    }

    private static class Interop
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
        private static extern int GetTid();

        public static long CurrentThreadId() => GetTid();
    }
}
