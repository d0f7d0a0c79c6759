using Engine;

namespace Game.Screens;

/// <summary>The quit popup: OK quits the app, Cancel (or the back key) closes it.</summary>
public sealed class Popup_ExitGame : Behaviour
{
    public void Open()
    {
        gameObject.SetActive(true);
        BF_PopupManager.Instance.AddDialogPopup(OnClick_Cancel);
    }

    public void OnClick_Cancel()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Cancel);
        gameObject.SetActive(false);
    }

    public void OnClick_Ok() => BF_App.Instance.GameQuit();
}
