using System.Buffers.Binary;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The blocks of each pool row the endless stream can have out at once, read from the map files once per engine.
/// At most four maps hold blocks together (three held, and the next one being built while the oldest goes back
/// to the pool), so a row needs what the four maps with the most of it hold. Reserving that many copies when the
/// endless mode loads means the stream's spawns during play make none.
/// </summary>
internal sealed class EndlessBlockBudget
{
    public const int MapsAtOnce = 4;

    /// <summary>Pool-table row and copies, in row order.</summary>
    public IReadOnlyList<(int Row, int Copies)> Rows { get; }

    /// <summary>Lines of the four tallest maps, the most cells and lines of one map, and the widest line.</summary>
    public int Lines { get; }

    public int MostCells { get; }
    public int MostLines { get; }
    public int Widest { get; }

    private EndlessBlockBudget(IReadOnlyList<(int Row, int Copies)> rows, int lines, int mostCells, int mostLines, int widest)
    {
        Rows = rows;
        Lines = lines;
        MostCells = mostCells;
        MostLines = mostLines;
        Widest = widest;
    }

    public static EndlessBlockBudget Current => EngineContext.Current.Singletons.GetOrCreate(Read);

    /// <summary>The pool row a cell code spawns in the endless mode, as the line builder picks it; -1 for none.</summary>
    public static int RowOf(byte code)
    {
        if (code == 0) return -1;
        var t = QL_MapManager3.ConvertCellCode(code);
        if (t == (int)QL_Enum.eBlockType.Used) t = (int)QL_Enum.eBlockType.Goal;
        return t < 0 ? QL_MapManager3.BlockRowNoType : QL_MapManager3.BlockRowFirstType + t;
    }

    /// <summary>
    /// Counts the maps the stream can build. Where the maps are fetched from a URL, or a file cannot be read or
    /// is no map, that map counts for nothing and the pools grow as before when it comes.
    /// </summary>
    private static EndlessBlockBudget Read()
    {
        // Plain arrays: this runs once per engine while the first endless run loads, often in a cold process.
        const int rowSpan = 64;
        var most = new int[rowSpan * MapsAtOnce];
        var counts = new int[rowSpan];
        var tallest = new int[MapsAtOnce];
        int mostCells = 0, widest = 0;
        if (!BF_Util.GetPathForStreamingAssets().Contains("://", StringComparison.Ordinal))
        {
            for (var index = 0; index < QL_Constant.MAX_STAGE; index++)
            {
                if (index == QL_MapData.EndlessSkippedIndex) continue;
                byte[]? bytes;
                try
                {
                    bytes = BF_Save.LoadBinary(QL_MapData.GetMapFilePath(index));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                if (QL_MapData.CheckMapFile(bytes) != null) continue;
                var width = BinaryPrimitives.ReadInt16LittleEndian(bytes);
                var height = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2));
                Keep(tallest, height);
                mostCells = Math.Max(mostCells, width * height);
                widest = Math.Max(widest, (int)width);
                Array.Clear(counts);
                foreach (var code in bytes.AsSpan(QL_MapData.HeaderSize, width * height))
                {
                    var slot = RowOf(code) - QL_MapManager3.BlockRowNoType;
                    if ((uint)slot < rowSpan) counts[slot]++;
                }
                for (var slot = 0; slot < rowSpan; slot++)
                    if (counts[slot] > 0) Keep(most.AsSpan(slot * MapsAtOnce, MapsAtOnce), counts[slot]);
            }
        }
        var rows = new List<(int Row, int Copies)>();
        for (var slot = 0; slot < rowSpan; slot++)
        {
            var copies = Sum(most.AsSpan(slot * MapsAtOnce, MapsAtOnce));
            if (copies > 0) rows.Add((QL_MapManager3.BlockRowNoType + slot, copies));
        }
        return new EndlessBlockBudget(rows, Sum(tallest), mostCells, tallest[0], widest);
    }

    /// <summary>Keeps the largest values seen, largest first.</summary>
    private static void Keep(Span<int> largest, int value)
    {
        for (var i = 0; i < largest.Length; i++)
        {
            if (value <= largest[i]) continue;
            (largest[i], value) = (value, largest[i]);
        }
    }

    private static int Sum(ReadOnlySpan<int> values)
    {
        var sum = 0;
        foreach (var v in values) sum += v;
        return sum;
    }

    /// <summary>Reserves the copies in the block pool; the copies made.</summary>
    public int Reserve()
    {
        var made = 0;
        foreach (var (row, copies) in Rows) made += BF_PoolManager.Instance.ReserveBlock(row, copies);
        return made;
    }
}
