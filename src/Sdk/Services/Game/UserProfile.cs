namespace TorvaneGames.Game;

/// <summary>A friend's profile as the platform gives it.</summary>
public sealed record UserProfile(string Id, string UserName);
