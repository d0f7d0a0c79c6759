/*
 * Builds the blocks of map files under one root object, with coroutines doing the loading and
 * building. A start operation stores the mode and stage, then LoadMap resets the shared state and
 * waits for MakeStageMap, which reads a file, parses it into a slot and spawns it line by line
 * from the block pool. In the endless mode UpdateMap compares the robot's line with the building
 * front and starts MakeStageMap again, while DeleteMapBlcok removes the oldest map in small steps.
 * The line counters and endBlockPos carry that front from one call to the next. Init has to supply
 * the root object before a map is loaded.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// An earlier form of the map manager that nothing calls any more: three fixed map slots (previous, current,
/// next), every map built at first line 0 without a block grid, goal blocks marked by tall goal boxes instead of
/// a ship, music by map index, and a whole-map mode (the <c>All_</c> operations) that builds three stage maps at
/// once from another set of block templates.
/// </summary>
public sealed class QL_MapManager2 : BF_Singleton_SceneBehaviour<QL_MapManager2>
{
    public QL_Enum.ePlayMode gamePlayMode;
    public GameObject? rootMapObj;
    /// <summary>
    /// Lines of the maps finished before the newest one. Added to endBlockLineNum it gives the
    /// front, counted in lines from the start of the run.
    /// </summary>
    public int startBlockLineNum;
    /// <summary>
    /// Next line to build, counted within the newest map, so MakeStageLine can use it directly as a
    /// row of the map data. The whole-map mode instead lets it run on across its three maps.
    /// </summary>
    public int endBlockLineNum;
    public Vector3 startBlockPos;
    /// <summary>
    /// Position of the next line. It moves one block size per line and is not reset between
    /// streamed maps, which is what joins them end to end.
    /// </summary>
    public Vector3 endBlockPos;

    /// <summary>Set to NowMap at each load; nothing reads it.</summary>
    public QL_Enum.eDrawMap selectMap;

    public Vector3 mapStartPos = new(0f, 1f, 0f);
    public Vector3 mapGoalPos = new(0f, 1f, 0f);

    /// <summary>True once a stage map has been built: no further map is streamed.</summary>
    public bool isStageEnd;

    /// <summary>Map object per slot: 0 previous, 1 current, 2 next.</summary>
    public GameObject?[] mapBlockList = new GameObject?[3];

    /// <summary>Map per slot, same numbering.</summary>
    public QL_MapData?[] mapData = new QL_MapData?[3];

    /// <summary>
    /// Hands the file's bytes from OldMapLoad to MakeStageMap, since a coroutine has no return
    /// value.
    /// </summary>
    public byte[]? mapDataResult;
    public InGame_Ui? inGameUi;

    /// <summary>The goal boxes added to goal blocks.</summary>
    public List<BoxCollider?> goalBox = new();

    public int LoadMapIndex;

    /// <summary>Whole-map mode: collect the visible block meshes.</summary>
    public bool isMeshBaker;

    public GameObject?[]? objsToCombine;

    /// <summary>Whole-map mode: the collected mesh objects.</summary>
    public List<GameObject> _ObjList = new();

    /// <summary>Whole-map mode: the slot being loaded.</summary>
    public int mapSelect;

    /// <summary>
    /// One shared wait object for building and removal, so the loops do not allocate a new one at
    /// each pause.
    /// </summary>
    private readonly WaitForSeconds _stepWait = new(0.01f);

    private static PlayerData Player => BF_DataManager.Instance.playerData;

    public void Init(GameObject root)
    {
        rootMapObj = root;
        // The destroyed test comes before Instance is touched. The result can be null, also when
        // the active UI is of another type, so its users here check for null.
        inGameUi = BF_UiManager.IsDestroyed ? null : BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui;
        mapBlockList = new GameObject?[3];
        mapData = new QL_MapData?[3];
    }

    public void StartGameMode_Stage()
    {
        HideModeUi();
        // The mode is saved as well as passed on, because StartNextMap and StartPrevMap take it
        // from the player data.
        Player.selectGameMode = QL_Enum.ePlayMode.Stage;
        StartCoroutine(LoadMap(QL_Enum.ePlayMode.Stage, Player.SelectStage));
    }

    public void StartGameMode_Infinity()
    {
        HideModeUi();
        Player.selectGameMode = QL_Enum.ePlayMode.Infinity;
        StartCoroutine(LoadMap(QL_Enum.ePlayMode.Infinity, Player.SelectStage));
    }

    public void StartNextMap()
    {
        HideModeUi();
        // Stored before the load starts, because MakeStageMap takes the stage number from
        // Player.SelectStage.
        Player.SelectStage = Player.SelectStage + 1;
        StartCoroutine(LoadMap(Player.selectGameMode, Player.SelectStage));
    }

    public void StartPrevMap()
    {
        HideModeUi();
        Player.SelectStage = Player.SelectStage - 1;
        StartCoroutine(LoadMap(Player.selectGameMode, Player.SelectStage));
    }

    /// <summary>The camera back to the fixed start view, then the start operation of the saved mode.</summary>
    public void Restart()
    {
        if (!BF_Camera.IsDestroyed)
            BF_Camera.Instance.CamMoveFallingOver(QL_Constant.cCameraPosY, QL_Constant.cCameraPosZ, QL_Constant.cCameraLookY, QL_Constant.cCameraLookZ);
        MapBuilding.StartSavedMode(StartGameMode_Stage, StartGameMode_Infinity);
    }

    private void HideModeUi() => MapBuilding.HideModeUi(inGameUi);

    public IEnumerator LoadMap(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        MapBuilding.PrepareLoad(rootMapObj);
        startBlockLineNum = 0;
        endBlockLineNum = 0;
        startBlockPos = Vector3.zero;
        endBlockPos = Vector3.zero;
        // The parameter hides the field. MakeStageMap, UpdateMap and OldMapLoad read the field, so
        // it has to be set before the map is created.
        this.gamePlayMode = gamePlayMode;
        BF_App.MapFiles.isMapFileLoadDone = false;
        isStageEnd = false;
        selectMap = QL_Enum.eDrawMap.NowMap;
        for (var i = 0; i < 3; i++)
        {
            // Fresh maps hold no cells, and that makes MakeStageMap put the first endless map into
            // slot 1. Cells left from an earlier run would send it to slot 2.
            mapData[i] = new QL_MapData();
            mapBlockList[i] = null;
        }
        if (gamePlayMode is QL_Enum.ePlayMode.Stage or QL_Enum.ePlayMode.Infinity) yield return CreateMap();
        else CreateRandomMap(0, true);
        // Slot 1 receives the first map in both file modes. That slot is built without pauses
        // between lines, so the blocks stand before the robot is placed and the state becomes
        // Ready.
        if (BF_App.MapFiles.isMapFileLoadDone) MapBuilding.PlaceRobot(mapData[1] ?? new QL_MapData(), gamePlayMode, ref mapStartPos);
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Ready;
    }

    public IEnumerator CreateMap()
    {
        DistoryMapAll();
        yield return MakeStageMap();
    }

    /// <summary>Loads the next map into its slot and builds it; the next slot streams a line per 0.01 s.</summary>
    public IEnumerator MakeStageMap()
    {
        var s = 1;
        if (gamePlayMode != QL_Enum.ePlayMode.Stage)
        {
            startBlockLineNum += endBlockLineNum;
            endBlockLineNum = 0;
            // Endless slots fill in the order 1, 2, and from then on 2 again after a shift. Slot 0
            // gets its first map on the third call.
            if (HasCells(1)) s = 2;
            if (HasCells(2))
            {
                // The map objects must have moved down before the new object is written to slot 2
                // below, otherwise the shift would carry the new map along with the old ones.
                StartCoroutine(DeleteMapBlcok());
                Debug.Log("Map slot shift: " + SlotIndexes());
                mapData[0] = mapData[1];
                mapData[1] = mapData[2];
            }
        }
        else
        {
            isStageEnd = true;
        }
        // A new object is needed here because after a shift slots 1 and 2 refer to the same map,
        // and parsing into it would overwrite the current one.
        var map = new QL_MapData();
        mapData[s] = map;
        yield return OldMapLoad(gamePlayMode, gamePlayMode == QL_Enum.ePlayMode.Stage ? Player.SelectStage : -1);
        map.mapIndex = LoadMapIndex;
        map.OldMapSetting(mapDataResult, 0);
        Debug.Log("Map loaded into slot " + s.ToString(CultureInfo.InvariantCulture) + ": " + SlotIndexes());
        if (rootMapObj == null) yield break;
        var mapObj = MapBuilding.NewObject(MapBuilding.SectorName(map.mapIndex + 1, endBlockLineNum), rootMapObj.transform, endBlockPos);
        mapBlockList[s] = mapObj;
        for (var line = 0; line < map.height; line++)
        {
            // The row comes from endBlockLineNum, which is 0 when this loop starts: LoadMap clears
            // it for a stage, the branch above for the endless mode.
            MakeStageLine(s, mapObj.transform, endBlockPos, endBlockLineNum);
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
            // Only a map streamed ahead of the robot is spread over time. A first map in slot 1 is
            // built in one go.
            if (s == 2) yield return _stepWait;
        }
    }

    private bool HasCells(int slot) => mapData[slot] is { HasCells: true };

    private string SlotIndexes()
    {
        var inv = CultureInfo.InvariantCulture;
        // An empty slot is logged as -1, whereas StatusText shows it as 0.
        return (mapData[0]?.mapIndex ?? -1).ToString(inv) + ", " + (mapData[1]?.mapIndex ?? -1).ToString(inv) + ", " + (mapData[2]?.mapIndex ?? -1).ToString(inv);
    }

    /// <summary>The live load step with its developer log line; a URL fetch delivers to the live map manager.</summary>
    public IEnumerator OldMapLoad(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        var basePath = BF_Util.GetPathForStreamingAssets();
        // Uses the field and not the parameter of the same name; MakeStageMap passes the field, so
        // both agree. The number is kept in LoadMapIndex for the caller to copy into the map.
        LoadMapIndex = QL_MapData.SetMapDataFileNumber(this.gamePlayMode, stage);
        Debug.Log("OldMap Load Map Index : " + LoadMapIndex.ToString(CultureInfo.InvariantCulture));
        var path = QL_MapData.GetMapFilePath(LoadMapIndex);
        if (basePath.Contains("://", StringComparison.Ordinal))
        {
            if (!BF_App.IsDestroyed) yield return BF_App.Instance.StartCoroutine(BF_App.Instance.LoadBinaryFromStreamingAssetsEvent2(path));
        }
        else
        {
            mapDataResult = BF_Save.LoadBinary(path);
        }
        BF_App.MapFiles.isMapFileLoadDone = true;
    }

    /// <summary>A line of the map in the slot, without a block grid and without a ship; goal blocks get goal boxes.</summary>
    public void MakeStageLine(int slot, Transform parent, Vector3 pos, int lineNum)
    {
        var m = mapData[slot];
        if (m == null) return;
        var line = MapBuilding.NewObject(MapBuilding.LineName(m.mapIndex + 1, lineNum), parent, pos);
        for (var c = 0; c < m.width; c++)
        {
            var i = lineNum * m.width + c;
            // The unsigned cast catches negative and too large indexes in one test. Data that ends
            // early leaves the rest of the line empty.
            if ((uint)i >= (uint)m.blockType.Length) break;
            var code = m.blockType[i];
            if (code == 0) continue;
            var t = ConvertMapType(code);
            var cellPos = new Vector3(pos.x + QL_Constant.cBlockSize * c, pos.y, pos.z);
            if (t == (int)QL_Enum.eBlockType.Used)
            {
                // The ship cell is drawn as a goal hole and its position kept as the goal. With
                // several such cells the last one built counts.
                t = (int)QL_Enum.eBlockType.GoalHole;
                mapGoalPos = cellPos;
            }
            // Negative types share one template; the others use the first type's template number
            // plus the type, so type 3 gives BlockRowFirstType + 3.
            var spawned = BF_PoolManager.Instance.SpawnBlock(t < 0 ? QL_MapManager3.BlockRowNoType : QL_MapManager3.BlockRowFirstType + t);
            if (spawned == null) continue;
            var b = MapBuilding.PlaceMapBlock(spawned, line.transform, cellPos, m, lineNum);
            if (b == null) continue;
            b.SetUsedBlock((QL_Enum.eBlockType)t, i);
            // The "or" belongs to the pattern and binds tighter than &&, so both block types need
            // the Stage mode here.
            if (t is (int)QL_Enum.eBlockType.Goal or (int)QL_Enum.eBlockType.GoalHole && gamePlayMode == QL_Enum.ePlayMode.Stage)
            {
                var box = b.GetComponent<BoxCollider>();
                if (box != null) box.enabled = true;
            }
            if (t == (int)QL_Enum.eBlockType.Goal)
            {
                var box = b.GetComponent<BoxCollider>();
                if (m.isGoal)
                {
                    if (box != null) Object.Destroy(box);
                }
                else
                {
                    BoxCollider? added = null;
                    if (box != null)
                    {
                        added = b.gameObject.AddComponent<BoxCollider>();
                        added.size = new Vector3(2f, 6f, 2f);
                        // Half the height of 6, so the box reaches from 0 to 6 above the block's
                        // own origin.
                        added.center = new Vector3(0f, 3f, 0f);
                    }
                    goalBox.Add(added);
                }
            }
        }
    }

    public int ConvertMapType(int code) => QL_MapManager3.ConvertCellCode(code);

    /// <summary>Returns the blocks and destroys the objects under the root; ships and slots are left as they are.</summary>
    public void DistoryMapAll()
    {
        if (rootMapObj == null) return;
        var blocks = new List<QL_Block2>();
        rootMapObj.GetComponentsInChildren(false, blocks);
        // Blocks go back to the pool before the objects are destroyed, or they would be destroyed
        // with their lines. The pooled object is the parent of the one carrying QL_Block2.
        foreach (var block in blocks) DeSpawnBlock(block.transform.parent);
        var objects = new List<Transform>();
        rootMapObj.GetComponentsInChildren(false, objects);
        // The search also returns the root itself, which is kept by comparing names. Objects
        // created below it therefore need names other than the root's.
        foreach (var t in objects)
            if (t.gameObject.name != rootMapObj.name) Object.Destroy(t.gameObject);
    }

    /// <summary>Shifts the map-object slots and removes the old previous map, 20 blocks per 0.01 s.</summary>
    public IEnumerator DeleteMapBlcok()
    {
        // With maps A, B and C, the first shift turns (none, A, B) into (A, B, B) and removes
        // nothing; the next turns (A, B, C) into (B, C, C) and removes A. One passed map thus
        // stays standing behind the robot.
        var old = mapBlockList[0];
        mapBlockList[0] = mapBlockList[1];
        mapBlockList[1] = mapBlockList[2];
        if (old == null) yield break;
        var blocks = new List<QL_Block2>();
        old.GetComponentsInChildren(false, blocks);
        var returned = 0;
        foreach (var block in blocks)
        {
            // Blocks may have been destroyed during a pause, for instance by a new load clearing
            // the root.
            if (block == null) continue;
            DeSpawnBlock(block.transform.parent);
            // With 20 blocks per step, 45 blocks pause after the 20th and the 40th, and the map
            // object goes after the last.
            if (++returned % QL_MapManager3.BlocksPerRemovalStep == 0) yield return _stepWait;
        }
        Object.Destroy(old);
    }

    private static void DeSpawnBlock(Transform? block) => BF_PoolManager.Instance.DeSpawnBlock(block, 0f);

    public void UpdateMap(float x, float y, float z) => UpdateMap(new Vector3(x, y, z));

    public void UpdateMap(Vector3 robotPos)
    {
        // LoadMap clears this flag, but MakeStageMap does not, so updates go on while a further
        // endless map is streamed.
        if (!BF_App.MapFiles.isMapFileLoadDone) return;
        if (inGameUi != null) inGameUi.SetStageInfo(StatusText());
        var line = (int)(robotPos.z / QL_Constant.cBlockSize);
        if (gamePlayMode is QL_Enum.ePlayMode.Stage or QL_Enum.ePlayMode.Infinity) UpdateSector(line);
        else if (gamePlayMode == QL_Enum.ePlayMode.Random) CreateRandomMap(line, false);
    }

    private string StatusText()
    {
        var inv = CultureInfo.InvariantCulture;
        var (heading, pitch, roll) = MapBuilding.GyroAngles();
        return "게임 모드 : " + gamePlayMode + "\n Prev Map : " + (mapData[0]?.mapIndex ?? 0).ToString(inv)
            + ", Now Map: " + (mapData[1]?.mapIndex ?? 0).ToString(inv) + ", Next Map : " + (mapData[2]?.mapIndex ?? 0).ToString(inv)
            + ", StartBlockLineNum : " + startBlockLineNum.ToString(inv) + ", EndBlockLineNum : " + endBlockLineNum.ToString(inv)
            + "\n Map Height : " + (mapData[1]?.height ?? 0).ToString(inv)
            + "\n Heading : " + heading.ToString(inv) + ", Pitch : " + pitch.ToString(inv) + ", Roll  : " + roll.ToString(inv);
    }

    public void UpdateSector(int line)
    {
        if (!isStageEnd && line >= startBlockLineNum + endBlockLineNum / 2) StartCoroutine(MakeStageMap());
    }

    /// <summary>Stage music by map index (the current slot in the endless mode), with its hurry-up variant.</summary>
    public void PlayBGM(bool isHurryUp)
    {
        if (!BF_Sound.Instance.bBgm) return;
        var slot = gamePlayMode == QL_Enum.ePlayMode.Infinity ? mapData[1] : mapData[0];
        BF_Sound.Instance.PlayBgm(QL_MapManager.StageMusic(slot?.mapIndex ?? 0, isHurryUp));
    }

    /// <summary>The goal line of the map in slot 0.</summary>
    public int GetGoalPos() => QL_MapManager.GoalLine(mapData[0]);

    public void DeleteAllGoalBox() => MapBuilding.DeleteAll(goalBox);

    public void HideAllGoalBox() => MapBuilding.EnableAll(goalBox, false);

    public void ShowAllGoalBox() => MapBuilding.EnableAll(goalBox, true);

    // ---- Random mode, as the live manager has it ----

    public void CreateRandomMap(int stayLineNum, bool isNewMap)
    {
        if (isNewMap) DistoryMapAll();
        // The sum is the front in lines; each sector built moves it on through the counters passed
        // by reference.
        var due = MapBuilding.RandomSectorsDue(stayLineNum, isNewMap, startBlockLineNum + endBlockLineNum);
        for (var i = 0; i < due; i++) MakeRandomSector(QL_Constant.cSectorLineMax);
    }

    public void MakeRandomSector(int sectorCount) => MapBuilding.RandomSector(rootMapObj, sectorCount, ref endBlockLineNum, ref endBlockPos);

    public void MakeRandomLine(Transform parent, Vector3 pos, int lineNum, int mapWidth) => MapBuilding.RandomLine(parent, pos, lineNum, mapWidth);

    // ---- whole-map mode ----

    /// <summary>Builds three stage maps one behind the other: the stage, the stage + 20 and the stage + 30.</summary>
    public void All_StartGameMode_Stage(int stage)
    {
        MapBuilding.PrepareLoad(rootMapObj);
        gamePlayMode = QL_Enum.ePlayMode.Stage;
        isStageEnd = false;
        startBlockLineNum = 0;
        endBlockLineNum = 0;
        startBlockPos = Vector3.zero;
        endBlockPos = Vector3.zero;
        for (var i = 0; i < 3; i++) mapData[i] = new QL_MapData();
        int[] stages = [stage, stage + 20, stage + 30];
        for (var i = 0; i < 3; i++)
        {
            // Must be set before All_LoadMap, since loading, sector and line building all pick
            // their map by it.
            mapSelect = i;
            All_LoadMap(QL_Enum.ePlayMode.Stage, stages[i]);
        }
    }

    public void All_LoadMap(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        MapBuilding.LoadWholeMap(mapData[mapSelect] ??= new QL_MapData(), gamePlayMode, stage, ref mapStartPos);
        All_MakeStageSector();
    }

    public void All_MakeStageSector()
    {
        var map = mapData[mapSelect];
        if (map == null || rootMapObj == null) return;
        var sector = MapBuilding.NewObject(MapBuilding.SectorName(map.mapIndex + 1, endBlockLineNum), rootMapObj.transform, endBlockPos);
        for (var line = 0; line < map.height; line++)
        {
            // Takes the row within this map, not endBlockLineNum, which already includes the lines
            // of the maps before it.
            All_MakeStageLine(sector.transform, endBlockPos, line);
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
        }
    }

    public void All_MakeStageLine(Transform parent, Vector3 pos, int lineNum)
    {
        var map = mapData[mapSelect];
        if (map == null) return;
        var line = MapBuilding.NewObject(MapBuilding.LineName(map.mapIndex + 1, lineNum), parent, pos);
        QL_MapManager.AllModeLine(map, line.transform, pos, lineNum, isMeshBaker, _ObjList);
    }

    public void All_LateUpdate()
    {
    }
}
