namespace Engine;

public enum RotateMode
{
    /// <summary>The shortest way to the end angles, never more than 180 degrees per axis.</summary>
    Fast,

    /// <summary>Straight from the current angles to the given ones, which may turn more than a full circle.</summary>
    FastBeyond360,
}
