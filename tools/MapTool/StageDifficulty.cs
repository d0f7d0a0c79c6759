using Autopilot;

namespace MapTool;

/// <summary>How the pilot with a player's limits fared on one stage over its seeds.</summary>
public sealed record StageDifficulty(int Stage, IReadOnlyList<RunRecord> Runs)
{
    public double ClearRate => Runs.Count == 0 ? 0 : Runs.Count(r => r.Outcome == RunOutcome.Cleared) / (double)Runs.Count;

    /// <summary>Mean share of the time limit spent in play, over every run.</summary>
    public double TimeUse => Runs.Count == 0 ? 0 : Runs.Average(r => Math.Min(1.0, r.TimeUse));

    public double FallsPerRun => Runs.Count == 0 ? 0 : Runs.Average(r => r.Falls);
}
