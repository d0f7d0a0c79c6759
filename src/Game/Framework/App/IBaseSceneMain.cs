using Engine;

namespace Game.Framework.App;

/// <summary>Base of every scene's controller; <see cref="Init"/> runs once the scene is loaded.</summary>
public abstract class IBaseSceneMain : Behaviour
{
    /// <summary>The once-only flag of the controller's set-up: the scene's own start and the scene manager both call Init.</summary>
    protected internal bool isInit;

    public abstract void Init();
}
