using Engine;
using TorvaneGames;
using TorvaneGames.Store;

namespace Game.Platform;

/// <summary>
/// The title's duties toward the platform services each time it is shown: sign-in once the hub has started, the
/// store review at the review stages, and the daily notifications once per app run.
/// </summary>
public static class TitlePlatformDuties
{
    private sealed class RunFlags
    {
        public bool IsSetLocalPush;
    }

    private static RunFlags Flags => EngineContext.Current.Singletons.GetOrCreate(static () => new RunFlags());

    /// <summary>Waits (0.1 s steps) until the hub has started, then signs in when the player is not authenticated; a failed sign-in removes the stored UID.</summary>
    public static async Task CheckLogin(Action<bool>? leaderboardReady = null)
    {
        leaderboardReady?.Invoke(false);
        while (!TorvaneService.Instance.IsInit()) await GameTask.Delay(0.1f);
        var hub = TorvaneService.Instance;
        var game = hub.Game;
        if (game == null) return;
        var authenticated = game.IsAuthenticated;
        leaderboardReady?.Invoke(true);
        if (authenticated) return;
        hub.Login((ok, _) =>
        {
            if (ok) CheckLogin(leaderboardReady).Forget();
            else TorvaneService.Instance.DeleteUID();
        });
    }

    /// <summary>Asks for the store review when the next stage to play is a review stage not asked for yet.</summary>
    public static void CheckReview()
    {
        var data = BF_DataManager.Instance;
        var n = data.playerData.GetNextStageIndex();
        foreach (var stage in QL_Constant.REVIEW_STAGE_INDEX)
        {
            if (stage != n || data.GetReviewStage(stage)) continue;
            if (data.CheckAppReview) return;
            data.SetReviewStage(stage, true);
            StoreReview.Request();
            return;
        }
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

/// <summary>
/// Runs the title's platform duties when the title scene starts. It stands where the title screen will call
/// <see cref="TitlePlatformDuties"/> itself.
/// </summary>
public sealed class TitlePlatformStart : Behaviour
{
    protected override void Start()
    {
        TitlePlatformDuties.CheckLogin().Forget();
        TitlePlatformDuties.CheckReview();
        TitlePlatformDuties.SetLocalPushOnce();
    }
}
