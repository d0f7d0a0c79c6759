namespace Engine;

/// <summary>A state: a name, the length of its clip, a speed, and its transitions and behaviours.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";

    /// <summary>Seconds of one play of the state's clip (1 when it has none).</summary>
    public float length = 1f;

    public float speed = 1f;

    /// <summary>A looping state's normalised time goes on past 1; one that does not loop holds its last pose.</summary>
    public bool loop;

    public readonly List<AnimatorStateTransition> transitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
    {
        var t = new AnimatorStateTransition { destinationStateMachine = destination };
        transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddExitTransition()
    {
        var t = new AnimatorStateTransition { isExit = true };
        transitions.Add(t);
        return t;
    }

    public T AddStateMachineBehaviour<T>()
        where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }
}
