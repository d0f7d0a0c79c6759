using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace GameServer;

/// <summary>
/// What a caller adds to a server it starts: services, and endpoint filters that run on every request once its
/// body is read and before its route's own checks. The program adds none; the tests add their fault and
/// recording filters this way.
/// </summary>
public sealed class GameServerAdditions
{
    public Action<IServiceCollection>? Services { get; init; }

    public Action<RouteGroupBuilder>? Filters { get; init; }
}
