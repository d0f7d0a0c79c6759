namespace Engine;

/// <summary>
/// A piece of one line drawn in one style: the characters <see cref="Start"/> .. <see cref="Start"/> +
/// <see cref="Length"/> of the source text (never a tag), at <see cref="X"/> from the rectangle's left edge.
/// </summary>
public struct TextRun
{
    public int Line;
    public int Start;
    public int Length;
    public float X;
    public float Width;
    public int FontSize;
    public FontStyle Style;

    /// <summary>A colour tag's colour; otherwise the graphic's colour applies.</summary>
    public bool HasColor;

    public Color Color;
}
