using Engine;

namespace Game.Framework.Samples;

/// <summary>The ad panel: the full-screen ad and the banner operations of the facade.</summary>
public sealed class PlatformExample_Advertise : PlatformExamplePanel
{
    public TextAnchor bannerAnchor;
    public int bannerID;

    public void BtnLoadAndShowInterstitialAd() => BF_Platform.Instance.LoadAndShowInterstitialAd();

    public void BtnCreateAndShowBanner()
    {
    }

    public void BtnShowBanner() => BF_Platform.Instance.ShowBanner(bannerID);

    public void BtnHideBanner() => BF_Platform.Instance.HideBanner(bannerID);

    public void BtnDestroyBanner()
    {
        bannerID = 0;
        BF_Platform.Instance.DestroyBanner(0);
    }
}
