namespace Engine;

/// <summary>Carries a UI element's own space to the screen: screen = (m00 x + m01 y + tx, m10 x + m11 y + ty).</summary>
public struct UiMatrix2D
{
    public float m00, m01, m10, m11, tx, ty;

    public static UiMatrix2D Identity => new() { m00 = 1f, m11 = 1f };

    public readonly Vector2 Transform(Vector2 p) => new(m00 * p.x + m01 * p.y + tx, m10 * p.x + m11 * p.y + ty);

    /// <summary>The turn of the element's x axis, in degrees counter-clockwise.</summary>
    public readonly float rotation => MathF.Atan2(m10, m00) * (180f / MathF.PI);

    /// <summary>The lengths of the element's axes on the screen.</summary>
    public readonly Vector2 scale => new(MathF.Sqrt(m00 * m00 + m10 * m10), MathF.Sqrt(m01 * m01 + m11 * m11));
}
