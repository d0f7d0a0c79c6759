/*
 * Checks how maps turn into bytes and back, how a map's time limit is worked out, and how the
 * stage layout table is read. Maps are made in memory, written and read again, then compared
 * whole, while one test pins the exact header bytes. Tests that touch the disk delete their file
 * in a finally block, so a failed assertion leaves none behind.
 */
namespace MapTool.Tests;

public class MapFileTests
{
    [Fact]
    public void Writes_the_header_little_endian_and_reads_back_the_same_map()
    {
        var cells = new byte[3 * 300];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = (byte)(i % 21);
        var map = new MapFile(3, 300, -45, new MapColor(1, 2, 3, 4), cells);

        byte[] bytes = map.ToBytes();

        // The first three numbers take two bytes each, low byte first: 300 is 0x012C, so 2C 01,
        // and -45 is 0xFFD3, so D3 FF.
        Assert.Equal(new byte[] { 3, 0, 0x2C, 0x01, 0xD3, 0xFF, 1, 2, 3, 4 }, bytes[..10]);
        Assert.Equal(cells, bytes[10..]);
        var read = MapFile.Read(bytes);
        Assert.Equal(map, read);
        Assert.Equal(bytes, read.ToBytes());
        Assert.Equal(cells[2 * 3 + 1], read[1, 2]);
    }

    [Fact]
    public void Ignores_bytes_after_the_last_cell()
    {
        var map = new MapSketch().Build();
        byte[] longer = [.. map.ToBytes(), 9, 9, 9];

        Assert.Equal(map, MapFile.Read(longer));
    }

    [Fact]
    public void Saves_and_loads_a_real_file()
    {
        var map = new MapSketch().Build();
        string path = Path.Combine(Path.GetTempPath(), $"maptool-{Guid.NewGuid():N}.BIN");
        try
        {
            map.Save(path);
            Assert.Equal(map, MapFile.Load(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The sizes are signed, so FF FF is a height of -1. The last case is 2 by 2 and needs 10 + 4 =
    /// 14 bytes but has 13.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { [], "shorter than the 10-byte header" },
        { [11, 0, 60, 0, 0, 0, 0, 0, 0], "shorter than the 10-byte header" },
        { [0, 0, 60, 0, 0, 0, 0, 0, 0, 0], "not positive" },
        { [11, 0, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0], "not positive" },
        { [2, 0, 2, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1], "need 14" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_bytes_that_cannot_be_a_map(byte[] bytes, string reason)
    {
        var error = Assert.Throws<MapFormatException>(() => MapFile.Read(bytes));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The cases fit a division by 30 that drops the fraction and is capped at 99: 2985 gives 99.5
    /// and so 99, 3000 gives 100 and so 99, and -45 gives -1.5 and so -1.
    /// </summary>
    [Theory]
    [InlineData(1800, 60)]
    [InlineData(1500, 50)]
    [InlineData(59, 1)]
    [InlineData(29, 0)]
    [InlineData(2970, 99)]
    [InlineData(2985, 99)]
    [InlineData(2999, 99)]
    [InlineData(3000, 99)]
    [InlineData(3030, 99)]
    [InlineData(-45, -1)]
    public void Reads_the_time_limit_as_the_game_does(short startTime, int seconds)
    {
        var map = new MapSketch { StartTime = startTime }.Build();

        Assert.Equal(seconds, map.TimeLimitSeconds);
    }
}

public class StageLayoutsTests
{
    [Fact]
    public void The_layout_table_keeps_well_formed_lines_and_skips_the_rest()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(path, ["1 0", "7 12", "  90   3 ", "91 1", "0 2", "5 -1", "5 x", "6 1 2", "", "8 400", "9 399"]);

            var table = StageLayouts.Read(path);

            // Stages 1 to 90 and layouts 0 to 399 pass at their edges; 0, 91, -1 and 400 just
            // outside do not.
            Assert.Equal(new Dictionary<int, int> { [1] = 0, [7] = 12, [90] = 3, [9] = 399 }, table);
            Assert.Empty(StageLayouts.Read(path + ".missing"));
            Assert.Equal("1 0\n7 12\n9 399\n90 3\n", StageLayouts.Format(table));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
