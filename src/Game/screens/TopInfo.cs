using System.Globalization;
using Engine;

namespace Game.Screens;

/// <summary>The sample top bar under the UI root; the screen manager hides it at every screen change.</summary>
public sealed class TopInfo : IBaseUi
{
    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
    }

    /// <summary>Shows or hides the bar; shown, it reads the player's gold and gems again.</summary>
    public void SetActive(bool isActive)
    {
        gameObject.SetActive(isActive);
        if (isActive) RefreshInfo();
    }

    public void RefreshInfo()
    {
        var player = BF_DataManager.Instance.playerData;
        if (player == null) return;
        SetLabel("Text_GoldCount", player.gold);
        SetLabel("Text_DiaCount", player.dia);
    }

    private void SetLabel(string name, int value)
    {
        InitInternalLabel();
        if (Labels!.TryGetValue(name, out var label) && label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
