using Engine;

namespace Game.Framework.Samples;

/// <summary>The top bar's gold list: the shop-test rows in a recycling scroll list; a row's button only confirms.</summary>
public sealed class Popup_ShopList : Behaviour
{
    public Image? blind;
    public RecyclingScrollList? scroll;

    protected override void Start() => BF_UiManager.Instance.ExtendScreenFullSize(blind);

    public void Open(int listCount)
    {
        BF_PopupManager.Instance.AddDialogPopup(BtnClose);
        if (scroll != null) scroll.rowCount = listCount;
        SampleProfilePopups.PlaceOnTop(transform);
    }

    /// <summary>Also the back key: the list starts from its first row at the next opening.</summary>
    public void BtnClose()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(BtnClose);
        if (scroll != null)
        {
            scroll.ScrollToIndex(0);
            scroll.Refresh();
        }
        BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
    }
}
