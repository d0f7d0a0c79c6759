using System.Globalization;
using Engine.Vendors;

namespace Engine.Tests.Platform.Vendors;

public sealed class AdNetworkStandInTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the clock, frame count and log never
    /// carry over from one case to the next.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Worker is the default, so a test that reads results without stepping or waiting has to ask
    /// for CallingThread.
    /// </summary>
    private StandInAdNetwork Network(AdDelivery delivery = AdDelivery.Worker) => new(_host.Engine, delivery);

    /// <summary>Subscribes to every event of a rewarded ad and writes "name@thread" lines.</summary>
    private static List<string> Watch(IRewardedAd ad, List<int> threads)
    {
        // Names go into the returned list and thread ids into the caller's. Note fills both under
        // one lock, so entries at the same index belong to the same event even when the worker
        // raises it.
        var seen = new List<string>();
        void Note(string what)
        {
            lock (seen)
            {
                seen.Add(what);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }
        ad.Loaded += () => Note("Loaded");
        // An event may carry no error object at all; that is written as "none" to keep it apart
        // from a numeric code.
        ad.FailedToLoad += e => Note("FailedToLoad:" + (e?.Code.ToString(CultureInfo.InvariantCulture) ?? "none"));
        ad.FailedToShow += e => Note("FailedToShow:" + (e?.Code.ToString(CultureInfo.InvariantCulture) ?? "none"));
        ad.Closed += () => Note("Closed");
        ad.RewardEarned += _ => Note("Reward");
        return seen;
    }

    [Fact]
    public void Timed_outcomes_count_simulated_time_and_arrive_on_the_worker_thread_before_the_next_frame()
    {
        using var net = Network();
        net.ScriptLoads("unit", AdLoadOutcome.Fill(0.3f));
        var threads = new List<int>();
        var ad = net.CreateRewarded("unit");
        var seen = Watch(ad, threads);
        ad.Load(net.NewRequest().AddKeyword("game"));

        // 0.28 s is just short of the scripted 0.3 s, and 0.28 + 0.04 = 0.32 s is just past it.
        // The extra step begins another frame, by which time the worker must have delivered, so no
        // WaitIdle is needed.
        _host.Host.RunFor(0.28f);
        Assert.Empty(seen);
        Assert.False(ad.IsLoaded());
        _host.Host.RunFor(0.04f);
        _host.Step();

        Assert.Equal(new[] { "Loaded" }, seen);
        Assert.True(ad.IsLoaded());
        // Assert.All passes on an empty list; the check above that exactly one event was seen is
        // what gives this one its weight.
        Assert.All(threads, t => Assert.Equal(net.WorkerThreadId, t));
        Assert.NotEqual(Environment.CurrentManagedThreadId, net.WorkerThreadId);
        Assert.Equal(new[] { "game" }, net.Requests.Single().Keywords);
        Assert.Contains(net.Events, e => e.Event == "Loaded" && e.UnitId == "unit" && e.ThreadId == net.WorkerThreadId);
    }

    [Fact]
    public void What_the_worker_raises_for_a_timed_outcome_and_posts_back_lands_in_the_frame_its_time_came()
    {
        // However quickly the main thread goes on, the worker's reply is in that frame's work: runs repeat exactly.
        using var net = Network();
        // Three frame numbers are kept per pass: when the time was up, when the worker raised
        // Loaded, and when its posted callback ran on the main loop. Equal lists mean all three
        // fell in the same frame.
        var due = new List<int>();
        var raised = new List<int>();
        var arrived = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // A new unit for each pass gives each load its own script entry and its own ad object.
            var unit = "unit" + i;
            net.ScriptLoads(unit, AdLoadOutcome.Fill(0.1f));
            var ad = net.CreateRewarded(unit);
            ad.Loaded += () =>
            {
                raised.Add(_host.Engine.Time.frameCount);
                net.RunOnMainLoop(() => arrived.Add(_host.Engine.Time.frameCount));
            };
            _host.Host.Run(() =>
            {
                ad.Load(net.NewRequest());
                // The reference clock: an unscaled delay of the same 0.1 s, started in the same
                // Run as the load. ExecuteSynchronously records the frame where the delay
                // completes, instead of queuing the continuation to a pool thread that might read
                // a later frame count.
                _host.Engine.Tasks.Delay(0.1f, unscaled: true, CancellationToken.None)
                    .ContinueWith(_ => due.Add(_host.Engine.Time.frameCount), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            });
            _host.Host.RunFor(0.2f);
        }
        // Counting first rules out three empty lists passing as equal.
        Assert.Equal(5, due.Count);
        Assert.Equal(due, raised);
        Assert.Equal(due, arrived);
    }

    [Theory]
    [InlineData(RewardedShowOutcome.RewardThenClose, "Reward,Closed")]
    [InlineData(RewardedShowOutcome.CloseThenReward, "Closed,Reward")]
    [InlineData(RewardedShowOutcome.CloseWithoutReward, "Closed")]
    [InlineData(RewardedShowOutcome.FailToShow, "FailedToShow:3")]
    [InlineData(RewardedShowOutcome.NoClose, "")]
    public void Rewarded_show_outcomes_raise_their_events_in_order(RewardedShowOutcome outcome, string expected)
    {
        using var net = Network();
        net.ShowDuration = 0.5f;
        net.ScriptRewardedShows(outcome);
        var ad = net.CreateRewarded("r");
        var seen = Watch(ad, new List<int>());
        // Nothing is scripted for this load, so the default fills it without simulated time
        // passing; WaitIdle only lets the worker finish. Clearing the list then drops "Loaded",
        // leaving just the events of the show.
        ad.Load(net.NewRequest());
        net.WaitIdle();
        seen.Clear();

        ad.Show();
        // 0.6 s outlasts the 0.5 s show, so an outcome that has not come by now, as with NoClose,
        // counts as not coming.
        _host.Host.RunFor(0.6f);
        net.WaitIdle();

        Assert.Equal(expected, string.Join(",", seen));
        Assert.False(ad.IsLoaded()); // a shown ad is used up
    }

    [Fact]
    public void A_shown_ad_is_on_screen_for_its_duration_and_leaves_it_before_its_outcome_is_told()
    {
        using var net = Network();
        net.ShowDuration = 0.5f;
        var ad = net.CreateRewarded("r");
        AdOnScreen? atReward = null;
        // Samples the screen state at the moment the reward is raised, which a check after the
        // show could not tell.
        ad.RewardEarned += _ => atReward = net.OnScreen;
        ad.Load(net.NewRequest());
        net.WaitIdle();
        Assert.Null(net.OnScreen);

        ad.Show();
        // The ad is still up at 0.3 s of its 0.5 s; the second 0.3 s brings the total to 0.6 s and
        // ends it.
        _host.Host.RunFor(0.3f);
        Assert.Equal(new AdOnScreen(StandInAdKind.Rewarded, "r", 0.5f), net.OnScreen);
        _host.Host.RunFor(0.3f);
        net.WaitIdle();
        Assert.Null(net.OnScreen);
        Assert.Null(atReward);
    }

    [Theory]
    [InlineData(AdLoadKind.Fail, 9, "FailedToLoad:9")]
    [InlineData(AdLoadKind.FailWithoutError, 0, "FailedToLoad:none")]
    [InlineData(AdLoadKind.NoAnswer, 0, "")]
    public void Scripted_loads_are_taken_in_order_per_unit_then_the_default(AdLoadKind kind, int code, string first)
    {
        using var net = Network(AdDelivery.CallingThread);
        // A delay of zero together with CallingThread makes the answer arrive inside Load, so the
        // list can be read on the next line. NoAnswer leaves it empty.
        net.ScriptLoads("r", new AdLoadOutcome(kind, code, 0f));
        var ad = net.CreateRewarded("r");
        var seen = Watch(ad, new List<int>());

        ad.Load(net.NewRequest());
        Assert.Equal(first, string.Join(",", seen));
        seen.Clear();
        ad.Load(net.NewRequest());
        Assert.Equal(new[] { "Loaded" }, seen); // the script is used up: the default fills
    }

    [Fact]
    public void Manual_triggers_drive_the_current_object_and_a_replaced_one_can_still_answer()
    {
        using var net = Network(AdDelivery.CallingThread);
        // Loads stay pending, so the events below come only from the manual calls.
        net.DefaultLoad = AdLoadOutcome.NoAnswer;
        var old = net.CreateInterstitial("i");
        var oldLoads = 0;
        old.Loaded += () => oldLoads++;
        old.Load(net.NewRequest());
        // A second object for the same unit becomes the current one, and Fill, Unload and Close
        // then act on it by unit id. The first object stays able to answer through
        // FireFromStaleObject.
        var fresh = net.CreateInterstitial("i");
        var closed = 0;
        fresh.Closed += () => closed++;
        fresh.Load(net.NewRequest());

        net.Fill("i");
        Assert.True(fresh.IsLoaded());
        net.Unload("i");
        Assert.False(fresh.IsLoaded());
        net.Close("i");
        Assert.Equal(1, closed);
        net.FireFromStaleObject("i");
        // Exactly one load also proves that Fill did not reach the replaced object, which would
        // have made it two.
        Assert.Equal(1, oldLoads);

    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more()
    {
        using var net = Network(AdDelivery.CallingThread);
        net.DefaultLoad = AdLoadOutcome.Fill(0.1f);
        var ad = net.CreateInterstitial("i");
        var loads = 0;
        ad.Loaded += () => loads++;
        ad.Load(net.NewRequest());
        // Destroyed while its 0.1 s fill is still pending; running 0.2 s passes the moment it
        // would have been raised.
        ad.Destroy();
        _host.Host.RunFor(0.2f);
        Assert.Equal(0, loads);
        // The network still lists a destroyed ad in Created, flagged, but no longer offers it as
        // the unit's current one.
        Assert.True(net.Created.Single().Destroyed);
        Assert.Null(net.Current("i"));
    }

    [Fact]
    public void Showing_an_ad_that_has_not_loaded_fails_to_show()
    {
        using var net = Network(AdDelivery.CallingThread);
        net.DefaultLoad = AdLoadOutcome.NoAnswer;
        var ad = net.CreateRewarded("r");
        var seen = Watch(ad, new List<int>());
        // Load is never called, and the refusal comes inside Show itself, with the network's own
        // not-ready code.
        ad.Show();
        Assert.Equal(new[] { "FailedToShow:" + StandInAdNetwork.NotReadyShowCode }, seen);
    }

    [Theory]
    [InlineData(AdInitMode.Immediate, true, true)]
    [InlineData(AdInitMode.NextFrame, false, true)]
    [InlineData(AdInitMode.Never, false, false)]
    public void Start_up_completes_as_the_mode_says_with_the_adapter_map(AdInitMode mode, bool atOnce, bool afterFrame)
    {
        using var net = Network(AdDelivery.CallingThread);
        net.InitMode = mode;
        IReadOnlyDictionary<string, AdapterReadiness>? got = null;
        // The first check follows Run directly, so only Immediate can have answered. One step
        // later NextFrame has too, while Never leaves the map null and skips the last check.
        _host.Host.Run(() => net.Initialize(m => got = m));
        Assert.Equal(atOnce, got != null);
        _host.Step();
        Assert.Equal(afterFrame, got != null);
        if (got != null) Assert.Equal(AdapterReadiness.Ready, got["stand-in"]);
    }

    [Fact]
    public void Manual_start_up_waits_for_the_test_and_records_the_configuration()
    {
        using var net = Network(AdDelivery.CallingThread);
        net.InitMode = AdInitMode.Manual;
        net.SetPauseAppWhileAdShown(true);
        net.ApplyRequestConfiguration(new AdRequestConfiguration(ChildDirectedTreatment.Unspecified, new[] { "SIMULATOR" }));
        var done = false;
        net.Initialize(_ => done = true);
        Assert.False(done);
        net.CompleteInit();
        Assert.True(done);
        Assert.True(net.PauseAppWhileAdShown);
        Assert.Equal(new[] { "SIMULATOR" }, net.Configuration!.TestDeviceIds);
        // Calls holds one line per call in the order made, arguments included, so a change in
        // set-up order or formatting fails here.
        Assert.Equal(new[] { "SetPauseAppWhileAdShown(True)", "ApplyRequestConfiguration(Unspecified, [SIMULATOR])", "Initialize" }, net.Calls);
    }

    [Theory]
    [InlineData(AdProfile.Fill, "Loaded")]
    [InlineData(AdProfile.NoFill, "FailedToLoad:1")]
    [InlineData(AdProfile.Error, "FailedToLoad:3")]
    [InlineData(AdProfile.Hang, "")]
    public void Desktop_profiles_answer_loads_after_a_third_of_a_second_on_the_worker(AdProfile profile, string expected)
    {
        using var net = StandInAdNetwork.Desktop(_host.Engine, profile);
        var threads = new List<int>();
        var ad = net.CreateRewarded("r");
        var seen = Watch(ad, threads);
        ad.Load(net.NewRequest());
        // A third of a second lies between the two checks: 0.25 s is too early and 0.25 + 0.1 =
        // 0.35 s is past it. Hang records no event and no thread, which Assert.All accepts.
        _host.Host.RunFor(0.25f);
        Assert.Empty(seen);
        _host.Host.RunFor(0.1f);
        _host.Step();
        Assert.Equal(expected, string.Join(",", seen));
        Assert.All(threads, t => Assert.Equal(net.WorkerThreadId, t));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_worker_goes_on()
    {
        using var net = Network();
        net.DefaultLoad = AdLoadOutcome.NoAnswer;
        var ad = net.CreateRewarded("r");
        ad.Loaded += () => throw new InvalidOperationException("boom");
        var closed = false;
        ad.Closed += () => closed = true;
        ad.Load(net.NewRequest());
        // Both triggers are handed to the worker, and Loaded throws there first. Closed can only
        // be seen if the worker survives that exception, and WaitIdle makes the flag ready to
        // read.
        net.Fill("r");
        net.Close("r");
        net.WaitIdle();
        Assert.True(closed);
        Assert.True(_host.Log.Contains("boom"));
    }
}
