using System.Net;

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

/// <summary>
/// Moves a request over the wire. Real transports work off the main loop; the service hands the completion back
/// to it. A transport reports HTTP error statuses as replies, never as failures.
/// </summary>
public interface IHttpTransport
{
    /// <summary>Sends the request; reads at most <paramref name="maxResponseBytes"/> of reply body.</summary>
    Task<HttpTransportReply> SendAsync(HttpRequest request, long maxResponseBytes, CancellationToken cancellationToken);

    /// <summary>True when replies come back over a real network, in real time, off the main loop.</summary>
    bool IsRealNetwork => false;
}

/// <summary>Short failure texts shared by the transports (they name no header and no body).</summary>
public static class HttpErrors
{
    public const string Timeout = "Request timeout";
    public const string TooLarge = "Response too large";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string ConnectionLost = "Connection lost";
    public const string SecureConnection = "Secure connection failed";
    public const string NotAllowed = "Insecure connection not allowed";
    public const string BadUrl = "Malformed URL";
    public const string NoServer = "No server address configured";
    public const string Aborted = "Request aborted";
    public const string TooManyRedirects = "Too many redirects";
}

/// <summary>The real transport: one process-wide <see cref="HttpClient"/>, no cookies, no caching.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    private const int MaxRedirects = 5;

    public bool IsRealNetwork => true;

    // Time-outs are the service's (in engine time and as a real-time net), so the client never times out itself.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static HttpClientTransport Shared { get; } = new();

    public Task<HttpTransportReply> SendAsync(HttpRequest request, long maxResponseBytes, CancellationToken cancellationToken)
        => Task.Run(() => SendCoreAsync(request, maxResponseBytes, cancellationToken), CancellationToken.None);

    private static async Task<HttpTransportReply> SendCoreAsync(HttpRequest request, long max, CancellationToken ct)
    {
        var url = new Uri(request.Url);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var message = Build(request, url);
                using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                // Downloads follow redirects, each one held to the same scheme rule as the first address.
                if (request.Method == "GET" && status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location != null)
                {
                    if (hop >= MaxRedirects) return HttpTransportReply.Failure(HttpErrors.TooManyRedirects);
                    url = new Uri(url, response.Headers.Location);
                    if (!HttpService.IsAllowed(url)) return HttpTransportReply.Failure(HttpErrors.NotAllowed);
                    continue;
                }
                if (response.Content.Headers.ContentLength is long length && length > max)
                    return HttpTransportReply.Failure(HttpErrors.TooLarge);
                var body = await ReadCapped(response.Content, max, ct).ConfigureAwait(false);
                return body == null ? HttpTransportReply.Failure(HttpErrors.TooLarge) : new HttpTransportReply(status, body);
            }
        }
        catch (HttpRequestException e)
        {
            return HttpTransportReply.Failure(e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => HttpErrors.CannotResolve,
                HttpRequestError.ConnectionError => HttpErrors.CannotConnect,
                HttpRequestError.SecureConnectionError => HttpErrors.SecureConnection,
                _ => HttpErrors.ConnectionLost,
            });
        }
        catch (IOException)
        {
            return HttpTransportReply.Failure(HttpErrors.ConnectionLost);
        }
    }

    private static HttpRequestMessage Build(HttpRequest request, Uri url)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), url);
        string? contentType = null;
        foreach (var (name, value) in request.Headers)
        {
            // The client writes the content type on the body, after the request headers.
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            else message.Headers.TryAddWithoutValidation(name, value);
        }
        contentType ??= request.Body != null ? request.DefaultContentType : null;
        if (request.Body != null || contentType != null)
        {
            var content = new ByteArrayContent(request.Body ?? Array.Empty<byte>());
            if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            message.Content = content;
        }
        return message;
    }

    /// <summary>The body, or null when it grows past the cap.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long max, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
