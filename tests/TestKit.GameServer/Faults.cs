namespace GameServer;

public enum FaultKind
{
    /// <summary>The given status with the given raw body.</summary>
    Status,

    /// <summary>Status 200 with no body bytes.</summary>
    EmptyBody,

    /// <summary>Status 200 with a body that is not JSON.</summary>
    NotJson,

    /// <summary>The envelope with <c>data</c> null and no error.</summary>
    DataNull,

    /// <summary>The route's usual reply with <c>error</c> set to the text.</summary>
    ErrorText,

    /// <summary>The envelope with <c>data</c> of a type no client expects (a number).</summary>
    WrongType,

    /// <summary>The usual reply after a delay.</summary>
    Delay,

    /// <summary>The connection is reset (no reply).</summary>
    Reset,

    /// <summary>The connection is closed without a reply.</summary>
    Close,

    /// <summary>No reply until the client gives up or the server stops.</summary>
    Hang,

    /// <summary>Status 200 and a body of the given size.</summary>
    Oversized,
}

/// <summary>One scripted misbehaviour of a route.</summary>
public sealed record Fault(FaultKind Kind, int Status = 200, string Body = "", TimeSpan Delay = default, long Bytes = 0)
{
    public static Fault WithStatus(int status, string body = "") => new(FaultKind.Status, Status: status, Body: body);
    public static Fault Empty() => new(FaultKind.EmptyBody);
    public static Fault NotJson() => new(FaultKind.NotJson);
    public static Fault DataNull() => new(FaultKind.DataNull);
    public static Fault Error(string text) => new(FaultKind.ErrorText, Body: text);
    public static Fault WrongType() => new(FaultKind.WrongType);
    public static Fault Delayed(TimeSpan delay) => new(FaultKind.Delay, Delay: delay);
    public static Fault ResetConnection() => new(FaultKind.Reset);
    public static Fault CloseWithoutReply() => new(FaultKind.Close);
    public static Fault HangUntilCancelled() => new(FaultKind.Hang);
    public static Fault Oversize(long bytes) => new(FaultKind.Oversized, Bytes: bytes);
}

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
