using System.Text;

namespace GameServer;

/// <summary>One request as it arrived: method, path, query, headers in the order the server saw them, raw body.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[] Body)
{
    /// <summary>The value of a header (names compared case-insensitively), or null.</summary>
    public string? Header(string name)
    {
        foreach (var h in Headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>The names of the headers in arrival order.</summary>
    public IEnumerable<string> HeaderNames => Headers.Select(h => h.Key);

    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>Every request of a test server, for the tests to read; the values stay in memory and are never logged.</summary>
public sealed class RequestRecorder
{
    private readonly object _gate = new();
    private readonly List<RecordedRequest> _requests = new();

    public IReadOnlyList<RecordedRequest> All
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    public IReadOnlyList<RecordedRequest> To(string path)
    {
        lock (_gate) return _requests.Where(r => r.Path == path).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _requests.Clear();
    }

    /// <summary>Raised on the server's thread once a request is recorded, before it is answered.</summary>
    public event Action<RecordedRequest>? Added;

    public void Add(RecordedRequest request)
    {
        lock (_gate) _requests.Add(request);
        Added?.Invoke(request);
    }
}
