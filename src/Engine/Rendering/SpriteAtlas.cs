namespace Engine;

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
