using Autopilot;
using Engine.SceneManagement;
using Game.Framework.Data;
using Game.Gameplay;

namespace Content.Tests.Runs;

/// <summary>Frames of stage play with the pilot, stepped in simulated time, and the bytes they allocate.</summary>
public sealed class StagePlayAllocationTests
{
    [Fact]
    public void Frames_of_stage_play_from_the_second_bounce_to_the_last_lines_before_the_goal_allocate_nothing()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        var driver = game.Driver;
        // The engine's first run: no clock text has been shown before.
        driver.StartStage(1);
        // In play, with the first bounce's debounce over: the clock shows a new text every step from here on,
        // and every later bounce reuses the debounce routine.
        Assert.True(driver.StepUntil(() => InPlay() && game.Robot.Doing, 60f), "no first bounce");
        Assert.True(driver.StepUntil(() => !game.Robot.Doing, 5f), "the first debounce did not end");
        var height = game.Get(() => QL_MapManager3.Instance.GetCurrentMapData(false).height);
        var host = game.Host;
        int frames = 0, unmeasured = 0, bounces = 0;
        var wasDoing = false;
        var allocated = new List<string>();
        // Stops well before the goal lines: a hop may cross several lines, and the goal jump starts routines.
        while (game.Get(() => InPlay() && game.Robot.transform.position.z / 2f < height - 12))
        {
            var paused = GC.GetTotalPauseDuration();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A collection's pause mid-frame can add the rest of the thread's allocation buffer: not a measure.
            var measured = GC.GetTotalPauseDuration() == paused;
            if (measured) frames++;
            else unmeasured++;
            var doing = game.Get(() => game.Robot.Doing);
            if (doing && !wasDoing) bounces++;
            wasDoing = doing;
            if (bytes != 0 && measured) allocated.Add($"frame {frames}: {bytes} B (time {game.Get(() => game.Robot.CurrentTime):F2})");
        }
        Assert.True(frames > 200 && frames > unmeasured, $"only {frames} frames of play were measured ({unmeasured} had a collection's pause)");
        Assert.True(bounces >= 3, $"only {bounces} bounces were measured");
        Assert.Empty(allocated);
    }

    [Theory]
    [InlineData(2, false)] // start, bounces and the goal jump, the landing and the ship flying away
    [InlineData(61, true)] // jet flights and boosts besides
    public void A_whole_stage_from_the_start_to_the_landing_allocates_nothing_when_played_again(int stage, bool jetsAndBoosts)
    {
        using var game = new RealGame(new RunOptions { MeasureAllocations = true, UnlockAll = true }, tutorialSeen: true);
        var driver = game.Driver;
        // The warm-up: the engine's first run shows each screen part and effect for the first time.
        driver.StartStage(stage);
        Assert.Equal(RunOutcome.Cleared, driver.Run(300f).Outcome);
        Assert.True(driver.WaitForTitle());

        driver.StartStage(stage);
        var (jets, boosts) = PlayOut(driver);
        var run = driver.Run(300f);
        Assert.Equal(RunOutcome.Cleared, run.Outcome);
        Assert.Equal(jetsAndBoosts, jets && boosts);
        Assert.True(run.PlayFrames > 300 && run.UnmeasuredFrames < run.PlayFrames / 2, $"only {run.PlayFrames} frames of play, {run.UnmeasuredFrames} unmeasured");
        Assert.True(run.PlayBytes == 0, $"{run.PlayBytes} bytes over {run.AllocatingFrames} of {run.PlayFrames} frames of play, first {run.FirstAllocation}");
    }

    [Fact]
    public void Falls_restarts_and_the_last_fall_allocate_nothing_in_a_second_run()
    {
        // Held to the left from the start, the robot leaves the grid again and again until no life is left.
        var keys = KeyScript.Parse("0.3:Left+");
        using var game = new RealGame(new RunOptions { MeasureAllocations = true, Pilot = false, Keys = keys }, tutorialSeen: true);
        var driver = game.Driver;
        driver.StartStage(1);
        var warm = driver.Run(300f);
        Assert.True(driver.WaitForTitle());

        driver.StartStage(1);
        var run = driver.Run(300f);
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.Equal(warm.Falls, run.Falls);
        Assert.True(run.Falls >= 2, $"{run.Falls} falls");
        Assert.True(run.UnmeasuredFrames < run.PlayFrames / 2, $"{run.UnmeasuredFrames} of {run.PlayFrames} frames unmeasured");
        Assert.True(run.PlayBytes == 0, $"{run.PlayBytes} bytes over {run.AllocatingFrames} of {run.PlayFrames} frames of play, first {run.FirstAllocation}");
    }

    [Theory]
    [InlineData(17)] // the first time gain: its label joins the clock's holder
    [InlineData(27)] // the first item text: its art is shown
    public void A_new_game_s_first_play_of_a_stage_the_process_has_played_allocates_nothing(int stage)
    {
        // The process's first plays of the stage: what the process keeps (compiled code, texts) is made here. Two:
        // the runtime compiles code again once it has run a while (tiered compilation), which allocates in the
        // second play.
        for (var warmUps = 0; warmUps < 2; warmUps++)
        {
            using var warm = new RealGame(new RunOptions { UnlockAll = true }, tutorialSeen: true);
            warm.Driver.StartStage(stage);
            Assert.Equal(RunOutcome.Cleared, warm.Driver.Run(300f).Outcome);
        }
        using var game = new RealGame(new RunOptions { MeasureAllocations = true, UnlockAll = true }, tutorialSeen: true);
        game.Driver.StartStage(stage);
        var run = game.Driver.Run(300f);
        Assert.Equal(RunOutcome.Cleared, run.Outcome);
        Assert.True(run.PlayFrames > 300 && run.UnmeasuredFrames < run.PlayFrames / 2, $"only {run.PlayFrames} frames of play, {run.UnmeasuredFrames} unmeasured");
        Assert.True(run.PlayBytes == 0, $"{run.PlayBytes} bytes over {run.AllocatingFrames} of {run.PlayFrames} frames of play, first {run.FirstAllocation}");
    }

    /// <summary>Steps the run to its end, noting whether the robot flew a jet and took a boost.</summary>
    private static (bool Jets, bool Boosts) PlayOut(RunDriver driver)
    {
        bool jets = false, boosts = false, inGame = false;
        driver.StepUntil(() =>
        {
            var robot = QL_Global.Instance.playerObj;
            if (robot != null)
            {
                jets |= robot.JetBlock != null;
                boosts |= robot.isDoubleForword;
            }
            var scene = SceneManager.GetActiveScene().name;
            inGame |= scene == "InGame";
            return inGame && scene == "Title";
        }, 300f);
        return (jets, boosts);
    }

    private static bool InPlay()
        => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play
           && QL_Global.Instance.playerObj != null;
}
