/*
 * Ties a pooled list to a using block: ListPool's GetSmart wraps a list, and Dispose releases it,
 * which empties it for the next borrower.
 */
namespace TorvaneGames.Utility;

/// <summary>A list borrowed from <see cref="ListPool{T}"/> that goes back when disposed: <c>using var list = ListPool&lt;T&gt;.GetSmart();</c></summary>
public struct SmartListPool<T> : IDisposable
{
    private readonly List<T> _list;

    public SmartListPool(List<T> list) => _list = list;

    public readonly int Count => _list.Count;

    public readonly void Add(T item) => _list.Add(item);

    public readonly void AddRange(T[] items) => _list.AddRange(items);

    public readonly void AddRange(IEnumerable<T> items) => _list.AddRange(items);

    /// <summary>
    /// Hands out the pooled list itself, so the reference must not be used after Dispose.
    /// </summary>
    public readonly List<T> GetList() => _list;

    public static implicit operator List<T>(SmartListPool<T> smart) => smart._list;

    /// <summary>
    /// Copies the items, so the array stays valid after Dispose.
    /// </summary>
    public static implicit operator T[](SmartListPool<T> smart) => smart._list.ToArray();

    public readonly void Dispose() => ListPool<T>.Release(_list);
}
