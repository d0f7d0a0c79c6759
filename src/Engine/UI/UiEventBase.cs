namespace Engine;

/// <summary>
/// Storage shared by the UI events: persistent listeners (saved, copied by Instantiate) and run-time listeners
/// (not saved, not copied). Invoke calls the persistent ones, then the run-time ones, each on its own so that
/// one failing listener does not stop the next. Listeners may be added or removed while the event runs; the
/// change applies from the next invocation.
/// </summary>
[Serializable]
public abstract class UiEventBase
{
    [SerializeField] private List<PersistentCall> _persistentCalls = new();

    private List<Delegate>? _runtime;
    private Delegate[] _snapshot = Array.Empty<Delegate>();
    private bool _dirty;

    public int GetPersistentEventCount() => _persistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => _persistentCalls[index];

    public Object? GetPersistentTarget(int index) => _persistentCalls[index].target;

    public string GetPersistentMethodName(int index) => _persistentCalls[index].methodName;

    public void SetPersistentListenerState(int index, bool enabled) => _persistentCalls[index].enabled = enabled;

    /// <summary>Binds a listener the way a template does (see <see cref="PersistentCall"/>).</summary>
    public void AddPersistentCall(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _persistentCalls.Add(call);
    }

    public void RemovePersistentListener(int index) => _persistentCalls.RemoveAt(index);

    /// <summary>The number of run-time listeners.</summary>
    public int GetListenerCount() => _runtime?.Count ?? 0;

    /// <summary>Removes every run-time listener; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime == null || _runtime.Count == 0) return;
        _runtime.Clear();
        _dirty = true;
    }

    protected void AddDelegate(Delegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        (_runtime ??= new List<Delegate>()).Add(call);
        _dirty = true;
    }

    protected void RemoveDelegate(Delegate? call)
    {
        if (call == null || _runtime == null) return;
        if (_runtime.Remove(call)) _dirty = true;
    }

    protected void InvokePersistent<T>(Type? eventType, T arg)
    {
        var calls = _persistentCalls;
        var n = calls.Count;
        for (var i = 0; i < n && i < calls.Count; i++)
        {
            try
            {
                calls[i].Invoke(eventType, arg);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>The run-time listeners as they were when this invocation started.</summary>
    protected Delegate[] RuntimeSnapshot()
    {
        if (_dirty)
        {
            _snapshot = _runtime == null || _runtime.Count == 0 ? Array.Empty<Delegate>() : _runtime.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }
}
