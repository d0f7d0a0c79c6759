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

    public static ServerSettings For(EngineContext engine) => engine.Singletons.GetOrCreate(static () => new ServerSettings());
}
