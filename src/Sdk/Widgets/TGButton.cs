using System.Collections;
using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// The library's standard button: it scales up while held and back when released, and ignores presses for a
/// short time after a click so that a quick double tap cannot open a popup twice. Where the click fires (the
/// toolkit's click, pointer down or pointer up) is set per button.
/// </summary>
public class TGButton : Button
{
    public enum CooldownPoint
    {
        Click = 0,
        Down = 1,
        Up = 2,
    }

    [SerializeField] public bool scaleEnable = true;
    [SerializeField] public Vector3 scaleToValue = new(1.2f, 1.2f, 1f);
    [SerializeField] public float scaleDuration = 0.1f;
    [SerializeField] public bool cooldownEnable = true;
    [SerializeField] public float cooldownDuration = 0.5f;
    [SerializeField] public CooldownPoint cooldownPoint = CooldownPoint.Click;

    private bool _coolDowned;
    private bool _buttonDowned;
    private RectTransform? _rectTransform;
    private Vector3 _originalScale;
    private Coroutine? _coolDown;

    /// <summary>A cool-down is running.</summary>
    public bool IsCoolingDown => _coolDowned;

    protected override void Awake()
    {
        base.Awake();
        _rectTransform = transform as RectTransform;
        if (_rectTransform != null) _originalScale = _rectTransform.localScale;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A button hidden while pressed comes back at rest.
        if (_rectTransform != null) _rectTransform.localScale = _originalScale;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A cool-down left running would clear the flag later, in the middle of the next one.
        StopCoroutine(_coolDown);
        _coolDown = null;
        _coolDowned = false;
        _buttonDowned = false;
        if (scaleEnable && _rectTransform != null) _rectTransform.KillTweens();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || _coolDowned) return;
        _buttonDowned = true;
        if (scaleEnable) ScaleTo(scaleToValue);
        base.OnPointerDown(eventData);
        if (cooldownPoint == CooldownPoint.Down)
        {
            FireClick(eventData);
            // This mode always cools down, whatever cooldownEnable says.
            StartCoolDown();
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        // The release of a press always returns the button to rest, even when that press started a cool-down
        // (Down mode) or its click made the button non-interactable; only the click is held back then.
        if (!_buttonDowned) return;
        _buttonDowned = false;
        var mayClick = interactable && !_coolDowned;
        base.OnPointerUp(eventData);
        if (scaleEnable)
        {
            if (_rectTransform == null) return;
            _rectTransform.localScale = scaleToValue;
            var tween = ScaleTo(_originalScale);
            if (cooldownPoint == CooldownPoint.Up && mayClick)
            {
                // The event object belongs to the event system and is reused; keep a copy for the later click.
                var copy = Copy(eventData);
                tween?.OnComplete(() =>
                {
                    if (cooldownPoint == CooldownPoint.Up) FireClick(copy);
                });
            }
            return;
        }
        if (!mayClick) return;
        if (cooldownPoint == CooldownPoint.Up)
        {
            FireClick(eventData);
            if (cooldownEnable) StartCoolDown();
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || _coolDowned || cooldownPoint != CooldownPoint.Click) return;
        FireClick(eventData);
        // A click handler may have hidden the button: a hidden button cannot run a cool-down.
        if (cooldownEnable && gameObject.activeInHierarchy) StartCoolDown();
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        if (_coolDowned) return;
        base.OnSubmit(eventData);
        if (cooldownEnable && gameObject.activeInHierarchy) StartCoolDown();
    }

    /// <summary>The cool-down: counts unscaled frame time, so it also ends while the game is paused.</summary>
    public IEnumerator CoPlayCoolDown()
    {
        _coolDowned = true;
        var elapsed = 0f;
        while (elapsed < cooldownDuration)
        {
            elapsed += Time.unscaledDeltaTime;
            yield return null;
        }
        _coolDowned = false;
    }

    private void StartCoolDown()
    {
        if (!gameObject.activeInHierarchy) return;
        _coolDown = StartCoroutine(CoPlayCoolDown());
    }

    private void FireClick(PointerEventData eventData) => base.OnPointerClick(eventData);

    /// <summary>Press scaling runs on unscaled time, so buttons of a pause popup scale back too.</summary>
    private Tween? ScaleTo(Vector3 value)
    {
        if (_rectTransform == null) return null;
        return _rectTransform.TweenScale(value, scaleDuration).SetUpdate(true);
    }

    private static PointerEventData Copy(PointerEventData e) => new(EventSystem.current)
    {
        button = e.button,
        pointerId = e.pointerId,
        position = e.position,
        pressPosition = e.pressPosition,
        clickCount = e.clickCount,
        clickTime = e.clickTime,
    };
}
