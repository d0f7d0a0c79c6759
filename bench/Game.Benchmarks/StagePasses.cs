/*
 * Starts a headless host, loads scene 0 and has the pilot play a range of stages on that one host,
 * then folds the run records into a single StagePass. The clocks start only once the title is up,
 * so boot stays out of the totals, while the waits for the title between stages count in them. An
 * optional callback receives each run with its fingerprint, and the host is disposed even when a
 * run throws.
 */
using Autopilot;
using Content;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Game.Benchmarks;

/// <summary>Boots the real game and plays stages back to back with the automatic pilot, as the title starts them.</summary>
public static class StagePasses
{
    public static StagePass Run(int firstStage = 1, int lastStage = 90, Action<RunRecord, ulong>? played = null)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameContent.Install });
        try
        {
            host.Run(() => SceneManager.LoadScene(0));
            var driver = new RunDriver(host, new RunOptions { MeasureAllocations = true, UnlockAll = true });
            // Registered with the loop only when a callback will read it, so a plain pass does not
            // carry it; it is non-null exactly when played is.
            var fingerprint = played == null ? null : host.Engine.Loop.GetOrAdd(static _ => new PlayFingerprint());
            if (!driver.WaitForTitle()) throw new InvalidOperationException("the title did not come up");
            var start = host.SimulatedSeconds;
            var steps = host.Engine.Loop.PhysicsSteps;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            int cleared = 0, worstStage = 0;
            long frames = 0, measured = 0, bytes = 0, steadyFrames = 0, steadyBytes = 0, steadyAllocating = 0, playTicks = 0;
            var worst = 0.0;
            for (var stage = firstStage; stage <= lastStage; stage++)
            {
                fingerprint?.Take();
                driver.StartStage(stage);
                var run = driver.Run(300f);
                if (played != null) played(run, fingerprint!.Take());
                if (run.Outcome == RunOutcome.Cleared) cleared++;
                frames += run.PlayFrames;
                measured += run.MeasuredFrames;
                bytes += run.PlayBytes;
                playTicks += run.PlayTicks;
                // The first stage played is left out, whatever its number: with firstStage 5, the
                // steady sums begin at stage 6.
                if (stage > firstStage)
                {
                    steadyFrames += run.MeasuredFrames;
                    steadyBytes += run.PlayBytes;
                    steadyAllocating += run.AllocatingFrames;
                }
                // The strict comparison keeps the earlier stage on a tie, and worstStage stays 0
                // if no run's time use is above 0.
                if (run.TimeUse > worst)
                {
                    worst = run.TimeUse;
                    worstStage = stage;
                }
                driver.WaitForTitle();
            }
            wall.Stop();
            return new StagePass(lastStage - firstStage + 1, cleared, host.SimulatedSeconds - start, wall.Elapsed.TotalSeconds,
                host.Engine.Loop.PhysicsSteps - steps, measured, bytes, steadyFrames, steadyBytes, steadyAllocating, worst, worstStage,
                frames * (double)host.FrameStep, (double)playTicks / System.Diagnostics.Stopwatch.Frequency);
        }
        finally
        {
            host.Dispose();
        }
    }
}
