using Autopilot;

namespace MapTool;

/// <summary>How one pilot's run of a map went in the real game.</summary>
public sealed record PilotRun(string Who, RunRecord Run)
{
    public bool Cleared => Run.Outcome == RunOutcome.Cleared && Run.Falls == 0 && Run.LivesLost == 0;

    /// <summary>Share of the time limit spent in play.</summary>
    public double TimeUse => Run.TimeUse;

    public override string ToString() =>
        $"{Who}: {Run.Outcome}, {Run.PlaySeconds:F1} s of {Run.TimeLimit:F0} s ({TimeUse:P0}), {Run.Falls} falls, {Run.LivesLost} lives lost, best combo {Run.BestCombo}";
}
