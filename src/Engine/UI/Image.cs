/*
 * Holds the sprite and display settings of an image and works out the size it asks of layout.
 * Texture, name and size reads go through activeSprite, so an override sprite changes all of them
 * together. pixelsPerUnit turns sprite pixels into canvas units, and both the preferred sizes and
 * SetNativeSize divide by it.
 */
namespace Engine;

/// <summary>A sprite, drawn whole, nine-sliced, tiled or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Type _type;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    /// <summary>
    /// A bare int, since the numbering differs between the origin enums: 1 is Right in
    /// OriginHorizontal, Top in OriginVertical and Left in Origin180.
    /// </summary>
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;
    [NonSerialized] private Sprite? _overrideSprite;

    public override UiGraphicKind kind => UiGraphicKind.Image;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            // The preferred size comes from the sprite, so a new one marks the layout; assigning
            // the same object again costs nothing.
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set (the sprite-swap transition uses it).</summary>
    public Sprite? overrideSprite
    {
        // Reads back the plain sprite when no override is set, so a non-null result does not prove
        // that there is an override.
        get => activeSprite;
        set => _overrideSprite = value;
    }

    /// <summary>
    /// Uses the sprite's own truth test, not a null check, to decide whether the override counts.
    /// </summary>
    private Sprite? activeSprite => _overrideSprite ? _overrideSprite : _sprite;

    public Type type
    {
        get => _type;
        set => _type = value;
    }

    public bool preserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    public bool fillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    /// <summary>Changing the method starts the origin again at 0.</summary>
    public FillMethod fillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value) return;
            _fillMethod = value;
            // The old number may name another side under the new method: 1 is Left in Origin180
            // but Right in Origin360.
            _fillOrigin = 0;
        }
    }

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // NaN compares false with every bound, so it becomes 0 here and is not left to the clamp.
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    public int fillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor of 0.01 keeps zero and negative multipliers out.
        set => _pixelsPerUnitMultiplier = MathF.Max(0.01f, value);
    }

    public Texture? mainTexture
    {
        get
        {
            var s = activeSprite;
            return s ? s!.texture : null;
        }
    }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = activeSprite;
            var spritePpu = s ? s!.pixelsPerUnit : 100f;
            var c = canvas;
            var reference = c is not null ? c.referencePixelsPerUnit : 100f;
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels cover 32 canvas units. A reference of 0 or less is treated as 100, which
            // avoids dividing by zero.
            return reference > 0f ? spritePpu / reference : spritePpu / 100f;
        }
    }

    /// <summary>The name of the sprite shown, or null.</summary>
    public string? spriteName
    {
        get
        {
            var s = activeSprite;
            return s ? s!.name : null;
        }
    }

    // ---- layout element: the sprite's size in canvas units --------------------------------------------------

    public virtual float minWidth => 0f;

    public virtual float preferredWidth
    {
        get
        {
            var s = activeSprite;
            // Without a sprite this is 0, not -1, so LayoutUtility still counts it as an opinion.
            // A sprite 256 wide at 2 pixels per unit asks for 128.
            return s ? s!.rect.width / pixelsPerUnit : 0f;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight
    {
        get
        {
            var s = activeSprite;
            return s ? s!.rect.height / pixelsPerUnit : 0f;
        }
    }

    public virtual float flexibleHeight => -1f;

    /// <summary>
    /// Lower than the default 1 of LayoutElement, whose non-negative sizes therefore win over the
    /// sprite's.
    /// </summary>
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (in canvas units) and pins its anchors together.</summary>
    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (!s) return;
        var ppu = pixelsPerUnit;
        // Guards the two divisions below; the rectangle is left as it was.
        if (ppu <= 0f) return;
        var r = s!.rect;
        var rt = rectTransform;
        // With both anchors at one point the parent's size adds nothing, so sizeDelta is the whole
        // size: a 128 by 64 sprite at 2 pixels per unit becomes 64 by 32.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(r.width / ppu, r.height / ppu);
        SetAllDirty();
    }
}
