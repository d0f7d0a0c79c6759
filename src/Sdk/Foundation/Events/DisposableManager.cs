using Engine;

namespace TorvaneGames.Utility;

/// <summary>Disposables grouped by owner, so an owner can dispose all of its subscriptions in one call.</summary>
public class DisposableManager
{
    private readonly Dictionary<object, List<IDisposable?>> _disposableDict = new();

    /// <summary>The running engine's manager.</summary>
    public static DisposableManager Default => EngineContext.Current.Singletons.GetOrCreate(static () => new DisposableManager());

    public void Add(object obj, IDisposable? disposable)
    {
        if (!_disposableDict.TryGetValue(obj, out var list))
        {
            list = new List<IDisposable?>();
            _disposableDict.Add(obj, list);
        }
        list.Add(disposable);
    }

    /// <summary>Disposes the owner's elements in order; they stay registered.</summary>
    public void Disposable(object obj)
    {
        if (!_disposableDict.TryGetValue(obj, out var list)) return;
        foreach (var d in list.ToArray()) d.DisposeSafe();
    }
}
