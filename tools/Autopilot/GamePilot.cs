
using Engine;
using Game.Gameplay;

namespace Autopilot;

/// <summary>
/// An automatic pilot that plays by the arrow keys alone, as a player with a keyboard would. At the start of
/// every frame, before the input is latched and before the robot's physics step, it reads the robot and the held
/// maps, predicts when the robot will next touch down, picks a landing cell it can still reach by then (the
/// fewest bounces to the goal, with room to spare), and holds the keys that steer the robot's step speeds toward
/// it. In the stage mode, once the goal line can be crossed before touching down, it simply goes. Where blocks
/// have slowed the robot or lowered its bounce so that no cautious route is left, it counts on bolder hops, and
/// bouncing before a gap that none of those crosses, it tries for the far side all the same.
/// </summary>
/// <remarks>
/// It steers nothing else: tutorial, popups and continues are the run driver's. It allocates nothing per frame.
/// </remarks>
public sealed partial class GamePilot : IFrameSystem
{
    private const int Unreachable = 1_000_000;
    // A hop past the cautious reach counts as this many bounces: any cautious route wins, and one is taken only
    // where none is left.
    private const int BoldHop = 1_000;
    private const float HardMargin = 0.3f;
    private const int DebounceSteps = 5;
    private const int StallContacts = 3;
    private const int JetGravitySteps = 149;
    private const float JetHeight = 5f;
    internal const int ContactLimit = 600;

    private readonly EngineContext _engine;
    private readonly PlayField _field = new();
    // Line costs by the length of the hop that lands on the line, up to the last class (longer hops count as it).
    private const int ArrivalHops = 24;
    private int[] _cost = new int[512 * ArrivalHops];
    private readonly int[] _boldReach = new int[ArrivalHops];
    private int _costVersion = -1;
    private int _costContacts = -1;
    private int _targetLine = int.MinValue;
    private int _targetColumn = -1;

    private long _frame;
    private bool _wasDoing;
    private long _doingReleaseAt;
    private bool _inJet;
    private long _jetGravityAt;
    private int _contacts;
    private int _hopFrom;
    private bool _noRoute;
    private int _stalledContacts;
    private int _stallLine = int.MinValue;
    private bool _chance;
    private int _keyX;
    private int _keyY;

    private GamePilot(EngineContext engine) => _engine = engine;

    /// <summary>The pilot of this engine, added to its frame on first use.</summary>
    public static GamePilot Attach(EngineContext engine) => engine.Loop.GetOrAdd(static e => new GamePilot(e));

    /// <summary>The pilot of this engine, if one was attached.</summary>
    public static GamePilot? Of(EngineContext engine) => engine.Loop.Find<GamePilot>();

    public FrameOrder Order => FrameOrder.Drivers;

    public FramePhases Phases => FramePhases.BeginFrame;

    /// <summary>While off, the pilot holds no key.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames in which the pilot held at least one arrow key.</summary>
    public long SteeringFrames { get; private set; }

    /// <summary>The cell the pilot aims at: (column, absolute line), or line <see cref="int.MinValue"/> for none.</summary>
    public (int Column, int Line) Target => (_targetColumn, _targetLine);

    public void BeginFrame()
    {
        _frame++;
        if (!Enabled)
        {
            Press(0, 0, force: false);
            return;
        }
        var (x, y) = Decide();
        Press(x, y, force: false);
        if (x != 0 || y != 0) SteeringFrames++;
    }

    private void Press(int x, int y, bool force)
    {
        if (!force && x == _keyX && y == _keyY) return;
        _keyX = x;
        _keyY = y;
        ArrowKeys.Hold(_engine.Input(), x, y);
    }

    // ---- what the robot is doing -------------------------------------------------------------------------------

    private (int X, int Y) Decide()
    {
        var robot = QL_Global.Instance.playerObj;
        if (robot == null || !robot.isInit || !robot.gameObject.activeInHierarchy) return (0, 0);
        var body = robot.Capsule;
        if (body == null) return (0, 0);

        // Debounce and jet flight are timed routines the pilot cannot read: it follows them from what it sees.
        if (robot.Doing && !_wasDoing)
        {
            _doingReleaseAt = _frame + DebounceSteps;
            _contacts++;
            _hopFrom = Line(robot.transform.position.z);
            CountStall(_hopFrom);
        }
        _wasDoing = robot.Doing;
        var jet = robot.JetBlock != null && !body.useGravity;
        if (jet && !_inJet)
        {
            if (robot.PlayerState == QL_Enum.ePlayerState.Normal)
            {
                _inJet = true;
                _jetGravityAt = _frame + JetGravitySteps;
                _contacts++;
                _hopFrom = Line(robot.transform.position.z);
            }
        }
        else if (!jet)
        {
            _inJet = false;
        }

        if (robot.PlayerState != QL_Enum.ePlayerState.Normal)
        {
            // A fall's continue restores the robot's start speeds and bounce without a contact: the line costs
            // are worked out again, and the stall it may have ended is over.
            _costContacts = -1;
            _stalledContacts = 0;
            _stallLine = int.MinValue;
            _noRoute = _chance = false;
            return (0, 0);
        }
        if (Time.timeScale <= 0f) return (0, 0);
        if (QL_MapManager3.IsDestroyed) return (0, 0);
        var manager = QL_MapManager3.Instance;
        _field.Refresh(manager);
        if (_field.IsEmpty) return (0, 0);
        var map = manager.GetCurrentMapData(false);
        if (map.isGoal) return (0, 0);

        var p = robot.transform.position;
        var steps = StepsToContact(robot, p.y, body.velocity.y, body.useGravity);
        // The hop that lands on the target starts at the last contact, or here when touching down now.
        var hopFrom = _hopFrom;
        if (steps <= 0)
        {
            hopFrom = Line(p.z);
            // Touching down now: the keys already count toward the hop after this bounce.
            steps = _field.HasBlockAt(p.x, p.z) ? BouncePeriod(robot) : 1;
            _targetLine = int.MinValue;
        }

        var m = robot._isMoveValue && robot.PlayerAniID != (int)QL_Enum.ePlayerAni.DoubleForword ? QL_Constant.joystickMoveValue : 1.5f;
        var dt = robot.DeltaTime > 0f ? robot.DeltaTime : Time.fixedDeltaTime;
        var az = m * robot.VerticalAccel * dt;
        var ax = m * robot.HorizontalAccel * dt;
        var (zMin, zMax) = Reach(robot, robot.Vertical, az, robot.VerticalMaxVel, robot.VerticalRealMaxVel, steps, dt, _zLess, _zMore);
        var (xMin, xMax) = Reach(robot, robot.Horizontal, ax, robot.HorizontalMaxVel, robot.HorizontalRealMaxVel, steps, dt, _xLess, _xMore);

        if (_field.IsStage && _field.GoalLine >= 0)
        {
            var goalZ = 2f * _field.GoalLine - 0.5f;
            if (goalZ - p.z <= zMax - HardMargin)
                return (Toward(2f * _field.ShipColumn - p.x, robot.Horizontal, steps, ax), 1);
        }

        UpdateCost(robot);
        if (_targetLine == int.MinValue || (steps > 6 && !_chance) || _field.Code(_targetColumn, _targetLine) == 0)
        {
            ChooseTarget(p, hopFrom, steps, zMin, zMax, xMin, xMax);
            // Bouncing on with no way on that it can make, it tries for the far side of the gap ahead: at worst
            // the fall costs a life, and the continue restores the robot's start speeds and bounce.
            _chance = _noRoute && _stalledContacts >= StallContacts && TakeChance(p);
        }
        if (_targetLine == int.MinValue) return (0, 0);
        var tx = _targetColumn * QL_Constant.cBlockSize;
        var tz = _targetLine * QL_Constant.cBlockSize;
        return (Toward(tx - p.x, robot.Horizontal, steps, ax), Toward(tz - p.z, robot.Vertical, steps, az));
    }

    /// <summary>
    /// Physics steps from now until the next contact check that can count (0 = this step): the robot in the
    /// contact window, descending, with contacts no longer ignored; a jet flight first waits for gravity.
    /// </summary>
    private int StepsToContact(QL_Player robot, float y, float vy, bool gravity)
    {
        var jetLeft = _inJet && !gravity ? (int)Math.Max(1, _jetGravityAt - _frame) : -1;
        var doing = robot.Doing ? (int)Math.Max(1, _doingReleaseAt - _frame) : 0;
        return Contact(Physics.gravity.y, Time.fixedDeltaTime, y, vy, gravity, jetLeft, doing, _descent);
    }

    /// <summary>
    /// Steps to the next contact from a state: height, vertical speed, gravity on, jet steps left (-1: none) and
    /// debounce steps left. With <paramref name="kept"/>, a start on the descent it keeps is answered from it, and a
    /// descent followed here is kept.
    /// </summary>
    internal static int Contact(float g, float dt, float y, float vy, bool gravity, int jetLeft, int doing, Descent? kept)
    {
        if (kept != null)
        {
            var known = kept.Find(g, dt, y, vy, gravity, jetLeft, doing);
            if (known >= 0) return known;
            kept.Begin(g, dt);
        }
        for (var s = 0; s < ContactLimit; s++)
        {
            kept?.Record(s, y, vy, gravity, jetLeft, doing);
            if ((jetLeft < 0 && doing <= 0 && y > -0.5f && y <= 0.5f && (vy < 0f || !gravity)) || (gravity && y < -0.5f))
            {
                kept?.End(s, found: true);
                return s;
            }
            if (jetLeft >= 0)
            {
                y = JetHeight;
                vy = 0f;
                if (--jetLeft <= 0)
                {
                    jetLeft = -1;
                    gravity = true;
                }
            }
            else
            {
                if (gravity) vy += g * dt;
                y += vy * dt;
            }
            if (doing > 0) doing--;
        }
        kept?.End(ContactLimit, found: false);
        return ContactLimit;
    }

    /// <summary>Steps from one contact to the next on level blocks with the robot's current bounce.</summary>
    private static int BouncePeriod(QL_Player robot)
    {
        var g = Physics.gravity.y;
        var dt = Time.fixedDeltaTime;
        var reach = robot.ReachTime > 0f ? robot.ReachTime : 1f;
        float y = 0.4f, vy = robot.Gravity / reach + 0.5f * -g * reach;
        for (var s = 1; s < 1000; s++)
        {
            vy += g * dt;
            y += vy * dt;
            if (vy < 0f && y <= 0.5f) return s;
        }
        return 1000;
    }

    /// <summary>
    /// A contact with no way on that gets no farther than the ones before counts toward a stall; one with a way
    /// on, one farther on, or a chance taken starts the count again.
    /// </summary>
    private void CountStall(int line)
    {
        if (!_noRoute || _chance)
        {
            _stalledContacts = 0;
            _stallLine = int.MinValue;
        }
        else if (line > _stallLine)
        {
            _stalledContacts = 0;
            _stallLine = line;
        }
        else
        {
            _stalledContacts++;
        }
        _chance = false;
    }

    /// <summary>The line under a place along z, by the game's own rounding.</summary>
    private static int Line(float z) => (int)MathF.Round(z / QL_Constant.cBlockSize, MidpointRounding.ToEven);

    private static int Toward(float distance, float speed, int steps, float accel)
    {
        var wanted = distance / Math.Max(1, steps) - speed;
        return wanted > accel / 2f ? 1 : wanted < -accel / 2f ? -1 : 0;
    }

    /// <summary>Least and most travel over the coming steps with one key held throughout, caps and bleed included.</summary>
    private static (float Min, float Max) Reach(QL_Player robot, float speed, float accel, float soft, float margin, int steps, float dt, TravelCurve less, TravelCurve more)
    {
        var bleed = robot.BlockDeAccel * dt;
        var capsOff = robot.isDoubleForword;
        return (less.Travel(speed, -accel, soft, margin, bleed, capsOff, steps), more.Travel(speed, accel, soft, margin, bleed, capsOff, steps));
    }

    /// <summary>
    /// Travel over the steps with the speed changed by <paramref name="accel"/> each step, then capped (what
    /// <see cref="TravelCurve"/> keeps; the definition it follows).
    /// </summary>
    internal static float Travel(float speed, float accel, float soft, float margin, float bleed, bool capsOff, int steps)
    {
        var v = speed;
        var sum = 0f;
        for (var i = 0; i < steps; i++)
        {
            var next = CapOne(v + accel, soft, margin, bleed, capsOff);
            sum += next;
            if (next == v)
            {
                // At a cap the speed stays where it is: the rest of the steps add it again.
                for (i++; i < steps; i++) sum += next;
                return sum;
            }
            v = next;
        }
        return sum;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float CapOne(float v, float soft, float margin, float bleed, bool capsOff)
    {
        if (v > soft) v -= bleed;
        if (v > soft + margin && !capsOff) v = soft + margin;
        if (v < -soft) v += bleed;
        if (v < -soft - margin && !capsOff) v = -soft - margin;
        return v;
    }

    // ---- where to land -----------------------------------------------------------------------------------------

    /// <summary>
    /// Fewest bounces from each held line to the end, by the hop that lands on it: at most a cautious reach per
    /// bounce, or, where no such route is left, a bolder hop that the speed the robot lands with still makes.
    /// </summary>
    private void UpdateCost(QL_Player robot)
    {
        if (_costVersion == _field.Version && _costContacts == _contacts) return;
        _costVersion = _field.Version;
        _costContacts = _contacts;
        var first = _field.FirstLine;
        var lines = _field.EndLine - first;
        if (_cost.Length < lines * ArrivalHops) _cost = new int[Math.Max(lines * ArrivalHops, _cost.Length * 2)];
        var period = BouncePeriod(robot);
        var reach = Math.Max(2, (int)(0.7f * (robot.VerticalMaxVel + robot.VerticalRealMaxVel) * period / 2f));
        BoldReaches(robot, period, reach);
        var bold = _boldReach[ArrivalHops - 1];
        var end = _field.IsStage && _field.GoalLine >= 0 ? _field.GoalLine : _field.EndLine - 2;
        var w = _field.Width;
        for (var i = lines - 1; i >= 0; i--)
        {
            var line = first + i;
            // Each line's cells are read once: whether one is a landing, and how far its best launcher carries
            // (the columns past a narrower map's end hold neither).
            var codes = _field.Line(line, w);
            var landing = false;
            var carry = 0;
            for (var c = 0; c < codes.Length; c++)
            {
                var code = codes[c];
                landing |= PlayField.IsLanding(code);
                carry = Math.Max(carry, PlayField.Launch(code));
            }
            UpdateLaunchCost(i, line, lines, end, carry);
            var costs = _cost.AsSpan(i * ArrivalHops, ArrivalHops);
            if (line >= end)
            {
                costs.Clear();
                continue;
            }
            if (!landing)
            {
                costs.Fill(Unreachable);
                continue;
            }
            var best = Unreachable;
            for (var next = i + 1; next <= Math.Min(lines - 1, i + reach); next++)
                best = Math.Min(best, Arrival(next, next - i));
            // The bold hops each landing reaches: the faster the robot came, the farther (the reaches only grow).
            var far = i + reach + 1;
            var last = Math.Min(lines - 1, i + bold);
            for (var hop = 0; hop < ArrivalHops; hop++)
            {
                for (var upTo = Math.Min(last, i + _boldReach[hop]); far <= upTo; far++)
                    best = Math.Min(best, Arrival(far, far - i) + BoldHop);
                costs[hop] = best >= Unreachable ? Unreachable : best + 1;
            }
        }
    }

    /// <summary>
    /// For each hop that lands on a line (its length in lines), the lines the next bounce surely carries the robot
    /// with the forward key held throughout, from the speed such a hop lands with; never less than the cautious
    /// reach. A robot slowed or lowered by blocks of earlier maps (the endless stream keeps them) finds gaps
    /// beyond its cautious reach that a run-up still crosses.
    /// </summary>
    private void BoldReaches(QL_Player robot, int period, int reach)
    {
        var dt = robot.DeltaTime > 0f ? robot.DeltaTime : Time.fixedDeltaTime;
        var accel = QL_Constant.joystickMoveValue * robot.VerticalAccel * dt;
        var bleed = robot.BlockDeAccel * dt;
        var soft = robot.VerticalMaxVel;
        var margin = robot.VerticalRealMaxVel;
        var previous = reach;
        for (var hop = 0; hop < ArrivalHops; hop++)
        {
            // A hop lands slower than its average speed: the pilot eases off as the cell comes.
            var landing = Math.Min(soft + margin, 0.7f * hop * QL_Constant.cBlockSize / period);
            var travel = Travel(landing, accel, soft, margin, bleed, false, period);
            previous = Math.Max(previous, (int)((travel - HardMargin) / QL_Constant.cBlockSize));
            _boldReach[hop] = previous;
        }
    }

    /// <summary>
    /// The cell to aim at: the fewest bounces to the goal, then the most room to spare, then the most landing
    /// cells around (where no cell has a way on, the farthest line first), the farthest line and the column
    /// nearest the robot; with no cell that leaves the least room, the cell that leaves the most.
    /// </summary>
    private void ChooseTarget(Vector3 p, int hopFrom, int steps, float zMin, float zMax, float xMin, float xMax)
    {
        var here = (int)MathF.Floor(p.z / 2f);
        var first = Math.Max(_field.FirstLine, here - 3);
        var last = Math.Min(_field.EndLine - 1, (int)((p.z + zMax) / 2f) + 1);
        var w = _field.Width;
        if (last < first)
        {
            _targetColumn = -1;
            _targetLine = int.MinValue;
            _noRoute = false;
            return;
        }
        BeginReading(first - 1, last + 1);
        // What depends on the column alone is the same on every line; the columns with room along x are a run.
        if (_columnMargin.Length < w)
        {
            _columnMargin = new float[w];
            _columnSide = new float[w];
        }
        int roomFirst = w, roomLast = -1;
        var columnMargins = _columnMargin.AsSpan(0, w);
        var columnSides = _columnSide.AsSpan(0, w);
        for (var c = 0; c < columnMargins.Length; c++)
        {
            var dx = c * QL_Constant.cBlockSize - p.x;
            var margin = Math.Min(dx - xMin, xMax - dx);
            columnMargins[c] = margin;
            columnSides[c] = -Math.Abs(dx);
            if (margin < HardMargin) continue;
            roomFirst = Math.Min(roomFirst, c);
            roomLast = c;
        }
        if (ChooseWithRoom(p, hopFrom, first, last, zMin, zMax, roomFirst, roomLast)) return;
        ChooseFallback(p, first, last, zMin, zMax);
    }

    /// <summary>
    /// The best cell with room to spare, if any. The order of cells is total but for two cells of a line as far
    /// either side of the robot, where the lower column wins: the lines can be looked at in any order, and the
    /// farthest come first, as they tend to cost the least and rule out the rest by their line costs alone.
    /// </summary>
    private bool ChooseWithRoom(Vector3 p, int hopFrom, int first, int last, float zMin, float zMax, int roomFirst, int roomLast)
    {
        var found = false;
        int bestColumn = -1, bestLine = 0;
        int bestCost = 0, bestSolid = -1;
        float bestMargin = 0f, bestSide = 0f;
        if (roomFirst > roomLast) return false;
        var w = _field.Width;
        // Held fast for the scan: nothing in it moves the arrays or the line costs.
        var costFirst = _field.FirstLine;
        var costLines = (uint)(_field.EndLine - costFirst);
        var costs = _cost;
        var launchCosts = _launchCost;
        var cells = _cells;
        var room = roomLast - roomFirst + 1;
        var columnMargins = _columnMargin.AsSpan(roomFirst, room);
        var columnSides = _columnSide.AsSpan(roomFirst, room);
        for (var line = last; line >= first; line--)
        {
            var dz = line * QL_Constant.cBlockSize - p.z;
            var zMargin = Math.Min(dz - zMin, zMax - dz);
            if (zMargin < HardMargin) continue;
            // A landing cell costs the line's cost, a launch cell (jet, boost) the line's launch cost.
            var at = line - costFirst;
            int cost = Unreachable, launchCost = Unreachable;
            if ((uint)at < costLines)
            {
                cost = costs[at * ArrivalHops + Math.Clamp(line - hopFrom, 0, ArrivalHops - 1)];
                launchCost = launchCosts[at];
            }
            if (found)
            {
                // At the best's cost a cell wins by its margin first, and none here can beat the line's own.
                var cheapest = Math.Min(cost, launchCost);
                if (cheapest > bestCost || (cheapest == bestCost && Math.Min(zMargin, 2.5f) < bestMargin)) continue;
            }
            var rowIndex = ReadRow(line);
            var row = cells.AsSpan(rowIndex * w + roomFirst, room);
            // The landing bits of the line and the two around it, once a tie on this line needs them.
            var around = false;
            ulong below = 0, here = 0, above = 0;
            for (var j = 0; j < row.Length; j++)
            {
                var kind = row[j];
                if (kind == NoCell) continue;
                var cellCost = kind == LaunchCell ? launchCost : cost;
                // A dearer cell loses to the best at once (and has no tie to count).
                if (found && cellCost > bestCost) continue;
                var margin = Math.Min(zMargin, columnMargins[j]);
                if (margin < HardMargin) continue;
                var m = Math.Min(margin, 2.5f);
                if (found && cellCost == bestCost && m < bestMargin) continue;
                var c = roomFirst + j;
                var side = columnSides[j];
                // The count of solid cells around only breaks ties of cost and margin: counted when it does.
                var solid = -1;
                if (found && cellCost == bestCost && m == bestMargin)
                {
                    if (w > 64)
                    {
                        solid = Solid(c, line);
                    }
                    else
                    {
                        if (!around)
                        {
                            below = _landingRows[ReadRow(line - 1)];
                            here = _landingRows[rowIndex];
                            above = _landingRows[ReadRow(line + 1)];
                            around = true;
                        }
                        solid = SolidAround(c, below, here, above);
                    }
                    if (bestSolid < 0) bestSolid = Solid(bestColumn, bestLine);
                }
                if (!found || Better(cellCost, m, solid, line, side, bestCost, bestMargin, bestSolid, bestLine, bestSide))
                {
                    found = true;
                    bestColumn = c;
                    bestLine = line;
                    bestCost = cellCost;
                    bestMargin = m;
                    bestSolid = solid;
                    bestSide = side;
                }
            }
        }
        if (!found) return false;
        _targetColumn = bestColumn;
        _targetLine = bestLine;
        _noRoute = bestCost >= Unreachable;
        return true;
    }

    /// <summary>No cell leaves room to spare: the first cell, line by line from the nearest, that leaves the most.</summary>
    private void ChooseFallback(Vector3 p, int first, int last, float zMin, float zMax)
    {
        _noRoute = false;
        int fallbackColumn = -1, fallbackLine = 0;
        var fallbackMargin = float.NegativeInfinity;
        var w = _field.Width;
        for (var line = first; line <= last; line++)
        {
            var dz = line * QL_Constant.cBlockSize - p.z;
            var zMargin = Math.Min(dz - zMin, zMax - dz);
            // No cell of a line can leave more than its own margin along z.
            if (zMargin <= fallbackMargin) continue;
            var row = ReadRow(line) * w;
            for (var c = 0; c < w; c++)
            {
                if (_cells[row + c] == NoCell) continue;
                var margin = Math.Min(zMargin, _columnMargin[c]);
                if (margin <= fallbackMargin) continue;
                fallbackMargin = margin;
                fallbackColumn = c;
                fallbackLine = line;
            }
        }
        _targetColumn = fallbackColumn;
        _targetLine = fallbackColumn >= 0 ? fallbackLine : int.MinValue;
    }

    /// <summary>Aims at the landing nearest the robot's column on the first line past the gap ahead, if one is held.</summary>
    private bool TakeChance(Vector3 p)
    {
        var w = _field.Width;
        var gap = false;
        for (var line = Math.Max(_field.FirstLine, Line(p.z) + 1); line < _field.EndLine; line++)
        {
            var codes = _field.Line(line, w);
            var column = -1;
            var nearest = float.MaxValue;
            for (var c = 0; c < codes.Length; c++)
            {
                if (KindOf[codes[c]] == NoCell) continue;
                var dx = Math.Abs(c * QL_Constant.cBlockSize - p.x);
                if (dx >= nearest) continue;
                nearest = dx;
                column = c;
            }
            if (column < 0)
            {
                gap = true;
                continue;
            }
            if (!gap) continue;
            _targetColumn = column;
            _targetLine = line;
            return true;
        }
        return false;
    }

    private static bool Better(int cost, float margin, int solid, int line, float side,
        int bestCost, float bestMargin, int bestSolid, int bestLine, float bestSide)
    {
        if (cost != bestCost) return cost < bestCost;
        if (margin != bestMargin) return margin > bestMargin;
        // With no way on from any, the farthest gets nearest to one.
        if (cost >= Unreachable && line != bestLine) return line > bestLine;
        if (solid != bestSolid) return solid > bestSolid;
        if (line != bestLine) return line > bestLine;
        return side > bestSide;
    }

    /// <summary>Landing cells around a cell: a robot that lands a little off still finds a block.</summary>
    // Only ties need it: kept out of line, it leaves the scan its registers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int Solid(int column, int line)
    {
        var count = 0;
        if (_field.Width > 64)
        {
            for (var l = line - 1; l <= line + 1; l++)
                for (var c = column - 1; c <= column + 1; c++)
                    if (c >= 0 && c < _field.Width && Landing(c, l)) count++;
            return count;
        }
        return SolidAround(column, _landingRows[ReadRow(line - 1)], _landingRows[ReadRow(line)], _landingRows[ReadRow(line + 1)]);
    }

    /// <summary>The landing cells of a column and the two beside it on three lines, from their landing bits (up to 64 columns).</summary>
    private static int SolidAround(int column, ulong below, ulong here, ulong above)
    {
        // The three columns around, from each line's landing cells by column bit.
        return Around(column, below) + Around(column, here) + Around(column, above);

        static int Around(int column, ulong mask)
            => System.Numerics.BitOperations.PopCount(column == 0 ? mask & 3UL : (mask >> (column - 1)) & 7UL);
    }

    // One choice reads the same cells many times over (each candidate and the cells around it): each line it
    // looks at is read from the field once per choice, as what its cells are to the pilot. A line's row is the
    // slot of its number in a ring, and keeps the codes it was worked out from: the next choice, which looks at
    // mostly the same lines, works a row out again only where the codes read now differ.
    private const byte NoCell = 0;
    private const byte LandingCell = 1;
    private const byte LaunchCell = 2;
    // Room for 64 lines of the widest map a bit row can hold, so that no map's first choice grows them in play.
    private const int RoomColumns = 64, RoomLines = 64;
    private byte[] _cells = new byte[RoomLines * RoomColumns];
    private byte[] _rowCodes = new byte[RoomLines * RoomColumns];
    private int[] _rowCodeCount = NoRows(RoomLines);
    private int[] _rowRead = new int[RoomLines];
    private ulong[] _landingRows = new ulong[RoomLines];
    private float[] _columnMargin = new float[RoomColumns];
    private float[] _columnSide = new float[RoomColumns];
    private int _rowWidth;
    private int _choice;

    private static int[] NoRows(int rows)
    {
        var counts = new int[rows];
        Array.Fill(counts, -1);
        return counts;
    }

    private void BeginReading(int firstLine, int lastLine)
    {
        _choice++;
        var rows = lastLine - firstLine + 1;
        var w = _field.Width;
        // The lines of one choice take distinct slots: the ring holds them all.
        var ring = _rowRead.Length;
        while (ring < rows) ring *= 2;
        if (ring != _rowRead.Length || _cells.Length < ring * w)
        {
            _rowRead = new int[ring];
            _landingRows = new ulong[ring];
            _rowCodeCount = NoRows(ring);
            _cells = new byte[Math.Max(ring * w, _cells.Length)];
            _rowCodes = new byte[_cells.Length];
            _rowWidth = w;
        }
        else if (w != _rowWidth)
        {
            // Rows laid out for another width keep nothing.
            Array.Fill(_rowCodeCount, -1);
            _rowWidth = w;
        }
    }

    /// <summary>The line's row in the cells read for this choice, read now if it was not yet.</summary>
    private int ReadRow(int line)
    {
        var row = line & (_rowRead.Length - 1);
        if (_rowRead[row] == _choice) return row;
        _rowRead[row] = _choice;
        var w = _field.Width;
        var codes = _field.Line(line, w);
        var kept = _rowCodes.AsSpan(row * w, w);
        // A row is what its codes make it, whichever line they were read from.
        if (_rowCodeCount[row] == codes.Length && codes.SequenceEqual(kept[..codes.Length])) return row;
        codes.CopyTo(kept);
        _rowCodeCount[row] = codes.Length;
        var cells = _cells.AsSpan(row * w, w);
        var kinds = KindOf;
        var landing = 0UL;
        for (var c = 0; c < codes.Length; c++)
        {
            var kind = kinds[codes[c]];
            cells[c] = kind;
            if (kind == LandingCell && c < 64) landing |= 1UL << c;
        }
        // Past a narrower map's end: no cell.
        cells[codes.Length..].Clear();
        _landingRows[row] = landing;
        return row;
    }

    /// <summary>What each cell code is to the pilot: a launcher, a landing, or no cell.</summary>
    private static readonly byte[] KindOf = Kinds();

    private static byte[] Kinds()
    {
        var kinds = new byte[256];
        for (var code = 0; code < 256; code++)
            kinds[code] = PlayField.Launch((byte)code) > 0 ? LaunchCell : PlayField.IsLanding((byte)code) ? LandingCell : NoCell;
        return kinds;
    }

    private bool Landing(int column, int line) => _cells[ReadRow(line) * _field.Width + column] == LandingCell;
}
