using Autopilot;
using Engine;
using Game.Gameplay;
using MapFile = MapTool.MapFile;
using StageRules = MapTool.StageRules;

namespace Content.Tests.Runs;

/// <summary>Ten simulated minutes of the endless mode with the automatic pilot, on the committed maps.</summary>
public sealed class EndlessRunTests
{
    [Fact]
    public void Ten_minutes_of_the_endless_mode_stream_maps_in_and_out_and_every_goal_line_gives_the_next_maps_time()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        var run = game.Driver.StartEndless();
        var heldMost = 0;
        var blocksMost = 0;
        var lines = new HashSet<int>();
        while (run.Outcome == RunOutcome.Playing && run.PlaySeconds < 600)
        {
            game.Driver.Step();
            game.Run(() =>
            {
                var maps = QL_MapManager3.Instance.mapData;
                heldMost = Math.Max(heldMost, maps.Count);
                blocksMost = Math.Max(blocksMost, game.ActiveBlocks);
                foreach (var m in maps) lines.Add(m.mapStartLinePos);
            });
            Assert.True(game.Host.SimulatedSeconds < 700, "ten minutes of play did not come");
        }

        Assert.Equal(RunOutcome.Playing, run.Outcome);
        Assert.Equal(0, run.Falls);
        // Maps stream in one after the other and go again: at most three are held at once.
        Assert.True(lines.Count >= 30, $"{lines.Count} maps in ten minutes");
        Assert.InRange(heldMost, 2, 3);
        // Every goal line gave the following map's time, up to the ceiling, less the step the clock then ran.
        Assert.True(run.GoalLines.Count >= lines.Count - 2, $"{run.GoalLines.Count} goal lines for {lines.Count} maps");
        foreach (var (before, after, next) in run.GoalLines)
        {
            Assert.True(next > 0f);
            Assert.Equal(Math.Min(QL_Constant.PLAY_TIME, before + next) - 0.02f, after, 0.01f);
        }
        // Blocks come from the pool and go back: never more out than four of the largest maps hold.
        var largest = Enumerable.Range(1, 90)
            .Select(s => MapFile.Load(Path.Combine(AppContext.BaseDirectory, "Data", "StreamingAssets", "Map", StageRules.FileName(s))))
            .Select(m => m.Cells.Count(c => c != 0)).OrderDescending().Take(4).Sum();
        Assert.InRange(blocksMost, 1, largest);
        game.Driver.Stop();
    }
}
