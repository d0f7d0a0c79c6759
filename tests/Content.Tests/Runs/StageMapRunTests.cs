/*
 * Plays stages 1 to 90 with the pilot, one test case per stage. Each sealed class supplies a range
 * of 15 stage numbers through its static Stages property, and its theory hands each number to the
 * shared Clears method, which plays and judges the run. The ranges join without gaps or overlap,
 * so a stage added after 90 needs a range of its own to be played.
 */
using Autopilot;

namespace Content.Tests.Runs;

/// <summary>
/// Every committed stage map, played in the real game by the automatic pilot: cleared within its time limit,
/// with no fall and no life lost. The stages are split over classes so that they run side by side, each in a
/// host of its own.
/// </summary>
public abstract class StageMapRunTests
{
    /// <summary>
    /// Both ends are included: Range(16, 30) counts 30 - 16 + 1 = 15 stages. Each number is wrapped
    /// in an array because MemberData expects one argument array per case.
    /// </summary>
    protected static IEnumerable<object[]> Range(int first, int last) => Enumerable.Range(first, last - first + 1).Select(s => new object[] { s });

    protected static void Clears(int stage)
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        var run = game.Driver.StartStage(stage);
        // Stage 70 is given 240 seconds and the others 180. This bounds the driver's run as a
        // whole; the stage's own time limit is checked separately below.
        game.Driver.Run(run.Stage == 70 ? 240f : 180f);
        // Every assertion prints the whole run, so a failure shows the other results as well as
        // the one that broke.
        Assert.True(run.Outcome == RunOutcome.Cleared, run.ToString());
        Assert.True(run.ResultShown, run.ToString());
        Assert.True(run.Falls == 0 && run.LivesLost == 0, run.ToString());
        Assert.True(run.TimeLeft > 0f && run.PlaySeconds < run.TimeLimit, run.ToString());
        Assert.True(run.StoredStars == 3, run.ToString());
    }
}

public sealed class StageMapRunTests01To15 : StageMapRunTests
{
    public static IEnumerable<object[]> Stages => Range(1, 15);

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_pilot_clears_the_stage_in_time_without_a_fall(int stage) => Clears(stage);
}

public sealed class StageMapRunTests16To30 : StageMapRunTests
{
    public static IEnumerable<object[]> Stages => Range(16, 30);

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_pilot_clears_the_stage_in_time_without_a_fall(int stage) => Clears(stage);
}

public sealed class StageMapRunTests31To45 : StageMapRunTests
{
    public static IEnumerable<object[]> Stages => Range(31, 45);

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_pilot_clears_the_stage_in_time_without_a_fall(int stage) => Clears(stage);
}

public sealed class StageMapRunTests46To60 : StageMapRunTests
{
    public static IEnumerable<object[]> Stages => Range(46, 60);

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_pilot_clears_the_stage_in_time_without_a_fall(int stage) => Clears(stage);
}

public sealed class StageMapRunTests61To75 : StageMapRunTests
{
    public static IEnumerable<object[]> Stages => Range(61, 75);

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_pilot_clears_the_stage_in_time_without_a_fall(int stage) => Clears(stage);
}

public sealed class StageMapRunTests76To90 : StageMapRunTests
{
    public static IEnumerable<object[]> Stages => Range(76, 90);

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_pilot_clears_the_stage_in_time_without_a_fall(int stage) => Clears(stage);
}
