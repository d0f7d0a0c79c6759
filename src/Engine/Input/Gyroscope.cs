namespace Engine;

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
