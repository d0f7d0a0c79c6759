using Engine;
using Game.Gameplay;

namespace Autopilot;

/// <summary>
/// A pilot with a player's limits. It knows only what the screen shows: where the robot is drawn (its place
/// and height, and so its motion from frame to frame), whether it can be steered, the blocks the camera has
/// shown (remembered as they scroll by) and, of the HUD, the jet bar. It reads none of the robot's step speeds,
/// gravity switch or contact debounce, and no cell the camera has not shown. Its keys act a reaction time after
/// it decided them, and every hop is aimed with a small random error from its own seeded generator, so a seed
/// replays exactly. Stuck before a gap it cannot safely cross, it takes a chance after a few bounces.
/// </summary>
/// <remarks>
/// What it expects of the controls (how fast a key changes the speed, where the speed tops out) is the feel a
/// player learns on the robot as it starts a run, not the live values a block may have changed.
/// </remarks>
public sealed class LimitedPilot : IFrameSystem
{
    public const float DefaultReactionSeconds = 0.25f;
    public const float DefaultAimError = 0.45f;

    private const float Margin = 0.35f;
    private const float ChanceMargin = -1.5f;
    private const int StallHops = 3;
    private const int ViewBehind = 3;
    private const int ViewAhead = 60;
    private const int ContactLimit = 400;
    private const int DelayCapacity = 256;
    private const int StageColumns = 11;
    private const int MemoryLines = 1024;
    private const int LookEvery = 5;

    private readonly EngineContext _engine;
    private readonly PlayField _field = new();
    private readonly int[] _delayX = new int[DelayCapacity];
    private readonly int[] _delayY = new int[DelayCapacity];
    private System.Random _random;

    // Cells that have been in view, by absolute line (a ring): a player remembers what the screen showed.
    private readonly int[] _seenLine = new int[MemoryLines];
    private readonly ushort[] _seenColumns = new ushort[MemoryLines];
    private InGame_JetProgress? _jetBar;

    private long _frame;
    private int _keyX;
    private int _keyY;
    private bool _seenRobot;
    private Vector3 _last;
    private float _speedX;
    private float _speedZ;
    private float _speedY;
    private bool _wasLow;
    private float _errorX;
    private float _errorZ;
    private int _targetColumn = -1;
    private int _targetLine = int.MinValue;
    private int _bounceLine = int.MinValue;
    private int _stalledHops;

    // The feel of the controls, taken once from the robot as a run starts.
    private bool _feel;
    private float _accelZ;
    private float _accelX;
    private float _softZ;
    private float _softX;
    private float _hardZ;
    private float _hardX;
    private float _bleed;
    private int _period;

    private LimitedPilot(EngineContext engine, int seed)
    {
        _engine = engine;
        _random = new System.Random(seed);
    }

    /// <summary>The limited pilot of this engine, added to its frame on first use, reseeded.</summary>
    public static LimitedPilot Attach(EngineContext engine, int seed)
    {
        var pilot = engine.Loop.GetOrAdd(e => new LimitedPilot(e, seed));
        pilot.Reseed(seed);
        return pilot;
    }

    /// <summary>The limited pilot of this engine, if one was attached.</summary>
    public static LimitedPilot? Of(EngineContext engine) => engine.Loop.Find<LimitedPilot>();

    public FrameOrder Order => FrameOrder.Drivers;

    public FramePhases Phases => FramePhases.BeginFrame;

    /// <summary>While off, the pilot holds no key and forgets what it had decided.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Seconds between deciding a key and its taking effect.</summary>
    public float ReactionSeconds { get; set; } = DefaultReactionSeconds;

    /// <summary>Spread (one standard deviation, in world units) of where a hop is aimed around the chosen cell.</summary>
    public float AimError { get; set; } = DefaultAimError;

    /// <summary>Keys decided in the last frame: x (-1 left, 1 right) and y (-1 down, 1 up); they act later.</summary>
    public (int X, int Y) Decided { get; private set; }

    /// <summary>The cell aimed at: (column, absolute line), or line <see cref="int.MinValue"/> for none.</summary>
    public (int Column, int Line) Target => (_targetColumn, _targetLine);

    /// <summary>The farthest line the camera showed when the pilot last looked.</summary>
    public int FarthestSeenLine { get; private set; } = int.MinValue;

    /// <summary>Frames of delay between a decision and its keys.</summary>
    public int DelayFrames => Math.Clamp((int)MathF.Ceiling(ReactionSeconds / Math.Max(1e-4f, Time.fixedDeltaTime) - 1e-3f), 0, DelayCapacity - 1);

    public void Reseed(int seed)
    {
        _random = new System.Random(seed);
        Array.Clear(_delayX);
        Array.Clear(_delayY);
        Forget();
        _seenRobot = false;
        _feel = false;
        _targetLine = int.MinValue;
        _targetColumn = -1;
        _bounceLine = int.MinValue;
        _stalledHops = 0;
    }

    public void BeginFrame()
    {
        _frame++;
        var decided = Enabled ? Decide() : (0, 0);
        Decided = decided;
        var slot = (int)(_frame % DelayCapacity);
        _delayX[slot] = decided.Item1;
        _delayY[slot] = decided.Item2;
        var acting = (int)((_frame - DelayFrames) % DelayCapacity + DelayCapacity) % DelayCapacity;
        if (!Enabled) Press(0, 0);
        else Press(_delayX[acting], _delayY[acting]);
    }

    private void Press(int x, int y)
    {
        if (x == _keyX && y == _keyY) return;
        _keyX = x;
        _keyY = y;
        ArrowKeys.Hold(_engine.Input(), x, y);
    }

    // ---- what the screen shows ---------------------------------------------------------------------------------

    private (int X, int Y) Decide()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null || !robot.isInit || !robot.gameObject.activeInHierarchy)
        {
            _seenRobot = false;
            return (0, 0);
        }
        var p = robot.transform.position;
        Watch(p);
        if (!_feel) LearnFeel(robot);

        if (robot.PlayerState != QL_Enum.ePlayerState.Normal || Time.timeScale <= 0f) return (0, 0);
        if (QL_MapManager3.IsDestroyed) return (0, 0);
        var manager = QL_MapManager3.Instance;
        if (_field.Refresh(manager) && _field.IsStage) Forget();
        if (_field.IsEmpty || manager.GetCurrentMapData(false).isGoal) return (0, 0);
        var camera = Camera.main;
        if (camera == null) return (0, 0);

        var steps = StepsToContact(p.y);
        // The keys already on their way act first: plan from where they will have taken the robot.
        var (px, vx, pz, vz, ahead) = Pending(p, steps);
        steps = Math.Max(1, steps - ahead);
        var (zMin, zMax) = Reach(vz, _accelZ, _softZ, _hardZ, steps);
        var (xMin, xMax) = Reach(vx, _accelX, _softX, _hardX, steps);
        zMin += pz - p.z;
        zMax += pz - p.z;
        xMin += px - p.x;
        xMax += px - p.x;
        var here = (int)MathF.Floor(p.z / 2f);
        if (_frame % LookEvery == 0 || FarthestSeenLine == int.MinValue) Look(camera, here);

        if (_field.IsStage && _field.GoalLine >= 0 && _field.GoalLine <= FarthestSeenLine)
        {
            var goalZ = 2f * _field.GoalLine - 0.5f;
            if (goalZ - p.z <= zMax - Margin)
                return (Toward(2f * _field.ShipColumn - px, vx, steps, _accelX), 1);
        }

        // A player commits to a landing spot during the hop and only corrects it while there is time.
        if (_targetLine == int.MinValue || steps > 10 || !Usable(_field.Code(_targetColumn, _targetLine)))
            Choose(p, here, zMin, zMax, xMin, xMax);
        if (_targetLine == int.MinValue) return (Toward(0f, vx, steps, _accelX), Toward(0f, vz, steps, _accelZ));
        var tx = _targetColumn * QL_Constant.cBlockSize + _errorX;
        var tz = _targetLine * QL_Constant.cBlockSize + _errorZ;
        return (Toward(tx - px, vx, steps, _accelX), Toward(tz - pz, vz, steps, _accelZ));
    }

    /// <summary>Place and speed once the keys decided but not yet acting have acted, and how many steps that takes.</summary>
    private (float X, float VX, float Z, float VZ, int Steps) Pending(Vector3 p, int steps)
    {
        float x = p.x, z = p.z, vx = _speedX, vz = _speedZ;
        var hardX = Uncapped(vx, _hardX);
        var hardZ = Uncapped(vz, _hardZ);
        var delay = Math.Min(DelayFrames, steps);
        for (var k = delay - 1; k >= 0; k--)
        {
            var slot = (int)(((_frame - 1 - k) % DelayCapacity + DelayCapacity) % DelayCapacity);
            vx = Cap(vx + _delayX[slot] * _accelX, _softX, hardX);
            vz = Cap(vz + _delayY[slot] * _accelZ, _softZ, hardZ);
            x += vx;
            z += vz;
        }
        return (x, vx, z, vz, delay);
    }

    /// <summary>The robot's motion as seen from one frame to the next; a new aim error each time it bounces.</summary>
    private void Watch(Vector3 p)
    {
        var dt = Math.Max(1e-4f, Time.deltaTime);
        var stepsThisFrame = Math.Max(1f, MathF.Round(dt / Math.Max(1e-4f, Time.fixedDeltaTime)));
        if (_seenRobot && Time.timeScale > 0f)
        {
            var dx = (p.x - _last.x) / stepsThisFrame;
            var dz = (p.z - _last.z) / stepsThisFrame;
            // A jump on screen (a respawn) is no motion.
            var jumped = MathF.Abs(dx) > 1.5f || MathF.Abs(dz) > 1.5f;
            _speedX = jumped ? 0f : dx;
            _speedZ = jumped ? 0f : dz;
            _speedY = jumped ? 0f : (p.y - _last.y) / dt;
        }
        else if (!_seenRobot)
        {
            _speedX = _speedZ = _speedY = 0f;
        }
        var low = p.y <= 0.6f;
        if (_wasLow && !low && _speedY > 0f) NewAim((int)MathF.Floor(p.z / 2f));
        _wasLow = low;
        _last = p;
        _seenRobot = true;
    }

    private void NewAim(int line)
    {
        // Bouncing in place for a while, a player takes a chance on a spot that is hardly within reach.
        _stalledHops = line > _bounceLine ? 0 : _stalledHops + 1;
        _bounceLine = line;
        _errorX = Gaussian() * AimError;
        _errorZ = Gaussian() * AimError;
        _targetLine = int.MinValue;
    }

    private float Gaussian()
    {
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    private void LearnFeel(QL_Player robot)
    {
        if (robot.PlayerState != QL_Enum.ePlayerState.Normal) return;
        var dt = Time.fixedDeltaTime;
        var m = QL_Constant.joystickMoveValue;
        _accelZ = m * robot.VerticalAccel * dt;
        _accelX = m * robot.HorizontalAccel * dt;
        _softZ = robot.VerticalMaxVel;
        _softX = robot.HorizontalMaxVel;
        _hardZ = robot.VerticalMaxVel + robot.VerticalRealMaxVel;
        _hardX = robot.HorizontalMaxVel + robot.HorizontalRealMaxVel;
        _bleed = robot.BlockDeAccel * dt;
        // The rhythm of a plain bounce, as a player gets used to it.
        var g = Physics.gravity.y;
        var reach = robot.ReachTime > 0f ? robot.ReachTime : 1f;
        float y = 0.4f, vy = robot.Gravity / reach + 0.5f * -g * reach;
        _period = 80;
        for (var s = 1; s < 1000; s++)
        {
            vy += g * dt;
            y += vy * dt;
            if (vy < 0f && y <= 0.5f)
            {
                _period = s;
                break;
            }
        }
        _feel = true;
    }

    /// <summary>Steps until the robot seems to touch down, from its height and how it moves on screen.</summary>
    private int StepsToContact(float y)
    {
        var dt = Time.fixedDeltaTime;
        // Hovering on a jet: the bar on the screen runs out about when the robot comes down.
        if (y > 1f && MathF.Abs(_speedY) < 0.05f)
        {
            var bar = JetBarSeconds();
            // The bar runs out as gravity comes back; the drop from that height follows.
            return Math.Max(1, (int)(bar / dt) + FallSteps(y));
        }
        if (y <= 0.5f && _speedY >= 0f) return _period;
        var g = Physics.gravity.y;
        var vy = _speedY;
        for (var s = 0; s < ContactLimit; s++)
        {
            if (y > -0.5f && y <= 0.5f && vy < 0f) return Math.Max(1, s);
            if (y < -0.5f) return Math.Max(1, s);
            vy += g * dt;
            y += vy * dt;
        }
        return _period;
    }

    private static int FallSteps(float y)
    {
        var g = Physics.gravity.y;
        var dt = Time.fixedDeltaTime;
        var vy = 0f;
        for (var s = 1; s < ContactLimit; s++)
        {
            vy += g * dt;
            y += vy * dt;
            if (y <= 0.5f) return s;
        }
        return ContactLimit;
    }

    private float JetBarSeconds()
    {
        if (_jetBar == null) _jetBar = Object.FindObjectOfType<InGame_JetProgress>();
        var bar = _jetBar;
        if (bar == null || !bar._isShow || bar.imageBar == null) return 0f;
        return bar.imageBar.fillAmount * bar._showTime;
    }

    private void Forget()
    {
        Array.Fill(_seenLine, int.MinValue);
        FarthestSeenLine = int.MinValue;
        _jetBar = null;
    }

    /// <summary>Remembers the cells inside the camera's view around and ahead of the robot.</summary>
    private void Look(Camera camera, int here)
    {
        var last = here;
        for (var line = here - ViewBehind; line <= here + ViewAhead; line++)
        {
            var seen = false;
            for (var c = 0; c < StageColumns; c++)
            {
                if (!Visible(camera, c, line)) continue;
                seen = true;
                var slot = ((line % MemoryLines) + MemoryLines) % MemoryLines;
                if (_seenLine[slot] != line)
                {
                    _seenLine[slot] = line;
                    _seenColumns[slot] = 0;
                }
                _seenColumns[slot] |= (ushort)(1 << c);
            }
            if (seen) last = Math.Max(last, line);
            else if (line > here + 2) break;
        }
        FarthestSeenLine = Math.Max(FarthestSeenLine, last);
    }

    private bool Known(int column, int line)
    {
        var slot = ((line % MemoryLines) + MemoryLines) % MemoryLines;
        return _seenLine[slot] == line && (_seenColumns[slot] & (1 << column)) != 0;
    }

    private static bool Visible(Camera camera, int column, int line)
    {
        var v = camera.WorldToViewportPoint(new Vector3(column * QL_Constant.cBlockSize, 0f, line * QL_Constant.cBlockSize));
        return v.z > 0f && v.x >= 0f && v.x <= 1f && v.y >= 0f && v.y <= 1f;
    }

    private static int Toward(float distance, float speed, int steps, float accel)
    {
        var wanted = distance / Math.Max(1, steps) - speed;
        return wanted > accel / 2f ? 1 : wanted < -accel / 2f ? -1 : 0;
    }

    /// <summary>Least and most travel over the coming steps with one key held, as the player expects the controls.</summary>
    private (float Min, float Max) Reach(float speed, float accel, float soft, float hard, int steps)
    {
        hard = Uncapped(speed, hard);
        float up = speed, down = speed, max = 0f, min = 0f;
        for (var i = 0; i < steps; i++)
        {
            up = Cap(up + accel, soft, hard);
            down = Cap(down - accel, soft, hard);
            max += up;
            min += down;
        }
        return (min, max);
    }

    /// <summary>Faster than steering ever goes: a boost, whose flame shows its caps are off until the next contact.</summary>
    private static float Uncapped(float speed, float hard) => MathF.Abs(speed) > hard + 0.01f ? float.PositiveInfinity : hard;

    private float Cap(float v, float soft, float hard)
    {
        if (v > soft) v -= _bleed;
        if (v > hard) v = hard;
        if (v < -soft) v += _bleed;
        if (v < -hard) v = -hard;
        return v;
    }

    // ---- where to land -----------------------------------------------------------------------------------------

    /// <summary>Cells a player would aim at: landing blocks, and the launchers that carry the robot forward.</summary>
    private static bool Usable(byte code) => PlayField.IsLanding(code) || Launch(code) > 0;

    /// <summary>Lines a launcher carries the robot forward, as a player learns it; 0 for other cells.</summary>
    private static int Launch(byte code) => code switch
    {
        4 => 10,
        8 => 16,
        11 => 18,
        _ => 0,
    };

    private void Choose(Vector3 p, int here, float zMin, float zMax, float xMin, float xMax)
    {
        var first = Math.Max(_field.FirstLine, here - ViewBehind);
        var need = _stalledHops >= StallHops ? ChanceMargin : Margin;
        var last = Math.Min(Math.Min(_field.EndLine - 1, FarthestSeenLine), (int)((p.z + zMax - need) / 2f) + 1);
        var best = float.NegativeInfinity;
        int bestColumn = -1, bestLine = int.MinValue;
        for (var line = first; line <= last; line++)
        {
            for (var c = 0; c < _field.Width; c++)
            {
                var code = _field.Code(c, line);
                if (!Usable(code) || !Known(c, line)) continue;
                var dz = line * QL_Constant.cBlockSize - p.z;
                var dx = c * QL_Constant.cBlockSize - p.x;
                var margin = Math.Min(Math.Min(dz - zMin, zMax - dz), Math.Min(dx - xMin, xMax - dx));
                if (margin < need) continue;
                // Progress first, then room around the spot, then a short sideways move.
                var score = line + Launch(code) * 0.6f + 0.6f * Solid(c, line) + Math.Min(margin, 2f) - 0.12f * MathF.Abs(dx);
                if (score > best)
                {
                    best = score;
                    bestColumn = c;
                    bestLine = line;
                }
            }
        }
        if (bestLine <= here)
        {
            // Nothing ahead within reach that the screen has shown: hop toward the middle to see more.
            var nearest = float.PositiveInfinity;
            for (var line = Math.Max(first, here - 1); line <= Math.Min(last, here + 2); line++)
                for (var c = 0; c < _field.Width; c++)
                {
                    if (!PlayField.IsLanding(_field.Code(c, line)) || !Known(c, line)) continue;
                    var dz = line * QL_Constant.cBlockSize - p.z;
                    var dx = c * QL_Constant.cBlockSize - p.x;
                    var margin = Math.Min(Math.Min(dz - zMin, zMax - dz), Math.Min(dx - xMin, xMax - dx));
                    var toMiddle = MathF.Abs(c - _field.Width / 2) - 0.1f * line;
                    if (margin < Margin || toMiddle >= nearest) continue;
                    nearest = toMiddle;
                    bestColumn = c;
                    bestLine = line;
                }
        }
        _targetColumn = bestColumn;
        _targetLine = bestLine;
    }

    private int Solid(int column, int line)
    {
        var count = 0;
        for (var l = line - 1; l <= line + 1; l++)
            for (var c = column - 1; c <= column + 1; c++)
                if (c >= 0 && c < _field.Width && PlayField.IsLanding(_field.Code(c, l))) count++;
        return count;
    }
}
