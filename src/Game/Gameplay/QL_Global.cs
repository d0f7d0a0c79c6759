using Engine;

namespace Game.Gameplay;

/// <summary>
/// The in-game scene's shared state. It outlives scenes: the robot and pivot references keep pointing at the
/// last in-game scene's objects until the next in-game scene replaces them.
/// </summary>
public sealed class QL_Global : BF_Singleton<QL_Global>
{
    /// <summary>The robot of the current in-game scene.</summary>
    public QL_Player? playerObj;

    /// <summary>The camera pivot of the current in-game scene.</summary>
    public QL_CamPivot? camPivot;

    /// <summary>Nothing sets or reads it.</summary>
    public GameObject? skyObj;

    /// <summary>Nothing sets or reads it.</summary>
    public TweenAnimation? CamEvent;

    /// <summary>The scene's game state; maps stream only in Ready and Play.</summary>
    public QL_Enum.eInGameState currentState = QL_Enum.eInGameState.Wait;

    /// <summary>Steering by gyroscope is switched on.</summary>
    public bool isGyro;

    /// <summary>The gyroscope input source ("Gyro" under the UI root), set by the gyro switch.</summary>
    public GyroscopeInput? Gyro;
}
