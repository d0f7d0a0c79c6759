using Engine;

namespace BaseFrame;

/// <summary>Fits a panel to the device's safe area once, when first started.</summary>
public class CanvasSafeArea : Behaviour
{
    public RectTransform? panel;

    protected override void Start() => TrySafeArea();

    public override void Reset()
    {
        panel = transform as RectTransform;
        TrySafeArea();
    }

    public static Rect GetSafeArea() => Screen.safeArea;

    public void TrySafeArea() => ApplySafeArea(GetSafeArea());

    /// <summary>Anchors the panel to the area in screen fractions; its offsets stay, so with zero offsets it covers the area.</summary>
    public void ApplySafeArea(Rect area)
    {
        if (panel == null) return;
        // The screen reports at least one pixel each way, so the fractions stay finite.
        float w = Mathf.Max(1, Screen.width), h = Mathf.Max(1, Screen.height);
        panel.anchorMin = new Vector2(area.x / w, area.y / h);
        panel.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }

    /// <summary>Development aid: a tall phone in portrait.</summary>
    public void TryiPhoneXSafeArea() => ApplySafeArea(new Rect(0f, 102f, Screen.width, 2202f));

    /// <summary>Development aid: the same phone in landscape.</summary>
    public void TryiPhoneXLandscapeSafeArea() => ApplySafeAreaiPhoneXLandScape(new Rect(100f, 20f, 2436f, 1125f));

    public void ApplySafeAreaiPhoneXLandScape(Rect area)
    {
        if (panel == null) return;
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.sizeDelta -= new Vector2(area.x, area.y);
        panel.anchoredPosition += new Vector2(0f, area.y * 0.5f);
    }
}

/// <summary>Lets a stretched rectangle inside a safe-area panel reach back over the margins.</summary>
public class CanvasSafeAreaIgnore : Behaviour
{
    public enum StretchType
    {
        Full = 0,
        Horizontal = 1,
    }

    public RectTransform? rect;
    [SerializeField] private StretchType _stretchType;

    public StretchType stretchType => _stretchType;

    protected override void Start() => SetSafeAreaIgnore();

    public override void Reset()
    {
        rect = transform as RectTransform;
        SetSafeAreaIgnore();
    }

    /// <summary>Anchored to all four sides (Full), or along the bottom edge with the pivot at its middle (Horizontal).</summary>
    public bool IsStretchObject()
    {
        if (rect == null) return false;
        if (Same(rect.anchorMin, Vector2.zero) && Same(rect.anchorMax, Vector2.one))
        {
            _stretchType = StretchType.Full;
            return true;
        }
        if (Same(rect.anchorMin, Vector2.zero) && Same(rect.anchorMax, new Vector2(1f, 0f)) && Same(rect.pivot, new Vector2(0.5f, 0f)))
        {
            _stretchType = StretchType.Horizontal;
            return true;
        }
        return false;
    }

    public void SetSafeAreaIgnore()
    {
        if (!IsStretchObject()) return;
        var area = Screen.safeArea;
        if (_stretchType == StretchType.Horizontal)
        {
            rect!.sizeDelta = new Vector2(2f * area.x, rect.sizeDelta.y);
            return;
        }
        rect!.sizeDelta = new Vector2(2f * area.x, area.y);
        rect.anchoredPosition = new Vector2(0f, -area.y * 0.5f);
    }

    /// <summary>Development aid with a landscape test area.</summary>
    public void TrySafeAreaIgnoreTest()
    {
        if (rect == null) return;
        rect.sizeDelta = new Vector2(100f, 20f);
        rect.anchoredPosition = new Vector2(0f, -10f);
    }

    private static bool Same(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
}
