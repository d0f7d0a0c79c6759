namespace MapTool;

public enum PilotStyle
{
    /// <summary>Lands on plain and helpful blocks only and takes the fewest bounces to the goal.</summary>
    Careful,

    /// <summary>Goes out of its way for arrows, jets, boosts and rewards; still shuns bombs, time-down, reverse and backward.</summary>
    Curious,

    /// <summary>
    /// No planning: each step it aims at the farthest landing cell it can reach at a cruising speed. A plain pilot
    /// such as a game's own test pilot would be; maps must not depend on cleverer flying.
    /// </summary>
    Greedy,
}

/// <summary>
/// Plays a map by keys only, as a player with arrow keys would. Each step it predicts when the robot will next touch
/// down, picks a landing cell it can still reach by then, and presses the keys that steer its step speeds toward it.
/// </summary>
public sealed class Autopilot(PilotStyle style)
{
    private const int Unreachable = 1_000_000;
    private const float HardMargin = 0.3f;

    private int _targetCell = -1;
    private int _costVersion = -1;
    private int[] _cost = [];

    public PilotStyle Style { get; } = style;

    public (int X, int Y) Keys(RobotModel robot)
    {
        if (robot.State != RobotState.Normal || robot.Finished)
            return (0, 0);
        var map = robot.Map;
        int steps = robot.StepsToContact();
        if (steps <= 0)
        {
            // Touching down now: the keys already count toward the hop after this bounce.
            steps = robot.BlockAt(robot.X, robot.Z) >= 0 ? robot.BouncePeriod() : 1;
            _targetCell = -1;
        }

        float m = robot.SteeringFactor;
        float az = m * robot.VerticalAccel * RobotModel.Step;
        float ax = m * robot.HorizontalAccel * RobotModel.Step;
        var (zMin, zMax) = Reach(robot, robot.Vertical, az, robot.VerticalMaxVel, robot.VerticalRealMaxVel, steps);
        var (xMin, xMax) = Reach(robot, robot.Horizontal, ax, robot.HorizontalMaxVel, robot.HorizontalRealMaxVel, steps);

        // The goal line counts at any height: once it can be crossed before touching down, just go.
        float goalZ = 2f * (map.Height - 2) - 0.5f;
        if (goalZ - robot.Z <= zMax - HardMargin)
            return (Toward(2f * StageRules.ShipColumn - robot.X, robot.Horizontal, steps, ax), 1);

        if (Style == PilotStyle.Greedy)
            return GreedyKeys(robot, steps, az, ax);

        UpdateCost(robot);
        int target = _targetCell;
        if (target < 0 || steps > 6)
            target = ChooseTarget(robot, steps, zMin, zMax, xMin, xMax);
        _targetCell = target;
        if (target < 0)
            return (0, 0);
        float tx = target % map.Width * RobotModel.CellSize;
        float tz = target / map.Width * RobotModel.CellSize;
        return (Toward(tx - robot.X, robot.Horizontal, steps, ax), Toward(tz - robot.Z, robot.Vertical, steps, az));
    }

    private (int X, int Y) GreedyKeys(RobotModel robot, int steps, float az, float ax)
    {
        var map = robot.Map;
        int here = (int)MathF.Floor(robot.Z / 2f);
        int current = robot.BlockAt(robot.X, robot.Z);
        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int line = Math.Max(0, here); line <= Math.Min(map.Height - 1, here + 20); line++)
        {
            for (int c = 0; c < map.Width; c++)
            {
                int i = line * map.Width + c;
                byte code = robot.Codes[i];
                if (!CellCodes.IsLanding(code) || (code == CellCodes.Crack && i == current))
                    continue;
                float dz = line * RobotModel.CellSize - robot.Z, dx = c * RobotModel.CellSize - robot.X;
                float vz = dz / steps, vx = dx / steps;
                if (Math.Abs(vz) > 0.28f || Math.Abs(vx) > 0.25f
                    || Math.Abs(vz - robot.Vertical) > az * steps / 2f || Math.Abs(vx - robot.Horizontal) > ax * steps / 2f)
                    continue;
                float score = code == CellCodes.Goal ? float.PositiveInfinity : dz - 0.3f * Math.Abs(dx);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
        }
        if (best >= 0)
            _targetCell = best;
        else if (_targetCell < 0)
            return (0, 0);
        float tx = _targetCell % map.Width * RobotModel.CellSize, tz = _targetCell / map.Width * RobotModel.CellSize;
        return (Toward(tx - robot.X, robot.Horizontal, steps, ax), Toward(tz - robot.Z, robot.Vertical, steps, az));
    }

    private static int Toward(float distance, float speed, int steps, float accel)
    {
        float wanted = distance / Math.Max(1, steps) - speed;
        return wanted > accel / 2f ? 1 : wanted < -accel / 2f ? -1 : 0;
    }

    /// <summary>Least and most travel over the coming steps with one key held throughout, caps and bleed included.</summary>
    private static (float Min, float Max) Reach(RobotModel robot, float speed, float accel, float soft, float margin, int steps)
    {
        float bleed = robot.BlockDeAccel * RobotModel.Step;
        bool capsOff = robot.IsDoubleForward;
        float up = speed, down = speed, max = 0f, min = 0f;
        for (int i = 0; i < steps; i++)
        {
            up = CapOne(up + accel, soft, margin, bleed, capsOff);
            down = CapOne(down - accel, soft, margin, bleed, capsOff);
            max += up;
            min += down;
        }
        return (min, max);
    }

    private static float CapOne(float v, float soft, float margin, float bleed, bool capsOff)
    {
        if (v > soft)
            v -= bleed;
        if (v > soft + margin && !capsOff)
            v = soft + margin;
        if (v < -soft)
            v += bleed;
        if (v < -soft - margin && !capsOff)
            v = -soft - margin;
        return v;
    }

    private bool Wants(byte code) => CellCodes.IsLanding(code)
        || (Style == PilotStyle.Curious && CellCodes.IsPusher(code) && !CellCodes.IsHazard(code));

    private static bool IsTreat(byte code) => code is not (CellCodes.Normal or CellCodes.Goal or CellCodes.Ship or CellCodes.Crack)
        && CellCodes.IsLanding(code) || (CellCodes.IsPusher(code) && !CellCodes.IsHazard(code));

    /// <summary>Fewest bounces from each line to the goal, hopping at most a cautious reach per bounce.</summary>
    private void UpdateCost(RobotModel robot)
    {
        int version = robot.Bounces * 1000 + robot.Touched.Count;
        if (version == _costVersion && _cost.Length == robot.Map.Height)
            return;
        _costVersion = version;
        var map = robot.Map;
        int reach = Math.Max(2, (int)(0.7f * (robot.VerticalMaxVel + robot.VerticalRealMaxVel) * robot.BouncePeriod() / 2f));
        _cost = new int[map.Height];
        for (int line = map.Height - 1; line >= 0; line--)
        {
            if (line >= map.Height - 2)
            {
                _cost[line] = 0;
                continue;
            }
            bool landing = false;
            for (int c = 0; c < map.Width && !landing; c++)
                landing = CellCodes.IsLanding(robot.Codes[line * map.Width + c]);
            int best = Unreachable;
            if (landing)
                for (int next = line + 1; next <= Math.Min(map.Height - 1, line + reach); next++)
                    best = Math.Min(best, _cost[next]);
            _cost[line] = best >= Unreachable ? Unreachable : best + 1;
        }
    }

    private int LineCost(int line)
    {
        if (line < 0 || line >= _cost.Length)
            return Unreachable;
        return _cost[line];
    }

    /// <summary>A special block's worth: the cost of hopping on from its line.</summary>
    private int CostFromLine(RobotModel robot, int line)
    {
        int best = LineCost(line);
        int reach = 8;
        for (int next = line + 1; next <= Math.Min(robot.Map.Height - 1, line + reach); next++)
            best = Math.Min(best, LineCost(next) + 1);
        return best;
    }

    private int ChooseTarget(RobotModel robot, int steps, float zMin, float zMax, float xMin, float xMax)
    {
        var map = robot.Map;
        int here = (int)MathF.Floor(robot.Z / 2f);
        int first = Math.Max(0, here - 3);
        int last = Math.Min(map.Height - 1, (int)((robot.Z + zMax) / 2f) + 1);
        int best = -1;
        (int Cost, float Margin, int Line, int Solid, float Side) bestKey = (Unreachable + 1, 0f, 0, 0, 0f);
        int fallback = -1;
        float fallbackMargin = float.NegativeInfinity;

        for (int line = first; line <= last; line++)
        {
            for (int c = 0; c < map.Width; c++)
            {
                int i = line * map.Width + c;
                byte code = robot.Codes[i];
                if (!Wants(code))
                    continue;
                float dz = line * RobotModel.CellSize - robot.Z;
                float dx = c * RobotModel.CellSize - robot.X;
                float margin = Math.Min(Math.Min(dz - zMin, zMax - dz), Math.Min(dx - xMin, xMax - dx));
                if (margin < HardMargin)
                {
                    if (margin > fallbackMargin && CellCodes.IsLanding(code))
                    {
                        fallbackMargin = margin;
                        fallback = i;
                    }
                    continue;
                }
                int cost = CellCodes.IsLanding(code) ? LineCost(line) : CostFromLine(robot, line);
                if (Style == PilotStyle.Curious && IsTreat(code))
                    cost -= 1;
                var key = (cost, Math.Min(margin, 2.5f), line, Solid(robot, c, line), -Math.Abs(dx));
                if (best < 0 || Better(key, bestKey))
                {
                    best = i;
                    bestKey = key;
                }
            }
        }
        return best >= 0 ? best : fallback;
    }

    private static bool Better((int Cost, float Margin, int Line, int Solid, float Side) a,
        (int Cost, float Margin, int Line, int Solid, float Side) b)
    {
        if (a.Cost != b.Cost)
            return a.Cost < b.Cost;
        if (a.Margin != b.Margin)
            return a.Margin > b.Margin;
        if (a.Solid != b.Solid)
            return a.Solid > b.Solid;
        if (a.Line != b.Line)
            return a.Line > b.Line;
        return a.Side > b.Side;
    }

    /// <summary>Landing cells around a cell: a robot that lands a little off still finds a block.</summary>
    private static int Solid(RobotModel robot, int column, int line)
    {
        var map = robot.Map;
        int count = 0;
        for (int l = line - 1; l <= line + 1; l++)
            for (int c = column - 1; c <= column + 1; c++)
                if (c >= 0 && c < map.Width && l >= 0 && l < map.Height && CellCodes.IsLanding(robot.Codes[l * map.Width + c]))
                    count++;
        return count;
    }
}

/// <summary>How a pilot's run of one map went.</summary>
public sealed record PilotRun(PilotStyle Style, RunOutcome Outcome, float PlaySeconds, float TimeLimit, float TimeLeft,
    int Bounces, int LivesLost, int Steps, int EndLine, IReadOnlyList<byte> Touched)
{
    /// <summary>Who flew: the pilot and the robot it flew.</summary>
    public string? Who { get; init; }

    public bool Cleared => Outcome == RunOutcome.Cleared && LivesLost == 0;

    /// <summary>Share of the time limit the clock ran.</summary>
    public double TimeUse => TimeLimit > 0 ? PlaySeconds / TimeLimit : double.PositiveInfinity;

    public override string ToString() =>
        $"{Who ?? Style.ToString()}: {Outcome}, {PlaySeconds:F1} s of {TimeLimit:F0} s ({TimeUse:P0}), {Bounces} bounces, {LivesLost} lives lost";
}

public static class PilotRunner
{
    /// <summary>Plays a map with a pilot. randomOffset shifts which push the random blocks give (0..3).</summary>
    public static PilotRun Fly(MapFile map, PilotStyle style, int randomOffset = 0, RobotTuning? tuning = null)
    {
        int draws = randomOffset;
        var robot = new RobotModel(map, tuning, () => draws++ % 4);
        var pilot = new Autopilot(style);
        int maxSteps = (int)((robot.TimeLimit + 60f) / RobotModel.Step);
        while (!robot.Finished && robot.StepCount < maxSteps)
        {
            var (x, y) = pilot.Keys(robot);
            robot.Tick(x, y);
        }
        return new PilotRun(style, robot.Finished ? robot.Outcome : RunOutcome.TimeOver, robot.PlaySeconds, robot.TimeLimit,
            robot.CurrentTime, robot.Bounces, robot.LivesLost, robot.StepCount, (int)MathF.Round(robot.Z / 2f),
            robot.Touched.ToArray());
    }
}
