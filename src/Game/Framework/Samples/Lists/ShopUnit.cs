/*
 * Fills one shop cell from the row at its index and forwards a buy press to the owning Shop_Ui,
 * which it finds at the first fill and keeps.
 */
using System.Globalization;
using Engine;

namespace Game.Framework.Samples;

/// <summary>One cell of the shop: what the row gives and what it costs, and its buy button.</summary>
public sealed class ShopUnit : Behaviour
{
    public Image? getItemImage;
    public Text? textGetItemCount;
    public Image? needItemImage;
    public Text? textNeedItemCount;
    public Shop_Ui? shopUi;
    public int count;

    public void ScrollCellIndex(int count)
    {
        if (shopUi == null)
        {
            shopUi = SampleScreens.OwnerOf<Shop_Ui>(this);
            // A cell can be filled before the screen has its rows, so the screen is made to
            // prepare them first.
            if (shopUi != null && shopUi.listShop == null) shopUi.FirstStart();
        }
        this.count = count;
        var rows = shopUi == null ? null : shopUi.listShop;
        // Negative indexes wrap to large unsigned values and fail here too, leaving the texts
        // untouched.
        if (rows == null || (uint)count >= (uint)rows.Count) return;
        var row = rows[count];
        if (textGetItemCount != null) textGetItemCount.text = string.Format(CultureInfo.InvariantCulture, "x {0}", row.getCount);
        if (textNeedItemCount != null) textNeedItemCount.text = row.needItemCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtnBuy()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        if (shopUi != null) shopUi.BtnBuyFromUnit(count);
    }
}
