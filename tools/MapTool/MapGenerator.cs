namespace MapTool;

/// <summary>
/// Makes the 90 stage maps. Each stage has its own fixed seed; a layout that breaks a map rule or that the full
/// pilot cannot clear in the game with room to spare is thrown away and the next seed of that stage is tried, so
/// the result is the same on every run.
/// </summary>
public static class MapGenerator
{
    public const int MaxAttempts = 400;

    /// <summary>Layouts that keep the rules but fail in the game, tried before a stage gives up.</summary>
    public const int MaxPlayedAttempts = 12;

    /// <summary>Stages generated side by side, each playing in a host of its own.</summary>
    public const int Parallelism = 4;

    public static byte[] Generate(int stage) => GenerateMap(stage).ToBytes();

    public static MapFile GenerateMap(int stage) => GenerateStage(stage).Map;

    /// <summary>The layout a stage's attempt makes, before any check.</summary>
    public static MapFile Layout(int stage, int attempt) =>
        new StageBuilder(StageRules.For(stage), new MapRandom(MapRandom.SeedFor(stage, attempt))).Build();

    /// <summary>The stage's map: the first layout from its tuned attempt on that keeps the rules and that the full pilot clears.</summary>
    public static GeneratedStage GenerateStage(int stage) => GenerateStage(stage, StageLayouts.FirstAttempt(stage));

    public static GeneratedStage GenerateStage(int stage, int firstAttempt)
    {
        var problems = new Dictionary<string, int>();
        int played = 0;
        for (int attempt = firstAttempt; attempt < MaxAttempts; attempt++)
        {
            var map = Layout(stage, attempt);
            // The rules first: only a layout that keeps them is played in the game.
            var report = MapChecker.Check(map, stage, runPilots: false);
            if (report.Passed)
                report = MapChecker.Check(map, stage);
            if (report.Passed)
                return new GeneratedStage(stage, map, attempt, report);
            foreach (var finding in report.Errors)
                problems[finding.Rule] = problems.GetValueOrDefault(finding.Rule) + 1;
            if (report.PilotRuns.Count > 0 && ++played >= MaxPlayedAttempts)
                break;
        }
        string summary = string.Join(", ", problems.OrderByDescending(p => p.Value).Select(p => $"{p.Key} x{p.Value}"));
        throw new InvalidOperationException($"stage {stage}: no layout passed ({summary})");
    }

    /// <summary>Writes ROUND01.BIN .. ROUND90.BIN into a folder.</summary>
    public static IReadOnlyList<GeneratedStage> WriteAll(string folder, Action<GeneratedStage>? progress = null)
    {
        Directory.CreateDirectory(folder);
        var stages = new GeneratedStage[StageRules.StageCount];
        // Every layout is proved in the game; the machine is shared, so a few stages at a time.
        Parallel.For(1, StageRules.StageCount + 1, new ParallelOptions { MaxDegreeOfParallelism = Parallelism },
            stage => stages[stage - 1] = GenerateStage(stage));
        foreach (var generated in stages)
        {
            generated.Map.Save(Path.Combine(folder, StageRules.FileName(generated.Stage)));
            progress?.Invoke(generated);
        }
        return stages;
    }
}
