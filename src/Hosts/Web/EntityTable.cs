namespace Web;

/// <summary>
/// The last encoding sent for each entity of one kind, so a frame carries only entities whose encoding changed
/// and the ids of those that went.
/// </summary>
internal sealed class EntityTable
{
    private sealed class Entry
    {
        public byte[] Data = new byte[64];
        public int Length;
        public int Stamp;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _gone = new();
    private int _stamp;

    public void Clear() => _entries.Clear();

    public void Begin() => _stamp++;

    /// <summary>Records the entity's encoding; true when it differs from the last one sent (or is new).</summary>
    public bool Offer(int id, ReadOnlySpan<byte> encoding)
    {
        if (!_entries.TryGetValue(id, out var e))
        {
            e = new Entry();
            _entries.Add(id, e);
        }
        else if (e.Length == encoding.Length && encoding.SequenceEqual(e.Data.AsSpan(0, e.Length)))
        {
            e.Stamp = _stamp;
            return false;
        }
        if (e.Data.Length < encoding.Length) e.Data = new byte[Math.Max(encoding.Length, e.Data.Length * 2)];
        encoding.CopyTo(e.Data);
        e.Length = encoding.Length;
        e.Stamp = _stamp;
        return true;
    }

    /// <summary>The entity is still there and known unchanged, without its encoding.</summary>
    public void Keep(int id) => _entries[id].Stamp = _stamp;

    /// <summary>The ids neither offered nor kept since <see cref="Begin"/>, forgotten as they are listed.</summary>
    public List<int> End()
    {
        _gone.Clear();
        foreach (var (id, e) in _entries)
        {
            if (e.Stamp != _stamp) _gone.Add(id);
        }
        foreach (var id in _gone) _entries.Remove(id);
        return _gone;
    }
}
