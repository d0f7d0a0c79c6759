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

    /// <summary>The desktop stand-ins; files go to the persistent-data folder when there is one.</summary>
    public static VendorServices Desktop(EngineContext engine, StandInProfile? profile = null)
    {
        profile ??= new StandInProfile();
        var folder = engine.Folders.PersistentDataPath;
        return new VendorServices
        {
            AdNetwork = StandInAdNetwork.Desktop(engine, profile.Ads),
            GameServices = StandInGameServices.Desktop(engine, profile.SignIn, folder == null ? null : Path.Combine(folder, StandInGameServices.FileName)),
            Analytics = new StandInAnalytics(engine, folder == null ? null : Path.Combine(folder, StandInAnalytics.FileName)),
            Notifications = new StandInNotifications(engine, folder == null ? null : Path.Combine(folder, StandInNotifications.FileName)),
            StoreReview = new StandInStoreReview(engine, profile.ReviewStorePresent ? ReviewError.NoError : ReviewError.PlayStoreNotFound),
        };
    }

    public void Dispose()
    {
        (AdNetwork as IDisposable)?.Dispose();
    }
}
