/*
 * Carries the outcome of one map check and turns it into text. The checker fills it in a single
 * step; bytes that could not be read give a null Map, and Format then prints little more than the
 * findings. Passed and Has look through Findings again on each use and count errors alone, so a
 * map with mere notes still passes.
 */
using System.Globalization;
using System.Text;

namespace MapTool;

public sealed record CheckReport(
    MapFile? Map,
    int? Stage,
    int FileLength,
    IReadOnlyList<Finding> Findings,
    IReadOnlyDictionary<byte, int> CodeCounts,
    int WidestGap,
    int WidestGapStart,
    IReadOnlyList<PilotRun> PilotRuns)
{
    public IEnumerable<Finding> Errors => Findings.Where(f => f.Severity == Severity.Error);

    public bool Passed => !Errors.Any();

    /// <summary>
    /// A note under the same rule does not count: a start time of 1815 leaves a "time" note, yet
    /// Has("time") stays false.
    /// </summary>
    public bool Has(string rule) => Errors.Any(f => f.Rule == rule);

    /// <summary>The report as a person editing maps reads it.</summary>
    public string Format(string? name = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        string stage = Stage is int s ? $" (stage {s}, tier {StageRules.TierOf(s)})" : " (stage unknown: tier rules skipped)";
        text.AppendLine((name ?? "map") + stage);
        if (Map is { } map)
        {
            text.AppendLine(inv, $"  size        {map.Width} x {map.Height} ({FileLength} bytes)");
            text.AppendLine(inv, $"  time limit  {map.StartTime}/30 -> {map.TimeLimitSeconds} s");
            var c = map.SideColor;
            text.AppendLine(inv, $"  side colour #{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
            text.AppendLine("  codes       " + string.Join(", ",
                CodeCounts.OrderBy(p => p.Key).Select(p => $"{p.Key} {CellCodes.Name(p.Key)} x{p.Value}")));
            string gapAt = WidestGap > 0 ? $" (lines {WidestGapStart}..{WidestGapStart + WidestGap - 1})" : "";
            string limit = Stage is int st ? $", limit {StageRules.For(st).MaxGap}" : "";
            text.AppendLine(inv, $"  widest gap  {WidestGap} empty line{(WidestGap == 1 ? "" : "s")}{gapAt}{limit}");
            foreach (var run in PilotRuns)
                text.AppendLine("  pilot       " + run);
        }
        if (Findings.Count == 0)
            text.AppendLine("  rules       all kept");
        foreach (var finding in Findings)
            text.AppendLine("  " + finding);
        return text.ToString();
    }
}
