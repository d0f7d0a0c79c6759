using Engine;
using Engine.Vendors;

namespace Sdk.Tests.Services;

/// <summary>A headless host whose vendor SDKs are scripted stand-ins the test can reach; frames of 1/50 s.</summary>
public sealed class ServiceRig : IDisposable
{
    public const string DeviceId = "rig-device-id";

    public ServiceRig(Action<AdvertisingIdentifierCallback>? advertisingId = null, TimeProvider? clock = null)
    {
        var device = new DeviceFacts { DeviceUniqueIdentifier = DeviceId };
        // Set when given, so that otherwise DeviceFacts keeps its own provider.
        if (advertisingId != null) device.AdvertisingIdProvider = advertisingId;
        Host = new TestHost(setup: clock == null ? null : e => e.Clock = clock, device: device);
        var e = Host.Engine;
        Ads = new StandInAdNetwork(e, AdDelivery.CallingThread);
        Games = new StandInGameServices(e);
        Analytics = new StandInAnalytics(e);
        Notifications = new StandInNotifications(e);
        Review = new StandInStoreReview(e);
        // The set is installed as one object, so a test that swaps one vendor has to pass the
        // other four again.
        e.Vendors = new VendorServices { AdNetwork = Ads, GameServices = Games, Analytics = Analytics, Notifications = Notifications, StoreReview = Review };
    }

    public TestHost Host { get; }
    public StandInAdNetwork Ads { get; }
    public StandInGameServices Games { get; }
    public StandInAnalytics Analytics { get; }
    public StandInNotifications Notifications { get; }
    public StandInStoreReview Review { get; }

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> func) => Host.Run(func);

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<string> Warnings => Host.Lines(LogType.Warning);

    public void Dispose() => Host.Dispose();
}

/// <summary>A device clock that stands still unless the test moves it; local time is UTC.</summary>
public sealed class StillClock(DateTime local) : TimeProvider
{
    /// <summary>
    /// A DateTime of kind Local whose zone is not at UTC makes this constructor throw, so pass Utc
    /// or Unspecified values.
    /// </summary>
    private DateTimeOffset _now = new(local, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Set(DateTime local) => _now = new DateTimeOffset(local, TimeSpan.Zero);
}
