namespace Engine;

/// <summary>Base of the state-machine assets an animator plays.</summary>
public class RuntimeAnimatorController : Object
{
}

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

/// <summary>A parameter of a controller, with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

/// <summary>
/// A condition of a transition: If/IfNot test a bool or trigger; Greater/Less a float or int against the threshold;
/// Equals/NotEqual an int against the threshold.
/// </summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;
}

/// <summary>
/// A transition from a state (or from any state) to a state, into a state machine, or out through the exit. It
/// fires when all its conditions hold and, with <see cref="hasExitTime"/>, when the source state's normalised time
/// passes <see cref="exitTime"/> (each loop, for exit times below 1). A transition needs a condition or an exit time.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    public AnimatorStateMachine? destinationStateMachine;
    public bool isExit;
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>Blend length: seconds with <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration;

    public bool hasFixedDuration = true;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;

    /// <summary>For transitions from any state: may lead to the state that is already playing.</summary>
    public bool canTransitionToSelf = true;

    public readonly List<AnimatorCondition> conditions = new();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition { mode = mode, threshold = threshold, parameter = parameter });
        return this;
    }
}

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

/// <summary>
/// States and nested state machines. Entering a machine raises OnStateMachineEnter on its behaviours, then takes
/// the first entry transition whose conditions hold, else the default state (or the default machine's entry).
/// </summary>
public sealed class AnimatorStateMachine
{
    public string name = "";
    public AnimatorState? defaultState;
    public AnimatorStateMachine? defaultStateMachine;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateMachine> stateMachines = new();
    public readonly List<AnimatorStateTransition> entryTransitions = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public readonly List<StateMachineBehaviour> behaviours = new();

    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        var s = new AnimatorState { name = name, length = length, loop = loop };
        states.Add(s);
        if (defaultState is null && defaultStateMachine is null) defaultState = s;
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        var m = new AnimatorStateMachine { name = name };
        stateMachines.Add(m);
        return m;
    }

    /// <summary>A transition from any state of the layer (checked before the current state's own).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddEntryTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        entryTransitions.Add(t);
        return t;
    }

    public T AddStateMachineBehaviour<T>()
        where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    /// <summary>A state of this machine or a nested one by name.</summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        foreach (var m in stateMachines)
        {
            var found = m.FindState(stateName);
            if (found != null) return found;
        }
        return null;
    }
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public AnimatorStateMachine stateMachine = new() { name = "Base Layer" };
    public float defaultWeight = 1f;
}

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

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name, stateMachine = new AnimatorStateMachine { name = name } };
        layers.Add(l);
        return l;
    }
}
