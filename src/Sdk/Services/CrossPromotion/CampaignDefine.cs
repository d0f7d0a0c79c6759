namespace TorvaneGames;

public static class CampaignDefine
{
    /// <summary>The stored play-seconds count of the video promotion.</summary>
    public const string VideoPlayerPrefsKey = "CheckedSecondsForVideoPlay";
}
