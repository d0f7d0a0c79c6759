using Engine;

namespace Game.Platform;

/// <summary>The house-ad strip: a tap opens the maker's developer page in the store. This game always hides it.</summary>
public sealed class TorvaneBandAds : Behaviour
{
    /// <summary>The maker's developer page in the Android app store.</summary>
    public const string DefaultStoreLink = "https://store.example/android/developer/torvane-games";

    public Button? btnAds;
    public string storeLink = DefaultStoreLink;

    protected override void Awake()
    {
        if (btnAds != null) btnAds.onClick.AddListener(OnClick_Ads);
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void OnClick_Ads() => Application.OpenURL(storeLink);
}
