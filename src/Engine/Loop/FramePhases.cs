namespace Engine;

/// <summary>The phases of a frame a system takes part in.</summary>
[Flags]
public enum FramePhases
{
    None = 0,
    BeginFrame = 1,
    PhysicsStep = 2,
    AfterUpdate = 4,
    AfterLateUpdate = 8,
}
