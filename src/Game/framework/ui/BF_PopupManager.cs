namespace Game.Framework.Ui;

/// <summary>The message box's button layouts.</summary>
public enum ePopupType
{
    ButtonType0 = 0,
    ButtonType1 = 1,
    ButtonType2 = 2,
}

/// <summary>Opens the shared popups over the current screen and owns the back key.</summary>
public sealed class BF_PopupManager : BF_Singleton<BF_PopupManager>
{
    public bool IsActiveBackKey = true;

    /// <summary>The per-frame look at the back key.</summary>
    public void CheckInputBack()
    {
    }

    public void AllClearPopup()
    {
    }

    public void OpenCommon(ePopupType type, string info, Action? didOk, bool isActiveBackKey)
    {
    }
}
