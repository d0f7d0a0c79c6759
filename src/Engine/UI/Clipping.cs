namespace Engine;

/// <summary>
/// Clips the graphics of its subtree to its rectangle (less <see cref="padding"/>): they are drawn only inside it
/// and raycasts outside it do not reach them.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public class RectMask2D : UIBehaviour
{
    [SerializeField] private Vector4 _padding;

    /// <summary>Insets of the clip rectangle: left, bottom, right, top (canvas units).</summary>
    public Vector4 padding
    {
        get => _padding;
        set => _padding = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The clip rectangle in the mask's own space.</summary>
    public Rect canvasRect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + _padding.x, r.yMin + _padding.y, r.xMax - _padding.z, r.yMax - _padding.w);
        }
    }

    /// <summary>Whether the screen point lies inside the clip rectangle.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) => canvasRect.Contains(UiLayout.ScreenToLocal(rectTransform, screenPoint));
}

/// <summary>
/// Clips the graphics of its subtree to the shape of the graphic on its object (its rectangle, here). With
/// <see cref="showMaskGraphic"/> off the mask's own graphic is not drawn, yet still takes raycasts.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public class Mask : UIBehaviour
{
    [SerializeField] private bool _showMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>Masking needs an enabled mask with an enabled graphic on an active object.</summary>
    public bool MaskEnabled()
    {
        if (!isActiveAndEnabled) return false;
        var g = graphic;
        return g is not null && g.isActiveAndEnabled;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => !MaskEnabled() || UiLayout.ContainsScreenPoint(rectTransform, screenPoint);
}
