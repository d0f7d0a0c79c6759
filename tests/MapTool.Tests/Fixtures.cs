/*
 * Supplies the map tests with their input. MapSketch builds a valid grid in its constructor, lets
 * a test overwrite cells through chained calls, and turns the result into a MapFile with Build.
 * Repo finds the committed maps and lists the stage numbers for theories.
 */
namespace MapTool.Tests;

/// <summary>Small hand-made maps: a valid base that a test then breaks in one place.</summary>
public sealed class MapSketch
{
    public const int W = 11;

    public MapSketch(int height = 60, int islandEvery = 2)
    {
        Height = height;
        Cells = new byte[W * height];
        for (int line = 0; line < 4; line++)
            Row(line, 1);
        // Body: a three-wide island line every few lines down the middle.
        for (int line = 4; line < height - 2; line += islandEvery)
            for (int c = 4; c <= 6; c++)
                this[c, line] = 1;
        Row(height - 2, 2);
        Row(height - 1, 2);
        this[5, height - 1] = 3;
        // The shortest time allowed for the height, in thirtieths of a second: 42 s, or 1260, for
        // 60 lines. Any lower value breaks the time rule.
        StartTime = (short)(StageRules.MinTimeSeconds(height) * 30);
    }

    public int Height { get; }
    public byte[] Cells { get; }
    public short StartTime { get; set; }
    /// <summary>
    /// Changes neither the grid nor Build, which both keep to W; a test that sets it must cut the
    /// cells itself.
    /// </summary>
    public short Width { get; set; } = W;

    public byte this[int column, int line]
    {
        get => Cells[line * W + column];
        set => Cells[line * W + column] = value;
    }

    public MapSketch Row(int line, byte code)
    {
        for (int c = 0; c < W; c++)
            this[c, line] = code;
        return this;
    }

    public MapSketch Clear(int fromLine, int toLine)
    {
        for (int line = fromLine; line <= toLine; line++)
            Row(line, 0);
        return this;
    }

    public MapSketch Set(int column, int line, byte code)
    {
        this[column, line] = code;
        return this;
    }

    /// <summary>
    /// The cells are cloned, so later edits to the sketch do not reach a map already built.
    /// </summary>
    public MapFile Build() => new(W, (short)Height, StartTime, new MapColor(10, 20, 30, 255), (byte[])Cells.Clone());
}

internal static class Repo
{
    public static string Root { get; } = Cli.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("tests run inside the repository");

    public static string MapFolder => Path.Combine(Root, "src", "Content", "StreamingAssets", "Map");

    public static string MapPath(int stage) => Path.Combine(MapFolder, StageRules.FileName(stage));

    public static IEnumerable<object[]> Stages => Enumerable.Range(1, StageRules.StageCount).Select(s => new object[] { s });
}
