/*
 * Runs state routines one after another in a single loop routine. Awake collects the names of the
 * component's routine methods, StartFsm requests the first state and starts the loop, and FsmMain
 * starts each state by name and waits for it to finish. ChangeState ends nothing by force: it
 * lowers IsExecuteState, which a state is expected to poll, and leaves the next name for the loop
 * to pick up.
 */
using System.Collections;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Fsm;

/// <summary>
/// A state machine whose states are the component's own routine methods. <see cref="StartFsm"/> starts the loop
/// routine "FsmMain", which runs one state routine after the other.
/// </summary>
public class CoroutineFsm : Behaviour
{
    private const string LoopName = nameof(FsmMain);

    protected string _fsmName = "CoroutineFsm";
    protected string _currentStateName = "";
    protected string _nextStateName = "";
    protected readonly HashSet<string> _cachedStateSet = new();
    protected bool _isRunning;

    /// <summary>Writes the enter and exit lines.</summary>
    public bool IsLog = true;

    public bool IsExecuteState { get; set; }

    public void SetFsmName(string fsmName) => _fsmName = fsmName;

    public string GetCurrentState() => _currentStateName;

    protected override void Awake()
    {
        // Replaces a name given through SetFsmName before Awake has run.
        _fsmName = "CoroutineFsm";
        ProcessCachedStates();
    }

    protected override void OnDisable() => _isRunning = false;

    protected virtual void ProcessCachedStates()
    {
        // Every routine method is a state name, the loop routine among them.
        foreach (var m in MethodLookup.AllReturning(GetType(), typeof(IEnumerator)))
            RegisterState(m.Name);
    }

    protected void RegisterState(string stateName) => _cachedStateSet.Add(stateName);

    public void StartFsm(string initState)
    {
        // Comes before the stop, so an unknown name throws while the old loop is still in place.
        ChangeState(initState);
        StopCoroutine(LoopName);
        StartCoroutine(LoopName);
    }

    public void ChangeState(string newState)
    {
        if (!_cachedStateSet.Contains(newState)) throw FsmStates.Missing(newState);
        IsExecuteState = false;
        _nextStateName = newState;
    }

    /// <summary>
    /// Does not check the name here: an unregistered method is only noticed when FsmMain looks it
    /// up, logs the error and ends.
    /// </summary>
    public void ChangeState(Func<IEnumerator> newState)
    {
        IsExecuteState = false;
        _nextStateName = newState.Method.Name;
    }

    protected IEnumerator FsmMain()
    {
        _isRunning = true;
        while (true)
        {
            _currentStateName = _nextStateName;
            // Cleared so that a state which returns without requesting a successor is not run
            // again.
            _nextStateName = "";
            if (!_cachedStateSet.Contains(_currentStateName))
            {
                Engine.Debug.LogException(FsmStates.Missing(_currentStateName));
                yield break;
            }
            IsExecuteState = true;
            if (IsLog) Log.Verbose(_fsmName, "Enter : " + _currentStateName);
            yield return StartCoroutine(_currentStateName);
            if (IsLog) Log.Verbose(_fsmName, "Exit : " + _currentStateName);
            // OnDisable only lowers the flag, so the loop ends here after the current state has
            // returned.
            if (!_isRunning) yield break;
        }
    }
}
