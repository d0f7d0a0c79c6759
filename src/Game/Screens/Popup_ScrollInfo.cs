/*
 * Shows a long text with an optional action behind OK. Open stretches the backgrounds, lets
 * BasePopup.Layout fill in the texts, then keeps the callback and the back-key choice for later.
 * BtnOk and BtnCancel both end in ClosePopup, which uses that stored choice to pick its way out.
 */
using Engine;

namespace Game.Screens;

/// <summary>The scrolling-text popup: the generic message layout with a long text (a table resource) in its scroll view.</summary>
public sealed class Popup_ScrollInfo : IBaseUi
{
    public Action? m_didOk;
    public bool isActiveBackKey;
    public float btnPosY;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
    }

    protected override void Start()
    {
        // IsDestroyed is tested before Instance is touched; without a "Blind" sprite nothing is
        // stretched.
        if (BF_UiManager.IsDestroyed || Sprites == null || !Sprites.TryGetValue("Blind", out var blind)) return;
        BF_UiManager.Instance.ExtendScreenFullSize(blind);
    }

    public void Open(ePopupType type, string info, string title, Action? didOk, bool isActiveBackKey)
    {
        var screen = new Vector2(Screen.width, Screen.height);
        SizeTo(BasePopup.Find(Sprites, "Blind"), screen);
        SizeTo(BasePopup.Find(Sprites, "Button_Bg"), screen);
        BasePopup.Layout(this, type, info, title, ref btnPosY);
        m_didOk = didOk;
        this.isActiveBackKey = isActiveBackKey;
        if (isActiveBackKey) BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
    }

    public void BtnOk()
    {
        Debug.Log("BtnOk");
        // Runs before ClosePopup, which clears m_didOk; in the other order the caller's action
        // would be lost.
        BasePopup.RunSafe(m_didOk);
        ClosePopup();
    }

    public void BtnCancel()
    {
        Debug.Log("BtnCancel");
        ClosePopup();
    }

    private static void SizeTo(Image? image, Vector2 size)
    {
        if (image != null && image.transform is RectTransform rect) rect.sizeDelta = size;
    }

    public void ClosePopup()
    {
        m_didOk = null;
        // Mirrors Open: a registered popup leaves through the popup manager, an unregistered one
        // goes directly to the pool.
        if (isActiveBackKey) BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        else BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
    }
}
