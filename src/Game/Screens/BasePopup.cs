using Engine;

namespace Game.Screens;

/// <summary>
/// The framework's generic message popup (template "Popup"): a title, a text and no button, OK, or OK and
/// Cancel. The template binds Cancel and OK to <see cref="BtnCancel"/> and <see cref="BtnOk"/>.
/// </summary>
public class BasePopup : IBaseUi
{
    public Action? m_didOk;

    /// <summary>This popup put its close action on the back-key stack.</summary>
    public bool isActiveBackKey;

    /// <summary>The buttons' local height, taken from "Button_Cancel" at each open.</summary>
    public float btnPosY;

    protected override void Awake()
    {
        InitInternalButton();
        InitInternalLabel();
        InitInternalSprite();
    }

    public void Open(ePopupType type, string info, string title, Action? didOk, bool isActiveBackKey)
    {
        if (!BF_UiManager.IsDestroyed)
        {
            var ui = BF_UiManager.Instance;
            ui.ExtendScreenFullSize(Find(Sprites, "Blind"));
            ui.ExtendScreenFullSize(Find(Sprites, "Button_Bg"));
        }
        Layout(this, type, info, title, ref btnPosY);
        m_didOk = didOk;
        this.isActiveBackKey = isActiveBackKey;
        if (isActiveBackKey) BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
    }

    public void BtnOk()
    {
        RunSafe(m_didOk);
        ClosePopup();
    }

    public void BtnCancel() => ClosePopup();

    public void ClosePopup()
    {
        m_didOk = null;
        if (isActiveBackKey) BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        else BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
    }

    /// <summary>
    /// The message layout shared with the scrolling-text popup: an empty title becomes the localised notice
    /// title; Cancel and OK side by side, OK alone in the middle, or neither with the background button shown and
    /// no title.
    /// </summary>
    internal static void Layout(IBaseUi popup, ePopupType type, string info, string title, ref float btnPosY)
    {
        if (title.Length == 0) title = BF_Localization.Instance.GetText("Common_Notify", eTextCategory.Common);
        var cancel = Find(popup.Buttons, "Button_Cancel");
        var ok = Find(popup.Buttons, "Button_Ok");
        var bg = Find(popup.Buttons, "Button_Bg");
        if (cancel != null) btnPosY = cancel.transform.localPosition.y;
        Show(bg, false);
        Show(cancel, true);
        Show(ok, true);
        switch (type)
        {
            case ePopupType.ButtonType2:
                Put(cancel, -100f, btnPosY);
                Put(ok, 100f, btnPosY);
                break;
            case ePopupType.ButtonType1:
                Show(cancel, false);
                Put(ok, 0f, btnPosY);
                break;
            case ePopupType.ButtonType0:
                Show(cancel, false);
                Show(ok, false);
                Show(bg, true);
                title = "";
                break;
        }
        var titleLabel = Find(popup.Labels, "Text_Title");
        if (titleLabel != null) titleLabel.text = title;
        var infoLabel = Find(popup.Labels, "Text_Info");
        if (infoLabel != null) infoLabel.text = info;
    }

    internal static void RunSafe(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static T? Find<T>(Dictionary<string, T>? map, string name)
        where T : Component
        => map != null && map.TryGetValue(name, out var widget) && widget != null ? widget : null;

    private static void Show(Component? widget, bool on)
    {
        if (widget != null) widget.gameObject.SetActive(on);
    }

    private static void Put(Component? widget, float x, float y)
    {
        if (widget != null) widget.transform.localPosition = new Vector3(x, y, 0f);
    }
}
