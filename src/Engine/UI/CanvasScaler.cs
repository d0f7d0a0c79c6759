/*
 * Turns the screen's size and density into a scale factor and a pixels-per-unit value and writes
 * both to a canvas. Handle does this work: it skips canvases that are inactive, nested or in world
 * space, takes the scale from ComputeScale and replaces an unusable result with 1. The property
 * setters only store their values, so a change reaches the canvas at the next Handle call.
 * Disabling the scaler puts both canvas values back to their defaults and lays the canvas out
 * again.
 */
namespace Engine;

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
        // Zero and negative values become 0.01. NaN passes through MathF.Max, and Handle then
        // falls back to 1.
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
        // Handle divides by this value, so the setter keeps it at 1 or more.
        set => _defaultSpriteDPI = MathF.Max(1f, value);
    }

    protected override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        // The canvas gets its _system when it is first enabled. If that has not happened yet,
        // nothing is done here, because the canvas asks for the same update in its own OnEnable.
        if (canvas is not null && canvas._system is not null) canvas._system.UpdateRootCanvas(canvas);
    }

    protected override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        // 1 and 100 are the values a new Canvas starts with. They are written before the layout
        // call so that it does not work from the last computed scale.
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
                // Example: a 1600 x 900 screen against the default 800 x 600 gives rx = 2 and ry =
                // 1.5.
                var rx = screenWidth / _referenceResolution.x;
                var ry = screenHeight / _referenceResolution.y;
                switch (_screenMatchMode)
                {
                    case ScreenMatchMode.Expand:
                        // The smaller ratio, 1.5 in the example, gives a canvas of about 1067 x
                        // 600 units, so neither axis falls below the reference.
                        return MathF.Min(rx, ry);
                    case ScreenMatchMode.Shrink:
                        // The larger ratio, 2 in the example, gives 800 x 450 units, so neither
                        // axis exceeds the reference.
                        return MathF.Max(rx, ry);
                    default:
                        // Blend in log space so that halving one axis and doubling the other cancel out.
                        var lw = MathF.Log2(rx);
                        var lh = MathF.Log2(ry);
                        // In the example the logs are 1 and about 0.585. A match of 0.5 gives 2 to
                        // the power 0.79, about 1.73, which is the geometric mean of 2 and 1.5.
                        return MathF.Pow(2f, Mathf.Lerp(lw, lh, _matchWidthOrHeight));
                }
            case ScaleMode.ConstantPhysicalSize:
                // A density of zero or less counts as unknown and the fallback is used. With
                // points, 144 dpi gives 144 / 72 = 2 pixels per canvas unit.
                var current = dpi > 0f ? dpi : _fallbackScreenDPI;
                return current / UnitDpi(_physicalUnit);
            default:
                return _scaleFactor;
        }
    }

    /// <summary>
    /// How many of the unit make one inch. An undefined enum value is treated as inches.
    /// </summary>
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
        // Canvas.scaleFactor ignores NaN and values not above zero, which would leave the previous
        // scale in place, and it would accept infinity. Falling back to 1 here avoids both.
        if (float.IsNaN(scale) || float.IsInfinity(scale) || scale <= 0f) scale = 1f;
        canvas.scaleFactor = scale;
        var ppu = _referencePixelsPerUnit;
        // Ties sprite density to the chosen unit as well: with the defaults, 100 * 72 / 96 = 75.
        if (_uiScaleMode == ScaleMode.ConstantPhysicalSize) ppu = _referencePixelsPerUnit * UnitDpi(_physicalUnit) / _defaultSpriteDPI;
        canvas.referencePixelsPerUnit = ppu;
    }
}
