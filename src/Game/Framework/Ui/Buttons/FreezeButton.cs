/*
 * Turns pointer events into button clicks, with pointOfCall choosing whether press, release or
 * click reaches the base class's click handling. A press sets _downed and starts the grow tween; a
 * release needs _downed and tweens back to the scale saved in Awake. With scaling on, a release
 * that should fire is parked in _pendingClick until that tween completes or the next press
 * arrives. The input handlers return early while _froze is set, which the Freeze coroutine holds
 * for its duration.
 */
using System.Collections;
using Engine;
using Game.Framework.Ui;

namespace BaseFrame.UI;

/// <summary>
/// A multi-image button that grows while pressed, fires on press, release or click, and can ignore further
/// input for a short freeze after firing (against double taps). Its press tweens and its freeze run on unscaled
/// time, so it answers while the game's time scale is 0 (pause, tutorial).
/// </summary>
public class FreezeButton : BF_MultiImageButton
{
    public enum PointOfCall
    {
        Click = 0,
        Down = 1,
        Up = 2,
    }

    public bool scaleEnable = true;
    public Vector3 scaleToValue = new(1.2f, 1.2f, 1f);
    public float scaleDuration = 0.1f;
    public bool freezeEnable;
    public float freezeDuration = 0.5f;
    public PointOfCall pointOfCall = PointOfCall.Click;

    [SerializeField] private RectTransform? _rectTransform;
    [SerializeField] private Vector3 _originalScale;
    private bool _froze;
    private bool _downed;
    /// <summary>A release whose click waits for the grow-back tween.</summary>
    private PointerEventData? _pendingClick;
    private Action? _firePendingClick;

    public bool isFrozen => _froze;

    protected override void Awake()
    {
        base.Awake();
        if (transform is not RectTransform rect) return;
        _rectTransform = rect;
        _originalScale = rect.localScale;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_rectTransform != null) _rectTransform.localScale = _originalScale;
    }

    /// <summary>
    /// Clears the press state, so a disabled button delivers no late click and comes back neither
    /// frozen nor half pressed.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        transform.KillTweens();
        _froze = false;
        _downed = false;
        _pendingClick = null;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || _froze) return;
        // This press stops the grow-back, but the release before it still gets its click.
        FirePendingClick();
        // The pending click's handlers may have just disabled this button, so the state is checked
        // again.
        if (!interactable || !isActiveAndEnabled) return;
        _downed = true;
        if (scaleEnable) ScaleTo(scaleToValue);
        base.OnPointerDown(eventData);
        if (pointOfCall != PointOfCall.Down) return;
        Click(eventData);
        StartFreeze();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        // In the Down and Up modes the press or release does the firing, so dropping this event
        // keeps one tap from firing twice.
        if (!interactable || _froze || pointOfCall != PointOfCall.Click) return;
        Click(eventData);
        if (freezeEnable && gameObject.activeInHierarchy) StartFreeze();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!interactable || _froze || !_downed) return;
        _downed = false;
        base.OnPointerUp(eventData);
        if (scaleEnable)
        {
            // Jumps to full size first, so even a tap shorter than scaleDuration shows the whole
            // shrink.
            transform.localScale = scaleToValue;
            var shrink = ScaleTo(_originalScale);
            if (pointOfCall != PointOfCall.Up) return;
            _pendingClick = eventData;
            shrink.OnComplete(_firePendingClick ??= FirePendingClick);
            return;
        }
        if (pointOfCall != PointOfCall.Up) return;
        Click(eventData);
        if (freezeEnable) StartFreeze();
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        if (_froze) return;
        base.OnSubmit(eventData);
        if (freezeEnable) StartFreeze();
    }

    /// <summary>
    /// Goes straight to the base handler, because this class's override would reject the call in
    /// the Down and Up modes.
    /// </summary>
    private void Click(PointerEventData eventData) => base.OnPointerClick(eventData);

    private void FirePendingClick()
    {
        var pending = _pendingClick;
        if (pending == null) return;
        // Cleared before the call, so a handler that leads back here can't fire the same release
        // twice.
        _pendingClick = null;
        Click(pending);
    }

    private Tween ScaleTo(Vector3 scale)
    {
        // Kills the running tween so two don't fight over the scale; a pending click must
        // therefore be fired before a new press scales.
        transform.KillTweens();
        return transform.TweenScale(scale, scaleDuration).SetUpdate(true);
    }

    private void StartFreeze()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(Freeze());
    }

    private IEnumerator Freeze()
    {
        _froze = true;
        var elapsed = 0f;
        // Counted in whole frames: with 0.5 s and frames of 0.2 s, input returns after the third,
        // at 0.6.
        while (elapsed + TimeState.Tolerance < freezeDuration)
        {
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        _froze = false;
    }
}
