namespace Engine;

/// <summary>
/// The input of one engine. Hosts and tests write what the device reports (keys held, fingers, pointer, tilt,
/// gyroscope, on-screen joysticks) at any time between frames; the frame's first phase latches it, so that
/// everything inside one frame reads the same values and key and touch edges last exactly one frame.
/// A press and a release that both arrive between two frames are both seen: the key is down (and held) in the
/// first frame and up in the next, so short taps are never lost.
/// Write from the engine's own thread; a host that receives device input elsewhere hands it over first.
/// </summary>
public sealed class InputState : IFrameSystem
{
    /// <summary>The largest key code value plus one.</summary>
    private const int KeySlots = 384;

    public const int MaxTouches = 10;

    /// <summary>Seconds (unscaled) within which a new touch near the last one counts as a further tap.</summary>
    public const float MultiTapTime = 0.3f;

    /// <summary>Pixels within which a new touch counts as a tap on the same place.</summary>
    public const float MultiTapDistance = 40f;

    /// <summary>Units per second at which <see cref="Input.GetAxis"/> follows the keys.</summary>
    public const float AxisSensitivity = 3f;

    private readonly EngineContext _engine;
    private readonly ButtonSet _keys = new(KeySlots);
    private readonly ButtonSet _mouse = new(3);
    private readonly Finger[] _fingers = new Finger[MaxTouches];
    private int _fingerCount;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;
    private Vector2 _requestedMouse;
    private Vector2 _mouse2;
    private Vector2 _requestedScroll;
    private Vector3 _requestedAcceleration = new(0f, 0f, -1f);
    private Quaternion _requestedAttitude = Quaternion.identity;
    private float _horizontal;
    private float _vertical;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;
    private readonly Dictionary<string, Vector2> _joystickValues = new(StringComparer.Ordinal);
    private HashSet<string>? _unknownAxes;

    internal InputState(EngineContext engine)
    {
        _engine = engine;
        Gyro = new Gyroscope();
        Joysticks = new JoystickRegistry();
    }

    /// <summary>The input of that engine, created on first use.</summary>
    public static InputState Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new InputState(e));

    public FrameOrder Order => FrameOrder.Input;

    public FramePhases Phases => FramePhases.BeginFrame;

    public Gyroscope Gyro { get; }

    /// <summary>The on-screen joysticks of this engine.</summary>
    public JoystickRegistry Joysticks { get; }

    // ---- written by hosts and tests ----------------------------------------------------------------------------

    public void SetKey(KeyCode key, bool held)
    {
        if (key == KeyCode.Mouse0 || key == KeyCode.Mouse1 || key == KeyCode.Mouse2)
        {
            _mouse.Set(key - KeyCode.Mouse0, held);
            return;
        }
        var k = (int)key;
        if (k <= 0 || k >= KeySlots) return;
        _keys.Set(k, held);
    }

    public void Press(KeyCode key) => SetKey(key, true);

    public void Release(KeyCode key) => SetKey(key, false);

    public void ReleaseAllKeys()
    {
        for (var k = 1; k < KeySlots; k++) _keys.Set(k, false);
        for (var b = 0; b < 3; b++) _mouse.Set(b, false);
    }

    /// <summary>The pointer position in screen pixels, origin bottom left.</summary>
    public void SetMousePosition(Vector2 position)
    {
        _requestedMouse = position;
        MouseUsed = true;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (button < 0 || button > 2) return;
        _mouse.Set(button, held);
        MouseUsed = true;
    }

    /// <summary>
    /// The wheel turned with the pointer at <paramref name="position"/>: <paramref name="delta"/> in screen pixels,
    /// y up (the content under the pointer moves that far). Turns between two frames add up.
    /// </summary>
    public void Scroll(Vector2 position, Vector2 delta)
    {
        _requestedMouse = position;
        MouseUsed = true;
        _requestedScroll += delta;
    }

    /// <summary>True once a host has moved or pressed the mouse: only then does the UI track it as a pointer.</summary>
    public bool MouseUsed { get; private set; }

    /// <summary>Moves the pointer there and presses and releases button 0 (down in the next frame, up in the one after).</summary>
    public void Click(Vector2 position)
    {
        _requestedMouse = position;
        MouseUsed = true;
        _mouse.Set(0, true);
        _mouse.Set(0, false);
    }

    /// <summary>A finger touches the screen. A finger already down just moves.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        var i = FindOpenFinger(fingerId);
        if (i >= 0)
        {
            _fingers[i].Position = position;
            return;
        }
        if (_fingerCount == MaxTouches)
        {
            _engine.Log.Write(LogType.Warning, $"Input: more than {MaxTouches} touches at once; finger {fingerId} is ignored.");
            return;
        }
        _fingers[_fingerCount++] = new Finger { Id = fingerId, Position = position, PendingBegin = true };
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        var i = FindOpenFinger(fingerId);
        if (i >= 0) _fingers[i].Position = position;
    }

    public void TouchUp(int fingerId) => EndFinger(fingerId, false);

    public void TouchCancel(int fingerId) => EndFinger(fingerId, true);

    /// <summary>A finger taps there: the touch begins in the next frame and ends in the one after.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        TouchDown(fingerId, position);
        TouchUp(fingerId);
    }

    /// <summary>The device's acceleration in g (lying flat, face up: (0, 0, -1)).</summary>
    public void SetAcceleration(Vector3 acceleration) => _requestedAcceleration = acceleration;

    /// <summary>The device's attitude as the gyroscope reports it.</summary>
    public void SetGyroAttitude(Quaternion attitude) => _requestedAttitude = attitude;

    /// <summary>The attitude from angles in degrees: pitch about x, heading about y, roll about z.</summary>
    public void SetGyroAngles(float pitch, float heading, float roll) => _requestedAttitude = Quaternion.Euler(pitch, heading, roll);

    /// <summary>Holds the named on-screen joystick at this value (each axis -1..1) until it is released.</summary>
    public void SetJoystick(string joystickName, Vector2 value)
    {
        ArgumentNullException.ThrowIfNull(joystickName);
        _joystickValues[joystickName] = new Vector2(Mathf.Clamp(value.x, -1f, 1f), Mathf.Clamp(value.y, -1f, 1f));
    }

    public void ReleaseJoystick(string joystickName) => _joystickValues.Remove(joystickName);

    // ---- read by the game (through Input) ------------------------------------------------------------------------

    public bool GetKey(KeyCode key) => Read(key, 0);

    public bool GetKeyDown(KeyCode key) => Read(key, 1);

    public bool GetKeyUp(KeyCode key) => Read(key, 2);

    public bool AnyKey => _keys.AnyHeld || _mouse.AnyHeld;

    public bool AnyKeyDown => _keys.AnyDown || _mouse.AnyDown;

    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && _mouse.Held[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && _mouse.Down[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && _mouse.Up[button];

    public Vector2 MousePosition => _mouse2;

    /// <summary>This frame's wheel movement in screen pixels, y up; zero when the wheel did not turn.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), "Touch index out of range.");
        return _touches[index];
    }

    /// <summary>This frame's touches in the order they began.</summary>
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    public float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return RawHorizontal();
            case "Vertical": return RawVertical();
            default:
                ReportUnknownAxis(axisName);
                return 0f;
        }
    }

    public float GetAxis(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return _horizontal;
            case "Vertical": return _vertical;
            default:
                ReportUnknownAxis(axisName);
                return 0f;
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------------------

    public void BeginFrame()
    {
        _keys.Latch();
        _mouse.Latch();
        _mouse2 = _requestedMouse;
        MouseScrollDelta = _requestedScroll;
        _requestedScroll = Vector2.zero;
        Acceleration = _requestedAcceleration;
        Gyro.Latch(_requestedAttitude);
        LatchTouches();
        var dt = _engine.Time.unscaledDeltaTime;
        _horizontal = Follow(_horizontal, RawHorizontal(), dt);
        _vertical = Follow(_vertical, RawVertical(), dt);
        Joysticks.Latch(_joystickValues);
    }

    // ---- internals -------------------------------------------------------------------------------------------------

    private bool Read(KeyCode key, int which)
    {
        ButtonSet set;
        int k;
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse2)
        {
            set = _mouse;
            k = key - KeyCode.Mouse0;
        }
        else
        {
            set = _keys;
            k = (int)key;
            if (k <= 0 || k >= KeySlots) return false;
        }
        return which switch
        {
            0 => set.Held[k],
            1 => set.Down[k],
            _ => set.Up[k],
        };
    }

    private float RawHorizontal()
    {
        var v = 0f;
        if (_keys.Held[(int)KeyCode.RightArrow] || _keys.Held[(int)KeyCode.D]) v += 1f;
        if (_keys.Held[(int)KeyCode.LeftArrow] || _keys.Held[(int)KeyCode.A]) v -= 1f;
        return v;
    }

    private float RawVertical()
    {
        var v = 0f;
        if (_keys.Held[(int)KeyCode.UpArrow] || _keys.Held[(int)KeyCode.W]) v += 1f;
        if (_keys.Held[(int)KeyCode.DownArrow] || _keys.Held[(int)KeyCode.S]) v -= 1f;
        return v;
    }

    /// <summary>Moves toward the raw value at <see cref="AxisSensitivity"/> per second; a reversal starts from 0.</summary>
    private static float Follow(float current, float raw, float dt)
    {
        if (raw != 0f && current != 0f && MathF.Sign(raw) != MathF.Sign(current)) current = 0f;
        return Mathf.MoveTowards(current, raw, AxisSensitivity * dt);
    }

    private void ReportUnknownAxis(string? axisName)
    {
        _unknownAxes ??= new HashSet<string>(StringComparer.Ordinal);
        if (_unknownAxes.Add(axisName ?? "")) _engine.Log.Write(LogType.Error, $"Input axis '{axisName}' is not set up; it reads 0.");
    }

    private int FindOpenFinger(int fingerId)
    {
        for (var i = 0; i < _fingerCount; i++)
            if (_fingers[i].Id == fingerId && !_fingers[i].PendingEnd) return i;
        return -1;
    }

    private void EndFinger(int fingerId, bool cancel)
    {
        var i = FindOpenFinger(fingerId);
        if (i < 0) return;
        _fingers[i].PendingEnd = true;
        _fingers[i].Cancel = cancel;
    }

    private void LatchTouches()
    {
        var now = _engine.Time.unscaledTimeAsDouble;
        var write = 0;
        _touchCount = 0;
        for (var i = 0; i < _fingerCount; i++)
        {
            var f = _fingers[i];
            if (f.Latched && (f.Phase == TouchPhase.Ended || f.Phase == TouchPhase.Canceled)) continue; // gone
            if (!f.Latched)
            {
                // The touch begins; an end that already arrived waits for the next frame.
                f.Latched = true;
                f.PendingBegin = false;
                f.Phase = TouchPhase.Began;
                f.Delta = default;
                f.TapCount = now - _lastTapTime <= MultiTapTime + TimeState.Tolerance
                    && Vector2.Distance(f.Position, _lastTapPosition) <= MultiTapDistance ? _lastTapCount + 1 : 1;
            }
            else
            {
                f.Delta = f.Position - f.LatchedPosition;
                if (f.PendingEnd)
                {
                    f.Phase = f.Cancel ? TouchPhase.Canceled : TouchPhase.Ended;
                    if (!f.Cancel)
                    {
                        _lastTapTime = now;
                        _lastTapPosition = f.Position;
                        _lastTapCount = f.TapCount;
                    }
                }
                else
                {
                    f.Phase = f.Delta.x != 0f || f.Delta.y != 0f ? TouchPhase.Moved : TouchPhase.Stationary;
                }
            }
            f.LatchedPosition = f.Position;
            _fingers[write++] = f;
            _touches[_touchCount++] = new Touch
            {
                fingerId = f.Id,
                phase = f.Phase,
                position = f.Position,
                deltaPosition = f.Delta,
                tapCount = f.TapCount,
            };
        }
        for (var i = write; i < _fingerCount; i++) _fingers[i] = default;
        _fingerCount = write;
    }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 LatchedPosition;
        public Vector2 Delta;
        public bool PendingBegin;
        public bool PendingEnd;
        public bool Cancel;
        public bool Latched;
        public TouchPhase Phase;
        public int TapCount;
    }

    /// <summary>
    /// Held, down and up flags of a set of buttons, with the requests that arrived since the last frame. Only the
    /// buttons that are held, changed this frame or have requests waiting are latched: every other one is idle.
    /// </summary>
    private sealed class ButtonSet
    {
        public readonly bool[] Held;
        public readonly bool[] Down;
        public readonly bool[] Up;
        private readonly bool[] _requested;
        private readonly bool[] _pendingDown;
        private readonly bool[] _pendingUp;
        private readonly bool[] _listed;
        private readonly int[] _busy;
        private int _busyCount;

        public ButtonSet(int count)
        {
            Held = new bool[count];
            Down = new bool[count];
            Up = new bool[count];
            _requested = new bool[count];
            _pendingDown = new bool[count];
            _pendingUp = new bool[count];
            _listed = new bool[count];
            _busy = new int[count];
        }

        public bool AnyHeld { get; private set; }
        public bool AnyDown { get; private set; }

        public void Set(int k, bool held)
        {
            if (_requested[k] == held) return;
            _requested[k] = held;
            if (held) _pendingDown[k] = true;
            else _pendingUp[k] = true;
            if (_listed[k]) return;
            _listed[k] = true;
            _busy[_busyCount++] = k;
        }

        public void Latch()
        {
            var anyHeld = false;
            var anyDown = false;
            var keep = 0;
            for (var i = 0; i < _busyCount; i++)
            {
                var k = _busy[i];
                var was = Held[k];
                var down = false;
                var up = false;
                if (!was && _pendingDown[k])
                {
                    down = true;
                    was = true;
                    _pendingDown[k] = false;
                    if (_requested[k]) _pendingUp[k] = false; // a release and a new press cancel out
                }
                else if (was && _pendingUp[k])
                {
                    up = true;
                    was = false;
                    _pendingUp[k] = false;
                    if (!_requested[k]) _pendingDown[k] = false;
                }
                else
                {
                    was = _requested[k];
                    _pendingDown[k] = false;
                    _pendingUp[k] = false;
                }
                Held[k] = was;
                Down[k] = down;
                Up[k] = up;
                anyHeld |= was;
                anyDown |= down;
                // Still busy while held, changing or with a request waiting; an idle button latches to nothing.
                if (was || down || up || _requested[k] || _pendingDown[k] || _pendingUp[k]) _busy[keep++] = k;
                else _listed[k] = false;
            }
            _busyCount = keep;
            AnyHeld = anyHeld;
            AnyDown = anyDown;
        }
    }
}

/// <summary>The device gyroscope: attitude while enabled, identity while off.</summary>
public sealed class Gyroscope
{
    private Quaternion _attitude = Quaternion.identity;

    public bool enabled { get; set; }

    public Quaternion attitude => enabled ? _attitude : Quaternion.identity;

    /// <summary>Rotation about the device's x axis in degrees, -180..180.</summary>
    public float pitch => Wrap180(attitude.eulerAngles.x);

    /// <summary>Rotation about the device's z axis in degrees, -180..180.</summary>
    public float roll => Wrap180(attitude.eulerAngles.z);

    /// <summary>Rotation about the vertical axis in degrees, 0..360.</summary>
    public float heading => attitude.eulerAngles.y;

    internal void Latch(Quaternion attitude) => _attitude = attitude;

    internal static float Wrap180(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
