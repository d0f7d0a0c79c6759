namespace Engine;

/// <summary>The world subsystems of one engine (physics, animation, rendering registry), made on first use.</summary>
public sealed partial class EngineContext
{
    internal PhysicsWorld WorldPhysics => Loop.GetOrAdd(static e => new PhysicsWorld(e));

    internal AnimationSystem WorldAnimation => Loop.GetOrAdd(static e => new AnimationSystem(e));

    internal RenderWorld WorldRendering => Loop.GetOrAdd(static e => new RenderWorld(e));
}
