namespace TestKit;

/// <summary>What a scripted fault does to a request.</summary>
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
