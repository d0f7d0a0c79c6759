/*
 * Turns a robot's touch on a block into movement, score, life and time changes, usually followed
 * by a new bounce. CheckBlockCollision finds the block and hands it to CollisionCheck, which
 * scores it through Combo and then either takes a dedicated path (jet, goal, bomb) or applies the
 * kind's row from BlockEffects and finishes in Tail. Doing is the latch that stops a second
 * contact from starting while one is in progress, so each way out must either clear it or leave
 * that to a later step. LastJumpPos, recorded along the way, is where a continue puts the robot
 * back.
 */
using Engine;
using Ani = Game.Gameplay.QL_Enum.ePlayerAni;
using Art = Game.Gameplay.QL_Enum.eItemBlockTextEffect;
using Kind = Game.Gameplay.QL_Enum.eBlockType;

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
        // The lower bound is exclusive and the upper inclusive: a robot at y = 0.5 makes contact,
        // one at y = -0.5 does not.
        if (block.BlockType is QL_Enum.eBlockType.Goal or QL_Enum.eBlockType.GoalHole || (p.y > -0.5f && p.y <= 0.5f))
            CollisionCheck(block);
    }

    /// <summary>One block contact.</summary>
    public void CollisionCheck(QL_Block2? HitBlock)
    {
        // Doing stays set on the time-out and fatal-bomb exits, which keeps further contacts out
        // until ContinueGameFromTimeOver or ContinueGameFromBomb clears it. The jet path clears it
        // itself, and Tail ends by calling StartDebounce.
        if (Doing) return;
        Doing = true;
        isDoubleForword = false;
        if (HitBlock == null)
        {
            Doing = false;
            return;
        }
        // Tested before Combo and the effects, so a contact made after time has run out earns no
        // score and a time block can no longer rescue the run.
        if (CurrentTime <= 0f)
        {
            SetTimeOver();
            Sound.PlayEffect(nameof(QL_Enum.eSoundType.S_Damage01));
            return;
        }
        // Read once, up front, because the effects below can mark the block used or send it back
        // to its pool.
        var type = HitBlock.BlockType;
        // This list is not the one in Combo: a bomb moves the camera yet resets the combo, while a
        // jet block leaves the camera alone yet adds to the combo.
        if (type is not (QL_Enum.eBlockType.Used or QL_Enum.eBlockType.JetAccel or QL_Enum.eBlockType.Goal
            or QL_Enum.eBlockType.GoalHole or QL_Enum.eBlockType.Normal))
            CamMovePreset((int)type, true);
        Combo(type);
        _isMoveValue = true;
        // A default for the paths that never reach Tail; Tail overwrites it with the kind's own
        // rate.
        JumpRate = QL_Constant.cTileJumpRate;

        switch (type)
        {
            case QL_Enum.eBlockType.JetAccel:
                TakeOffContact(HitBlock);
                return;
            case QL_Enum.eBlockType.Goal:
                GoalContact(HitBlock);
                return;
            case QL_Enum.eBlockType.Bone:
                // Tail runs only when a life is left. Otherwise Bomb has already stopped the body
                // and played the explosion, and no bounce or debounce may follow.
                if (Bomb(HitBlock)) Tail(HitBlock, QL_Constant.cArrowJumpRate, nameof(QL_Enum.eSoundType.Explosion), false);
                return;
        }
        // The cast to uint turns a negative type into a huge number, so one comparison rejects
        // both ends of the range and such a type gets the plain bounce.
        var effect = (uint)type < (uint)BlockEffects.Length ? BlockEffects[(int)type] : PlainBounce;
        if (effect.TextArt.HasValue) ShowItemText(effect.TextArt.Value);
        effect.Apply?.Invoke(this, HitBlock);
        // Comes after Apply, so a row's animation id replaces one set by its effect. The push rows
        // leave it null for that reason: the push methods choose the id.
        if (effect.Anim.HasValue) PlayerAniID = (int)effect.Anim.Value;
        if (effect.Used) Use(HitBlock);
        Tail(HitBlock, effect.Rate, effect.Sound, effect.KeepLastJumpPos);
    }

    /// <summary>What a block kind does to the robot on contact, in this order: its text art, its effect, the
    /// animation id, the block marked used; then the tail with the kind's jump rate and sound (none: silent).</summary>
    private readonly record struct BlockEffect(
        Art? TextArt,
        Action<QL_Player, QL_Block2>? Apply,
        Ani? Anim,
        bool Used,
        string? Sound,
        float Rate,
        bool KeepLastJumpPos = false);

    /// <summary>A plain bounce: Used, Normal and any kind without a row.</summary>
    private static readonly BlockEffect PlainBounce =
        new(null, null, null, false, nameof(QL_Enum.eSoundType.Jump_Nor), QL_Constant.cTileJumpRate);

    /// <summary>The kinds that bounce, by type. The jet, goal and bomb blocks end the contact their own way
    /// (<see cref="CollisionCheck"/>). The arrow pushes set their own animation id.</summary>
    private static readonly BlockEffect[] BlockEffects = BuildBlockEffects();

    private static BlockEffect[] BuildBlockEffects()
    {
        const string jump = nameof(QL_Enum.eSoundType.Jump_Jmp);
        const string up = nameof(QL_Enum.eSoundType.TileUp);
        const string down = nameof(QL_Enum.eSoundType.TileDown);
        var tile = QL_Constant.cTileJumpRate;
        var arrow = QL_Constant.cArrowJumpRate;
        var doubleArrow = QL_Constant.cDoubleArrowJumpRate;
        var table = new BlockEffect[(int)Kind.MAX];
        // Kinds without a row must hold PlainBounce, since an untouched struct entry would be
        // silent with a jump rate of 0. This relies on PlainBounce being declared above
        // BlockEffects, because static initialisers run in textual order.
        Array.Fill(table, PlainBounce);
        void Row(Kind kind, Art? art, Action<QL_Player, QL_Block2>? apply, Ani? anim, bool used, string? sound, float rate,
            bool keepLastJumpPos = false) => table[(int)kind] = new(art, apply, anim, used, sound, rate, keepLastJumpPos);

        #pragma warning disable format // an aligned table
        //  kind              text art              effect                                 animation          used   sound  rate
        Row(Kind.Left,        null,                 static (p, _) => p.PushLeft(),          null,              true,  jump,  arrow);
        Row(Kind.Right,       null,                 static (p, _) => p.PushRight(),         null,              true,  jump,  arrow);
        Row(Kind.Forword,     null,                 static (p, _) => p.PushForwardJump(),   null,              true,  jump,  arrow);
        Row(Kind.Backword,    null,                 static (p, _) => p.PushBackward(),      null,              true,  jump,  arrow);
        Row(Kind.SpeedUp,     Art.effect_speedup,   static (p, _) => p.SpeedUp(),           Ani.SpeedUp,       true,  up,    tile);
        Row(Kind.SpeedDown,   Art.effect_speeddown, static (p, _) => p.SpeedDown(),         Ani.SpeedDown,     true,  down,  tile);
        Row(Kind.GraviteUp,   Art.effect_jumpup,    static (p, _) => p.GravityUp(),         Ani.GraviteUp,     true,  up,    tile);
        Row(Kind.GraviteDown, Art.effect_jumpdown,  static (p, _) => p.GravityDown(),       Ani.GraviteDown,   true,  down,  tile);
        Row(Kind.TimeUp,      null,                 static (p, _) => p.TimeUp(),            Ani.TimeUp,        true,  up,    tile);
        Row(Kind.TimeDown,    null,                 static (p, _) => p.TimeDown(),          Ani.TimeDown,      true,  down,  tile);
        Row(Kind.DoubleForword, null,               static (p, _) => p.DoubleForward(),     Ani.DoubleForword, true,
            nameof(QL_Enum.eSoundType.Jump_Dbl), doubleArrow);
        // Uses the pushes' movement but the tile rate, not the arrow rate that the four
        // fixed-direction rows have.
        Row(Kind.RandomForce, null,                 static (p, _) => p.PushRandom(),        null,              true,  jump,  tile);
        Row(Kind.Reverse,     null,                 static (p, _) => p.Reverse(),           Ani.Reverse,       true,  jump,  doubleArrow);
        Row(Kind.Heart,       null,                 static (p, b) => p.HeartContact(b),     Ani.Heart,         true,  up,    tile);
        // Not marked used and keeps the last jump position, because by then Crack has returned the
        // block to its pool. Tail therefore does not read its transform, and a continue does not
        // put the robot back over the emptied cell.
        Row(Kind.Crack,       null,                 static (_, b) => Crack(b),              Ani.Crack,         false,
            nameof(QL_Enum.eSoundType.Crack), tile, keepLastJumpPos: true);
        Row(Kind.GoalHole,    null,                 null,                                   null,              false, null,  tile);
        #pragma warning restore format
        return table;
    }

    /// <summary>The jet block: the robot stops over it, balancing, and the take-off follows from that state.</summary>
    private void TakeOffContact(QL_Block2 block)
    {
        PlayerState = QL_Enum.ePlayerState.Balancing;
        Horizontal = Vertical = 0f;
        StopBody(false);
        var jp = block.transform.position;
        // Centres the robot over the block in x and z, at the top edge of the contact window.
        transform.position = new Vector3(jp.x, 0.5f, jp.z);
        LastJumpPos = jp;
        Use(block);
        Sound.PlayEffect(nameof(QL_Enum.eSoundType.Jet1));
        // Released here because this path skips Tail and so never starts the debounce.
        Doing = false;
    }

    private void SpeedUp()
    {
        VerticalAccel += VerticalAccelAdd;
        VerticalMaxVel += VerticalMaxVelAdd;
        HorizontalAccel += HorizontalAccelAdd;
        HorizontalMaxVel += HorizontalMaxVelAdd;
        // VerticalAccel alone decides for the whole group: once it reaches its limit, the other
        // three values jump to theirs, wherever they stood. With an acceleration of 9, a step of 2
        // and a limit of 10, the sum 11 sets all four to their maximum.
        if (VerticalAccel >= VerticalAccelMax)
        {
            VerticalAccel = VerticalAccelMax;
            VerticalMaxVel = VerticalMaxVelMax;
            HorizontalAccel = HorizontalAccelMax;
            HorizontalMaxVel = HorizontalMaxVelMax;
        }
    }

    private void SpeedDown()
    {
        VerticalAccel -= VerticalAccelAdd;
        VerticalMaxVel -= VerticalMaxVelAdd;
        HorizontalAccel -= HorizontalAccelAdd;
        HorizontalMaxVel -= HorizontalMaxVelAdd;
        // The same rule downwards: VerticalAccel reaching its minimum pulls the other three to
        // theirs.
        if (VerticalAccel <= VerticalAccelMin)
        {
            VerticalAccel = VerticalAccelMin;
            VerticalMaxVel = VerticalMaxVelMin;
            HorizontalAccel = HorizontalAccelMin;
            HorizontalMaxVel = HorizontalMaxVelMin;
        }
    }

    private void GravityUp()
    {
        // Gravity is the height Bounce aims for, so raising it makes the following bounces higher,
        // starting with the one this contact launches in Tail.
        Gravity += GravityAdd;
        if (Gravity >= GravityMax) Gravity = GravityMax;
    }

    private void GravityDown()
    {
        Gravity -= GravityAdd;
        if (Gravity <= GravityMin) Gravity = GravityMin;
    }

    private void PushForwardJump()
    {
        PushForward();
        BF_Vibration.ForwardJump();
    }

    private void DoubleForward()
    {
        StartBoost();
        Vertical = BlockDoubleArrowVel;
        Horizontal = 0f;
        // Holds until the next accepted contact, where CollisionCheck clears it before anything
        // else happens.
        isDoubleForword = true;
        // The factor works out at two thirds of the sum, so the cap bites only when the arrow
        // speed is more than twice VerticalMaxVel. With 30 and 12 the cap is 28 and Vertical drops
        // to 28; with 20 and 12 it is about 21.3 and Vertical stays 20.
        var cap = (BlockDoubleArrowVel + VerticalMaxVel) * 0.05f / 0.075f;
        if (Vertical > cap) Vertical = cap;
        BF_Vibration.DoubleForwardJump();
    }

    /// <summary>One of the four pushes at random, without the forward push's vibration.</summary>
    private void PushRandom()
    {
        Horizontal = Vertical = 0f;
        // Values other than 0, 1 and 2 fall to the left push, so no draw leaves the robot without
        // one.
        switch (BF_Util.RandomRange(0, 4))
        {
            case 0: PushForward(); break;
            case 1: PushBackward(); break;
            case 2: PushRight(); break;
            default: PushLeft(); break;
        }
    }

    private void Reverse()
    {
        // Only the signs change, so the speeds keep their size and need no new clamp: 3 and -5
        // become -3 and 5.
        Horizontal = -Horizontal;
        Vertical = -Vertical;
    }

    private void HeartContact(QL_Block2 block)
    {
        if (inGameUi != null) inGameUi.PlayFlyAddLife(block.transform);
        // The flying heart is shown in any mode, but a life is added only in Stage mode, where
        // CheckHeart caps it at the maximum.
        if (Data.playerData.selectGameMode == QL_Enum.ePlayMode.Stage) CheckHeart(1);
    }

    /// <summary>The end of a contact: jump rate, sound, last-bounce position, the bounce and the debounce.</summary>
    private void Tail(QL_Block2 block, float rate, string? sound, bool keepLastJumpPos)
    {
        JumpRate = rate;
        if (sound != null) Sound.PlayEffect(sound);
        // ContinueGameFromFall reads this to place the robot above the block it last bounced on.
        if (!keepLastJumpPos) LastJumpPos = block.transform.position;
        // The jump animation starts only if no effect has chosen an animation id during this
        // contact.
        if (PlayerState == QL_Enum.ePlayerState.Normal && PlayerAniID == 0) SetAnimJump(true);
        // Bomb is let through because a survived bomb sets that state just before Tail and still
        // has to throw the robot up.
        if (PlayerState is QL_Enum.ePlayerState.Normal or QL_Enum.ePlayerState.Bomb) Bounce();
        StartDebounce();
    }

    /// <summary>Launches the next bounce: the velocity that carries the robot <see cref="Gravity"/> units up in <see cref="ReachTime"/> seconds.</summary>
    private void Bounce()
    {
        var body = Body;
        if (body == null) return;
        var from = transform.position;
        // The target is relative to the current height: from y = 0.3 with Gravity 2 it is y = 2.3.
        // Assigning the velocity, rather than adding to it, discards the speed of the fall.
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
        // Read after the count has been raised and clamped, so the score and the combo display
        // belong to this contact.
        var score = data.CurrentComboScore;
        if (inGameUi != null) inGameUi.AddPlayScore(score);
        if (data.bestComboCount < data.curComboCount) data.bestComboCount = data.curComboCount;
        if (inGameUi != null && inGameUi._combo != null) inGameUi._combo.PlayAni(data.curComboCount, score);
    }

    private void PushLeft()
    {
        Vertical = 0f;
        Horizontal = -BlockArrowRightVel;
        // The limit is the current one, which speed blocks change: a push of 8 with a
        // HorizontalMaxVel of 6 gives -6.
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
        // The flag makes the music change only on crossing the warning time; a gain that still
        // leaves the clock at or below it keeps the hurry music.
        if (CurrentTime > QL_Constant.WARNING_TIME && isHurryUp)
        {
            isHurryUp = false;
            PlayMapBgm(false);
        }
    }

    private void TimeDown()
    {
        // The constant is added, so it must be negative to take time away. The clock may end at or
        // below zero here; this contact still bounces, and the next contact or fall turns it into
        // a time-out.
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
        // The count after the loss decides: from 2 lives the robot goes on with 1, from 1 it ends
        // with 0. With the no-death switch on, CheckHeart returns the unchanged count.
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
        // Kept so that DespawnFXBonDieSpark can return the spark to its pool when the player
        // continues from the bomb.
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
        // The unsigned comparison also rejects a negative index. The cell is emptied before the
        // despawn, so the map keeps no reference to a pooled object.
        if (map != null && (uint)block.BlockIndex < (uint)map.blockType.Length)
        {
            map.blockType[block.BlockIndex] = 0;
            map.blockObj[block.BlockIndex] = null;
        }
        var owner = block.transform.parent;
        // The block component can sit on a child object, so the parent is what goes back to the
        // pool; a block without a parent goes back itself.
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
