using System.Collections;
using System.Globalization;
using Engine;
using Game.Framework.Samples;

namespace Game.Screens;

/// <summary>
/// The sample top bar under the UI root: the player's currencies and profile, and the buttons to the sample
/// profile popups, the gold list, the shop tabs and the rating popup. The screen manager hides it at every screen
/// change; the shipped flow never shows it.
/// </summary>
public sealed class TopInfo : IBaseUi
{
    private const float PollSeconds = 0.01f;

    public Transform? PopupChangePlayerImage;
    public Transform? PopupInputNickName;
    public Transform? PopupShop;

    /// <summary>The gold list's rows: every row of the shop-test table in table order, taken at the first opening.</summary>
    public List<tbl_shoptest>? shopList;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
    }

    protected override void Start() => StartCoroutine(nameof(WaitTables));

    public IEnumerator WaitTables()
    {
        while (!BF_Table.Instance.IsTableComplete()) yield return new WaitForSeconds(PollSeconds);
    }

    /// <summary>Shows or hides the bar; shown, it reads the player's gold and gems again.</summary>
    public void SetActive(bool isActive)
    {
        gameObject.SetActive(isActive);
        if (isActive) RefreshInfo();
    }

    public void RefreshInfo()
    {
        var player = Player;
        if (player == null) return;
        SetLabel("Text_GoldCount", Number(player.gold));
        SetLabel("Text_DiaCount", Number(player.dia));
    }

    /// <summary>The profile part of the bar: name, level, experience and gold.</summary>
    public void RefreshInfo_old()
    {
        var player = Player;
        if (player == null) return;
        SetLabel("Text_NickName", player.nickName);
        SetLabel("Text_Level", string.Format(CultureInfo.InvariantCulture, "Lv.{0}", player.level));
        InitInternalSprite();
        if (Sprites!.TryGetValue("ExpBar", out var bar) && bar != null)
            bar.fillAmount = player.maxExp > 0 ? Mathf.Clamp01(player.exp / (float)player.maxExp) : 0f;
        SetLabel("Text_Exp", player.exp == player.maxExp ? "max" : string.Format(CultureInfo.InvariantCulture, "{0}%", player.exp));
        SetLabel("Text_GoldCount", Number(player.gold));
    }

    public void SetOpenKeyCount() { }

    public void DidRequestPermission() { }

    public void OnBtnShop(int type)
    {
        Debug.Log("BtnShop _type: " + type);
        BF_UiManager.Instance.selectShopListType = type;
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Shop_Ui);
    }

    public void OnBtnChangePlayerImage()
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1, "다음 권한설정에 동의가 필요합니다.", "알림", DidRequestPermission, true);

    public void OpenPopupChangePlayerImageMenu()
    {
        Debug.Log("Set PlayerImage");
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_ChangePlayerImage>("Popup_ChangePlayerImage");
        if (popup == null) return;
        PopupChangePlayerImage = popup.transform;
        popup.Init(DespawnPopupChangePlayerImage);
    }

    public void DespawnPopupChangePlayerImage()
    {
        BF_PoolManager.Instance.DeSpawnUi(PopupChangePlayerImage, 0f);
        BF_UiManager.Instance.SetLoading(false);
    }

    public void OnBtnChangeNickName()
    {
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_InputNickName>("Popup_InputNickName");
        if (popup == null) return;
        PopupInputNickName = popup.transform;
        popup.Open(DespawnPopupInputNickName);
    }

    /// <summary>An accepted name is kept in the player record and saved; the popup goes back to the pool either way.</summary>
    public void DespawnPopupInputNickName(string name)
    {
        if (!string.IsNullOrEmpty(name) && Player is { } player)
        {
            player.SetUserNickName(name);
            BF_DataManager.Instance.SavePlayerLocalData();
            RefreshInfo_old();
        }
        BF_PoolManager.Instance.DeSpawnUi(PopupInputNickName, 0f);
    }

    public void OnBtnShopGold()
    {
        shopList ??= new List<tbl_shoptest>(BF_Table.Instance.m_tblShopTest.Values);
        var popup = BF_PoolManager.Instance.SpawnUi<Popup_ShopList>("Popup_ShopList");
        if (popup == null) return;
        PopupShop = popup.transform;
        popup.Open(shopList.Count);
    }

    public void BtnBuyFromUnit(tbl_shoptest row)
        => BF_PopupManager.Instance.Open_OldVersion(ePopupType.ButtonType1,
            BF_TableExtend.GetName(row) + " 구매완료(Gold " + Number(row.count) + " price: " + Number(row.price) + ")", "", null, true);

    public void OnBtnReview() => BF_PopupManager.Instance.OpenReview();

    private static PlayerData? Player => BF_DataManager.Instance.playerData;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void SetLabel(string name, string text)
    {
        InitInternalLabel();
        if (Labels!.TryGetValue(name, out var label) && label != null) label.text = text;
    }
}
