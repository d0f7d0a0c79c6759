using Engine;

namespace Game.Screens;

/// <summary>The frame around the cross-promotion view; the view fills itself when shown.</summary>
public sealed class Popup_CrossPromotion : Behaviour
{
    public Button? btnClose;
    public Button? btnBlind;
    private bool _isOpen;

    protected override void Awake()
    {
        if (btnClose != null) btnClose.onClick.AddListener(OnClick_Close);
        if (btnBlind != null) btnBlind.onClick.AddListener(OnClick_Close);
    }

    public void SetActive(bool active)
    {
        if (!active && _isOpen)
        {
            _isOpen = false;
            BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Close);
        }
        gameObject.SetActive(active);
    }

    public void Open()
    {
        gameObject.SetActive(true);
        // Opening twice must not leave a second close action behind.
        if (_isOpen) return;
        _isOpen = true;
        BF_PopupManager.Instance.AddDialogPopup(OnClick_Close);
    }

    public void OnClick_Close()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        SetActive(false);
    }
}
