/*
 * Checks the map record on its own, with no map manager involved. Map files are built in memory by
 * MapBytes as a 10-byte header followed by cell codes, then parsed through OldMapSetting, which
 * returns false until the static flag BF_App.MapFiles.isMapFileLoadDone is set. That flag is
 * shared state, so a test that parses must set it first; Parsed does so for the well-formed maps.
 * Other tests fill fields directly or call the static helpers. The host supplies the log and the
 * Application paths that the assertions read.
 */
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>One loaded map: the choice of its file, the parse, its time limit, the start position and the grid lookup.</summary>
public sealed class MapDataTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Raises the load flag before parsing, because OldMapSetting would otherwise return false and
    /// the assertion here would fail. The first line is passed in by the caller and is not part of
    /// the file.
    /// </summary>
    private static QL_MapData Parsed(byte[] bytes, int firstLine = 0)
    {
        BF_App.MapFiles.isMapFileLoadDone = true;
        var map = new QL_MapData();
        Assert.True(map.OldMapSetting(bytes, firstLine));
        return map;
    }

    /// <summary>
    /// The start time counts thirtieths of a second and is cut toward zero: 59 / 30 gives 1, 29 /
    /// 30 gives 0 and -45 / 30 gives -1. Stage and Infinity cap the result at 99, so 3000 (100
    /// seconds) yields 99. Random and Max ignore the field and give 60.
    /// </summary>
    [Theory]
    [InlineData(1800, QL_Enum.ePlayMode.Stage, 60f)]
    [InlineData(59, QL_Enum.ePlayMode.Stage, 1f)]
    [InlineData(29, QL_Enum.ePlayMode.Stage, 0f)]
    [InlineData(2985, QL_Enum.ePlayMode.Stage, 99f)]
    [InlineData(2999, QL_Enum.ePlayMode.Infinity, 99f)]
    [InlineData(3000, QL_Enum.ePlayMode.Stage, 99f)]
    [InlineData(3030, QL_Enum.ePlayMode.Infinity, 99f)]
    [InlineData(-45, QL_Enum.ePlayMode.Stage, -1f)]
    [InlineData(1800, QL_Enum.ePlayMode.Random, 60f)]
    [InlineData(3030, QL_Enum.ePlayMode.Random, 60f)]
    [InlineData(29, QL_Enum.ePlayMode.Max, 60f)]
    public void The_time_limit_is_whole_seconds_of_the_start_time(short startTime, QL_Enum.ePlayMode mode, float seconds)
    {
        var map = new QL_MapData { startTime = startTime };
        Assert.Equal(seconds, map.GetStageTime(mode));
    }

    /// <summary>
    /// Going past an end is not a modulo: 500 goes to 0 rather than 50, and -7 goes to 89 rather
    /// than 83. Stage and Random accept 69 as it stands; in Infinity that value starts a random
    /// draw, covered by the next test.
    /// </summary>
    [Theory]
    [InlineData(QL_Enum.ePlayMode.Stage, 0, 0)]
    [InlineData(QL_Enum.ePlayMode.Stage, 69, 69)]
    [InlineData(QL_Enum.ePlayMode.Stage, 89, 89)]
    [InlineData(QL_Enum.ePlayMode.Stage, 90, 0)]
    [InlineData(QL_Enum.ePlayMode.Stage, 500, 0)]
    [InlineData(QL_Enum.ePlayMode.Stage, -1, 89)]
    [InlineData(QL_Enum.ePlayMode.Stage, -7, 89)]
    [InlineData(QL_Enum.ePlayMode.Infinity, 5, 5)]
    [InlineData(QL_Enum.ePlayMode.Infinity, 90, 0)]
    [InlineData(QL_Enum.ePlayMode.Random, -1, 89)]
    [InlineData(QL_Enum.ePlayMode.Random, 69, 69)]
    public void The_map_index_of_a_stage_wraps_at_both_ends(QL_Enum.ePlayMode mode, int stage, int index)
        => Assert.Equal(index, QL_MapData.SetMapDataFileNumber(mode, stage));

    /// <summary>
    /// In Infinity both -1 and 69 ask for a random index, while Stage turns -1 into 89. The result
    /// is random, so the test checks properties of 3000 draws: with an even draw over 90 indices, a
    /// 69 that was still possible would almost surely turn up.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(69)]
    public void The_endless_stream_never_draws_index_69_and_reaches_both_sides_of_it(int stage)
    {
        var drawn = new HashSet<int>();
        for (var i = 0; i < 3000; i++) drawn.Add(QL_MapData.SetMapDataFileNumber(QL_Enum.ePlayMode.Infinity, stage));
        Assert.DoesNotContain(69, drawn);
        Assert.All(drawn, index => Assert.InRange(index, 0, 89));
        Assert.Contains(drawn, index => index < 69);
        Assert.Contains(drawn, index => index > 69);
    }

    [Fact]
    public void The_file_of_an_index_is_its_number_plus_one_in_the_streaming_assets_map_folder()
    {
        Assert.Equal(Application.streamingAssetsPath + "/Map/ROUND01.BIN", QL_MapData.GetMapFilePath(0));
        Assert.Equal(Application.streamingAssetsPath + "/Map/ROUND90.BIN", QL_MapData.GetMapFilePath(89));
    }

    /// <summary>
    /// A block's x is twice its column, and the search starts at column (width - 1) / 2. In "1 0 0
    /// 1" that is column 1, so column 0 is nearer than column 3. In "1 0 1" both sides are equally
    /// near and the right one wins, giving 4. A line of empty cells gives -2, and so does the last
    /// row, where the normal blocks lie 22 columns from the middle, beyond the reach of the search.
    /// </summary>
    public static TheoryData<string, float> StartLines => new()
    {
        { "0 1 1 1 0", 4f },
        { "1 0 1", 4f },
        { "1 0 0 1", 0f },
        { "5 5 5", 2f },
        { "0 0 0 0", -2f },
        { "1 1 1 1 1 1 1 1 1 1 1", 10f },
        { "2 5 1 0 0 0 0 7 7", 4f },
        { "0 0 30 0 200", 8f },
        { "1 " + string.Join(' ', Enumerable.Repeat("0", 43)) + " 1", -2f },
    };

    [Theory]
    [MemberData(nameof(StartLines))]
    public void The_robot_starts_over_the_normal_block_nearest_the_middle_of_the_start_line(string line, float x)
    {
        var width = line.Split(' ').Length;
        // The second line is all normal blocks, so a search that strayed past the start line would
        // give a wrong x: "1 0 1" would yield 2 instead of 4.
        var map = Parsed(MapBytes.Make(900, line, string.Join(' ', Enumerable.Repeat("1", width))));
        Assert.Equal(new Vector3(x, 1f, 0f), map.GetPlayerStartPos(QL_Enum.ePlayMode.Stage));
        Assert.Equal(new Vector3(x, 1f, 0f), map.GetPlayerStartPos(QL_Enum.ePlayMode.Infinity));
        Assert.Equal(new Vector3(0f, 1f, 0f), map.GetPlayerStartPos(QL_Enum.ePlayMode.Random));
    }

    /// <summary>
    /// A record that was never parsed has no line to search and gives x 0, unlike a parsed line of
    /// empty cells, which gives -2.
    /// </summary>
    [Fact]
    public void A_map_without_cells_starts_at_the_origin_line()
        => Assert.Equal(new Vector3(0f, 1f, 0f), new QL_MapData().GetPlayerStartPos(QL_Enum.ePlayMode.Stage));

    /// <summary>
    /// The six cells need 16 bytes with the header, and the longer array has 20. Both must parse
    /// alike, with the cells stored line after line and blockObj sized to match but holding nulls
    /// until blocks are built.
    /// </summary>
    [Fact]
    public void The_parse_reads_the_header_and_cells_and_ignores_bytes_after_the_last_cell()
    {
        var exact = MapBytes.Make(1234, "1 2 3", "4 5 6");
        var longer = exact.Concat(new byte[] { 9, 9, 9, 9 }).ToArray();
        var a = Parsed(exact, 7);
        var b = Parsed(longer, 7);
        foreach (var map in new[] { a, b })
        {
            Assert.Equal((3, 2, 1234, 7), (map.width, map.height, map.startTime, map.mapStartLinePos));
            Assert.Equal((10, 20, 30, 255), (map.blockSideColorR, map.blockSideColorG, map.blockSideColorB, map.blockSideColorA));
            Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, map.blockType);
            Assert.Equal(6, map.blockObj.Length);
            Assert.All(map.blockObj, Assert.Null);
        }
    }

    /// <summary>
    /// With the flag down, even well-formed bytes are turned away before a field is written, so the
    /// caller can ask again later.
    /// </summary>
    [Fact]
    public void The_parse_waits_for_the_bytes_to_arrive()
    {
        BF_App.MapFiles.isMapFileLoadDone = false;
        var map = new QL_MapData { mapIndex = 4 };
        Assert.False(map.OldMapSetting(MapBytes.Make(900, "1 1"), 3));
        Assert.False(map.HasCells);
        Assert.Equal((0, 0, 0), (map.width, map.height, map.mapStartLinePos));
    }

    /// <summary>
    /// Each row pairs the bytes with a part of the logged reason. The negative height comes with
    /// six cell bytes, the size of 3 x 2, so the sign is what gets it refused. The last row has 10
    /// + 11 = 21 bytes where 10 + 3 * 4 = 22 are needed.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Damaged => new()
    {
        { "missing", null, "missing" },
        { "empty", Array.Empty<byte>(), "shorter than the 10-byte header" },
        { "short header", new byte[] { 3, 0, 2, 0, 0 }, "shorter than the 10-byte header" },
        { "zero width", MapBytes.Header(0, 4, 900, Array.Empty<byte>()), "size 0 x 4 is not positive" },
        { "negative height", MapBytes.Header(3, -2, 900, new byte[6]), "size 3 x -2 is not positive" },
        { "cells cut short", MapBytes.Header(3, 4, 900, new byte[11]), "21 bytes, but 3 x 4 cells need 22" },
    };

    public static TheoryData<byte[], string?> ShipRules => new()
    {
        { MapBytes.Playable(11, 60), null },
        { MapBytes.Make(900, "1 1 1", "1 1 1"), "it has no goal cell" },
        { MapBytes.Make(900, "1 1 1", "1 25 2"), "the cell at line 1, column 1 has the unknown code 25" },
        { MapBytes.Make(900, "1 1 1", "0 0 21"), null },
        { MapBytes.Make(0, "1 1 1", "2 2 2"), "its time limit 0 (thirtieths of a second) is not positive" },
        { MapBytes.Header(3, 4, 900, new byte[11]), "21 bytes, but 3 x 4 cells need 22" },
    };

    [Theory]
    [MemberData(nameof(ShipRules))]
    public void The_ship_rules_name_the_first_rule_a_map_breaks(byte[] bytes, string? rule)
    {
        if (rule == null) Assert.Null(QL_MapData.CheckShipRules(bytes));
        else Assert.Contains(rule, QL_MapData.CheckShipRules(bytes), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_map_file_is_reported_and_leaves_the_record_untouched(string what, byte[]? bytes, string reason)
    {
        BF_App.MapFiles.isMapFileLoadDone = true;
        var map = new QL_MapData { mapIndex = 11 };
        Assert.False(map.OldMapSetting(bytes, 5), what);
        Assert.False(map.HasCells);
        Assert.Equal(0, map.mapStartLinePos);
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("ROUND12.BIN", StringComparison.Ordinal)
            && e.Message.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The arrays must end up empty rather than null, since Assert.Empty fails on null.
    /// </summary>
    [Fact]
    public void Init_empties_a_record()
    {
        var map = Parsed(MapBytes.Make(900, "1 1"), 4);
        map.isGoal = true;
        map.mapIndex = 3;
        map.Init();
        Assert.False(map.isGoal);
        Assert.Equal((0, 0, 0, 0, 0), (map.mapIndex, map.width, map.height, map.startTime, map.mapStartLinePos));
        Assert.Empty(map.blockType);
        Assert.Empty(map.blockObj);
    }

    // The lookup map: width 3, height 4, first line 10; every cell holds a block but (1, 11).
    private static (QL_MapData Map, GameObject?[] Blocks) GridMap()
    {
        var map = Parsed(MapBytes.Make(900, "1 1 1", "1 0 1", "1 1 1", "1 1 1"), 10);
        // Cells are numbered line by line, so the zero at i = 4 is column 1 of the second line (4
        // = 1 * 3 + 1). The parse leaves blockObj full of nulls, which is why the objects are put
        // in by hand.
        for (var i = 0; i < map.blockObj.Length; i++)
            map.blockObj[i] = map.blockType[i] == 0 ? null : new GameObject("cell" + i);
        return (map, map.blockObj);
    }

    [Theory]
    [InlineData(0f, 20f, 0)]
    [InlineData(1.0f, 20f, 0)]      // x / 2 = 0.5 goes to 0
    [InlineData(1.01f, 20f, 1)]
    [InlineData(3.0f, 20f, 2)]      // 1.5 goes to 2
    [InlineData(5.0f, 20f, 2)]      // 2.5 goes to 2
    [InlineData(-1.0f, 20f, 0)]
    [InlineData(-1.01f, 20f, -1)]
    [InlineData(5.01f, 20f, -1)]    // column 3 is past the width
    [InlineData(2f, 22f, -1)]       // the empty cell
    [InlineData(4f, 22f, 5)]
    [InlineData(0f, 19f, 0)]        // z / 2 = 9.5 goes to line 10, the first
    [InlineData(0f, 18.99f, -1)]    // line 9 lies before the map
    [InlineData(0f, 26f, 9)]        // line 13, the last
    [InlineData(4f, 25f, 8)]        // 12.5 goes to line 12
    [InlineData(4f, 26.99f, 11)]
    [InlineData(4f, 27f, -1)]       // 13.5 goes to line 14, past the map
    [InlineData(0f, -1.01f, -1)]
    public void The_block_under_a_position_is_the_nearest_cell_with_halves_going_to_even(float x, float z, int cell)
    {
        var (map, blocks) = GridMap();
        var found = map.GetBlockObj(x, 123f, z);
        if (cell < 0) Assert.Null(found);
        else Assert.Same(blocks[cell], found);
        // The height plays no part: y is 123 above and -50 here, and both overloads must return
        // the same object.
        Assert.Same(found, map.GetBlockObj(new Vector3(x, -50f, z)));
    }
}
