using System.Collections;
using Engine;

namespace Game.Gameplay;

// Lives, falls, the final fall, the bomb and time-out hand-over to the screen, and the continues.
public partial class QL_Player
{
    /// <summary>Adds to the lives (0..max) and shows them; a loss counts a death unless the no-death switch is on.</summary>
    public int CheckHeart(int _HeartAdd)
    {
        var data = Data;
        if (_HeartAdd < 0 && isCheatNoDie) return data.remainLife;
        if (_HeartAdd < 0) data.dieCount += 1;
        data.remainLife += _HeartAdd;
        if (data.remainLife < 0) data.remainLife = 0;
        else if (data.remainLife > data.maxLife) data.remainLife = data.maxLife;
        if (inGameUi != null) inGameUi.SetHeart(data.remainLife, 0);
        return data.remainLife;
    }

    /// <summary>Below the grid: speeds and combo gone, one life lost.</summary>
    private void CheckFall()
    {
        if (!(transform.position.y < -0.5f)) return;
        Horizontal = Vertical = 0f;
        Data.curComboCount = 0;
        if (charShadow != null) charShadow.enabled = false;
        var lives = CheckHeart(-1);
        if (lives <= 0)
        {
            PlayerState = QL_Enum.ePlayerState.Express;
            Sound.PlayEffect(nameof(QL_Enum.eSoundType.S_Damage01));
            Sound.StopNowBgm();
        }
        else
        {
            PlayerState = QL_Enum.ePlayerState.Falling;
            Sound.PlayEffect(nameof(QL_Enum.eSoundType.Drop));
        }
    }

    /// <summary>After a fall: 1 s out of sight, then a time-out, the automatic continue, the end, or the continue offer.</summary>
    public IEnumerator FallingEvent() => new FallingRoutine(this).Begin();

    private void StartFalling() => StartStepRoutine(_falling is { IsFree: true } kept ? kept : new FallingRoutine(this));

    private void FallStart()
    {
        var body = Body;
        if (body != null)
        {
            body.velocity = Vector3.zero;
            body.useGravity = true;
        }
    }

    // The continue offer's two answers, made once.
    private Action? _continueFromFall;
    private Action? _fallOver;

    private void AfterFall()
    {
        if (CurrentTime <= 0f)
        {
            SetTimeOver();
        }
        else if (Data.remainLife > 0)
        {
            ContinueGameFromFall();
        }
        else if (Data.checkContinueForLifeOver)
        {
            SetFallOver();
        }
        else if (inGameUi != null && inGameUi.popupContinue != null)
        {
            inGameUi.popupContinue.Open(false, _continueFromFall ??= ContinueGameFromFall, _fallOver ??= SetFallOver);
        }
        else
        {
            SetFallOver();
        }
    }

    private sealed class FallingRoutine(QL_Player robot) : StepRoutine(robot)
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Robot.FallStart();
                    return Yield(s_wait1, 1);
                case 1:
                    Robot.AfterFall();
                    return End();
                default:
                    return End();
            }
        }
    }

    public void SetFallOver() => PlayerState = QL_Enum.ePlayerState.FallOver;

    /// <summary>The final fall: the map rises away, the robot turns over and the screen fails the run.</summary>
    public IEnumerator FallingOverEvent() => new FallingOverRoutine(this).Begin();

    private void StartFallingOver() => StartStepRoutine(_fallingOver is { IsFree: true } kept ? kept : new FallingOverRoutine(this));

    private void FallOverStart()
    {
        if (inGameUi != null) inGameUi.SetActiveModeUi(false, 0f, 0f);
        var play = BF_Table.Instance.GetTblCameraAni((int)QL_Enum.eBlockType.Normal);
        BF_Camera.Instance.CamMoveFallingOver(play.cameraPosY, 0f, play.ancherPosY, 0f);
        var mgr = MapManager;
        if (mgr != null && mgr.rootMapObj != null) mgr.rootMapObj.transform.TweenMoveY(10f, 2f);
        transform.TweenRotate(new Vector3(-90f, 0f, 180f), 0f);
        if (inGameUi != null) inGameUi.SetStatus(eInGameStatus.Fail);
    }

    private sealed class FallingOverRoutine(QL_Player robot) : StepRoutine(robot)
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Robot.FallOverStart();
                    return Yield(s_wait2, 1);
                case 1:
                    var pivot = QL_Global.Instance.camPivot;
                    if (pivot != null) pivot.DrawTextInit();
                    return End();
                default:
                    return End();
            }
        }
    }

    /// <summary>Two seconds after a bomb with no life left.</summary>
    public void InvokeBombOver()
    {
        if (inGameUi != null) inGameUi.SetGameOver(false);
    }

    /// <summary>Two seconds after a time-out.</summary>
    public void InvokeTimeOver()
    {
        Sound.StopNowBgm();
        if (inGameUi != null) inGameUi.SetGameOver(true);
    }

    /// <summary>
    /// Back above the block of the last bounce at height 4, with the row's movement values; the countdown
    /// restarts play. A stage goal marked before the fall can be reached again.
    /// </summary>
    public void ContinueGameFromFall()
    {
        var mgr = MapManager;
        if (mgr != null && mgr.gamePlayMode == QL_Enum.ePlayMode.Stage)
        {
            var map = mgr.GetCurrentMapData(false);
            if (map != null && map.isGoal) map.isGoal = false;
        }
        PlayerAniID = (int)QL_Enum.ePlayerAni.Restart;
        InitCharacterInfo(_charData);
        PlayerState = QL_Enum.ePlayerState.WaitAndFlowTime;
        SetGravity(false);
        transform.position = new Vector3(LastJumpPos.x, 4f, LastJumpPos.z);
        if (inGameUi != null && inGameUi.restartCount != null) inGameUi.restartCount.PlayAni();
        var body = Body;
        if (body != null) body.velocity = Vector3.zero;
        if (charShadow != null) charShadow.enabled = true;
    }

    public void ContinueGameFromTimeOver()
    {
        Doing = false;
        ContinueGameFromFall();
    }

    public void ContinueGameFromBomb()
    {
        DespawnFXBonDieSpark();
        Doing = false;
        ContinueGameFromFall();
    }

    /// <summary>Returns the bomb spark effect to its pool.</summary>
    public void DespawnFXBonDieSpark()
    {
        if (FXBoneDieSpark != null) BF_PoolManager.Instance.DeSpawnFX(FXBoneDieSpark, 0f);
        FXBoneDieSpark = null;
    }
}
