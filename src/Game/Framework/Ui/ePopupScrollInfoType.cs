namespace Game.Framework.Ui;

/// <summary>Where the scrolling-text popup takes its text from.</summary>
public enum ePopupScrollInfoType
{
    Agree = 0,
    Item = 1,
}
