using Engine;
using TorvaneGames;

namespace Game.Gameplay;

/// <summary>The pooled label "AddTimeInfo": a gain (with a plus sign) or a loss of seconds under the clock.</summary>
public sealed class InGame_AddTime : Behaviour
{
    public GameObject? addTimeObj;
    public GameObject? subTimeObj;
    public TweenAnimation? addTimeAni;
    public TweenAnimation? subTimeAni;
    public Text? textAddTimeInfo;
    public Text? textSubTimeInfo;

    public void PlayAni(int addTime)
    {
        BF_Sound.Instance.PlayEffect(nameof(QL_Enum.eSoundType.time_add));
        if (addTimeObj != null) addTimeObj.SetActive(addTime > 0);
        if (subTimeObj != null) subTimeObj.SetActive(addTime < 0);
        var format = BF_Localization.Instance.GetTextInGame("X_Seconds");
        if (addTime > 0)
        {
            if (textAddTimeInfo != null) textAddTimeInfo.text = InGameTexts.FormatGain(format, addTime);
            Restart(addTimeAni);
        }
        else
        {
            if (textSubTimeInfo != null) textSubTimeInfo.text = InGameTexts.Format(format, addTime);
            Restart(subTimeAni);
        }
    }

    /// <summary>Bound to the completion of both animations: back to the Ui pool.</summary>
    public void OnCompleteAni() => BF_PoolManager.Instance.DeSpawnUi(transform, 0f);

    private static void Restart(TweenAnimation? ani)
    {
        if (ani == null) return;
        ani.DORewindAll();
        ani.DOPlayAll();
    }
}
