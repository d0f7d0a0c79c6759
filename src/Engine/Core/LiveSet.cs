namespace Engine;

/// <summary>Where an item keeps its slot number in one <see cref="LiveSet{T}"/> (-1 while it is not in it).</summary>
internal delegate ref int LiveSlotOf<in T>(T item);

internal static class LiveSet
{
    /// <summary>Makes one call as a guarded walk makes it on each entry: what it throws is logged, and the caller goes on.</summary>
    internal static void CallGuarded<T>(T item, Action<T> call) => CallGuarded(item, static (item, call) => call(item), call);

    /// <summary>The same, with the state the call needs (a static lambda then captures nothing).</summary>
    internal static void CallGuarded<T, TState>(T item, Action<T, TState> call, TState state)
    {
        try
        {
            call(item, state);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>
/// A registry of live engine objects kept in insertion order (behaviours per update phase, bodies, colliders,
/// renderers...). Removal leaves a hole (a null slot) that is closed later, so the set can be walked by index while
/// callbacks add and remove entries. Walking never allocates.
/// </summary>
public sealed class LiveSet<T>
    where T : class
{
    private readonly LiveSlotOf<T> _slotOf;
    private T?[] _items;
    private int _count;
    private int _holes;
    private int _walking;

    internal LiveSet(LiveSlotOf<T> slotOf, int capacity = 16)
    {
        _slotOf = slotOf;
        _items = new T?[capacity];
    }

    /// <summary>Slots in use, holes included; walk with <see cref="At"/> and skip nulls.</summary>
    public int SlotCount => _count;

    /// <summary>Live entries.</summary>
    public int Count => _count - _holes;

    /// <summary>The entry in a slot, or null for a hole.</summary>
    public T? At(int slot) => _items[slot];

    internal void Add(T item)
    {
        ref var slot = ref _slotOf(item);
        if (slot >= 0) return;
        if (_count == _items.Length && _holes > 0 && _walking == 0) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = item;
    }

    internal void Remove(T item)
    {
        ref var slot = ref _slotOf(item);
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], item)) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        // Holes close once they are half the slots: closing them on every removal walked the whole set each time a
        // pooled block went back. Walks skip holes, and closing keeps the order, so nothing else changes.
        if (_walking == 0 && _holes * 2 > _count) Compact();
    }

    internal bool Contains(T item)
    {
        var slot = _slotOf(item);
        return slot >= 0 && slot < _count && ReferenceEquals(_items[slot], item);
    }

    /// <summary>
    /// The guarded walk: makes the call on each live entry in slot order; what a call throws is logged and the walk
    /// goes on. Entries added meanwhile are called in this walk too, entries removed before their turn are not.
    /// </summary>
    internal void CallEach(Action<T> call) => CallEach(static (item, call) => call(item), call);

    /// <summary>The guarded walk, with the state the call needs (a static lambda then captures nothing).</summary>
    internal void CallEach<TState>(Action<T, TState> call, TState state)
    {
        BeginWalk();
        try
        {
            for (var i = 0; i < _count; i++)
            {
                var item = _items[i];
                if (item is not null) LiveSet.CallGuarded(item, call, state);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    /// <summary>Marks a walk: holes made meanwhile stay until the walk ends, so indexes stay valid.</summary>
    internal void BeginWalk() => _walking++;

    internal void EndWalk()
    {
        _walking--;
        if (_walking == 0 && _holes * 2 > _count) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            _slotOf(item) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
