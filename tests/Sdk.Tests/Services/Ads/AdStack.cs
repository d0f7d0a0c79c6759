using Engine;
using Engine.Vendors;
using TorvaneGames.Advertisements;

namespace Sdk.Tests.Services.Ads;

/// <summary>
/// The whole ad stack over the ad network stand-in: the manager, the backend on "Mediation", and three
/// placements (banner "ban", interstitial "int", rewarded "rew"). Frames of 1/50 s.
/// </summary>
public sealed class AdStack : IDisposable
{
    public const string Banner = "LowBanner";
    public const string Interstitial = "FullScreen";
    public const string Rewarded = "RewardedVideo";

    public AdStack(AdDelivery delivery = AdDelivery.Worker, DeviceFacts? device = null, Action<StandInAdNetwork>? configure = null)
    {
        Host = new TestHost(device: device);
        Net = new StandInAdNetwork(Host.Engine, delivery);
        // Runs before the manager exists, so that a setting such as InitMode is in place when
        // start-up reaches the network.
        configure?.Invoke(Net);
        var e = Host.Engine;
        e.Vendors = new VendorServices
        {
            AdNetwork = Net,
            GameServices = new StandInGameServices(e),
            Analytics = new StandInAnalytics(e),
            Notifications = new StandInNotifications(e),
            StoreReview = new StandInStoreReview(e),
        };
        Pages = new Dictionary<string, PlacementDesc>
        {
            [Banner] = new() { Name = Banner, Id = "ban", Format = AdFormat.Banner },
            [Interstitial] = new() { Name = Interstitial, Id = "int", Format = AdFormat.Interstitial },
            [Rewarded] = new() { Name = Rewarded, Id = "rew", Format = AdFormat.RewardedVideo },
        };
        Host.Run(() =>
        {
            Manager = new MediationManager();
            MediationManager.HandlePopupLoadError = () => Note("load-error");
            MediationManager.HandlePopupNoFill = () => Note("no-fill");
            MediationManager.HandlePopupNetworkError = () => Note("network-error");
            MediationManager.HandleBeginLoadingProcess = () => Dialogs.Add("begin@" + Seconds);
            MediationManager.HandleEndLoadingProcess = () => Dialogs.Add("end@" + Seconds);
            // The task is kept, not awaited: a network that never starts leaves it pending and the
            // constructor still returns.
            Init = Manager.InitializeAsync(Pages);
        });
        Step(3);
    }

    public TestHost Host { get; }
    public StandInAdNetwork Net { get; }
    public MediationManager Manager { get; private set; } = null!;
    public Task Init { get; private set; } = null!;
    public Dictionary<string, PlacementDesc> Pages { get; }
    public List<string> Dialogs { get; } = new();

    public GoogleAdMobMediation Backend => (GoogleAdMobMediation)Manager.Backend!;

    public string Seconds => Host.Host.SimulatedSeconds.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    public PageLoadState State(string page) => Pages[page].LoadState;

    private Task Note(string what)
    {
        // The finished task lets whatever awaits the dialog go on without a user's answer.
        Dialogs.Add(what);
        return Task.CompletedTask;
    }

    /// <summary>Frames, each after the worker has raised what it was given (the engine waits for it).</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Starts a show request; the result lands in the returned list, with the thread it ran on.</summary>
    public List<(bool Result, int Thread)> Show(string page, bool interstitial = false)
    {
        // The caller gets this same list, still empty if the request is waiting; later frames fill
        // it.
        var results = new List<(bool, int)>();
        Host.Run(() =>
        {
            if (interstitial) Manager.ShowInterstitial(page, r => results.Add((r, Environment.CurrentManagedThreadId)));
            else Manager.Show(page, r => results.Add((r, Environment.CurrentManagedThreadId)));
        });
        return results;
    }

    public void Dispose() => Host.Dispose();
}
