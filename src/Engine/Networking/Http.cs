namespace Engine.Networking;

/// <summary>The current engine's HTTP requests.</summary>
public static class Http
{
    public static HttpService Service => EngineContext.Current.Http;

    /// <summary>Sends a request on the current engine; see <see cref="HttpService.Send"/>.</summary>
    public static HttpOperation Send(HttpRequest request, Behaviour? owner = null, CancellationToken cancellationToken = default)
        => Service.Send(request, owner, cancellationToken);
}
