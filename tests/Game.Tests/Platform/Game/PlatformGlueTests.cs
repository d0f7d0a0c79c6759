using BF;
using Engine.Vendors;
using Game.Platform;
using Game.Screens;
using Game.Tests.Support;
using TorvaneGames;

namespace Game.Tests.Platform.Game;

/// <summary>The game's analytics entry and the title's review rule and sign-in check over the desktop stand-ins.</summary>
public sealed class PlatformGlueTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Events_before_the_hub_has_started_are_dropped_and_later_ones_go_out_by_name()
    {
        var analytics = (StandInAnalytics)_host.Engine.Vendors.Analytics;
        AnalyticsHelper.Log(AppEventType.Play_Start);
        Assert.Empty(analytics.Events);

        // Started inside a frame, so its continuations belong to the engine's loop (the ad step waits a frame).
        _host.Run(() =>
        {
            AnalyticsHelper.SetupService();
            TorvaneService.Instance.InitializeAsync().Forget();
        });
        Assert.True(_host.Host.RunUntil(() => TorvaneService.Instance.IsInit(), 1f));
        AnalyticsHelper.Log(AppEventType.Ads_NoFill);
        AnalyticsHelper.AppLaunch();
        // The exact list also shows that the early Play_Start was dropped for good and not queued
        // until the hub was up.
        Assert.Equal([("Ads_NoFill", (float?)null), ("App_Launch", null)], analytics.Events.Select(e => (e.Id, e.Value)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sign_in_check_ends_with_its_re_check_and_once_cancelled_a_later_success_starts_none(bool cancelled)
    {
        var games = (StandInGameServices)_host.Engine.Vendors.GameServices;
        // The late answer leaves a span in which the check has reported but sign-in is still open,
        // and that is where the test cancels.
        games.ScriptSignIn(SignInAnswer.Succeed, afterFrames: 10);
        _host.Run(() => TorvaneService.Instance.InitializeAsync().Forget());
        Assert.True(_host.Host.RunUntil(() => TorvaneService.Instance.IsInit(), 1f));
        var ready = new List<bool>();
        using var hold = new CancellationTokenSource();
        var check = _host.Run(() => TitlePlatformDuties.CheckLogin(ready.Add, hold.Token));
        _host.Host.Step(2);
        // The check reports false and then true without waiting for the sign-in; a success that
        // arrives later adds the same pair again.
        Assert.Equal([false, true], ready);
        Assert.False(check.IsCompleted);

        // Cancelling does not stop the sign-in: the player still becomes authenticated, but no
        // second pair is reported.
        if (cancelled) hold.Cancel();
        _host.Host.Step(20);
        Assert.True(games.LocalPlayer.IsAuthenticated);
        Assert.Equal(cancelled ? [false, true] : [false, true, false, true], ready);
        Assert.True(check.IsCompleted);
    }

    [Theory]
    // stages cleared (the next stage's index), review already given, stage already asked, asks the store
    [InlineData(5, false, false, true)]
    [InlineData(10, false, false, true)]
    [InlineData(30, false, false, true)]
    [InlineData(4, false, false, false)]
    [InlineData(6, false, false, false)]
    [InlineData(5, true, false, false)]
    [InlineData(5, false, true, false)]
    public void The_title_asks_for_a_review_once_at_each_review_stage(int cleared, bool reviewed, bool asked, bool requests)
    {
        var data = BF_DataManager.Instance;
        data.Init();
        // For cleared = 5, stages 0 to 4 get a result and index 5 becomes the open stage, which is
        // the number the review rule looks at.
        for (var i = 0; i < cleared; i++) data.playerData.GetStageData(i).SetData(1, 10);
        data.playerData.SetOpenStage(cleared);
        data.CheckAppReview = reviewed;
        data.SetReviewStage(cleared, asked);
        var store = (StandInStoreReview)_host.Engine.Vendors.StoreReview;
        var title = _host.Run(() =>
        {
            var go = new GameObject("Title_Ui");
            // Deactivated before the component is added, so that Unity-style start-up callbacks of
            // the title do not run and only CheckReview acts.
            go.SetActive(false);
            return go.AddComponent<Title_Ui>();
        });

        _host.Run(title.CheckReview);
        // The second call finds the stage already marked by the first and must not ask the store
        // again.
        _host.Run(title.CheckReview);
        _host.Host.Step(3);
        Assert.Equal(requests ? 1 : 0, store.Requests);
        // A request marks the stage as asked; a player who has already reviewed, or a stage
        // outside the rule, leaves it unmarked.
        Assert.Equal(asked || requests, data.GetReviewStage(cleared));
    }
}
