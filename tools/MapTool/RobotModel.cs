/*
 * Simulates a robot bouncing over the blocks of one stage map, so that a caller can play the map
 * with key input and read how the run ended. The constructor copies the cells, loads the tuning
 * and places the robot; the caller then repeats Tick until Finished. Tick first advances the
 * state, which in Normal means contact, clock, steering, fall check and move in that order; height
 * physics, the jet tween and timed releases follow. Contacts change speeds, clock, lives and the
 * block itself, so an instance serves one run. StepsToContact and BouncePeriod only look ahead and
 * change nothing.
 */
namespace MapTool;

/// <summary>The robot's movement values (the character row); the defaults are the robot's own.</summary>
public sealed record RobotTuning
{
    public float Vertical { get; init; }
    public float Horizontal { get; init; }
    public float ReachTime { get; init; } = 1f;
    public float VerticalAccel { get; init; } = 0.2125f;
    public float VerticalAccelAdd { get; init; } = 0.025f;
    public float VerticalMaxVel { get; init; } = 0.3f;
    public float VerticalMaxVelAdd { get; init; } = 0.05f;
    public float HorizontalAccel { get; init; } = 0.185f;
    public float HorizontalAccelAdd { get; init; } = 0.02f;
    public float HorizontalMaxVel { get; init; } = 0.3f;
    public float HorizontalMaxVelAdd { get; init; } = 0.03f;
    public float VerticalRealMaxVel { get; init; } = 0.05f;
    public float HorizontalRealMaxVel { get; init; } = 0.05f;
    /// <summary>
    /// Height a bounce passes again after ReachTime seconds, not an acceleration; the downward pull
    /// is WorldGravity.
    /// </summary>
    public float Gravity { get; init; } = 3f;
    public float GravityAdd { get; init; } = 0.33f;
    public float BlockArrowUpVel { get; init; } = 0.25f;
    public float BlockArrowRightVel { get; init; } = 0.125f;
    public float BlockDoubleArrowVel { get; init; } = 0.47f;
    public float BlockDeAccel { get; init; } = 0.0625f;
    public float JetTime { get; init; } = 2f;

    public static RobotTuning Default { get; } = new();
}

/// <summary>
/// StartAni, Balancing, Hovering and Bomb each last one Tick, in which contact, clock, steering and
/// movement are skipped; that work is done in Normal.
/// </summary>
public enum RobotState { StartAni, Normal, Balancing, Hovering, Bomb, Landing, Wait }

/// <summary>
/// Playing has to stay the first value: the model never assigns it and relies on Outcome defaulting
/// to zero.
/// </summary>
public enum RunOutcome { Playing, Cleared, Fell, TimeOver, BombOver }

/// <summary>
/// The robot on a stage map, one physics step at a time: a 0.02 s step, gravity 9.81, semi-implicit Euler for the
/// height, step speeds in units per step for x and z, the contact window -0.5 &lt; y ≤ 0.5 (goal blocks at any
/// height), the steering caps, and the effects of every block kind. Single precision throughout, as in the game.
/// A run ends at the first fall, time-out, loss of the last life, or goal contact.
/// </summary>
public sealed class RobotModel
{
    public const float Step = 0.02f;
    public const float WorldGravity = -9.81f;
    public const float CellSize = 2f;
    public const float JoystickMoveValue = 2.3f;
    public const float TileTime = 10f;
    public const int StartLives = 4;

    /// <summary>Physics steps during which a bounced robot ignores further contacts (0.1 s).</summary>
    public const int DebounceSteps = 5;

    /// <summary>Steps of the jet take-off tween (1 s) and from the flight's start to gravity's return (jet time + 1 s).</summary>
    public const int JetRiseSteps = 50;

    public const float JetHeight = 5f;

    /// <summary>
    /// Kept apart from TypeUnknown, because an unknown code is still a block to bounce on while
    /// NoBlock is a hole.
    /// </summary>
    private const int NoBlock = int.MinValue;

    // Block types of the grid (they differ from the cell codes).
    internal const int TypeUnknown = -1, TypeUsed = 0, TypeLeft = 1, TypeJet = 2, TypeGoal = 3, TypeSpeedUp = 4,
        TypeSpeedDown = 5, TypeRight = 6, TypeBackward = 7, TypeGravityUp = 8, TypeGravityDown = 9, TypeTimeUp = 10,
        TypeTimeDown = 11, TypeForward = 12, TypeDoubleForward = 13, TypeRandom = 14, TypeReverse = 15, TypeHeart = 16,
        TypeBomb = 17, TypeCrack = 18, TypeGoalHole = 19, TypeNormal = 20;

    /// <summary>
    /// Indexed by cell code, so the order matters: code 4 gives TypeForward and code 7 TypeLeft. It
    /// covers codes 0 to 24; the constructor turns higher ones into TypeUnknown, which bounces the
    /// robot without an effect.
    /// </summary>
    private static readonly int[] TypeOfCode =
        [NoBlock, TypeNormal, TypeGoal, TypeGoalHole, TypeForward, TypeRight, TypeBackward, TypeLeft, TypeDoubleForward,
         TypeRandom, TypeReverse, TypeJet, TypeGravityUp, TypeGravityDown, TypeTimeUp, TypeTimeDown, TypeSpeedUp,
         TypeSpeedDown, TypeHeart, TypeBomb, TypeCrack, TypeGoalHole, TypeGoalHole, TypeGoalHole, TypeGoalHole];

    private readonly RobotTuning _tuning;
    private readonly Func<int> _randomPush;
    private readonly int[] _types;
    /// <summary>
    /// StepCount at which Doing ends, with -1 for none pending; the two jet step fields below use
    /// -1 the same way.
    /// </summary>
    private int _doingRelease = -1;
    private bool _doubleForwardAniPending;
    private int _jetRiseStart = -1;
    private float _jetRiseFrom;
    private int _jetGravityStep = -1;

    public RobotModel(MapFile map, RobotTuning? tuning = null, Func<int>? randomPush = null)
    {
        Map = map;
        _tuning = tuning ?? RobotTuning.Default;
        int draws = 0;
        // Without a supplied source, random tiles cycle per model through 0, 1, 2, 3: forward,
        // backward, right, left. That keeps a run repeatable.
        _randomPush = randomPush ?? (() => draws++ % 4);
        // A copy, since blocks are used up during a run: the map stays as loaded and can serve
        // further models.
        Codes = (byte[])map.Cells.Clone();
        _types = new int[Codes.Length];
        for (int i = 0; i < Codes.Length; i++)
            _types[i] = Codes[i] < TypeOfCode.Length ? TypeOfCode[Codes[i]] : TypeUnknown;

        InitCharacterInfo();
        TimeLimit = map.TimeLimitSeconds;
        CurrentTime = TimeLimit;
        Lives = StartLives;
        var start = StartColumn(map);
        X = start * CellSize;
        // The drop from 4 takes 42 steps to pass 0.5 (4 - 0.001962 × 42 × 43 ≈ 0.457), so the
        // first contact with an ordinary block can come in step 43.
        Y = 4f;
        Z = 0f;
        LastJumpX = X;
        LastJumpZ = Z;
        State = RobotState.StartAni;
    }

    public MapFile Map { get; }

    /// <summary>The live cell codes: used blocks turn into 3, broken cracks into 0.</summary>
    public byte[] Codes { get; }

    public float X { get; private set; }
    public float Y { get; private set; }
    public float Z { get; private set; }
    public float VelocityY { get; private set; }
    public bool GravityOn { get; private set; } = true;
    public RobotState State { get; private set; }
    public RunOutcome Outcome { get; private set; }

    public float Vertical { get; private set; }
    public float Horizontal { get; private set; }
    public float VerticalAccel { get; private set; }
    public float VerticalMaxVel { get; private set; }
    public float HorizontalAccel { get; private set; }
    public float HorizontalMaxVel { get; private set; }
    public float Gravity { get; private set; }
    public float ReachTime { get; private set; }
    public float VerticalRealMaxVel => _tuning.VerticalRealMaxVel;
    public float HorizontalRealMaxVel => _tuning.HorizontalRealMaxVel;
    public float BlockDeAccel => _tuning.BlockDeAccel;

    private float _vAccelMax, _vAccelMin, _vMaxVelMax, _vMaxVelMin, _hAccelMax, _hAccelMin, _hMaxVelMax, _hMaxVelMin,
        _gravityMax, _gravityMin;

    public bool Doing { get; private set; }
    public bool IsDoubleForward { get; private set; }
    /// <summary>
    /// False from the step after a double-forward contact until the next contact, which makes
    /// steering weaker: 1.5 instead of 2.3.
    /// </summary>
    public bool MoveValue { get; private set; } = true;

    /// <summary>The steering factor the next input will use.</summary>
    public float SteeringFactor => (_doubleForwardAniPending ? false : MoveValue) ? JoystickMoveValue : 1.5f;

    public float TimeLimit { get; }
    public float CurrentTime { get; private set; }
    public int Lives { get; private set; }
    public int StepCount { get; private set; }
    /// <summary>
    /// Counts only steps still in the Normal state after the contact check, so the one-step states
    /// and the contact step of a jet or bomb do not run the clock.
    /// </summary>
    public int PlaySteps { get; private set; }
    public int Bounces { get; private set; }
    public int LivesLost { get; private set; }
    public float LastJumpX { get; private set; }
    public float LastJumpZ { get; private set; }

    /// <summary>Codes of every block the robot has touched, in order.</summary>
    public List<byte> Touched { get; } = [];

    public bool Finished => Outcome != RunOutcome.Playing;

    /// <summary>Seconds the clock has run.</summary>
    public float PlaySeconds => PlaySteps * Step;

    /// <summary>The start column: the centre-most normal block of line 0, ties to the right.</summary>
    public static int StartColumn(MapFile map)
    {
        int first = map.Width, last = -1;
        for (int c = 0; c < map.Width; c++)
        {
            if (map[c, 0] == 0)
                continue;
            first = Math.Min(first, c);
            last = Math.Max(last, c);
        }
        if (last < first)
            return -1;
        int middle = first + (last - first) / 2;
        int best = -1, bestDistance = 20;
        // The first pass accepts normal blocks only; the second, run if none was found, accepts
        // any block that is not empty.
        for (int pass = 0; pass < 2 && best < 0; pass++)
        {
            for (int c = first; c <= last; c++)
            {
                byte code = map[c, 0];
                if (code == 0 || (pass == 0 && code != CellCodes.Normal))
                    continue;
                int distance = Math.Abs(c - middle);
                // Accepting an equal distance lets the later, right-hand column win. The starting
                // value of 20 also means that a block more than 20 columns from the middle is not
                // chosen.
                if (distance <= bestDistance)
                {
                    bestDistance = distance;
                    best = c;
                }
            }
        }
        return best;
    }

    private void InitCharacterInfo()
    {
        var t = _tuning;
        Vertical = t.Vertical;
        Horizontal = t.Horizontal;
        ReachTime = t.ReachTime;
        VerticalAccel = t.VerticalAccel;
        VerticalMaxVel = t.VerticalMaxVel;
        HorizontalAccel = t.HorizontalAccel;
        HorizontalMaxVel = t.HorizontalMaxVel;
        Gravity = t.Gravity;
        // 40 × 0.05 is 2, so each limit lies two tile changes from the base: 0.2125 ± 0.05 gives
        // 0.1625 to 0.2625.
        _vAccelMax = t.VerticalAccel + t.VerticalAccelAdd * 40f * 0.05f;
        _vAccelMin = t.VerticalAccel - t.VerticalAccelAdd * 40f * 0.05f;
        _vMaxVelMax = t.VerticalMaxVel + t.VerticalMaxVelAdd * 40f * 0.05f;
        _vMaxVelMin = t.VerticalMaxVel - t.VerticalMaxVelAdd * 40f * 0.05f;
        _hAccelMax = t.HorizontalAccel + t.HorizontalAccelAdd * 40f * 0.05f;
        _hAccelMin = t.HorizontalAccel - t.HorizontalAccelAdd * 40f * 0.05f;
        _hMaxVelMax = t.HorizontalMaxVel + t.HorizontalMaxVelAdd * 40f * 0.05f;
        _hMaxVelMin = t.HorizontalMaxVel - t.HorizontalMaxVelAdd * 40f * 0.05f;
        // Doubled and times 1.5 makes three tile changes: 3 ± 0.99, so the bounce height stays
        // within 2.01 to 3.99.
        _gravityMax = t.Gravity + (t.GravityAdd + t.GravityAdd) * 1.5f;
        _gravityMin = t.Gravity - (t.GravityAdd + t.GravityAdd) * 1.5f;
    }

    /// <summary>Upward speed of a bounce: the launch that passes Gravity units up after ReachTime seconds.</summary>
    public float LaunchVelocity(float fromY)
    {
        float rise = (fromY + Gravity) - fromY;
        // At the defaults 3 / 1 + 4.905 = 7.905. In exact motion the robot peaks near 3.19 units
        // up and passes the 3 on its way down, one second after launch.
        return rise / ReachTime + 0.5f * -WorldGravity * ReachTime;
    }

    /// <summary>One physics step with the keys held: x and y each -1, 0 or 1 (Left/Down win when both are held).</summary>
    public void Tick(int keyX, int keyY)
    {
        if (Finished)
            return;
        StepCount++;

        if (_doubleForwardAniPending)
        {
            // Applied one step late: the contact step itself still steers with 2.3, and 1.5 holds
            // from this step on.
            _doubleForwardAniPending = false;
            MoveValue = false;
        }

        switch (State)
        {
            case RobotState.StartAni:
                State = RobotState.Normal;
                break;
            case RobotState.Normal:
                NormalStep(keyX, keyY);
                break;
            case RobotState.Balancing:
                // The take-off routine runs at once: hovering, and a tween of the height to 5 over 1 s.
                State = RobotState.Hovering;
                _jetRiseStart = StepCount;
                _jetRiseFrom = Y;
                break;
            case RobotState.Hovering:
                State = RobotState.Normal;
                // With JetTime 2 this is 150 steps. The state goes back to Normal meanwhile, so
                // clock and steering run in flight while gravity is still off.
                _jetGravityStep = StepCount + (int)MathF.Round((_tuning.JetTime + 1f) / Step);
                break;
            case RobotState.Bomb:
                State = RobotState.Normal;
                break;
        }
        if (Finished)
            return;

        // Physics after the step callbacks.
        if (GravityOn)
            VelocityY += WorldGravity * Step;
        // Uses the velocity already updated in this step; moving the height first would raise each
        // bounce and shift its contact step.
        Y += VelocityY * Step;

        // Frame work after physics: routines and tweens.
        if (_jetRiseStart >= 0)
        {
            float t = Math.Min(1f, (StepCount - _jetRiseStart + 1) * Step);
            // Eases out and overrides the physics height: at t = 0.5 the factor is 0.75, so a rise
            // from 0.5 stands at 3.875.
            Y = _jetRiseFrom + (JetHeight - _jetRiseFrom) * (t * (2f - t));
            if (t >= 1f)
                _jetRiseStart = -1;
        }
        // The jet contact zeroed VelocityY, so a flight without further contact hangs at height 5
        // after the tween and falls from rest once gravity is back.
        if (_jetGravityStep >= 0 && StepCount >= _jetGravityStep)
        {
            _jetGravityStep = -1;
            Doing = false;
            GravityOn = true;
        }
        if (_doingRelease >= 0 && StepCount >= _doingRelease)
        {
            _doingRelease = -1;
            Doing = false;
        }
    }

    /// <summary>Steps until gravity returns after a jet flight, or -1 outside one.</summary>
    public int JetStepsLeft => _jetGravityStep >= 0 ? _jetGravityStep - StepCount
        : _jetRiseStart >= 0 || State is RobotState.Balancing or RobotState.Hovering ? 152 : -1;

    private void NormalStep(int keyX, int keyY)
    {
        // Contact.
        int cell = BlockAt(X, Z);
        if (cell >= 0)
        {
            int type = _types[cell];
            // Goal types count at any height, even in a jet flight; other blocks need the window,
            // which a falling robot crosses in about six steps, so it can still slide onto a block
            // late.
            if (type is TypeGoal or TypeGoalHole || (Y > -0.5f && Y <= 0.5f))
                CollisionCheck(cell);
            if (Finished)
                return;
        }

        // Clock.
        if (State == RobotState.Normal)
        {
            PlaySteps++;
            CurrentTime -= Step;
            // Running out of time does not end the run here; the next contact does. The clamp also
            // clears a negative rest left by a time-down tile.
            if (CurrentTime <= 0f)
                CurrentTime = 0f;
        }

        // Steering.
        OnVPadMove(keyX, keyY);

        // Fall.
        if (Y < -0.5f)
        {
            Horizontal = 0f;
            Vertical = 0f;
            Outcome = RunOutcome.Fell;
            return;
        }

        // Move.
        X += Horizontal;
        Z += Vertical;
    }

    /// <summary>Cell index of the block under a world position, or -1.</summary>
    public int BlockAt(float x, float z)
    {
        // Blocks are centred on multiples of 2, hence the rounding: x = 2.4 gives column 1. Exact
        // halves go to the even column, so x = 1 is column 0 and x = 3 is column 2.
        int c = (int)MathF.Round(x / 2f);
        int l = (int)MathF.Round(z / 2f);
        if (x < -1f || z < -1f)
            return -1;
        if (c >= Map.Width || l >= Map.Height || l < 0)
            return -1;
        int i = l * Map.Width + c;
        return _types[i] == NoBlock ? -1 : i;
    }

    private void OnVPadMove(int x, int y)
    {
        if (State is RobotState.Landing or RobotState.Wait)
            return;
        float m = MoveValue ? JoystickMoveValue : 1.5f;
        Horizontal += x * m * HorizontalAccel * Step;
        Vertical += y * m * VerticalAccel * Step;
        Vertical = Cap(Vertical, VerticalMaxVel, _tuning.VerticalRealMaxVel);
        Horizontal = Cap(Horizontal, HorizontalMaxVel, _tuning.HorizontalRealMaxVel);
    }

    private float Cap(float v, float soft, float margin)
    {
        // Soft limit: the excess drains by 0.0625 × 0.02 = 0.00125 per step, which is less than a
        // held key adds, so the hard limit below is needed too.
        if (v > soft)
            v -= _tuning.BlockDeAccel * Step;
        // Skipped in a double-forward jump, whose 0.47 would otherwise be cut to 0.35 at once.
        if (v > soft + margin && !IsDoubleForward)
            v = soft + margin;
        if (v < -soft)
            v += _tuning.BlockDeAccel * Step;
        if (v < -soft - margin && !IsDoubleForward)
            v = -soft - margin;
        return v;
    }

    private void CollisionCheck(int cell)
    {
        // Goals are subject to this guard as well, so one beneath a rising robot counts only after
        // the debounce.
        if (Doing)
            return;
        Doing = true;
        IsDoubleForward = false;
        // Comes before the tile effects: with no time left, neither a goal nor a time-up tile can
        // save the run.
        if (CurrentTime <= 0f)
        {
            Outcome = RunOutcome.TimeOver;
            return;
        }
        MoveValue = true;
        Touched.Add(Map.Cells[cell]);

        int type = _types[cell];
        bool keepLastJump = false;
        float blockX = cell % Map.Width * CellSize;
        float blockZ = cell / Map.Width * CellSize;
        switch (type)
        {
            case TypeLeft:
                SideArrow(-1);
                Use(cell);
                break;
            case TypeRight:
                SideArrow(1);
                Use(cell);
                break;
            case TypeForward:
                ForwardArrow();
                Use(cell);
                break;
            case TypeBackward:
                BackwardArrow();
                Use(cell);
                break;
            case TypeJet:
                State = RobotState.Balancing;
                Vertical = 0f;
                Horizontal = 0f;
                VelocityY = 0f;
                GravityOn = false;
                X = blockX;
                // The tween starts from this height, and StepsToContact has the same 0.5 built in,
                // so change both together.
                Y = 0.5f;
                Z = blockZ;
                LastJumpX = blockX;
                LastJumpZ = blockZ;
                Use(cell);
                // This branch returns before the bounce and the release step are set, so Doing has
                // to be cleared here.
                Doing = false;
                return;
            case TypeGoal:
                Outcome = RunOutcome.Cleared;
                return;
            case TypeSpeedUp:
                VerticalAccel += _tuning.VerticalAccelAdd;
                VerticalMaxVel += _tuning.VerticalMaxVelAdd;
                HorizontalAccel += _tuning.HorizontalAccelAdd;
                HorizontalMaxVel += _tuning.HorizontalMaxVelAdd;
                // VerticalAccel stands for all four values: they change together, and each limit
                // lies two changes away, so they arrive together.
                if (VerticalAccel >= _vAccelMax)
                {
                    VerticalAccel = _vAccelMax;
                    VerticalMaxVel = _vMaxVelMax;
                    HorizontalAccel = _hAccelMax;
                    HorizontalMaxVel = _hMaxVelMax;
                }
                Use(cell);
                break;
            case TypeSpeedDown:
                VerticalAccel -= _tuning.VerticalAccelAdd;
                VerticalMaxVel -= _tuning.VerticalMaxVelAdd;
                HorizontalAccel -= _tuning.HorizontalAccelAdd;
                HorizontalMaxVel -= _tuning.HorizontalMaxVelAdd;
                if (VerticalAccel <= _vAccelMin)
                {
                    VerticalAccel = _vAccelMin;
                    VerticalMaxVel = _vMaxVelMin;
                    HorizontalAccel = _hAccelMin;
                    HorizontalMaxVel = _hMaxVelMin;
                }
                Use(cell);
                break;
            case TypeGravityUp:
                Gravity += _tuning.GravityAdd;
                if (Gravity >= _gravityMax)
                    Gravity = _gravityMax;
                Use(cell);
                break;
            case TypeGravityDown:
                Gravity -= _tuning.GravityAdd;
                if (Gravity <= _gravityMin)
                    Gravity = _gravityMin;
                Use(cell);
                break;
            case TypeTimeUp:
                CurrentTime += TileTime;
                Use(cell);
                break;
            case TypeTimeDown:
                CurrentTime -= TileTime;
                Use(cell);
                break;
            case TypeDoubleForward:
                _doubleForwardAniPending = true;
                Vertical = _tuning.BlockDoubleArrowVel;
                Horizontal = 0f;
                IsDoubleForward = true;
                // At the default limit 0.3 the cap is 0.77 × 2/3 ≈ 0.513 and 0.47 stands; after
                // two speed-down tiles, with 0.2, it is about 0.447 and cuts the push.
                float cap = (_tuning.BlockDoubleArrowVel + VerticalMaxVel) * 0.05f / 0.075f;
                if (Vertical > cap)
                    Vertical = cap;
                Use(cell);
                break;
            case TypeRandom:
                Vertical = 0f;
                Horizontal = 0f;
                switch (_randomPush() & 3)
                {
                    case 0: ForwardArrow(); break;
                    case 1: BackwardArrow(); break;
                    case 2: SideArrow(1); break;
                    default: SideArrow(-1); break;
                }
                Use(cell);
                break;
            case TypeReverse:
                Horizontal = -Horizontal;
                Vertical = -Vertical;
                Use(cell);
                break;
            case TypeHeart:
                Lives = Math.Min(StartLives, Lives + 1);
                Use(cell);
                break;
            case TypeBomb:
                Vertical = 0f;
                Horizontal = 0f;
                Use(cell);
                Lives--;
                LivesLost++;
                if (Lives < 1)
                {
                    Outcome = RunOutcome.BombOver;
                    return;
                }
                // Makes the next step skip contact, clock, steering and movement while the height
                // goes on changing.
                State = RobotState.Bomb;
                break;
            case TypeCrack:
                // The block is gone after one bounce: with NoBlock, BlockAt sees a hole here. The
                // last jump position stays at the block before.
                Codes[cell] = 0;
                _types[cell] = NoBlock;
                keepLastJump = true;
                break;
        }

        if (!keepLastJump)
        {
            LastJumpX = blockX;
            LastJumpZ = blockZ;
        }
        // Types without a case of their own, such as used, normal and unknown blocks, come
        // straight here and just bounce.
        if (State is RobotState.Normal or RobotState.Bomb)
        {
            VelocityY = LaunchVelocity(Y);
            Bounces++;
        }
        // The release runs at the end of Tick, so a contact in step n blocks steps n + 1 to n + 5,
        // and n + 6 can count again.
        _doingRelease = StepCount + DebounceSteps;
    }

    private void SideArrow(int direction)
    {
        Vertical = 0f;
        Horizontal = direction * _tuning.BlockArrowRightVel;
        if (direction > 0 && Horizontal >= HorizontalMaxVel)
            Horizontal = HorizontalMaxVel;
        if (direction < 0 && Horizontal <= -HorizontalMaxVel)
            Horizontal = -HorizontalMaxVel;
    }

    private void ForwardArrow()
    {
        Vertical = _tuning.BlockArrowUpVel;
        Horizontal = 0f;
        // Bites after two speed-down tiles, when the limit is 0.2 and the push of 0.25 is cut to
        // it.
        if (Vertical >= VerticalMaxVel)
            Vertical = VerticalMaxVel;
    }

    private void BackwardArrow()
    {
        Vertical = -_tuning.BlockArrowUpVel;
        Horizontal = 0f;
        if (Vertical <= -VerticalMaxVel)
            Vertical = -VerticalMaxVel;
    }

    private void Use(int cell)
    {
        // Both arrays change together: the type decides what later contacts do, here a plain
        // bounce in the window, and the code is the public view.
        _types[cell] = TypeUsed;
        Codes[cell] = CellCodes.Ship;
    }

    /// <summary>
    /// Steps from now until the next contact check that can count (0 = this step): the robot descends into the
    /// contact window with contacts no longer ignored. Height only; the jet flight and its gravity return are followed.
    /// </summary>
    public int StepsToContact(int limit = 600)
    {
        float y = Y, vy = VelocityY;
        bool gravity = GravityOn;
        int jetGravity = _jetGravityStep >= 0 ? _jetGravityStep - StepCount : -1;
        int rise = _jetRiseStart >= 0 ? StepCount - _jetRiseStart + 1 : -1;
        var state = State;
        int doing = Doing ? (_doingRelease >= 0 ? _doingRelease - StepCount : int.MaxValue) : 0;
        for (int s = 0; s < limit; s++)
        {
            // Mirrors the window test of NormalStep, and also wants the robot falling, so that the
            // launch itself, still inside the window, is not taken for the next contact.
            bool counts = state == RobotState.Normal && doing <= 0 && y > -0.5f && y <= 0.5f && (vy < 0f || !gravity);
            if (counts && rise < 0 && jetGravity < 0)
                return s;
            // Reports the fall step as well: no map cell is looked at, so the caller has to check
            // what lies below.
            if (state == RobotState.Normal && gravity && y < -0.5f)
                return s;
            // Advance one step.
            switch (state)
            {
                case RobotState.StartAni or RobotState.Bomb:
                    state = RobotState.Normal;
                    break;
                case RobotState.Balancing:
                    state = RobotState.Hovering;
                    rise = 0;
                    break;
                case RobotState.Hovering:
                    state = RobotState.Normal;
                    jetGravity = (int)MathF.Round((_tuning.JetTime + 1f) / Step);
                    break;
            }
            if (gravity)
                vy += WorldGravity * Step;
            y += vy * Step;
            if (rise >= 0)
            {
                rise++;
                float t = Math.Min(1f, rise * Step);
                y = 0.5f + (JetHeight - 0.5f) * (t * (2f - t));
                if (t >= 1f)
                    rise = -1;
            }
            if (jetGravity >= 0 && --jetGravity <= 0)
            {
                jetGravity = -1;
                gravity = true;
            }
            if (doing > 0)
                doing--;
        }
        // The limit itself means nothing was found, as a real result is always smaller.
        return limit;
    }

    /// <summary>Steps from one contact to the next while bouncing on level blocks with the current bounce height.</summary>
    public int BouncePeriod()
    {
        // Uses the current Gravity, so gravity tiles already touched change the result; 0.4 is an
        // assumed contact height inside the window.
        float y = 0.4f, vy = LaunchVelocity(0.4f);
        for (int s = 1; s < 1000; s++)
        {
            vy += WorldGravity * Step;
            y += vy * Step;
            // At the default height this first holds at s = 79, with y near 0.49, so a bounce
            // lasts 79 steps or 1.58 s. The test on vy skips the climb through the window.
            if (vy < 0f && y <= 0.5f)
                return s;
        }
        return 1000;
    }
}
