using System.Globalization;
using Autopilot;

namespace MapTool;

/// <summary>
/// The measure of how hard the stages are for a person: every stage played in the real game by the pilot with a
/// player's limits, once per seed, and the results in bands of ten stages.
/// </summary>
public static class Difficulty
{
    public const int DefaultSeeds = 20;
    public const int StagesPerTier = 10;

    /// <summary>Plays every map (stage = index + 1) over seeds 1..seeds, a few runs side by side.</summary>
    public static IReadOnlyList<StageDifficulty> Measure(IReadOnlyList<(int Stage, MapFile Map)> maps, int seeds, int parallelism = MapGenerator.Parallelism)
    {
        var work = maps.SelectMany(m => Enumerable.Range(1, seeds).Select(seed => (m.Stage, m.Map, Seed: seed))).ToArray();
        var runs = new RunRecord[work.Length];
        Parallel.For(0, work.Length, new ParallelOptions { MaxDegreeOfParallelism = parallelism },
            i => runs[i] = GameRuns.Play(work[i].Map, work[i].Stage, limited: true, work[i].Seed));
        return maps.Select(m => new StageDifficulty(m.Stage,
            Enumerable.Range(0, work.Length).Where(i => work[i].Stage == m.Stage).Select(i => runs[i]).ToArray())).ToArray();
    }

    public static IReadOnlyList<TierDifficulty> ByTier(IReadOnlyList<StageDifficulty> stages) =>
        stages.GroupBy(s => (s.Stage - 1) / StagesPerTier + 1).OrderBy(g => g.Key).Select(g =>
        {
            var runs = g.SelectMany(s => s.Runs).ToArray();
            var all = new StageDifficulty(0, runs);
            return new TierDifficulty(g.Key, g.Min(s => s.Stage), g.Max(s => s.Stage), all.ClearRate, all.TimeUse, all.FallsPerRun);
        }).ToArray();

    public static string Summary(IReadOnlyList<TierDifficulty> tiers) =>
        "clear rate by tier: " + string.Join(" ", tiers.Select(t => t.ClearRate.ToString("F2", CultureInfo.InvariantCulture)));
}
