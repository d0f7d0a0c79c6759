/*
 * Turns button taps into achievement calls on BF_Platform. An index is first resolved to an id
 * through PlatformSampleWidgets.IdAt, and nothing is sent when there is none. The dialled rate
 * lives in achieveRate, restarts at zero on each Open and is what an increment sends.
 */
using System.Globalization;

namespace Game.Framework.Samples;

/// <summary>The achievement panel: unlocks and increments by the rate the player dials in.</summary>
public sealed class PlatformExample_Achievement : PlatformExamplePanel
{
    public int achieveRate;

    public override void Open()
    {
        // Repeats the steps of the base Open instead of calling it, so a change there has to be
        // made here too.
        BF_PopupManager.Instance.AddDialogPopup(BtnBack);
        gameObject.SetActive(true);
        achieveRate = 0;
        SetInfo("Init");
    }

    public void BtnShowAchievement() => BF_Platform.Instance.ShowAchievement();

    public void BtnResetAchievement() => BF_Platform.Instance.ResetAchievement();

    public void BtnUnLockAchievement(int index)
    {
        if (PlatformSampleWidgets.IdAt(BF_Define.aAcievementID, index, nameof(PlatformExample_Achievement)) is { } id)
            BF_Platform.Instance.UnlockAchievement(id);
    }

    public void BtnIncrementAchievement(int index)
    {
        if (PlatformSampleWidgets.IdAt(BF_Define.aAcievementID, index, nameof(PlatformExample_Achievement)) is { } id)
            BF_Platform.Instance.IncrementAchievement(id, achieveRate);
    }

    /// <summary>Past 100 the rate wraps to 0.</summary>
    public void BtnIncreaseAchieveRate(int addRate)
    {
        achieveRate += addRate;
        // From 90, adding 10 stays at 100, but adding 20 gives 0, not 10.
        if (achieveRate > 100) achieveRate = 0;
        PlatformSampleWidgets.SetLabel(Labels, "Text_AchieveRate_Info", string.Format(CultureInfo.InvariantCulture, "진행률 {0}%", achieveRate));
    }
}
