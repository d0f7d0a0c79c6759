namespace Engine;

/// <summary>One laid-out line: offsets from the top-left corner of the text's rectangle, y growing downward.</summary>
public struct TextLine
{
    /// <summary>The top of the line box below the rectangle's top.</summary>
    public float Top;

    public float Height;

    /// <summary>The baseline below the rectangle's top.</summary>
    public float Baseline;

    /// <summary>From the rectangle's left edge (alignment applied).</summary>
    public float X;

    public float Width;

    /// <summary>The line's runs: <see cref="TextLayout.Runs"/>[FirstRun .. FirstRun + RunCount).</summary>
    public int FirstRun;

    public int RunCount;
}
