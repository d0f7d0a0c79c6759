namespace Engine.Networking;

/// <summary>What a transport got back: a status and a body, or the short text of a failure.</summary>
public sealed class HttpTransportReply
{
    public HttpTransportReply(int statusCode, byte[] body)
    {
        StatusCode = statusCode;
        Body = body ?? Array.Empty<byte>();
    }

    private HttpTransportReply(string error)
    {
        Error = error;
        Body = Array.Empty<byte>();
    }

    public int StatusCode { get; }
    public byte[] Body { get; }

    /// <summary>Set when no reply came.</summary>
    public string? Error { get; }

    public static HttpTransportReply Failure(string error) => new(error);
}
