/*
 * Stores a listener as a target, a method name and a mode, and turns it into a callable on first
 * use. Invoke calls Bind when the target is not the one last bound; Bind finds the method and
 * caches a typed delegate, or the MethodInfo with its arguments when no delegate can be made.
 * Later calls reuse that cache. The mode decides whether the method gets the event's value, a
 * stored argument or nothing.
 */
using System.Reflection;

namespace Engine;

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
    /// <summary>
    /// Stays null when the call has to go through _method instead.
    /// </summary>
    [NonSerialized] private Delegate? _delegate;
    [NonSerialized] private MethodInfo? _method;
    /// <summary>
    /// Built once by Bind for the modes with a stored argument or none; event values need a new
    /// array for each call.
    /// </summary>
    [NonSerialized] private object?[]? _fixedArgs;
    /// <summary>
    /// Applies to _boundTo only, so another target gets a new attempt.
    /// </summary>
    [NonSerialized] private bool _failed;
    /// <summary>
    /// The mode in effect after binding, which can be Void where _mode is EventDefined.
    /// </summary>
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

    /// <summary>
    /// Passes on the event's own value; on an event without an argument it binds like Void.
    /// </summary>
    public static PersistentCall Dynamic(Object target, string methodName) => new(target, methodName, UiListenerMode.EventDefined);

    public static PersistentCall Void(Object target, string methodName) => new(target, methodName, UiListenerMode.Void);

    /// <summary>
    /// The compile-time type of the argument picks the overload and so the parameter type searched
    /// for: 1 looks for an int method, 1f for a float one.
    /// </summary>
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
        // && binds tighter than ||, so the last test reads "failed, and for this same target". A
        // missing method is therefore logged once, not on each event.
        if (!_enabled || !_target || _failed && ReferenceEquals(_boundTo, _target)) return;
        if (!ReferenceEquals(_boundTo, _target)) Bind(eventType);
        if (_failed) return;
        switch (_delegate)
        {
            case Action a:
                a();
                return;
            // Must come before the fixed cases: for an int event both kinds of listener hold an
            // Action<int>, and only the mode tells whether to pass arg or _intArgument.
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
            // Action<T> is contravariant, so an Action<object> would match this case too; the mode
            // check keeps the stored string to String listeners.
            case Action<string> s when _bound == UiListenerMode.String:
                s(_stringArgument);
                return;
        }
        if (_method == null) return;
        try
        {
            // Reached when Bind made no delegate: the method returns a value, takes an object
            // argument or did not fit the delegate type.
            if (_bound == UiListenerMode.EventDefined) _method.Invoke(_target, new object?[] { arg });
            else _method.Invoke(_target, _fixedArgs);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the listener's own exception with its stack trace, so callers see the same
            // type as from a delegate call.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private void Bind(Type? eventType)
    {
        var target = _target!;
        // Set before the lookup, so that a failure is remembered for this target as well.
        _boundTo = target;
        _delegate = null;
        _method = null;
        _fixedArgs = null;
        _failed = false;
        // An event without an argument has nothing to pass on: its listeners take none.
        _bound = _mode == UiListenerMode.EventDefined && eventType == null ? UiListenerMode.Void : _mode;
        // Reads _bound, so it has to follow the assignment above. Null means a method without
        // parameters.
        var argType = ArgumentType(eventType);
        var m = MethodLookup.Find(target.GetType(), _methodName, argType, anyObjectParameter: _bound == UiListenerMode.Object);
        if (m == null)
        {
            _failed = true;
            var shown = argType == null ? "()" : "(" + argType.Name + ")";
            Debug.LogError($"A UI event listener could not find the method {target.GetType().Name}.{_methodName}{shown} on '{target.name}'.");
            return;
        }
        _method = m;
        // These delegates return void, so a method with a result gets none. Object mode gets none
        // either, as its parameter type is only known at run time. eventType is not null in the
        // EventDefined case, because a null one became Void above.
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
                // The method found does not fit the delegate type, so the call falls back to
                // reflection.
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

    /// <summary>
    /// For an object argument the search uses its runtime type, or Object when none is stored.
    /// </summary>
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
