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
    /// sign-in removes the stored UID, a successful one checks again. The task ends with the whole check, its
    /// re-checks included, so whoever holds it holds them too. A cancelled token ends it at its next wait (a
    /// sign-in answering later starts no re-check); without game services it ends at once.
    /// </summary>
    public static async Task CheckLogin(Action<bool>? leaderboardReady = null, CancellationToken token = default)
    {
        while (true)
        {
            leaderboardReady?.Invoke(false);
            while (!TorvaneService.Instance.IsInit()) await GameTask.Delay(0.1f, cancellationToken: token);
            var hub = TorvaneService.Instance;
            var game = hub.Game;
            if (game == null) return;
            var authenticated = game.IsAuthenticated;
            leaderboardReady?.Invoke(true);
            if (authenticated) return;
            if (!await SignIn(hub).WaitAsync(token)) return;
        }
    }

    private static Task<bool> SignIn(TorvaneService hub)
    {
        var answer = new TaskCompletionSource<bool>();
        hub.Login((ok, _) =>
        {
            // Whether or not anyone still waits for the check, a failed sign-in forgets the stored UID.
            if (!ok) hub.DeleteUID();
            answer.TrySetResult(ok);
        });
        return answer.Task;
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
