using System.Collections;
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace TorvaneGames.Fsm;

/// <summary>Named routines run on a host component, one at a time: changing the state stops the running routine.</summary>
public class MicroFsm
{
    private readonly Dictionary<string, Func<IEnumerator>> _stateDic = new();
    private readonly Behaviour _sceneBehaviour;
    private Coroutine? _currentStateCoroutine;

    public MicroFsm(Behaviour mono) => _sceneBehaviour = mono;

    public string? CurrentStateName;

    public void RegisterState(string stateName, Func<IEnumerator> method) => _stateDic.TryAdd(stateName, method);

    /// <summary>An unknown name fails before anything changes: the running state goes on.</summary>
    public void ChangeState(string stateName)
    {
        Log.Verbose("MicroFsm", "change " + stateName);
        var factory = _stateDic[stateName];
        CurrentStateName = stateName;
        _sceneBehaviour.StopCoroutineSafe(_currentStateCoroutine);
        _currentStateCoroutine = _sceneBehaviour.StartCoroutine(factory());
    }

    public void Stop() => _sceneBehaviour.StopCoroutineSafe(_currentStateCoroutine);

    public bool IsCurrentState(string stateName) => !string.IsNullOrEmpty(CurrentStateName) && CurrentStateName == stateName;
}
