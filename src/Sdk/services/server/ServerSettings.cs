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
    /// The maker's server address is not part of this build: the default is a loopback port where nothing listens,
    /// so a build without a server takes every failure road without a packet leaving the machine.
    /// </summary>
    public const string UnreachableUrl = "https://127.0.0.1:1";

    /// <summary>The base URL: scheme, host and port, no trailing slash.</summary>
    public string BaseUrl { get; set; } = UnreachableUrl;

    public static ServerSettings Current => For(EngineContext.Current);

    public static ServerSettings For(EngineContext engine) => engine.Singletons.GetOrCreate(static () => new ServerSettings());
}
