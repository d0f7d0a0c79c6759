namespace Engine;

/// <summary>What a graphic shows, for presentation.</summary>
public enum UiGraphicKind
{
    Other = 0,
    Image = 1,
    RawImage = 2,
    Text = 3,
}

/// <summary>
/// Something a canvas draws: a rectangle with a colour. Besides its own <see cref="color"/> a graphic has a
/// tint (white at rest) that cross-fades move over time, so a button's state tint never overwrites the
/// colour that code set; what is shown is colour × tint, with the alpha of the enclosing canvas groups.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public abstract class Graphic : UIBehaviour, ICanvasElement, IColorTarget, IAlphaTarget
{
    private const int FadeRgb = 1;
    private const int FadeAlpha = 2;

    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _raycastTarget = true;

    private Color _tint = Color.white;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _fadeUnscaled;
    internal int _fadeSlot = -1;
    private UiSystem? _fadeSystem;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha, for fade tweens.</summary>
    float IAlphaTarget.alpha
    {
        get => color.a;
        set
        {
            var c = color;
            c.a = value;
            color = c;
        }
    }

    [SerializeField] private Material? _material;

    /// <summary>The material the graphic is drawn with; null means the UI default.</summary>
    public virtual Material? material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>False lets raycasts pass through this graphic.</summary>
    public virtual bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The tint that cross-fades animate (white when none ran).</summary>
    public Color tintColor => _tint;

    public bool isCrossFading => _fadeSlot >= 0;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t._parent)
            {
                var c = t._gameObject.GetComponent<Canvas>();
                if (c is not null && c._enabled) return c;
            }
            return null;
        }
    }

    public virtual UiGraphicKind kind => UiGraphicKind.Other;

    /// <summary>The axis-aligned rectangle this graphic covers in world space (screen pixels on a screen-space canvas).</summary>
    public Rect worldRect => UiLayout.GetWorldRect(rectTransform);

    /// <summary>Colour × tint, with the alpha of the enclosing canvas groups multiplied in.</summary>
    public Color GetDisplayedColor()
    {
        CanvasGroup.Inherited(transform, out var alpha, out _, out _);
        var c = _color * _tint;
        c.a *= alpha;
        return c;
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Whether the screen point lies inside this graphic's rectangle (screen-space canvases).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UiLayout.ContainsScreenPoint(rectTransform, screenPoint);

    // ---- cross-fades -----------------------------------------------------------------------------------------

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
        => CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    /// <summary>
    /// Fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds of scaled time,
    /// or of unscaled time when <paramref name="ignoreTimeScale"/> is set; the loop advances it each frame after
    /// the updates. A zero duration, or a graphic that is not active, takes the colour at once. A new fade
    /// replaces the running one, starting from the tint as it is.
    /// </summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha) return;
        var mode = (useRGB ? FadeRgb : 0) | (useAlpha ? FadeAlpha : 0);
        var target = Blend(_tint, targetColor, mode);
        if (target.Equals(_tint))
        {
            StopCrossFade();
            return;
        }
        if (duration <= 0f || float.IsNaN(duration) || !isActiveAndEnabled)
        {
            StopCrossFade();
            _tint = target;
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        _fadeSystem ??= UiSystem.Current;
        _fadeSystem.AddFade(this);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Stops a running fade where it is.</summary>
    public void StopCrossFade()
    {
        if (_fadeSlot < 0) return;
        _fadeSystem?.RemoveFade(this);
        _fadeSlot = -1;
    }

    private static Color Blend(Color current, Color target, int mode)
    {
        if ((mode & FadeRgb) == 0) return new Color(current.r, current.g, current.b, target.a);
        if ((mode & FadeAlpha) == 0) return new Color(target.r, target.g, target.b, current.a);
        return target;
    }

    /// <summary>One frame of the running fade; true when it has finished.</summary>
    internal bool AdvanceFade(float deltaTime, float unscaledDeltaTime)
    {
        _fadeElapsed += _fadeUnscaled ? unscaledDeltaTime : deltaTime;
        if (_fadeElapsed >= _fadeDuration - TimeState.Tolerance)
        {
            _tint = _fadeTo;
            return true;
        }
        _tint = Color.LerpUnclamped(_fadeFrom, _fadeTo, _fadeElapsed / _fadeDuration);
        return false;
    }

    protected override void OnDisable() => StopCrossFade();

    internal override void OnEngineDestroy() => StopCrossFade();

    // ---- canvas element callbacks (nothing is rebuilt headless) ---------------------------------------------

    public virtual void Rebuild(CanvasUpdate executing)
    {
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    public virtual void SetAllDirty() => SetLayoutDirty();

    /// <summary>The graphic's preferred size may have changed: its layout is rebuilt.</summary>
    public virtual void SetLayoutDirty()
    {
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public virtual void SetVerticesDirty()
    {
    }

    public virtual void SetMaterialDirty()
    {
    }

    /// <summary>Sizes the rectangle to the content's own size (images and raw images).</summary>
    public virtual void SetNativeSize()
    {
    }
}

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
    [SerializeField] private int _fillOrigin;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;
    [NonSerialized] private Sprite? _overrideSprite;

    public override UiGraphicKind kind => UiGraphicKind.Image;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set (the sprite-swap transition uses it).</summary>
    public Sprite? overrideSprite
    {
        get => activeSprite;
        set => _overrideSprite = value;
    }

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
            _fillOrigin = 0;
        }
    }

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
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
        if (ppu <= 0f) return;
        var r = s!.rect;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(r.width / ppu, r.height / ppu);
        SetAllDirty();
    }
}

/// <summary>A texture drawn through a UV rectangle.</summary>
public class RawImage : Graphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public override UiGraphicKind kind => UiGraphicKind.RawImage;

    public Texture? texture
    {
        get => _texture;
        set => _texture = value;
    }

    public Texture? mainTexture => _texture;

    public Rect uvRect
    {
        get => _uvRect;
        set => _uvRect = value;
    }

    public override void SetNativeSize()
    {
        if (!_texture) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture!.width * _uvRect.width, _texture.height * _uvRect.height);
        SetAllDirty();
    }
}

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>
/// A text label, laid out by <see cref="TextMetrics"/> in its rectangle (<see cref="GetTextLayout"/>): wrapped or
/// overflowing, truncated or not, aligned, with best fit and rich-text tags (b, i, size, color). It offers its
/// preferred size to layout: the unwrapped width and the height wrapped at its current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private TextAnchor _alignment;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _supportRichText = true;
    [SerializeField] private bool _resizeTextForBestFit;
    [SerializeField] private int _resizeTextMinSize = 10;
    [SerializeField] private int _resizeTextMaxSize = 40;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow;
    [SerializeField] private VerticalWrapMode _verticalOverflow;

    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private TextLayout? _measure;
    [NonSerialized] private int _version;
    [NonSerialized] private int _preferredWidthVersion = -1;
    [NonSerialized] private float _preferredWidth;
    [NonSerialized] private int _preferredHeightVersion = -1;
    [NonSerialized] private float _preferredHeightWidth = float.NaN;
    [NonSerialized] private float _preferredHeight;

    public override UiGraphicKind kind => UiGraphicKind.Text;

    /// <summary>Never null: setting null stores "".</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            Changed();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set => Set(ref _supportRichText, value);
    }

    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => Set(ref _resizeTextForBestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => Set(ref _resizeTextMinSize, value);
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => Set(ref _resizeTextMaxSize, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _version++;
        SetLayoutDirty();
    }

    /// <summary>The text laid out in the current rectangle; rebuilt only after a change.</summary>
    public TextLayout GetTextLayout()
    {
        var layout = _layout ??= new TextLayout();
        var size = rectTransform.rect.size;
        if (layout._version == _version && layout._size.Equals(size) && ReferenceEquals(layout.Source, _text)) return layout;
        layout.Build(_text, new TextLayout.Settings(this), size);
        layout._version = _version;
        layout._size = size;
        return layout;
    }

    /// <summary>The font size shown (best fit may choose one between the min and max sizes).</summary>
    public int resolvedFontSize => GetTextLayout().FontSize;

    // ---- layout element --------------------------------------------------------------------------------------

    public virtual float minWidth => 0f;

    /// <summary>The widest line with no wrapping, at <see cref="fontSize"/>.</summary>
    public virtual float preferredWidth
    {
        get
        {
            if (_preferredWidthVersion != _version)
            {
                _preferredWidth = (_measure ??= new TextLayout()).MeasurePreferredWidth(_text, new TextLayout.Settings(this));
                _preferredWidthVersion = _version;
            }
            return _preferredWidth;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>All lines, wrapped at the current width, at <see cref="fontSize"/>.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var width = rectTransform.rect.width;
            if (_preferredHeightVersion != _version || !_preferredHeightWidth.Equals(width))
            {
                _preferredHeight = (_measure ??= new TextLayout()).MeasurePreferredHeight(_text, new TextLayout.Settings(this), width);
                _preferredHeightVersion = _version;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }
}

/// <summary>Rectangle geometry of UI elements, without allocating.</summary>
public static class UiLayout
{
    /// <summary>The axis-aligned world rectangle that holds the four corners of the element.</summary>
    public static Rect GetWorldRect(RectTransform rt)
    {
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = rt.TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        var c = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        var d = rt.TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
        var minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x));
        var maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        var minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y));
        var maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>The screen point in the element's own space (screen-space canvases: world = screen pixels).</summary>
    public static Vector2 ScreenToLocal(RectTransform rt, Vector2 screenPoint)
    {
        var p = rt.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return new Vector2(p.x, p.y);
    }

    public static bool ContainsScreenPoint(RectTransform rt, Vector2 screenPoint)
        => rt.rect.Contains(ScreenToLocal(rt, screenPoint));
}
