using Engine;
using Engine.Vendors;
using TorvaneGames.Advertisements;

namespace Sdk.Tests.Services.Ads;

public sealed class MediationManagerTests : IDisposable
{
    private readonly AdStack _ads = new();
    private readonly LogLevelScope _log = new(TorvaneGames.Logging.Log.LogLevel.Verbose);

    public void Dispose()
    {
        // Reverse order of creation: the log level is restored before the host is torn down.
        _log.Dispose();
        _ads.Dispose();
    }

    /// <summary>
    /// Counts the shows that reached the network; a forced success leaves this number as it was.
    /// </summary>
    private int Shows => _ads.Net.Calls.Count(c => c.StartsWith("Show(Interstitial", StringComparison.Ordinal));

    [Fact]
    public void The_interstitial_cool_down_counts_unscaled_virtual_time_from_each_attempt()
    {
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();
        // Stops scaled time, so a cool-down measured in it would never run out and the last show
        // below would not happen.
        Time.timeScale = 0f;

        var first = _ads.Show(AdStack.Interstitial, interstitial: true);
        _ads.Step(2);
        Assert.Equal(new[] { true }, first.Select(r => r.Result));
        Assert.Equal(1, Shows);

        // With the two frames of 1/50 s, about 60.04 s have passed since the first show. The 59.9
        // expected in the log fits the 59.96 s that a cool-down of 120 s would have left.
        _ads.RunFor(60f);
        var cooling = _ads.Show(AdStack.Interstitial, interstitial: true);
        Assert.Equal(new[] { true }, cooling.Select(r => r.Result)); // forced success, at once
        Assert.Equal(1, Shows);
        Assert.Contains(_ads.Host.Lines(LogType.Log), l => l.Contains("전면광고 쿨타임중이라면") && l.Contains("59.9"));

        // Now about 120.14 s since the first show, but only 60.1 s since the skipped request. The
        // ad is shown, so a request answered by a forced success does not restart the count.
        _ads.RunFor(60.1f);
        _ads.Show(AdStack.Interstitial, interstitial: true);
        _ads.Step(2);
        Assert.Equal(2, Shows);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Offline_an_interstitial_succeeds_at_once_and_leaves_the_cool_down_alone()
    {
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();
        _ads.Host.Engine.Device.InternetReachability = NetworkReachability.NotReachable;
        Assert.Equal(new[] { true }, _ads.Show(AdStack.Interstitial, interstitial: true).Select(r => r.Result));
        _ads.Host.Engine.Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Reaches the network directly after the offline request, which it could not do had that
        // one started the cool-down.
        _ads.Show(AdStack.Interstitial, interstitial: true);
        _ads.Step(2);
        Assert.Equal(1, Shows);
    }

    [Fact]
    public void An_interstitial_without_a_fill_loads_again_succeeds_and_restarts_the_cool_down()
    {
        _ads.Net.DefaultLoad = AdLoadOutcome.Fail(1);
        _ads.Host.Run(_ads.Manager.Preload);
        _ads.Step();
        Assert.Equal(PageLoadState.NoFill, _ads.State(AdStack.Interstitial));
        var loadsBefore = _ads.Net.Calls.Count(c => c.StartsWith("Load(Interstitial", StringComparison.Ordinal));

        // The success is forced: it arrives without a frame, and the new load is requested within
        // the same call.
        Assert.Equal(new[] { true }, _ads.Show(AdStack.Interstitial, interstitial: true).Select(r => r.Result));
        Assert.Equal(loadsBefore + 1, _ads.Net.Calls.Count(c => c.StartsWith("Load(Interstitial", StringComparison.Ordinal)));
        _ads.Net.DefaultLoad = AdLoadOutcome.Fill();
        // Loads through the backend, so the page gets a fill without another request to the
        // manager that could affect the cool-down.
        _ads.Host.Run(() => _ads.Backend.Load(AdStack.Interstitial));
        _ads.Step();
        _ads.Show(AdStack.Interstitial, interstitial: true);
        _ads.Step(2);
        Assert.Equal(0, Shows); // the attempt without a fill restarted the cool-down
    }

    [Theory]
    [InlineData(PageLoadState.Closed)]
    [InlineData(PageLoadState.NotLoading)]
    public void A_show_of_a_closed_or_never_loaded_page_starts_a_load_and_fails(PageLoadState state)
    {
        // Without an answer the load started by the request stays at Loading, where the test can
        // see it.
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        _ads.Host.Run(() => _ads.Pages[AdStack.Rewarded].LoadState = state);
        var results = _ads.Show(AdStack.Rewarded);
        Assert.Equal(new[] { false }, results.Select(r => r.Result));
        Assert.Equal(PageLoadState.Loading, _ads.State(AdStack.Rewarded));
        Assert.Contains(_ads.Host.Lines(LogType.Warning), l => l.Contains($"광고 보기 실패 : RewardedVideo은 {state} 상태여서 실패했다."));
    }

    [Fact]
    public void An_unregistered_page_shows_the_load_error_and_fails()
    {
        Assert.Equal(new[] { false }, _ads.Show("nope").Select(r => r.Result));
        // The exact match also shows that the loading process never began for an unknown page.
        Assert.Equal(new[] { "load-error" }, _ads.Dialogs);
    }

    [Fact]
    public void A_throwing_dialog_still_takes_the_cover_away_and_completes_the_request_with_false()
    {
        _ads.Net.DefaultLoad = AdLoadOutcome.NoAnswer;
        // Replaces the handler that AdStack installed, so "load-error" is not recorded; "end" must
        // follow "begin" despite the exception.
        MediationManager.HandlePopupLoadError = () => throw new InvalidOperationException("dialog broke");
        _ads.Host.Run(_ads.Manager.Preload);
        var results = _ads.Show(AdStack.Rewarded);
        // The page stays at Loading, so the request waits; 6 s is long enough for it to give up.
        _ads.RunFor(6f);
        Assert.Equal(new[] { false }, results.Select(r => r.Result));
        Assert.Equal(new[] { "begin", "end" }, _ads.Dialogs.Select(d => d.Split('@')[0]));
        Assert.Contains(_ads.Host.Lines(LogType.Error), l => l.Contains("dialog broke"));
    }

    [Fact]
    public void Initialisation_runs_once()
    {
        var again = _ads.Host.Run(() => _ads.Manager.InitializeAsync(_ads.Pages));
        Assert.Same(_ads.Init, again);
        Assert.Equal(1, _ads.Net.Calls.Count(c => c == "Initialize"));
        Assert.Single(_ads.Host.Run(() => Object.FindObjectsOfType<GoogleAdMobMediation>()));
    }

    [Fact]
    public void A_sdk_that_never_starts_leaves_ads_off_but_the_start_up_finishes()
    {
        // Needs its own stack, because InitMode must be set before start-up and _ads has already
        // started.
        using var ads = new AdStack(configure: n => n.InitMode = AdInitMode.Never);
        // One second past the wait limit, start-up must have ended normally, not with an
        // exception, although the backend is still not initialized.
        ads.RunFor(AdvertisementMediationBehaviour.ReadyWaitLimitSeconds + 1f);
        Assert.True(ads.Init.IsCompletedSuccessfully);
        Assert.False(ads.Backend.IsInitialized);
    }
}
