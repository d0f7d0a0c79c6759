namespace TorvaneGames.Utility;

/// <summary>How the player signed in; stored as its number.</summary>
public enum LoginState
{
    None = 0,
    Guest = 1,
    PlatformAuth = 2,
}
