using System.Globalization;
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

/// <summary>One row of the gold list, filled by the scroll list with the row's index in the top bar's list.</summary>
public sealed class ShopGoldUnit : Behaviour
{
    public Image? icon;
    public Text? textName;
    public Text? textCount;
    public Text? textPrice;

    /// <summary>The top bar, taken at the first fill and kept.</summary>
    public TopInfo? topInfo;

    public int count;

    public void ScrollCellIndex(int count)
    {
        if (topInfo == null && !BF_UiManager.IsDestroyed) topInfo = BF_UiManager.Instance.topInfo;
        this.count = count;
        if (!TryRow(out var row)) return;
        if (textName != null) textName.text = BF_TableExtend.GetName(row);
        if (textCount != null) textCount.text = row.count.ToString(CultureInfo.InvariantCulture);
        if (textPrice != null) textPrice.text = row.price.ToString(CultureInfo.InvariantCulture);
    }

    public void BtnBuy()
    {
        if (TryRow(out var row)) topInfo!.BtnBuyFromUnit(row);
    }

    private bool TryRow(out tbl_shoptest row)
    {
        var list = topInfo != null ? topInfo.shopList : null;
        if (list != null && (uint)count < (uint)list.Count)
        {
            row = list[count];
            return true;
        }
        row = default;
        return false;
    }
}
