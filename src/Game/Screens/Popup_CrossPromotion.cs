using Engine;
using TorvaneGames;

namespace Game.Screens;

/// <summary>
/// The frame around the cross-promotion view; the view fills itself when shown. Its list of all games opens over
/// it as a layer of its own: the back key closes the list first, and closing the popup hides the list.
/// </summary>
public sealed class Popup_CrossPromotion : Behaviour
{
    public Button? btnClose;
    public Button? btnBlind;

    /// <summary>The two-tab list of all games; it keeps its tab between shows.</summary>
    public ScrollCrossPromotion? allGames;

    private bool _isOpen;
    private bool _isAllGamesOpen;

    protected override void Awake()
    {
        if (btnClose != null) btnClose.onClick.AddListener(OnClick_Close);
        if (btnBlind != null) btnBlind.onClick.AddListener(OnClick_Close);
    }

    public void SetActive(bool active)
    {
        if (!active)
        {
            CloseAllGames();
            if (_isOpen)
            {
                _isOpen = false;
                BF_PopupManager.Instance.RemoveDialogPopup(OnClick_Close);
            }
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

    /// <summary>The ALL GAMES button: the list over the popup, with its close action on the back-key stack.</summary>
    public void OpenAllGames()
    {
        if (allGames == null) return;
        allGames.gameObject.SetActive(true);
        if (_isAllGamesOpen) return;
        _isAllGamesOpen = true;
        BF_PopupManager.Instance.AddDialogPopup(CloseAllGames);
    }

    /// <summary>The list's own close button and the back key while the list is the newest layer.</summary>
    public void CloseAllGames()
    {
        if (_isAllGamesOpen)
        {
            _isAllGamesOpen = false;
            BF_PopupManager.Instance.RemoveDialogPopup(CloseAllGames);
        }
        if (allGames != null) allGames.gameObject.SetActive(false);
    }
}
