using Engine;
using TorvaneGames;

namespace Game.Screens;

/// <summary>The notice strip: slides in with its text and returns itself to the pool when its animation ends.</summary>
public sealed class Popup_BandNotice : Behaviour
{
    /// <summary>The strip's tween animations; the last one's end is bound to <see cref="OnCompleteAni"/>.</summary>
    public TweenAnimation? ani;

    public Text? textInfo;

    public void Open(string info)
    {
        if (textInfo != null) textInfo.text = info;
        if (ani == null) return;
        GlidekitExt.DORewindAll(ani);
        GlidekitExt.DOPlayAll(ani);
    }

    public void OnCompleteAni() => BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
}
