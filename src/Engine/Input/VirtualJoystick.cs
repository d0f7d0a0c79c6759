namespace Engine;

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
