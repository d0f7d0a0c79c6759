using Engine;

namespace Content.Templates;

/// <summary>
/// Pictures drawn as shapes: sprites without a texture whose names the front ends draw (a star, a heart, a
/// filled circle and a ring), in the image's rectangle and colour.
/// </summary>
public static class Shapes
{
    public const string StarName = "Shape/Star";
    public const string HeartName = "Shape/Heart";
    public const string CircleName = "Shape/Circle";
    public const string RingName = "Shape/Ring";

    /// <summary>A sprite of the shape's name, for one template (sprites belong to the engine that made them).</summary>
    public static Sprite Named(string name)
    {
        var sprite = Sprite.Create(null, new Rect(0f, 0f, 128f, 128f), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }
}
