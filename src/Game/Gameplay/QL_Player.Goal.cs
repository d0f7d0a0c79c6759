using System.Collections;
using Engine;

namespace Game.Gameplay;

// The goal line: in stage mode a jump into the ship's seat and the landing; in the endless modes the next map's
// time is added once per goal line.
public partial class QL_Player
{
    private void GoalContact(QL_Block2 block)
    {
        if (inGameUi != null) inGameUi.SetTimeWarning(false);
        var mgr = MapManager;
        if (mgr == null || mgr.gamePlayMode == QL_Enum.ePlayMode.Stage) StageGoal(block, mgr);
        else EndlessGoal(block, mgr);
    }

    private void StageGoal(QL_Block2 block, QL_MapManager3? mgr)
    {
        if (JetBlock != null) JetDestroy();
        var map = block.mapData;
        if (map != null && map.isGoal)
        {
            PlayerState = QL_Enum.ePlayerState.Landing;
        }
        else
        {
            if (map != null) map.isGoal = true;
            SetJoystick(false);
        }
        Horizontal = 0f;
        if (Vertical > 0.25f) Vertical = 0.25f;
        Vertical = Vertical > 0f ? Vertical * 0.5f : Vertical * 1.5f;
        if (!transform.IsTweening())
        {
            Horizontal = Vertical = 0f;
            var body = Body;
            if (body != null) body.velocity = Vector3.zero;
            PlayerAniID = (int)QL_Enum.ePlayerAni.Goal;
            SetAnimState((int)QL_Enum.ePlayerAni.Goal);
            var seat = mgr != null ? mgr.mapGoalPos : transform.position;
            transform.TweenJump(seat, 3f, 1, 1f, false);
            SetGravity(false);
            CamMovePreset((int)QL_Enum.eBlockType.GoalHole, false);
        }
        Doing = false;
    }

    private void EndlessGoal(QL_Block2 block, QL_MapManager3 mgr)
    {
        var map = block.mapData;
        if (map != null && !map.isGoal)
        {
            var next = NextHeldMap(mgr, map);
            if (next != null)
            {
                map.isGoal = true;
                var add = next.startTime >= 3000 ? 99 : next.startTime / 30;
                CurrentTime += add;
                if (CurrentTime > QL_Constant.PLAY_TIME) CurrentTime = QL_Constant.PLAY_TIME;
            }
            Doing = false;
            return;
        }
        var y = transform.position.y;
        if (JetBlock == null && y > -0.5f && y <= 0.5f)
        {
            Tail(block, QL_Constant.cTileJumpRate, nameof(QL_Enum.eSoundType.Jump_Nor), false);
            return;
        }
        Doing = false;
    }

    /// <summary>
    /// The held map after the current one. While it is still being built it is the map being created, once that
    /// has been read; before that there is none, the goal stays unmarked and a later contact tries again.
    /// </summary>
    private static QL_MapData? NextHeldMap(QL_MapManager3 mgr, QL_MapData current)
    {
        var i = (int)mgr.GetCurrentMap(false) + 1;
        var held = mgr.mapData;
        if (held != null && i >= 0 && i < held.Count) return held[i];
        var building = mgr.TempMapData;
        if (building != null && !ReferenceEquals(building, current) && building.blockType.Length > 0
            && building.mapStartLinePos == current.mapStartLinePos + current.height)
            return building;
        return null;
    }

    /// <summary>The robot entered the ship's trigger: it sits down, and the landing leads to the stage's success.</summary>
    public virtual void GoalHoleEvent(QL_SpaceShip ship)
    {
        var mgr = MapManager;
        if (mgr == null || mgr.gamePlayMode != QL_Enum.ePlayMode.Stage || PlayerState == QL_Enum.ePlayerState.Wait) return;
        Horizontal = Vertical = 0f;
        var body = Body;
        if (body != null) body.velocity = Vector3.zero;
        Sound.PlayEffect(nameof(QL_Enum.eSoundType.S_Goal));
        SetShipGoal(mgr, true);
        PlayerState = QL_Enum.ePlayerState.Wait;
        // The robot's own landing routine, made with it: the goal of a run starts no new one.
        var landing = _landing is { IsFree: true } kept ? kept : new LandingRoutine(this);
        StartPooledCoroutine(landing.Begin(ship));
    }

    /// <summary>The landing: the back key off, the music stopped, the ship's fire, then the screen's success.</summary>
    public IEnumerator LandingEvent(QL_SpaceShip ship)
    {
        return new LandingRoutine(this).Begin(ship);
    }

    private LandingRoutine? _landing;

    /// <summary>The steps of the landing as a routine the robot starts again at its next goal once it has ended.</summary>
    private sealed class LandingRoutine(QL_Player robot) : StepRoutine(robot)
    {
        private QL_SpaceShip? _ship;

        public StepRoutine Begin(QL_SpaceShip ship)
        {
            _ship = ship;
            return Begin();
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    return Yield(s_wait0_1, 1);
                case 1:
                {
                    var mgr = MapManager;
                    if (mgr != null) SetShipGoal(mgr, false);
                    BF_PopupManager.Instance.IsActiveBackKey = false;
                    Sound.StopNowBgm();
                    return Yield(s_wait1, 2);
                }
                case 2:
                {
                    var ship = _ship;
                    if (ship != null) ship.SetActiveFireObj(true);
                    Sound.PlayEffect(nameof(QL_Enum.eSoundType.SpaceShip));
                    if (Robot.inGameUi != null) Robot.inGameUi.SetStatus(eInGameStatus.Success, true);
                    return End();
                }
                default:
                    return End();
            }
        }

        public override void Dispose()
        {
            base.Dispose();
            _ship = null;
        }
    }

    private static void SetShipGoal(QL_MapManager3 mgr, bool value)
    {
        var ship = mgr.SpaceShipAnim;
        if (ship != null) ship.SetBool("isGoal", value);
    }
}
