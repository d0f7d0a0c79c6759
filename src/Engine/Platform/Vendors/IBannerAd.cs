/*
 * Handlers may run on an SDK thread and receive a null error.
 */
namespace Engine.Vendors;

public interface IBannerAd
{
    event Action? Loaded;
    event Action<AdLoadError?>? FailedToLoad;

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
