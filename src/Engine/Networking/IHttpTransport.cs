namespace Engine.Networking;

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
