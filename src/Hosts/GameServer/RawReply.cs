using Microsoft.AspNetCore.Http;

namespace GameServer;

/// <summary>A reply written as it stands: a file, a page, a plain text.</summary>
public sealed class RawReply(int status, string contentType, byte[] body) : IResult
{
    public async Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        var response = httpContext.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, httpContext.RequestAborted);
    }
}
