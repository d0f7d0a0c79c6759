/*
 * Toggle changes arrive through the subscription made in Awake and run ChangeToggleValue, which
 * updates the look and then publishes. SetState goes the other way: it updates the look and writes
 * to the toggle, whose change event leads back to ChangeToggleValue. OnDestroy ends both the
 * subscription and the published stream.
 */
using Engine;
using R3;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>An on/off switch that swaps an on and an off image and label and publishes its state as a stream.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends through OnDestroy, which completes the subject.")]
public class ToggleSwitchType : Behaviour
{
    [SerializeField] private Toggle? _toggle = null;
    [SerializeField] private Image? _onImage = null;
    [SerializeField] private Text? _onLabel = null;
    [SerializeField] private Image? _offImage = null;
    [SerializeField] private Text? _offLabel = null;
    private readonly Subject<bool> _toggleStateSubject = new();
    private IDisposable? _subscription;

    public Observable<bool> ToggleStateObservable
        => ToggleObservables.StateView(() => _toggleStateSubject);

    protected override void Awake()
    {
        // The stream emits the current state on subscribing, so the look is right at once; whoever
        // subscribes to ToggleStateObservable later does not get that first value.
        if (_toggle != null) _subscription = _toggle.OnValueChangedAsObservable().Subscribe(ChangeToggleValue);
    }

    protected override void OnDestroy()
    {
        _subscription.DisposeSafe();
        if (!_toggleStateSubject.IsDisposed) _toggleStateSubject.OnCompleted();
    }

    public void ChangeToggleValue(bool value)
    {
        ApplyLook(value);
        if (!_toggleStateSubject.IsDisposed) _toggleStateSubject.OnNext(value);
    }

    /// <summary>Shows the state and sets the toggle; only a real change publishes.</summary>
    public void SetState(bool value)
    {
        // Applied directly because a toggle already holding this value raises no change to do it.
        ApplyLook(value);
        if (_toggle != null) _toggle.isOn = value;
    }

    private void ApplyLook(bool value)
    {
        if (_offImage != null) _offImage.enabled = !value;
        if (_offLabel != null) _offLabel.enabled = !value;
        if (_onImage != null) _onImage.enabled = value;
        if (_onLabel != null) _onLabel.enabled = value;
        // The toggle's target graphic follows the visible image: true selects _onImage, false
        // _offImage.
        if (_toggle != null) _toggle.targetGraphic = value ? _onImage : _offImage;
    }
}
