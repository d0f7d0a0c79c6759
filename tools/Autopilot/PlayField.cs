using Game.Gameplay;

namespace Autopilot;

/// <summary>
/// The block grid the robot can land on, as the map manager holds it: the completely built maps, one after the
/// other along z, read by absolute line number. A map still being built does not count: the robot finds no
/// block there either. Cell codes are the live ones (a used block reads 3, a broken crack 0).
/// </summary>
public sealed class PlayField
{
    private const int MaxMaps = 8;

    private readonly QL_MapData?[] _maps = new QL_MapData?[MaxMaps];
    private int _mapCount;
    private int[] _mapOfLine = new int[256];

    /// <summary>Absolute number of the first held line.</summary>
    public int FirstLine { get; private set; }

    /// <summary>One past the last held line.</summary>
    public int EndLine { get; private set; }

    /// <summary>Columns (the widest held map).</summary>
    public int Width { get; private set; }

    /// <summary>Stage mode: the first line holding a goal cell, where the jump into the ship starts; -1 in the endless mode.</summary>
    public int GoalLine { get; private set; } = -1;

    /// <summary>Stage mode: the column of the ship cell.</summary>
    public int ShipColumn { get; private set; }

    /// <summary>True when a stage map is held, false in the endless stream.</summary>
    public bool IsStage { get; private set; }

    /// <summary>Changes whenever the set of held maps changes.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => _mapCount == 0;

    /// <summary>Takes the manager's held maps; true when they changed since the last call.</summary>
    public bool Refresh(QL_MapManager3 manager)
    {
        var held = manager.mapData;
        var count = Math.Min(held.Count, MaxMaps);
        var same = count == _mapCount;
        for (var i = 0; same && i < count; i++) same = ReferenceEquals(held[i], _maps[i]);
        var stage = manager.gamePlayMode == QL_Enum.ePlayMode.Stage;
        if (same && stage == IsStage) return false;

        for (var i = 0; i < MaxMaps; i++) _maps[i] = i < count ? held[i] : null;
        _mapCount = count;
        IsStage = stage;
        Version++;
        if (count == 0)
        {
            FirstLine = EndLine = Width = 0;
            GoalLine = -1;
            return true;
        }
        FirstLine = held[0].mapStartLinePos;
        var last = held[count - 1];
        EndLine = last.mapStartLinePos + last.height;
        Width = 0;
        for (var i = 0; i < count; i++) Width = Math.Max(Width, (int)held[i].width);
        var lines = Math.Max(0, EndLine - FirstLine);
        if (_mapOfLine.Length < lines) _mapOfLine = new int[Math.Max(lines, _mapOfLine.Length * 2)];
        for (var l = 0; l < lines; l++) _mapOfLine[l] = -1;
        for (var i = 0; i < count; i++)
        {
            var m = held[i];
            for (var l = 0; l < m.height; l++)
            {
                var at = m.mapStartLinePos + l - FirstLine;
                if (at >= 0 && at < lines) _mapOfLine[at] = i;
            }
        }
        GoalLine = -1;
        ShipColumn = Width / 2;
        if (stage) FindGoal(held[0]);
        return true;
    }

    private void FindGoal(QL_MapData map)
    {
        for (var l = 0; l < map.height && GoalLine < 0; l++)
            for (var c = 0; c < map.width; c++)
                if (Code(map, c, l) == QL_MapData.GoalCode)
                {
                    GoalLine = map.mapStartLinePos + l;
                    break;
                }
        // The ship stands on the cell where a ship code follows a goal code, on the topmost such line.
        for (var l = map.height - 1; l >= 0; l--)
            for (var c = 1; c < map.width; c++)
                if (Code(map, c, l) == QL_MapData.UsedCode && Code(map, c - 1, l) == QL_MapData.GoalCode)
                {
                    ShipColumn = c;
                    return;
                }
    }

    private static byte Code(QL_MapData map, int column, int line)
    {
        var i = line * map.width + column;
        return (uint)i < (uint)map.blockType.Length ? map.blockType[i] : (byte)0;
    }

    /// <summary>The live cell code at a column and absolute line; 0 outside the held maps.</summary>
    public byte Code(int column, int line)
    {
        var at = line - FirstLine;
        if (column < 0 || at < 0 || line >= EndLine) return 0;
        var mi = _mapOfLine[at];
        if (mi < 0) return 0;
        var map = _maps[mi]!;
        if (column >= map.width) return 0;
        return Code(map, column, line - map.mapStartLinePos);
    }

    /// <summary>
    /// The live cell codes of an absolute line, from column 0, at most <paramref name="columns"/>: the map's own
    /// cells, read in place (<see cref="Code(int, int)"/> for each); the columns past its end read 0.
    /// </summary>
    public ReadOnlySpan<byte> Line(int line, int columns)
    {
        var at = line - FirstLine;
        if (at < 0 || line >= EndLine) return default;
        var mi = _mapOfLine[at];
        if (mi < 0) return default;
        var map = _maps[mi]!;
        var cells = map.blockType;
        var start = (line - map.mapStartLinePos) * map.width;
        var n = Math.Min(Math.Min(columns, (int)map.width), cells.Length - start);
        if (start < 0 || n <= 0) return default;
        return cells.AsSpan(start, n);
    }

    /// <summary>Whether a block stands under a world position, by the game's own rounding (halves to even).</summary>
    public bool HasBlockAt(float x, float z)
    {
        if (x < -1f || z < -1f) return false;
        var c = (int)MathF.Round(x / 2f, MidpointRounding.ToEven);
        var l = (int)MathF.Round(z / 2f, MidpointRounding.ToEven);
        return Code(c, l) != 0;
    }

    /// <summary>
    /// Lines a jet (11) or a double-forward boost (8) surely carries the robot, steered toward a landing; 0 for
    /// other cells.
    /// </summary>
    public static int Launch(byte code) => code switch
    {
        11 => 24,
        8 => 19,
        _ => 0,
    };

    /// <summary>
    /// A cell the robot can bounce on without being pushed, slowed into a hazard, or hurt (goal cells included:
    /// in the stage mode they end the run, in the endless mode they bounce once the time bonus is taken).
    /// </summary>
    public static bool IsLanding(byte code) => code < 32 && ((LandingCodes >> code) & 1) != 0;

    private const uint LandingCodes = 1u << 1 | 1u << 2 | 1u << 3 | 1u << 12 | 1u << 13 | 1u << 14 | 1u << 16 | 1u << 17 | 1u << 18 | 1u << 20;
}
