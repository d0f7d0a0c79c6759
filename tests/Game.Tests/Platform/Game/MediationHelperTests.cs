/*
 * Sends the game's ad calls through the service hub to a scripted ad network and checks which
 * action runs, how often, on which thread, and what the player and the analytics see. The
 * constructor sets up texts, popups, vendors and the ads table; Start then brings the hub up and
 * preloads, and tests that leave it out cover calls made before that. The network's settings
 * script loads and shows, while the two counters and the thread list record outcomes. The RunFor
 * lengths are chosen against the load and show times, so changing either means checking the sums
 * again.
 */
using BF;
using Engine.Vendors;
using Game.Screens;
using Game.Tests.Support;
using Quillon.Helper;
using TorvaneGames;
using TorvaneGames.Advertisements;

namespace Game.Tests.Platform.Game;

/// <summary>The game's ad entry over the whole stack and the ad network stand-in on its worker thread.</summary>
public sealed class MediationHelperTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game(UiFixture.RegisterPopups);
    private readonly StandInAdNetwork _net;
    private readonly StandInAnalytics _analytics;
    /// <summary>
    /// Id of the thread that builds the fixture and steps the host; an action run on the network's
    /// worker thread would record another one.
    /// </summary>
    private readonly int _main = Environment.CurrentManagedThreadId;
    private int _succeed;
    private int _failed;
    private readonly List<int> _threads = new();

    public MediationHelperTests()
    {
        _host.WriteResource("Localization/Texts.txt", "Term\tKorean\tEnglish\nCommon/Network_Error\t-\tNo network\n"
            + "Popup/Ads_TimeOut\t-\tToo slow\nPopup/No_More_Ads_Info\t-\tNo ads\n");
        Localization.CurrentLanguage = "English";
        UiFixture.BuildRootAndPool(_host, UiFixture.AllPopups);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var e = _host.Engine;
        // Defaults for each test: a load fills after 0.3 s and a shown ad lasts 0.5 s. A test that
        // needs another first load must change this before Start, because Preload sends the
        // request.
        _net = new StandInAdNetwork(e) { ShowDuration = 0.5f, DefaultLoad = AdLoadOutcome.Fill(0.3f) };
        e.Vendors = new VendorServices
        {
            AdNetwork = _net,
            GameServices = new StandInGameServices(e),
            Analytics = _analytics = new StandInAnalytics(e),
            Notifications = new StandInNotifications(e),
            StoreReview = new StandInStoreReview(e),
        };
        // Two header lines come before the tab-separated rows. Row 4 repeats the name
        // RewardedVideo with another id, which gives the duplicate check something to skip.
        _host.WriteResource("TableData/tbl_ads.txt", "h\nh\n1\tLowBanner\tban\ti1\tBanner\n2\tFullScreen\tint\ti2\tInterstitial\n"
            + "3\tRewardedVideo\trew\ti3\tRewarded\n4\tRewardedVideo\tdup\ti4\tRewarded\n");
        BF_Table.Instance.InitTblAds("TableData/tbl_ads.txt");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order matters: both helpers are set up before the hub initialises, and Preload follows
    /// only once the hub reports ready. The loads are still pending on return, hence the 0.4 s wait
    /// that often comes next.
    /// </summary>
    private void Start()
    {
        _host.Run(() =>
        {
            AnalyticsHelper.SetupService();
            MediationHelper.SetupService();
            TorvaneService.Instance.InitializeAsync().Forget();
        });
        Assert.True(_host.Host.RunUntil(() => TorvaneService.Instance.IsInit(), 1f));
        _host.Run(MediationHelper.Preload);
    }

    private void Rewarded() => _host.Run(() => MediationHelper.Show(AdKey.RewardedVideo, Succeed, () => _failed++));

    private void Succeed()
    {
        _succeed++;
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    private string[] Events() => _analytics.Events.Select(e => e.Id).ToArray();

    /// <summary>
    /// Text of the notice on screen, or an empty string when there is none. SingleOrDefault throws
    /// when two are up, so stacked notices fail a test as well.
    /// </summary>
    private string Notice()
    {
        var shown = SpawnPools.Get("Ui")!.GetTemplatePool("Popup_BandNotice")!.spawned.SingleOrDefault();
        return shown != null ? shown.GetComponent<Popup_BandNotice>()!.textInfo!.text ?? "" : "";
    }

    [Fact]
    public void The_ads_table_gives_the_placements_a_second_row_of_one_name_is_skipped_and_preload_loads_the_full_screen_ones()
    {
        Start();
        var mediation = TorvaneService.Instance.Mediation!;
        var pages = mediation.Backend!.PlacementDict;
        Assert.Equal(new[] { "LowBanner", "FullScreen", "RewardedVideo" }, pages.Keys);
        Assert.Equal("rew", pages["RewardedVideo"].Id);
        Assert.Contains(_host.Log.Entries, l => l.Type == LogType.Warning && l.Message.Contains("'RewardedVideo' is skipped"));
        // Preload has asked for the video, but its fill is still 0.3 s away; the banner is not
        // part of the preload.
        Assert.Equal(PageLoadState.Loading, pages["RewardedVideo"].LoadState);
        Assert.Equal(PageLoadState.NotLoading, pages["LowBanner"].LoadState);
    }

    [Fact]
    public void A_watched_video_runs_the_success_action_once_on_the_main_loop_and_a_double_tap_shows_one_ad()
    {
        Start();
        // 0.4 s passes the 0.3 s fill, so the video is ready for the tap. The 0.7 s further down
        // covers the 0.5 s show but stops short of the reload one second after it.
        _host.RunFor(0.4f);
        Rewarded();
        Rewarded();
        _host.RunFor(0.7f);
        Assert.Equal((1, 0), (_succeed, _failed));
        Assert.Equal(new[] { _main }, _threads);
        Assert.Equal(1, _net.Calls.Count(c => c.StartsWith("Show(Rewarded", StringComparison.Ordinal)));
        // The network raises its events on its worker thread, so the main id recorded above shows
        // that the result was handed over before the action ran.
        Assert.All(_net.Events, e => Assert.Equal(_net.WorkerThreadId, e.ThreadId));

        // The reload a second later fails: the old success action does not run again.
        _net.DefaultLoad = AdLoadOutcome.Fail(3);
        _host.RunFor(2f);
        Assert.Equal(1, _succeed);
    }

    [Fact]
    public void A_video_shown_while_the_reload_of_the_last_one_is_due_is_still_rewarded_and_every_request_is_answered()
    {
        // A show of 5 s outlasts the one-second reload delay, which lets a reload fall due in the
        // middle of a later video.
        _net.ShowDuration = 5f;
        Start();
        _host.RunFor(0.4f);
        Rewarded();
        // In seconds after Start, the first video runs from 0.4 to 5.4 and its reload is due at
        // 6.4. This wait ends at 5.6, the third tap comes at 6.0, and its video runs to 11.0,
        // across the due reload.
        _host.RunFor(5.2f);
        Assert.Equal(1, _succeed);

        // Within the second before the reload: the placement is closed, so this one fails at once and starts a load.
        Rewarded();
        Assert.Equal(2, _succeed);
        // Enough for the load started by the failed tap to fill, which takes 0.3 s.
        _host.RunFor(0.4f);

        // That ad is shown; the reload of the first video falls due while it plays.
        Rewarded();
        _host.RunFor(5.2f);
        Assert.Equal(3, _succeed);

        // The guard was released: the next tap gets a video of its own.
        _host.RunFor(1.5f);
        Rewarded();
        _host.RunFor(5.5f);
        Assert.Equal((4, 0), (_succeed, _failed));
        // Four successes against three shows and three events: the second tap ran the success
        // action without an ad being shown.
        Assert.Equal(3, _net.Calls.Count(c => c.StartsWith("Show(Rewarded", StringComparison.Ordinal)));
        Assert.Equal(3, Events().Count(e => e == "Ads_RewardedVideoSucceed"));
        // Leaves time for the last reload, which must not run an old success action again.
        _host.RunFor(3f);
        Assert.Equal(4, _succeed);
    }

    [Fact]
    public void While_an_ad_loads_the_cover_is_up_and_touches_are_off_until_the_wait_ends()
    {
        // Set before Start so that the preload itself takes 1 s and the tap finds a load still in
        // progress.
        _net.DefaultLoad = AdLoadOutcome.Fill(1f);
        Start();
        Rewarded();
        _host.Step();
        // Touches are off when there is no current event system; the cover alone would not prove
        // it.
        Assert.Null(EventSystem.current);
        Assert.Equal(1, UiFixture.Shown("Popup_Loading"));
        _host.RunFor(1.1f);
        Assert.NotNull(EventSystem.current);
        Assert.Equal(0, UiFixture.Shown("Popup_Loading"));
        // The video starts when the fill arrives at about 1 s and lasts 0.5 s, so it is over by
        // 1.7 s.
        _host.RunFor(0.6f);
        Assert.Equal(1, _succeed);
    }

    [Fact]
    public void Nested_loading_covers_all_go_and_input_comes_back_with_the_last_end()
    {
        _host.Run(() =>
        {
            MediationHelper.BeginLoadingProcess();
            MediationHelper.BeginLoadingProcess();
        });
        Assert.Equal(2, UiFixture.Shown("Popup_Loading"));
        _host.Run(MediationHelper.EndLoadingProcess);
        // Two begins need two ends, so the first end must not give input back while another
        // process is still loading.
        Assert.Null(EventSystem.current);
        _host.Run(MediationHelper.EndLoadingProcess);
        Assert.NotNull(EventSystem.current);
        Assert.Equal(0, UiFixture.Shown("Popup_Loading"));
    }

    [Theory]
    // A no-fill counts as a completed show (true), so it also logs the watched-video event.
    [InlineData(AdProfile.NoFill, "No ads", "Ads_NoFill,Ads_RewardedVideoSucceed")]
    [InlineData(AdProfile.Error, "Too slow", "Ads_Timeout")]
    [InlineData(AdProfile.Hang, "Too slow", "Ads_Timeout")]
    public void A_failed_video_shows_its_notice_logs_its_event_and_still_runs_the_success_action(AdProfile profile, string notice, string logged)
    {
        // Failure code 1 is the case answered as a no-fill. Code 3 and a request that never
        // answers both end in the time-out notice and event.
        _net.DefaultLoad = profile switch
        {
            AdProfile.NoFill => AdLoadOutcome.Fail(1, 0.3f),
            AdProfile.Error => AdLoadOutcome.Fail(3, 0.3f),
            _ => AdLoadOutcome.NoAnswer,
        };
        Start();
        _host.RunFor(0.4f);
        Rewarded();
        // Up to 6 s are allowed because in the Hang case no answer comes, and the notice appears
        // only when the wait itself gives up.
        Assert.True(_host.Host.RunUntil(() => Notice() != "", 6f));
        Assert.Equal(notice, Notice());
        _host.Step();
        Assert.Equal((1, 0), (_succeed, _failed));
        Assert.Equal(logged, string.Join(",", Events()));
    }

    [Fact]
    public void A_video_that_fails_to_show_ends_its_request_without_reward_and_the_next_tap_is_heard_at_once()
    {
        Start();
        _host.RunFor(0.4f);
        // Scripts one show only; the second video below falls back to the default outcome and is
        // watched to its end.
        _net.ScriptRewardedShows(RewardedShowOutcome.FailToShow);
        Rewarded();
        _host.Step(3);
        Assert.Equal((1, 0), (_succeed, _failed));
        // The success action has run, but the watched-video event is missing, and that is what
        // tells this ending from a completed show.
        Assert.Empty(Events());

        // Well within the old minute's guard: the request ended, so a new one is shown (once the reload has filled).
        _host.RunFor(1.5f);
        Rewarded();
        _host.RunFor(0.7f);
        Assert.Equal(2, _succeed);
        Assert.Equal(["Ads_RewardedVideoSucceed"], Events());
        Assert.Equal(2, _net.Calls.Count(c => c.StartsWith("Show(Rewarded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Offline_the_network_message_opens_and_its_ok_runs_only_the_failure_action()
    {
        Start();
        _host.Device.InternetReachability = NetworkReachability.NotReachable;
        Rewarded();
        var box = BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!;
        Assert.Equal("No network", box.textInfo!.text);
        _host.Run(() => box.btnOk!.onClick.Invoke());
        Assert.Equal((0, 1), (_succeed, _failed));
    }

    [Fact]
    public void Before_the_services_started_a_video_is_not_available_and_nothing_is_granted()
    {
        // Without Start the hub is not initialised. The failure action has already run when this
        // call returns, with no wait for a load.
        Rewarded();
        Assert.Equal((0, 1), (_succeed, _failed));
        Assert.Equal("Too slow", Notice());
    }

    [Theory]
    [InlineData(InterstitialShowOutcome.Close, 0.5f, "Ads_InterstitialSucceed")]
    [InlineData(InterstitialShowOutcome.NoClose, 5f, "Ads_InterstitialCancel")]
    public void An_interstitial_runs_its_success_action_once_by_its_close_or_by_the_watchdog(InterstitialShowOutcome outcome, float when, string logged)
    {
        Start();
        _host.RunFor(0.4f);
        _net.DefaultInterstitialShow = outcome;
        _host.Run(() => MediationHelper.ShowInterstitial(AdKey.FullScreen, Succeed, () => _failed++));
        // Brackets the expected moment: nothing 0.1 s before it, one success 0.1 s after. For the
        // watchdog case that means 4.9 s and 5.1 s.
        _host.RunFor(when - 0.1f);
        Assert.Equal(0, _succeed);
        _host.RunFor(0.2f);
        Assert.Equal(1, _succeed);
        // A close that comes after the watchdog has answered must neither run the action again nor
        // log a second event.
        if (outcome == InterstitialShowOutcome.NoClose) _net.Close("int");
        // Longer than the 5 s watchdog, so one left running after a normal close would show as a
        // second success.
        _host.RunFor(6f);
        Assert.Equal((1, 0), (_succeed, _failed));
        Assert.Equal([logged], Events());
    }

    [Fact]
    public void Before_the_services_started_an_interstitial_is_left_to_its_watchdog()
    {
        _host.Run(() => MediationHelper.ShowInterstitial(AdKey.FullScreen, Succeed, () => _failed++));
        _host.RunFor(4.9f);
        Assert.Equal((0, 0), (_succeed, _failed));
        _host.RunFor(0.2f);
        Assert.Equal((1, 0), (_succeed, _failed));
        // Unlike a rewarded video asked for this early, the interstitial ends in success and shows
        // no notice.
        Assert.Equal("", Notice());
    }

    [Fact]
    public void An_interstitial_while_cooling_down_or_offline_succeeds_at_once()
    {
        Start();
        // Going offline after Start keeps the hub initialised, so this covers a started service
        // without a network, not the early call tested above.
        _host.Device.InternetReachability = NetworkReachability.NotReachable;
        _host.Run(() => MediationHelper.ShowInterstitial(AdKey.FullScreen, Succeed, () => _failed++));
        Assert.Equal(1, _succeed);
        _host.RunFor(6f);
        Assert.Equal(1, _succeed); // the watchdog was stopped
        Assert.Equal(["Ads_InterstitialSucceed"], Events());
    }

    [Fact]
    public void Banner_calls_wait_for_the_preload_as_long_as_it_takes()
    {
        _host.Run(() =>
        {
            MediationHelper.SetupService();
            TorvaneService.Instance.InitializeAsync().Forget();
            MediationHelper.DestroyBannerAsync().Forget();
        });
        // With no Preload the banner call has to keep waiting, neither giving up nor touching the
        // placement, even after 150 s.
        _host.RunFor(150f);
        var banner = TorvaneService.Instance.Mediation!.Backend!.PlacementDict["LowBanner"];
        Assert.Equal(PageLoadState.NotLoading, banner.LoadState);
        // Preload releases the waiting call, which then takes the placement from NotLoading to
        // Closed.
        _host.Run(MediationHelper.Preload);
        _host.Step(2);
        Assert.Equal(PageLoadState.Closed, banner.LoadState);
    }
}
