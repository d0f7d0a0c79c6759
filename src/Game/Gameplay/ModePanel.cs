using Engine;

namespace Game.Gameplay;

/// <summary>What the stage and endless panels share: the run's clock and distance values, set at the start of a run.</summary>
public abstract class ModePanel : IBaseUi
{
    public InGame_Ui? inGame;
    public float flowTime;
    public float nowTime;

    /// <summary>On the stage panel the goal line, counted from the map's first line.</summary>
    public float maxDistance;

    /// <summary>On the stage panel the last progress value: the line the robot is over, to three decimals.</summary>
    public float nowDistance;

    public bool isActive;
    public bool isGameOver;

    public void Init(InGame_Ui inGame) => this.inGame = inGame;

    /// <summary>Shows or hides the panel; shown, it starts over with the given goal distance and clock.</summary>
    public void SetStartGame(bool isActive, float maxDistance, float nowTime)
    {
        this.isActive = isActive;
        if (isActive)
        {
            isGameOver = false;
            flowTime = 0f;
            nowDistance = 0f;
            this.nowTime = nowTime;
            this.maxDistance = maxDistance;
        }
        gameObject.SetActive(isActive);
    }

    public void AddTime(float add) => nowTime += add;
}
