/*
 * Tests the load-state and pending-show rules of AdvertisementMediationBehaviour with a backend
 * that records requests and never answers them. The tests play the ad network's part by calling
 * the On...Event methods, then step a frame so that the queued completions run. The core works on
 * the PlacementDesc objects held in _pages, so a test forces a starting state by writing LoadState
 * and reads the outcome from the same object. Further tests cover the queue behind those
 * completions, including its use from another thread, and the automatic reload.
 */
using Engine;
using TorvaneGames.Advertisements;

namespace Sdk.Tests.Services.Ads;

/// <summary>A backend that only records what the core asks of it.</summary>
internal sealed class RecordingMediation : AdvertisementMediationBehaviour
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Ready at once, so start-up has no network answer to wait for.
    /// </summary>
    protected override void OnInitialize() => IsReady = true;
    protected override void OnLoad(PlacementDesc placement) => Calls.Add("load " + placement.Id);
    protected override void ShowRewardedAd(string placementId) => Calls.Add("show " + placementId);
    protected override void ShowInterstitialAd(string placementId) => Calls.Add("show " + placementId);
    protected override void OnLoadBanner(string placementId) => Calls.Add("banner " + placementId);
    protected override void OnDestroyBanner(string placementId) => Calls.Add("destroy " + placementId);
    protected override void OnShowBanner(string placementId, bool visible) => Calls.Add($"banner {placementId} {visible}");
    /// <summary>
    /// Hands back the stored state, so whatever a test writes into LoadState is what the core sees.
    /// </summary>
    protected override PageLoadState OnGetLoadState(PlacementDesc placement) => placement.LoadState;
}

public sealed class MediationCoreTests : IDisposable
{
    private readonly TestHost _host = new TestHost();
    /// <summary>
    /// Show and Load take the key ("int"), while the network events and the recorded calls carry
    /// the Id ("i"). The "none" entry has a format that can be loaded but not shown.
    /// </summary>
    private readonly Dictionary<string, PlacementDesc> _pages = new()
    {
        ["ban"] = new() { Name = "ban", Id = "b", Format = AdFormat.Banner },
        ["int"] = new() { Name = "int", Id = "i", Format = AdFormat.Interstitial },
        ["rew"] = new() { Name = "rew", Id = "r", Format = AdFormat.RewardedVideo },
        ["none"] = new() { Name = "none", Id = "n", Format = AdFormat.None },
    };
    private readonly RecordingMediation _core;

    public MediationCoreTests()
    {
        _core = _host.Run(() => new GameObject("Mediation").AddComponent<RecordingMediation>());
        // Automatic reload is off, so that Calls holds just the requests a test provokes. The task
        // is not awaited; the step below gives start-up its frame.
        _host.Run(() => _core.InitializeAsync(_pages, autoNextLoad: false, autoNextLoadDelayTime: 1f).Forget());
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The table rows pick an event by its key, because attribute arguments must be constants and
    /// cannot hold a delegate.
    /// </summary>
    private static readonly Dictionary<string, Action<RecordingMediation>> Events = new()
    {
        ["Load int"] = c => c.Load("int"),
        ["LoadBanner"] = c => c.LoadBanner(""),
        ["DestroyBanner"] = c => c.DestroyBanner(null),
        ["banner loaded"] = c => c.OnBannerLoadedEvent("b"),
        ["banner failed"] = c => c.OnBannerFailedEvent("b", null),
        ["interstitial loaded"] = c => c.OnInterstitialLoadedEvent("i"),
        ["interstitial failed (no fill)"] = c => c.OnInterstitialFailedEvent("i", PageLoadState.NoFill),
        ["interstitial failed (no error)"] = c => c.OnInterstitialFailedEvent("i", null),
        ["interstitial closed"] = c => c.OnInterstitialDismissedEvent("i"),
        ["interstitial expired"] = c => c.OnInterstitialExpiredEvent("i"),
        ["rewarded loaded"] = c => c.OnRewardedVideoLoadedEvent("r"),
        ["rewarded failed (timeout)"] = c => c.OnRewardedVideoFailedEvent("r", PageLoadState.LoadingTimeout),
        ["rewarded failed to show"] = c => c.OnRewardedVideoFailedToPlayEvent("r", PageLoadState.Error),
        ["reward earned"] = c => c.OnRewardedVideoReceivedRewardEvent("r"),
        ["rewarded closed"] = c => c.OnRewardedVideoClosedEvent("r"),
        ["reward, then closed"] = c =>
        {
            // The order matters: the close completes the show, and with true only if the reward
            // came first. A close alone, as in "rewarded closed", gives false.
            c.OnRewardedVideoReceivedRewardEvent("r");
            c.OnRewardedVideoClosedEvent("r");
        },
        ["rewarded expired"] = c => c.OnRewardedVideoExpiredEvent("r"),
        ["closed of another placement"] = c => c.OnInterstitialDismissedEvent("i"),
    };

    // state before, event, placement, state after, what the pending show of that placement is completed with,
    // and what it holds after a later load failure of both full-screen placements (a show still pending ends then)
    [Theory]
    [InlineData(PageLoadState.NotLoading, "Load int", "int", PageLoadState.Loading, "none", "false")]
    [InlineData(PageLoadState.NotLoading, "LoadBanner", "ban", PageLoadState.Loading, "none", "none")]
    [InlineData(PageLoadState.Ready, "DestroyBanner", "ban", PageLoadState.Closed, "none", "none")]
    [InlineData(PageLoadState.Loading, "banner loaded", "ban", PageLoadState.Ready, "none", "none")]
    [InlineData(PageLoadState.Loading, "banner failed", "ban", PageLoadState.Error, "none", "none")]
    [InlineData(PageLoadState.Loading, "interstitial loaded", "int", PageLoadState.Ready, "none", "false")]
    [InlineData(PageLoadState.Loading, "interstitial failed (no fill)", "int", PageLoadState.NoFill, "false", "false")]
    [InlineData(PageLoadState.Loading, "interstitial failed (no error)", "int", PageLoadState.Error, "false", "false")]
    [InlineData(PageLoadState.Ready, "interstitial closed", "int", PageLoadState.Closed, "true", "true")]
    [InlineData(PageLoadState.Ready, "interstitial expired", "int", PageLoadState.NotLoading, "true", "true")]
    [InlineData(PageLoadState.Loading, "rewarded loaded", "rew", PageLoadState.Ready, "none", "false")]
    [InlineData(PageLoadState.Loading, "rewarded failed (timeout)", "rew", PageLoadState.LoadingTimeout, "false", "false")]
    [InlineData(PageLoadState.Ready, "rewarded failed to show", "rew", PageLoadState.Ready, "false", "false")]
    [InlineData(PageLoadState.Ready, "reward earned", "rew", PageLoadState.Ready, "none", "false")]
    [InlineData(PageLoadState.Ready, "rewarded closed", "rew", PageLoadState.Closed, "false", "false")]
    [InlineData(PageLoadState.Ready, "reward, then closed", "rew", PageLoadState.Closed, "true", "true")]
    [InlineData(PageLoadState.Ready, "rewarded expired", "rew", PageLoadState.NotLoading, "false", "false")]
    [InlineData(PageLoadState.Ready, "closed of another placement", "rew", PageLoadState.Ready, "none", "false")]
    public void Each_event_moves_the_load_state_and_ends_the_pending_show_once(PageLoadState before, string ev, string page, PageLoadState after, string queued, string afterLaterFailure)
    {
        // One row traced: for "interstitial closed" the page is forced to Ready and a show is left
        // pending. The dismissal sets Closed and queues the completion, so the list is still empty
        // after Run and reads "true" after the step. The two later failures then add nothing,
        // because no show is pending any more.
        var results = new List<bool>();
        _host.Run(() =>
        {
            _pages[page].LoadState = before;
            // The show stays pending whatever the load state is: in the "interstitial loaded" row
            // it is made while the page is still Loading, and the load does not end it. Banners
            // have no show to wait for, so their rows expect "none".
            if (_pages[page].Format is AdFormat.Interstitial or AdFormat.RewardedVideo) _core.Show(page, results.Add);
            Events[ev](_core);
        });
        Assert.Equal(after, _pages[page].LoadState);
        Assert.Empty(results); // completions never run inside the handler
        _host.Step();
        Assert.Equal(queued, Completed(results));
        // Only a reward whose close has not come yet leaves the reward flag set.
        Assert.Equal(ev == "reward earned", _core.IsRewardedForTests);

        // Both failures are sent to flush out a waiting show: "none" turns into "false" if one was
        // left. A show that had already completed must keep its single value; a second completion
        // would read "true,false" and match no row.
        _host.Run(() => _core.OnRewardedVideoFailedEvent("r", null));
        _host.Run(() => _core.OnInterstitialFailedEvent("i", null));
        _host.Step();
        Assert.Equal(afterLaterFailure, Completed(results));
    }

    /// <summary>
    /// The values are joined, not reduced to the last one, so that a double completion is visible.
    /// Lower case is needed because a bool prints as "True".
    /// </summary>
    private static string Completed(List<bool> results) => results.Count == 0 ? "none" : string.Join(",", results).ToLowerInvariant();

    [Fact]
    public void A_new_show_ends_the_one_still_pending_as_a_failure()
    {
        // The core holds one pending show for all placements, not one for each, so asking for
        // "int" ends the waiting "rew" with false. The dismissal of "i" must then complete the
        // second show alone and leave the first list at its one value.
        var first = new List<bool>();
        var second = new List<bool>();
        _host.Run(() =>
        {
            _core.Show("rew", first.Add);
            _core.Show("int", second.Add);
        });
        _host.Step();
        Assert.Equal([false], first);
        Assert.Empty(second);

        _host.Run(() => _core.OnInterstitialDismissedEvent("i"));
        _host.Step();
        Assert.Equal([false], first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void Unregistered_pages_are_named_and_change_nothing_and_a_show_of_them_fails_at_once()
    {
        using var _ = new LogLevelScope(TorvaneGames.Logging.Log.LogLevel.Verbose);
        var results = new List<bool>();
        _host.Run(() =>
        {
            _core.Load("nope");
            Assert.Equal(PageLoadState.None, _core.GetLoadState("nope"));
            _core.Show("nope", results.Add);
            // Both pages are registered, but neither has a full-screen format, so Show refuses
            // them just like the unknown one.
            _core.Show("ban", results.Add);
            _core.Show("none", results.Add);
        });
        // No frame is stepped before this check: a refused show calls back inside Show, whereas
        // completions caused by network events wait for the next frame.
        Assert.Equal(new[] { false, false, false }, results);
        Assert.Contains(_host.Lines(LogType.Error), l => l.Contains("nope가 등록되어 있지 않다."));
        Assert.Empty(_core.Calls);
    }

    [Fact]
    public void Preload_asks_for_every_placement_but_banners()
    {
        _host.Run(_core.Preload);
        // The placement with format None is asked for too, as only the banner format is left out.
        // The order is the one in which _pages was filled.
        Assert.Equal(new[] { "load i", "load r", "load n" }, _core.Calls);
        Assert.Equal(PageLoadState.NotLoading, _pages["ban"].LoadState);
        Assert.Equal(PageLoadState.Loading, _pages["rew"].LoadState);
    }

    [Fact]
    public void A_throwing_queued_action_costs_only_itself_and_only_gone_objects_drop_their_actions()
    {
        var ran = new List<string>();
        var gone = _host.Run(() => new GameObject("gone").AddComponent<Probe>());
        gone.Ran = ran;
        _host.Run(() =>
        {
            _core.ExecuteInUpdate(() => ran.Add("first"));
            _core.ExecuteInUpdate(() => throw new InvalidOperationException("boom"));
            // A method group makes the Probe itself the delegate's target, which ties this action
            // to an engine object. The lambdas around it are not bound to one and StaticNote has
            // no target at all, so those must run even though the Probe is gone.
            _core.ExecuteInUpdate(gone.Note);
            _core.ExecuteInUpdate(StaticNote);
            _core.ExecuteInUpdate(() => ran.Add("last"));
            // Destroyed after queueing and before the frame that drains the queue, so whether to
            // drop the action has to be decided when it is due, not when it is added.
            Object.DestroyImmediate(gone.gameObject);
        });
        // Has to be set before the step, since StaticNote cannot capture the list and does nothing
        // while the field is null.
        s_static = ran;
        _host.Step(2);
        Assert.Equal(new[] { "first", "static", "last" }, ran);
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }

    private static List<string>? s_static;

    private static void StaticNote() => s_static?.Add("static");

    private sealed class Probe : Behaviour
    {
        public List<string>? Ran;

        /// <summary>
        /// The expected list has no "probe", so the test fails if the action of the destroyed
        /// object still runs.
        /// </summary>
        public void Note() => Ran?.Add("probe");
    }

    [Fact]
    public void Completions_queued_from_another_thread_run_in_order_on_the_main_loop()
    {
        var seen = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 5000; i++)
            {
                // The loop variable is shared by all lambdas of a for loop; without this copy a
                // queued action would report whatever i had reached by the time it ran.
                var n = i;
                _core.ExecuteInUpdate(() => seen.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        while (worker.IsAlive) _host.Step();
        worker.Join();
        // The loop above steps while the worker is still adding, so queueing and draining overlap.
        // This last frame picks up what was added after the final step of that loop.
        _host.Step();
        Assert.Equal(Enumerable.Range(0, 5000), seen.Select(s => s.Value));
        // The test thread is the one that steps the host, so its id is the main loop's.
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
    }

    [Fact]
    public void With_automatic_reload_the_shown_page_is_asked_for_again_a_second_after_its_completion_and_stays_closed()
    {
        // A core of its own is needed, because the shared one was started with automatic reload
        // off.
        var core = _host.Run(() => new GameObject("Auto").AddComponent<RecordingMediation>());
        var pages = new Dictionary<string, PlacementDesc> { ["rew"] = new() { Name = "rew", Id = "r", Format = AdFormat.RewardedVideo, LoadState = PageLoadState.Ready } };
        _host.Run(() => core.InitializeAsync(pages, autoNextLoad: true, autoNextLoadDelayTime: 1f).Forget());
        _host.Step();
        var results = new List<bool>();
        _host.Run(() =>
        {
            core.Show("rew", results.Add);
            // Closed without a reward, so the show completes with false; the reload follows all
            // the same.
            core.OnRewardedVideoClosedEvent("r");
        });
        _host.Step();
        Assert.Equal(new[] { false }, results);
        // The delay is 1 s: after 0.9 s nothing may have been asked for, and the further 0.2 s
        // brings the total to 1.1 s, past the limit.
        _host.RunFor(0.9f);
        Assert.DoesNotContain("load r", core.Calls);
        _host.RunFor(0.2f);
        Assert.Contains("load r", core.Calls);
        // The backend has been asked to load, yet the state is not moved to Loading as an explicit
        // Load would do.
        Assert.Equal(PageLoadState.Closed, pages["rew"].LoadState);

        // The reload fails: the show that already completed does not run again.
        _host.Run(() => core.OnRewardedVideoFailedEvent("r", PageLoadState.NoFill));
        _host.Step(3);
        Assert.Equal(new[] { false }, results);
    }
}
