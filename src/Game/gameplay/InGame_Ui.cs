namespace Game.Gameplay;

/// <summary>
/// The in-game screen. The map manager hides and shows the mode part of it and hands it the developer status
/// text; the run's status machine grows on top of it.
/// </summary>
public class InGame_Ui : IBaseUi
{
    /// <summary>The developer status text last handed over.</summary>
    public string stageInfo = "";

    /// <summary>Shows or hides the mode part of the screen with the goal line and the time limit.</summary>
    public virtual void SetActiveModeUi(bool isActive, float maxDistance, float limitTime)
    {
    }

    /// <summary>The map manager's developer status text.</summary>
    public virtual void SetStageInfo(string info) => stageInfo = info;
}
