using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// A stack of released objects with get and release hooks. An object that is already in the pool is refused,
/// so two users can never be handed the same object.
/// </summary>
public class ObjectPool<T>
    where T : class, new()
{
    private readonly Stack<T> _stack = new();
    private readonly HashSet<T> _released = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;

    public ObjectPool(Action<T>? onGet, Action<T>? onRelease)
    {
        _onGet = onGet;
        _onRelease = onRelease;
    }

    /// <summary>Objects this pool has made.</summary>
    public int CountAll { get; private set; }

    /// <summary>Made minus idle; negative when objects the pool never made were released into it.</summary>
    public int CountActive => CountAll - CountInActive;

    public int CountInActive => _stack.Count;

    public T Get()
    {
        T element;
        if (_stack.Count == 0)
        {
            element = new T();
            CountAll++;
        }
        else
        {
            element = _stack.Pop();
            _released.Remove(element);
        }
        _onGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (!_released.Add(element))
        {
            Engine.Debug.LogError("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        _onRelease?.Invoke(element);
        _stack.Push(element);
    }
}
