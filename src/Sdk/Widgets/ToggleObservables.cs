using Engine;
using R3;

namespace TorvaneGames.UI;

/// <summary>The toolkit toggle's value as a stream: the state at the moment of subscribing, then every change.</summary>
public static class ToggleObservables
{
    public static Observable<bool> OnValueChangedAsObservable(this Toggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        return Observable.Create<bool, Toggle>(toggle, static (observer, t) =>
        {
            observer.OnNext(t.isOn);
            Action<bool> handler = observer.OnNext;
            t.onValueChanged.AddListener(handler);
            return Disposable.Create((t, handler), static s => s.t.onValueChanged.RemoveListener(s.handler));
        });
    }

    /// <summary>
    /// A read-only view of a state stream: it passes on the states published after the subscription. The stream
    /// is looked up when a subscriber comes (a row may have replaced it); a disposed one delivers nothing.
    /// </summary>
    internal static Observable<bool> StateView(Func<Subject<bool>?> subject)
        => Observable.Defer(() =>
        {
            var s = subject();
            return s is null || s.IsDisposed ? Observable.Never<bool>() : s.AsObservable();
        });
}
