using Engine;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    public static Vector2 Xy(this Vector3 v) => new(v.x, v.y);

    public static Vector2 Xz(this Vector3 v) => new(v.x, v.z);

    public static Vector2 Yz(this Vector3 v) => new(v.y, v.z);

    public static Vector3 FilterXy(this Vector3 v) => new(v.x, v.y, 0f);

    public static Vector3 FilterXz(this Vector3 v) => new(v.x, 0f, v.z);

    public static Vector3 FilterYz(this Vector3 v) => new(0f, v.y, v.z);

    /// <summary>The z angle, in degrees, of the rotation that turns the up axis toward <paramref name="to"/>.</summary>
    public static float CalculateAngle(this Vector3 from, Vector3 to) => Quaternion.FromToRotation(Vector3.up, to - from).eulerAngles.z;

    /// <summary>Turns the vector by <paramref name="radians"/>.</summary>
    public static Vector2 Rotate(this Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.x * cos - v.y * sin, v.x * sin + v.y * cos);
    }
}
