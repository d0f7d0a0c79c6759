using Autopilot;
using Game.Gameplay;

namespace Autopilot.Tests;

/// <summary>
/// The pilot after blocks lowered the robot's bounce and speed, as the endless stream carries them from map to
/// map: a gap its start bounce crosses within its cautious reach lies beyond it now.
/// </summary>
public sealed class LoweredBounceTests
{
    /// <summary>
    /// Two start lines, then a full line of each lowering block in turn with six empty lines before each (no bounce
    /// skips one), a three-line island, six empty lines, a single line, eight empty lines (the widest gap the
    /// stage maps have), a single line and the goal. From the island the gap is out of sight, and the single line
    /// before it has fewer blocks around than the island's middle.
    /// </summary>
    private static byte[] Map(string lowering)
    {
        const string empty = "...........", full = "###########";
        var lines = new List<string> { full, full };
        foreach (var block in lowering)
        {
            lines.AddRange(Enumerable.Repeat(empty, 6));
            lines.Add(new string(block, 11));
        }
        lines.AddRange(Enumerable.Repeat(empty, 6));
        lines.AddRange(Enumerable.Repeat(full, 3));
        lines.AddRange(Enumerable.Repeat(empty, 6));
        lines.Add(full);
        lines.AddRange(Enumerable.Repeat(empty, 8));
        lines.Add(full);
        lines.Add("GGGGGGGGGGG");
        lines.Add("GGGGGSGGGGG");
        return RealGame.MapBytes(60, [.. lines]);
    }

    [Theory]
    // Bounce lowered twice: the gap is one line past the cautious reach, a hop from a standstill makes it.
    [InlineData("DD", 2.34f, 0.3f, 0)]
    // Lowest bounce: no hop from a standstill makes it, the hop onto the line before it lands with speed enough.
    [InlineData("DDD", 2.01f, 0.3f, 0)]
    // Lowest bounce and speed: no hop it can count on makes it; it tries, and a fall's continue restores the robot.
    [InlineData("DDDvv", 2.01f, 0.2f, 1)]
    public void The_pilot_crosses_a_gap_its_lowered_bounce_makes_only_boldly_and_never_parks_before_one(string lowering, float gravity, float speed, int falls)
    {
        using var maps = new RealGame.MapFolder((1, Map(lowering)));
        using var game = new RealGame(new RunOptions { ProgressEvery = 0f }, data: maps.Path, tutorialSeen: true);
        var run = game.Driver.StartStage(1);
        float lowestGravity = float.MaxValue, lowestSpeed = float.MaxValue;
        while (run.Outcome == RunOutcome.Playing && game.Host.SimulatedSeconds < 120f)
        {
            game.Driver.Step();
            game.Run(() =>
            {
                var robot = QL_Global.Instance.playerObj;
                if (robot == null || !robot.isInit) return;
                lowestGravity = Math.Min(lowestGravity, robot.Gravity);
                lowestSpeed = Math.Min(lowestSpeed, robot.VerticalMaxVel);
            });
        }

        Assert.Equal(gravity, lowestGravity, 0.001f);
        Assert.Equal(speed, lowestSpeed, 0.001f);
        Assert.True(run.Outcome == RunOutcome.Cleared, run.ToString());
        Assert.True(run.Falls <= falls, run.ToString());
    }

    [Fact]
    public void A_run_for_a_span_of_play_leaves_the_pause_of_a_fall_out_of_it()
    {
        using var maps = new RealGame.MapFolder((1, Map("DDDvv")));
        using var game = new RealGame(new RunOptions { ProgressEvery = 0f }, data: maps.Path, tutorialSeen: true);
        var run = game.Driver.StartStage(1);
        Assert.True(game.Driver.StepUntil(() => game.Data.fallingCount == 1, 60f), run.ToString());
        Assert.True(game.Driver.StepUntil(() => game.Ui.nowStatus == eInGameStatus.Play, 10f), run.ToString());
        var before = run.PlaySeconds;

        game.Driver.RunForPlay(before + 1.0, 30f);

        Assert.True(run.Outcome == RunOutcome.Stopped, run.ToString());
        Assert.InRange(run.PlaySeconds, before + 1.0 - 1e-6, before + 1.0 + game.Host.FrameStep);
    }
}
