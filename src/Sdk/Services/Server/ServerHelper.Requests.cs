using Engine.Networking;

namespace TorvaneGames;

public static partial class ServerHelper
{
    /// <summary>Sets the plain header set on the request, in its order.</summary>
    public static void FillHeader(HttpRequest request) => Fill(request, PlainHeaders());

    /// <summary>Sets the header set with environment on the request, in its order.</summary>
    public static void FillHeaderWithEnv(HttpRequest request, bool isSandbox) => Fill(request, HeadersWithEnv(isSandbox));

    /// <summary>
    /// No reply that a client can read: refused, lost, timed out, too large, cancelled. A status of 400 or more
    /// is not one of these; its body is a reply like any other for every client but the remote settings.
    /// </summary>
    public static bool IsTransportFailure(HttpResponse response) => response.Result is not (HttpResult.Success or HttpResult.HttpError);

    private static void Fill(HttpRequest request, KeyValuePair<string, string>[] headers)
    {
        ArgumentNullException.ThrowIfNull(request);
        foreach (var (name, value) in headers) request.SetRequestHeader(name, value);
    }
}
