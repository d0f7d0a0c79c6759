namespace TorvaneGames.Advertisements;

/// <summary>A dialog the game shows for the ad layer; the task ends when the ad layer may go on.</summary>
public delegate Task PopupDialogBox();
