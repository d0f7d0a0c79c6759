/*
 * Open stores the OK callback and picks the visible buttons, and the click handlers bound in Awake
 * all end in ClosePopup, OK after running that callback. The back-key flag passed to Open also
 * decides whether closing goes through the popup manager or straight to the pool.
 */
using Engine;

namespace Game.Screens;

/// <summary>The message box: a text and no button, OK, or OK and Cancel; a tap on the blind closes it.</summary>
public sealed class Popup_Common : Behaviour
{
    public Text? textInfo;
    public Button? btnBlind;
    public Button? btnCancel;
    public Button? btnOk;

    public Action? m_didOk;
    public bool isActiveBackKey;

    protected override void Awake()
    {
        if (btnBlind != null) btnBlind.onClick.AddListener(OnClick_Cancel);
        if (btnCancel != null) btnCancel.onClick.AddListener(OnClick_Cancel);
        if (btnOk != null) btnOk.onClick.AddListener(OnClick_Ok);
    }

    public void Open(ePopupType type, string info, Action? didOk, bool isActiveBackKey)
    {
        // Sets all three buttons on each call, so an earlier message's choice does not linger; a
        // type without a case keeps just the blind.
        Show(btnBlind, true);
        Show(btnCancel, false);
        Show(btnOk, false);
        m_didOk = didOk;
        switch (type)
        {
            case ePopupType.ButtonType2:
                Show(btnCancel, true);
                Show(btnOk, true);
                break;
            case ePopupType.ButtonType1:
                Show(btnOk, true);
                break;
        }
        if (textInfo != null) textInfo.text = info;
        this.isActiveBackKey = isActiveBackKey;
        if (isActiveBackKey) BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
    }

    public void OnClick_Ok()
    {
        var ok = m_didOk;
        if (ok != null)
        {
            try
            {
                ok();
            }
            catch (Exception e)
            {
                // Swallowed after logging, so a failing callback cannot keep the box from closing
                // below.
                Debug.LogException(e);
            }
        }
        ClosePopup();
    }

    public void OnClick_Cancel() => ClosePopup();

    public void ClosePopup()
    {
        m_didOk = null;
        // Must match the branch taken in Open, where the same flag registered ClosePopup with the
        // manager.
        if (isActiveBackKey) BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        else BF_PoolManager.Instance.DeSpawnUi(transform, 0f);
    }

    private static void Show(Button? button, bool on)
    {
        if (button != null) button.gameObject.SetActive(on);
    }
}
