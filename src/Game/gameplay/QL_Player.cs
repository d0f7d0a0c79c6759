using Engine;

namespace Game.Gameplay;

/// <summary>
/// The robot. This is the part the map code relies on: where a map places it and what the goal ship tells it;
/// the state machine and the physics step grow on top of it.
/// </summary>
public class QL_Player : Behaviour
{
    /// <summary>Position of the block of the last bounce; a continue restarts above it.</summary>
    public Vector3 LastJumpPos;

    /// <summary>The map's start position given to <see cref="SetStartPos"/>.</summary>
    public Vector3 StartPos;

    /// <summary>The map's stage time, seconds.</summary>
    public float MapStartTime;

    /// <summary>Start of a run or map: the robot drops onto the start cell from height 4.</summary>
    public virtual void SetStartPos(Vector3 _StartPos, float StageStartTime)
    {
        StartPos = LastJumpPos = _StartPos;
        transform.position = new Vector3(_StartPos.x, 4f, _StartPos.z);
        MapStartTime = StageStartTime;
    }

    /// <summary>The robot entered the goal ship's trigger.</summary>
    public virtual void GoalHoleEvent(QL_SpaceShip ship)
    {
    }
}
