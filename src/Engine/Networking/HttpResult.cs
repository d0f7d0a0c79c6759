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
