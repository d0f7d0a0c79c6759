using Engine;

namespace Game.Screens;

/// <summary>A pressable stage cell of the list.</summary>
public sealed class StageListItem : Behaviour
{
    public Title_StageItem? stageItem;
    public int _stageIndex;
    private Action? _onStage;

    public void SetData(int index)
    {
        _stageIndex = index;
        var shown = index < QL_Constant.MAX_STAGE;
        gameObject.SetActive(shown);
        if (shown && stageItem != null) stageItem.SetData(index, true, _onStage ??= OnClick_Stage);
    }

    public void OnClick_Stage()
    {
        var title = Owner();
        if (title != null && title.IsStarting) return;
        BF_Sound.Instance.PlayUiButtonSound();
        if (BF_DataManager.Instance.CheckBuffLifeForStage)
        {
            // Offline the video never starts: the music stops only when it will.
            if (BF_Util.CheckConnectNetwork()) BF_Sound.Instance.StopNowBgm();
            MediationHelper.Show(AdKey.RewardedVideo, SuccessAds, FailAds);
            return;
        }
        BF_Sound.Instance.StopNowBgm();
        BF_DataManager.Instance.isStartBuffLife = false;
        StartGame();
    }

    public void SuccessAds()
    {
        if (!isActiveAndEnabled) return;
        AnalyticsHelper.Log(AppEventType.AD_Reward_Count_Fever);
        BF_DataManager.Instance.isStartBuffLife = true;
        StartGame();
    }

    /// <summary>No video: music stopped for it plays again; offline it was never stopped and plays on undisturbed.</summary>
    public void FailAds() => BF_Sound.Instance.ResumeNowBgm();

    public void StartGame()
    {
        var title = Owner();
        if (title != null && !title.BeginStart()) return;
        BF_PopupManager.Instance.AllClearPopup();
        var data = BF_DataManager.Instance;
        data.playFromStageSelect = true;
        data.playerData.SelectStage = _stageIndex;
        SkillzGameController.Instance.ToGame();
    }

    private Title_Ui? Owner() => GetComponentInParent<Title_Ui>();
}
