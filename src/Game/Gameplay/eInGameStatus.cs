namespace Game.Gameplay;

/// <summary>The run's status on the in-game screen.</summary>
public enum eInGameStatus
{
    Ready = 0,
    Play = 1,
    Fail = 2,
    Success = 3,
    ReStart = 4,
    NextMap = 5,
    Wait = 6,
}
