namespace Engine;

/// <summary>
/// An engine subsystem with a place in the frame: it is called in the phases it declares, at its place in
/// <see cref="FrameOrder"/>. A phase it does not declare is never called.
/// </summary>
public interface IFrameSystem
{
    FrameOrder Order { get; }

    /// <summary>Read once, when the system is added.</summary>
    FramePhases Phases { get; }

    /// <summary>Phase 1: before anything else in the frame (input).</summary>
    void BeginFrame()
    {
    }

    /// <summary>Phase 2: inside each fixed step, after FixedUpdate (physics).</summary>
    void PhysicsStep(float dt)
    {
    }

    /// <summary>Phase 3: after Update, routines and delayed calls (tweens, audio, video).</summary>
    void AfterUpdate()
    {
    }

    /// <summary>Phase 4: after LateUpdate (the presentation snapshot).</summary>
    void AfterLateUpdate()
    {
    }
}
