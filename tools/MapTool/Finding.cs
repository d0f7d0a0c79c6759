namespace MapTool;

/// <summary>One thing the checker found. Line and column are the map's own (line 0 is the start line).</summary>
public sealed record Finding(Severity Severity, string Rule, string Message, int? Line = null, int? Column = null)
{
    public override string ToString()
    {
        string where = Line is null ? "" : Column is null ? $" line {Line}:" : $" line {Line}, column {Column}:";
        return $"{(Severity == Severity.Error ? "error" : "note")} [{Rule}]{where} {Message}";
    }
}
