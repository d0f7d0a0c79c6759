/*
 * Tweens the object to _scale on pointer down and, on pointer up, back to the scale Awake
 * captured; both need a RectTransform and an interactable Selectable.
 */
using Engine;

namespace TorvaneGames.UI;

/// <summary>The press scaling of <see cref="TGButton"/> for any other selectable control.</summary>
public class ButtonScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// An absolute target, not a factor: an object resting at 2 shrinks to 1.2 when pressed.
    /// </summary>
    [SerializeField] private Vector3 _scale = new(1.2f, 1.2f, 1f);
    [SerializeField] private float _duration = 0.1f;

    private RectTransform? _rectTransform;
    private Vector3 _originalScale;
    private Selectable? _targetSelectable;

    protected override void Awake()
    {
        _rectTransform = transform as RectTransform;
        if (_rectTransform != null) _originalScale = _rectTransform.localScale;
        _targetSelectable = GetComponent<Selectable>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable() || _rectTransform == null) return;
        _rectTransform.TweenScale(_scale, _duration).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Interactable() || _rectTransform == null) return;
        // Jumps to the full press scale first, so a release before _duration has passed still
        // starts back from there.
        _rectTransform.localScale = _scale;
        _rectTransform.TweenScale(_originalScale, _duration).SetUpdate(true);
    }

    private bool Interactable() => _targetSelectable != null && _targetSelectable.interactable;
}
