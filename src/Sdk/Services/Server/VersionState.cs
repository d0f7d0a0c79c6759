namespace TorvaneGames;

/// <summary>Result of the version check.</summary>
public enum VersionState
{
    None = 0,
    Error = 1,
    HigherThanServer = 2,
    Equal = 3,
    RequireUpdate = 4,
    RequireForceUpdate = 5,
}
