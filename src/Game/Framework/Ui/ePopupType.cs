namespace Game.Framework.Ui;

/// <summary>The message box's button layouts.</summary>
public enum ePopupType
{
    ButtonType0 = 0,
    ButtonType1 = 1,
    ButtonType2 = 2,
}
