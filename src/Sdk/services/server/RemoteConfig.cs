namespace TorvaneGames.Server;

/// <summary>The app's remote settings from the game server.</summary>
public static class RemoteConfig
{
    /// <summary>The settings record of this game; members missing from the server's text keep these values.</summary>
    public sealed class BaseJsonData
    {
        /// <summary>Minimum minutes between full-screen advertisements.</summary>
        public int ad_interstitial_cooltime;

        public bool show_more_game_head_to_head = true;
    }

    /// <summary>
    /// The settings record, or none when there are no settings. This build has no game-server client yet, so the
    /// request ends as a failed one would: with none.
    /// </summary>
    public static Task<T?> RequestAsync<T>()
        where T : class
        => Task.FromResult<T?>(null);
}
