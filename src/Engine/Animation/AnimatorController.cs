/*
 * Builds a controller in code: each Add method appends a new object to a public list and returns
 * it, so the caller can go on filling it in.
 */
namespace Engine;

/// <summary>The state machines an animator plays: parameters and layers, built as content data.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorControllerLayer> layers = new();

    public AnimatorController()
    {
    }

    public AnimatorController(string name) => this.name = name;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = name, type = type };
        parameters.Add(p);
        return p;
    }

    /// <summary>
    /// The layer and its root machine get the same name, so AddLayer("Arms") replaces the "Base
    /// Layer" default in both.
    /// </summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name, stateMachine = new AnimatorStateMachine { name = name } };
        layers.Add(l);
        return l;
    }
}
