namespace Engine;

/// <summary>How a style draws in one state.</summary>
public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;
    public Texture2D? background { get; set; }
}
