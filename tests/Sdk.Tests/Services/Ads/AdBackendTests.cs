/*
 * Checks how ad loads and shows travel between the mediation manager, its backend and a simulated
 * ad network. A typical test sets the network's outcome, asks for a load through Preload or
 * Backend.Load, advances simulated frames, then compares page states, dialogs and show results.
 * Outcomes must be set before the load or show they are meant for. A show result carries the
 * thread it arrived on, so the hop from the network's worker thread to the main loop can be
 * checked. State reads the stored page state, whereas GetLoadState works out an answer that may
 * differ from it.
 */
using Engine;
using Engine.Vendors;
using TorvaneGames.Advertisements;

namespace Sdk.Tests.Services.Ads;

/// <summary>The manager, the backend and the ad network stand-in raising its events on its worker thread.</summary>
public sealed class AdBackendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so network outcomes, timers and page states
    /// do not leak between cases.
    /// </summary>
    private readonly AdStack _ads = new();
    /// <summary>
    /// Taken on the test's own thread, which also drives the host's frames; show results are
    /// compared with it.
    /// </summary>
    private readonly int _main = Environment.CurrentManagedThreadId;

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void Start_up_configures_the_sdk_and_a_rewarded_video_watched_to_the_end_completes_true_on_the_main_loop()
    {
        Assert.True(_ads.Init.IsCompletedSuccessfully);
        Assert.True(_ads.Backend.IsInitialized);
        Assert.Equal(new[] { "SIMULATOR" }, _ads.Net.Configuration!.TestDeviceIds);
        Assert.Equal(ChildDirectedTreatment.Unspecified, _ads.Net.Configuration.ChildDirected);
        Assert.True(_ads.Net.PauseAppWhileAdShown);

        var loaded = new List<(AdFormat Format, string Id, int Thread)>();
        _ads.Host.Run(() => MediationManager.OnAdLoadSucceed += (f, id) =>
        {
            // The handler runs on the network's worker thread while the list belongs to the test,
            // hence the lock.
            lock (loaded) loaded.Add((f, id, Environment.CurrentManagedThreadId));
        });
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();
        Assert.Equal(PageLoadState.Ready, _ads.State(AdStack.Rewarded));
        // Preload asks for the interstitial and the rewarded video but leaves the banner alone.
        Assert.Equal(PageLoadState.NotLoading, _ads.State(AdStack.Banner));
        // The manager's load events are raised on the thread that delivered them: the SDK's.
        Assert.Equal(new[] { (AdFormat.Interstitial, "int", _ads.Net.WorkerThreadId), (AdFormat.RewardedVideo, "rew", _ads.Net.WorkerThreadId) }, loaded);
        Assert.False(_ads.Backend.HasLoadTimer("rew")); // the answer within the limit ended the timer

        var results = _ads.Show(AdStack.Rewarded);
        _ads.Step(2);
        Assert.Equal(new[] { (true, _main) }, results);
        Assert.True(_ads.Manager.WouldHaveBeenBackgroundModeBecauseOfThis);
        Assert.All(_ads.Net.Events, e => Assert.Equal(_ads.Net.WorkerThreadId, e.ThreadId));
        Assert.Contains(_ads.Net.Events, e => e.Event == "RewardEarned");
        Assert.Equal(GoogleAdMobMediation.Keyword, _ads.Net.Requests[0].Keywords.Single());

        // A second later the placement is asked for again, and a failure of that load does not re-run the show.
        _ads.Net.DefaultLoad = AdLoadOutcome.Fail(3);
        // The failure was set after the first load had succeeded, so it hits just the reload that
        // follows a second after the show; 1.1 s is enough to reach it.
        _ads.RunFor(1.1f);
        Assert.Equal(PageLoadState.Error, _ads.State(AdStack.Rewarded));
        _ads.Step(2);
        // Still one result: the failed reload did not call the finished show's callback again.
        Assert.Single(results);
    }

    /// <summary>
    /// Each value is one way for a rewarded show to go without its normal reward; the switch in the
    /// test below turns it into a network outcome or a device state.
    /// </summary>
    public enum Road
    {
        NoFill,
        NoFillNine,
        LoadError,
        LoadErrorWithoutCode,
        CloseWithoutReward,
        RewardAfterClose,
        FailToShow,
        Hang,
        Offline,
    }

    /// <summary>
    /// The dialogs column lists the expected dialogs in order, and the last column is the value the
    /// show completes with. No-fill completes true although no ad was seen, while the other roads
    /// complete false. A reward that arrives after the close is too late to count. Only the hanging
    /// load shows the begin and end of a wait.
    /// </summary>
    [Theory]
    [InlineData(Road.NoFill, "no-fill", true)]
    [InlineData(Road.NoFillNine, "no-fill", true)]
    [InlineData(Road.LoadError, "load-error", false)]
    [InlineData(Road.LoadErrorWithoutCode, "load-error", false)]
    [InlineData(Road.CloseWithoutReward, "", false)]
    [InlineData(Road.RewardAfterClose, "", false)]
    [InlineData(Road.FailToShow, "", false)]
    [InlineData(Road.Hang, "begin,end,load-error", false)]
    [InlineData(Road.Offline, "network-error", false)]
    public void Every_failure_road_completes_once_on_the_main_loop(Road road, string dialogs, bool result)
    {
        // The road has to be in place before Preload, because that call already sends the load
        // requests.
        switch (road)
        {
            case Road.NoFill: _ads.Net.DefaultLoad = AdLoadOutcome.Fail(1); break;
            case Road.NoFillNine: _ads.Net.DefaultLoad = AdLoadOutcome.Fail(9); break;
            case Road.LoadError: _ads.Net.DefaultLoad = AdLoadOutcome.Fail(3); break;
            case Road.LoadErrorWithoutCode: _ads.Net.DefaultLoad = AdLoadOutcome.FailWithoutError(); break;
            case Road.CloseWithoutReward: _ads.Net.DefaultRewardedShow = RewardedShowOutcome.CloseWithoutReward; break;
            case Road.RewardAfterClose: _ads.Net.DefaultRewardedShow = RewardedShowOutcome.CloseThenReward; break;
            case Road.FailToShow: _ads.Net.DefaultRewardedShow = RewardedShowOutcome.FailToShow; break;
            case Road.Hang: _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer; break;
            case Road.Offline: _ads.Host.Engine.Device.InternetReachability = NetworkReachability.NotReachable; break;
        }
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();

        var results = _ads.Show(AdStack.Rewarded);
        // Six seconds outlast the five-second load limit, so the hanging road ends too, and a
        // wrong second completion would have time to appear.
        _ads.RunFor(6f);

        Assert.Equal(new[] { (result, _main) }, results);
        // A dialog entry is its name, an @ and a time; the time is cut off here because only the
        // order matters.
        Assert.Equal(dialogs, string.Join(",", _ads.Dialogs.Select(d => d.Split('@')[0])));
        Assert.All(_ads.Net.Events, e => Assert.Equal(_ads.Net.WorkerThreadId, e.ThreadId));
    }

    [Fact]
    public void A_hanging_load_ends_at_the_backends_limit_and_the_wait_at_its_next_poll()
    {
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        _ads.Host.Run(_ads.Manager.Preload);
        var results = _ads.Show(AdStack.Rewarded);
        // Just short of the five-second limit nothing may have happened yet: no result, and the
        // page still loading.
        _ads.RunFor(4.9f);
        Assert.Empty(results);
        Assert.Equal(PageLoadState.Loading, _ads.State(AdStack.Rewarded));
        _ads.RunFor(0.3f);
        Assert.Equal(PageLoadState.LoadingTimeout, _ads.State(AdStack.Rewarded));
        Assert.Equal(new[] { false }, results.Select(r => r.Result));
        // The text after the four characters of "end@" is the simulated time at which the wait
        // ended.
        var end = float.Parse(_ads.Dialogs.Single(d => d.StartsWith("end@", StringComparison.Ordinal))[4..], System.Globalization.CultureInfo.InvariantCulture);
        // The limit falls at 5 s, and the wait notices it at its next poll, which explains the
        // small allowance above 5.
        Assert.InRange(end, 5.0f, 5.15f);
    }

    [Fact]
    public void Without_the_backends_limit_the_wait_gives_up_after_the_fifty_first_poll()
    {
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        // A limit of 100 s keeps the backend's timer out of this test, so the wait must end by its
        // own poll count.
        _ads.Backend.SetLoadTimeoutSeconds(100f);
        _ads.Host.Run(_ads.Manager.Preload);
        var results = _ads.Show(AdStack.Rewarded);
        // The two run lengths bracket the last poll: nothing at 5.05 s, finished by 5.15 s. That
        // fits 51 polls about a tenth of a second apart.
        _ads.RunFor(5.05f);
        Assert.Empty(results);
        _ads.RunFor(0.1f);
        Assert.Equal(new[] { false }, results.Select(r => r.Result));
        Assert.Equal(PageLoadState.LoadingTimeout, _ads.State(AdStack.Rewarded));
        Assert.Equal(new[] { "begin", "end", "load-error" }, _ads.Dialogs.Select(d => d.Split('@')[0]));
    }

    /// <summary>
    /// Codes 1 and 9 mean no fill and 5 a timeout; the other codes here, and a failure without an
    /// error object (null), end as a plain error.
    /// </summary>
    [Theory]
    [InlineData(1, PageLoadState.NoFill)]
    [InlineData(9, PageLoadState.NoFill)]
    [InlineData(5, PageLoadState.LoadingTimeout)]
    [InlineData(3, PageLoadState.Error)]
    [InlineData(0, PageLoadState.Error)]
    [InlineData(null, PageLoadState.Error)]
    public void Load_error_codes_map_to_load_states(int? code, PageLoadState expected)
    {
        // The load is left unanswered so that FailLoad can deliver the chosen code by hand.
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        _ads.Host.Run(() => _ads.Backend.Load(AdStack.Interstitial));
        _ads.Net.FailLoad("int", code);
        _ads.Step();
        Assert.Equal(expected, _ads.State(AdStack.Interstitial));
        Assert.False(_ads.Backend.HasLoadTimer("int"));
        // With no error object GetError returns null, although the load itself was still stored as
        // Error above.
        Assert.Equal(code is { } c ? expected : null, GoogleAdMobMediation.GetError(code is { } d ? new AdShowError(d) : null));
    }

    [Fact]
    public void The_state_query_checks_a_stored_ready_against_the_ad_object_without_storing_its_answer()
    {
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();
        Assert.Equal(PageLoadState.Ready, _ads.Manager.GetLoadState(AdStack.Interstitial));
        // The ad object stops being ready without raising a load event, so the stored state is now
        // out of date.
        _ads.Net.Unload("int");
        Assert.Equal(PageLoadState.Loading, _ads.Manager.GetLoadState(AdStack.Interstitial));
        // The stored state stays Ready after the query, so code that reads it directly can get a
        // different answer from GetLoadState.
        Assert.Equal(PageLoadState.Ready, _ads.State(AdStack.Interstitial));
        Assert.Equal(PageLoadState.None, _ads.Manager.GetLoadState("nope"));
    }

    [Fact]
    public void A_new_request_destroys_the_old_interstitial_and_a_replaced_rewarded_ad_can_no_longer_change_the_state()
    {
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        _ads.Host.Run(() =>
        {
            _ads.Backend.Load(AdStack.Interstitial);
            _ads.Backend.Load(AdStack.Interstitial);
            _ads.Backend.Load(AdStack.Rewarded);
            _ads.Backend.Load(AdStack.Rewarded);
        });
        var made = _ads.Net.Created;
        // Created is in request order: two interstitials, then two rewarded ads. The replaced
        // interstitial is destroyed, but the replaced rewarded ad is not, so its late events have
        // to be ignored instead.
        Assert.Equal(new[] { true, false, false, false }, made.Select(a => a.Destroyed));
        _ads.Net.FireFromStaleObject("rew");
        _ads.Step();
        Assert.Equal(PageLoadState.Loading, _ads.State(AdStack.Rewarded));
        // The stale event must not end the newer load's timer either, or that load could hang
        // without a limit.
        Assert.True(_ads.Backend.HasLoadTimer("rew"));
    }

    [Fact]
    public void A_rewarded_load_asked_for_while_an_ad_is_on_screen_waits_for_its_close_so_the_ad_keeps_its_reward()
    {
        // The ad stays up for 5 s, which leaves room to ask for another load while it is showing.
        _ads.Net.ShowDuration = 5f;
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();
        var results = _ads.Show(AdStack.Rewarded);
        _ads.RunFor(1f);
        // As the reload after an earlier show would ask.
        _ads.Host.Run(() => _ads.Backend.Load(AdStack.Rewarded));
        // About 4.9 s into the show the ad is still up. The waiting request has created no ad
        // object and started no timer, so its limit is not used up behind the ad.
        _ads.RunFor(3.9f);
        Assert.Single(_ads.Net.Created, a => a.Kind == StandInAdKind.Rewarded);
        Assert.False(_ads.Backend.HasLoadTimer("rew"));
        Assert.Empty(results);

        // This passes the 5 s mark: the ad closes, and the show still completes true because its
        // ad was not replaced.
        _ads.RunFor(0.2f);
        Assert.Equal(new[] { (true, _main) }, results);
        _ads.Step(2);
        // The postponed load goes out after the close and creates the second rewarded ad.
        Assert.Equal(2, _ads.Net.Created.Count(a => a.Kind == StandInAdKind.Rewarded));
        Assert.Equal(PageLoadState.Ready, _ads.Manager.GetLoadState(AdStack.Rewarded));
    }

    [Fact]
    public void A_new_load_replaces_the_placements_timer()
    {
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        _ads.Host.Run(() => _ads.Backend.Load(AdStack.Rewarded));
        _ads.RunFor(3f);
        _ads.Host.Run(() => _ads.Backend.Load(AdStack.Rewarded));
        // 5.5 s after the first load but only 2.5 s after the second.
        _ads.RunFor(2.5f);
        Assert.Equal(PageLoadState.Loading, _ads.State(AdStack.Rewarded)); // the first timer would have ended here
        // Now 5.1 s after the second load, so the replacement timer has run its full five seconds.
        _ads.RunFor(2.6f);
        Assert.Equal(PageLoadState.LoadingTimeout, _ads.State(AdStack.Rewarded));
        Assert.False(_ads.Backend.HasLoadTimer("rew"));
    }

    // A rewarded show with no ad ends as a failed show; an interstitial one is left to the game's watchdog.
    [Theory]
    [InlineData(AdStack.Interstitial, "Interstitial ad is not ready yet", "none")]
    [InlineData(AdStack.Rewarded, "Rewarded ad is not ready yet.", "false")]
    public void Showing_before_anything_was_requested_warns_and_shows_nothing(string page, string warning, string completed)
    {
        // Raises the SDK log threshold so the warning reaches the log; the scope captures the
        // current engine, so it must open after the ad stack has started one.
        using var _ = new LogLevelScope(TorvaneGames.Logging.Log.LogLevel.Warning);
        var results = new List<bool>();
        // Ready is forced with no ad object behind it, so the stored state alone cannot reveal
        // that there is nothing to show.
        _ads.Host.Run(() => _ads.Pages[page].LoadState = PageLoadState.Ready);
        _ads.Host.Run(() => _ads.Backend.Show(page, results.Add));
        _ads.Step(2);
        Assert.Contains(_ads.Host.Lines(LogType.Warning), l => l.Contains(warning));
        Assert.DoesNotContain(_ads.Net.Calls, c => c.StartsWith("Show(", StringComparison.Ordinal));
        // "none" tells a callback that was never called apart from one called with false.
        Assert.Equal(completed, results.Count == 0 ? "none" : string.Join(",", results).ToLowerInvariant());
    }

    [Fact]
    public void A_banner_that_loads_while_not_wanted_is_hidden()
    {
        var done = new List<bool>();
        MediationManager.HandleLoadBannerCompleted = null;
        _ads.Host.Run(() =>
        {
            MediationManager.HandleLoadBannerCompleted = done.Add;
            _ads.Manager.LoadBannerAsync(AdStack.Banner, show: false).Forget();
        });
        _ads.RunFor(0.3f);
        // Completion reports that the banner loaded, not that it is visible, so it is true even
        // with show set to false.
        Assert.Equal(new[] { true }, done);
        Assert.False(_ads.Net.Current("ban")!.Visible);
        // Destroying the banner must both mark the page Closed and destroy the network's object.
        _ads.Host.Run(() => _ads.Manager.DestroyBanner(AdStack.Banner));
        Assert.Equal(PageLoadState.Closed, _ads.State(AdStack.Banner));
        Assert.True(_ads.Net.Created.Single(a => a.Kind == StandInAdKind.Banner).Destroyed);
    }

    [Fact]
    public void A_banner_waits_for_the_network_and_for_its_answer_as_long_as_they_take_and_the_wait_ends_with_its_owner()
    {
        var done = new List<bool>();
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        _ads.Host.Engine.Device.InternetReachability = NetworkReachability.NotReachable;
        Task load = null!;
        _ads.Host.Run(() =>
        {
            MediationManager.HandleLoadBannerCompleted = done.Add;
            load = _ads.Manager.LoadBannerAsync(AdStack.Banner, show: true);
        });
        // More than two minutes offline creates no banner and does not end the wait, so being
        // offline has no time limit here.
        _ads.RunFor(130f);
        Assert.DoesNotContain(_ads.Net.Calls, c => c.StartsWith("CreateBanner", StringComparison.Ordinal));

        _ads.Host.Engine.Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Once online the request goes out, but its missing answer is not timed out either, unlike
        // a rewarded load with its five-second limit.
        _ads.RunFor(130f);
        Assert.Equal(PageLoadState.Loading, _ads.State(AdStack.Banner));
        Assert.Empty(done);
        _ads.Net.Fill("ban");
        // The wait needs a few frames to notice the filled banner.
        _ads.Step(6);
        Assert.Equal([true], done);
        Assert.True(load.IsCompletedSuccessfully);

        // The backend's object goes while a second load waits: the wait ends there, with no completion.
        _ads.Host.Run(() => load = _ads.Manager.LoadBannerAsync(AdStack.Banner, show: true));
        // Lets the second load settle into its wait before the object it depends on is destroyed.
        _ads.RunFor(1f);
        _ads.Host.Run(() => Object.Destroy(_ads.Backend.gameObject));
        _ads.Step(10);
        // The task ends as cancelled, not as finished, and the handler's list still holds just the
        // first banner's entry.
        Assert.True(load.IsCanceled);
        Assert.Equal([true], done);
    }
}
