/*
 * Draws one life slot and handles the rewarded video that fills the ad slot. Title_LifeInfo.Reset
 * hands each slot its index through SetData, which picks the look from the kind of life and the
 * stored AdsLife. A finished video stores the life and asks the row to reset, so the new look
 * comes from the same SetData path.
 */
using Engine;

namespace Game.Screens;

/// <summary>One slot of the life row; the ad slot, when empty, fills after a rewarded video.</summary>
public sealed class Title_Life : Behaviour
{
    public Image? imageLife;
    public GameObject? adsObj;
    public GameObject? inAppObj;
    public Button? btn;
    public Title_LifeInfo? _titleLifeInfo;
    public QL_Enum.eLifeType lifeType;

    protected override void Awake()
    {
        if (btn != null) btn.onClick.AddListener(OnClick_Btn);
    }

    public void SetData(Title_LifeInfo lifeInfo, int index)
    {
        _titleLifeInfo = lifeInfo;
        SetActive(true);
        if (adsObj != null) adsObj.SetActive(false);
        if (inAppObj != null) inAppObj.SetActive(false);
        // The slot's position is its kind, so the row's order must follow the values of eLifeType.
        lifeType = (QL_Enum.eLifeType)index;
        var adsLife = BF_DataManager.Instance.AdsLife;
        switch (lifeType)
        {
            case QL_Enum.eLifeType.DEFAULT:
                ShowLife(true);
                SetInteractable(false);
                break;
            case QL_Enum.eLifeType.ADS:
                // AdsLife 0 hides the life image, shows the ad mark and enables the button; 1 does
                // the reverse.
                ShowLife(adsLife > 0);
                if (adsObj != null) adsObj.SetActive(adsLife == 0);
                SetInteractable(adsLife == 0);
                break;
            case QL_Enum.eLifeType.INAPP1:
            case QL_Enum.eLifeType.INAPP2:
                ShowLife(true);
                SetInteractable(false);
                break;
        }
    }

    private void ShowLife(bool shown)
    {
        if (imageLife != null) imageLife.gameObject.SetActive(shown);
    }

    public bool IsActive() => gameObject.activeSelf;

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void SetInteractable(bool interactable)
    {
        if (btn != null) btn.interactable = interactable;
    }

    public void OnClick_Btn()
    {
        if (lifeType != QL_Enum.eLifeType.ADS) return;
        MediationHelper.Show(AdKey.RewardedVideo, SuccessAds, FailAds);
    }

    public void SuccessAds()
    {
        AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Life);
        BF_DataManager.Instance.AdsLife = 1;
        // Without this the life would be stored but the slot would still look empty and pressable.
        if (_titleLifeInfo != null) _titleLifeInfo.Reset();
    }

    /// <summary>
    /// Nothing was changed before the video, so the slot simply stays empty and can be pressed
    /// again.
    /// </summary>
    public void FailAds() { }
}
