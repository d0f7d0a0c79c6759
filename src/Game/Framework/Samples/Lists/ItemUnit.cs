/*
 * Fills one list cell from the row at its index and hands a press of the buy button, with that
 * index, to the owning Item_Ui.
 */
using System.Globalization;
using Engine;

namespace Game.Framework.Samples;

/// <summary>One cell of the item list: the row's name and price, and its buy button.</summary>
public sealed class ItemUnit : Behaviour
{
    public Image? icon;
    public Text? textName;
    public Text? textPrice;
    public Item_Ui? itemUi;
    public int count;

    public void ScrollCellIndex(int count)
    {
        if (itemUi == null) itemUi = SampleScreens.OwnerOf<Item_Ui>(this);
        this.count = count;
        var rows = itemUi == null ? null : itemUi.listItem;
        // The cast turns a negative index into a huge one, so one comparison rejects both -1 and
        // Count; the cell then keeps its earlier texts.
        if (rows == null || (uint)count >= (uint)rows.Count) return;
        var row = rows[count];
        if (textName != null) textName.text = BF_TableExtend.GetName(row);
        if (textPrice != null) textPrice.text = row.needGold.ToString(CultureInfo.InvariantCulture);
    }

    public void BtnBuy()
    {
        if (itemUi != null) itemUi.BtnBuyFromUnit(count);
    }
}
