namespace Engine;

/// <summary>
/// A named region of a texture, drawn by images and sprite renderers. <see cref="rect"/> and <see cref="pivot"/>
/// are in texture pixels; one world unit spans <see cref="pixelsPerUnit"/> pixels.
/// </summary>
public sealed class Sprite : Object
{
    public Texture2D? texture { get; set; }
    public Rect rect { get; set; }

    /// <summary>The pivot in pixels from the lower-left corner of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; set; }

    public float pixelsPerUnit { get; set; } = 100f;

    /// <summary>Border sizes in pixels (left, bottom, right, top) for sliced drawing.</summary>
    public Vector4 border { get; set; }

    /// <summary>The region in the texture that holds the sprite.</summary>
    public Rect textureRect => rect;

    /// <summary>The box of the sprite in its own space, around the pivot, in world units.</summary>
    public Bounds bounds
    {
        get
        {
            var ppu = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
            var r = rect;
            var p = pivot;
            var size = new Vector3(r.width / ppu, r.height / ppu, 0f);
            var center = new Vector3((r.width * 0.5f - p.x) / ppu, (r.height * 0.5f - p.y) / ppu, 0f);
            return new Bounds(center, size);
        }
    }

    /// <summary>A sprite over a region of a texture; <paramref name="pivot"/> is relative to the region (0..1).</summary>
    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
        => new()
        {
            texture = texture,
            rect = rect,
            pivot = new Vector2(pivot.x * rect.width, pivot.y * rect.height),
            pixelsPerUnit = pixelsPerUnit,
        };

    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border)
    {
        var s = Create(texture, rect, pivot, pixelsPerUnit);
        s.border = border;
        return s;
    }
}
