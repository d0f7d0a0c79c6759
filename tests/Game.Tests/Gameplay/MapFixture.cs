using System.Buffers.Binary;
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>Map files written by hand: a header and lines of cell codes given as text ("1 1 0 2").</summary>
public static class MapBytes
{
    public static byte[] Make(short startTime, params string[] lines)
    {
        var rows = lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(byte.Parse).ToArray()).ToArray();
        var width = rows[0].Length;
        Assert.All(rows, r => Assert.Equal(width, r.Length));
        return Header((short)width, (short)rows.Length, startTime, rows.SelectMany(r => r).ToArray());
    }

    public static byte[] Header(short width, short height, short startTime, byte[] cells)
    {
        var bytes = new byte[QL_MapData.HeaderSize + cells.Length];
        BinaryPrimitives.WriteInt16LittleEndian(bytes, width);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2), height);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(4), startTime);
        bytes[6] = 10;
        bytes[7] = 20;
        bytes[8] = 30;
        bytes[9] = 255;
        cells.CopyTo(bytes, QL_MapData.HeaderSize);
        return bytes;
    }

    /// <summary>A playable map of the given height: four start lines, a body of islands, two goal lines with one ship cell.</summary>
    public static byte[] Playable(int width, int height, short startTime = 1800, int ship = 2)
    {
        var lines = new List<string>();
        for (var l = 0; l < height; l++)
        {
            string Row(Func<int, int> code) => string.Join(' ', Enumerable.Range(0, width).Select(code));
            if (l < 4) lines.Add(Row(_ => 1));
            else if (l == height - 2) lines.Add(Row(_ => 2));
            else if (l == height - 1) lines.Add(Row(c => c == ship ? 3 : 2));
            else lines.Add(Row(c => (l + c) % 3 == 0 ? 1 : 0));
        }
        return Make(startTime, lines.ToArray());
    }

    public static int BlockCount(byte[] map) => map.Skip(QL_MapData.HeaderSize).Count(b => b != 0);
}

/// <summary>A robot that records what the map code tells it.</summary>
public sealed class RecordingRobot : QL_Player
{
    public readonly List<(Vector3 Pos, float Time)> Starts = new();
    public readonly List<QL_SpaceShip> Ships = new();

    public override void SetStartPos(Vector3 _StartPos, float StageStartTime) => Starts.Add((_StartPos, StageStartTime));

    public override void GoalHoleEvent(QL_SpaceShip ship) => Ships.Add(ship);
}

/// <summary>The block and ship templates of the map and run fixtures, and their rows of the pool table.</summary>
public static class MapTemplates
{
    /// <summary>The ship's seat above its cell.</summary>
    public const float SeatHeight = 1.2f;

    /// <summary>Pool rows of the ship and of every block kind, each block pool preloading the given count.</summary>
    public static void AddPoolRows(System.Text.StringBuilder rows, int blockPreload)
    {
        rows.Append("1403\tObject\tPrefabs/Object/\tShip\t1\t0\t0\t0\tObjectPool\n");
        rows.Append("1701\tBlock\tPrefabs/Block/\tBlock_None\t0\t0\t0\t0\tBlockPool\n");
        for (var t = 0; t < 21; t++)
            rows.Append(1702 + t).Append("\tBlock\tPrefabs/Block/\tBlock_").Append((QL_Enum.eBlockType)t).Append('\t').Append(blockPreload).Append("\t0\t0\t0\tBlockPool\n");
    }

    public static GameObject Block(string name, bool hasOverlay, bool hasBox)
    {
        var root = new GameObject(name);
        var child = new GameObject("Block");
        child.transform.SetParent(root.transform, false);
        var block = child.AddComponent<QL_Block2>();
        if (hasOverlay)
        {
            var used = new GameObject("Used");
            used.transform.SetParent(child.transform, false);
            block.UsedBlock = used;
        }
        if (hasBox) child.AddComponent<BoxCollider>().enabled = false;
        return root;
    }

    /// <summary>The ship: its seat down the seat path at <see cref="SeatHeight"/>, its fire, its trigger box and an animator with "isGoal".</summary>
    public static GameObject Ship(Vector3 triggerSize, Vector3 triggerCenter)
    {
        var root = new GameObject("Ship");
        var ship = root.AddComponent<QL_SpaceShip>();
        var seat = root.transform;
        foreach (var part in QL_MapManager3.ShipSeatPath.Split('/'))
        {
            var go = new GameObject(part);
            go.transform.SetParent(seat, false);
            seat = go.transform;
        }
        seat.localPosition = new Vector3(0f, SeatHeight, 0f);
        var fire = new GameObject("Fire");
        fire.transform.SetParent(root.transform, false);
        ship.fireObj = fire;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = triggerSize;
        trigger.center = triggerCenter;
        var controller = new AnimatorController("Ship");
        controller.AddParameter("isGoal", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base Layer").stateMachine.AddState("Idle");
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        return root;
    }
}

/// <summary>
/// A game host with block and ship templates of its own, pools built from a pool table, a player record, a map
/// root and the live map manager; map files go to the host's streaming-assets folder.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public const float SeatHeight = MapTemplates.SeatHeight;

    public MapFixture(DeviceFacts? device = null)
    {
        Host = TestHost.Game(RegisterTemplates, device);
        var rows = new System.Text.StringBuilder("h\nh\n");
        MapTemplates.AddPoolRows(rows, blockPreload: 2);
        Host.WriteResource("TableData/tbl_pool.txt", rows.ToString());
        BF_Table.Instance.InitTblPool("TableData/tbl_pool.txt");
        BF_PoolManager.Instance.Init();
        BF_DataManager.Instance.Init();
        MapFolder = Path.Combine(Host.DataPath, "StreamingAssets", "Map");
        Directory.CreateDirectory(MapFolder);
        Root = new GameObject("Map");
        Manager = QL_MapManager3.Instance;
        Manager.Init(Root);
    }

    public TestHost Host { get; }
    public string MapFolder { get; }
    public GameObject Root { get; }
    public QL_MapManager3 Manager { get; }

    public PlayerData Player => BF_DataManager.Instance.playerData;

    public static SpawnPool Blocks => SpawnPools.Get("Block")!;

    public static SpawnPool Objects => SpawnPools.Get("Object")!;

    /// <summary>Writes the file of a map index (ROUND01.BIN is index 0).</summary>
    public void WriteMap(int index, byte[] bytes) => File.WriteAllBytes(MapPath(index), bytes);

    public string MapPath(int index) => Path.Combine(MapFolder, $"ROUND{index + 1:D2}.BIN");

    /// <summary>Steps frames until the game state is Ready or the frames run out.</summary>
    public void StepUntilReady(int maxFrames = 20)
    {
        for (var i = 0; i < maxFrames && QL_Global.Instance.currentState != QL_Enum.eInGameState.Ready; i++) Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private static void RegisterTemplates(EngineContext e)
    {
        e.Resources.RegisterTemplate("Prefabs/Block/Block_None", () => MapTemplates.Block("Block_None", hasOverlay: false, hasBox: false));
        for (var t = 0; t < 21; t++)
        {
            var type = (QL_Enum.eBlockType)t;
            var name = "Block_" + type;
            var goal = type is QL_Enum.eBlockType.Goal or QL_Enum.eBlockType.GoalHole;
            e.Resources.RegisterTemplate("Prefabs/Block/" + name, () => MapTemplates.Block(name, hasOverlay: type != QL_Enum.eBlockType.Normal, hasBox: goal));
        }
        // The trigger holds the seat itself: a robot put on the seat is inside it.
        e.Resources.RegisterTemplate("Prefabs/Object/Ship", () => MapTemplates.Ship(new Vector3(2f, 3f, 2f), new Vector3(0f, SeatHeight, 0f)));
    }
}
