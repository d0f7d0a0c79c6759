/*
 * Checks the reader of tab-separated tables and the lookups of BF_Table. Most tests write a table
 * through Load, which also runs Table.Init, and then read rows by key or look at the dictionaries
 * and the log. The rules under test are which lines count as rows, how a bad cell falls back
 * without stopping the load, how amounts are limited, and how missing rows are named. Init reads
 * just once, so each test works on a fresh host.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Tables;

public sealed class TableTests : IDisposable
{
    /// <summary>
    /// Two header lines, names and types. The reader skips the first two lines by position,
    /// whatever they contain.
    /// </summary>
    private const string Header = "index\tname\tposY\tposZ\tlookY\tlookZ\nint\tstring\tfloat\tfloat\tfloat\tfloat\n";
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    private static BF_Table Table => BF_Table.Instance;

    /// <summary>Writes the five tables the game loads (empty but for the one given) and loads them.</summary>
    private void Load(string table, string text)
    {
        // Init loads these five tables, and a missing file would add a log line; the others
        // therefore get two header rows and no data.
        foreach (var name in new[] { "tbl_pool", "tbl_cameraAni", "tbl_character", "tbl_parts", "tbl_ads" })
            _host.WriteResource("TableData/" + name + ".txt", name == table ? text : "h\nh\n");
        Table.Init();
    }

    /// <summary>
    /// An empty first cell skips the row, but one that holds anything other than a number ends the
    /// table. Lines are cut at the line feed, so a blank line ending in a carriage return still has
    /// that character in its first cell and ends the reading after key 1.
    /// </summary>
    public static TheoryData<string, string, int[]> CameraCases() => new()
    {
        // file body after the two header rows, why, keys read in order
        { "1\ta\t1\t2\t3\t4\n2\tb\t1\t2\t3\t4\n", "plain rows", [1, 2] },
        { "1\ta\t1\t2\t3\t4\nend\t\t\t\t\t\n3\tc\t1\t2\t3\t4\n", "a key that is not a number ends the table", [1] },
        { "1\ta\t1\t2\t3\t4\n\t\t\t\t\t\n3\tc\t1\t2\t3\t4\n", "a row with an empty first cell is skipped", [1, 3] },
        { "1\ta\t1\t2\t3\t4\n\n3\tc\t1\t2\t3\t4\n", "a blank line is skipped", [1, 3] },
        { "1\ta\t1\t2\t3\t4\r\n\r\n3\tc\t1\t2\t3\t4\r\n", "a blank line with a carriage return ends the table", [1] },
        { " 7 \ta\t1\t2\t3\t4\n-2\tb\t1\t2\t3\t4\n", "keys may have white space and a sign", [7, -2] },
        { "", "no data rows", [] },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void Rows_are_read_by_the_table_rules(string body, string why, int[] keys)
    {
        Load("tbl_cameraAni", Header + body);
        // The keys are compared in reading order, which a dictionary keeps as long as nothing is
        // removed; why becomes the failure message.
        Assert.True(keys.SequenceEqual(Table.m_tblCameraAni.Keys), why);
        Assert.True(Table.IsTableComplete());
    }

    [Fact]
    public void Header_rows_are_never_read_even_when_they_hold_data()
    {
        // The first two lines would parse as rows 1 and 2 but are skipped by position. The last
        // row has no line feed and is still read.
        Load("tbl_cameraAni", "1\theader\t1\t1\t1\t1\n2\theader\t1\t1\t1\t1\n3\tdata\t1\t1\t1\t1");
        Assert.Equal([3], Table.m_tblCameraAni.Keys);
    }

    [Fact]
    public void A_later_row_with_the_same_key_replaces_the_earlier_and_a_missing_key_reads_all_zero()
    {
        // Key 5 occurs twice, and the second row wins as a whole, with both its name and its
        // numbers.
        Load("tbl_cameraAni", Header + "20\tplay\t7.17\t-3.96\t1.23\t3.28\n5\tfirst\t1\t1\t1\t1\n5\tsecond\t2\t2\t2\t2\n");
        var row = Table.GetTblCameraAni(5);
        Assert.Equal(("second", 2f), (row.name, row.cameraPosY));
        var play = Table.GetTblCameraAni(20);
        Assert.Equal((true, 7.17f, -3.96f, 1.23f, 3.28f), (play.hasValue, play.cameraPosY, play.cameraPosZ, play.ancherPosY, play.ancherPosZ));

        var missing = Table.GetTblCameraAni(6);
        // A missing key gives the default value and no exception, so callers tell it from a real
        // row by hasValue. The same holds below for a table that Load does not write at all.
        Assert.Equal(default, missing);
        Assert.False(missing.hasValue);
        Assert.Null(missing.name);
        Assert.False(Table.GetTblExternalUrl(1).hasValue);
    }

    [Fact]
    public void A_carriage_return_stays_in_any_cell_but_the_last()
    {
        // The carriage return at the end of the line is cut from the last cell, but one inside the
        // row belongs to its cell and would break a comparison with "Ui".
        Load("tbl_pool", "h\nh\n1\tUi\r\tPrefabs/Ui/\tPopup\t1\t0\t0\t0\tUiRoot\r\n");
        var row = Table.GetTblPool(1);
        Assert.Equal(("Ui\r", "UiRoot"), (row.category, row.parentName));
    }

    [Fact]
    public void Character_id_lists_sit_at_fixed_columns()
    {
        // Cell i holds i + 100, so an expected value tells which column it was read from: 104 is
        // column 4 and 138 is column 38.
        var cells = Enumerable.Range(0, 39).Select(i => (i + 100).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        cells[0] = "8";
        cells[1] = "robot";
        cells[3] = "2";     // parts count
        cells[7] = "3";     // accessories count
        cells[11] = "1.5";
        cells[28] = "4.25"; // gravity
        Load("tbl_character", "h\nh\n" + string.Join("\t", cells) + "\n");

        var c = Table.GetTblCharacter(8);
        // The counts in columns 3 and 7 say how many ids to take, starting at columns 4 and 8: two
        // parts give 104 and 105, three accessories give 108 to 110.
        Assert.Equal([104, 105], c.partsIDList!);
        Assert.Equal([108, 109, 110], c.accessoriesIDList!);
        Assert.Equal((2, 3, 1.5f, 4.25f, 138f), (c.partsNum, c.accessoriesNum, c.prefebScale, c.gravity, c.blockDeAccelRate));
    }

    [Fact]
    public void A_larger_parts_count_reads_on_into_the_next_columns()
    {
        var cells = Enumerable.Range(0, 39).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Five parts run from column 4 to column 8 and so pass over column 7, the accessories
        // count. Its 0 appears as the fourth id, and the count is still read from there as zero.
        cells[3] = "5";
        cells[7] = "0";
        Load("tbl_character", "h\nh\n" + string.Join("\t", cells) + "\n");
        var c = Table.GetTblCharacter(0);
        Assert.Equal([4, 5, 6, 0, 8], c.partsIDList!);
        // A count of zero gives an empty list and not null.
        Assert.Empty(c.accessoriesIDList!);
    }

    /// <summary>
    /// A page type is read by number or by its exact name. The wrong letter case and a missing cell
    /// both give None, while the sound cells of the row are kept.
    /// </summary>
    public static TheoryData<string, string, string> DamagedCells() => new()
    {
        // ads row after the key, why, expected "Name|Aos|Ios|PageType"
        { "RewardedVideo\taos-1\tios-1\tRewarded", "a good row", "RewardedVideo|aos-1|ios-1|Rewarded" },
        { "FullScreen\taos-2\tios-2\t2", "a page type by its number", "FullScreen|aos-2|ios-2|Interstitial" },
        { "LowBanner\taos-3\tios-3\tbanner", "a page type in the wrong letter case", "LowBanner|aos-3|ios-3|None" },
        { "LowBanner\taos-4", "too few cells", "LowBanner|aos-4||None" },
    };

    [Theory]
    [MemberData(nameof(DamagedCells))]
    public void Damaged_ad_rows_fall_back_per_cell(string rest, string why, string expected)
    {
        // A good row follows the damaged one, to show that the damage neither ends the table nor
        // shifts the next row.
        Load("tbl_ads", "h\nh\n3\t" + rest + "\n4\tNext\ta\ti\tBanner\n");
        var row = Table.GetTblAds(3);
        Assert.True(expected == $"{row.Name}|{row.Aos}|{row.Ios}|{row.PageType}", why);
        Assert.Equal(BF_Enum.AdPageType.Banner, Table.GetTblAds(4).PageType);
    }

    /// <summary>
    /// Has no member with the value zero, so the fallback for an unknown name has to be a declared
    /// member, here First.
    /// </summary>
    private enum Small : byte { First = 1, Second = 2 }

    /// <summary>
    /// Big lies beyond the range of a 32-bit integer, so reading it through an int would lose the
    /// value.
    /// </summary>
    private enum Wide : long { First = 1, Big = 1L << 40 }

    [Fact]
    public void Enum_cells_read_by_number_or_exact_name_whatever_the_enum_is_stored_in()
    {
        var row = new TableRow("tbl_test", 2, ["2", "Second", "second", "Big"]);
        Assert.Equal(Small.Second, row.Enum<Small>(0));
        Assert.Equal(Small.Second, row.Enum<Small>(1));
        Assert.Equal(Small.First, row.Enum<Small>(2));
        // Wide has no member with the value 2; a number is converted as it stands and does not
        // need a name.
        Assert.Equal((Wide)2, row.Enum<Wide>(0));
        Assert.Equal(Wide.Big, row.Enum<Wide>(3));
        Assert.True(_host.Log.Contains("Table tbl_test line 3 column 2: \"second\" is not a Small name; First is used."));
    }

    [Fact]
    public void Cells_that_do_not_parse_read_as_zero_with_a_log_line_and_the_start_goes_on()
    {
        // The first row has bad numbers in cells 4, 6 and 7 and no ninth cell, which read as 0, 0,
        // false and an empty parent name. The second row has a negative preload of -1, and it is
        // kept.
        Load("tbl_pool", "h\nh\n1\tUi\tPrefabs/Ui/\tPopup\tmany\t1\t2.5\tx\n2\tFX\tPrefabs/FX/\tBoom\t-1\t0\t0\t1\tFXRoot\n");
        var a = Table.GetTblPool(1);
        Assert.Equal((0, true, 0, false, ""), (a.preloadAmount, a.bLimiInstances, a.limitAmount, a.bLimitFIFO, a.parentName));
        Assert.Equal((-1, true, "FXRoot"), (Table.GetTblPool(2).preloadAmount, Table.GetTblPool(2).bLimitFIFO, Table.GetTblPool(2).parentName));
        Assert.True(_host.Log.Contains("column 4: \"many\" is not a whole number"));
        Assert.True(_host.Log.Contains("column 6: \"2.5\" is not a whole number"));
        Assert.True(Table.IsTableComplete());
    }

    [Fact]
    public void A_missing_table_stays_empty_and_still_counts_as_loaded()
    {
        // Init runs with no table files written: the load logs the missing table and finishes, so
        // start-up does not wait for it.
        Table.Init();
        Assert.Empty(Table.m_tblPool);
        Assert.True(Table.IsTableComplete());
        Assert.True(_host.Log.Contains("Table \"TableData/tbl_pool\" is missing"));
    }

    [Fact]
    public void Init_runs_once_and_a_dictionary_taken_before_sees_the_rows()
    {
        // The dictionary is fetched before loading and must be the one that Init fills, because
        // code that took it early would otherwise keep looking at an empty table.
        var presets = Table.GetTblCameraAni();
        Assert.False(Table.IsTableComplete());
        Assert.Equal(999, Table.tableCount);

        Load("tbl_cameraAni", Header + "1\ta\t1\t2\t3\t4\n");
        Assert.Same(presets, Table.m_tblCameraAni);
        Assert.Single(presets);

        _host.WriteResource("TableData/tbl_cameraAni.txt", Header + "1\ta\t1\t2\t3\t4\n2\tb\t1\t2\t3\t4\n");
        // The file now has two rows, but a second Init does not read it again, so the count stays
        // at one.
        Table.Init();
        Assert.Single(presets);
        Assert.Equal(0, Table.tableCount);
    }

    [Fact]
    public void User_rows_are_keyed_by_level_and_the_top_level_has_no_next_experience()
    {
        _host.WriteResource("TableData/tbl_user.txt", "h\nh\n100\t1\t50\t50\n101\t2\t80\t130\n102\t3\t120\t250\n");
        // This table is loaded on its own and not by Init. The part of the path from the question
        // mark on is ignored when the file is looked up.
        Table.InitTblUser("TableData/tbl_user.txt?now");
        // The experience for a level comes from the row of the next one: level 1 gives 80 from row
        // 2, level 2 gives 120 from row 3, and level 3 has no next row and gives 0.
        Assert.Equal((3, 80, 120, 0), (Table.GetTblUserMaxLevel(), Table.GetTblUserMaxExpForLevel(1), Table.GetTblUserMaxExpForLevel(2), Table.GetTblUserMaxExpForLevel(3)));
        // The lookup goes by level, the second cell, and not by the index in the first: level 2
        // finds index 101.
        Assert.Equal(101, Table.GetTblUser(2).index);
    }

    [Theory]
    [InlineData("1000000000", "0", 2000, 0, "column 4: preloadAmount 1000000000 is more than 2000; 2000 is used")]
    [InlineData("3", "2147483647", 3, 100000, "column 6: limitAmount 2147483647 is more than 100000; 100000 is used")]
    [InlineData("450", "100", 450, 100, null)]
    public void Pool_amounts_are_held_to_sane_limits_with_a_line_naming_the_table(string preload, string limit, int preloadRead, int limitRead, string? warning)
    {
        // An amount above its limit is lowered to it and a warning is logged: 2000 for the
        // preload, 100000 for the instance limit. The pair 450 and 100 passes unchanged and must
        // log nothing.
        Load("tbl_pool", $"h\nh\n1501\tParts\tPrefabs/\tRobot\t{preload}\t1\t{limit}\t0\tPartsPool\n");
        var row = Table.GetTblPool(1501);
        Assert.Equal((preloadRead, limitRead), (row.preloadAmount, row.limitAmount));
        if (warning == null) Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("is more than", StringComparison.Ordinal));
        else Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("tbl_pool", StringComparison.Ordinal) && e.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("character", "table tbl_character has no row 8 (the robot's character)")]
    [InlineData("body", "table tbl_parts has no row 801 (a part of character 8)")]
    [InlineData("head", "table tbl_parts has no row 802 (a part of character 8)")]
    [InlineData("pool", "table tbl_pool has no row 1501 (the pool of part 801)")]
    [InlineData("template", "table tbl_pool row 1501 names no template that exists ('Prefabs/Nowhere' in pool 'Parts')")]
    public void Tables_that_cannot_build_the_robot_are_named_with_the_row_they_lack(string broken, string fault)
    {
        // Starts from empty tables and puts the rows straight into the dictionaries, leaving out
        // the one that broken names. Character 8 needs parts 801 and 802, and both need pool row
        // 1501.
        Load("tbl_character", "h\nh\n");
        if (broken != "character") Table.m_tblCharacter[8] = new tbl_character { index = 8, baseBodyID = 801, partsNum = 1, partsIDList = [802] };
        if (broken != "body") Table.m_tblParts[801] = new tbl_parts { index = 801, poolID = 1501 };
        if (broken != "head") Table.m_tblParts[802] = new tbl_parts { index = 802, poolID = 1501 };
        // No template is registered under this path and name, so the "template" case, where no row
        // is left out, still fails at the last check.
        if (broken != "pool") Table.m_tblPool[1501] = new tbl_pool { index = 1501, category = "Parts", path = "Prefabs/", prefabName = "Nowhere" };
        // One fault is returned even when several parts are affected: without pool row 1501 the
        // message names the base body 801, although 802 needs that pool as well.
        Assert.Equal(fault, Table.UnplayableFault(8));
    }
}
