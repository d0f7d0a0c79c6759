using System.Diagnostics.CodeAnalysis;
using Engine;

namespace TorvaneGames.Fsm;

/// <summary>
/// What the task-driven state machines share, whatever a state is to them: the current and the requested state
/// name, the states by name, the Idle state and the step from one state to the next.
/// </summary>
public abstract class AsyncFsmBase<TState> : Behaviour
    where TState : class
{
    protected string _fsmName = "AsyncFsm";
    protected string _currentStateName = "";
    protected string _nextStateName = "";
    protected readonly Dictionary<string, TState> _cachedStateSet = new(10);

    public bool IsExecuteState { get; set; }

    public void SetFsmName(string fsmName) => _fsmName = fsmName;

    public string GetCurrentState() => _currentStateName;

    protected override void Awake() => _fsmName = "AsyncFsm";

    /// <summary>Waits a pass of the main loop, then more while the state is still the running one.</summary>
    protected virtual async Task Idle()
    {
        do
        {
            await GameTask.Yield();
        }
        while (IsExecuteState);
    }

    /// <summary>Throws the machines' unknown-state error for a name that is no registered state.</summary>
    protected void RequireState(string name)
    {
        if (!_cachedStateSet.ContainsKey(name)) throw FsmStates.Missing(name);
    }

    /// <summary>Ends the running state and names the one to follow it.</summary>
    protected void RequestState(string name)
    {
        IsExecuteState = false;
        _nextStateName = name;
    }

    /// <summary>
    /// Makes the requested state the current one and marks it running. A name that is no state (a state ended
    /// without naming its successor, or named one by a method that is no state) is logged and gives false: the
    /// loop ends.
    /// </summary>
    protected bool TryEnterNextState([NotNullWhen(true)] out TState? state)
    {
        _currentStateName = _nextStateName;
        _nextStateName = "";
        if (!_cachedStateSet.TryGetValue(_currentStateName, out state))
        {
            Engine.Debug.LogException(FsmStates.Missing(_currentStateName));
            return false;
        }
        IsExecuteState = true;
        return true;
    }
}
