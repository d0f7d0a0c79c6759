namespace TestKit;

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
