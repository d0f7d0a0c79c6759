using Engine;

namespace TorvaneGames;

/// <summary>
/// Where this build's game server is: the first value of <see cref="ServerHelper.Url"/> and of each server
/// connector's base URL. One per engine, so a host (or a test) points its own game at its own server before the
/// first scene loads.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>
    /// The maker's server address is not part of this build, so there is none until a host gives one. Every
    /// request then ends at once as a transport failure without touching the network, and each client takes its
    /// failure road in the frame after it asked, on every run and however busy the machine is.
    /// </summary>
    public const string NoServer = "";

    /// <summary>The base URL: scheme, host and port, no trailing slash; <see cref="NoServer"/> when there is none.</summary>
    public string BaseUrl { get; set; } = NoServer;

    public static ServerSettings Current => For(EngineContext.Current);

    /// <summary>
    /// A server address a host was given for option <paramref name="option"/>, without its trailing slashes.
    /// Throws <see cref="FormatException"/> for what the game's requests cannot reach: not http or https, a query
    /// or fragment, or plain http to another machine.
    /// </summary>
    public static string ParseBaseUrl(string option, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https") || url.Query.Length > 0 || url.Fragment.Length > 0)
            throw new FormatException($"option '{option}' needs a server address such as http://127.0.0.1:5080, not '{value}'");
        if (url.Scheme == "http" && !url.IsLoopback)
            throw new FormatException($"option '{option}' takes plain http only to this machine (127.0.0.1 or localhost), not '{value}'");
        return value.TrimEnd('/');
    }

    public static ServerSettings For(EngineContext engine) => engine.Singletons.GetOrCreate(static () => new ServerSettings());
}
