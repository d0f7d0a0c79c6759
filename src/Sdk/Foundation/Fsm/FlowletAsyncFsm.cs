using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Fsm;

/// <summary>
/// A state machine of registered cancellable functions. Each run has its own cancellation source; one frame
/// passes between the end of a state and the start of the next. Changing to the running state is ignored.
/// </summary>
public abstract class FlowletAsyncFsm : Behaviour
{
    private const string Category = "FlowletAsyncFsm";

    protected string _fsmName = "AsyncFsm";
    protected string _currentStateName = "";
    protected string _nextStateName = "";
    protected readonly Dictionary<string, Func<CancellationToken, Task>> _cachedStateSet = new(10);
    private CancellationTokenSource? _cts;

    /// <summary>Writes the enter and exit lines.</summary>
    public bool LogPrint;

    public bool IsExecuteState { get; set; }

    public void SetFsmName(string fsmName) => _fsmName = fsmName;

    public string GetCurrentState() => _currentStateName;

    protected override void Awake() => _fsmName = "AsyncFsm";

    protected override void OnDestroy() => StopFsm();

    protected void RegisterState(string stateName, Func<CancellationToken, Task> method) => _cachedStateSet.TryAdd(stateName, method);

    /// <summary>Waits a pass of the main loop, then more while the state is still the running one.</summary>
    protected virtual async Task Idle()
    {
        do
        {
            await GameTask.Yield();
        }
        while (IsExecuteState);
    }

    public void StartFsm(string initState)
    {
        Log.Verbose(Category, name + " StartFsm " + initState);
        CancelRun();
        var cts = new CancellationTokenSource();
        _cts = cts;
        _currentStateName = "";
        ChangeState(initState);
        FsmMain(cts.Token).Forget();
    }

    public void StopFsm()
    {
        Log.Verbose(Category, name + " StopFsm");
        IsExecuteState = false;
        CancelRun();
    }

    public void ChangeState(string newState)
    {
        if (!_cachedStateSet.ContainsKey(newState)) throw FsmStates.Missing(newState);
        if (newState == _currentStateName) return;
        IsExecuteState = false;
        _nextStateName = newState;
    }

    private void CancelRun()
    {
        var cts = _cts;
        _cts = null;
        if (cts == null) return;
        cts.Cancel();
        cts.Dispose();
    }

    private async Task FsmMain(CancellationToken token)
    {
        Log.Verbose(Category, name + " FsmMain");
        while (!token.IsCancellationRequested)
        {
            _currentStateName = _nextStateName;
            _nextStateName = "";
            if (!_cachedStateSet.TryGetValue(_currentStateName, out var state))
            {
                Engine.Debug.LogException(FsmStates.Missing(_currentStateName));
                return;
            }
            IsExecuteState = true;
            if (LogPrint) Log.Verbose(_fsmName, "Enter : " + _currentStateName);
            await state(token);
            if (LogPrint) Log.Verbose(_fsmName, "Exit : " + _currentStateName);
            await GameTask.NextFrame();
        }
    }
}
