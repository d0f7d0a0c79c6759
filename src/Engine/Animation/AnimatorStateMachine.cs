namespace Engine;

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
