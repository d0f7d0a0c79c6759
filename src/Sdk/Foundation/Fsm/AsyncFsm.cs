using System.Reflection;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Fsm;

/// <summary>
/// A state machine whose states are the component's own task-returning methods. Enabling it registers the
/// states and starts a loop in Idle; each state runs until it ends, then the requested next state starts at once.
/// A state reads <see cref="IsExecuteState"/> and ends when <see cref="ChangeState(string)"/> drops it.
/// </summary>
public abstract class AsyncFsm : Behaviour
{
    protected string _fsmName = "AsyncFsm";
    protected string _currentStateName = "";
    protected string _nextStateName = "";
    protected readonly Dictionary<string, MethodInfo> _cachedStateSet = new(10);
    protected bool _isRunning;
    private int _run;

    public bool IsExecuteState { get; set; }

    public void SetFsmName(string fsmName) => _fsmName = fsmName;

    public string GetCurrentState() => _currentStateName;

    protected override void Awake() => _fsmName = "AsyncFsm";

    protected override void OnEnable()
    {
        ProcessCachedStates();
        ChangeState(Idle);
        _isRunning = true;
        FsmMain(++_run).Forget();
    }

    protected override void OnDisable()
    {
        IsExecuteState = false;
        _isRunning = false;
    }

    /// <summary>Waits a pass of the main loop, then more while the state is still the running one.</summary>
    protected virtual async Task Idle()
    {
        do
        {
            await GameTask.Yield();
        }
        while (IsExecuteState);
    }

    protected virtual void ProcessCachedStates()
    {
        foreach (var m in MethodLookup.AllReturning(GetType(), typeof(Task))) RegisterState(m);
    }

    protected void RegisterState(MethodInfo method) => _cachedStateSet.TryAdd(method.Name, method);

    public void ChangeState(string newState)
    {
        if (!_cachedStateSet.ContainsKey(newState)) throw FsmStates.Missing(newState);
        IsExecuteState = false;
        _nextStateName = newState;
    }

    public void ChangeState(Func<Task> newState)
    {
        IsExecuteState = false;
        _nextStateName = newState.Method.Name;
    }

    private async Task FsmMain(int run)
    {
        while (true)
        {
            _currentStateName = _nextStateName;
            _nextStateName = "";
            if (!_cachedStateSet.TryGetValue(_currentStateName, out var state))
            {
                // A state ended without naming its successor (or named one by method that is no state).
                Engine.Debug.LogException(FsmStates.Missing(_currentStateName));
                return;
            }
            IsExecuteState = true;
            Log.Verbose(_fsmName, "Enter : " + _currentStateName);
            await ((Task)state.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null)!);
            Log.Verbose(_fsmName, "Exit : " + _currentStateName);
            if (!_isRunning || run != _run) return;
        }
    }
}
