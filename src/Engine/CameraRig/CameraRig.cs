namespace Engine;

/// <summary>
/// A follow-camera controller: a list of named motors, one of them active, an anchor transform (the point the rig
/// follows and looks at unless a motor has its own target) and a shake. Each LateUpdate the active motor places
/// the camera (by default the first camera below the rig, else the rig itself), then the shake adds its offset
/// along the camera's right and up axes, fading out over its duration on scaled time.
/// </summary>
public class CameraRig : Behaviour
{
    [SerializeField] private List<CameraMotor> _motors = new();
    [SerializeField] private int _activeMotorIndex;
    [SerializeField] private Transform? _anchor;
    [SerializeField] private Transform? _cameraTransform;

    private int _appliedIndex = -1;
    private Vector3 _shakeApplied;
    private Vector3 _shakeBase;   // camera local position before the offset
    private Vector3 _shakeResult; // and after it
    private float _shakeRange;
    private float _shakeX;
    private float _shakeY;
    private float _shakeDuration;
    private float _shakeElapsed;
    private uint _noise;

    /// <summary>The motors in order; index them for <see cref="ActivateMotor"/>.</summary>
    public List<CameraMotor> motors => _motors;

    public int activeMotorIndex => _activeMotorIndex;

    public CameraMotor? activeMotor => (uint)_activeMotorIndex < (uint)_motors.Count ? _motors[_activeMotorIndex] : null;

    public Transform? anchor
    {
        get => _anchor;
        set => _anchor = value;
    }

    /// <summary>The transform the motors move: the first camera below the rig unless set.</summary>
    public Transform cameraTransform
    {
        get
        {
            if (_cameraTransform == null)
            {
                var cam = GetComponentInChildren<Camera>(true);
                _cameraTransform = cam != null ? cam.transform : transform;
            }
            return _cameraTransform!;
        }
        set => _cameraTransform = value;
    }

    public bool isShaking => _shakeDuration > 0f && _shakeElapsed < _shakeDuration;

    /// <summary>Makes the motor at that index the active one; an index out of range is logged and ignored.</summary>
    public void ActivateMotor(int index)
    {
        if ((uint)index >= (uint)_motors.Count || _motors[index] == null)
        {
            Debug.LogWarning($"Camera rig {name} has no motor at index {index}; the active motor stays {_activeMotorIndex}.");
            return;
        }
        if (index == _activeMotorIndex && index == _appliedIndex) return;
        _activeMotorIndex = index;
        if (_appliedIndex >= 0) ApplyActivation();
    }

    /// <summary>The first motor of type T with that name, or null.</summary>
    public T? GetMotor<T>(string motorName)
        where T : CameraMotor
    {
        foreach (var m in _motors)
            if (m is T t && string.Equals(m.name, motorName, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>The first motor of the type (or a type derived from it) with that name, or null.</summary>
    public CameraMotor? GetMotor(Type motorType, string motorName)
    {
        foreach (var m in _motors)
            if (m != null && motorType.IsInstanceOfType(m) && string.Equals(m.name, motorName, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>
    /// Shakes the camera for <paramref name="duration"/> seconds: offsets up to range × strengthX sideways and
    /// range × strengthY up and down, fading to nothing. A new shake replaces a running one; a duration of 0 or
    /// less stops it.
    /// </summary>
    public void Shake(float range, float strengthX, float strengthY, float duration)
    {
        _shakeRange = range;
        _shakeX = strengthX;
        _shakeY = strengthY;
        _shakeDuration = duration > 0f ? duration : 0f;
        _shakeElapsed = 0f;
        if (_noise == 0) _noise = (uint)GetInstanceID() * 2654435761u | 1u;
    }

    public void StopShake() => _shakeDuration = 0f;

    private void ApplyActivation()
    {
        var cam = cameraTransform;
        if ((uint)_appliedIndex < (uint)_motors.Count && _appliedIndex != _activeMotorIndex)
        {
            var old = _motors[_appliedIndex];
            if (old != null) Guard(old, cam, 1);
        }
        _appliedIndex = _activeMotorIndex;
        var now = activeMotor;
        if (now != null) Guard(now, cam, 0);
    }

    private void Guard(CameraMotor m, Transform cam, int which)
    {
        try
        {
            if (which == 0) m.OnActivated(this, cam);
            else m.OnDeactivated(this, cam);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    protected override void LateUpdate()
    {
        var cam = cameraTransform;
        var dt = EngineContext.Current.Time.deltaTime;
        RemoveShake(cam);
        if (_appliedIndex != _activeMotorIndex) ApplyActivation();
        var motor = activeMotor;
        if (motor != null)
        {
            try
            {
                motor.UpdateMotor(this, cam, dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (_shakeDuration > 0f)
        {
            _shakeElapsed += dt;
            if (_shakeElapsed >= _shakeDuration)
            {
                _shakeDuration = 0f;
                return;
            }
            var fade = 1f - _shakeElapsed / _shakeDuration;
            var offset = cam.right * (NextNoise() * _shakeRange * _shakeX * fade) + cam.up * (NextNoise() * _shakeRange * _shakeY * fade);
            _shakeBase = cam.localPosition;
            cam.position += offset;
            _shakeResult = cam.localPosition;
            _shakeApplied = offset;
        }
    }

    /// <summary>A value in [-1, 1] from the rig's own sequence (the engine's random source is left alone).</summary>
    private float NextNoise()
    {
        var x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x & 0xFFFFFF) / 16777215f * 2f - 1f;
    }

    /// <summary>Takes last frame's shake offset off the camera (exactly, when nothing else moved it since).</summary>
    private void RemoveShake(Transform cam)
    {
        if (_shakeApplied.Equals(Vector3.zero)) return;
        if (cam.localPosition.Equals(_shakeResult)) cam.localPosition = _shakeBase;
        else cam.position -= _shakeApplied;
        _shakeApplied = Vector3.zero;
    }

    protected override void OnDisable()
    {
        if (_cameraTransform != null) RemoveShake(_cameraTransform);
    }
}
