using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace GameServer;

/// <summary>
/// A request's body, read once up to the server's limit before its route runs, so every route, check and filter
/// sees the same bytes.
/// </summary>
public sealed class RequestBody
{
    private RequestBody(byte[] bytes, bool tooLarge)
    {
        Bytes = bytes;
        TooLarge = tooLarge;
    }

    public byte[] Bytes { get; }

    /// <summary>Over the limit: the bytes are what was read before the limit was passed.</summary>
    public bool TooLarge { get; }

    /// <summary>What a client whose body is over the limit is told (413).</summary>
    public static string OverLimit(int maxBytes) => $"request body over {maxBytes} bytes";

    /// <summary>The body of a request whose routes run (read by the filter every endpoint has).</summary>
    public static RequestBody Of(HttpContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return ctx.Features.Get<RequestBody>() ?? throw new InvalidOperationException("the request body has not been read");
    }

    /// <summary>Whether the request's body has been read to its end: it has none, or it was read whole within the limit.</summary>
    public static bool ReadToItsEnd(HttpContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return ctx.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == false || ctx.Features.Get<RequestBody>() is { TooLarge: false };
    }

    /// <summary>The endpoint filter that reads it.</summary>
    internal static Func<EndpointFilterInvocationContext, EndpointFilterDelegate, ValueTask<object?>> Reader(int maxBytes) => async (invocation, next) =>
    {
        var ctx = invocation.HttpContext;
        ctx.Features.Set(await ReadAsync(ctx, maxBytes));
        return await next(invocation);
    };

    private static async Task<RequestBody> ReadAsync(HttpContext ctx, int max)
    {
        if (ctx.Request.ContentLength > max) return new RequestBody([], true);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        try
        {
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + n > max) return new RequestBody(buffer.ToArray(), true);
                buffer.Write(chunk, 0, n);
            }
        }
        catch (IOException e) when (e is not ConnectionResetException and not BadHttpRequestException && !ctx.RequestAborted.IsCancellationRequested)
        {
            // The web server throws a plain IOException for some malformed bodies (a chunk size past its range): the
            // client's mistake as much as any other, never the server's fault. Its own refusals keep their status.
            throw new BadHttpRequestException(e.Message, StatusCodes.Status400BadRequest, e);
        }
        return new RequestBody(buffer.ToArray(), false);
    }
}
