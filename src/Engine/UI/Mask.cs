namespace Engine;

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
