using System.Collections;

namespace Engine;

/// <summary>
/// The script base. Lifecycle, in order:
/// <list type="bullet">
/// <item>Awake runs once, at once, when the component first becomes active (inside AddComponent, Instantiate or
/// SetActive(true)), even if the component itself is disabled.</item>
/// <item>OnEnable follows it and runs on every activation of an enabled component.</item>
/// <item>Start runs once, before the component's first FixedUpdate or Update; a Start declared as
/// <c>new IEnumerator Start()</c> runs as a routine (to its first yield at once).</item>
/// <item>FixedUpdate each physics step, Update each frame, LateUpdate after all updates.</item>
/// <item>OnDisable when the component or its object stops being active; OnDestroy when it is destroyed.</item>
/// </list>
/// Inactive objects and disabled components get no callbacks and no routines; deactivating an object stops its
/// routines. An exception thrown by a callback is logged and the frame goes on.
/// </summary>
public class Behaviour : Component
{
    [SerializeField] internal bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledNow;
    internal bool _started;
    internal bool _startPending;
    internal int _lastUpdateFrame = -1;
    internal int _lastLateFrame = -1;
    internal int _lastFixedStep = -1;
    internal int _slotFixed = -1;
    internal int _slotUpdate = -1;
    internal int _slotLate = -1;
    internal int _slotAll = -1;
    internal List<Coroutine>? _routines;
    /// <summary>The callbacks of the frame and of trigger stays that this behaviour's type writes: only those are called.</summary>
    internal readonly CallbackMask _callbacks;
    private CancellationTokenSource? _destroyCts;

    public Behaviour() => _callbacks = CallbacksOf(GetType());

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) EngineContext.Current.Lifecycle.Reconcile(this);
        }
    }

    public bool isActiveAndEnabled => _enabledNow;

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken destroyCancellationToken
    {
        get
        {
            if (_destroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    internal void CancelDestroyToken()
    {
        var cts = _destroyCts;
        if (cts == null) return;
        try
        {
            cts.Cancel();
        }
        catch (AggregateException e)
        {
            Debug.LogException(e);
        }
    }

    // ---- callbacks ------------------------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }


    // The loop calls the callbacks through these; the callbacks themselves stay protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart()
    {
        // A Start written as a routine runs to its first yield now and goes on as a routine of this component.
        var start = MethodLookup.Find(GetType(), nameof(Start));
        if (start == null || !typeof(IEnumerator).IsAssignableFrom(start.ReturnType))
        {
            Start();
            return;
        }
        if (start.Invoke(this, System.Reflection.BindingFlags.DoNotWrapExceptions, null, null, null) is IEnumerator e)
            StartCoroutine(e);
    }

    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool v) => OnApplicationFocus(v);
    internal void CallOnApplicationPause(bool v) => OnApplicationPause(v);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallOnTriggerExit(Collider c) => OnTriggerExit(c);
    internal void CallOnTriggerStay(Collider c) => OnTriggerStay(c);

    /// <summary>Whether the type overrides <see cref="OnTriggerStay"/>: stays are sent only to those that do.</summary>
    internal bool HandlesTriggerStay => (_callbacks & CallbackMask.TriggerStay) != 0;

    /// <summary>The callbacks a behaviour type overrides.</summary>
    internal static CallbackMask CallbacksOf(Type type)
    {
        var m = CallbackMask.None;
        if (Overrides(type, nameof(FixedUpdate))) m |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(Update))) m |= CallbackMask.Update;
        if (Overrides(type, nameof(LateUpdate))) m |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(OnTriggerStay), typeof(Collider))) m |= CallbackMask.TriggerStay;
        return m;
    }

    private static bool Overrides(Type type, string name, Type? argument = null)
        => MethodLookup.Find(type, name, argument)?.DeclaringType is { } declaring && declaring != typeof(Behaviour);

    /// <summary>Editor hook: called when the component is first added in the editor (tests call it by hand).</summary>
    public virtual void Reset() { }

    /// <summary>Editor hook: called when a value changes in the editor (tests call it by hand).</summary>
    public virtual void OnValidate() { }

    // ---- routines -------------------------------------------------------------------------------------------

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineContext.Current.Routines.Start(this, routine, null);
    }

    /// <summary>
    /// Starts a routine whose handle the caller does not keep (it runs at once up to its first yield, and stops
    /// with the object or <see cref="StopAllCoroutines"/>): the engine reuses its bookkeeping once it has ended,
    /// so a routine started again and again allocates nothing.
    /// </summary>
    public void StartPooledCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EngineContext.Current.Routines.Start(this, routine, null, pooled: true);
    }

    /// <summary>Starts the routine method of that name (no argument or one); it can be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        var routine = MethodLookup.InvokeRoutine(this, methodName, value);
        if (routine == null)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no routine method of that name on {GetType().Name}.");
            return Coroutine.Finished();
        }
        return EngineContext.Current.Routines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null) return;
        EngineContext.Current.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine == null || _routines == null) return;
        foreach (var c in _routines.ToArray())
            if (ReferenceEquals(c.Root, routine)) EngineContext.Current.Routines.Stop(c);
    }

    public void StopCoroutine(string methodName)
    {
        if (_routines == null) return;
        foreach (var c in _routines.ToArray())
            if (c.MethodName == methodName) EngineContext.Current.Routines.Stop(c);
    }

    public void StopAllCoroutines() => EngineContext.CurrentOrNull?.Routines.StopAll(this);

    // ---- delayed calls by name ------------------------------------------------------------------------------

    /// <summary>Calls the named method after <paramref name="time"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float time) => EngineContext.Current.Invokes.Schedule(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0.00001f && repeatRate != 0f)
            throw new ArgumentException("Invoke repeat rate has to be larger than 0.00001F.", nameof(repeatRate));
        EngineContext.Current.Invokes.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => EngineContext.Current.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineContext.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => EngineContext.Current.Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => EngineContext.Current.Invokes.IsInvoking(this, methodName);

}
