namespace Engine;

/// <summary>
/// The engine's record of debug and editor drawing. Nothing is drawn headless: lines are kept until
/// <see cref="Clear"/>, so a test or a tool can read what a component drew. The record keeps at most
/// <see cref="Capacity"/> lines and drops the oldest beyond that, so a drawing left running cannot grow without end.
/// </summary>
public sealed class DebugLineRecord
{
    public const int Capacity = 65536;

    private readonly Queue<DebugLine> _lines = new();

    public int Count => _lines.Count;

    public IReadOnlyCollection<DebugLine> Lines => _lines;

    public void Add(Vector3 start, Vector3 end, Color color)
    {
        if (_lines.Count == Capacity) _lines.Dequeue();
        _lines.Enqueue(new DebugLine(start, end, color));
    }

    public void Clear() => _lines.Clear();
}
