using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>What a persistent listener passes to its method.</summary>
public enum UiListenerMode
{
    /// <summary>The event's own argument.</summary>
    EventDefined = 0,

    /// <summary>No argument.</summary>
    Void = 1,
    Object = 2,
    Int = 3,
    Float = 4,
    String = 5,
    Bool = 6,
}

/// <summary>
/// A listener bound in a template: a target object, a method name and an optional fixed argument. It is saved
/// data, so Instantiate copies it and points a target inside the copied hierarchy at the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    [SerializeField] private Object? _target;
    [SerializeField] private string _methodName = "";
    [SerializeField] private UiListenerMode _mode;
    [SerializeField] private Object? _objectArgument;
    [SerializeField] private int _intArgument;
    [SerializeField] private float _floatArgument;
    [SerializeField] private string _stringArgument = "";
    [SerializeField] private bool _boolArgument;
    [SerializeField] private bool _enabled = true;

    // Resolved on first call; a copy made by Instantiate resolves again against its own target.
    [NonSerialized] private object? _boundTo;
    [NonSerialized] private Delegate? _delegate;
    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private object?[]? _fixedArgs;
    [NonSerialized] private bool _failed;
    [NonSerialized] private UiListenerMode _bound;

    public PersistentCall()
    {
    }

    public PersistentCall(Object? target, string methodName, UiListenerMode mode)
    {
        _target = target;
        _methodName = methodName ?? "";
        _mode = mode;
    }

    public Object? target => _target;
    public string methodName => _methodName;
    public UiListenerMode mode => _mode;

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public int intArgument => _intArgument;
    public float floatArgument => _floatArgument;
    public string stringArgument => _stringArgument;
    public bool boolArgument => _boolArgument;
    public Object? objectArgument => _objectArgument;

    public static PersistentCall Dynamic(Object target, string methodName) => new(target, methodName, UiListenerMode.EventDefined);

    public static PersistentCall Void(Object target, string methodName) => new(target, methodName, UiListenerMode.Void);

    public static PersistentCall WithArgument(Object target, string methodName, int argument)
        => new(target, methodName, UiListenerMode.Int) { _intArgument = argument };

    public static PersistentCall WithArgument(Object target, string methodName, float argument)
        => new(target, methodName, UiListenerMode.Float) { _floatArgument = argument };

    public static PersistentCall WithArgument(Object target, string methodName, string argument)
        => new(target, methodName, UiListenerMode.String) { _stringArgument = argument ?? "" };

    public static PersistentCall WithArgument(Object target, string methodName, bool argument)
        => new(target, methodName, UiListenerMode.Bool) { _boolArgument = argument };

    public static PersistentCall WithArgument(Object target, string methodName, Object? argument)
        => new(target, methodName, UiListenerMode.Object) { _objectArgument = argument };

    /// <summary>Calls the bound method; <paramref name="eventType"/> is the event's argument type (null for none).</summary>
    internal void Invoke<T>(Type? eventType, T arg)
    {
        if (!_enabled || !_target || _failed && ReferenceEquals(_boundTo, _target)) return;
        if (!ReferenceEquals(_boundTo, _target)) Bind(eventType);
        if (_failed) return;
        switch (_delegate)
        {
            case Action a:
                a();
                return;
            case Action<T> dyn when _bound == UiListenerMode.EventDefined:
                dyn(arg);
                return;
            case Action<int> i:
                i(_intArgument);
                return;
            case Action<float> f:
                f(_floatArgument);
                return;
            case Action<bool> b:
                b(_boolArgument);
                return;
            case Action<string> s when _bound == UiListenerMode.String:
                s(_stringArgument);
                return;
        }
        if (_method == null) return;
        try
        {
            if (_bound == UiListenerMode.EventDefined) _method.Invoke(_target, new object?[] { arg });
            else _method.Invoke(_target, _fixedArgs);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private void Bind(Type? eventType)
    {
        var target = _target!;
        _boundTo = target;
        _delegate = null;
        _method = null;
        _fixedArgs = null;
        _failed = false;
        // An event without an argument has nothing to pass on: its listeners take none.
        _bound = _mode == UiListenerMode.EventDefined && eventType == null ? UiListenerMode.Void : _mode;
        var argType = ArgumentType(eventType);
        var m = UiEventMethods.Find(target.GetType(), _methodName, argType, _bound == UiListenerMode.Object);
        if (m == null)
        {
            _failed = true;
            var shown = argType == null ? "()" : "(" + argType.Name + ")";
            Debug.LogError($"A UI event listener could not find the method {target.GetType().Name}.{_methodName}{shown} on '{target.name}'.");
            return;
        }
        _method = m;
        var delegateType = m.ReturnType != typeof(void) ? null : _bound switch
        {
            UiListenerMode.Void => typeof(Action),
            UiListenerMode.EventDefined => typeof(Action<>).MakeGenericType(eventType!),
            UiListenerMode.Int => typeof(Action<int>),
            UiListenerMode.Float => typeof(Action<float>),
            UiListenerMode.Bool => typeof(Action<bool>),
            UiListenerMode.String => typeof(Action<string>),
            _ => null,
        };
        if (delegateType != null)
        {
            try
            {
                _delegate = m.CreateDelegate(delegateType, target);
            }
            catch (ArgumentException)
            {
                _delegate = null;
            }
        }
        if (_delegate == null && _bound != UiListenerMode.EventDefined)
        {
            _fixedArgs = _bound switch
            {
                UiListenerMode.Void => Array.Empty<object?>(),
                UiListenerMode.Int => new object?[] { _intArgument },
                UiListenerMode.Float => new object?[] { _floatArgument },
                UiListenerMode.Bool => new object?[] { _boolArgument },
                UiListenerMode.String => new object?[] { _stringArgument },
                _ => new object?[] { _objectArgument ? _objectArgument : null },
            };
        }
    }

    private Type? ArgumentType(Type? eventType) => _bound switch
    {
        UiListenerMode.EventDefined => eventType,
        UiListenerMode.Void => null,
        UiListenerMode.Int => typeof(int),
        UiListenerMode.Float => typeof(float),
        UiListenerMode.Bool => typeof(bool),
        UiListenerMode.String => typeof(string),
        _ => _objectArgument is not null ? _objectArgument.GetType() : typeof(Object),
    };
}

internal static class UiEventMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?, bool), MethodInfo?> s_cache = new();

    /// <summary>An instance method of that name taking no argument, or one the given type can be passed to.</summary>
    public static MethodInfo? Find(Type type, string name, Type? arg, bool loose)
        => s_cache.GetOrAdd((type, name, arg, loose), static key =>
        {
            var (t, n, a, looseMatch) = key;
            for (var cur = t; cur != null; cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (a == null)
                    {
                        if (ps.Length == 0) return m;
                        continue;
                    }
                    if (ps.Length != 1) continue;
                    var p = ps[0].ParameterType;
                    if (p == a || (!a.IsValueType && p.IsAssignableFrom(a)) || (looseMatch && typeof(Object).IsAssignableFrom(p))) return m;
                }
            }
            return null;
        });
}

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

/// <summary>A UI event without an argument (a button's click).</summary>
[Serializable]
public class UiEvent : UiEventBase
{
    public void AddListener(Action call) => AddDelegate(call);

    public void RemoveListener(Action call) => RemoveDelegate(call);

    /// <summary>A persistent listener calling a method without an argument.</summary>
    public void AddPersistentListener(Object target, string methodName) => AddPersistentCall(PersistentCall.Void(target, methodName));

    public void Invoke()
    {
        InvokePersistent<object?>(null, null);
        var calls = RuntimeSnapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                ((Action)calls[i])();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>A UI event with one argument (a toggle's state, a slider's value).</summary>
[Serializable]
public class UiEvent<T0> : UiEventBase
{
    public void AddListener(Action<T0> call) => AddDelegate(call);

    public void RemoveListener(Action<T0> call) => RemoveDelegate(call);

    /// <summary>A persistent listener that receives the event's argument.</summary>
    public void AddPersistentListener(Object target, string methodName) => AddPersistentCall(PersistentCall.Dynamic(target, methodName));

    /// <summary>A persistent listener that ignores the event's argument.</summary>
    public void AddVoidPersistentListener(Object target, string methodName) => AddPersistentCall(PersistentCall.Void(target, methodName));

    public void Invoke(T0 arg0)
    {
        InvokePersistent(typeof(T0), arg0);
        var calls = RuntimeSnapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                ((Action<T0>)calls[i])(arg0);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
