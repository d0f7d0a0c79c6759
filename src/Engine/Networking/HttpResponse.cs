using System.Text;

namespace Engine.Networking;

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
