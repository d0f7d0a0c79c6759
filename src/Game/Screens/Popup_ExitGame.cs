/*
 * Shows a quit confirmation: Open puts OnClick_Cancel on the back-key stack, so the back key, the
 * blind and the Cancel button all end in the same method, while OK goes straight to the app
 * object.
 */
using Engine;

namespace Game.Screens;

/// <summary>The quit popup: OK quits the app, Cancel, the blind or the back key closes it.</summary>
public sealed class Popup_ExitGame : Behaviour
{
    public Button? btnBlind;
    public Button? btnOk;
    public Button? btnCancel;

    protected override void Awake()
    {
        if (btnBlind != null) btnBlind.onClick.AddListener(OnClick_Cancel);
        if (btnCancel != null) btnCancel.onClick.AddListener(OnClick_Cancel);
        if (btnOk != null) btnOk.onClick.AddListener(OnClick_Ok);
    }

    public void Open()
    {
        gameObject.SetActive(true);
        BF_PopupManager.Instance.AddDialogPopup(OnClick_Cancel);
    }

    public void OnClick_Ok() => BF_App.Instance.GameQuit();

    public void OnClick_Cancel()
    {
        // Must name the method that Open registered, or the entry would stay on the stack of a
        // hidden popup.
        BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Cancel);
        gameObject.SetActive(false);
    }
}
