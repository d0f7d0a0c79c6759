/*
 * Generates the cell grid of a stage and wraps it in a MapFile. Build writes the start and goal
 * lines, then lets segment methods append ground one after another, and finally runs passes that
 * add rewards, hazards and cracks around and on that ground. The segments share two cursors, _last
 * for the furthest line the lane has reached and _center for the column it has wandered to, so
 * each one starts where the one before stopped. Nothing resets the cursors or the grid, so a
 * builder serves for one Build call. Weights, sizes and gaps follow from the stage's rules and a
 * difficulty number worked out in the constructor.
 */
namespace MapTool;

/// <summary>Lays out one stage: a wandering lane of islands built from segment kinds, then rewards and hazards beside it.</summary>
internal sealed class StageBuilder
{
    private const int W = StageRules.Width;
    private readonly StageRules _rules;
    private readonly MapRandom _rng;
    private readonly int _height;
    /// <summary>
    /// Last line that Set will write. The two goal lines follow it, so with a height of 100 the
    /// body ends at 97 and the goal fills 98 and 99.
    /// </summary>
    private readonly int _bodyEnd;
    /// <summary>
    /// Stored line by line, with a cell at line * W + column. Zero means empty, which is why
    /// untouched cells need no setup.
    /// </summary>
    private readonly byte[] _cells;
    private readonly double _difficulty;
    /// <summary>
    /// Starts on the last start line, so the first island begins right after it plus its gap. A
    /// segment must move this past the ground it lays, or the next one will overwrite it.
    /// </summary>
    private int _last = StageRules.StartLines - 1;
    private int _center = StageRules.ShipColumn;

    public StageBuilder(StageRules rules, MapRandom rng)
    {
        _rules = rules;
        _rng = rng;
        _height = rules.Height;
        _bodyEnd = _height - 3;
        _cells = new byte[W * _height];
        // The launch gaps of the last tier come with broad fields to land on; the rest of those stages makes up for it.
        _difficulty = Math.Min(1.3, (rules.Stage - 1) / 89.0 + (rules.Tier >= 6 ? 0.12 : 0) + (rules.Stage == StageRules.FinalTrialStage ? 0.25 : 0));
    }

    private bool Allowed(byte code) => _rules.AllowedCodes.Contains(code);

    /// <summary>
    /// Indexed by tier minus one, so a tier outside 1 to 6 throws when Build reads the colour.
    /// </summary>
    private static readonly MapColor[] TierColors =
    [
        new(0x6E, 0xB5, 0x4A, 0xFF), new(0x4A, 0x9A, 0xC8, 0xFF), new(0xD8, 0xA2, 0x3A, 0xFF),
        new(0x9A, 0x6C, 0xC8, 0xFF), new(0xC8, 0x5A, 0x4A, 0xFF), new(0x5A, 0x5F, 0x78, 0xFF),
    ];

    public MapFile Build()
    {
        // The start and goal lines go straight into the array because Set refuses to write them.
        // The ship comes after the goal fill, since it replaces one goal cell on the final line.
        Array.Fill(_cells, CellCodes.Normal, 0, StageRules.StartLines * W);
        Array.Fill(_cells, CellCodes.Goal, (_height - 2) * W, 2 * W);
        _cells[(_height - 1) * W + StageRules.ShipColumn] = CellCodes.Ship;

        // Every stage opens with an easy hop; the first stages of a tier then show its new blocks.
        LaneIsland(4, 5, 2, 3, 2);
        Showcase()?.Invoke();
        // Gaps only a jet or a boost crosses, spread over the body.
        int launches = _rules.LaunchGaps, launched = 0;
        // Stops 16 lines short so that plain islands can close the distance to the goal. A segment
        // that does not fit returns without moving _last, and the next turn simply rolls again.
        while (_last < _bodyEnd - 16)
        {
            // Spaces the launches evenly: with a body end of 242 and 4 launches they fall due once
            // _last reaches 8, 58, 108 and 158. Testing launched < launches first also keeps a
            // count of zero away from the division. The 34 lines are room for the take-off island,
            // the gap and the landing field.
            if (launched < launches && _last >= 8 + launched * (_bodyEnd - 42) / launches && _last + 34 < _bodyEnd)
            {
                // A failed attempt is not counted and is tried again. Its take-off island usually
                // stays as plain lane, so _last has moved on and the room test above ends the
                // retries.
                if (LaunchGap())
                    launched++;
                continue;
            }
            PickSegment()();
        }
        // The first test counts the empty lines before the goal: with a height of 100 and _last at
        // 90 there are 98 - 90 - 1 = 7. The gap limit passed below puts the next island at
        // _bodyEnd - 1 at the latest, so two lines of it still fit.
        while (_height - 2 - _last - 1 > _rules.MaxGap || _last < _bodyEnd - 4)
        {
            if (!LaneIsland(3, 5, 2, 3, Math.Min(_rules.MaxGap, _bodyEnd - _last - 2)))
                break;
        }

        // Side rewards go first because they need a block of empty cells that hazards would break
        // up. Cracks go last and replace only Normal cells, so they leave rewards and hazards
        // standing.
        AddSideRewards();
        AddHazards();
        AddCracks();
        var color = TierColors[_rules.Tier - 1];
        return new MapFile(W, (short)_height, _rules.StartTime, color, _cells);
    }

    // ---- segment choice -------------------------------------------------------------------------------------

    private Action PickSegment()
    {
        // A kind's chance is its weight over the total. In stage 1 the weights are 6, 2, 0 and 0,
        // so Chain comes up six times in eight; a weight of 0 can never be chosen, because the
        // roll is never below 0.
        var options = new List<(int Weight, Action Build)>
        {
            (6, Chain),
            (_difficulty < 0.6 ? 2 : 1, Field),
            (_rules.Stage >= 4 ? _difficulty < 0.7 ? 2 : 1 : 0, Fork),
            (_rules.Stage >= 6 ? 1 + _rules.Tier / 2 : 0, Strip),
        };
        if (_rules.Tier >= 2)
        {
            options.Add((2, Stones));
            options.Add((_difficulty < 0.8 ? 3 : 1, Runway));
        }
        if (_rules.Tier >= 3)
        {
            options.Add((_difficulty < 0.8 ? 3 : 2, Switch));
            options.Add((1, Checkerboard));
        }
        if (_rules.Tier >= 4)
            options.Add((2, CrumblingBridge));
        if (_rules.Tier >= 5)
            options.Add((2, Minefield));
        if (_rules.Tier >= 6)
        {
            // Their broad landing fields are rests: fewer of them as the last stages tighten.
            int rest = _difficulty < 0.8 ? 2 : 1;
            options.Add((rest, JetPad));
            options.Add((rest, Booster));
            options.Add((1, Roulette));
            // Adds to the Stones entry from tier 2, so the two weights sum to 3 below difficulty
            // 0.8 and to 5 from there on.
            options.Add((_difficulty < 0.8 ? 1 : 3, Stones));
        }
        int total = options.Sum(o => o.Weight);
        // Takes the roll down through the weights: with 6 and 2, a roll of 7 passes Chain, becomes
        // 1, and falls to the second entry. Ranges in this class are used with both bounds as
        // possible results.
        int roll = _rng.Range(0, total - 1);
        foreach (var (weight, build) in options)
        {
            if (roll < weight)
                return build;
            roll -= weight;
        }
        return Chain;
    }

    private Action? Showcase()
    {
        // New blocks are shown in the first two stages of a tier, or the first three in tier 6,
        // where each of those stages has its own segment. Tier 1 has no showcase, and Build then
        // calls nothing.
        int tierStart = StageRules.FirstStageOfTier(_rules.Tier);
        if (_rules.Tier == 1 || _rules.Stage > tierStart + (_rules.Tier == 6 ? 2 : 1))
            return null;
        return _rules.Tier switch
        {
            2 => Runway,
            3 => Switch,
            4 => CrumblingBridge,
            5 => Minefield,
            _ => _rules.Stage == tierStart ? JetPad : _rules.Stage == tierStart + 1 ? Booster : Roulette,
        };
    }

    // Islands narrow and wander wider as the stages go on: a player aims at a smaller spot, and a narrow camera
    // shows less of where the lane turns.
    private int MinWidth => _difficulty < 0.12 ? 4 : _difficulty < 0.35 ? 3 : _difficulty < 0.65 ? 2 : 1;
    /// <summary>
    /// The steps of the two widths differ but keep the minimum at or below the maximum: difficulty
    /// 0.5 gives 2 to 3 cells, 0.7 gives 1 to 3, and 0.8 gives 1 to 2.
    /// </summary>
    private int MaxWidth => _difficulty < 0.12 ? 6 : _difficulty < 0.45 ? 5 : _difficulty < 0.75 ? 3 : 2;
    private int MinDepth => _difficulty < 0.55 ? 2 : 1;
    private int MaxDepth => _difficulty < 0.75 ? 4 : 2;
    private int MaxShift => _difficulty < 0.2 ? 2 : _difficulty < 0.6 ? 3 : 4;

    /// <summary>
    /// Picks how many empty lines to leave, never above the stage's MaxGap whatever the caller
    /// asks. From tier 2 on a gap is at least 1 unless the limit itself is lower, and a negative
    /// limit yields 0.
    /// </summary>
    private int Gap(int max)
    {
        max = Math.Min(max, _rules.MaxGap);
        int min = _rules.Tier == 1 ? 0 : 1;
        if (max <= min)
            return Math.Max(0, max);
        int gap = _rng.Range(min, max);
        // A second roll that keeps the larger result makes wide gaps more common as difficulty
        // grows. At 0.5 it happens 30 times in 100, at 1.0 it is 85, and at 1.3 the figure passes
        // 99, so it always happens.
        if (_rng.Range(0, 99) < (int)(_difficulty * (_difficulty < 0.7 ? 60 : 85)))
            gap = Math.Max(gap, _rng.Range(min, max));
        return gap;
    }

    // ---- segments -------------------------------------------------------------------------------------------

    /// <summary>A run of islands whose centre wanders left and right.</summary>
    private void Chain()
    {
        int count = _rng.Range(2, 5);
        for (int i = 0; i < count; i++)
        {
            // A false result means the body has no line left for an island. DecorateLast must
            // follow directly, since it works on the island just recorded.
            if (!LaneIsland(MinWidth, MaxWidth, MinDepth, MaxDepth, _rules.MaxGap))
                return;
            DecorateLast();
        }
    }

    /// <summary>A wide resting field, sometimes with a treat on it.</summary>
    private void Field()
    {
        int width = _rng.Range(7, W);
        int depth = _rng.Range(3, 5);
        int l0 = _last + 1 + Gap(_rules.MaxGap);
        // Checked before anything is written, so a field that does not fit leaves both the grid
        // and the cursors as they were.
        if (l0 + depth - 1 > _bodyEnd)
            return;
        // Centres the field on the lane, then slides it inside the grid: centre 1 and width 8
        // would start at -3, so it starts at 0.
        int c0 = Math.Clamp(_center - width / 2, 0, W - width);
        Fill(c0, l0, width, depth, CellCodes.Normal);
        if (_rng.Chance(60))
            PlaceTreat(c0 + _rng.Range(0, width - 1), l0 + _rng.Range(0, depth - 1));
        _last = l0 + depth - 1;
        _center = Math.Clamp(_center + _rng.Range(-2, 2), 2, W - 3);
    }

    /// <summary>The lane splits into a left and a right branch and joins again; one branch pays for a wider gap.</summary>
    private void Fork()
    {
        int length = _rng.Range(14, 24);
        int start = _last + 1 + Gap(Math.Min(2, _rules.MaxGap));
        // Four lines are kept for the island where the branches join. It starts at end + 2 at the
        // latest and is at most 3 deep, so it ends by end + 4, still inside the body.
        int end = Math.Min(_bodyEnd - 4, start + length);
        if (end - start < 10)
        {
            Chain();
            return;
        }
        bool rewardLeft = _rng.Chance(50);
        int lastLeft = Branch(0, 3, start, end, rewardLeft);
        int lastRight = Branch(W - 4, 3, start, end, !rewardLeft);
        _last = Math.Max(lastLeft, lastRight);
        // The branches meet on a wide island.
        int gap = Gap(Math.Min(_rules.MaxGap, Math.Min(_bodyEnd, end + 1) - Math.Min(lastLeft, lastRight)));
        // The gap is measured from the shorter branch, as its players have the longer jump; the
        // island is then pushed past the longer branch. With ends at 40 and 43, a gap of 5 starts
        // it at 46, while a gap of 2 gives 43, which becomes 44.
        int l0 = Math.Min(lastLeft, lastRight) + 1 + gap;
        l0 = Math.Max(l0, _last + 1);
        int depth = _rng.Range(2, 3);
        if (l0 + depth - 1 > _bodyEnd)
            return;
        Fill(1, l0, W - 2, depth, CellCodes.Normal);
        _last = l0 + depth - 1;
        // The joining island spans almost the whole width, so the lane can restart from the ship's
        // column whichever branch was taken.
        _center = StageRules.ShipColumn;
    }

    /// <summary>
    /// Lays islands inside a band of columns until the next would pass end, and returns the last
    /// line filled, or start - 1 if none fitted. It leaves _last and _center alone, because both
    /// branches must begin from the same state.
    /// </summary>
    private int Branch(int bandStart, int bandWidth, int start, int end, bool reward)
    {
        int last = start - 1;
        int line = start;
        bool first = true;
        while (true)
        {
            // The first island sits right on start so that both branches open together. After that
            // the reward branch takes the full MaxGap each time, and the plain one stays two lines
            // below it, though its limit is never under 1.
            int gap = first ? 0 : reward ? _rules.MaxGap : Gap(Math.Max(1, _rules.MaxGap - 2));
            first = false;
            int l0 = Math.Max(line, last + 1 + gap);
            int depth = _rng.Range(2, 3);
            if (l0 + depth - 1 > end)
                break;
            int width = _rng.Range(2, bandWidth);
            int c0 = bandStart + _rng.Range(0, bandWidth - width);
            Fill(c0, l0, width, depth, CellCodes.Normal);
            if (reward && _rng.Chance(70))
                PlaceReward(c0 + _rng.Range(0, width - 1), l0 + _rng.Range(0, depth - 1));
            last = l0 + depth - 1;
            line = last + 1;
        }
        return last;
    }

    /// <summary>A narrow bridge, one or two cells wide, that bends as it goes.</summary>
    private void Strip()
    {
        int width = _difficulty < 0.35 ? 2 : _rng.Range(1, 2);
        int length = _rng.Range(5, 9);
        int l0 = _last + 1 + Gap(Math.Min(3, _rules.MaxGap));
        if (l0 + length - 1 > _bodyEnd)
            return;
        int c = Math.Clamp(_center, 1, W - 1 - width);
        for (int line = l0; line < l0 + length; line++)
        {
            // The first line never bends, so the strip begins at the lane's centre. Later lines
            // move by one column at most, which keeps each touching the one before, at least by a
            // corner.
            if (line > l0 && _rng.Chance(40))
                c = Math.Clamp(c + (_rng.Chance(50) ? 1 : -1), 0, W - width);
            Fill(c, line, width, 1, CellCodes.Normal);
        }
        _last = l0 + length - 1;
        _center = c;
    }

    /// <summary>Stepping stones that zig-zag across the lane.</summary>
    private void Stones()
    {
        int count = _rng.Range(3, 5);
        int size = _difficulty < 0.6 ? 2 : _rng.Range(1, 2);
        int side = _rng.Chance(50) ? 1 : -1;
        for (int i = 0; i < count; i++)
        {
            // Single-cell stones are harder to hit, so their gaps stop at 2 lines instead of 3.
            int l0 = _last + 1 + Gap(size == 1 ? 2 : 3);
            if (l0 + size - 1 > _bodyEnd)
                return;
            int c = Math.Clamp(_center + side * _rng.Range(1, 3), 0, W - size);
            Fill(c, l0, size, size, CellCodes.Normal);
            // The cursors move with every stone, so a return halfway leaves the stones already
            // laid as a valid lane.
            _last = l0 + size - 1;
            _center = c;
            side = -side;
        }
    }

    /// <summary>A forward arrow at the end of an island, and a long landing pad where its push comes down.</summary>
    private void Runway()
    {
        // The order matters: LaneIsland writes ground, so it must run only once the arrow is known
        // to be allowed.
        if (!Allowed(CellCodes.Forward) || !LaneIsland(3, 4, 3, 3, _rules.MaxGap))
            return;
        int arrowLine = _last;
        int arrowColumn = Math.Clamp(_center, 1, W - 2);
        int padEnd = arrowLine + 12;
        // Leaves the island as plain lane when the pad does not fit, so an arrow is not placed
        // without its landing.
        if (padEnd > _bodyEnd)
            return;
        Set(arrowColumn, arrowLine, CellCodes.Forward);
        int gap = Gap(Math.Min(_rules.MaxGap, 5));
        int padStart = arrowLine + 1 + gap;
        int width = _rng.Range(3, 4);
        // Keeps the arrow's column on the pad. With the arrow at column 5, a width of 3 covers 4
        // to 6, and a width of 4 covers 4 to 7 or 3 to 6.
        int c0 = Math.Clamp(arrowColumn - 1 - (width == 4 && _rng.Chance(50) ? 1 : 0), 0, W - width);
        Fill(c0, padStart, width, padEnd - padStart + 1, CellCodes.Normal);
        if (_rng.Chance(50))
            PlaceTreat(c0 + _rng.Range(0, width - 1), padEnd - _rng.Range(0, 2));
        _last = padEnd;
    }

    /// <summary>A side arrow that throws the robot over to a parallel island, where the lane goes on.</summary>
    private void Switch()
    {
        if (!Allowed(CellCodes.Right))
            return;
        // Throws towards the far side, so the lane swaps halves and has room for the five columns
        // of travel.
        bool toRight = _center <= StageRules.ShipColumn;
        int depth = _rng.Range(3, 4);
        int l0 = _last + 1 + Gap(_rules.MaxGap);
        if (l0 + depth + 1 > _bodyEnd)
            return;
        int arrowColumn = toRight ? _rng.Range(1, 3) : _rng.Range(W - 4, W - 2);
        int c0 = Math.Clamp(arrowColumn - 1, 0, W - 3);
        Fill(c0, l0, 3, depth, CellCodes.Normal);
        int arrowLine = l0 + _rng.Range(1, depth - 1);
        Set(arrowColumn, arrowLine, toRight ? CellCodes.Right : CellCodes.Left);
        // An arrow at column 2 stands on columns 1 to 3 and aims at 7, whose island covers 6 to 8,
        // leaving two empty columns between. That island starts one line earlier and ends one line
        // later than the first, hence _last at l0 + depth.
        int target = arrowColumn + (toRight ? 5 : -5);
        int t0 = Math.Clamp(target - 1, 0, W - 3);
        Fill(t0, l0 - 1, 3, depth + 2, CellCodes.Normal);
        _last = l0 + depth;
        _center = target;
    }

    /// <summary>A wide field with every other cell missing.</summary>
    private void Checkerboard()
    {
        int width = _rng.Range(5, 9);
        int depth = _rng.Range(4, 7);
        int l0 = _last + 1 + Gap(Math.Min(3, _rules.MaxGap));
        if (l0 + depth - 1 > _bodyEnd)
            return;
        int c0 = Math.Clamp(_center - width / 2, 0, W - width);
        // Decides which of the two colours of the board is solid. Solid cells meet only at their
        // corners.
        int parity = _rng.Range(0, 1);
        for (int line = l0; line < l0 + depth; line++)
            for (int c = c0; c < c0 + width; c++)
                if ((c + line + parity) % 2 == 0)
                    Set(c, line, CellCodes.Normal);
        _last = l0 + depth - 1;
    }

    /// <summary>A bridge of crack blocks that break as the robot bounces over them.</summary>
    private void CrumblingBridge()
    {
        int length = _rng.Range(6, 10);
        int l0 = _last + 1 + Gap(Math.Min(2, _rules.MaxGap));
        if (l0 + length + 3 > _bodyEnd)
            return;
        int c = Math.Clamp(_center, 1, W - 3);
        for (int line = l0; line < l0 + length; line++)
        {
            // A bend shifts the two-cell bridge by one column, so neighbouring lines still share a
            // column.
            if (_rng.Chance(30))
                c = Math.Clamp(c + (_rng.Chance(50) ? 1 : -1), 0, W - 2);
            Fill(c, line, 2, 1, CellCodes.Crack);
        }
        // Solid ground right after, so the last crack is never the end of the road.
        Fill(Math.Clamp(c - 1, 0, W - 4), l0 + length, 4, 2, CellCodes.Normal);
        // The solid island takes the two lines after the bridge, l0 + length and l0 + length + 1.
        _last = l0 + length + 1;
        _center = c;
    }

    /// <summary>A field strewn with bombs and time-down blocks; the safe cells still join up.</summary>
    private void Minefield()
    {
        int width = _rng.Range(7, W);
        int depth = _rng.Range(4, 6);
        int l0 = _last + 1 + Gap(Math.Min(3, _rules.MaxGap));
        if (l0 + depth - 1 > _bodyEnd)
            return;
        int c0 = Math.Clamp(_center - width / 2, 0, W - width);
        Fill(c0, l0, width, depth, CellCodes.Normal);
        // Between a sixth and a quarter of the area: a field of 8 by 6 gets 8 to 12 throws. Two
        // throws may hit the same cell, so this is an upper limit on the blocks placed.
        int mines = _rng.Range(width * depth / 6, width * depth / 4);
        for (int i = 0; i < mines; i++)
        {
            int c = c0 + _rng.Range(0, width - 1);
            int line = l0 + _rng.Range(0, depth - 1);
            Set(c, line, _rng.Chance(70) ? CellCodes.Bomb : CellCodes.TimeDown);
        }
        _last = l0 + depth - 1;
    }

    /// <summary>A jet block, and a broad field over the stretch where a flight comes down.</summary>
    private void JetPad()
    {
        if (!LaneIsland(3, 3, 3, 3, _rules.MaxGap))
            return;
        int jetLine = _last - 1;
        int jetColumn = Math.Clamp(_center, 1, W - 2);
        int fieldStart = jetLine + 8, fieldEnd = jetLine + 25;
        if (fieldEnd > _bodyEnd)
            return;
        Set(jetColumn, jetLine, CellCodes.Jet);
        // The lane carries on up to the field for those who skip the jet.
        while (_last < fieldStart - 1 - _rules.MaxGap)
            if (!LaneIsland(3, 4, 2, 3, Math.Min(_rules.MaxGap, fieldStart - _last - 2)))
                break;
        int width = _rng.Range(7, W);
        // The bypass islands may reach into the field's first lines, so the field begins after
        // them. About 12 cells in 100 are left out as holes, and PlaceTreat skips those because it
        // needs a Normal cell.
        int c0 = Math.Clamp(_center - width / 2, 0, W - width);
        for (int line = Math.Max(fieldStart, _last + 1); line <= fieldEnd; line++)
            for (int c = c0; c < c0 + width; c++)
                if (!_rng.Chance(12))
                    Set(c, line, CellCodes.Normal);
        for (int i = _rng.Range(1, 3); i > 0; i--)
            PlaceTreat(c0 + _rng.Range(0, width - 1), _rng.Range(fieldStart + 4, fieldEnd));
        _last = fieldEnd;
    }

    /// <summary>
    /// A jet or a double-forward boost at the end of an island, then more empty lines than any bounce crosses, then
    /// the ground where the flight comes down: the only way on.
    /// </summary>
    private bool LaunchGap()
    {
        if (!LaneIsland(3, 3, 3, 3, _rules.MaxGap))
            return false;
        bool jet = _rng.Chance(50);
        // Stays on the three-cell island even when clamped: with the centre at 1 the island covers
        // 0 to 2, and column 2 is still ground. It also leaves two columns on either side for the
        // five-wide boost landing.
        int column = Math.Clamp(_center, 2, W - 3);
        int line = jet ? _last - 1 : _last;
        int gap = jet ? _rng.Range(StageRules.MinLaunchGap, StageRules.MaxLaunchGap - 1) : _rng.Range(StageRules.MinLaunchGap, StageRules.MinLaunchGap + 1);
        int fieldStart = _last + 1 + gap;
        int fieldEnd = jet ? Math.Max(line + 25, fieldStart + 7) : Math.Max(line + 18, fieldStart + 7);
        // Gives up before the block is set, so the island remains an ordinary part of the lane and
        // Build may try again further on.
        if (fieldEnd > _bodyEnd)
            return false;
        Set(column, line, jet ? CellCodes.Jet : CellCodes.DoubleForward);
        int width = jet ? (_difficulty < 0.8 ? _rng.Range(7, W) : _rng.Range(5, 7)) : 5;
        int c0 = jet ? Math.Clamp(column - width / 2, 0, W - width) : column - 2;
        Fill(c0, fieldStart, width, fieldEnd - fieldStart + 1, CellCodes.Normal);
        _last = fieldEnd;
        _center = column;
        return true;
    }

    /// <summary>A double-forward boost with a long strip to land on.</summary>
    private void Booster()
    {
        if (!LaneIsland(3, 4, 2, 3, _rules.MaxGap))
            return;
        int line = _last;
        int column = Math.Clamp(_center, 2, W - 3);
        int stripStart = line + 7, stripEnd = line + 18;
        if (stripEnd > _bodyEnd)
            return;
        Set(column, line, CellCodes.DoubleForward);
        while (_last < stripStart - 1 - _rules.MaxGap)
            if (!LaneIsland(3, 4, 2, 3, Math.Min(_rules.MaxGap, stripStart - _last - 2)))
                break;
        Fill(column - 2, Math.Max(stripStart, _last + 1), 5, stripEnd - Math.Max(stripStart, _last + 1) + 1, CellCodes.Normal);
        if (_rng.Chance(50))
            PlaceTreat(column + _rng.Range(-2, 2), stripEnd - _rng.Range(0, 3));
        _last = stripEnd;
        // The bypass islands have moved the centre, so it is set back to the column of the strip.
        _center = column;
    }

    /// <summary>A random block in the middle of a full-width field: whichever way it throws, there is ground.</summary>
    private void Roulette()
    {
        int l0 = _last + 1 + Gap(Math.Min(3, _rules.MaxGap));
        int line = l0 + 1;
        if (line + 12 > _bodyEnd)
            return;
        Fill(0, l0, W, 3, CellCodes.Normal);
        int column = _rng.Range(4, 6);
        Set(column, line, CellCodes.RandomForce);
        int gap = Gap(Math.Min(_rules.MaxGap, 5));
        // The pad always ends 12 lines past the random block, so a wider gap only shortens it: 10
        // lines at a gap of 1, 6 at a gap of 5.
        int padStart = l0 + 3 + gap;
        Fill(column - 1, padStart, 3, line + 12 - padStart + 1, CellCodes.Normal);
        _last = line + 12;
        _center = column;
    }

    // ---- lane pieces ----------------------------------------------------------------------------------------

    private bool LaneIsland(int minWidth, int maxWidth, int minDepth, int maxDepth, int maxGap)
    {
        int gap = Gap(Math.Max(0, maxGap));
        int l0 = _last + 1 + gap;
        int depth = _rng.Range(minDepth, maxDepth);
        // False tells the caller that no line is left; neither the grid nor the cursors have
        // changed by then.
        if (l0 > _bodyEnd)
            return false;
        // Trims the island at the body's end: starting on the last body line, a depth of 3 becomes
        // 1.
        depth = Math.Min(depth, _bodyEnd - l0 + 1);
        int width = _rng.Range(Math.Min(minWidth, maxWidth), maxWidth);
        int shift = _rng.Range(-MaxShift, MaxShift);
        // The limits depend on the width because an even island reaches one cell further left.
        // Width 4 covers centre - 2 to centre + 1, so the centre stays between 2 and W - 2.
        _center = Math.Clamp(_center + shift, width / 2, W - 1 - (width - 1) / 2);
        int c0 = Math.Clamp(_center - width / 2, 0, W - width);
        Fill(c0, l0, width, depth, CellCodes.Normal);
        _last = l0 + depth - 1;
        _lastIsland = (c0, l0, width, depth);
        return true;
    }

    /// <summary>
    /// Set by LaneIsland alone; ground laid by other segments is not recorded here.
    /// </summary>
    private (int C0, int L0, int Width, int Depth) _lastIsland;

    private void DecorateLast()
    {
        var (c0, l0, width, depth) = _lastIsland;
        // The chance rises from 22 in 100 at tier 1 to 42 at tier 6. Small islands are skipped so
        // that the treat does not take up all the ground.
        if (width >= 3 && depth >= 2 && _rng.Chance(18 + 4 * _rules.Tier))
            PlaceTreat(c0 + width / 2, l0 + depth / 2);
    }

    /// <summary>A helpful or neutral block on a landing cell, from the kinds this stage has.</summary>
    private void PlaceTreat(int column, int line)
    {
        var kinds = new List<byte>();
        foreach (byte code in new[] { CellCodes.TimeUp, CellCodes.SpeedUp, CellCodes.SpeedDown, CellCodes.GravityUp,
                     CellCodes.GravityDown, CellCodes.Heart })
            if (Allowed(code) && (code != CellCodes.Heart || _difficulty < 0.7))
                kinds.Add(code);
        // Only plain ground is replaced, so a hole or an earlier special block stays as it is.
        if (kinds.Count == 0 || Get(column, line) != CellCodes.Normal)
            return;
        Set(column, line, _rng.Pick(kinds));
    }

    /// <summary>
    /// Unlike PlaceTreat, this offers hearts at any difficulty.
    /// </summary>
    private void PlaceReward(int column, int line)
    {
        var kinds = new List<byte>();
        if (Allowed(CellCodes.TimeUp))
            kinds.Add(CellCodes.TimeUp);
        if (Allowed(CellCodes.Heart))
            kinds.Add(CellCodes.Heart);
        if (kinds.Count > 0 && Get(column, line) == CellCodes.Normal)
            Set(column, line, _rng.Pick(kinds));
    }

    // ---- passes over the finished lane ----------------------------------------------------------------------

    /// <summary>Little islands off the lane that hold a time-up or a heart: a detour for those who want it.</summary>
    private void AddSideRewards()
    {
        if (!Allowed(CellCodes.TimeUp))
            return;
        int wanted = _rng.Range(1, 2 + _rules.Tier / 2);
        // The tries are capped because a crowded map may have no suitable spot; the stage then
        // gets fewer rewards.
        for (int tries = 0; tries < 60 && wanted > 0; tries++)
        {
            int line = _rng.Range(8, _bodyEnd - 2);
            int column = _rng.Range(0, W - 1);
            // Two empty cells all round but ground within four columns on the same line, so the
            // reward is 3 or 4 columns from the nearest landing cell.
            if (!IsolatedFromLane(column, line, 2) || !NearLane(column, line, 4))
                continue;
            bool heart = Allowed(CellCodes.Heart) && _rng.Chance(40);
            Set(column, line, heart ? CellCodes.Heart : CellCodes.TimeUp);
            if (_rng.Chance(50))
            {
                // At an edge the clamp can give back the reward's own column; that cell is no
                // longer empty, so nothing is written.
                int extra = Math.Clamp(column + (_rng.Chance(50) ? 1 : -1), 0, W - 1);
                if (Get(extra, line) == 0)
                    Set(extra, line, CellCodes.Normal);
            }
            if (Allowed(CellCodes.Bomb) && _rng.Chance(50))
            {
                int guardLine = line + (_rng.Chance(50) ? 1 : -1);
                if (Get(column, guardLine) == 0 && guardLine > 5 && guardLine < _bodyEnd)
                    Set(column, guardLine, CellCodes.Bomb);
            }
            wanted--;
        }
    }

    /// <summary>Hazards set beside landing cells, never in place of one.</summary>
    private void AddHazards()
    {
        var kinds = new List<byte>();
        foreach (byte code in new[] { CellCodes.Backward, CellCodes.Bomb, CellCodes.TimeDown, CellCodes.Reverse })
            if (Allowed(code))
                kinds.Add(code);
        bool edgeArrows = Allowed(CellCodes.Right);
        if (kinds.Count == 0 && !edgeArrows)
            return;
        // Outside tiers 3 to 5 the count grows with difficulty: at 1.0 it is 18 to 26.
        int wanted = _rules.Tier switch { 3 => _rng.Range(2, 4), 4 => _rng.Range(3, 6), 5 => _rng.Range(6, 10), _ => _rng.Range(6 + (int)(12 * _difficulty), 10 + (int)(16 * _difficulty)) };
        if (_rules.Stage == StageRules.FinalTrialStage)
            wanted += 8;
        for (int tries = 0; tries < 200 && wanted > 0; tries++)
        {
            int line = _rng.Range(7, _bodyEnd - 1);
            int column = _rng.Range(0, W - 1);
            if (Get(column, line) != 0 || !TouchesLanding(column, line))
                continue;
            byte code;
            // Edge arrows point outwards, left in the three leftmost columns and right in the
            // three rightmost.
            if (edgeArrows && (column <= 2 || column >= W - 3) && _rng.Chance(35))
                code = column <= 2 ? CellCodes.Left : CellCodes.Right;
            else if (kinds.Count > 0)
                code = _rng.Pick(kinds);
            else
                continue;
            Set(column, line, code);
            wanted--;
        }
    }

    /// <summary>Some lane cells turn to cracks in the later tiers, away from the start and from island ends before a gap.</summary>
    private void AddCracks()
    {
        if (!Allowed(CellCodes.Crack))
            return;
        int wanted = _rng.Range(2, 6);
        for (int tries = 0; tries < 100 && wanted > 0; tries++)
        {
            int line = _rng.Range(8, _bodyEnd - 1);
            int column = _rng.Range(0, W - 1);
            if (Get(column, line) != CellCodes.Normal || !LandingWithin(line + 1, line + 3))
                continue;
            Set(column, line, CellCodes.Crack);
            wanted--;
        }
    }

    private bool LandingWithin(int from, int to)
    {
        for (int line = from; line <= to && line < _height; line++)
            for (int c = 0; c < W; c++)
                if (CellCodes.IsLanding(Get(c, line)))
                    return true;
        return false;
    }

    /// <summary>
    /// Looks at the four direct neighbours only; a corner contact does not count.
    /// </summary>
    private bool TouchesLanding(int column, int line)
    {
        foreach (var (dc, dl) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            if (CellCodes.IsLanding(Get(column + dc, line + dl)))
                return true;
        return false;
    }

    /// <summary>
    /// Any filled cell counts, hazards and earlier rewards included. Cells off the grid read as
    /// empty, so spots at the edge can pass.
    /// </summary>
    private bool IsolatedFromLane(int column, int line, int radius)
    {
        for (int l = line - radius; l <= line + radius; l++)
            for (int c = column - radius; c <= column + radius; c++)
                if (Get(c, l) != 0)
                    return false;
        return true;
    }

    private bool NearLane(int column, int line, int radius)
    {
        for (int c = column - radius; c <= column + radius; c++)
            if (CellCodes.IsLanding(Get(c, line)))
                return true;
        return false;
    }

    // ---- grid ---------------------------------------------------------------------------------------------------

    private byte Get(int column, int line) =>
        column < 0 || column >= W || line < 0 || line >= _height ? (byte)0 : _cells[line * W + column];

    /// <summary>Writes a body cell; the start and goal lines are left alone.</summary>
    private void Set(int column, int line, byte code)
    {
        // Out-of-range writes are dropped silently. Segments therefore test their length first, or
        // _last would move over ground that was never laid.
        if (column < 0 || column >= W || line < StageRules.StartLines || line > _bodyEnd)
            return;
        _cells[line * W + column] = code;
    }

    /// <summary>
    /// Overwrites what is there, clipped by Set; a width or depth of zero or less writes nothing.
    /// </summary>
    private void Fill(int c0, int l0, int width, int depth, byte code)
    {
        for (int line = l0; line < l0 + depth; line++)
            for (int c = c0; c < c0 + width; c++)
                Set(c, line, code);
    }
}
