using Engine;
using TorvaneGames;

namespace Game.Gameplay;

/// <summary>The notice of the seconds left, with a vibration, when the stage clock first reaches 30 s and 10 s.</summary>
public sealed class InGame_RemainTimeNoti : Behaviour
{
    public TweenAnimation? ani;
    public Text? textRemainTimeInfo;

    public void SetActive(bool active)
    {
        gameObject.SetActive(active);
        if (!active && ani != null) ani.DORewindAll();
    }

    public void PlayAni(int remainTime)
    {
        BF_Vibration.WarningRemainTime();
        gameObject.SetActive(true);
        if (textRemainTimeInfo != null)
            textRemainTimeInfo.text = InGameTexts.Format(BF_Localization.Instance.GetTextInGame("X_SecondsRemain"), remainTime);
        if (ani == null) return;
        ani.DORewindAll();
        ani.DOPlayAll();
    }
}
