using Engine;

namespace Game.Framework.Samples;

/// <summary>
/// The top bar's player-image menu: the gallery and camera buttons only hide the bar's player image; closing runs
/// the caller's action, which returns the menu to the pool.
/// </summary>
public sealed class Popup_ChangePlayerImage : Behaviour
{
    public Action? didOk;

    public void Init(Action? didOk)
    {
        this.didOk = didOk;
        BF_PopupManager.Instance.AddDialogPopup(ClosePopup);
        SampleProfilePopups.PlaceOnTop(transform);
    }

    public void OnBtnSelectGallery() => SetActivePlayerImage(false);

    public void OnBtnSelectCamera() => SetActivePlayerImage(false);

    public void SetActivePlayerImage(bool isActive)
    {
        var top = BF_UiManager.Instance.topInfo;
        if (top == null) return;
        top.InitInternalSprite();
        if (top.Sprites!.TryGetValue("Button_PlayerImage", out var image) && image != null) image.gameObject.SetActive(isActive);
    }

    public void OnBtnClose() => ClosePopup();

    /// <summary>Also the back key.</summary>
    public void ClosePopup()
    {
        BF_PopupManager.Instance.RemoveDialogPopup(ClosePopup);
        if (didOk != null) didOk();
    }
}
