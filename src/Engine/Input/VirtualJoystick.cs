namespace Engine;

/// <summary>One axis of an on-screen joystick: its name and this frame's value (-1..1, negative left or down).</summary>
[Serializable]
public sealed class JoystickAxis
{
    public string axisName = "";

    public float axisValue { get; internal set; }
}

/// <summary>
/// An on-screen joystick. Its control name is its object's name; its x and y axes carry names of their own.
/// The host holds it by name (<see cref="InputState.SetJoystick"/>); while it is held off centre and the
/// component is enabled, <see cref="onMove"/> is raised once per frame, in Update, with the (x, y) value.
/// A disabled joystick or one on an inactive object reads 0, is never held and raises nothing. Its widget is the
/// graphic on its object, drawn (and hit by touches) only while the joystick is enabled and visible.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    public JoystickAxis xAxis = new() { axisName = "Horizontal" };
    public JoystickAxis yAxis = new() { axisName = "Vertical" };

    [SerializeField] private bool _visible = true;

    private JoystickRegistry? _registry;

    /// <summary>The two-axis move event (per frame while held off centre).</summary>
    public readonly JoystickMoveEvent onMove = new();

    /// <summary>Whether the widget is drawn; a hidden joystick still works if enabled.</summary>
    public bool visible
    {
        get => _visible;
        set
        {
            _visible = value;
            ShowWidget(isActiveAndEnabled);
        }
    }

    /// <summary>This frame's value; (0, 0) while not held.</summary>
    public Vector2 value { get; private set; }

    /// <summary>A finger holds the stick this frame.</summary>
    public bool isHeld { get; private set; }

    protected override void Awake()
    {
        _registry = InputState.Of(EngineContext.Current).Joysticks;
        _registry.Add(this);
    }

    protected override void OnEnable() => ShowWidget(true);

    protected override void OnDisable()
    {
        Set(false, default);
        ShowWidget(false);
    }

    private void ShowWidget(bool working)
    {
        var widget = GetComponent<Graphic>();
        if (widget != null) widget.enabled = working && _visible;
    }

    protected override void Update()
    {
        if (!isHeld || (value.x == 0f && value.y == 0f)) return;
        onMove.Invoke(value);
    }

    internal override void OnEngineDestroy()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    internal void Set(bool held, Vector2 v)
    {
        isHeld = held;
        value = held ? v : default;
        xAxis.axisValue = value.x;
        yAxis.axisValue = value.y;
    }
}

/// <summary>Listeners of a joystick's move; each runs guarded, so one failure does not stop the others.</summary>
public sealed class JoystickMoveEvent
{
    private Action<Vector2>[] _listeners = Array.Empty<Action<Vector2>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<Vector2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<Vector2>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<Vector2> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<Vector2>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<Vector2>>();

    public void Invoke(Vector2 value)
    {
        var list = _listeners;
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i](value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>The on-screen joysticks of one engine, in the order they woke.</summary>
public sealed class JoystickRegistry
{
    private readonly List<VirtualJoystick> _all = new();

    internal JoystickRegistry()
    {
    }

    public int Count => _all.Count;

    public VirtualJoystick this[int index] => _all[index];

    /// <summary>The value of the first enabled joystick axis of that name; 0 when none has it.</summary>
    public float GetAxis(string axisName)
    {
        foreach (var j in _all)
        {
            if (!j.isActiveAndEnabled) continue;
            if (j.xAxis.axisName == axisName) return j.xAxis.axisValue;
            if (j.yAxis.axisName == axisName) return j.yAxis.axisValue;
        }
        return 0f;
    }

    /// <summary>Whether an enabled joystick of that control name is being held.</summary>
    public bool IsActive(string controlName)
    {
        foreach (var j in _all)
            if (j.isActiveAndEnabled && j.isHeld && j.name == controlName) return true;
        return false;
    }

    /// <summary>The first joystick of that control name, enabled or not.</summary>
    public VirtualJoystick? Find(string controlName)
    {
        foreach (var j in _all)
            if (j.name == controlName) return j;
        return null;
    }

    internal void Add(VirtualJoystick j)
    {
        if (!_all.Contains(j)) _all.Add(j);
    }

    internal void Remove(VirtualJoystick j) => _all.Remove(j);

    internal void Latch(Dictionary<string, Vector2> held)
    {
        foreach (var j in _all)
        {
            if (j.isActiveAndEnabled && held.TryGetValue(j.name, out var v)) j.Set(true, v);
            else j.Set(false, default);
        }
    }
}

/// <summary>The current engine's on-screen joysticks, queried by name.</summary>
public static class Joysticks
{
    private static JoystickRegistry R => InputState.Of(EngineContext.Current).Joysticks;

    public static float GetAxis(string axisName) => R.GetAxis(axisName);

    public static bool IsActive(string controlName) => R.IsActive(controlName);

    public static VirtualJoystick? Find(string controlName) => R.Find(controlName);

    public static JoystickRegistry all => R;
}
