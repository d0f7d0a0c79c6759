/*
 * Tweens the transform to _scale on pointer down and back to the scale recorded in Awake on
 * pointer up. Both handlers do nothing unless a Selectable sits on the same object and is
 * interactable.
 */
using Engine;

namespace BaseFrame.UI;

/// <summary>Grows any selectable control while it is pressed (unscaled time, so it works in a pause).</summary>
public class ButtonScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// An absolute local scale, not a factor: a control resting at 2 would go to 1.2 when pressed.
    /// </summary>
    [SerializeField] private Vector3 _scale = new(1.2f, 1.2f, 1f);
    [SerializeField] private float _duration = 0.1f;
    [SerializeField] private RectTransform? _rectTransform;
    [SerializeField] private Vector3 _originalScale;
    [SerializeField] private Selectable? _targetSelectable;

    protected override void Awake()
    {
        if (transform is RectTransform rect)
        {
            _rectTransform = rect;
            _originalScale = rect.localScale;
        }
        var selectable = GetComponent<Selectable>();
        _targetSelectable = selectable == null ? null : selectable;
    }

    protected override void OnDisable() => transform.KillTweens();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        transform.KillTweens();
        transform.TweenScale(_scale, _duration).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Interactable) return;
        // Ends a press tween still running, which would otherwise compete with the return tween.
        transform.KillTweens();
        // A tap shorter than _duration still shows the full pressed size before shrinking.
        transform.localScale = _scale;
        transform.TweenScale(_originalScale, _duration).SetUpdate(true);
    }

    private bool Interactable => _targetSelectable != null && _targetSelectable.interactable;
}
