/*
 * Each side has its own toggle, label, subscription and subject, and a change on one side runs
 * only that side's Change method, which colours the label and then publishes. SetState is the one
 * place that moves both sides together. Awake makes the subscriptions, and OnDestroy drops them
 * before completing the subjects.
 */
using Engine;
using R3;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>A two-sided selector whose labels take a select or deselect colour; each side publishes a stream.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends through OnDestroy, which completes the subjects.")]
public class ToggleTwoButtonType : Behaviour
{
    public enum ToggleSide
    {
        left = 0,
        right = 1,
    }

    [SerializeField] private Toggle? _leftToggle = null;
    [SerializeField] private Text? _leftToggleLabel = null;
    [SerializeField] private Toggle? _rightToggle = null;
    [SerializeField] private Text? _rightToggleLabel = null;
    [SerializeField] private Color _selectTextColor = Color.white;
    [SerializeField] private Color _deselectTextColor = Color.gray;
    /// <summary>
    /// Holds no last value: a subscriber hears only states published after it joined.
    /// </summary>
    private readonly Subject<bool> _leftToggleStateSubject = new();
    private readonly Subject<bool> _rightToggleStateSubject = new();
    private IDisposable? _left;
    private IDisposable? _right;

    public Observable<bool> LeftToggleStateObservable
        => ToggleObservables.StateView(() => _leftToggleStateSubject);

    public Observable<bool> RightToggleStateObservable
        => ToggleObservables.StateView(() => _rightToggleStateSubject);

    protected override void Awake()
    {
        // Subscribing emits the current state, which colours the label straight away.
        // DistinctUntilChanged then drops a value equal to the one before, so a repeated
        // notification publishes nothing.
        if (_leftToggle != null) _left = _leftToggle.OnValueChangedAsObservable().DistinctUntilChanged().Subscribe(ChangeLeftToggleValue);
        if (_rightToggle != null) _right = _rightToggle.OnValueChangedAsObservable().DistinctUntilChanged().Subscribe(ChangeRightToggleValue);
    }

    protected override void OnDestroy()
    {
        // Listeners go first, so no toggle change can reach a subject that has completed.
        _left.DisposeSafe();
        _right.DisposeSafe();
        if (!_leftToggleStateSubject.IsDisposed) _leftToggleStateSubject.OnCompleted();
        if (!_rightToggleStateSubject.IsDisposed) _rightToggleStateSubject.OnCompleted();
    }

    /// <summary>
    /// A direct call bypasses DistinctUntilChanged: it publishes even a repeated value, and it
    /// leaves the toggle itself as it was.
    /// </summary>
    public void ChangeLeftToggleValue(bool value)
    {
        if (_leftToggleLabel != null) _leftToggleLabel.color = value ? _selectTextColor : _deselectTextColor;
        if (!_leftToggleStateSubject.IsDisposed) _leftToggleStateSubject.OnNext(value);
    }

    public void ChangeRightToggleValue(bool value)
    {
        if (_rightToggleLabel != null) _rightToggleLabel.color = value ? _selectTextColor : _deselectTextColor;
        if (!_rightToggleStateSubject.IsDisposed) _rightToggleStateSubject.OnNext(value);
    }

    /// <summary>
    /// Labels are coloured directly, so they are right even when a toggle already has its value and
    /// raises nothing. A value outside the enum changes nothing.
    /// </summary>
    public void SetState(ToggleSide toggleSide)
    {
        switch (toggleSide)
        {
            case ToggleSide.right:
                if (_leftToggleLabel != null) _leftToggleLabel.color = _deselectTextColor;
                // The left toggle is written first in both cases. Going from left to right, the
                // left stream publishes false before the right one publishes true.
                if (_leftToggle != null) _leftToggle.isOn = false;
                if (_rightToggleLabel != null) _rightToggleLabel.color = _selectTextColor;
                if (_rightToggle != null) _rightToggle.isOn = true;
                break;
            case ToggleSide.left:
                if (_leftToggleLabel != null) _leftToggleLabel.color = _selectTextColor;
                if (_leftToggle != null) _leftToggle.isOn = true;
                if (_rightToggleLabel != null) _rightToggleLabel.color = _deselectTextColor;
                if (_rightToggle != null) _rightToggle.isOn = false;
                break;
        }
    }
}
