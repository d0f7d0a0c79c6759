namespace Engine;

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
