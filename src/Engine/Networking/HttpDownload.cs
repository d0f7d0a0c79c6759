namespace Engine.Networking;

/// <summary>What a request does with the reply body.</summary>
public enum HttpDownload
{
    /// <summary>The body is kept as bytes (and readable as text).</summary>
    Bytes,

    /// <summary>The body is decoded as a PNG or JPEG image into a texture.</summary>
    Texture,

    /// <summary>The body is written to a file, through a temporary file and a rename.</summary>
    File,
}
