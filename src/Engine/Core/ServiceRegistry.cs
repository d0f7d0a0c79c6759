namespace Engine;

/// <summary>The per-engine registry behind type-reached singletons.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    // Singletons are read many times a frame: each type reached by its type argument has a slot, a copy of its
    // entry in the dictionary, filled on first read and emptied whenever the entry changes.
    private object?[] _slots = new object?[64];
    private static int s_slotTypes;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> s_slotOf = new();

    private static class Slot<T>
    {
        public static readonly int Index = s_slotOf.GetOrAdd(typeof(T), static _ => Interlocked.Increment(ref s_slotTypes) - 1);
    }

    public T GetOrCreate<T>(Func<T> create)
        where T : class
    {
        var found = Get<T>();
        if (found != null) return found;
        var made = create();
        Set(made);
        return made;
    }

    public bool TryGet<T>(out T? value)
        where T : class
    {
        value = Get<T>();
        return value != null;
    }

    public T? Get<T>()
        where T : class
    {
        var i = Slot<T>.Index;
        var slots = _slots;
        if (i < slots.Length && slots[i] is { } kept) return (T)kept;
        if (!_items.TryGetValue(typeof(T), out var o)) return null;
        if (i >= slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, slots.Length * 2));
        _slots[i] = o;
        return (T)o;
    }

    public void Set<T>(T? value)
        where T : class
        => Set(typeof(T), value);

    public object? Get(Type key) => _items.TryGetValue(key, out var o) ? o : null;

    public void Set(Type key, object? value)
    {
        if (value == null) _items.Remove(key);
        else _items[key] = value;
        if (s_slotOf.TryGetValue(key, out var i) && i < _slots.Length) _slots[i] = null;
    }

    public void Clear()
    {
        _items.Clear();
        Array.Clear(_slots);
    }
}
