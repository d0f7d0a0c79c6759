using System.Globalization;
using Engine;

namespace Game.Framework.Tables;

/// <summary>
/// One data row of a design table. A cell that is missing or does not parse as its field's kind reads as 0,
/// "" or the first enumerator, with a log line naming the table, the line and the column.
/// </summary>
public sealed class TableRow
{
    private readonly string _table;
    private readonly int _line;
    private readonly string[] _cells;
    private int _missing;

    public TableRow(string table, int line, string[] cells)
    {
        _table = table;
        _line = line;
        _cells = cells;
    }

    public int Count => _cells.Length;

    /// <summary>Whole numbers: optional white space and sign, decimal digits.</summary>
    public static bool TryInt(string? text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public string Text(int column) => Cell(column) ?? "";

    public int Int(int column)
    {
        var cell = Cell(column);
        if (cell == null) return 0;
        if (TryInt(cell, out var v)) return v;
        Bad(column, cell, "a whole number", "0");
        return 0;
    }

    /// <summary>A whole number held to at most max: a larger value is logged, naming the table, and clamped.</summary>
    public int IntAtMost(int column, string field, int max)
    {
        var v = Int(column);
        if (v <= max) return v;
        Debug.LogWarning($"Table {_table} line {_line + 1} column {column}: {field} {v} is more than {max}; {max} is used.");
        return max;
    }

    public float Float(int column)
    {
        var cell = Cell(column);
        if (cell == null) return 0f;
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        Bad(column, cell, "a number", "0");
        return 0f;
    }

    /// <summary>An int cell: any value other than 0 is true.</summary>
    public bool Bool(int column)
    {
        var cell = Cell(column);
        if (cell == null) return false;
        if (TryInt(cell, out var v)) return v != 0;
        Bad(column, cell, "a whole number", "false");
        return false;
    }

    /// <summary>An enumerator by its exact name, or by its number (of any enum's underlying type).</summary>
    public TEnum Enum<TEnum>(int column)
        where TEnum : struct, System.Enum
    {
        var cell = Cell(column);
        if (cell == null) return default;
        if (TryInt(cell, out var n)) return (TEnum)System.Enum.ToObject(typeof(TEnum), n);
        foreach (var name in System.Enum.GetNames<TEnum>())
            if (string.Equals(name, cell, StringComparison.Ordinal)) return System.Enum.Parse<TEnum>(name);
        var first = System.Enum.GetValues<TEnum>()[0];
        Bad(column, cell, "a " + typeof(TEnum).Name + " name", first.ToString());
        return first;
    }

    /// <summary>
    /// <paramref name="count"/> ints from <paramref name="start"/> on, one per column; a count below 0 or past the
    /// row's last cell is cut to the cells there are.
    /// </summary>
    public int[] IntList(int start, int count)
    {
        var available = Math.Max(0, _cells.Length - start);
        var n = Math.Clamp(count, 0, available);
        if (n != count)
            Debug.LogWarning($"Table {_table} line {_line + 1}: a list of {count} from column {start} has {n} cells; {n} are read.");
        var list = new int[n];
        for (var i = 0; i < n; i++) list[i] = Int(start + i);
        return list;
    }

    /// <summary>Logs once for the row when fields had no cell.</summary>
    public void ReportMissing()
    {
        if (_missing == 0) return;
        Debug.LogWarning($"Table {_table} line {_line + 1}: {_cells.Length} cells, {_missing} field(s) without a cell read as 0 or \"\".");
    }

    private string? Cell(int column)
    {
        if (column >= 0 && column < _cells.Length) return _cells[column];
        _missing++;
        return null;
    }

    private void Bad(int column, string cell, string expected, string used)
        => Debug.LogWarning($"Table {_table} line {_line + 1} column {column}: \"{cell}\" is not {expected}; {used} is used.");
}
