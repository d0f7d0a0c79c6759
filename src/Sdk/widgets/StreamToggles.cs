/*
 * Three toggle widgets that turn the changes of engine toggles into bool streams and keep images
 * or label colours in step. In each, Awake subscribes to the toggles, a change goes to a Change
 * method, and that method updates the look and then feeds a subject which the public observables
 * expose. SetState works from the other end: it sets the look itself and then assigns isOn, which
 * leads back into the Change method when the value differs. ToggleArray can also swap its subjects
 * for new ones while it runs, so its code reads them from the array each time. OnDestroy ends the
 * toggle subscriptions first and then completes the subjects that are not yet disposed.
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
        if (_toggle != null) _subscription = _toggle.OnValueChangedAsObservable().Subscribe(ChangeToggleValue);
    }

    /// <summary>
    /// The toggle is cut off before the subject completes, so no late change is sent to a finished
    /// stream.
    /// </summary>
    protected override void OnDestroy()
    {
        _subscription.DisposeSafe();
        if (!_toggleStateSubject.IsDisposed) _toggleStateSubject.OnCompleted();
    }

    /// <summary>
    /// A direct call updates the look and publishes even when the value is the same as before, and
    /// it leaves the toggle's own isOn untouched.
    /// </summary>
    public void ChangeToggleValue(bool value)
    {
        ApplyLook(value);
        if (!_toggleStateSubject.IsDisposed) _toggleStateSubject.OnNext(value);
    }

    /// <summary>Shows the state and sets the toggle; only a real change publishes.</summary>
    public void SetState(bool value)
    {
        // Set here as well as in ChangeToggleValue, because assigning isOn its present value
        // raises no change and the images could keep a stale look.
        ApplyLook(value);
        if (_toggle != null) _toggle.isOn = value;
    }

    private void ApplyLook(bool value)
    {
        if (_offImage != null) _offImage.enabled = !value;
        if (_offLabel != null) _offLabel.enabled = !value;
        if (_onImage != null) _onImage.enabled = value;
        if (_onLabel != null) _onLabel.enabled = value;
        // The target graphic follows the image that is now enabled, so the toggle does not go on
        // driving the hidden one.
        if (_toggle != null) _toggle.targetGraphic = value ? _onImage : _offImage;
    }
}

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
        // DistinctUntilChanged drops a value equal to the one before it, so a repeated report
        // neither recolours the label nor publishes twice.
        if (_leftToggle != null) _left = _leftToggle.OnValueChangedAsObservable().DistinctUntilChanged().Subscribe(ChangeLeftToggleValue);
        if (_rightToggle != null) _right = _rightToggle.OnValueChangedAsObservable().DistinctUntilChanged().Subscribe(ChangeRightToggleValue);
    }

    protected override void OnDestroy()
    {
        _left.DisposeSafe();
        _right.DisposeSafe();
        if (!_leftToggleStateSubject.IsDisposed) _leftToggleStateSubject.OnCompleted();
        if (!_rightToggleStateSubject.IsDisposed) _rightToggleStateSubject.OnCompleted();
    }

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
    /// Colours both labels directly, since a toggle that already has its value reports nothing. The
    /// left toggle is assigned first in both cases: choosing right gives left false, then right
    /// true; choosing left gives left true, then right false.
    /// </summary>
    public void SetState(ToggleSide toggleSide)
    {
        switch (toggleSide)
        {
            case ToggleSide.right:
                if (_leftToggleLabel != null) _leftToggleLabel.color = _deselectTextColor;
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

/// <summary>
/// A row of toggles with one label and one state stream each. The streams end when the row is first disabled;
/// the labels keep following their toggles.
/// </summary>
public class ToggleArray : Behaviour
{
    /// <summary>
    /// Toggles, labels, subjects and subscriptions share one index. A toggle entry may be empty,
    /// and its subject and subscription then stay null so that the later entries keep their places.
    /// </summary>
    [SerializeField] private Toggle?[] _toggleArr = Array.Empty<Toggle?>();
    /// <summary>
    /// May be shorter than the toggle array; toggles past its end simply have no label to colour.
    /// </summary>
    [SerializeField] private Text?[] _toggleTextArr = Array.Empty<Text?>();
    [SerializeField] private Color _selectTextColor = Color.white;
    [SerializeField] private Color _deselectTextColor = Color.gray;
    private Subject<bool>?[] _toggleStateSubject = Array.Empty<Subject<bool>?>();
    private IDisposable?[] _subscriptions = Array.Empty<IDisposable?>();

    /// <summary>
    /// Sizes the subject and subscription arrays, so methods that take an index need this to have
    /// run: before it the subject array is empty and an index into it throws.
    /// </summary>
    protected override void Awake()
    {
        _toggleStateSubject = new Subject<bool>?[_toggleArr.Length];
        _subscriptions = new IDisposable?[_toggleArr.Length];
        for (var i = 0; i < _toggleArr.Length; i++)
        {
            var toggle = _toggleArr[i];
            if (toggle == null) continue;
            _toggleStateSubject[i] = new Subject<bool>();
            // The lambda needs its own copy. The loop variable is shared by all passes, so with
            // three toggles each handler would otherwise see index 3.
            var index = i;
            _subscriptions[i] = toggle.OnValueChangedAsObservable().DistinctUntilChanged().Subscribe(state => ChangeToggleValue(index, state));
        }
    }

    /// <summary>The state stream of toggle <paramref name="index"/>, or none for an empty entry.</summary>
    public Observable<bool>? ToggleStateObservable(int index)
    {
        if (_toggleStateSubject[index] is null) return null;
        // The lambda reads the array slot when it is called, not now, so it finds the subject that
        // SetSubscribeEventAsIndex may have put there since.
        return ToggleObservables.StateView(() => _toggleStateSubject[index]);
    }

    /// <summary>
    /// The index must lie within the row, though a missing label is accepted. The label is coloured
    /// before the stream is checked, which is why it still follows the toggle after the stream has
    /// ended.
    /// </summary>
    public void ChangeToggleValue(int index, bool isOn)
    {
        var label = index < _toggleTextArr.Length ? _toggleTextArr[index] : null;
        if (label != null) label.color = isOn ? _selectTextColor : _deselectTextColor;
        // A disposed stream delivers nothing (and must not be fed).
        var subject = _toggleStateSubject[index];
        if (subject is { IsDisposed: false }) subject.OnNext(isOn);
    }

    /// <summary>
    /// Turns on one toggle and assigns false to the rest, in index order. An index outside the row,
    /// such as -1, matches no entry, so each toggle is assigned false.
    /// </summary>
    public void SetState(int index)
    {
        for (var i = 0; i < _toggleArr.Length; i++)
        {
            var selected = i == index;
            var label = i < _toggleTextArr.Length ? _toggleTextArr[i] : null;
            if (label != null) label.color = selected ? _selectTextColor : _deselectTextColor;
            var toggle = _toggleArr[i];
            if (toggle != null) toggle.isOn = selected;
        }
    }

    /// <summary>Drops every earlier subscriber and subscribes <paramref name="action"/> to every toggle's later changes.</summary>
    public void SetSubscribeEvent(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        SetSubscribeEventAsIndex((state, _) => action(state));
    }

    /// <summary>
    /// Replaces each existing subject, including one that OnDisable disposed, so a call after a
    /// disable gives the row working streams again. The action gets the new state and the toggle's
    /// index; empty entries are skipped and keep their numbers.
    /// </summary>
    public void SetSubscribeEventAsIndex(Action<bool, int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = 0; i < _toggleStateSubject.Length; i++)
        {
            var old = _toggleStateSubject[i];
            if (old is null) continue;
            old.DisposeSafe();
            // A disposed stream takes no subscriber: each toggle gets a fresh one for the new action.
            var fresh = new Subject<bool>();
            _toggleStateSubject[i] = fresh;
            var index = i;
            fresh.Subscribe(state => action(state, index));
        }
    }

    /// <summary>
    /// Entry i goes to label i, so contents must reach at least as far as the last label that is
    /// set; a shorter array throws there. Extra strings are ignored.
    /// </summary>
    public void SetContentText(string[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        for (var i = 0; i < _toggleTextArr.Length; i++)
        {
            var label = _toggleTextArr[i];
            if (label != null) label.text = contents[i];
        }
    }

    /// <summary>
    /// Ends the streams only; the toggle subscriptions last until OnDestroy.
    /// </summary>
    protected override void OnDisable()
    {
        _toggleStateSubject.Where(s => s is not null).ForEach(s => s.DisposeSafe());
    }

    protected override void OnDestroy()
    {
        _subscriptions.ForEach(s => s.DisposeSafe());
        // Subjects ended by OnDisable are passed over. One created by SetSubscribeEventAsIndex
        // after the last disable is still open and is completed here.
        foreach (var s in _toggleStateSubject)
            if (s is { IsDisposed: false }) s.OnCompleted();
    }
}
