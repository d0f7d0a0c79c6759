namespace TorvaneGames.Advertisements;

/// <summary>The tracking switch of a second ad network; this build carries none, so it does nothing.</summary>
public static class FacebookAudienceNetworkSetting
{
    public static void SetAdvertiserTrackingEnabled(bool value)
    {
    }
}
