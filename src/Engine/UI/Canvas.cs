namespace Engine;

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
