using Engine;
using R3;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>
/// A row of toggles with one label and one state stream each. The streams end when the row is first disabled;
/// the labels keep following their toggles.
/// </summary>
public class ToggleArray : Behaviour
{
    [SerializeField] private Toggle?[] _toggleArr = Array.Empty<Toggle?>();
    [SerializeField] private Text?[] _toggleTextArr = Array.Empty<Text?>();
    [SerializeField] private Color _selectTextColor = Color.white;
    [SerializeField] private Color _deselectTextColor = Color.gray;
    private Subject<bool>?[] _toggleStateSubject = Array.Empty<Subject<bool>?>();
    private IDisposable?[] _subscriptions = Array.Empty<IDisposable?>();

    protected override void Awake()
    {
        _toggleStateSubject = new Subject<bool>?[_toggleArr.Length];
        _subscriptions = new IDisposable?[_toggleArr.Length];
        for (var i = 0; i < _toggleArr.Length; i++)
        {
            var toggle = _toggleArr[i];
            if (toggle == null) continue;
            _toggleStateSubject[i] = new Subject<bool>();
            var index = i;
            _subscriptions[i] = toggle.OnValueChangedAsObservable().DistinctUntilChanged().Subscribe(state => ChangeToggleValue(index, state));
        }
    }

    /// <summary>The state stream of toggle <paramref name="index"/>, or none for an empty entry.</summary>
    public Observable<bool>? ToggleStateObservable(int index)
    {
        if (_toggleStateSubject[index] is null) return null;
        return ToggleObservables.StateView(() => _toggleStateSubject[index]);
    }

    public void ChangeToggleValue(int index, bool isOn)
    {
        var label = index < _toggleTextArr.Length ? _toggleTextArr[index] : null;
        if (label != null) label.color = isOn ? _selectTextColor : _deselectTextColor;
        // A disposed stream delivers nothing (and must not be fed).
        var subject = _toggleStateSubject[index];
        if (subject is { IsDisposed: false }) subject.OnNext(isOn);
    }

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

    public void SetContentText(string[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        for (var i = 0; i < _toggleTextArr.Length; i++)
        {
            var label = _toggleTextArr[i];
            if (label != null) label.text = contents[i];
        }
    }

    protected override void OnDisable()
    {
        _toggleStateSubject.Where(s => s is not null).ForEach(s => s.DisposeSafe());
    }

    protected override void OnDestroy()
    {
        _subscriptions.ForEach(s => s.DisposeSafe());
        foreach (var s in _toggleStateSubject)
            if (s is { IsDisposed: false }) s.OnCompleted();
    }
}
