namespace Engine;

/// <summary>Shows a sprite, tinted by <see cref="color"/> and mirrored by the flip flags.</summary>
public class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;

    public SpriteRenderer()
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine != null) sharedMaterial = engine.WorldRendering.SpriteMaterial;
    }

    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public bool flipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool flipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    public override string? meshName => _sprite == null ? null : _sprite.name;

    /// <summary>The sprite's bounds (mirrored by the flips) in world space; a point without a sprite.</summary>
    public override Bounds bounds
    {
        get
        {
            if (_sprite == null) return base.bounds;
            var local = _sprite.bounds;
            var c = local.center;
            if (_flipX) c.x = -c.x;
            if (_flipY) c.y = -c.y;
            local.center = c;
            return ToWorld(transform, local);
        }
    }
}
