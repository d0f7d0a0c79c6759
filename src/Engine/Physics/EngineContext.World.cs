namespace Engine;

/// <summary>The world subsystems of one engine (physics, animation, rendering registry), made on first use.</summary>
public sealed partial class EngineContext
{
    private PhysicsWorld? _worldPhysics;
    private AnimationSystem? _worldAnimation;
    private RenderWorld? _worldRendering;

    internal PhysicsWorld WorldPhysics
    {
        get
        {
            if (_worldPhysics is null)
            {
                _worldPhysics = new PhysicsWorld(this);
                Loop.AddSystem(_worldPhysics);
            }
            return _worldPhysics;
        }
    }

    internal AnimationSystem WorldAnimation
    {
        get
        {
            if (_worldAnimation is null)
            {
                _worldAnimation = new AnimationSystem(this);
                Loop.AddSystem(_worldAnimation);
            }
            return _worldAnimation;
        }
    }

    internal RenderWorld WorldRendering
    {
        get
        {
            if (_worldRendering is null)
            {
                _worldRendering = new RenderWorld(this);
                Loop.AddSystem(_worldRendering);
            }
            return _worldRendering;
        }
    }
}
