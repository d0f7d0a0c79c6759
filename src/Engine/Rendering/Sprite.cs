namespace Engine;

/// <summary>A named region of a texture, drawn by images and sprite renderers.</summary>
public sealed class Sprite : Object
{
    public Texture2D? texture { get; set; }
    public Rect rect { get; set; }
    public Vector2 pivot { get; set; }
    public float pixelsPerUnit { get; set; } = 100f;

    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new() { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit };
}
