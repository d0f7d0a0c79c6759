/*
 * Five positional bools: swapped arguments still compile, so name them.
 */
namespace Engine.Vendors;

public sealed record GameServicesConfig(bool EnableSavedGames, bool RequestEmail, bool RequestServerAuthCode, bool ForceRefresh, bool RequestIdToken);
