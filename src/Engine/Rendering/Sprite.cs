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

public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}

/// <summary>A set of sprites looked up by name.</summary>
public sealed class SpriteAtlas : Object
{
    [SerializeField] private List<Sprite> _sprites = new();
    [SerializeField] private string _tag = "";

    public SpriteAtlas()
    {
    }

    public SpriteAtlas(string name, params Sprite[] sprites)
    {
        this.name = name;
        _tag = name;
        if (sprites != null)
            foreach (var s in sprites) Add(s);
    }

    /// <summary>The name by which a late-bound atlas is requested.</summary>
    public string tag
    {
        get => string.IsNullOrEmpty(_tag) ? name : _tag;
        set => _tag = value ?? "";
    }

    public int spriteCount => _sprites.Count;

    public bool isVariant => false;

    /// <summary>Adds a sprite to the atlas (building the atlas as content).</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites.Add(sprite);
    }

    /// <summary>The atlas's sprite of that name, or null when it has none.</summary>
    public Sprite? GetSprite(string name)
    {
        if (name == null) return null;
        foreach (var s in _sprites)
            if (s && string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Fills the array with the atlas's sprites (as many as fit) and gives the number written.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var n = Math.Min(sprites.Length, _sprites.Count);
        for (var i = 0; i < n; i++) sprites[i] = _sprites[i];
        return n;
    }

    /// <summary>Fills the array with the atlas's sprites of that name.</summary>
    public int GetSprites(Sprite[] sprites, string name)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var n = 0;
        foreach (var s in _sprites)
        {
            if (n == sprites.Length) break;
            if (s && string.Equals(s.name, name, StringComparison.Ordinal)) sprites[n++] = s;
        }
        return n;
    }

    public bool CanBindTo(Sprite sprite) => sprite != null && _sprites.Contains(sprite);
}

/// <summary>
/// Late binding of sprite atlases, per engine: when an atlas that is not loaded is needed, <see cref="atlasRequested"/>
/// is raised with its tag and a callback; a handler that has the atlas delivers it through the callback, which
/// registers it (<see cref="atlasRegistered"/>).
/// </summary>
public static class SpriteAtlasManager
{
    private static RenderWorld World => EngineContext.Current.WorldRendering;

    public static event Action<string, Action<SpriteAtlas>>? atlasRequested
    {
        add => World.AtlasRequested += value;
        remove => World.AtlasRequested -= value;
    }

    public static event Action<SpriteAtlas>? atlasRegistered
    {
        add => World.AtlasRegistered += value;
        remove => World.AtlasRegistered -= value;
    }

    /// <summary>Asks the handlers for the atlas of that tag; true when one is registered (now or before).</summary>
    public static bool RequestAtlas(string tag) => World.RequestAtlas(tag);

    /// <summary>A registered atlas by tag, or null.</summary>
    public static SpriteAtlas? GetAtlas(string tag) => World.AtlasByTag(tag);
}
