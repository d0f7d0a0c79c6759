using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Networking;

/// <summary>How a request ended.</summary>
public enum HttpResult
{
    /// <summary>A reply with a status below 400, body handled as the request asked.</summary>
    Success,

    /// <summary>No usable reply: refused, name lookup, connection lost, truncated, too large, timed out, not allowed.</summary>
    TransportError,

    /// <summary>A reply with a status of 400 or more; its body is kept.</summary>
    HttpError,

    /// <summary>A reply with a good status whose body could not become the texture or file asked for.</summary>
    DataError,

    /// <summary>Cancelled by the caller, or its owner was destroyed.</summary>
    Cancelled,
}

/// <summary>The outcome of a request, read on the main loop.</summary>
public sealed class HttpResponse
{
    private string? _text;

    internal HttpResponse(HttpResult result, int statusCode, string error, byte[]? body)
    {
        Result = result;
        StatusCode = statusCode;
        Error = error;
        Bytes = body ?? Array.Empty<byte>();
    }

    public HttpResult Result { get; }

    /// <summary>The reply's status; 0 when no reply came.</summary>
    public int StatusCode { get; }

    /// <summary>A short text of what went wrong (no headers, no body); empty on success.</summary>
    public string Error { get; }

    /// <summary>The reply body (empty when none came). Kept for HTTP errors too.</summary>
    public byte[] Bytes { get; }

    /// <summary>The reply body as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>The decoded image of a texture download that succeeded.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>The file written by a file download that succeeded.</summary>
    public string? FilePath { get; internal set; }

    public bool IsSuccess => Result == HttpResult.Success;

    /// <summary>No reply reached the caller (a cancellation counts).</summary>
    public bool IsTransportError => Result is HttpResult.TransportError or HttpResult.Cancelled;

    public bool IsHttpError => Result == HttpResult.HttpError;

    public bool IsDataError => Result == HttpResult.DataError;

    public override string ToString() => IsSuccess ? $"{StatusCode}" : $"{Result}: {Error}";
}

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
