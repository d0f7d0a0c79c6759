/*
 * Drives animators from two frame phases: the physics step advances those in AnimatePhysics mode,
 * the pass after Update the others, so that no animator moves in both. Animators join the live set
 * when enabled and leave it when disabled.
 */
namespace Engine;

/// <summary>Advances the enabled animators of one engine: after Update on scaled (or unscaled) time, or in the physics step.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly EngineContext _engine;

    internal AnimationSystem(EngineContext engine) => _engine = engine;

    public static AnimationSystem Of(EngineContext engine) => engine.WorldAnimation;

    public FrameOrder Order => FrameOrder.Animation;

    public FramePhases Phases => FramePhases.PhysicsStep | FramePhases.AfterUpdate;

    public LiveSet<Animator> Animators { get; } = new(static a => ref a._liveSlot);

    /// <summary>
    /// A physics step has one length, so dt stands for both times.
    /// </summary>
    public void PhysicsStep(float dt) => Run(true, dt, dt);

    public void AfterUpdate()
    {
        var time = _engine.Time;
        Run(false, time.deltaTime, time.unscaledDeltaTime);
    }

    private void Run(bool physics, float scaled, float unscaled)
    {
        var set = Animators;
        set.BeginWalk();
        try
        {
            for (var i = 0; i < set.SlotCount; i++)
            {
                var a = set.At(i);
                if (a is null) continue;
                var mode = a.updateMode;
                if ((mode == AnimatorUpdateMode.AnimatePhysics) != physics) continue;
                a.Advance(mode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
        }
        finally
        {
            // In finally, so that the walk is closed even when an animator's Advance throws.
            set.EndWalk();
        }
    }
}
