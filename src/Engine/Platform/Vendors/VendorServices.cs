namespace Engine.Vendors;

/// <summary>
/// The vendor SDKs the platform services call, each behind an interface of our own. A host gets the desktop
/// stand-ins of its profile unless it hands in its own (tests hand in scripted ones).
/// </summary>
public sealed class VendorServices : IDisposable
{
    public required IAdNetwork AdNetwork { get; init; }
    public required IGameServices GameServices { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required ILocalNotifications Notifications { get; init; }
    public required IStoreReview StoreReview { get; init; }

    /// <summary>
    /// The desktop stand-ins; files go to the persistent-data folder when there is one. Throws
    /// <see cref="UnusableFileException"/> when one of their files is there but cannot be opened.
    /// </summary>
    public static VendorServices Desktop(EngineContext engine, StandInProfile? profile = null)
    {
        profile ??= new StandInProfile();
        var folder = engine.Folders.PersistentDataPath;
        // Those that read files first: one that cannot be opened then leaves no ad thread running.
        var gameServices = StandInGameServices.Desktop(engine, profile.SignIn, folder == null ? null : Path.Combine(folder, StandInGameServices.FileName));
        var analytics = new StandInAnalytics(engine, folder == null ? null : Path.Combine(folder, StandInAnalytics.FileName));
        var notifications = new StandInNotifications(engine, folder == null ? null : Path.Combine(folder, StandInNotifications.FileName));
        return new VendorServices
        {
            AdNetwork = StandInAdNetwork.Desktop(engine, profile.Ads),
            GameServices = gameServices,
            Analytics = analytics,
            Notifications = notifications,
            StoreReview = new StandInStoreReview(engine, profile.ReviewStorePresent ? ReviewError.NoError : ReviewError.PlayStoreNotFound),
        };
    }

    public void Dispose()
    {
        (AdNetwork as IDisposable)?.Dispose();
        (Notifications as StandInNotifications)?.Flush();
    }
}
