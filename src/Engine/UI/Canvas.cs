namespace Engine;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree. A root canvas in a screen-space mode covers the screen: its rectangle is the screen
/// divided by its scale factor and its world space is screen pixels (origin at the bottom left), which is what
/// raycasts test against. Headless, camera mode is laid out like overlay mode; world-space canvases keep their
/// own layout and are not hit by screen raycasts. Canvases draw in sorting order; a nested canvas draws inline
/// with its parent unless it overrides sorting.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode _renderMode;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private bool _pixelPerfect;
    [SerializeField] private float _planeDistance = 100f;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private float _referencePixelsPerUnit = 100f;
    [SerializeField] private string _sortingLayerName = "Default";
    internal int _registration = -1;
    internal UiSystem? _system;

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inline.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    public bool pixelPerfect
    {
        get => _pixelPerfect;
        set => _pixelPerfect = value;
    }

    public float planeDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? "Default";
    }

    /// <summary>The root canvas's scale (a nested canvas reports its root's).</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            return ReferenceEquals(root, this) ? _scaleFactor : root._scaleFactor;
        }
        set
        {
            if (float.IsNaN(value) || value <= 0f) return;
            _scaleFactor = value;
        }
    }

    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>No enabled canvas above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The outermost enabled canvas of this one's hierarchy (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) root = p;
            return root;
        }
    }

    /// <summary>The draw group this canvas belongs to: itself when it is a root or overrides sorting.</summary>
    internal Canvas SortRoot
    {
        get
        {
            var c = this;
            while (!c._overrideSorting)
            {
                var p = c.ParentCanvas();
                if (p is null) break;
                c = p;
            }
            return c;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform._parent; t is not null; t = t._parent)
        {
            var c = t._gameObject.GetComponent<Canvas>();
            if (c is not null && c._enabled) return c;
        }
        return null;
    }

    /// <summary>Lays out every root canvas for the current screen now (the engine does it every frame).</summary>
    public static void ForceUpdateCanvases()
    {
        var ui = UiSystem.CurrentOrNull;
        if (ui is null) return;
        ui.UpdateRootCanvases();
        ui.Layouts.RebuildDirty();
    }

    protected override void OnEnable()
    {
        _system = UiSystem.Current;
        _system.AddCanvas(this);
        _system.UpdateRootCanvas(this);
    }

    protected override void OnDisable() => _system?.RemoveCanvas(this);
}

/// <summary>
/// Sizes its root canvas from the screen: a constant scale, a scale that fits a reference resolution (matching
/// width, height or a blend of both, or expanding or shrinking to fit both), or a physical size from the DPI.
/// </summary>
[RequireComponent(typeof(Canvas))]
[DisallowMultipleComponent]
public class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
        ConstantPhysicalSize = 2,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public enum Unit
    {
        Centimeters = 0,
        Millimeters = 1,
        Inches = 2,
        Points = 3,
        Picas = 4,
    }

    [SerializeField] private ScaleMode _uiScaleMode;
    [SerializeField] private float _referencePixelsPerUnit = 100f;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private Vector2 _referenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode _screenMatchMode;
    [SerializeField] private float _matchWidthOrHeight;
    [SerializeField] private Unit _physicalUnit = Unit.Points;
    [SerializeField] private float _fallbackScreenDPI = 96f;
    [SerializeField] private float _defaultSpriteDPI = 96f;

    public ScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = MathF.Max(0.01f, value);
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    public ScreenMatchMode screenMatchMode
    {
        get => _screenMatchMode;
        set => _screenMatchMode = value;
    }

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Mathf.Clamp01(value);
    }

    public Unit physicalUnit
    {
        get => _physicalUnit;
        set => _physicalUnit = value;
    }

    public float fallbackScreenDPI
    {
        get => _fallbackScreenDPI;
        set => _fallbackScreenDPI = value;
    }

    public float defaultSpriteDPI
    {
        get => _defaultSpriteDPI;
        set => _defaultSpriteDPI = MathF.Max(1f, value);
    }

    protected override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas._system is not null) canvas._system.UpdateRootCanvas(canvas);
    }

    protected override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.scaleFactor = 1f;
        canvas.referencePixelsPerUnit = 100f;
        if (canvas._system is not null) canvas._system.LayoutRootCanvas(canvas);
    }

    /// <summary>The scale this scaler gives a screen of the given size and density.</summary>
    public float ComputeScale(float screenWidth, float screenHeight, float dpi)
    {
        switch (_uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var rx = screenWidth / _referenceResolution.x;
                var ry = screenHeight / _referenceResolution.y;
                switch (_screenMatchMode)
                {
                    case ScreenMatchMode.Expand:
                        return MathF.Min(rx, ry);
                    case ScreenMatchMode.Shrink:
                        return MathF.Max(rx, ry);
                    default:
                        // Blend in log space so that halving one axis and doubling the other cancel out.
                        var lw = MathF.Log2(rx);
                        var lh = MathF.Log2(ry);
                        return MathF.Pow(2f, Mathf.Lerp(lw, lh, _matchWidthOrHeight));
                }
            case ScaleMode.ConstantPhysicalSize:
                var current = dpi > 0f ? dpi : _fallbackScreenDPI;
                return current / UnitDpi(_physicalUnit);
            default:
                return _scaleFactor;
        }
    }

    private static float UnitDpi(Unit unit) => unit switch
    {
        Unit.Centimeters => 2.54f,
        Unit.Millimeters => 25.4f,
        Unit.Inches => 1f,
        Unit.Points => 72f,
        Unit.Picas => 6f,
        _ => 1f,
    };

    /// <summary>Applies the scale to the canvas (the engine calls it every frame).</summary>
    internal void Handle(Canvas canvas, float screenWidth, float screenHeight, float dpi)
    {
        if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace || !canvas.isRootCanvas) return;
        var scale = ComputeScale(screenWidth, screenHeight, dpi);
        if (float.IsNaN(scale) || float.IsInfinity(scale) || scale <= 0f) scale = 1f;
        canvas.scaleFactor = scale;
        var ppu = _referencePixelsPerUnit;
        if (_uiScaleMode == ScaleMode.ConstantPhysicalSize) ppu = _referencePixelsPerUnit * UnitDpi(_physicalUnit) / _defaultSpriteDPI;
        canvas.referencePixelsPerUnit = ppu;
    }
}

/// <summary>
/// Transparency and input settings for a subtree. Groups nest: alphas multiply, and interactable and
/// blocksRaycasts must hold on every enclosing group, up to and including the first one that ignores its
/// parent groups. A disabled group counts for nothing.
/// </summary>
[DisallowMultipleComponent]
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Changed();
        }
    }

    /// <summary>False lets raycasts pass through every graphic of the subtree.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            Changed();
        }
    }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Changed();
        }
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private void Changed()
    {
        if (_gameObject is null || !_gameObject._activeInHierarchy) return;
        UiSystem.NotifyCanvasGroupChanged(transform);
    }

    /// <summary>The combined state of the enabled groups on and above <paramref name="start"/>.</summary>
    internal static void Inherited(Transform? start, out float alpha, out bool blocks, out bool interactable)
    {
        alpha = 1f;
        blocks = true;
        interactable = true;
        for (var t = start; t is not null; t = t._parent)
        {
            var comps = t._gameObject._components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g._enabled || g._destroyed) continue;
                alpha *= g._alpha;
                blocks &= g._blocksRaycasts;
                interactable &= g._interactable;
                if (g._ignoreParentGroups) return;
            }
        }
    }

    /// <summary>Applies the groups on one object to the state inherited from above it.</summary>
    internal static void Apply(GameObject go, ref float alpha, ref bool blocks, ref bool interactable)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g._enabled || g._destroyed) continue;
            if (g._ignoreParentGroups)
            {
                alpha = g._alpha;
                blocks = g._blocksRaycasts;
                interactable = g._interactable;
            }
            else
            {
                alpha *= g._alpha;
                blocks &= g._blocksRaycasts;
                interactable &= g._interactable;
            }
        }
    }
}
