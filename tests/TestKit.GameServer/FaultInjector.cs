namespace TestKit;

/// <summary>Faults per route path: one-shot ones first, in the order given, then a sticky one.</summary>
public sealed class FaultInjector
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Queue<Fault>> _once = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Fault> _always = new(StringComparer.Ordinal);

    /// <summary>The next request to the path gets the fault.</summary>
    public void Once(string path, Fault fault)
    {
        lock (_gate)
        {
            if (!_once.TryGetValue(path, out var q)) _once[path] = q = new Queue<Fault>();
            q.Enqueue(fault);
        }
    }

    /// <summary>Every request to the path gets the fault until <see cref="Clear"/>.</summary>
    public void Always(string path, Fault fault)
    {
        lock (_gate) _always[path] = fault;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _once.Clear();
            _always.Clear();
        }
    }

    public Fault? Take(string path)
    {
        lock (_gate)
        {
            if (_once.TryGetValue(path, out var q) && q.Count > 0) return q.Dequeue();
            return _always.GetValueOrDefault(path);
        }
    }
}
