namespace Engine;

/// <summary>
/// A gyroscope reading source placed on a scene object: heading, pitch and roll in degrees (pitch and roll in
/// -180..180, heading in 0..360). With <see cref="autoUpdate"/> on it follows the device gyroscope live (and
/// switches it on); with it off the angles hold their last values. Setting an angle re-zeroes that angle
/// against the device, so "pitch = 0" makes the current attitude the level one.
/// </summary>
public sealed class GyroscopeInput : Behaviour
{
    [SerializeField] private bool _autoUpdate;

    private float _pitchOffset;
    private float _headingOffset;
    private float _rollOffset;
    private float _pitch;
    private float _heading;
    private float _roll;

    public bool autoUpdate
    {
        get => _autoUpdate;
        set
        {
            if (_autoUpdate && !value)
            {
                // Freeze what was last read.
                _pitch = pitch;
                _heading = heading;
                _roll = roll;
            }
            _autoUpdate = value;
            if (value) Device.enabled = true;
        }
    }

    public float pitch
    {
        get => _autoUpdate ? Gyroscope.Wrap180(Device.pitch - _pitchOffset) : _pitch;
        set
        {
            _pitchOffset = Device.pitch - value;
            _pitch = value;
        }
    }

    public float heading
    {
        get => _autoUpdate ? Wrap360(Device.heading - _headingOffset) : _heading;
        set
        {
            _headingOffset = Device.heading - value;
            _heading = value;
        }
    }

    public float roll
    {
        get => _autoUpdate ? Gyroscope.Wrap180(Device.roll - _rollOffset) : _roll;
        set
        {
            _rollOffset = Device.roll - value;
            _roll = value;
        }
    }

    private static Gyroscope Device => InputState.Of(EngineContext.Current).Gyro;

    protected override void Awake()
    {
        if (_autoUpdate) Device.enabled = true;
    }

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
