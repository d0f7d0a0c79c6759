/*
 * Drives the live map manager through whole loads, frame by frame, using map files written to disk
 * by MapFixture. A load is started by a StartGameMode call and runs as a coroutine, so a test
 * steps the host until the state is Ready or a fixed number of frames has passed. In the endless
 * mode, UpdateMap is then fed positions and decides when the next map is begun and the oldest
 * dropped. Block pool counts show whether old maps were given back. The manager, the shared state
 * and the load flag are reached through statics, so each test gets a new host.
 */
using Engine.Hosting;
namespace Game.Tests.Gameplay;

/// <summary>The live map manager: the stage load, the stage steps, the endless stream, where the robot is, and failed loads.</summary>
public sealed class MapManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host and its pools exist by the
    /// time the robot object is made.
    /// </summary>
    private readonly MapFixture _f = new();
    private readonly RecordingRobot _robot;

    public MapManagerTests()
    {
        _robot = new GameObject("Robot").AddComponent<RecordingRobot>();
        // Must be set before a load starts, because the manager hands the start position and time
        // limit to this robot.
        QL_Global.Instance.playerObj = _robot;
    }

    public void Dispose() => _f.Dispose();

    private QL_MapManager3 M => _f.Manager;

    private static QL_Enum.eInGameState State => QL_Global.Instance.currentState;

    private void MoveRobot(float z) => _robot.transform.position = new Vector3(10f, 0.3f, z);

    private string[] RootChildren() => Enumerable.Range(0, _f.Root.transform.childCount).Select(i => _f.Root.transform.GetChild(i).name).ToArray();

    [Fact]
    public void A_stage_map_is_built_line_by_line_under_the_root_and_the_robot_placed_on_its_start()
    {
        // 1815 / 30 is 60.5, so the robot must be told 60 seconds. The ship sits at column 5 of
        // the last line.
        var bytes = MapBytes.Playable(11, 12, 1815, ship: 5);
        _f.WriteMap(3, bytes);
        _f.Player.SelectStage = 3;
        // A different saved mode shows that starting a stage overwrites it.
        _f.Player.selectGameMode = QL_Enum.ePlayMode.Infinity;

        M.StartGameMode_Stage();
        // The call returns before the map is built: the robot gets no start until the load has
        // finished in later frames.
        Assert.Equal(QL_Enum.eInGameState.Wait, State);
        Assert.Empty(_robot.Starts);
        _f.StepUntilReady();

        Assert.Equal(QL_Enum.eInGameState.Ready, State);
        Assert.Equal(QL_Enum.ePlayMode.Stage, _f.Player.selectGameMode);
        Assert.True(BF_App.MapFiles.isMapFileLoadDone);
        var map = Assert.Single(M.mapData);
        Assert.Same(map, M.TempMapData);
        Assert.Equal((3, 11, 12, 0), (map.mapIndex, (int)map.width, (int)map.height, map.mapStartLinePos));
        Assert.Equal(["Map_4_Sector_0"], RootChildren());
        var sector = _f.Root.transform.GetChild(0);
        Assert.Same(sector.gameObject, Assert.Single(M.mapBlockList));
        Assert.Equal(Enumerable.Range(0, 12).Select(l => "Map_4_BlockLine_" + l),
            Enumerable.Range(0, sector.childCount).Select(i => sector.GetChild(i).name));
        // Empty cells take nothing from the pool, so the spawned count equals the number of
        // non-zero cells.
        Assert.Equal(MapBytes.BlockCount(bytes), MapFixture.Blocks.Count);
        Assert.Equal(MapBytes.BlockCount(bytes), map.blockObj.Count(b => b != null));

        Assert.Equal(1, MapFixture.Objects.Count);
        Assert.Same(map.blockObj[11 * 11 + 5]!.transform, M.SpaceShipObj!.parent);
        Assert.Equal(new Vector3(10f, MapFixture.SeatHeight, 22f), M.mapGoalPos);
        Assert.Equal(11, M.GetGoalPos());

        Assert.Equal(new Vector3(10f, 1f, 0f), M.mapStartPos);
        Assert.Equal([(new Vector3(10f, 1f, 0f), 60f)], _robot.Starts);
        MoveRobot(500f);
        Assert.Same(map, M.GetCurrentMapData());
        Assert.Equal(QL_Enum.eDrawMap.PrevMap, M.GetCurrentMap());
    }

    /// <summary>
    /// The two ends differ: next after 89 wraps round to 0, while previous at 0 stays at 0 and
    /// loads that stage again.
    /// </summary>
    [Theory]
    [InlineData(89, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(5, true, 6)]
    [InlineData(5, false, 4)]
    public void The_next_and_previous_stage_replace_the_map_and_stay_within_the_stages(int from, bool next, int to)
    {
        // Heights and ship columns vary with the index (stage 5 has 15 lines, stage 6 has 16), so
        // blocks left over from the old map would upset the count below.
        foreach (var i in new[] { 0, 4, 5, 6, 89 }) _f.WriteMap(i, MapBytes.Playable(11, 10 + i % 7, ship: i % 11));
        _f.Player.SelectStage = from;
        M.StartGameMode_Stage();
        _f.StepUntilReady();

        if (next) M.StartNextMap();
        else M.StartPrevMap();
        // This wait works because the step call has already taken the state away from Ready;
        // otherwise the loop would end without stepping a frame.
        _f.StepUntilReady();

        Assert.Equal(to, _f.Player.SelectStage);
        Assert.Equal(to, Assert.Single(M.mapData).mapIndex);
        Assert.Equal(["Map_" + (to + 1) + "_Sector_0"], RootChildren());
        Assert.Equal(MapBytes.BlockCount(MapBytes.Playable(11, 10 + to % 7, ship: to % 11)), MapFixture.Blocks.Count);
        Assert.Equal(1, MapFixture.Objects.Count);
        Assert.Equal(2, _robot.Starts.Count);
    }

    /// <summary>
    /// Restart goes by the saved selectGameMode. For Stage it builds a new record and places the
    /// robot again; for Random it leaves the held map, the state and the robot as they were.
    /// </summary>
    [Fact]
    public void Restart_loads_the_saved_mode_again_and_loads_nothing_for_another_mode()
    {
        _f.WriteMap(2, MapBytes.Playable(11, 9));
        _f.Player.SelectStage = 2;
        M.StartGameMode_Stage();
        _f.StepUntilReady();
        var first = M.mapData[0];

        M.Restart();
        _f.StepUntilReady();
        Assert.NotSame(first, Assert.Single(M.mapData));
        Assert.Equal(2, _robot.Starts.Count);

        var held = M.mapData[0];
        // Play differs from the states a load passes through, so a load begun by mistake would
        // show.
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Play;
        _f.Player.selectGameMode = QL_Enum.ePlayMode.Random;
        M.Restart();
        _f.Host.Step(5);
        Assert.Same(held, Assert.Single(M.mapData));
        Assert.Equal(QL_Enum.eInGameState.Play, State);
        Assert.Equal(2, _robot.Starts.Count);
    }

    [Theory]
    [InlineData(false, false, "Stage1")]
    [InlineData(false, true, "Title")]
    [InlineData(true, false, "Title")]
    public void The_stage_music_plays_only_with_the_music_on_and_no_hurry_up(bool musicOff, bool hurryUp, string playing)
    {
        BF_Sound.Instance.bBgm = !musicOff;
        // A preset track makes silence testable: when PlayBGM declines to play, the name stays
        // "Title".
        BF_Sound.Instance.nowBgm = "Title";
        M.PlayBGM(hurryUp);
        Assert.Equal(playing, BF_Sound.Instance.nowBgm);
    }

    // ---- where the robot is ----

    private static QL_MapData Held(int height, int firstLine) => new() { height = (short)height, width = 11, mapStartLinePos = firstLine };

    [Theory]
    [InlineData(-10f, 0, QL_Enum.eDrawMap.PrevMap)]
    [InlineData(0f, 0, QL_Enum.eDrawMap.PrevMap)]
    [InlineData(198f, 0, QL_Enum.eDrawMap.PrevMap)]   // line 99
    [InlineData(199f, 1, QL_Enum.eDrawMap.PrevMap)]   // 99.5: the nearest line is 100, the fraction dropped 99
    [InlineData(200f, 1, QL_Enum.eDrawMap.PrevMap)]   // the first line past a map still names it
    [InlineData(202f, 1, QL_Enum.eDrawMap.NowMap)]
    [InlineData(359f, 2, QL_Enum.eDrawMap.NowMap)]
    [InlineData(362f, 2, QL_Enum.eDrawMap.NextMap)]
    [InlineData(2000f, 2, QL_Enum.eDrawMap.NextMap)]
    public void On_an_endless_chain_the_current_map_goes_by_the_nearest_line_and_its_position_by_the_line_dropped(
        float z, int map, QL_Enum.eDrawMap position)
    {
        M.gamePlayMode = QL_Enum.ePlayMode.Infinity;
        // Each first line is the sum of the heights before it, 100 and then 100 + 80, as the
        // stream itself lays maps out.
        M.mapData = [Held(100, 0), Held(80, 100), Held(120, 180)];
        MoveRobot(z);
        Assert.Same(M.mapData[map], M.GetCurrentMapData(false));
        Assert.Equal(position, M.GetCurrentMap(false));
    }

    /// <summary>
    /// With no map held, callers get an empty record instead of null, so a grid lookup on it simply
    /// finds nothing. With two held, a position past the end counts as NextMap.
    /// </summary>
    [Fact]
    public void The_current_map_has_an_answer_with_too_few_maps_held_and_the_goal_check_uses_the_last_bounce()
    {
        M.gamePlayMode = QL_Enum.ePlayMode.Infinity;
        MoveRobot(500f);
        var none = M.GetCurrentMapData();
        Assert.Equal((0, 0), ((int)none.width, (int)none.height));
        Assert.Null(none.GetBlockObj(new Vector3(0f, 0f, 500f)));
        Assert.Equal(QL_Enum.eDrawMap.PrevMap, M.GetCurrentMap());
        Assert.Equal(0, M.GetGoalPos());

        M.mapData = [Held(100, 0), Held(80, 100)];
        Assert.Same(M.mapData[1], M.GetCurrentMapData());
        Assert.Equal(QL_Enum.eDrawMap.NextMap, M.GetCurrentMap());

        MoveRobot(0f);
        _robot.LastJumpPos = new Vector3(0f, 0f, 202f);
        Assert.Equal(QL_Enum.eDrawMap.PrevMap, M.GetCurrentMap(false));
        Assert.Equal(QL_Enum.eDrawMap.NowMap, M.GetCurrentMap(true));

        // In stage mode neither the position nor the bounce matters: the first map and PrevMap are
        // the fixed answers.
        M.gamePlayMode = QL_Enum.ePlayMode.Stage;
        MoveRobot(900f);
        Assert.Same(M.mapData[0], M.GetCurrentMapData());
        Assert.Equal(QL_Enum.eDrawMap.PrevMap, M.GetCurrentMap(true));
    }

    public static TheoryData<string[], int> GoalLines => new()
    {
        { ["1 1 1 1 1", "2 2 2 2 2", "2 2 3 2 2"], 2 },
        { ["1 1 1 1 1", "2 2 3 2 2", "1 1 1 1 1"], 1 },
        { ["2 3 1 1 1", "1 1 1 1 1", "2 2 3 3 2"], 2 },
        { ["1 1 1 1 2", "3 1 1 1 1", "1 1 1 1 1"], 1 },
        { ["3 2 2 2 2", "1 1 1 1 1", "3 3 2 2 2"], 3 },
        { ["1 1 1 1 1", "2 2 2 2 2", "2 2 2 2 2"], 3 },
    };

    [Theory]
    [MemberData(nameof(GoalLines))]
    public void The_goal_line_is_the_topmost_line_where_a_ship_cell_follows_a_goal_cell(string[] lines, int goal)
    {
        BF_App.MapFiles.isMapFileLoadDone = true;
        var map = new QL_MapData();
        // The parse fills just the cell codes. No blocks are built, so the goal line must come
        // from blockType alone.
        Assert.True(map.OldMapSetting(MapBytes.Make(900, lines), 0));
        M.gamePlayMode = QL_Enum.ePlayMode.Stage;
        M.mapData = [map];
        Assert.Equal(goal, M.GetGoalPos());
    }

    // ---- the endless stream ----

    private void WriteAllMaps(int height, Func<int, bool>? damaged = null)
    {
        // The stream draws its indices at random, so a file is written for each of the 90. A
        // damaged one gets three bytes, fewer than the header needs.
        for (var i = 0; i < 90; i++)
            _f.WriteMap(i, damaged?.Invoke(i) == true ? new byte[] { 11, 0, 40 } : MapBytes.Playable(11, height, ship: i % 11));
    }

    private void StartEndless()
    {
        M.StartGameMode_Infinity();
        _f.StepUntilReady();
        Assert.Equal(QL_Enum.eInGameState.Ready, State);
    }

    /// <summary>
    /// Moves the robot and passes its position as well, because UpdateMap takes a position while
    /// the current-map queries read the robot.
    /// </summary>
    private void At(float z)
    {
        MoveRobot(z);
        M.UpdateMap(_robot.transform.position);
    }

    /// <summary>
    /// The final assertion turns a stalled stream into a failure instead of letting the test go on
    /// with a half-built map.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames = 400)
    {
        for (var i = 0; i < maxFrames && !done(); i++) _f.Host.Step();
        Assert.True(done());
    }

    [Fact]
    public void The_endless_load_reserves_what_the_stream_needs_so_streaming_maps_of_every_size_and_kind_makes_no_copy()
    {
        // Maps of several heights, each with a line of one arrow or item kind and two lines of ship cells (goal
        // blocks in this mode) besides its normal and goal cells.
        for (var i = 0; i < 90; i++)
        {
            var bytes = MapBytes.Playable(11, 24 + i % 7 * 4, ship: i % 11);
            var cells = bytes.AsSpan(QL_MapData.HeaderSize);
            for (var c = 0; c < 11; c += 1 + i % 3) cells[5 * 11 + c] = (byte)(4 + i % 15);
            cells.Slice(6 * 11, 2 * 11).Fill(QL_MapData.UsedCode);
            _f.WriteMap(i, bytes);
        }
        StartEndless();
        var pools = MapFixture.Blocks.templatePools;
        // Totals are taken once the load is done. A pool that runs short later has to make another
        // copy, which raises its total.
        var made = pools.ToDictionary(p => p.templateName, p => p.totalCount);
        Assert.True(pools.Sum(p => p.reservedCount) > 0, "nothing was reserved");

        var z = 0f;
        for (var built = 0; built < 12; built++)
        {
            var newest = M.startBlockLineNum + M.endBlockLineNum;
            z = Math.Max(z, (M.startBlockLineNum + M.endBlockLineNum / 2) * 2f + 1f);
            At(z);
            // Waiting for the end of creation is not enough, since it also holds before a map is
            // begun; the end of the chain must have moved on too.
            StepUntil(() => !M.IsCreatingMap && M.startBlockLineNum + M.endBlockLineNum > newest);
        }
        Assert.InRange(M.mapData.Count, 2, 3);
        Assert.All(pools, p => Assert.Equal(made[p.templateName], p.totalCount));
    }

    [Fact]
    public void The_next_map_starts_at_half_the_newest_map_and_the_oldest_goes_once_three_are_held()
    {
        WriteAllMaps(40);
        StartEndless();
        var first = M.mapBlockList[0];
        var perMap = MapFixture.Blocks.Count;

        At(2 * 19 + 1.9f);
        Assert.Single(M.mapBlockList);
        At(40f);
        Assert.True(M.IsCreatingMap);
        _f.Host.Step();
        // The map's object joins mapBlockList when building begins, but its record joins mapData
        // when the map is complete, so the two counts differ meanwhile.
        Assert.Equal(2, M.mapBlockList.Count);
        Assert.Single(M.mapData);
        // The next map is built a line per frame, at the end of the newest one.
        _f.Host.Step(5);
        // While a map is being built, endBlockLineNum counts its finished lines and
        // startBlockLineNum is its first line, here the 40 lines already standing.
        Assert.InRange(M.endBlockLineNum, 3, 8);
        Assert.Equal(40, M.startBlockLineNum);
        // Asking again at the same spot during a build must not begin a second map.
        At(40f);
        Assert.Equal(2, M.mapBlockList.Count);
        StepUntil(() => M.mapData.Count == 2);
        Assert.Equal(40, M.mapData[1].mapStartLinePos);
        Assert.Equal(new Vector3(0f, 0f, 80f), M.mapBlockList[1].transform.position);

        At(2 * 59.9f);
        Assert.Equal(2, M.mapBlockList.Count);
        At(120f);
        StepUntil(() => M.mapData.Count == 3);
        Assert.Equal(80, M.mapData[2].mapStartLinePos);

        At(200f);
        Assert.True(M.IsCreatingMap);
        StepUntil(() => !M.IsCreatingMap);
        Assert.Equal(3, M.mapData.Count);
        Assert.Equal([40, 80, 120], M.mapData.Select(m => m.mapStartLinePos));
        // The oldest map's object left the root (kept aside, it may already serve the newest map as a line).
        Assert.NotSame(_f.Root.transform, first.transform.parent);
        Assert.Equal(3, _f.Root.transform.childCount);
        Assert.DoesNotContain(first, M.mapBlockList);
        Assert.Equal(3 * perMap, MapFixture.Blocks.Count);
    }

    [Fact]
    public void Twenty_streamed_maps_chain_up_without_index_69_and_hold_a_bounded_number_of_blocks()
    {
        WriteAllMaps(30);
        var blocksPerMap = MapBytes.BlockCount(MapBytes.Playable(11, 30));
        StartEndless();
        var joined = new List<QL_MapData>(M.mapData);
        var z = 0f;
        var maxBlocks = 0;
        var maxHeld = 0;
        var guard = 0;
        // Twenty-one is the map of the first load plus twenty streamed ones. The guard ends the
        // run if the stream stops supplying maps.
        while (joined.Count < 21 && guard++ < 20000)
        {
            z += 0.45f;
            At(z);
            _f.Host.Step();
            // Maps are collected as they appear, because the oldest leave mapData long before the
            // run is over.
            foreach (var map in M.mapData)
                if (!joined.Contains(map)) joined.Add(map);
            maxBlocks = Math.Max(maxBlocks, MapFixture.Blocks.Count);
            maxHeld = Math.Max(maxHeld, M.mapData.Count);
            // Three finished maps and one under construction make at most four objects, which is
            // also the upper bound for the blocks below.
            Assert.InRange(M.mapBlockList.Count, 1, 4);
        }
        Assert.Equal(21, joined.Count);
        Assert.Equal(3, maxHeld);
        Assert.InRange(maxBlocks, 3 * blocksPerMap, 4 * blocksPerMap);
        Assert.DoesNotContain(joined, m => m.mapIndex == 69);
        // Each map must begin on the line right after its predecessor, with no gap and no overlap.
        for (var k = 1; k < joined.Count; k++)
            Assert.Equal(joined[k - 1].mapStartLinePos + joined[k - 1].height, joined[k].mapStartLinePos);
        // The ship cells in these files spawn no ship in the endless mode.
        Assert.Equal(0, MapFixture.Objects.Count);
        Assert.False(M.isMapLoadFailed);
    }

    [Fact]
    public void A_new_load_stops_the_stream_of_the_earlier_one()
    {
        WriteAllMaps(40);
        _f.WriteMap(12, MapBytes.Playable(11, 15));
        StartEndless();
        At(40f);
        // A map of 40 lines is built a line per frame, so after three frames the stream is in the
        // middle of its work.
        _f.Host.Step(3);
        Assert.True(M.IsCreatingMap);

        _f.Player.SelectStage = 12;
        M.StartGameMode_Stage();
        _f.StepUntilReady();
        // Sixty frames would be enough for the earlier stream to finish its map, so one still
        // running would leave extra blocks or a second map behind.
        _f.Host.Step(60);

        Assert.False(M.IsCreatingMap);
        Assert.Equal(12, Assert.Single(M.mapData).mapIndex);
        Assert.Equal(["Map_13_Sector_0"], RootChildren());
        Assert.Equal(MapBytes.BlockCount(MapBytes.Playable(11, 15)), MapFixture.Blocks.Count);
    }

    // ---- damaged map files ----

    public static TheoryData<string, byte[]?> DamagedFiles => new()
    {
        { "missing", null },
        { "short", new byte[] { 11, 0, 60, 0, 0x08 } },
        { "malformed", MapBytes.Header(-3, 60, 1800, new byte[40]) },
        { "cut short", MapBytes.Playable(11, 20).AsSpan(0, 150).ToArray() },
    };

    /// <summary>
    /// These files have a sound layout but break a limit of play. The width 12 and height 161 are
    /// each one above the limit, 11 columns and 160 lines.
    /// </summary>
    public static TheoryData<byte[], string> UnplayableFiles => new()
    {
        { MapBytes.Playable(11, 20, startTime: 0), "its time limit 0 (thirtieths of a second) is not positive" },
        { MapBytes.Playable(11, 20, startTime: -30000), "its time limit -30000 (thirtieths of a second) is not positive" },
        { MapBytes.Playable(12, 20), "its width 12 is more than the 11 columns of the play field" },
        { MapBytes.Playable(11, 161), "its height 161 is more than the 160 lines a map may have" },
    };

    [Theory]
    [MemberData(nameof(UnplayableFiles))]
    public void A_map_that_cannot_be_played_is_refused_naming_the_file_and_the_rule(byte[] bytes, string rule)
    {
        _f.WriteMap(7, bytes);
        _f.Player.SelectStage = 7;
        M.StartGameMode_Stage();
        _f.Host.Step(10);

        Assert.True(M.isMapLoadFailed);
        // The whole message is compared, so the file name (index 7 is ROUND08.BIN), the rule and
        // the closing full stop all have to match.
        Assert.Contains(_f.Host.Log.Entries, e => e.Type == LogType.Error && e.Message == $"Map ROUND08.BIN is refused: {rule}.");
        Assert.Empty(M.mapData);
        Assert.Equal(0, MapFixture.Blocks.Count);
    }

    /// <summary>
    /// Nothing may remain of a failed load: no record, object, block, ship or robot start. A null
    /// entry writes no file at all, and the cut one holds 150 of the 230 bytes that 11 x 20 cells
    /// need.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_stage_map_stops_the_load_with_nothing_built_and_says_so(string what, byte[]? bytes)
    {
        if (bytes != null) _f.WriteMap(7, bytes);
        var reasons = new List<string>();
        M.MapLoadFailed += reasons.Add;
        _f.Player.SelectStage = 7;

        M.StartGameMode_Stage();
        _f.Host.Step(10);

        Assert.Equal(QL_Enum.eInGameState.Wait, State);
        Assert.True(M.isMapLoadFailed, what);
        // The event fires once per failed load and carries the same text as mapLoadError.
        var reason = Assert.Single(reasons);
        Assert.Equal(reason, M.mapLoadError);
        Assert.Contains("ROUND08.BIN", reason, StringComparison.Ordinal);
        Assert.Contains(_f.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("ROUND08.BIN cannot be loaded", StringComparison.Ordinal));
        Assert.Empty(M.mapData);
        Assert.Empty(M.mapBlockList);
        Assert.Empty(RootChildren());
        Assert.Equal(0, MapFixture.Blocks.Count);
        Assert.Equal(0, MapFixture.Objects.Count);
        Assert.Empty(_robot.Starts);

        // Mended on disk, the next load goes through.
        _f.WriteMap(7, MapBytes.Playable(11, 10));
        // Restart can retry because the failed start had already saved its mode and stage. A load
        // that succeeds clears the error text and does not raise the event again.
        M.Restart();
        _f.StepUntilReady();
        Assert.False(M.isMapLoadFailed);
        Assert.Equal("", M.mapLoadError);
        Assert.Single(M.mapData);
        Assert.Single(reasons);
    }

    /// <summary>
    /// The map file is a good one, so the missing root is the sole cause of the failure.
    /// </summary>
    [Fact]
    public void Without_a_map_root_a_load_stops_instead_of_reporting_a_map_that_is_not_there()
    {
        _f.WriteMap(0, MapBytes.Playable(11, 10));
        _f.Player.SelectStage = 0;
        M.rootMapObj = null;
        M.StartGameMode_Stage();
        _f.Host.Step(5);
        Assert.True(M.isMapLoadFailed);
        Assert.Equal(QL_Enum.eInGameState.Wait, State);
        Assert.Empty(M.mapData);
        Assert.Equal(0, MapFixture.Blocks.Count);
    }

    [Fact]
    public void The_endless_stream_passes_over_damaged_maps_and_gives_up_only_when_none_loads()
    {
        // Every seventh index from 1 on, 13 of the 90 files, so a run of a dozen maps is likely to
        // draw some of them.
        var damaged = new HashSet<int> { 1, 8, 15, 22, 29, 36, 43, 50, 57, 64, 71, 78, 85 };
        WriteAllMaps(30, damaged.Contains);
        StartEndless();
        var joined = new HashSet<QL_MapData>(M.mapData);
        for (var z = 0f; joined.Count < 12; z += 0.45f)
        {
            At(z);
            _f.Host.Step();
            joined.UnionWith(M.mapData);
            // Ends the loop if the stream no longer delivers maps.
            Assert.True(z < 5000f);
        }
        Assert.DoesNotContain(joined, m => damaged.Contains(m.mapIndex));
        Assert.False(M.isMapLoadFailed);

        foreach (var i in Enumerable.Range(0, 90)) File.Delete(_f.MapPath(i));
        // Drops the messages of the first run, so the count below covers just the second load,
        // which tries EndlessLoadAttempts files before it gives up.
        _f.Host.Log.Clear();
        M.StartGameMode_Infinity();
        _f.Host.Step(20);
        Assert.True(M.isMapLoadFailed);
        Assert.Equal(QL_Enum.eInGameState.Wait, State);
        Assert.Equal(QL_MapManager3.EndlessLoadAttempts, _f.Host.Log.Entries.Count(e => e.Message.Contains("cannot be loaded", StringComparison.Ordinal)));
        Assert.Empty(M.mapData);
    }

    // ---- Random mode, which nothing selects ----

    [Fact]
    public void Random_mode_builds_three_sectors_of_random_lines_without_a_grid()
    {
        M.StartCoroutine(M.LoadMap(QL_Enum.ePlayMode.Random, 0));
        _f.Host.Step(2);
        Assert.Equal(QL_Enum.eInGameState.Ready, State);
        Assert.Equal(["Sector_0", "Sector_20", "Sector_40"], RootChildren());
        Assert.Equal(60, M.endBlockLineNum);
        Assert.Empty(M.mapData);
        Assert.Equal([(new Vector3(0f, 1f, 0f), 60f)], _robot.Starts);
        var kinds = _f.Root.GetComponentsInChildren<QL_Block2>().Select(b => b.BlockType).ToHashSet();
        Assert.DoesNotContain(QL_Enum.eBlockType.Goal, kinds);
        Assert.Contains(QL_Enum.eBlockType.Normal, kinds);
    }

    // ---- per frame ----

    [Fact]
    public void A_steady_frame_of_streaming_allocates_nothing_and_the_status_text_names_the_maps()
    {
        WriteAllMaps(40);
        var ui = new GameObject("InGame_Ui").AddComponent<InGame_Ui>();
        M.inGameUi = ui;
        StartEndless();
        At(10f);
        Assert.StartsWith("게임 모드 : Infinity, 현재위치 : PrevMap\n Prev Map : " + M.mapData[0].mapIndex + ", Now Map: -1, Next Map : -1",
            ui.stageInfo, StringComparison.Ordinal);
        Assert.Contains("\n StartBlockLineNum : 0, EndBlockLineNum : 40\n Map Height : 40\n Heading : 0, Pitch : 0, Roll  : 0", ui.stageInfo, StringComparison.Ordinal);

        // Twenty frames of warm-up come first, so that one-time allocations are over before the
        // 300 measured frames.
        for (var i = 0; i < 20; i++)
        {
            At(10f);
            _f.Host.Step();
        }
        Assert.Null(StepAllocations.Of(300, _ =>
        {
            At(10f);
            _f.Host.Step();
        }).Fault);
    }
}
