namespace TorvaneGames.Analytics;

/// <summary>The analytics service's game key and secret; a host sets them. Credentials: never logged or shown.</summary>
public sealed class AnalyticsKeys
{
    public AnalyticsKeys(string gameKey, string secretKey)
    {
        GameKey = gameKey ?? "";
        SecretKey = secretKey ?? "";
    }

    public static AnalyticsKeys Current { get; set; } = new("", "");

    internal string GameKey { get; }

    internal string SecretKey { get; }

    public override string ToString() => nameof(AnalyticsKeys);
}
