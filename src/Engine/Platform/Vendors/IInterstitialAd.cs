/*
 * Load, then Show once IsLoaded; handlers may run on an SDK thread.
 */
namespace Engine.Vendors;

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<AdLoadError?>? FailedToLoad;
    event Action? Closed;
    event Action<AdShowError?>? FailedToShow;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
