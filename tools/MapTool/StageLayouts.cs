using System.Globalization;
using System.Text;
using Autopilot;

namespace MapTool;

/// <summary>
/// Which layout each stage starts from: the choice the tuning made among the layouts that pass, so that the
/// stages get harder evenly for a person. The table lives beside the tool as StageLayouts.txt ("stage attempt"
/// a line); a stage it does not name starts from its first layout.
/// </summary>
public static class StageLayouts
{
    public const string FileName = "StageLayouts.txt";

    /// <summary>Layouts that pass, played by the limited pilot, among which tuning picks: more where the stages spread more.</summary>
    public static int Candidates(int stage) => stage < 41 ? 2 : stage < 71 ? 4 : 6;

    /// <summary>Seeds each candidate is played with; apart from the seeds the difficulty measure uses.</summary>
    public static IEnumerable<int> TuningSeeds(int stage) => Enumerable.Range(101, stage < 41 ? 4 : stage < 71 ? 6 : 8);

    private static readonly Lazy<IReadOnlyDictionary<int, int>> Table = new(() => Read(Path.Combine(AppContext.BaseDirectory, FileName)));

    public static int FirstAttempt(int stage) => Table.Value.GetValueOrDefault(stage);

    /// <summary>
    /// The clear rate the stage aims at: from nearly every run on stage 1 down to about a third on stage 90, and
    /// stage 70, never drawn in the endless stream, the hardest of its tier.
    /// </summary>
    public static double TargetClearRate(int stage) =>
        stage == StageRules.FinalTrialStage ? 0.15 : 0.99 - 0.66 * (stage - 1) / (StageRules.StageCount - 1.0);

    public static IReadOnlyDictionary<int, int> Read(string path)
    {
        var table = new Dictionary<int, int>();
        if (!File.Exists(path))
            return table;
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int stage)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int attempt)
                && stage is >= 1 and <= StageRules.StageCount && attempt < MapGenerator.MaxAttempts)
                table[stage] = attempt;
        }
        return table;
    }

    /// <summary>One stage's choice: each candidate's attempt and clear rate, and the one picked.</summary>
    public sealed record Choice(int Stage, IReadOnlyList<(int Attempt, double ClearRate)> Candidates, int Picked);

    /// <summary>Plays the first passing layouts of a stage with the limited pilot and picks the one nearest its aim.</summary>
    public static Choice Tune(int stage)
    {
        var found = new List<(int Attempt, double ClearRate)>();
        int next = 0;
        while (found.Count < Candidates(stage) && next < MapGenerator.MaxAttempts)
        {
            GeneratedStage generated;
            try
            {
                generated = MapGenerator.GenerateStage(stage, next);
            }
            catch (InvalidOperationException)
            {
                break;
            }
            var runs = TuningSeeds(stage).Select(seed => GameRuns.Play(generated.Map, stage, limited: true, seed)).ToArray();
            found.Add((generated.Attempt, runs.Count(r => r.Outcome == RunOutcome.Cleared) / (double)runs.Length));
            next = generated.Attempt + 1;
        }
        if (found.Count == 0)
            throw new InvalidOperationException($"stage {stage}: no layout passed");
        double aim = TargetClearRate(stage);
        var picked = found.MinBy(c => Math.Abs(c.ClearRate - aim));
        return new Choice(stage, found, picked.Attempt);
    }

    public static string Format(IReadOnlyDictionary<int, int> table)
    {
        var text = new StringBuilder();
        foreach (var (stage, attempt) in table.OrderBy(p => p.Key))
            text.Append(CultureInfo.InvariantCulture, $"{stage} {attempt}\n");
        return text.ToString();
    }
}
