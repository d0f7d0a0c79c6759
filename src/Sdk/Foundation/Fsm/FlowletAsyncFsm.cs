using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Fsm;

/// <summary>
/// A state machine of registered cancellable functions. Each run has its own cancellation source; one frame
/// passes between the end of a state and the start of the next. Changing to the running state is ignored.
/// </summary>
public abstract class FlowletAsyncFsm : AsyncFsmBase<Func<CancellationToken, Task>>
{
    private const string Category = "FlowletAsyncFsm";

    private CancellationTokenSource? _cts;

    /// <summary>Writes the enter and exit lines.</summary>
    public bool LogPrint;

    protected override void OnDestroy() => StopFsm();

    protected void RegisterState(string stateName, Func<CancellationToken, Task> method) => _cachedStateSet.TryAdd(stateName, method);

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
        RequireState(newState);
        if (newState == _currentStateName) return;
        RequestState(newState);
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
        while (!token.IsCancellationRequested && TryEnterNextState(out var state))
        {
            if (LogPrint) Log.Verbose(_fsmName, "Enter : " + _currentStateName);
            await state(token);
            if (LogPrint) Log.Verbose(_fsmName, "Exit : " + _currentStateName);
            await GameTask.NextFrame();
        }
    }
}
