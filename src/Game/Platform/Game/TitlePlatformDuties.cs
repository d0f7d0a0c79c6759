using Engine;
using TorvaneGames;

namespace Game.Platform;

/// <summary>
/// The title's duties toward the platform services: sign-in once the hub has started, and the daily notifications
/// once per app run.
/// </summary>
public static class TitlePlatformDuties
{
    private sealed class RunFlags
    {
        public bool IsSetLocalPush;
    }

    private static RunFlags Flags => EngineContext.Current.Singletons.GetOrCreate(static () => new RunFlags());

    /// <summary>
    /// Waits (0.1 s steps) until the hub has started, then signs in when the player is not authenticated; a failed
    /// sign-in removes the stored UID. A cancelled wait ends the check without signing in.
    /// </summary>
    public static async Task CheckLogin(Action<bool>? leaderboardReady = null, CancellationToken token = default)
    {
        leaderboardReady?.Invoke(false);
        while (!TorvaneService.Instance.IsInit()) await GameTask.Delay(0.1f, cancellationToken: token);
        var hub = TorvaneService.Instance;
        var game = hub.Game;
        if (game == null) return;
        var authenticated = game.IsAuthenticated;
        leaderboardReady?.Invoke(true);
        if (authenticated) return;
        hub.Login((ok, _) =>
        {
            if (ok) CheckLogin(leaderboardReady, token).Forget();
            else TorvaneService.Instance.DeleteUID();
        });
    }

    /// <summary>Registers the thirty daily notifications, once per app run.</summary>
    public static void SetLocalPushOnce()
    {
        var flags = Flags;
        if (flags.IsSetLocalPush) return;
        flags.IsSetLocalPush = true;
        BF_DataManager.Instance.SetLocalPush();
    }
}
