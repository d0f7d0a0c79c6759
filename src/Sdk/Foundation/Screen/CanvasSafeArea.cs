using Engine;

namespace TorvaneGames.Utility;

/// <summary>Keeps its UI panel inside the screen's safe area, once, when it starts. Offsets are left as they are.</summary>
public class CanvasSafeArea : Behaviour
{
    protected override void Start() => ApplySafeArea();

    public override void Reset() => ApplySafeArea();

    public void ApplySafeArea()
    {
        if (transform is not RectTransform rect) return;
        var area = Screen.safeArea;
        float width = Screen.width, height = Screen.height;
        rect.anchorMin = new Vector2(area.x / width, area.y / height);
        rect.anchorMax = new Vector2((area.x + area.width) / width, (area.y + area.height) / height);
    }
}
