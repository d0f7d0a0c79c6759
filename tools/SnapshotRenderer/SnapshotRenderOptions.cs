namespace SnapshotRendering;

/// <summary>How a snapshot is drawn.</summary>
public sealed class SnapshotRenderOptions
{
    /// <summary>Output pixels per screen pixel (0.5 draws a 1080 × 1920 screen at 540 × 960).</summary>
    public float Scale { get; init; } = 0.5f;

    public bool DrawWorld { get; init; } = true;

    public bool DrawUi { get; init; } = true;

    /// <summary>Draws every UI graphic's rectangle outline too, for checking placement.</summary>
    public bool Outlines { get; init; }
}
