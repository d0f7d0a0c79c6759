/*
 * Carries requests over a shared HttpClient and turns network failures into short HttpErrors
 * texts. SendAsync moves the work to the thread pool, where a loop builds a message, reads the
 * reply headers, follows redirects for GET, and then reads the body under a size cap. HTTP error
 * statuses come back as ordinary replies for HttpService to judge. Cancellation is not caught
 * here: it ends the task as cancelled, which HttpService reports as a time-out.
 */
using System.Net;

namespace Engine.Networking;

/// <summary>The real transport: one process-wide <see cref="HttpClient"/>, no cookies, no caching.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>
    /// Five redirects are followed, so a GET makes at most six requests; a sixth redirect ends in
    /// TooManyRedirects.
    /// </summary>
    private const int MaxRedirects = 5;

    public bool IsRealNetwork => true;

    // Time-outs are the service's (in engine time and as a real-time net), so the client never times out itself.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        // Let go before our servers close an idle connection (after 10 s), so a request never races their close.
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static HttpClientTransport Shared { get; } = new();

    /// <summary>
    /// The token is passed to the work and not to Task.Run, so cancellation shows up inside the
    /// send. Running on the pool also keeps connection set-up off the calling thread.
    /// </summary>
    public Task<HttpTransportReply> SendAsync(HttpRequest request, long maxResponseBytes, CancellationToken cancellationToken)
        => Task.Run(() => SendCoreAsync(request, maxResponseBytes, cancellationToken), CancellationToken.None);

    private static async Task<HttpTransportReply> SendCoreAsync(HttpRequest request, long max, CancellationToken ct)
    {
        var url = new Uri(request.Url);
        try
        {
            for (var hop = 0; ; hop++)
            {
                // A message can be sent only once, so each hop builds a new one.
                using var message = Build(request, url);
                // Returns once the headers are in, which lets the size checks run before the body
                // is buffered.
                using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                // Downloads follow redirects, each one held to the same scheme rule as the first address.
                if (request.Method == "GET" && status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location != null)
                {
                    if (hop >= MaxRedirects) return HttpTransportReply.Failure(HttpErrors.TooManyRedirects);
                    // Location may be relative: "/b" resolves against the address just requested,
                    // not the first one.
                    url = new Uri(url, response.Headers.Location);
                    if (!HttpService.IsAllowed(url)) return HttpTransportReply.Failure(HttpErrors.NotAllowed);
                    continue;
                }
                // Early exit on a declared length. The header may be missing, for example on
                // chunked or decompressed replies, so ReadCapped still counts the actual bytes.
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
            // Reached when the stream breaks while the body is being read, after the headers
            // arrived.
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
        // A header set by the caller wins; the default applies only when there is a body to
        // describe.
        contentType ??= request.Body != null ? request.DefaultContentType : null;
        if (request.Body != null || contentType != null)
        {
            // Content headers live on the content object, so a content type without a body needs
            // an empty one to carry it.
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
            // Checked before writing, so the buffer never exceeds the cap: with a cap of 10 and 8
            // bytes held, a read of 3 fails, while a read of 2 fits.
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
