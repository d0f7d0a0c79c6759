namespace TestKit;

/// <summary>A HEAD request beside the GET it stands for, which it should answer with the same status and headers and no body.</summary>
public static class HeadRequest
{
    /// <summary>The status and headers of each reply, one a line, and the length of the body of HEAD's.</summary>
    /// <param name="request">The request, asked once with GET and once with HEAD.</param>
    public static async Task<(string Get, string Head, int HeadBody)> AskBothAsync(HttpClient http, Func<HttpMethod, HttpRequestMessage> request)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(request);
        using var get = await http.SendAsync(request(HttpMethod.Get));
        using var head = await http.SendAsync(request(HttpMethod.Head));
        // The web server counts the body of a reply whose length was not set; HEAD's it does not write, so its length
        // is left out (as HEAD may). That is no matter for a refusal's text; a resource's length must be told.
        var refusalLength = (int)get.StatusCode >= 400 && head.Content.Headers.ContentLength == null;
        return (Describe(get, refusalLength), Describe(head, refusalLength), (await head.Content.ReadAsByteArrayAsync()).Length);
    }

    // The time of the reply is no header of what was asked for, and chunks are only how a body is sent.
    private static string Describe(HttpResponseMessage reply, bool withoutLength)
        => string.Join('\n', reply.Headers.Concat(reply.Content.Headers)
            .Where(h => h.Key is not ("Date" or "Transfer-Encoding") && !(withoutLength && h.Key == "Content-Length"))
            .Select(h => h.Key + ": " + string.Join(", ", h.Value))
            .Order(StringComparer.OrdinalIgnoreCase)
            .Prepend(((int)reply.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
