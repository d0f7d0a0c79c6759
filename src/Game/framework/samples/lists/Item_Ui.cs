using System.Globalization;
using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample item list over the item table, filtered by item type. A row's button only confirms:
/// nothing is bought or stored.
/// </summary>
public sealed class Item_Ui : IBaseUi
{
    public enum eListType
    {
        All = 0,
        Rod = 1,
        Reel = 2,
        Lure = 3,
        Line = 4,
    }

    public eListType listType;
    public RecyclingScrollList? scroll;
    public Dictionary<int, tbl_item>? tblItem;
    public List<tbl_item>? listItem;

    protected override void Awake() => InitInternalLabel();

    protected override void OnEnable()
    {
        SampleScreens.AddBack(BtnDidBack);
        // A later showing starts on all rows again.
        if (listItem != null) BtnSetListType((int)eListType.All);
        SampleScreens.SetUiBg();
    }

    protected override void OnDisable() => SampleScreens.RemoveBack(BtnDidBack);

    protected override void Start()
    {
        BF_UiManager.Instance.ExtendScreenFullSize(gameObject);
        SampleScreens.SetUiBg();
        listType = eListType.All;
        tblItem = BF_Table.Instance.m_tblItem;
        listItem = new List<tbl_item>();
        DictionaryToList();
    }

    public void BtnSetListType(int type)
    {
        listType = (eListType)type;
        DictionaryToList();
        SampleScreens.Refill(scroll);
    }

    /// <summary>The rows shown: all of the table, or those of the chosen type, in table order.</summary>
    public void DictionaryToList()
    {
        if (listItem == null) return;
        listItem.Clear();
        if (tblItem != null)
            foreach (var row in tblItem.Values)
                if (listType == eListType.All || row.type == (int)listType) listItem.Add(row);
        SampleScreens.SetRowCount(scroll, listItem.Count);
    }

    public void SetData() => DictionaryToList();

    public void BtnBuyFromUnit(int value)
    {
        var row = listItem![value];
        var text = BF_TableExtend.GetName(row) + " 구매완료(Gold " + row.needGold.ToString(CultureInfo.InvariantCulture) + ")";
        BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1, text, "", null, true);
    }

    public void BtnPopup_btn()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType0, BF_Localization.Instance.GetTextPopup("Popup_Test_Info"), "", null, true);

    public void BtnBack() => BtnDidBack();

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
}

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
