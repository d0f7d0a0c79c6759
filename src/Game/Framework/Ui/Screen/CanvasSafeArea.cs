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
