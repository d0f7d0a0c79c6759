using Engine;

namespace BaseFrame;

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
