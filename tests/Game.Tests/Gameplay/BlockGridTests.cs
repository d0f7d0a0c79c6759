/*
 * Checks how cell codes become block types, and how the map manager turns rows of codes into
 * pooled blocks, goal cells and a ship. Build parses a small text map and lays it out line by
 * line, without the manager's own loading; the tests then compare the objects with the map's
 * arrays, which run row by row. The fixture's manager keeps the ship, its animator and the goal
 * position from one build to the next, so tests that build twice call DistoryMapAll in between.
 * The last tests cover the used state of a block and the ship's trigger.
 */
namespace Game.Tests.Gameplay;

/// <summary>Cell codes to block types, the line builder on pooled blocks, the block component and the goal ship.</summary>
public sealed class BlockGridTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    private QL_MapManager3 M => _f.Manager;

    /// <summary>
    /// Instantiated objects carry "(Clone)" in their names; without it the name is that of the
    /// template.
    /// </summary>
    private static string Template(GameObject block) => block.name.Replace("(Clone)", "", StringComparison.Ordinal);

    // The table as a player reads it, written out apart from the code.
    private static readonly Dictionary<int, QL_Enum.eBlockType> Types = new()
    {
        [1] = QL_Enum.eBlockType.Normal, [2] = QL_Enum.eBlockType.Goal, [3] = QL_Enum.eBlockType.Used,
        [4] = QL_Enum.eBlockType.Forword, [5] = QL_Enum.eBlockType.Right, [6] = QL_Enum.eBlockType.Backword,
        [7] = QL_Enum.eBlockType.Left, [8] = QL_Enum.eBlockType.DoubleForword, [9] = QL_Enum.eBlockType.RandomForce,
        [10] = QL_Enum.eBlockType.Reverse, [11] = QL_Enum.eBlockType.JetAccel, [12] = QL_Enum.eBlockType.GraviteUp,
        [13] = QL_Enum.eBlockType.GraviteDown, [14] = QL_Enum.eBlockType.TimeUp, [15] = QL_Enum.eBlockType.TimeDown,
        [16] = QL_Enum.eBlockType.SpeedUp, [17] = QL_Enum.eBlockType.SpeedDown, [18] = QL_Enum.eBlockType.Heart,
        [19] = QL_Enum.eBlockType.Bone, [20] = QL_Enum.eBlockType.Crack, [21] = QL_Enum.eBlockType.GoalHole,
        [22] = QL_Enum.eBlockType.GoalHole, [23] = QL_Enum.eBlockType.GoalHole, [24] = QL_Enum.eBlockType.GoalHole,
    };

    [Fact]
    public void Every_cell_code_from_0_to_255_converts_as_the_table_says()
    {
        // Codes missing from the table, such as 0 and everything from 25 up, must give -1.
        for (var code = 0; code <= 255; code++)
        {
            var expected = Types.TryGetValue(code, out var t) ? (int)t : -1;
            Assert.True(expected == M.ConvertMapType(code), $"code {code}: expected {expected}, got {M.ConvertMapType(code)}");
        }
    }

    [Fact]
    public void The_random_draw_gives_normal_blocks_and_every_special_kind_but_never_a_goal()
    {
        var drawn = new HashSet<int>();
        // An argument of -1 asks for a random draw. Enough draws are made for each kind to turn
        // up, because the comparison fails on a missing kind as well as on an extra one.
        for (var i = 0; i < 4000; i++) drawn.Add(M.ConvertMapType(-1));
        var specials = Enumerable.Range(1, 18).Where(t => t != (int)QL_Enum.eBlockType.Goal);
        // Both sides are sorted because a set has no order. Normal is appended since its number
        // lies outside 1 to 18.
        Assert.Equal(specials.Append((int)QL_Enum.eBlockType.Normal).Order(), drawn.Order());
    }

    [Fact]
    public void The_unused_random_block_is_used_for_anything_but_a_heart()
    {
        var kinds = new HashSet<int>();
        // Heart is the argument that leads to a draw from the ten kinds below; Bone, checked at
        // the end, gives Used.
        for (var i = 0; i < 3000; i++) kinds.Add(M.RandomBlock4Skillz(QL_Enum.eBlockType.Heart));
        QL_Enum.eBlockType[] expected =
        [
            QL_Enum.eBlockType.Left, QL_Enum.eBlockType.Right, QL_Enum.eBlockType.Forword, QL_Enum.eBlockType.Backword,
            QL_Enum.eBlockType.DoubleForword, QL_Enum.eBlockType.GraviteDown, QL_Enum.eBlockType.GraviteUp,
            QL_Enum.eBlockType.SpeedDown, QL_Enum.eBlockType.SpeedUp, QL_Enum.eBlockType.JetAccel,
        ];
        Assert.Equal(expected.Select(t => (int)t).Order(), kinds.Order());
        Assert.Equal((int)QL_Enum.eBlockType.Used, M.RandomBlock4Skillz(QL_Enum.eBlockType.Bone));
    }

    /// <summary>Builds one map line by line as the manager does, without its load.</summary>
    private QL_MapData Build(QL_Enum.ePlayMode mode, int mapIndex, params string[] lines)
    {
        // The load is skipped, so its done flag is set by hand.
        BF_App.MapFiles.isMapFileLoadDone = true;
        M.gamePlayMode = mode;
        var map = new QL_MapData { mapIndex = mapIndex };
        Assert.True(map.OldMapSetting(MapBytes.Make(900, lines), 0));
        // MakeStageLine is not handed the map, so the manager must hold it before the first line
        // is built.
        M.TempMapData = map;
        var parent = new GameObject("Map_x");
        parent.transform.SetParent(_f.Root.transform, true);
        var pos = Vector3.zero;
        for (var l = 0; l < map.height; l++)
        {
            M.MakeStageLine(parent.transform, pos, l);
            // Rows lie two units apart along z, so row 2 starts at z = 4.
            pos.z += 2f;
        }
        return map;
    }

    [Fact]
    public void Lines_become_named_objects_of_pooled_blocks_at_their_cells_with_their_kinds()
    {
        // Index 6 gives names that begin with Map_7, as the names count from one.
        var map = Build(QL_Enum.ePlayMode.Stage, 6, "1 0 4", "0 20 0", "30 1 19");
        var parent = _f.Root.transform.Find("Map_x")!;
        Assert.Equal(["Map_7_BlockLine_0", "Map_7_BlockLine_1", "Map_7_BlockLine_2"],
            Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));
        Assert.Equal(new Vector3(0f, 0f, 4f), parent.GetChild(2).position);

        // Code 0 and code 30 both convert to -1 but are built differently: 0 leaves the cell
        // empty, while 30 gets a Block_None object whose type is -1.
        QL_Enum.eBlockType?[] kinds = [QL_Enum.eBlockType.Normal, null, QL_Enum.eBlockType.Forword, null, QL_Enum.eBlockType.Crack, null,
            (QL_Enum.eBlockType)(-1), QL_Enum.eBlockType.Normal, QL_Enum.eBlockType.Bone];
        string?[] templates = ["Block_Normal", null, "Block_Forword", null, "Block_Crack", null, "Block_None", "Block_Normal", "Block_Bone"];
        for (var i = 0; i < 9; i++)
        {
            var block = map.blockObj[i];
            if (kinds[i] is null)
            {
                Assert.Null(block);
                continue;
            }
            Assert.NotNull(block);
            Assert.Equal(templates[i], Template(block));
            Assert.True(MapFixture.Blocks.IsSpawned(block.transform));
            Assert.Same(parent.GetChild(i / 3), block.transform.parent);
            // Index 8 is column 2 of row 2 and so sits at (4, 0, 4).
            Assert.Equal(new Vector3(2f * (i % 3), 0f, 2f * (i / 3)), block.transform.position);
            var b = block.GetComponentInChildren<QL_Block2>()!;
            Assert.Equal((kinds[i], i, i / 3), (b.BlockType, b.BlockIndex, b.LineNum));
            Assert.Same(map, b.mapData);
            // Looking a block up by its position must lead back to the same object.
            Assert.Same(block, map.GetBlockObj(block.transform.position));
        }
        // Nine cells less the three zeros leave six blocks taken from the pool.
        Assert.Equal(6, MapFixture.Blocks.Count);
    }

    [Fact]
    public void On_a_stage_map_the_ship_cell_carries_the_ship_and_goal_blocks_collide()
    {
        // Cell code 3 in the last row is the ship's cell, index 2 * 3 + 1 = 7. The table converts
        // 3 to Used, but the line builder makes a GoalHole of it on a stage map.
        var map = Build(QL_Enum.ePlayMode.Stage, 0, "1 1 1", "2 2 2", "2 3 2");
        var hole = map.blockObj[7]!;
        var b = hole.GetComponentInChildren<QL_Block2>()!;
        Assert.Equal(QL_Enum.eBlockType.GoalHole, b.BlockType);
        Assert.Equal("Block_GoalHole", Template(hole));
        var ship = M.SpaceShipObj!;
        Assert.Same(hole.transform, ship.parent);
        Assert.Equal(Vector3.zero, ship.localPosition);
        Assert.Same(ship.GetComponent<Animator>(), M.SpaceShipAnim);
        // The goal is the cell's position raised to the seat height, not the block's own origin.
        Assert.Equal(new Vector3(2f, MapFixture.SeatHeight, 4f), M.mapGoalPos);
        Assert.True(b.GetComponent<BoxCollider>()!.enabled);
        Assert.True(map.blockObj[3]!.GetComponentInChildren<QL_Block2>()!.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(1, MapFixture.Objects.Count);
    }

    [Fact]
    public void Several_ship_cells_build_a_ship_each_and_the_manager_keeps_the_last()
    {
        // Ship cells are at indexes 0, 2, 7 and 8. Lines are built in order, so the last one, at x
        // = 4 and z = 4, is what the manager remembers.
        var map = Build(QL_Enum.ePlayMode.Stage, 0, "3 1 3", "2 2 2", "2 3 3");
        Assert.Equal(4, MapFixture.Objects.Count);
        Assert.Same(map.blockObj[8]!.transform, M.SpaceShipObj!.parent);
        Assert.Equal(new Vector3(4f, MapFixture.SeatHeight, 4f), M.mapGoalPos);

        // Every ship goes back to its pool with the map; none rides a pooled block into the next map.
        M.DistoryMapAll();
        Assert.Equal(0, MapFixture.Objects.Count);
        Assert.Equal(0, MapFixture.Blocks.Count);
        // The search includes inactive children, since despawned blocks are inactive and a ship
        // left on one would otherwise be missed.
        Assert.All(MapFixture.Blocks.templatePools.SelectMany(p => p.despawned),
            block => Assert.Null(block.GetComponentInChildren<QL_SpaceShip>(true)));
    }

    [Fact]
    public void On_an_endless_map_the_ship_cell_is_a_plain_goal_block()
    {
        // A stage map comes first so that a ship has been set; a reference left over from it would
        // fail the null checks below.
        Build(QL_Enum.ePlayMode.Stage, 0, "1 1 1", "2 3 2");
        Assert.NotNull(M.SpaceShipObj);
        M.DistoryMapAll();
        var map = Build(QL_Enum.ePlayMode.Infinity, 0, "1 1 1", "2 3 2");
        var goal = map.blockObj[4]!;
        Assert.Equal("Block_Goal", Template(goal));
        Assert.Equal(QL_Enum.eBlockType.Goal, goal.GetComponentInChildren<QL_Block2>()!.BlockType);
        Assert.Null(M.SpaceShipObj);
        Assert.Null(M.SpaceShipAnim);
        // Without a ship the goal lies at the block's own height of 0 instead of the seat height.
        Assert.Equal(new Vector3(2f, 0f, 2f), M.mapGoalPos);
        Assert.Equal(0, MapFixture.Objects.Count);
    }

    [Fact]
    public void A_used_block_marks_its_cell_and_shows_its_overlay_once_but_random_lines_only_change_type()
    {
        var map = Build(QL_Enum.ePlayMode.Stage, 0, "4 14 1");
        var forward = map.blockObj[0]!.GetComponentInChildren<QL_Block2>()!;
        Assert.False(forward.UsedBlock!.activeSelf);

        // The index of -1 does not choose the cell: the block marks its own, here cell 0.
        forward.SetUsedBlock(QL_Enum.eBlockType.Used, -1);
        Assert.Equal(QL_Enum.eBlockType.Used, forward.BlockType);
        Assert.Equal(QL_MapData.UsedCode, map.blockType[0]);
        Assert.True(forward.UsedBlock.activeSelf);
        // Using it a second time must change nothing.
        forward.SetUsedBlock(QL_Enum.eBlockType.Used, -1);
        Assert.Equal(QL_MapData.UsedCode, map.blockType[0]);

        // A plain block has no overlay; using it still marks its cell.
        var normal = map.blockObj[2]!.GetComponentInChildren<QL_Block2>()!;
        normal.SetUsedBlock(QL_Enum.eBlockType.Used, -1);
        Assert.Equal(QL_MapData.UsedCode, map.blockType[2]);

        // In Random mode the component's type changes, but the map keeps code 14 and the overlay
        // stays hidden.
        M.gamePlayMode = QL_Enum.ePlayMode.Random;
        var timeUp = map.blockObj[1]!.GetComponentInChildren<QL_Block2>()!;
        timeUp.SetUsedBlock(QL_Enum.eBlockType.Used, -1);
        Assert.Equal(QL_Enum.eBlockType.Used, timeUp.BlockType);
        Assert.Equal(14, map.blockType[1]);
        Assert.False(timeUp.UsedBlock!.activeSelf);

        // Building again makes it fresh.
        forward.SetUsedBlock(QL_Enum.eBlockType.Forword, 0);
        Assert.False(forward.UsedBlock.activeSelf);
    }

    [Fact]
    public void The_ship_hides_its_fire_when_it_starts_and_hands_a_robot_that_enters_its_trigger_to_the_robot()
    {
        Build(QL_Enum.ePlayMode.Stage, 0, "1 1 1", "2 3 2");
        var ship = M.SpaceShipObj!.GetComponent<QL_SpaceShip>()!;
        // The fire is hidden when the ship starts, so one frame has to pass first.
        _f.Host.Step();
        Assert.False(ship.fireObj!.activeSelf);
        ship.SetActiveFireObj(true);
        Assert.True(ship.fireObj.activeSelf);

        var robotObj = new GameObject("Robot");
        // Parked well above the ship and without gravity, the robot stays outside the trigger
        // until the test moves it.
        robotObj.transform.position = new Vector3(2f, 8f, 2f);
        robotObj.AddComponent<Rigidbody>().useGravity = false;
        robotObj.AddComponent<SphereCollider>().radius = 0.3f;
        var robot = robotObj.AddComponent<RecordingRobot>();

        // The same body and collider without a robot component, to show that the ship copes with
        // other objects entering its trigger.
        var stranger = new GameObject("Stranger");
        stranger.transform.position = new Vector3(2f, 8f, 2f);
        stranger.AddComponent<Rigidbody>().useGravity = false;
        stranger.AddComponent<SphereCollider>().radius = 0.3f;

        _f.Host.Step(2);
        Assert.Empty(robot.Ships);
        robotObj.transform.position = new Vector3(2f, MapFixture.SeatHeight, 2f);
        stranger.transform.position = new Vector3(2f, MapFixture.SeatHeight, 2f);
        _f.Host.Step(2);
        // Exactly one entry: the robot is told once, with this ship, although it stays inside for
        // two frames.
        Assert.Equal([ship], robot.Ships);
    }
}
