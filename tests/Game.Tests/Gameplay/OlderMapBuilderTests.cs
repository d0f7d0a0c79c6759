/*
 * Runs two tile-map builders on map files that the tests write themselves, then checks the scene
 * objects, slots and positions that result. Tests of the QL_MapManager2 slot modes start a mode
 * and step the host until QL_Global reports Ready, whereas its whole-map mode and
 * QL_MapManager.LoadMap are expected to be Ready when the call returns. A map file has to be
 * written before the mode or load that reads it. In both builders cells lie 2 units apart, columns
 * along x and lines along z, so expected positions are twice the cell numbers. Dispose ends the
 * fixture or host a test ran on.
 */
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>The three-slot map builder that nothing calls, on the live block templates.</summary>
public sealed class SecondOlderBuilderTests : IDisposable
{
    /// <summary>
    /// Field initializers run in text order, so the fixture exists before _root is created as a
    /// GameObject.
    /// </summary>
    private readonly MapFixture _f = new();
    private readonly QL_MapManager2 _m;
    private readonly GameObject _root = new("Map2");

    public SecondOlderBuilderTests()
    {
        _m = new GameObject("Older").AddComponent<QL_MapManager2>();
        _m.Init(_root);
    }

    public void Dispose() => _f.Dispose();

    private void StepUntilReady()
    {
        // The cap of 20 steps turns a build that never finishes into a failed assertion instead of
        // a hang. If the state is already Ready, no step is taken at all.
        for (var i = 0; i < 20 && QL_Global.Instance.currentState != QL_Enum.eInGameState.Ready; i++) _f.Host.Step();
        Assert.Equal(QL_Enum.eInGameState.Ready, QL_Global.Instance.currentState);
    }

    [Fact]
    public void A_stage_map_goes_into_slot_1_with_goal_boxes_and_no_ship_and_nothing_streams_after_it()
    {
        // Index 2 appears as 2 in mapIndex but as 3 in the sector name, because this builder names
        // sectors by index plus one.
        _f.WriteMap(2, MapBytes.Playable(5, 10, ship: 3));
        _f.Player.SelectStage = 2;
        var robot = new GameObject("Robot").AddComponent<RecordingRobot>();
        // The robot has to be registered before the mode starts, since the start position checked
        // below is read from the calls it recorded.
        QL_Global.Instance.playerObj = robot;

        _m.StartGameMode_Stage();
        StepUntilReady();

        Assert.Equal(2, _m.mapData[1]!.mapIndex);
        Assert.False(_m.mapData[0]!.HasCells);
        Assert.False(_m.mapData[2]!.HasCells);
        Assert.True(_m.isStageEnd);
        Assert.Equal("Map_3_Sector_0", _m.mapBlockList[1]!.name);
        // The map was written with a ship, yet both the slot's object list and the object pool
        // must stay empty.
        Assert.All(_m.mapData[1]!.blockObj, Assert.Null);
        Assert.Equal(0, MapFixture.Objects.Count);
        Assert.Equal(new Vector3(6f, 0f, 18f), _m.mapGoalPos);
        Assert.Equal([(new Vector3(4f, 1f, 0f), 60f)], robot.Starts);

        // Nine goal cells (code 2), each with a tall goal box beside the block's own collider.
        Assert.Equal(9, _m.goalBox.Count);
        Assert.All(_m.goalBox, box =>
        {
            // Height 6 with the centre at 3 makes the box reach from the block's origin to 6 above
            // it.
            Assert.Equal(new Vector3(2f, 6f, 2f), box!.size);
            Assert.Equal(new Vector3(0f, 3f, 0f), box.center);
        });
        _m.HideAllGoalBox();
        Assert.All(_m.goalBox, box => Assert.False(box!.enabled));
        _m.ShowAllGoalBox();
        Assert.All(_m.goalBox, box => Assert.True(box!.enabled));
        _m.DeleteAllGoalBox();
        Assert.Empty(_m.goalBox);

        // At z = 500 the position is far beyond the map's 10 lines, which end near z = 20, so a
        // builder still streaming would have filled slot 2 by now.
        _m.UpdateMap(0f, 0f, 500f);
        _f.Host.Step(3);
        Assert.Null(_m.mapBlockList[2]);
        Assert.Equal(10, _m.endBlockLineNum);
    }

    [Fact]
    public void The_endless_stream_fills_slot_2_then_shifts_without_deleting_and_the_fourth_map_deletes_the_first()
    {
        // All 90 maps have the same shape, so the block counts below hold whichever index the
        // endless mode picks.
        for (var i = 0; i < 90; i++) _f.WriteMap(i, MapBytes.Playable(5, 20));
        var perMap = MapBytes.BlockCount(MapBytes.Playable(5, 20));
        _m.StartGameMode_Infinity();
        StepUntilReady();
        Assert.True(_m.mapData[1]!.HasCells);
        Assert.Equal(perMap, MapFixture.Blocks.Count);

        void Stream(int line)
        {
            // Turns a line number into a z position, then allows 40 steps for a build and a delete
            // that may be spread over several steps.
            _m.UpdateMap(0f, 0f, 2f * line);
            for (var i = 0; i < 40; i++) _f.Host.Step();
        }

        Stream(10);
        Assert.True(_m.mapData[2]!.HasCells);
        // Keeps hold of the first map's object so it can be followed from slot 1 to slot 0 and
        // then to its deletion.
        var first = _m.mapBlockList[1]!;
        Assert.NotNull(_m.mapBlockList[2]);
        Assert.Equal(2 * perMap, MapFixture.Blocks.Count);

        Stream(30);
        Assert.Same(first, _m.mapBlockList[0]);
        Assert.Equal(3 * perMap, MapFixture.Blocks.Count);

        // A fourth map is built and the first one deleted, so the block count stays at three maps'
        // worth.
        Stream(50);
        // A destroyed Unity object equals null through its own == operator although the C#
        // reference is still set, so Assert.Null would fail here.
        Assert.True(first == null);
        Assert.Equal(3 * perMap, MapFixture.Blocks.Count);
        Assert.All(_m.mapData, map => Assert.Equal(0, map!.mapStartLinePos));
    }

    [Fact]
    public void The_whole_map_mode_builds_the_stage_and_the_stages_20_and_30_later_one_behind_the_other()
    {
        // The line counts come from 6 + i % 4: maps 3 and 23 get 9 lines and map 33 gets 7.
        foreach (var i in new[] { 3, 23, 33 }) _f.WriteMap(i, MapBytes.Playable(3, 6 + i % 4));
        _m.All_StartGameMode_Stage(3);
        Assert.Equal(QL_Enum.eInGameState.Ready, QL_Global.Instance.currentState);
        var sectors = Enumerable.Range(0, _root.transform.childCount).Select(i => _root.transform.GetChild(i)).ToArray();
        // The sector number is the count of lines before it: 0, then 9, then 9 + 9 = 18. At 2
        // units a line, the third sector therefore starts at z = 36.
        Assert.Equal(["Map_4_Sector_0", "Map_24_Sector_9", "Map_34_Sector_18"], sectors.Select(s => s.name));
        Assert.Equal(new Vector3(0f, 0f, 36f), sectors[2].position);
        Assert.Equal([9, 9, 7], sectors.Select(s => s.childCount));
        Assert.Equal("Map_34_BlockLine_6", sectors[2].GetChild(6).name);
        Assert.True(_f.Host.Log.Contains("blockIndex : 20, _LineNum : 6, j = 2"));
    }
}

/// <summary>The sector-window map builder that nothing reaches, on two generic block templates of its own.</summary>
public sealed class FirstOlderBuilderTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game(Templates);
    private readonly GameObject _root = new("Map");
    private readonly string _maps;

    public FirstOlderBuilderTests()
    {
        // The folder and name columns join into the keys that Templates registers, such as
        // Prefabs/Old/OldBlock, so the two must be changed together. The table has to be on disk
        // before InitTblPool reads it, and it is loaded before the pool manager starts.
        _host.WriteResource("TableData/tbl_pool.txt", "h\nh\n"
            + "1701\tBlock\tPrefabs/Old/\tOldBlock\t4\t0\t0\t0\tBlockPool\n"
            + "1702\tBlock\tPrefabs/Old/\tOldCrack\t1\t0\t0\t0\tBlockPool\n");
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
        BF_DataManager.Instance.Init();
        _maps = Path.Combine(_host.DataPath, "StreamingAssets", "Map");
        Directory.CreateDirectory(_maps);
        M.Init(_root);
    }

    public void Dispose() => _host.Dispose();

    private static QL_MapManager M => QL_MapManager.Instance;

    /// <summary>
    /// Builds block templates with the QL_Block on a child rather than on the root. A line's
    /// childCount therefore counts whole blocks, while finding a QL_Block takes a search through
    /// the children.
    /// </summary>
    private static void Templates(EngineContext e)
    {
        Material Sheet(string name, Color color) => new(Shader.Find("Standard")) { name = name, color = color };
        GameObject Build(string name)
        {
            var root = new GameObject(name);
            var child = new GameObject("Block");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<MeshRenderer>();
            var block = child.AddComponent<QL_Block>();
            block.BlockMaterials = [Sheet("Plain", Color.white), Sheet("Sheet4", Color.red), Sheet("Sheet2", Color.green)];
            for (var i = 0; i < 5; i++)
            {
                var face = new GameObject("Face" + i);
                face.transform.SetParent(child.transform, false);
                face.AddComponent<MeshRenderer>().sharedMaterial = Sheet("Face", Color.gray);
                block.SideBlockList[i] = face;
            }
            return root;
        }
        e.Resources.RegisterTemplate("Prefabs/Old/OldBlock", () => Build("OldBlock"));
        e.Resources.RegisterTemplate("Prefabs/Old/OldCrack", () => Build("OldCrack"));
    }

    /// <summary>
    /// File numbers start at 1 and have at least two digits, so index 1 is written as ROUND02.BIN.
    /// </summary>
    private void WriteMap(int index, params string[] lines) => File.WriteAllBytes(Path.Combine(_maps, $"ROUND{index + 1:D2}.BIN"), MapBytes.Make(1800, lines));

    /// <summary>
    /// Finds a block by its world x, allowing 0.01 for float error. Single throws when the column
    /// is empty or holds two blocks, so this works only for a filled cell.
    /// </summary>
    private static QL_Block BlockAt(GameObject line, int column)
    {
        var x = 2f * column;
        return line.GetComponentsInChildren<QL_Block>().Single(b => Math.Abs(b.transform.position.x - x) < 0.01f);
    }

    /// <summary>
    /// Line objects carry the plain map index, not index plus one, and are numbered from the map's
    /// first line. Single also proves that no line was built twice.
    /// </summary>
    private GameObject Line(int n)
        => _root.GetComponentsInChildren<Transform>().Single(t => t.name == "Map_" + M.mapData![0].mapIndex + "_BlockLine_" + n).gameObject;

    [Fact]
    public void A_stage_map_fills_its_window_past_the_last_line_with_empty_lines_and_then_adds_no_sector_ahead()
    {
        var lines = Enumerable.Repeat("1 0 1", 30).ToArray();
        lines[5] = "3 0 1";
        lines[28] = "2 2 2";
        lines[29] = "2 3 2";
        WriteMap(1, lines);
        _host.Step();
        M.LoadMap(QL_Enum.ePlayMode.Stage, 1);

        Assert.Equal(QL_Enum.eInGameState.Ready, QL_Global.Instance.currentState);
        Assert.True(M.isStageEnd);
        Assert.Equal(80, M.endBlockLineNum);
        Assert.Equal(["Map_1_Sector_0", "Map_1_Sector_20", "Map_1_Sector_40", "Map_1_Sector_60"], M.mapSectorList.Select(s => s!.name));
        Assert.Equal(3, Line(29).transform.childCount);
        Assert.All(Enumerable.Range(30, 50), n => Assert.Equal(0, Line(n).transform.childCount));

        var hole = BlockAt(Line(29), 1);
        Assert.Equal(QL_Enum.eBlockType.GoalHole, hole.BlockType);
        Assert.Equal(new Vector3(2f, 0f, 58f), M.mapGoalPos);
        Assert.Equal(QL_Enum.eBlockType.Used, BlockAt(Line(5), 0).BlockType);
        Assert.Equal(29, M.GetGoalPos());

        Assert.Equal(5, M.goalBox.Count);
        Assert.All(M.goalBox, box =>
        {
            // Depth 6 with the centre at -3 makes the box reach from the block's origin 6 units
            // towards lower z.
            Assert.Equal(new Vector3(1f, 1f, 6f), box!.size);
            Assert.Equal(new Vector3(0f, 0f, -3f), box.center);
        });

        M.UpdateMap(new Vector3(0f, 0f, 2f * 45));
        Assert.Equal(80, M.endBlockLineNum);
        Assert.Equal("Map_1_Sector_60", M.mapSectorList[3]!.name);
    }

    [Fact]
    public void Goal_blocks_of_a_map_whose_goal_is_marked_carry_no_goal_box()
    {
        WriteMap(0, "1 1 1", "2 2 2");
        M.LoadMap(QL_Enum.ePlayMode.Stage, 0);
        var boxes = M.goalBox.Count;
        M.mapData![0].isGoal = true;
        var parent = new GameObject("Again");
        M.MakeStageLine(parent.transform, Vector3.zero, 1);
        Assert.Equal(boxes, M.goalBox.Count);
        Assert.All(parent.GetComponentsInChildren<QL_Block>(), b => Assert.Null(b.GetComponent<BoxCollider>()));
    }

    [Fact]
    public void Side_faces_hide_against_filled_neighbours_but_not_against_cracks()
    {
        WriteMap(0, "1 1 1", "1 1 20", "1 1 1");
        M.LoadMap(QL_Enum.ePlayMode.Stage, 0);
        bool[] Faces(QL_Block b) => b.SideBlockList.Select(f => f!.activeSelf).ToArray();

        // Face 0 looks to the lower line, face 1 to the lower column and face 2 to the higher
        // column. This block is on the last line with nothing beyond it, yet no face shows, so the
        // far side stays hidden.
        Assert.Equal([false, false, false, false, false], Faces(BlockAt(Line(2), 1)));
        // Only the neighbour in column 2 is a crack, code 20, so only face 2 shows.
        Assert.Equal([false, false, true, false, false], Faces(BlockAt(Line(1), 1)));
        Assert.Equal([true, false, false, false, false], Faces(BlockAt(Line(0), 1)));
        // The crack shows its own faces 0 and 1 even though the blocks on those sides are filled.
        Assert.Equal([true, true, true, false, false], Faces(BlockAt(Line(1), 2)));
        Assert.Equal([true, true, false, false, false], Faces(BlockAt(Line(0), 0)));
    }

    /// <summary>
    /// The cases fit tiles counted along u first. On Sheet4, with steps of 0.25, type 5 is 1 * 4 +
    /// 1, giving (0.25, 0.25). On Sheet2, with steps of 0.5, counting starts at 16, so 19 is tile
    /// 3, giving (0.5, 0.5).
    /// </summary>
    [Theory]
    [InlineData(5, "Sheet4", 0.25f, 0.25f)]
    [InlineData(15, "Sheet4", 0.75f, 0.75f)]
    [InlineData(17, "Sheet2", 0.5f, 0f)]
    [InlineData(19, "Sheet2", 0.5f, 0.5f)]
    public void A_block_shows_its_type_by_a_tile_of_its_sheet(int type, string sheet, float u, float v)
    {
        WriteMap(0, "1");
        M.LoadMap(QL_Enum.ePlayMode.Stage, 0);
        _host.Step();
        var block = _root.GetComponentInChildren<QL_Block>()!;
        block.SetMaterial((QL_Enum.eBlockType)type, 0);
        var shown = block.rend!.sharedMaterial!;
        // Unity adds this suffix when a renderer gets its own copy of a material, so the offset is
        // set on the block's copy and not on the shared sheet.
        Assert.Equal(sheet + " (Instance)", shown.name);
        Assert.Equal(new Vector2(u, v), shown.mainTextureOffset);

        var texture = new Texture2D(2, 2);
        block.BaseTexture = texture;
        block.SetMaterial(QL_Enum.eBlockType.Normal, 0);
        Assert.Equal("Plain (Instance)", block.rend.sharedMaterial!.name);
        Assert.Same(texture, block.rend.sharedMaterial.mainTexture);
    }

    [Fact]
    public void A_random_line_is_empty_about_one_time_in_five()
    {
        var parent = new GameObject("Lines");
        var empty = 0;
        for (var i = 0; i < 600; i++)
        {
            M.MakeRandomLine(parent.transform, Vector3.zero, i, 3);
            // An empty line must still add its own line object, or child i would no longer be the
            // line just made.
            if (parent.transform.GetChild(i).childCount == 0) empty++;
        }
        // One in five of 600 is 120, with a standard deviation of about 10. The band leaves
        // roughly three deviations below and four above, so chance alone rarely fails it.
        Assert.InRange(empty, 90, 160);
    }

    /// <summary>
    /// The cases from zero up fit a remainder by 3: 0, 4 and 5 leave 0, 1 and 2, for Stage1, Stage2
    /// and Stage3, and hurryUp adds the a. A C# remainder keeps the sign, so -2 % 3 is -2, and
    /// negative indexes are expected to give plain Stage1 even with hurryUp.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Stage1")]
    [InlineData(4, true, "Stage2a")]
    [InlineData(5, false, "Stage3")]
    [InlineData(-1, false, "Stage1")]
    [InlineData(-2, true, "Stage1")]
    public void Stage_music_goes_by_the_map_index(int mapIndex, bool hurryUp, string music)
    {
        M.mapData![0].mapIndex = mapIndex;
        BF_Sound.Instance.nowBgm = "";
        M.PlayBGM(hurryUp);
        Assert.Equal(music, BF_Sound.Instance.nowBgm);
    }
}
