namespace Engine;

/// <summary>
/// Every frame system's place, first to last; within a phase a system runs after the places above it. Systems of
/// one place run in the order they were added.
/// </summary>
public enum FrameOrder
{
    /// <summary>What drives the frame from outside: the automatic pilots (tools/Autopilot) press this frame's keys
    /// before input latches them; the ad stand-in's delivery barrier waits for its worker.</summary>
    Drivers,

    /// <summary>InputState: latches keys, pointer, touches and tilt.</summary>
    Input,

    /// <summary>UiSystem: canvases, layout and pointer events, then colour fades after update, then layout again
    /// after late update.</summary>
    Ui,

    /// <summary>PhysicsWorld: bodies and triggers in each fixed step.</summary>
    Physics,

    /// <summary>TweenSystem.</summary>
    Tweens,

    /// <summary>The resources' pump that completes asynchronous loads.</summary>
    Loads,

    /// <summary>AnimationSystem: animators on fixed steps or on frames, as each is set.</summary>
    Animation,

    /// <summary>The SDK's reactive timers.</summary>
    ReactiveTimers,

    /// <summary>What advances on the frame's time after update: the SDK's reactive frame callbacks, the game's
    /// periodic timers, the audio mixer and the render world.</summary>
    Timed,

    /// <summary>SpawnPoolRegistry: timed despawns.</summary>
    Pools,

    /// <summary>The video players.</summary>
    Video,

    /// <summary>ImmediateGuiState: the recorded immediate-mode GUI pass.</summary>
    ImmediateGui,

    /// <summary>PresentationSystem: the snapshot the host draws.</summary>
    Presentation,

    /// <summary>Observers of the finished frame (the benchmarks' play fingerprint).</summary>
    Last,
}
