/*
 * Plays a stage with the pilot in a headless host of its own, then counts what the engine holds at
 * that moment. Take drives the host to the wanted frame and calls Count inside the host's Run;
 * Count walks the engine's collider, body and animator slots, asks the tween system for its totals
 * and walks the active scene's object trees. The resulting record is printed as one line, and
 * BareLoop builds its synthetic scene from the same numbers.
 */
using System.Globalization;
using Autopilot;
using Content;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Game.Benchmarks;

/// <summary>What the engine holds in a frame of play: the sizes a bare loop of the same weight is built to.</summary>
public sealed record StageCensus(int Stage, int FixedBehaviours, int UpdateBehaviours, int LateBehaviours, int Behaviours,
    int StaticTriggers, int StaticColliders, int BodyColliders, int Bodies, int Tweens, int LiveTweens, int Animators,
    int AnimatorStates, int AnyStateTransitions, int GameObjects)
{
    /// <summary>Counts the objects of a stage after some seconds of play with the pilot.</summary>
    public static StageCensus Take(int stage, double afterPlaySeconds = 3.0)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameContent.Install });
        host.Run(() => SceneManager.LoadScene(0));
        var driver = new RunDriver(host, new RunOptions { UnlockAll = true });
        if (!driver.WaitForTitle()) throw new InvalidOperationException("the title did not come up");
        var run = driver.StartStage(stage);
        // Seconds become whole frames: at a step of 0.02 s, 3 s are 150 frames. Rounding keeps a
        // quotient just under 150 from losing a frame.
        var frames = (long)Math.Round(afterPlaySeconds / host.FrameStep);
        // Bounds the loop at 120 simulated seconds in case play frames do not add up. The loop
        // also ends when the run is over, and the count is then taken of the state reached.
        var end = host.SimulatedSeconds + 120;
        while (run.PlayFrames < frames && run.Outcome == RunOutcome.Playing && host.SimulatedSeconds < end) driver.Step();
        StageCensus? census = null;
        host.Run(() => census = Count(host.Engine, stage));
        return census!;
    }

    private static StageCensus Count(EngineContext engine, int stage)
    {
        var life = engine.Lifecycle;
        int triggers = 0, statics = 0, onBodies = 0, bodies = 0;
        var colliders = engine.WorldPhysics.Colliders;
        for (var i = 0; i < colliders.SlotCount; i++)
        {
            var c = colliders.At(i);
            // SlotCount covers empty slots too, so At can give null.
            if (c == null || !c.TakesPart()) continue;
            var rb = c.FindRigidbody();
            // The body is tested before the trigger flag: a trigger on a simulated body counts
            // under onBodies, while a collider whose body is not simulated counts as static.
            if (rb != null && rb.Simulated) onBodies++;
            else if (c._isTrigger) triggers++;
            else statics++;
        }
        // Counted apart from the colliders, since one body can carry several of them or none.
        var set = engine.WorldPhysics.Bodies;
        for (var i = 0; i < set.SlotCount; i++)
        {
            var body = set.At(i);
            if (body != null && body.Simulated) bodies++;
        }
        var tweenSystem = engine.Loop.Find<TweenSystem>();
        var tweens = tweenSystem?.PlayingCount ?? 0;
        // The paused ones too: the tween system looks at every live tween each frame.
        var liveTweens = tweenSystem?.LiveCount ?? 0;
        // Animators advance every frame and test their transitions' conditions: counted with their controllers.
        int animators = 0, states = 0, anyState = 0;
        var animated = engine.Loop.Find<AnimationSystem>()?.Animators;
        for (var i = 0; animated != null && i < animated.SlotCount; i++)
        {
            var a = animated.At(i);
            // Skips animators that are disabled or have no AnimatorController, so their states do
            // not enter the sums either.
            if (a == null || !a.isActiveAndEnabled || a.runtimeAnimatorController is not AnimatorController c) continue;
            animators++;
            foreach (var layer in c.layers)
            {
                // Summed per animator, even where two share a controller: two with 5 states each
                // give 10, which BareLoop shares out again as 5 and 5.
                states += layer.stateMachine.states.Count;
                anyState += layer.stateMachine.anyStateTransitions.Count;
            }
        }
        var objects = 0;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects()) objects += CountTree(root.transform);
        // The arguments are positional and all ints, so a swapped pair would still compile; keep
        // them in the record's order.
        return new StageCensus(stage, life.FixedList.Count, life.UpdateList.Count, life.LateList.Count, life.AllList.Count,
            triggers, statics, onBodies, bodies, tweens, liveTweens, animators, states, anyState, objects);
    }

    /// <summary>
    /// Counts the object itself and everything below it: a root with two children, one of them with
    /// a child, gives 4.
    /// </summary>
    private static int CountTree(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"stage {Stage} in play: {Behaviours} enabled behaviours ({FixedBehaviours} fixed, {UpdateBehaviours} update, {LateBehaviours} late), {StaticTriggers} static triggers, {StaticColliders} other static colliders, {BodyColliders} colliders on {Bodies} bodies, {Tweens} tweens playing of {LiveTweens} live, {Animators} animators ({AnimatorStates} states, {AnyStateTransitions} any-state transitions), {GameObjects} objects in the scene");
}
