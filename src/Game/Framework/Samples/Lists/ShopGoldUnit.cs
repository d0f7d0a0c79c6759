using System.Globalization;
using Engine;

namespace Game.Framework.Samples;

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
