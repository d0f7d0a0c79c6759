namespace TorvaneGames;

/// <summary>The version check's reply: the server's app versions.</summary>
public sealed class ResponseVersions
{
    public string[]? data;
    public string? error;
}
