/*
 * Fixed texts that HttpService and HttpClientTransport put in a failed outcome; Aborted goes with
 * a cancelled result, the others with a transport error.
 */
namespace Engine.Networking;

/// <summary>Short failure texts shared by the transports (they name no header and no body).</summary>
public static class HttpErrors
{
    public const string Timeout = "Request timeout";
    public const string TooLarge = "Response too large";
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string ConnectionLost = "Connection lost";
    public const string SecureConnection = "Secure connection failed";
    /// <summary>
    /// Covers other schemes too, since HttpService.IsAllowed accepts only https and loopback http.
    /// </summary>
    public const string NotAllowed = "Insecure connection not allowed";
    public const string BadUrl = "Malformed URL";
    public const string NoServer = "No server address configured";
    public const string Aborted = "Request aborted";
    public const string TooManyRedirects = "Too many redirects";
}
