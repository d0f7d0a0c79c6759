using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The first, older way of turning map files into blocks, which nothing reaches any more: a sliding window of
/// four sectors of twenty lines around the robot, built ahead and behind as it moves, three fixed map slots for
/// the endless stream, and blocks that show their type by a tile of a shared texture sheet.
/// </summary>
public sealed class QL_MapManager : BF_Singleton<QL_MapManager>
{
    private const int RowGenericBlock = QL_MapManager3.BlockRowNoType;
    private const int RowCrackBlock = QL_MapManager3.BlockRowFirstType;

    public QL_Enum.ePlayMode gamePlayMode = QL_Enum.ePlayMode.Stage;
    public GameObject? rootMapObj;

    /// <summary>Lines of the maps already passed by the forward builder (endless mode).</summary>
    public int startBlockLineNum;

    /// <summary>Next line to build, counted within the map being drawn.</summary>
    public int endBlockLineNum;

    public Vector3 startBlockPos;
    public Vector3 endBlockPos;
    public QL_Enum.ePlayerDirection playerDirection = QL_Enum.ePlayerDirection.Forward;

    /// <summary>The sector window: oldest (behind) in slot 0, newest (ahead) in the last slot.</summary>
    public GameObject?[] mapSectorList = new GameObject?[QL_Constant.cSectorMax];

    public Vector3 mapStartPos = new(0f, 1f, 0f);
    public Vector3 mapGoalPos = new(0f, 1f, 0f);

    /// <summary>The forward builder has passed the end of a stage map.</summary>
    public bool isStageEnd;

    /// <summary>[0] map slot of the forward builder, [1] map slot of the backward builder.</summary>
    public QL_Enum.eDrawMap[] drawMap = [QL_Enum.eDrawMap.PrevMap, QL_Enum.eDrawMap.PrevMap];

    /// <summary>Slot 0 previous map, 1 current map, 2 next map; made by <see cref="Init"/>.</summary>
    public QL_MapData[]? mapData;

    public InGame_Ui? inGameUi;
    public List<BoxCollider?> goalBox = new();
    public bool isMeshBaker;
    public GameObject?[]? objsToCombine;
    public List<GameObject>? _ObjList;
    public int mapSelect;

    private static int S => QL_Constant.cSectorLineMax;

    private static int N => QL_Constant.cSectorMax;

    private static PlayerData Player => BF_DataManager.Instance.playerData;

    private QL_MapData Slot(QL_Enum.eDrawMap slot) => Slot((int)slot);

    private QL_MapData Slot(int slot)
    {
        mapData ??= [new QL_MapData(), new QL_MapData(), new QL_MapData()];
        return mapData[slot] ??= new QL_MapData();
    }

    /// <summary>The map being drawn: the slot of the builder that ran last.</summary>
    private QL_MapData Drawn => Slot(drawMap[(int)playerDirection]);

    /// <summary>Nothing has been built since the last load.</summary>
    internal bool HasBuiltNoLine => startBlockLineNum == 0 && endBlockLineNum == 0;

    public void Init(GameObject root)
    {
        rootMapObj = root;
        inGameUi = BF_UiManager.IsDestroyed ? null : BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui;
        mapData = [new QL_MapData(), new QL_MapData(), new QL_MapData()];
    }

    public void StartGameMode_Stage()
    {
        HideModeUi();
        Player.selectGameMode = QL_Enum.ePlayMode.Stage;
        LoadMap(QL_Enum.ePlayMode.Stage, Player.SelectStage);
    }

    public void StartGameMode_Infinity()
    {
        HideModeUi();
        Player.selectGameMode = QL_Enum.ePlayMode.Infinity;
        LoadMap(QL_Enum.ePlayMode.Infinity, -1);
    }

    public void StartNextMap()
    {
        HideModeUi();
        Player.SelectStage = Player.SelectStage + 1;
        LoadMap(Player.selectGameMode, Player.SelectStage);
    }

    public void StartPrevMap()
    {
        HideModeUi();
        Player.SelectStage = Player.SelectStage - 1;
        LoadMap(Player.selectGameMode, Player.SelectStage);
    }

    public void Restart()
    {
        if (!BF_Camera.IsDestroyed)
            BF_Camera.Instance.CamMoveFallingOver(QL_Constant.cCameraPosY, QL_Constant.cCameraPosZ, QL_Constant.cCameraLookY, QL_Constant.cCameraLookZ);
        MapBuilding.StartSavedMode(StartGameMode_Stage, StartGameMode_Infinity);
    }

    private void HideModeUi() => MapBuilding.HideModeUi(inGameUi);

    /// <summary>Clears and rebuilds everything for the mode; a file that arrives later is finished by the app's loader.</summary>
    public void LoadMap(QL_Enum.ePlayMode mode, int stage)
    {
        BeginBuild(mode);
        BF_App.MapFiles.isMapFileLoadDone = false;
        switch (mode)
        {
            case QL_Enum.ePlayMode.Random:
                CreateRandomMap(0, true);
                break;
            case QL_Enum.ePlayMode.Infinity:
                mapData[0].OldMapLoad(mode, -1);
                CreateSector();
                if (BF_App.MapFiles.isMapFileLoadDone) mapData[1].OldMapLoad(mode, -1);
                break;
            default:
                mapData[0].OldMapLoad(mode, stage);
                CreateSector();
                break;
        }
        if (!BF_App.MapFiles.isMapFileLoadDone) return;
        PlaceRobotAtSlot0();
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Ready;
    }

    /// <summary>The start position of slot 0, and the robot there with slot 0's time limit.</summary>
    internal void PlaceRobotAtSlot0() => MapBuilding.PlaceRobot(Slot(0), gamePlayMode, ref mapStartPos);

    /// <summary>The start of a load and of the whole-map preview: the music stops, the game waits, and lines, slots and window start over.</summary>
    [MemberNotNull(nameof(mapData))]
    private void BeginBuild(QL_Enum.ePlayMode mode)
    {
        MapBuilding.PrepareLoad(rootMapObj);
        gamePlayMode = mode;
        isStageEnd = false;
        startBlockLineNum = 0;
        endBlockLineNum = 0;
        startBlockPos = Vector3.zero;
        endBlockPos = Vector3.zero;
        drawMap = [QL_Enum.eDrawMap.PrevMap, QL_Enum.eDrawMap.PrevMap];
        playerDirection = QL_Enum.ePlayerDirection.Forward;
        mapData = [new QL_MapData(), new QL_MapData(), new QL_MapData()];
    }

    /// <summary>
    /// A map whose bytes came by URL: parsed into the first slot still without cells and, when nothing has been
    /// built yet, built with its first sectors and the robot placed.
    /// </summary>
    internal void ReceiveFetchedMap(byte[]? bytes)
    {
        var slot = !Slot(0).HasCells ? 0 : !Slot(1).HasCells ? 1 : 2;
        Slot(slot).OldMapSetting(bytes, 0);
        if (!HasBuiltNoLine) return;
        CreateSector();
        if (gamePlayMode == QL_Enum.ePlayMode.Infinity) Slot(1).OldMapLoad(gamePlayMode, -1);
        PlaceRobotAtSlot0();
    }

    /// <summary>Once per frame while the map file has arrived: the status text, then the window step.</summary>
    public void UpdateMap(Vector3 position)
    {
        if (!BF_App.MapFiles.isMapFileLoadDone) return;
        if (inGameUi != null) inGameUi.SetStageInfo(StatusText());
        var line = (int)(position.z / QL_Constant.cBlockSize);
        if (gamePlayMode == QL_Enum.ePlayMode.Random) CreateRandomMap(line, false);
        else UpdateSector(line);
    }

    private string StatusText()
    {
        var inv = CultureInfo.InvariantCulture;
        var (heading, pitch, roll) = MapBuilding.GyroAngles();
        return "게임 모드 : " + gamePlayMode + "\n Prev Map : " + Slot(0).mapIndex.ToString(inv) + ", Now Map: " + Slot(1).mapIndex.ToString(inv)
            + ", Next Map : " + Slot(2).mapIndex.ToString(inv) + ", StartBlockLineNum : " + startBlockLineNum.ToString(inv)
            + ", EndBlockLineNum : " + endBlockLineNum.ToString(inv) + "\n DrawMap[Now] : " + drawMap[0] + ", DrawMap[Prev] : " + drawMap[1]
            + "\n Map Height : " + Slot(0).height.ToString(inv)
            + "\n Heading : " + heading.ToString(inv) + ", Pitch : " + pitch.ToString(inv) + ", Roll  : " + roll.ToString(inv);
    }

    /// <summary>At most one sector per call: ahead within 40 lines of the front, or behind beyond 70.</summary>
    public void UpdateSector(int line)
    {
        var front = startBlockLineNum + endBlockLineNum;
        if (!isStageEnd && line + 2 * S >= front)
        {
            DeleteSector();
            MakeStageSector(S);
        }
        else if (line < front - S / 2 - S * (N - 1))
        {
            DeleteSectorBacking();
            MakeStageSectorBacking(S);
        }
    }

    /// <summary>Once the map file is loaded: everything removed, then the window filled ahead (80 lines).</summary>
    public void CreateSector()
    {
        if (!BF_App.MapFiles.isMapFileLoadDone) return;
        DistoryMap();
        for (var i = 0; i < N; i++)
        {
            DeleteSector();
            MakeStageSector(S);
        }
    }

    /// <summary>The forward builder: a sector of lines ahead; in the endless mode it moves on to the next map.</summary>
    public void MakeStageSector(int count)
    {
        if (playerDirection == QL_Enum.ePlayerDirection.Backward)
        {
            playerDirection = QL_Enum.ePlayerDirection.Forward;
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
        }
        var sector = NewObject(SectorName(Drawn.mapIndex, endBlockLineNum), rootMapObj != null ? rootMapObj.transform : null, endBlockPos);
        mapSectorList[N - 1] = sector;
        for (var r = 0; r < count; r++)
        {
            if (endBlockLineNum >= Drawn.height)
            {
                if (gamePlayMode != QL_Enum.ePlayMode.Infinity)
                {
                    for (; r < count; r++)
                    {
                        NewObject(LineName(Drawn.mapIndex, endBlockLineNum), sector.transform, endBlockPos);
                        endBlockLineNum += 1;
                        endBlockPos.z += QL_Constant.cBlockSize;
                    }
                    isStageEnd = true;
                    return;
                }
                startBlockLineNum += endBlockLineNum;
                endBlockLineNum = 0;
                drawMap[0] = QL_Enum.eDrawMap.NowMap;
                if (drawMap[1] == QL_Enum.eDrawMap.NowMap)
                {
                    drawMap[1] = QL_Enum.eDrawMap.PrevMap;
                    Debug.Log("Map slots before the swap: " + SlotIndexes());
                    mapData![0] = Slot(1);
                    mapData[1] = Slot(2);
                    Debug.Log("Map slots after the swap: " + SlotIndexes());
                }
                sector.name = SectorName(Drawn.mapIndex, 0);
                Debug.Log("Next map loading: " + SlotIndexes());
                var next = new QL_MapData();
                mapData![2] = next;
                next.OldMapLoad(gamePlayMode, -1);
                Debug.Log("Next map loaded: " + SlotIndexes());
            }
            MakeStageLine(sector.transform, endBlockPos, endBlockLineNum);
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
            drawMap[1] = endBlockLineNum >= N * S && drawMap[0] == QL_Enum.eDrawMap.NowMap ? QL_Enum.eDrawMap.NowMap : QL_Enum.eDrawMap.PrevMap;
        }
    }

    /// <summary>The backward builder: rebuilds the lines lying 80 lines behind the front.</summary>
    public void MakeStageSectorBacking(int count)
    {
        if (playerDirection == QL_Enum.ePlayerDirection.Forward)
        {
            playerDirection = QL_Enum.ePlayerDirection.Backward;
            isStageEnd = false;
            endBlockLineNum -= 1;
            endBlockPos.z -= QL_Constant.cBlockSize;
        }
        var k = endBlockLineNum - N * S;
        if (k < 0) k += Slot(drawMap[1]).height;
        var sector = NewObject(SectorName(Slot(drawMap[1]).mapIndex, k), rootMapObj != null ? rootMapObj.transform : null, startBlockPos);
        mapSectorList[0] = sector;
        for (var r = 0; r < count; r++)
        {
            var z0 = endBlockPos.z;
            k = endBlockLineNum - N * S;
            if (k < 0)
            {
                if (drawMap[0] == QL_Enum.eDrawMap.PrevMap && drawMap[1] == QL_Enum.eDrawMap.PrevMap)
                {
                    for (; r < count; r++)
                    {
                        NewObject(LineName(Drawn.mapIndex, endBlockLineNum - N * S), sector.transform, endBlockPos);
                        endBlockLineNum -= 1;
                        endBlockPos.z -= QL_Constant.cBlockSize;
                    }
                    return;
                }
                if (drawMap[1] == QL_Enum.eDrawMap.NowMap)
                {
                    drawMap[1] = QL_Enum.eDrawMap.PrevMap;
                    k = Slot(0).height - Math.Abs(k);
                    sector.name = SectorName(Slot(0).mapIndex, k);
                }
                else
                {
                    k = Slot(drawMap[1]).height - Math.Abs(k);
                }
            }
            MakeStageLine(sector.transform, new Vector3(0f, 0f, z0 - QL_Constant.cBlockSize * S * N), k);
            endBlockLineNum -= 1;
            endBlockPos.z -= QL_Constant.cBlockSize;
            if (endBlockLineNum < 0)
            {
                var h = Slot(drawMap[1]).height;
                endBlockLineNum = h - 1;
                startBlockLineNum -= h;
                drawMap[0] = QL_Enum.eDrawMap.PrevMap;
            }
        }
    }

    /// <summary>A line of the map being drawn from the two generic block templates, with goal boxes and side faces.</summary>
    public void MakeStageLine(Transform parent, Vector3 position, int line)
    {
        var m = Drawn;
        var lineObj = NewObject(LineName(m.mapIndex, line), parent, position);
        int w = m.width;
        for (var c = 0; c < w; c++)
        {
            var p = c + w * line;
            if (p < 0 || p >= m.blockType.Length) break;
            var code = m.blockType[p];
            if (code == 0) continue;
            var type = ConvertMapType(code);
            var spawned = SpawnRowBlock(type);
            if (spawned == null) continue;
            var block = spawned.GetComponentInChildren<QL_Block>();
            if (block != null)
            {
                block.InitSideBlock(m.baseTexture, m);
                block.LineNum = line;
            }
            spawned.SetParent(lineObj.transform, true);
            spawned.position = new Vector3(position.x + QL_Constant.cBlockSize * c, position.y, position.z);
            if (block == null) continue;

            if (p < 1 || type != (int)QL_Enum.eBlockType.Used)
            {
                block.SetMaterial((QL_Enum.eBlockType)type, p);
            }
            else if (ConvertMapType(m.blockType[p - 1]) == (int)QL_Enum.eBlockType.Goal)
            {
                block.SetMaterial(QL_Enum.eBlockType.GoalHole, p);
                mapGoalPos = block.transform.position;
            }
            else
            {
                block.SetMaterial(QL_Enum.eBlockType.Used, p);
            }

            var box = block.GetComponent<BoxCollider>();
            if (type == (int)QL_Enum.eBlockType.Goal && !m.isGoal)
            {
                if (box == null)
                {
                    box = block.gameObject.AddComponent<BoxCollider>();
                    box.size = new Vector3(1f, 1f, 6f);
                    box.center = new Vector3(0f, 0f, -3f);
                }
                goalBox.Add(box);
            }
            else if (box != null)
            {
                Object.Destroy(box);
            }

            if (type == (int)QL_Enum.eBlockType.Crack) continue;
            if (line > 0 && Solid(m, p - w)) block.SetSideFace(0, false);
            if (c > 0 && Solid(m, p - 1)) block.SetSideFace(1, false);
            if (c < w - 1 && Solid(m, p + 1)) block.SetSideFace(2, false);
        }
    }

    private static bool Solid(QL_MapData m, int cell)
    {
        if ((uint)cell >= (uint)m.blockType.Length) return false;
        var code = m.blockType[cell];
        return code != 0 && ConvertMapType(code) != (int)QL_Enum.eBlockType.Crack;
    }

    public static int ConvertMapType(int code) => QL_MapManager3.ConvertCellCode(code);

    // ---- random mode ----

    public void CreateRandomMap(int line, bool isNewMap)
    {
        if (isNewMap)
        {
            DistoryMap();
            MakeRandomSector(S);
            DeleteSector();
            MakeRandomSector(S);
            DeleteSector();
            MakeRandomSector(S);
        }
        else if (line + S >= startBlockLineNum + endBlockLineNum)
        {
            DeleteSector();
            MakeRandomSector(S);
        }
    }

    public void MakeRandomSector(int count)
    {
        var sector = NewObject("Sector_" + endBlockLineNum.ToString(CultureInfo.InvariantCulture), rootMapObj != null ? rootMapObj.transform : null, endBlockPos);
        mapSectorList[N - 1] = sector;
        for (var i = 0; i < count; i++)
        {
            MakeRandomLine(sector.transform, endBlockPos, endBlockLineNum, QL_Constant.cLineBlockMax);
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
        }
    }

    public void MakeRandomLine(Transform parent, Vector3 position, int line, int width)
    {
        var lineObj = NewObject("BlockLine_" + line.ToString(CultureInfo.InvariantCulture), parent, position);
        if (BF_Util.RandomRange(0, 100) < 20) return;
        for (var c = 0; c < width; c++)
        {
            var a = BF_Util.RandomRange(0, 100);
            var b = BF_Util.RandomRange(0, 50);
            if (a < b) continue;
            var type = ConvertMapType(-1);
            var spawned = SpawnRowBlock(type);
            if (spawned == null) continue;
            var block = spawned.GetComponentInChildren<QL_Block>();
            if (block != null)
            {
                block.InitSideBlock(QL_MapData.SetBaseTexture(), null);
                block.SetMaterial((QL_Enum.eBlockType)type, -1);
                block.LineNum = line;
            }
            spawned.SetParent(lineObj.transform, true);
            spawned.position = new Vector3(position.x + QL_Constant.cBlockSize * c, position.y, position.z);
        }
    }

    // ---- removing ----

    /// <summary>Returns the blocks of window slot 0 and destroys it; the other slots move down by one.</summary>
    public void DeleteSector()
    {
        RemoveSector(mapSectorList[0]);
        for (var i = 0; i < N - 1; i++) mapSectorList[i] = mapSectorList[i + 1];
    }

    /// <summary>Returns the blocks of the last window slot and destroys it; the other slots move up by one.</summary>
    public void DeleteSectorBacking()
    {
        RemoveSector(mapSectorList[N - 1]);
        for (var i = N - 1; i > 0; i--) mapSectorList[i] = mapSectorList[i - 1];
    }

    private static void RemoveSector(GameObject? sector)
    {
        if (sector == null) return;
        ReturnBlocks(sector);
        Object.Destroy(sector);
    }

    private static void ReturnBlocks(GameObject under)
    {
        foreach (var block in under.GetComponentsInChildren<QL_Block>())
            BF_PoolManager.Instance.DeSpawnBlock(block.transform.parent, 0f);
    }

    /// <summary>Returns every block and destroys every object under the root; the window slots are left as they are.</summary>
    public void DistoryMap()
    {
        if (rootMapObj == null) return;
        ReturnBlocks(rootMapObj);
        foreach (var t in rootMapObj.GetComponentsInChildren<Transform>())
            if (t.gameObject.name != rootMapObj.name) Object.Destroy(t.gameObject);
    }

    // ---- goal, music, goal boxes ----

    /// <summary>The goal line of the map being drawn.</summary>
    public int GetGoalPos() => GoalLine(Drawn);

    /// <summary>The topmost line with a ship cell right after a goal cell in storage order; the height when none.</summary>
    internal static int GoalLine(QL_MapData? m)
    {
        if (m == null) return 0;
        int h = m.height, w = m.width;
        for (var line = h - 1; line >= 0; line--)
            for (var c = 0; c < w; c++)
            {
                var p = line * w + c;
                if (p >= 1 && p < m.blockType.Length && ConvertMapType(m.blockType[p]) == (int)QL_Enum.eBlockType.Used
                    && ConvertMapType(m.blockType[p - 1]) == (int)QL_Enum.eBlockType.Goal)
                    return line;
            }
        return h;
    }

    /// <summary>Stage music by map index.</summary>
    public void PlayBGM(bool isHurryUp)
    {
        if (!BF_Sound.Instance.IsBGM) return;
        var slot = gamePlayMode == QL_Enum.ePlayMode.Infinity ? Slot(1) : Slot(0);
        BF_Sound.Instance.PlayBgm(StageMusic(slot.mapIndex, isHurryUp));
    }

    /// <summary>"Stage1" to "Stage3" by the map index modulo 3 ("a" for hurry-up); a negative remainder gives "Stage1".</summary>
    internal static string StageMusic(int mapIndex, bool isHurryUp) => (mapIndex % 3) switch
    {
        0 => isHurryUp ? QL_Enum.eSoundType.Stage1a.ToString() : QL_Enum.eSoundType.Stage1.ToString(),
        1 => isHurryUp ? QL_Enum.eSoundType.Stage2a.ToString() : QL_Enum.eSoundType.Stage2.ToString(),
        2 => isHurryUp ? QL_Enum.eSoundType.Stage3a.ToString() : QL_Enum.eSoundType.Stage3.ToString(),
        _ => QL_Enum.eSoundType.Stage1.ToString(),
    };

    public void DeleteAllGoalBox() => MapBuilding.DeleteAll(goalBox);

    public void HideAllGoalBox() => MapBuilding.EnableAll(goalBox, false);

    public void ShowAllGoalBox() => MapBuilding.EnableAll(goalBox, true);

    // ---- whole-map preview ----

    /// <summary>Three stage maps one behind the other: the stage, the stage + 20 and the stage + 30.</summary>
    public void All_StartGameMode_Stage(int stage)
    {
        BeginBuild(QL_Enum.ePlayMode.Stage);
        int[] stages = [stage, stage + 20, stage + 30];
        for (var i = 0; i < 3; i++)
        {
            mapSelect = i;
            All_LoadMap(QL_Enum.ePlayMode.Stage, stages[i]);
        }
    }

    public void All_LoadMap(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        MapBuilding.LoadWholeMap(Slot(mapSelect), gamePlayMode, stage, ref mapStartPos);
        All_MakeStageSector();
    }

    public void All_MakeStageSector()
    {
        var map = Slot(mapSelect);
        var sector = NewObject(SectorName(map.mapIndex, endBlockLineNum), rootMapObj != null ? rootMapObj.transform : null, endBlockPos);
        mapSectorList[N - 1] = sector;
        for (var line = 0; line < map.height; line++)
        {
            All_MakeStageLine(sector.transform, endBlockPos, line);
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
        }
    }

    public void All_MakeStageLine(Transform parent, Vector3 position, int line)
    {
        var map = Slot(mapSelect);
        var lineObj = NewObject(LineName(map.mapIndex, line), parent, position);
        if (isMeshBaker) _ObjList ??= new List<GameObject>();
        AllModeLine(map, lineObj.transform, position, line, isMeshBaker, _ObjList);
    }

    /// <summary>One line of the whole-map preview: templates 1704 + type, no block set-up, meshes collected on request.</summary>
    internal static void AllModeLine(QL_MapData map, Transform lineObj, Vector3 position, int line, bool collectMeshes, List<GameObject>? meshes)
    {
        int w = map.width;
        var inv = CultureInfo.InvariantCulture;
        for (var c = 0; c < w; c++)
        {
            var p = c + w * line;
            Debug.Log("blockIndex : " + p.ToString(inv) + ", _LineNum : " + line.ToString(inv) + ", j = " + c.ToString(inv));
            if (p >= map.blockType.Length) break;
            var code = map.blockType[p];
            if (code == 0) continue;
            var spawned = BF_PoolManager.Instance.SpawnBlock((int)QL_Enum.eSpwanID.Max + ConvertMapType(code));
            if (spawned == null) continue;
            if (collectMeshes && meshes != null)
                foreach (var mesh in spawned.GetComponentsInChildren<MeshRenderer>())
                    meshes.Add(mesh.gameObject);
            spawned.SetParent(lineObj, true);
            spawned.position = new Vector3(position.x + QL_Constant.cBlockSize * c, position.y, position.z);
        }
    }

    public void All_LateUpdate()
    {
    }

    // ---- names and objects ----

    private string SlotIndexes()
    {
        var inv = CultureInfo.InvariantCulture;
        return Slot(0).mapIndex.ToString(inv) + ", " + Slot(1).mapIndex.ToString(inv) + ", " + Slot(2).mapIndex.ToString(inv);
    }

    private static string SectorName(int mapIndex, int line) => MapBuilding.SectorName(mapIndex, line);

    private static string LineName(int mapIndex, int line) => MapBuilding.LineName(mapIndex, line);

    private static GameObject NewObject(string name, Transform? parent, Vector3 position) => MapBuilding.NewObject(name, parent, position);

    private static Transform? SpawnRowBlock(int type)
        => BF_PoolManager.Instance.SpawnBlock(type == (int)QL_Enum.eBlockType.Crack ? RowCrackBlock : RowGenericBlock);
}
