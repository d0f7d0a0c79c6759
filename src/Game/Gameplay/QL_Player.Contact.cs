using Engine;

namespace Game.Gameplay;

// Block contact: time-out, camera, combo and score, the block kind's effect, and the bounce.
public partial class QL_Player
{
    /// <summary>Finds the block under the robot; it counts in the contact window (−0.5 &lt; y ≤ 0.5), goal kinds at any height.</summary>
    public void CheckBlockCollision()
    {
        var map = CurrentMap();
        if (map == null) return;
        var p = transform.position;
        var blockObj = map.GetBlockObj(p.x, p.y, p.z);
        if (blockObj == null) return;
        var block = blockObj.GetComponentInChildren<QL_Block2>();
        if (block == null) return;
        if (block.BlockType is QL_Enum.eBlockType.Goal or QL_Enum.eBlockType.GoalHole || (p.y > -0.5f && p.y <= 0.5f))
            CollisionCheck(block);
    }

    /// <summary>One block contact.</summary>
    public void CollisionCheck(QL_Block2? HitBlock)
    {
        if (Doing) return;
        Doing = true;
        isDoubleForword = false;
        string? sound = nameof(QL_Enum.eSoundType.Jump_Nor);
        if (HitBlock == null)
        {
            Doing = false;
            return;
        }
        if (CurrentTime <= 0f)
        {
            SetTimeOver();
            Sound.PlayEffect(nameof(QL_Enum.eSoundType.S_Damage01));
            return;
        }
        var type = HitBlock.BlockType;
        if (type is not (QL_Enum.eBlockType.Used or QL_Enum.eBlockType.JetAccel or QL_Enum.eBlockType.Goal
            or QL_Enum.eBlockType.GoalHole or QL_Enum.eBlockType.Normal))
            CamMovePreset((int)type, true);
        Combo(type);
        _isMoveValue = true;
        JumpRate = QL_Constant.cTileJumpRate;

        var rate = QL_Constant.cTileJumpRate;
        var keepLastJumpPos = false;
        switch (type)
        {
            case QL_Enum.eBlockType.Left:
                PushLeft();
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Jmp);
                rate = QL_Constant.cArrowJumpRate;
                break;
            case QL_Enum.eBlockType.JetAccel:
                PlayerState = QL_Enum.ePlayerState.Balancing;
                Horizontal = Vertical = 0f;
                StopBody(false);
                var jp = HitBlock.transform.position;
                transform.position = new Vector3(jp.x, 0.5f, jp.z);
                LastJumpPos = jp;
                Use(HitBlock);
                Sound.PlayEffect(nameof(QL_Enum.eSoundType.Jet1));
                Doing = false;
                return;
            case QL_Enum.eBlockType.Goal:
                GoalContact(HitBlock);
                return;
            case QL_Enum.eBlockType.SpeedUp:
                ShowItemText(QL_Enum.eItemBlockTextEffect.effect_speedup);
                VerticalAccel += VerticalAccelAdd;
                VerticalMaxVel += VerticalMaxVelAdd;
                HorizontalAccel += HorizontalAccelAdd;
                HorizontalMaxVel += HorizontalMaxVelAdd;
                if (VerticalAccel >= VerticalAccelMax)
                {
                    VerticalAccel = VerticalAccelMax;
                    VerticalMaxVel = VerticalMaxVelMax;
                    HorizontalAccel = HorizontalAccelMax;
                    HorizontalMaxVel = HorizontalMaxVelMax;
                }
                PlayerAniID = (int)QL_Enum.ePlayerAni.SpeedUp;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileUp);
                break;
            case QL_Enum.eBlockType.SpeedDown:
                ShowItemText(QL_Enum.eItemBlockTextEffect.effect_speeddown);
                VerticalAccel -= VerticalAccelAdd;
                VerticalMaxVel -= VerticalMaxVelAdd;
                HorizontalAccel -= HorizontalAccelAdd;
                HorizontalMaxVel -= HorizontalMaxVelAdd;
                if (VerticalAccel <= VerticalAccelMin)
                {
                    VerticalAccel = VerticalAccelMin;
                    VerticalMaxVel = VerticalMaxVelMin;
                    HorizontalAccel = HorizontalAccelMin;
                    HorizontalMaxVel = HorizontalMaxVelMin;
                }
                PlayerAniID = (int)QL_Enum.ePlayerAni.SpeedDown;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileDown);
                break;
            case QL_Enum.eBlockType.Right:
                PushRight();
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Jmp);
                rate = QL_Constant.cArrowJumpRate;
                break;
            case QL_Enum.eBlockType.Backword:
                PushBackward();
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Jmp);
                rate = QL_Constant.cArrowJumpRate;
                break;
            case QL_Enum.eBlockType.GraviteUp:
                ShowItemText(QL_Enum.eItemBlockTextEffect.effect_jumpup);
                Gravity += GravityAdd;
                if (Gravity >= GravityMax) Gravity = GravityMax;
                PlayerAniID = (int)QL_Enum.ePlayerAni.GraviteUp;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileUp);
                break;
            case QL_Enum.eBlockType.GraviteDown:
                ShowItemText(QL_Enum.eItemBlockTextEffect.effect_jumpdown);
                Gravity -= GravityAdd;
                if (Gravity <= GravityMin) Gravity = GravityMin;
                PlayerAniID = (int)QL_Enum.ePlayerAni.GraviteDown;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileDown);
                break;
            case QL_Enum.eBlockType.TimeUp:
                TimeUp();
                PlayerAniID = (int)QL_Enum.ePlayerAni.TimeUp;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileUp);
                break;
            case QL_Enum.eBlockType.TimeDown:
                TimeDown();
                PlayerAniID = (int)QL_Enum.ePlayerAni.TimeDown;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileDown);
                break;
            case QL_Enum.eBlockType.Forword:
                PushForward();
                BF_Vibration.ForwardJump();
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Jmp);
                rate = QL_Constant.cArrowJumpRate;
                break;
            case QL_Enum.eBlockType.DoubleForword:
                StartBoost();
                Vertical = BlockDoubleArrowVel;
                Horizontal = 0f;
                isDoubleForword = true;
                var cap = (BlockDoubleArrowVel + VerticalMaxVel) * 0.05f / 0.075f;
                if (Vertical > cap) Vertical = cap;
                BF_Vibration.DoubleForwardJump();
                PlayerAniID = (int)QL_Enum.ePlayerAni.DoubleForword;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Dbl);
                rate = QL_Constant.cDoubleArrowJumpRate;
                break;
            case QL_Enum.eBlockType.RandomForce:
                Horizontal = Vertical = 0f;
                switch (BF_Util.RandomRange(0, 4))
                {
                    case 0: PushForward(); break;
                    case 1: PushBackward(); break;
                    case 2: PushRight(); break;
                    default: PushLeft(); break;
                }
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Jmp);
                break;
            case QL_Enum.eBlockType.Reverse:
                Horizontal = -Horizontal;
                Vertical = -Vertical;
                PlayerAniID = (int)QL_Enum.ePlayerAni.Reverse;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.Jump_Jmp);
                rate = QL_Constant.cDoubleArrowJumpRate;
                break;
            case QL_Enum.eBlockType.Heart:
                if (inGameUi != null) inGameUi.PlayFlyAddLife(HitBlock.transform);
                if (Data.playerData.selectGameMode == QL_Enum.ePlayMode.Stage) CheckHeart(1);
                PlayerAniID = (int)QL_Enum.ePlayerAni.Heart;
                Use(HitBlock);
                sound = nameof(QL_Enum.eSoundType.TileUp);
                break;
            case QL_Enum.eBlockType.Bone:
                if (!Bomb(HitBlock)) return;
                sound = nameof(QL_Enum.eSoundType.Explosion);
                rate = QL_Constant.cArrowJumpRate;
                break;
            case QL_Enum.eBlockType.Crack:
                Crack(HitBlock);
                PlayerAniID = (int)QL_Enum.ePlayerAni.Crack;
                sound = nameof(QL_Enum.eSoundType.Crack);
                keepLastJumpPos = true;
                break;
            case QL_Enum.eBlockType.GoalHole:
                sound = null;
                break;
        }
        Tail(HitBlock, rate, sound, keepLastJumpPos);
    }

    /// <summary>The end of a contact: jump rate, sound, last-bounce position, the bounce and the debounce.</summary>
    private void Tail(QL_Block2 block, float rate, string? sound, bool keepLastJumpPos)
    {
        JumpRate = rate;
        if (sound != null) Sound.PlayEffect(sound);
        if (!keepLastJumpPos) LastJumpPos = block.transform.position;
        if (PlayerState == QL_Enum.ePlayerState.Normal && PlayerAniID == 0) SetAnimJump(true);
        if (PlayerState is QL_Enum.ePlayerState.Normal or QL_Enum.ePlayerState.Bomb) Bounce();
        StartDebounce();
    }

    /// <summary>Launches the next bounce: the velocity that carries the robot <see cref="Gravity"/> units up in <see cref="ReachTime"/> seconds.</summary>
    private void Bounce()
    {
        var body = Body;
        if (body == null) return;
        var from = transform.position;
        body.velocity = Physics.LaunchVelocity(from, from + new Vector3(0f, Gravity, 0f), ReachTime);
    }

    /// <summary>Combo and score of a contact: plain, used, goal and bomb blocks reset the combo; every other kind adds to it.</summary>
    public void Combo(QL_Enum.eBlockType _BlockType)
    {
        var data = Data;
        if (_BlockType is QL_Enum.eBlockType.Used or QL_Enum.eBlockType.Goal or QL_Enum.eBlockType.Bone
            or QL_Enum.eBlockType.GoalHole or QL_Enum.eBlockType.Normal)
        {
            data.curComboCount = 0;
            return;
        }
        data.curComboCount += 1;
        if (data.curComboCount > QL_Constant.LIMIT_COMBO_COUNT) data.curComboCount = QL_Constant.LIMIT_COMBO_COUNT;
        var score = data.CurrentComboScore;
        if (inGameUi != null) inGameUi.AddPlayScore(score);
        if (data.bestComboCount < data.curComboCount) data.bestComboCount = data.curComboCount;
        if (inGameUi != null && inGameUi._combo != null) inGameUi._combo.PlayAni(data.curComboCount, score);
    }

    private void PushLeft()
    {
        Vertical = 0f;
        Horizontal = -BlockArrowRightVel;
        if (Horizontal <= -HorizontalMaxVel) Horizontal = -HorizontalMaxVel;
        PlayerAniID = (int)QL_Enum.ePlayerAni.Left;
    }

    private void PushRight()
    {
        Vertical = 0f;
        Horizontal = BlockArrowRightVel;
        if (Horizontal >= HorizontalMaxVel) Horizontal = HorizontalMaxVel;
        PlayerAniID = (int)QL_Enum.ePlayerAni.Right;
    }

    private void PushForward()
    {
        Vertical = BlockArrowUpVel;
        Horizontal = 0f;
        if (Vertical >= VerticalMaxVel) Vertical = VerticalMaxVel;
        PlayerAniID = (int)QL_Enum.ePlayerAni.Forword;
    }

    private void PushBackward()
    {
        Vertical = -BlockArrowUpVel;
        Horizontal = 0f;
        if (Vertical <= -VerticalMaxVel) Vertical = -VerticalMaxVel;
        PlayerAniID = (int)QL_Enum.ePlayerAni.Backword;
    }

    private void TimeUp()
    {
        CurrentTime += QL_Constant.TILE_TIME_UP;
        if (inGameUi != null)
        {
            inGameUi.SpawnAddTimeInfo(QL_Constant.TILE_TIME_UP);
            inGameUi.SetTimeWarning(false);
            inGameUi.CheckRemainTimeNoti(CurrentTime, false);
        }
        if (CurrentTime > QL_Constant.WARNING_TIME && isHurryUp)
        {
            isHurryUp = false;
            PlayMapBgm(false);
        }
    }

    private void TimeDown()
    {
        CurrentTime += QL_Constant.TILE_TIME_DOWN;
        if (inGameUi != null)
        {
            inGameUi.SpawnAddTimeInfo(QL_Constant.TILE_TIME_DOWN);
            inGameUi.CheckRemainTimeNoti(CurrentTime, true);
        }
        if (CurrentTime <= QL_Constant.WARNING_TIME && !isHurryUp)
        {
            isHurryUp = true;
            PlayMapBgm(true);
        }
    }

    /// <summary>A bomb: one life. True when a life was left and the robot bounces off it; false ends the contact.</summary>
    private bool Bomb(QL_Block2 block)
    {
        var at = block.transform.position;
        var blast = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FXBone, 0f);
        if (blast != null) blast.position = at;
        Horizontal = Vertical = 0f;
        PlayerAniID = (int)QL_Enum.ePlayerAni.Bone;
        Use(block);
        var lives = CheckHeart(-1);
        if (lives >= 1)
        {
            PlayerState = QL_Enum.ePlayerState.Bomb;
            return true;
        }
        var spark = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FXBoneDieSpark, 0f);
        if (spark != null)
        {
            spark.SetParent(transform, false);
            spark.localPosition = Vector3.zero;
        }
        FXBoneDieSpark = spark;
        PlayerState = QL_Enum.ePlayerState.BoomOver;
        StopBody(false);
        Sound.PlayEffect(nameof(QL_Enum.eSoundType.Explosion));
        Sound.StopNowBgm();
        return false;
    }

    /// <summary>A crack block breaks under the robot: its cell empties and the block goes back to its pool.</summary>
    private static void Crack(QL_Block2 block)
    {
        var at = block.transform.position;
        var map = block.mapData;
        if (map != null && (uint)block.BlockIndex < (uint)map.blockType.Length)
        {
            map.blockType[block.BlockIndex] = 0;
            map.blockObj[block.BlockIndex] = null;
        }
        var owner = block.transform.parent;
        BF_PoolManager.Instance.DeSpawnBlock(owner != null ? owner : block.transform, 0f);
        var fx = BF_PoolManager.Instance.SpawnFX((int)QL_Enum.eSpwanID.FXBlockCrack, 3f);
        if (fx != null) fx.position = at;
    }

    private static void Use(QL_Block2 block) => block.SetUsedBlock(QL_Enum.eBlockType.Used, -1);

    private void ShowItemText(QL_Enum.eItemBlockTextEffect art)
    {
        if (inGameUi != null) inGameUi.SetItemBlockTextEffectAni(art);
    }
}
