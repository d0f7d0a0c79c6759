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
