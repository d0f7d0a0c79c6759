using System.Runtime.CompilerServices;

namespace Engine.Networking;

/// <summary>
/// A request in flight. Yield it from a routine (it is an <see cref="AsyncOperation"/>), await it, or read
/// <see cref="Task"/>; it completes on the main loop. Awaiting a cancelled request throws
/// <see cref="OperationCanceledException"/>; every other outcome completes with its <see cref="Response"/>.
/// </summary>
public sealed class HttpOperation : AsyncOperation
{
    private readonly TaskCompletionSource<HttpResponse> _source = new();
    internal Action? AbortHandler;

    internal HttpOperation(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }

    /// <summary>Null until the request has ended.</summary>
    public HttpResponse? Response { get; private set; }

    public Task<HttpResponse> Task => _source.Task;

    public TaskAwaiter<HttpResponse> GetAwaiter() => _source.Task.GetAwaiter();

    /// <summary>Stops the request; it ends as <see cref="HttpResult.Cancelled"/> (main thread).</summary>
    public void Abort() => AbortHandler?.Invoke();

    internal void Finish(HttpResponse response)
    {
        if (Response != null) return;
        Response = response;
        Complete();
        if (response.Result == HttpResult.Cancelled) _source.TrySetCanceled();
        else _source.TrySetResult(response);
    }
}
