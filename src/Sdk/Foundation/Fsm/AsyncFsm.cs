using System.Reflection;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Fsm;

/// <summary>
/// A state machine whose states are the component's own task-returning methods. Enabling it registers the
/// states and starts a loop in Idle; each state runs until it ends, then the requested next state starts at once.
/// A state reads <see cref="AsyncFsmBase{TState}.IsExecuteState"/> and ends when <see cref="ChangeState(string)"/> drops it.
/// </summary>
public abstract class AsyncFsm : AsyncFsmBase<MethodInfo>
{
    protected bool _isRunning;
    private int _run;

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

    protected virtual void ProcessCachedStates()
    {
        foreach (var m in MethodLookup.AllReturning(GetType(), typeof(Task))) RegisterState(m);
    }

    protected void RegisterState(MethodInfo method) => _cachedStateSet.TryAdd(method.Name, method);

    public void ChangeState(string newState)
    {
        RequireState(newState);
        RequestState(newState);
    }

    public void ChangeState(Func<Task> newState) => RequestState(newState.Method.Name);

    private async Task FsmMain(int run)
    {
        while (TryEnterNextState(out var state))
        {
            Log.Verbose(_fsmName, "Enter : " + _currentStateName);
            await ((Task)state.Invoke(this, BindingFlags.DoNotWrapExceptions, null, null, null)!);
            Log.Verbose(_fsmName, "Exit : " + _currentStateName);
            if (!_isRunning || run != _run) return;
        }
    }
}
