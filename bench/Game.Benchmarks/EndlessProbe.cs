/*
 * Measures one warm endless run and prints its outcome, its bytes per frame and its speed. When
 * types are asked for, an event listener lives through the run and sums the runtime's allocation
 * ticks by type name. The run calls back before its second, measured round, and that clears what
 * the first round gathered. Events can arrive on other threads, so the listener's dictionary is
 * read and written under one lock.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Autopilot;

namespace Game.Benchmarks;

/// <summary>
/// A warm endless run on its own: its outcome line, the bytes its frames of play allocated and how fast they ran;
/// with <c>--types</c>, the types the runtime's allocation ticks (one per ~100 KB) fell on.
/// </summary>
public static class EndlessProbe
{
    public static int Run(TextWriter output, double minutes, bool types)
    {
        using var ticks = types ? new AllocationTicks() : null;
        // The callback comes before the second round's host starts, so the ticks also cover that
        // host's start and title, not just its play.
        var run = Report.Endless(minutes, () => ticks?.Reset());
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(run.ToString());
        var perFrame = run.MeasuredFrames > 0 ? (double)run.PlayBytes / run.MeasuredFrames : 0.0;
        // Stopwatch ticks over ticks per second: 25,000,000 at a frequency of 10,000,000 are 2.5
        // s.
        var wall = run.PlayTicks / (double)System.Diagnostics.Stopwatch.Frequency;
        output.WriteLine(string.Create(inv,
            $"endless: {perFrame:F2} bytes per frame ({run.PlayBytes} bytes over {run.MeasuredFrames} frames, {run.AllocatingFrames} frames allocated), {run.PlaySeconds / wall:F0} simulated s per wall s; at most {run.MaxHeldMaps} maps held and {run.MaxActiveBlocks} blocks out at once"));
        if (ticks != null)
            foreach (var (type, bytes, count) in ticks.Totals())
                output.WriteLine(string.Create(inv, $"  {bytes,12} bytes in {count,5} ticks: {type}"));
        return 0;
    }

    private sealed class AllocationTicks : EventListener
    {
        private readonly Dictionary<string, (long Bytes, int Count)> _byType = new(StringComparer.Ordinal);
        private readonly object _gate = new();

        public void Reset()
        {
            lock (_gate) _byType.Clear();
        }

        public List<(string Type, long Bytes, int Count)> Totals()
        {
            lock (_gate) return _byType.Select(p => (p.Key, p.Value.Bytes, p.Value.Count)).OrderByDescending(t => t.Bytes).ToList();
        }

        /// <summary>
        /// The base constructor already calls this for sources that exist; field initialisers run
        /// before it.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime's event names can carry a version suffix.
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            var type = "?";
            long bytes = 0;
            for (var i = 0; i < e.PayloadNames.Count; i++)
            {
                if (e.PayloadNames[i] == "TypeName") type = e.Payload![i] as string ?? "?";
                else if (e.PayloadNames[i] == "AllocationAmount64") bytes = Convert.ToInt64(e.Payload![i], CultureInfo.InvariantCulture);
            }
            lock (_gate)
            {
                // A type not seen yet leaves t at (0, 0), so its first tick needs no special case.
                _byType.TryGetValue(type, out var t);
                _byType[type] = (t.Bytes + bytes, t.Count + 1);
            }
        }
    }
}
