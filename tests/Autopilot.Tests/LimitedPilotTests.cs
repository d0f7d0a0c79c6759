/*
 * Plays whole stages with the limited pilot and checks that it behaves like a player with limits.
 * The first test compares complete runs by seed. The second steps one run frame by frame,
 * recording what the pilot decided, which arrow keys were down and which cells the camera has
 * shown, and compares these records afterwards.
 */
using Autopilot;
using Engine;

namespace Autopilot.Tests;

/// <summary>The pilot with a player's limits: late keys, a seeded aim error, and only what the camera showed.</summary>
public sealed class LimitedPilotTests
{
    /// <summary>
    /// Each call builds and disposes its own game, so runs share no game object and differ only by
    /// their arguments. The record is read after the game is gone.
    /// </summary>
    private static RunRecord Play(int stage, int seed)
    {
        using var game = new RealGame(new RunOptions { Limited = true, PilotSeed = seed, ProgressEvery = 0f }, tutorialSeen: true);
        var run = game.Driver.StartStage(stage);
        game.Driver.Run(180f);
        return run;
    }

    [Fact]
    public void It_clears_stage_1_and_a_seed_replays_the_run_exactly()
    {
        var first = Play(1, 7);
        var again = Play(1, 7);
        var other = Play(1, 8);

        Assert.True(first.Outcome == RunOutcome.Cleared, first.ToString());
        Assert.Equal(first.ToString(), again.ToString());
        Assert.Equal(first.PhysicsSteps, again.PhysicsSteps);
        // Another seed aims a little differently, so the run takes another course.
        Assert.NotEqual(first.PhysicsSteps, other.PhysicsSteps);
    }

    [Fact]
    public void Its_keys_act_a_reaction_time_after_it_decided_them_and_it_aims_only_at_cells_the_camera_showed()
    {
        using var game = new RealGame(new RunOptions { Limited = true, PilotSeed = 3, ProgressEvery = 0f }, tutorialSeen: true);
        var pilot = LimitedPilot.Of(game.Host.Engine)!;
        var delay = pilot.DelayFrames;
        // The delay is a whole number of frames, rounded up: with a reaction of 0.25 s and a step
        // of 0.02 s it would be 13 frames, or 0.26 s.
        Assert.InRange(delay * game.Host.FrameStep, LimitedPilot.DefaultReactionSeconds, LimitedPilot.DefaultReactionSeconds + game.Host.FrameStep);
        var run = game.Driver.StartStage(12);

        var decided = new List<(int X, int Y)>();
        var held = new List<(int X, int Y)>();
        var shown = new HashSet<(int Column, int Line)>();
        var targets = 0;
        var mapLines = 0;
        var farthestAtStart = int.MaxValue;
        while (run.Outcome == RunOutcome.Playing && game.Host.SimulatedSeconds < 200f)
        {
            game.Driver.Step();
            game.Run(() =>
            {
                var input = game.Host.Engine.Input();
                // Both lists are filled before the early return below, which leaves only the
                // lambda. They must gain one entry each frame, or the shifted comparison at the
                // end would slip.
                decided.Add(pilot.Decided);
                held.Add(((input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (input.GetKey(KeyCode.LeftArrow) ? 1 : 0),
                    (input.GetKey(KeyCode.UpArrow) ? 1 : 0) - (input.GetKey(KeyCode.DownArrow) ? 1 : 0)));
                var camera = Camera.main;
                var robot = Game.Gameplay.QL_Global.Instance.playerObj;
                if (camera == null || robot == null || Game.Gameplay.QL_MapManager3.IsDestroyed) return;
                var maps = Game.Gameplay.QL_MapManager3.Instance.mapData;
                if (maps.Count > 0) mapLines = maps[0].height;
                for (var line = 0; line < mapLines; line++)
                    for (var c = 0; c < 11; c++)
                    {
                        var v = camera.WorldToViewportPoint(new Vector3(2f * c, 0f, 2f * line));
                        if (v.z > 0f && v.x is >= 0f and <= 1f && v.y is >= 0f and <= 1f) shown.Add((c, line));
                    }
                var target = pilot.Target;
                // A line of int.MinValue means that the pilot has no target in this frame.
                if (target.Line != int.MinValue)
                {
                    targets++;
                    // Checked after this frame's cells were added, so a target that has just come
                    // into view counts as shown.
                    Assert.Contains(target, shown);
                    if (farthestAtStart == int.MaxValue) farthestAtStart = pilot.FarthestSeenLine;
                }
            });
        }

        Assert.True(run.Outcome == RunOutcome.Cleared, run.ToString());
        // Guards against a run in which the check on targets hardly ever took place.
        Assert.True(targets > 100);
        // The camera does not show the whole stage from its start.
        Assert.InRange(farthestAtStart, 4, mapLines - 20);
        var steered = 0;
        // The first frames have no decision old enough to compare. With a delay of 3, held[3] must
        // equal decided[0], held[4] decided[1], and so on.
        for (var f = delay; f < held.Count; f++)
        {
            Assert.Equal(decided[f - delay], held[f]);
            if (held[f] != (0, 0)) steered++;
        }
        // Without enough steered frames, the comparison could hold merely because both sides were
        // idle.
        Assert.True(steered > 100);
    }
}
