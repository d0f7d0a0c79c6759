/*
 * Checks the 90 stage maps from three sides. The shipped bytes are parsed by QL_MapData and
 * measured against StageRules, the committed files are matched with what MapGenerator lays out,
 * and the map manager builds the maps live in stage mode and in endless mode. The first two work
 * on raw bytes. The live tests go through LiveGame, which installs the content and starts tables,
 * pools, player data and manager before a game mode is started. Stage numbers run from 1 to 90
 * here, while mapIndex and SelectStage count from 0.
 */
using Engine;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Services;
using Game.Framework.Tables;
using Game.Gameplay;
using MapTool;

namespace Content.Tests.StreamingAssets.Map;

/// <summary>The 90 stage maps as the game reads them, and the map tool that made them.</summary>
public sealed class MapContentTests
{
    /// <summary>
    /// The repository root is searched for from the test build's folder. Outside a checkout the
    /// initializer throws, so tests that need the committed maps fail instead of reading some other
    /// folder.
    /// </summary>
    private static readonly string RepoMaps = Path.Combine(
        MapTool.Cli.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("tests run inside the repository"),
        "src", "Content", "StreamingAssets", "Map");

    public static IEnumerable<object[]> Stages => Enumerable.Range(1, 90).Select(s => new object[] { s });

    private static string ShippedPath(int stage) => Path.Combine(AppContext.BaseDirectory, "Data", "StreamingAssets", "Map", StageRules.FileName(stage));

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_shipped_map_parses_with_the_game_and_keeps_the_map_rules(int stage)
    {
        var bytes = File.ReadAllBytes(ShippedPath(stage));
        // The copy beside the test build must equal the committed file byte for byte, or the
        // checks below would describe a stale map.
        Assert.Equal(File.ReadAllBytes(Path.Combine(RepoMaps, StageRules.FileName(stage))), bytes);
        using var host = new TestHost();
        var rules = StageRules.For(stage);

        // Null is the accepting answer, so a rejected file shows what the check returned in the
        // failure message.
        Assert.Null(QL_MapData.CheckMapFile(bytes));
        // The flag is set by hand because this test hands the bytes over itself and runs no map
        // file loading.
        BF_App.MapFiles.isMapFileLoadDone = true;
        var map = new QL_MapData { mapIndex = stage - 1 };
        Assert.True(map.OldMapSetting(bytes, 0));
        int w = map.width, h = map.height;
        // A map is the header followed by one byte per cell, so an exact length rules out both
        // missing lines and trailing bytes.
        Assert.Equal(QL_MapData.HeaderSize + w * h, bytes.Length);
        Assert.Equal(StageRules.Width, w);
        Assert.Equal(rules.Height, h);
        Assert.InRange(h, 60, stage == 70 ? 160 : 120);
        Assert.Equal(rules.TimeSeconds, map.GetStageTime(QL_Enum.ePlayMode.Stage));
        Assert.Equal(map.GetStageTime(QL_Enum.ePlayMode.Stage), map.GetStageTime(QL_Enum.ePlayMode.Infinity));
        // The lower bound turns seconds into startTime units at 30 to the second: a minimum of 20
        // seconds would demand a startTime of at least 600.
        Assert.InRange((int)map.startTime, 30 * StageRules.MinTimeSeconds(h), StageRules.MaxStartTime);

        byte Cell(int line, int column) => map.blockType[line * w + column];
        for (var line = 0; line < 4; line++)
            for (var c = 0; c < w; c++) Assert.Equal(QL_MapData.NormalCode, Cell(line, c));
        Assert.Equal(new Vector3(10f, 1f, 0f), map.GetPlayerStartPos(QL_Enum.ePlayMode.Stage));

        // The goal: two full goal lines, one ship cell after a goal cell on the last; neither code anywhere else.
        var ships = new List<(int Line, int Column)>();
        // Ship cells are collected wherever they occur and are exempt from the goal check. The
        // Single and last-line assertions after the loop then allow just one, on line h - 1.
        for (var line = 0; line < h; line++)
            for (var c = 0; c < w; c++)
            {
                var code = Cell(line, c);
                if (code == QL_MapData.UsedCode) ships.Add((line, c));
                else if (line >= h - 2) Assert.Equal(QL_MapData.GoalCode, code);
                else Assert.NotEqual(QL_MapData.GoalCode, code);
            }
        var ship = Assert.Single(ships);
        Assert.Equal(h - 1, ship.Line);
        // The column is tested first: for column 0 the cell to the left would be an index on the
        // line before.
        Assert.True(ship.Column >= 1 && Cell(h - 1, ship.Column - 1) == QL_MapData.GoalCode);
        var manager = new GameObject("Maps").AddComponent<QL_MapManager3>();
        manager.gamePlayMode = QL_Enum.ePlayMode.Stage;
        manager.mapData = [map];
        Assert.Equal(h - 1, manager.GetGoalPos());

        Assert.All(map.blockType, code => Assert.Contains(code, rules.AllowedCodes));
        Assert.All(map.blockType, code => Assert.InRange(code, 0, 20));
        // A gap longer than the stage's limit has a jet or a boost on the lines just before it, and the last
        // tier has its gaps that only those cross.
        int run = 0, launched = 0;
        for (var line = 0; line < h; line++)
        {
            var landing = false;
            for (var c = 0; c < w; c++) landing |= CellCodes.IsLanding(Cell(line, c));
            if (!landing)
            {
                run++;
                continue;
            }
            if (run > rules.MaxGap)
            {
                var start = line - run;
                var launcher = Enumerable.Range(start - 3, 3).Any(l => Enumerable.Range(0, w).Any(c => Cell(l, c) is 8 or 11));
                Assert.True(launcher && run <= StageRules.MaxLaunchGap, $"a gap of {run} lines from line {start}");
                // This is reached by gaps above the stage's MaxGap, so a gap within the ordinary
                // limit is not counted as a launch gap. The total must then equal rules.LaunchGaps
                // exactly, not merely reach it.
                if (run >= StageRules.MinLaunchGap) launched++;
            }
            run = 0;
        }
        Assert.Equal(rules.LaunchGaps, launched);
    }

    [Fact]
    public void Each_committed_map_is_one_of_the_map_tools_layouts_for_its_stage()
    {
        // Which attempt passed is the game's to prove (the map tool's own tests regenerate every stage); here the
        // files are only held to what the tool lays out, the first layout that keeps the map rules or a later one.
        foreach (var stage in Enumerable.Range(1, 90))
        {
            var committed = File.ReadAllBytes(Path.Combine(RepoMaps, StageRules.FileName(stage)));
            // Finds the lowest attempt that keeps the map rules, with the pilot runs left out.
            // First throws when no attempt passes, which fails the test as well.
            var first = Enumerable.Range(0, MapGenerator.MaxAttempts)
                .First(a => MapChecker.Check(MapGenerator.Layout(stage, a), stage, runPilots: false).Passed);
            // The range covers attempts first to MaxAttempts - 1: with 10 attempts and first = 3,
            // it tries 3 to 9. Lower attempts are left out because they already failed the rules.
            Assert.True(Enumerable.Range(first, MapGenerator.MaxAttempts - first).Any(a => MapGenerator.Layout(stage, a).ToBytes().AsSpan().SequenceEqual(committed)),
                $"{StageRules.FileName(stage)} is none of the tool's layouts");
        }
    }

    /// <summary>The real templates and pools, a player record, a map root and the live map manager.</summary>
    private sealed class LiveGame : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the engine and its content
        /// exist by the time the managers below are initialised.
        /// </summary>
        public readonly TestHost Host = new(GameContent.Install);
        public readonly GameObject Root;
        public readonly QL_MapManager3 Manager;

        public ListLogSink Log => Host.Log;

        public LiveGame()
        {
            // Tables, pools and player data are brought up before the map manager gets its root,
            // because a game mode started on the manager draws on all of them.
            BF_Table.Instance.Init();
            BF_PoolManager.Instance.Init();
            BF_DataManager.Instance.Init();
            Root = new GameObject("Map");
            Manager = QL_MapManager3.Instance;
            Manager.Init(Root);
        }

        /// <summary>
        /// The pool is looked up at each use, and its Count serves the tests as the number of
        /// blocks now in play.
        /// </summary>
        public static SpawnPool Blocks => SpawnPools.Get("Block")!;

        public static SpawnPool Objects => SpawnPools.Get("Object")!;

        public void StepUntilReady()
        {
            // The state is read before each step, so a game that is already Ready takes no step.
            // After 30 frames the assertion turns a build that never finishes into a failure
            // instead of a hang.
            for (var i = 0; i < 30 && QL_Global.Instance.currentState != QL_Enum.eInGameState.Ready; i++) Host.Step();
            Assert.Equal(QL_Enum.eInGameState.Ready, QL_Global.Instance.currentState);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_stage_builds_from_the_shipped_templates_with_one_ship_on_its_goal_cell()
    {
        // One game serves all 90 stages in turn, so the pool counts below also show that blocks
        // and ship of the previous stage were given back.
        using var game = new LiveGame();
        var m = game.Manager;
        foreach (var stage in Enumerable.Range(1, 90))
        {
            BF_DataManager.Instance.playerData.SelectStage = stage - 1;
            m.StartGameMode_Stage();
            game.StepUntilReady();

            var map = Assert.Single(m.mapData);
            Assert.Equal(stage - 1, map.mapIndex);
            // Code 0 is an empty cell without a block, so the pool must hold as many blocks as
            // there are other codes. The single object beside them is the ship.
            var cells = map.blockType.Count(c => c != 0);
            Assert.Equal(cells, LiveGame.Blocks.Count);
            Assert.Equal(1, LiveGame.Objects.Count);
            for (var i = 0; i < map.blockType.Length; i++)
            {
                var block = map.blockObj[i];
                if (map.blockType[i] == 0)
                {
                    Assert.Null(block);
                    continue;
                }
                // The ship's cell carries UsedCode, which stands for a GoalHole block and is
                // mapped here directly. Other codes go through the manager's own conversion.
                var kind = map.blockType[i] == QL_MapData.UsedCode ? QL_Enum.eBlockType.GoalHole : (QL_Enum.eBlockType)m.ConvertMapType(map.blockType[i]);
                Assert.Equal("Block_" + kind, block!.name.Replace("(Clone)", "", StringComparison.Ordinal));
                Assert.Equal(kind, block.GetComponentInChildren<QL_Block2>()!.BlockType);
                Assert.Equal(new Vector3(2f * (i % map.width), 0f, 2f * (i / map.width)), block.transform.position);
            }
            var ship = m.SpaceShipObj!;
            Assert.Equal("SpaceShip", ship.name.Replace("(Clone)", "", StringComparison.Ordinal));
            // The ship hangs under its block, so its parent must be the one GoalHole in the map,
            // and the goal position lies 1.2 above that block.
            var goal = ship.parent!.gameObject;
            Assert.Same(goal, map.blockObj.Single(b => b != null && b.GetComponentInChildren<QL_Block2>()!.BlockType == QL_Enum.eBlockType.GoalHole));
            Assert.NotNull(m.SpaceShipAnim);
            Assert.Equal(goal.transform.position + new Vector3(0f, 1.2f, 0f), m.mapGoalPos);
            Assert.Equal(map.height - 1, m.GetGoalPos());
            Assert.Equal(new Vector3(10f, 1f, 0f), m.mapStartPos);
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Twenty_shipped_maps_stream_in_the_endless_mode_with_the_block_pool_bounded()
    {
        using var game = new LiveGame();
        var m = game.Manager;
        var counts = Enumerable.Range(1, 90).Where(s => s != 70)
            .Select(s => File.ReadAllBytes(ShippedPath(s)).Skip(QL_MapData.HeaderSize).Count(c => c != 0)).Order().ToArray();
        // The counts are sorted upwards, so this adds up the four fullest maps. At most three maps
        // may be present at once, which leaves room for one more.
        var bound = counts[^4..].Sum();

        m.StartGameMode_Infinity();
        game.StepUntilReady();
        // Maps are kept in the order they appear, since the check that they join end to end
        // compares neighbours in this list. The loop ends at 21 maps, counting those present at
        // the start.
        var joined = new List<QL_MapData>(m.mapData);
        var maxActive = 0;
        // The player moves 0.3 units a frame, so a line of blocks 2 units deep takes about seven
        // frames.
        for (var z = 0f; joined.Count < 21; z += 0.3f)
        {
            m.UpdateMap(10f, 0.3f, z);
            game.Host.Step();
            foreach (var map in m.mapData)
                if (!joined.Contains(map)) joined.Add(map);
            maxActive = Math.Max(maxActive, LiveGame.Blocks.Count);
            Assert.InRange(m.mapData.Count, 1, 3);
            // Ends the loop with a failure if new maps stop arriving.
            Assert.True(z < 200000f);
        }
        Assert.InRange(maxActive, 1, bound);
        // mapIndex 69 is stage 70, which the block bound above leaves out too.
        Assert.DoesNotContain(joined, map => map.mapIndex == 69);
        for (var k = 1; k < joined.Count; k++)
            Assert.Equal(joined[k - 1].mapStartLinePos + joined[k - 1].height, joined[k].mapStartLinePos);
        Assert.Equal(0, LiveGame.Objects.Count);
        Assert.DoesNotContain(game.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
