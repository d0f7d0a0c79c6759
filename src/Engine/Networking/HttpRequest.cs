using System.Text;

namespace Engine.Networking;

/// <summary>
/// One HTTP request: method, URL, request headers in the order they were set, an optional body and what to do
/// with the reply. Build it, set its headers, then send it with <see cref="Http.Send"/>.
/// </summary>
public sealed class HttpRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = new();

    public HttpRequest(string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(url);
        Method = method.ToUpperInvariant();
        Url = url;
    }

    /// <summary>"GET", "POST", "PUT"...</summary>
    public string Method { get; }

    public string Url { get; }

    /// <summary>The body sent; null sends none.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The content type sent when the caller sets no "Content-Type" header.</summary>
    public string? DefaultContentType { get; set; }

    public HttpDownload Download { get; private init; }

    /// <summary>Where a file download is written.</summary>
    public string? FilePath { get; private init; }

    /// <summary>Overrides the service's time-out for this request.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>Overrides the service's reply size cap for this request.</summary>
    public long? MaxResponseBytes { get; set; }

    /// <summary>The request headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>Sets a header; a name set before (case-insensitive) keeps its place and takes the new value.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        // A line break would let a value start a header or a body of its own.
        if (name.AsSpan().IndexOfAny("\r\n: ") >= 0) throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) throw new ArgumentException("A header value cannot hold a line break.", nameof(value));
        for (var i = 0; i < _headers.Count; i++)
        {
            if (!string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            _headers[i] = new(_headers[i].Key, value);
            return;
        }
        _headers.Add(new(name, value));
    }

    /// <summary>The value set for a header (case-insensitive), or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var h in _headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>A GET whose reply is kept as bytes and text.</summary>
    public static HttpRequest Get(string url) => new("GET", url);

    /// <summary>
    /// A POST of a text, sent percent-encoded as <see cref="PercentEncode"/> writes it (an empty text sends an
    /// empty body) under the form content type unless a "Content-Type" header is set.
    /// </summary>
    public static HttpRequest PostText(string url, string text)
        => new("POST", url)
        {
            Body = Encoding.UTF8.GetBytes(PercentEncode(text ?? "")),
            DefaultContentType = "application/x-www-form-urlencoded",
        };

    /// <summary>A PUT of raw bytes.</summary>
    public static HttpRequest Put(string url, byte[] body)
        => new("PUT", url) { Body = body ?? Array.Empty<byte>(), DefaultContentType = "application/octet-stream" };

    /// <summary>A GET whose reply is decoded as a PNG or JPEG image.</summary>
    public static HttpRequest GetTexture(string url) => new("GET", url) { Download = HttpDownload.Texture };

    /// <summary>A GET whose reply is written to <paramref name="path"/>; a failed request leaves the file as it was.</summary>
    public static HttpRequest GetFile(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new("GET", url) { Download = HttpDownload.File, FilePath = Path.GetFullPath(path) };
    }

    /// <summary>
    /// The body encoding of a text POST: UTF-8 bytes, a blank as "%20", control bytes, bytes above 126 and the
    /// reserved marks !"#$%&amp;'+,/:;&lt;=&gt;?@[\]^`{|} as "%" and two lower-case hex digits; the rest as they are.
    /// </summary>
    public static string PercentEncode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (NeedsEscape(b))
            {
                sb.Append('%');
                sb.Append("0123456789abcdef"[b >> 4]);
                sb.Append("0123456789abcdef"[b & 15]);
            }
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(byte b)
        => b <= 32 || b > 126 || b is (>= 33 and <= 39) or 43 or 44 or 47 or (>= 58 and <= 64) or (>= 91 and <= 94) or 96 or (>= 123 and <= 125);

    public override string ToString() => Method + " " + Url;
}
