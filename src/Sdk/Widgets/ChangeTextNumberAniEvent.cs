namespace TorvaneGames.UI;

/// <summary>Writes the text a count-up shows.</summary>
public delegate void ChangeTextNumberAniEvent(string text);
