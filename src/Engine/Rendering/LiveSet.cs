namespace Engine;

/// <summary>An object that remembers its slot in one <see cref="LiveSet{T}"/>.</summary>
internal interface ILiveSetItem
{
    int LiveSlot { get; set; }
}

/// <summary>
/// A registry of live engine objects kept in insertion order. Removal leaves a hole (a null slot) that is closed
/// later, so the set can be walked by index while callbacks add and remove entries. Walking never allocates.
/// </summary>
public sealed class LiveSet<T>
    where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _walking;

    /// <summary>Slots in use, holes included; walk with <see cref="At"/> and skip nulls.</summary>
    public int SlotCount => _count;

    /// <summary>Live entries.</summary>
    public int Count => _count - _holes;

    /// <summary>The entry in a slot, or null for a hole.</summary>
    public T? At(int slot) => _items[slot];

    internal void Add(T item)
    {
        var s = (ILiveSetItem)item;
        if (s.LiveSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        s.LiveSlot = _count;
        _items[_count++] = item;
    }

    internal void Remove(T item)
    {
        var s = (ILiveSetItem)item;
        var slot = s.LiveSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], item)) return;
        _items[slot] = null;
        s.LiveSlot = -1;
        _holes++;
        if (_walking == 0 && _holes * 2 > _count) Compact();
    }

    internal bool Contains(T item)
    {
        var slot = ((ILiveSetItem)item).LiveSlot;
        return slot >= 0 && slot < _count && ReferenceEquals(_items[slot], item);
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
            ((ILiveSetItem)item).LiveSlot = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
