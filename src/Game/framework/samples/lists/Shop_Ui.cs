using System.Globalization;
using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The framework's sample shop over the shop table, one tab per row type. The tab lives in the screen manager, so
/// it outlasts the pooled screen. A row's button only confirms: nothing is bought or stored.
/// </summary>
public sealed class Shop_Ui : IBaseUi
{
    /// <summary>Tabs with a button of their own ("Button_Type0" to "Button_Type2").</summary>
    public const int TabButtonCount = 3;

    public RecyclingScrollList? scroll;
    public Dictionary<int, tbl_shop>? tblShop;
    public List<tbl_shop>? listShop;
    public int nowListType;
    public Sprite? selectedTabImage;
    public Sprite? unSelecteTabImage;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
    }

    protected override void OnEnable()
    {
        SampleScreens.AddBack(BtnDidBack);
        if (listShop != null) BtnSetListType(BF_UiManager.Instance.selectShopListType);
        SampleScreens.SetUiBg();
    }

    protected override void OnDisable() => SampleScreens.RemoveBack(BtnDidBack);

    // A cell may have run the first-start step already.
    protected override void Start()
    {
        if (listShop == null) FirstStart();
    }

    /// <summary>The first-start step: the table, the empty row list and the tab's rows.</summary>
    public void FirstStart()
    {
        BF_UiManager.Instance.ExtendScreenFullSize(gameObject);
        SampleScreens.SetUiBg();
        tblShop = BF_Table.Instance.m_tblShop;
        listShop = new List<tbl_shop>();
        SetData();
    }

    public void SetData()
    {
        var tab = BF_UiManager.Instance.selectShopListType;
        for (var i = 0; i < TabButtonCount; i++)
        {
            if (Buttons == null || !Buttons.TryGetValue("Button_Type" + i.ToString(CultureInfo.InvariantCulture), out var button)) continue;
            var image = button.image;
            if (image != null) image.sprite = i == tab ? selectedTabImage : unSelecteTabImage;
        }
        nowListType = tab;
        DictionaryToList();
    }

    /// <summary>The rows of the current tab, in table order.</summary>
    public void DictionaryToList()
    {
        if (listShop == null) return;
        listShop.Clear();
        var tab = BF_UiManager.Instance.selectShopListType;
        if (tblShop != null)
            foreach (var row in tblShop.Values)
                if (row.type == tab) listShop.Add(row);
        SampleScreens.SetRowCount(scroll, listShop.Count);
    }

    /// <summary>Another tab: the button sound and its rows from the first; the tab shown already does nothing.</summary>
    public void BtnSetListType(int type)
    {
        if (type == nowListType) return;
        BF_Sound.Instance.PlayUiButtonSound();
        BF_UiManager.Instance.selectShopListType = type;
        SetData();
        SampleScreens.Refill(scroll);
    }

    public void BtnBuyFromUnit(int value) => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1, "구매완료", "", null, true);

    public void BtnPopup_btn()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType0, BF_Localization.Instance.GetTextPopup("Popup_Test_Info"), "", null, true);

    public void OnBtnBack()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        BtnDidBack();
    }

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUIFromBtnAni(BF_Enum.eGameUi.Lobby_Ui);
}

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
            if (shopUi != null && shopUi.listShop == null) shopUi.FirstStart();
        }
        this.count = count;
        var rows = shopUi == null ? null : shopUi.listShop;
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

/// <summary>An empty sample screen that nothing opens; it only goes back to the lobby.</summary>
public sealed class ShopTest_Ui : IBaseUi
{
    protected override void Awake() => InitInternalLabel();

    protected override void OnEnable() => SampleScreens.AddBack(BtnDidBack);

    protected override void OnDisable() => SampleScreens.RemoveBack(BtnDidBack);

    public void BtnBack() => BtnDidBack();

    public void BtnDidBack() => BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Lobby_Ui);
}
