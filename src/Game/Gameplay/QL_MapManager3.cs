using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The in-game scene's map manager. It loads the selected stage's map, or in the endless mode a chain of random
/// maps, builds their blocks under the map root, places the robot on the start line, and answers which map lies
/// under the robot and where the goal is. In the endless mode it appends the next map while the robot is halfway
/// through the newest one and removes the oldest once three are held, spreading both jobs over frames.
/// </summary>
/// <remarks>
/// A map file that is missing, short or malformed stops the load: nothing of it is built, the log says why, and
/// <see cref="isMapLoadFailed"/> and <see cref="MapLoadFailed"/> tell the in-game screen, which ends the run on the
/// title, before play or during it. The endless stream first tries a few other random maps.
/// </remarks>
public sealed class QL_MapManager3 : BF_Singleton_SceneBehaviour<QL_MapManager3>
{
    /// <summary>Pool-table row of the block of a cell code without a block type.</summary>
    public const int BlockRowNoType = 1701;

    /// <summary>Pool-table row of block type 0; type t spawns row 1702 + t.</summary>
    public const int BlockRowFirstType = 1702;

    /// <summary>Path of the seat below the ship's top object.</summary>
    public const string ShipSeatPath = "Dummy_Center/Bone001/Dummy_Head/Ch_Seat";

    /// <summary>Maps the endless stream tries in a row before it gives up on damaged files.</summary>
    public const int EndlessLoadAttempts = 4;

    /// <summary>Blocks returned to the pool between two waits when the oldest map goes.</summary>
    public const int BlocksPerRemovalStep = 20;

    /// <summary>Mode of the maps being built.</summary>
    public QL_Enum.ePlayMode gamePlayMode;

    /// <summary>The map root "Map"; every map object hangs under it.</summary>
    public GameObject? rootMapObj;

    /// <summary>Absolute number of the first line of the newest map (endless mode; 0 in stage mode).</summary>
    public int startBlockLineNum;

    /// <summary>Lines built so far in the newest map; also the line number handed to the line builder.</summary>
    public int endBlockLineNum;

    public Vector3 startBlockPos;

    /// <summary>World position of the next line to build.</summary>
    public Vector3 endBlockPos;

    public QL_Enum.eDrawMap selectMap;

    /// <summary>The robot's start position on the loaded map.</summary>
    public Vector3 mapStartPos = new(0f, 1f, 0f);

    /// <summary>The goal point: on a stage map the ship's seat, on an endless map the goal cell.</summary>
    public Vector3 mapGoalPos = new(0f, 1f, 0f);

    /// <summary>One map object per held map, oldest first, including the map being created.</summary>
    public List<GameObject> mapBlockList = new();

    /// <summary>The completely built maps, oldest first.</summary>
    public List<QL_MapData> mapData = new();

    /// <summary>The map being created (or last created).</summary>
    public QL_MapData? TempMapData;

    /// <summary>Bytes of the last fetched map file.</summary>
    public byte[]? mapDataResult;

    public InGame_Ui? inGameUi;

    /// <summary>Index of the map being loaded.</summary>
    public int LoadMapIndex;

    /// <summary>The goal ship of the current stage map; none after an endless goal cell.</summary>
    public Transform? SpaceShipObj;

    /// <summary>The ship's animation controller.</summary>
    public Animator? SpaceShipAnim;

    /// <summary>The last load stopped on a map file that could not be read; cleared when a new load starts.</summary>
    public bool isMapLoadFailed;

    /// <summary>Why the last load stopped, as logged; empty while nothing failed.</summary>
    public string mapLoadError = "";

    /// <summary>Raised once when a load stops on a map file that could not be read, with the logged reason.</summary>
    public event Action<string>? MapLoadFailed;

    /// <summary>True while a map is being created.</summary>
    public bool IsCreatingMap => _creating;

    private readonly WaitForSeconds _stepWait = new(0.01f);
    private readonly Stack<List<QL_Block2>> _blockLists = new();
    private readonly Stack<GameObject?[]> _freeCells = new();
    private readonly QL_MapData _noMap = new();
    private readonly List<QL_Block2> _blocks = new();
    private readonly List<QL_SpaceShip> _ships = new();
    private readonly List<Transform> _objects = new();
    private readonly StatusText _status = new();
    private MapObjectSpares? _spares;
    private bool _creating;
    private int _loadSerial;
    private Vector3 _lastRobotPos;

    /// <summary>Objects of maps that left, kept for the next ones.</summary>
    private MapObjectSpares Spares => _spares ??= new MapObjectSpares(transform);

    private static PlayerData Player => BF_DataManager.Instance.playerData;

    private static BF_MapFileState MapFiles => BF_App.MapFiles;

    // ---- set-up and the start operations ----

    /// <summary>Once per scene, with the new map root "Map".</summary>
    public void Init(GameObject root)
    {
        StopLoadRoutines();
        rootMapObj = root;
        inGameUi = BF_UiManager.IsDestroyed ? null : BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui;
        mapData = new List<QL_MapData>();
        mapBlockList = new List<GameObject>();
    }

    public void StartGameMode_Stage()
    {
        HideModeUi();
        Player.selectGameMode = QL_Enum.ePlayMode.Stage;
        BeginLoad(QL_Enum.ePlayMode.Stage, Player.SelectStage);
    }

    public void StartGameMode_Infinity()
    {
        HideModeUi();
        Player.selectGameMode = QL_Enum.ePlayMode.Infinity;
        BeginLoad(QL_Enum.ePlayMode.Infinity, Player.SelectStage);
    }

    /// <summary>The next stage (after the last comes the first), in the saved mode.</summary>
    public void StartNextMap()
    {
        HideModeUi();
        Player.SelectStage = Player.SelectStage + 1;
        BeginLoad(Player.selectGameMode, Player.SelectStage);
    }

    /// <summary>The previous stage (the first stays the first), in the saved mode.</summary>
    public void StartPrevMap()
    {
        HideModeUi();
        Player.SelectStage = Player.SelectStage - 1;
        BeginLoad(Player.selectGameMode, Player.SelectStage);
    }

    /// <summary>The camera back to the play view, then the start operation of the saved mode.</summary>
    public void Restart()
    {
        var view = BF_Table.Instance.GetTblCameraAni(20);
        if (!BF_Camera.IsDestroyed) BF_Camera.Instance.CamMoveFallingOver(view.cameraPosY, view.cameraPosZ, view.ancherPosY, view.ancherPosZ);
        MapBuilding.StartSavedMode(StartGameMode_Stage, StartGameMode_Infinity);
    }

    private void HideModeUi() => MapBuilding.HideModeUi(inGameUi);

    /// <summary>A new load ends whatever the earlier one still had running, so the two never share their maps.</summary>
    private void BeginLoad(QL_Enum.ePlayMode mode, int stage)
    {
        StopLoadRoutines();
        StartCoroutine(LoadMap(mode, stage));
    }

    private void StopLoadRoutines()
    {
        StopAllCoroutines();
        _creating = false;
        _loadSerial++;
    }

    // ---- loading ----

    /// <summary>The load routine: removes every map, builds the first map, places the robot, then game state Ready.</summary>
    public IEnumerator LoadMap(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        var serial = ++_loadSerial;
        _creating = false;
        MapBuilding.PrepareLoad(rootMapObj);
        startBlockLineNum = 0;
        endBlockLineNum = 0;
        startBlockPos = Vector3.zero;
        endBlockPos = Vector3.zero;
        selectMap = 0;
        this.gamePlayMode = gamePlayMode;
        MapFiles.isMapFileLoadDone = false;
        isMapLoadFailed = false;
        mapLoadError = "";
        _status.Reset();
        DistoryMapAll();
        // The stream's blocks are made while loading, not in the frames of play that first need them.
        if (gamePlayMode == QL_Enum.ePlayMode.Infinity) ReserveForStream();
        if (gamePlayMode is QL_Enum.ePlayMode.Stage or QL_Enum.ePlayMode.Infinity)
        {
            yield return CreateMap();
            if (serial != _loadSerial || isMapLoadFailed) yield break;
        }
        else
        {
            CreateRandomMap(0, true);
        }
        TempMapData ??= new QL_MapData();
        MapBuilding.PlaceRobot(TempMapData, gamePlayMode, ref mapStartPos);
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Ready;
    }

    /// <summary>
    /// What the endless stream holds at most, made before play: block copies in the pool, map and line objects
    /// with room for their children, and the cell arrays of the maps held at once.
    /// </summary>
    private void ReserveForStream()
    {
        var budget = EndlessBlockBudget.Current;
        budget.Reserve();
        Spares.Reserve(EndlessBlockBudget.MapsAtOnce, budget.MostLines, budget.Lines, budget.Widest);
        while (_freeCells.Count < EndlessBlockBudget.MapsAtOnce) _freeCells.Push(new GameObject?[budget.MostCells]);
    }

    /// <summary>An empty cell array of a map that left, for the next map's blocks; null when none is free.</summary>
    private GameObject?[]? TakeCells() => _freeCells.Count > 0 ? _freeCells.Pop() : null;

    /// <summary>The map left the stream: its cell array is emptied and kept, and the record keeps no cells.</summary>
    private void ReleaseCells(QL_MapData map)
    {
        var cells = map.blockObj;
        // Only arrays any map fits are kept, so a kept one is never passed over for a new one.
        if (cells.Length == 0 || cells.Length < EndlessBlockBudget.Current.MostCells || _freeCells.Count >= EndlessBlockBudget.MapsAtOnce) return;
        Array.Clear(cells);
        _freeCells.Push(cells);
        map.blockObj = Array.Empty<GameObject?>();
        map.blockType = Array.Empty<byte>();
    }

    /// <summary>
    /// Creates one map: reads its file, then builds its lines under a new map object. The first map of a load is
    /// built in one go; every later one a line per 0.01 s, while the oldest goes when three are held.
    /// </summary>
    public IEnumerator CreateMap()
    {
        if (_creating) yield break;
        _creating = true;
        var serial = _loadSerial;
        try
        {
            TempMapData = new QL_MapData();
            if (gamePlayMode != QL_Enum.ePlayMode.Stage)
            {
                startBlockLineNum += endBlockLineNum;
                endBlockLineNum = 0;
                if (mapData.Count >= 3) StartPooledCoroutine(DeleteMapBlcok());
                LoadMapIndex = 0;
            }
            var firstLine = (int)(endBlockPos.z / QL_Constant.cBlockSize);
            var attempts = gamePlayMode == QL_Enum.ePlayMode.Infinity ? EndlessLoadAttempts : 1;
            var parsed = false;
            for (var attempt = 0; attempt < attempts && !parsed; attempt++)
            {
                if (gamePlayMode == QL_Enum.ePlayMode.Infinity)
                {
                    yield return OldMapLoad(QL_Enum.ePlayMode.Infinity, -1);
                }
                else if (gamePlayMode == QL_Enum.ePlayMode.Stage)
                {
                    LoadMapIndex = 0;
                    yield return OldMapLoad(QL_Enum.ePlayMode.Stage, Player.SelectStage);
                }
                if (serial != _loadSerial) yield break;
                TempMapData.mapIndex = LoadMapIndex;
                // A map that cannot be played is refused as a damaged one is: named, with its rule.
                var refused = QL_MapData.CheckMapFile(mapDataResult) == null ? QL_MapData.CheckPlayRules(mapDataResult) : null;
                if (refused != null)
                {
                    Debug.LogError($"Map {QL_MapData.GetMapFileName(LoadMapIndex)} is refused: {refused}.");
                    continue;
                }
                var cells = gamePlayMode == QL_Enum.ePlayMode.Infinity ? TakeCells() : null;
                parsed = TempMapData.OldMapSetting(mapDataResult, firstLine, cells);
                // Not used after all (a refused map, or one larger than the kept arrays): kept for the next map.
                if (cells != null && !ReferenceEquals(cells, TempMapData.blockObj)) _freeCells.Push(cells);
            }
            if (!parsed)
            {
                Fail(attempts > 1
                    ? $"The endless stream stopped: {attempts} maps in a row could not be loaded (the last was {QL_MapData.GetMapFileName(LoadMapIndex)})."
                    : $"The load of map {QL_MapData.GetMapFileName(LoadMapIndex)} stopped: the file could not be loaded.");
                yield break;
            }
            if (rootMapObj == null)
            {
                Fail($"Map {QL_MapData.GetMapFileName(TempMapData.mapIndex)} has no map root to be built under.");
                yield break;
            }

            var mapObj = Spares.TakeMap(MapBuilding.KeptSectorName(TempMapData.mapIndex + 1, endBlockLineNum), rootMapObj.transform, endBlockPos);
            mapBlockList.Add(mapObj);
            var map = TempMapData;
            for (var line = 0; line < map.height; line++)
            {
                MakeStageLine(mapObj.transform, endBlockPos, endBlockLineNum);
                endBlockLineNum += 1;
                endBlockPos.z += QL_Constant.cBlockSize;
                if (mapBlockList.Count >= 2)
                {
                    yield return _stepWait;
                    if (serial != _loadSerial || mapObj == null) yield break;
                }
            }
            mapData.Add(map);
        }
        finally
        {
            if (serial == _loadSerial) _creating = false;
        }
    }

    /// <summary>
    /// Reads the bytes of the map to load into <see cref="mapDataResult"/>: a URL fetch through the app object
    /// where the streaming-assets folder is a URL, else a direct file read. Sets the app's map-file flag.
    /// </summary>
    public IEnumerator OldMapLoad(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        var basePath = BF_Util.GetPathForStreamingAssets();
        LoadMapIndex = QL_MapData.SetMapDataFileNumber(this.gamePlayMode, stage);
        var path = QL_MapData.GetMapFilePath(LoadMapIndex);
        if (basePath.Contains("://", StringComparison.Ordinal))
        {
            if (BF_App.IsDestroyed)
            {
                mapDataResult = null;
                yield return BF_App.FetchStreamingAsset(path, bytes => mapDataResult = bytes);
            }
            else
            {
                yield return BF_App.Instance.StartCoroutine(BF_App.Instance.LoadBinaryFromStreamingAssetsEvent2(path));
            }
        }
        else
        {
            mapDataResult = ReadMapFile(path);
        }
        MapFiles.isMapFileLoadDone = true;
    }

    private static byte[]? ReadMapFile(string path)
    {
        try
        {
            return BF_Save.LoadBinary(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Map file {path} could not be read: {e.Message}");
            return null;
        }
    }

    private void Fail(string reason)
    {
        Debug.LogError(reason);
        isMapLoadFailed = true;
        mapLoadError = reason;
        var handler = MapLoadFailed;
        if (handler == null) return;
        try
        {
            handler(reason);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- the block grid ----

    /// <summary>The block type of a cell code (-1: no block type); code -1 asks for a random type.</summary>
    public int ConvertMapType(int code) => ConvertCellCode(code);

    /// <summary>The conversion every map builder shares.</summary>
    public static int ConvertCellCode(int code)
    {
        switch (code)
        {
            case -1:
                if (BF_Util.RandomRange(0, 100) >= BF_Util.RandomRange(0, 50)) return (int)QL_Enum.eBlockType.Normal;
                var r = BF_Util.RandomRange(1, 19);
                return r == (int)QL_Enum.eBlockType.Goal ? (int)QL_Enum.eBlockType.Normal : r;
            case 1: return (int)QL_Enum.eBlockType.Normal;
            case 2: return (int)QL_Enum.eBlockType.Goal;
            case 3: return (int)QL_Enum.eBlockType.Used;
            case 4: return (int)QL_Enum.eBlockType.Forword;
            case 5: return (int)QL_Enum.eBlockType.Right;
            case 6: return (int)QL_Enum.eBlockType.Backword;
            case 7: return (int)QL_Enum.eBlockType.Left;
            case 8: return (int)QL_Enum.eBlockType.DoubleForword;
            case 9: return (int)QL_Enum.eBlockType.RandomForce;
            case 10: return (int)QL_Enum.eBlockType.Reverse;
            case 11: return (int)QL_Enum.eBlockType.JetAccel;
            case 12: return (int)QL_Enum.eBlockType.GraviteUp;
            case 13: return (int)QL_Enum.eBlockType.GraviteDown;
            case 14: return (int)QL_Enum.eBlockType.TimeUp;
            case 15: return (int)QL_Enum.eBlockType.TimeDown;
            case 16: return (int)QL_Enum.eBlockType.SpeedUp;
            case 17: return (int)QL_Enum.eBlockType.SpeedDown;
            case 18: return (int)QL_Enum.eBlockType.Heart;
            case 19: return (int)QL_Enum.eBlockType.Bone;
            case 20: return (int)QL_Enum.eBlockType.Crack;
            case 21:
            case 22:
            case 23:
            case 24:
                return (int)QL_Enum.eBlockType.GoalHole;
            default:
                return -1;
        }
    }

    /// <summary>Nothing calls it: a random block type for a heart, Used for anything else.</summary>
    public int RandomBlock4Skillz(QL_Enum.eBlockType type)
    {
        if (type != QL_Enum.eBlockType.Heart) return (int)QL_Enum.eBlockType.Used;
        var r = BF_Util.RandomRange(1, 100);
        if (r <= 10) return (int)QL_Enum.eBlockType.Left;
        if (r <= 20) return (int)QL_Enum.eBlockType.Right;
        if (r <= 30) return (int)QL_Enum.eBlockType.Forword;
        if (r <= 40) return (int)QL_Enum.eBlockType.Backword;
        if (r <= 50) return (int)QL_Enum.eBlockType.DoubleForword;
        if (r <= 60) return (int)QL_Enum.eBlockType.GraviteDown;
        if (r <= 70) return (int)QL_Enum.eBlockType.GraviteUp;
        if (r <= 80) return (int)QL_Enum.eBlockType.SpeedDown;
        if (r <= 90) return (int)QL_Enum.eBlockType.SpeedUp;
        return (int)QL_Enum.eBlockType.JetAccel;
    }

    /// <summary>
    /// Builds line <paramref name="lineNum"/> of the map being created from pooled blocks, records each block in
    /// the map's block grid, and on a stage map puts the ship on the goal cell.
    /// </summary>
    public void MakeStageLine(Transform parent, Vector3 pos, int lineNum)
    {
        var m = TempMapData;
        if (m == null) return;
        var line = Spares.TakeLine(MapBuilding.KeptLineName(m.mapIndex + 1, lineNum), parent, pos);
        var stage = gamePlayMode == QL_Enum.ePlayMode.Stage;
        for (var c = 0; c < m.width; c++)
        {
            var i = lineNum * m.width + c;
            var code = m.blockType[i];
            if (code == 0)
            {
                m.blockObj[i] = null;
                continue;
            }
            var t = ConvertMapType(code);
            var cellPos = new Vector3(pos.x + QL_Constant.cBlockSize * c, pos.y, pos.z);
            Transform? spawned;
            if (t != (int)QL_Enum.eBlockType.Used)
            {
                spawned = SpawnBlock(t < 0 ? BlockRowNoType : BlockRowFirstType + t);
            }
            else if (!stage)
            {
                spawned = SpawnBlock(BlockRowFirstType + (int)QL_Enum.eBlockType.Goal);
                mapGoalPos = cellPos;
                SpaceShipObj = null;
                SpaceShipAnim = null;
                t = (int)QL_Enum.eBlockType.Goal;
            }
            else
            {
                spawned = SpawnBlock(BlockRowFirstType + (int)QL_Enum.eBlockType.GoalHole);
                if (spawned != null) PlaceShip(spawned, cellPos);
                t = (int)QL_Enum.eBlockType.GoalHole;
            }
            if (spawned == null)
            {
                m.blockObj[i] = null;
                continue;
            }
            var b = MapBuilding.PlaceMapBlock(spawned, line.transform, cellPos, m, lineNum);
            if (b != null) b.SetUsedBlock((QL_Enum.eBlockType)t, i);
            m.blockObj[i] = spawned.gameObject;
            if (b != null && stage && t is (int)QL_Enum.eBlockType.Goal or (int)QL_Enum.eBlockType.GoalHole)
            {
                var box = b.GetComponent<BoxCollider>();
                if (box != null) box.enabled = true;
            }
        }
    }

    private void PlaceShip(Transform goalBlock, Vector3 cellPos)
    {
        var ship = BF_PoolManager.Instance.SpawnObject((int)QL_Enum.eSpwanID.OBJ_SpaceShip);
        SpaceShipObj = ship;
        if (ship == null)
        {
            SpaceShipAnim = null;
            mapGoalPos = cellPos;
            return;
        }
        ship.SetParent(goalBlock, false);
        ship.localPosition = Vector3.zero;
        SpaceShipAnim = ship.GetComponentInChildren<Animator>(true);
        var seat = ship.Find(ShipSeatPath);
        mapGoalPos = new Vector3(cellPos.x, seat != null ? seat.position.y : cellPos.y, cellPos.z);
    }

    private static Transform? SpawnBlock(int row)
        => BF_PoolManager.Instance.SpawnBlock(row);

    private static void DeSpawnBlock(Transform? block)
        => BF_PoolManager.Instance.DeSpawnBlock(block, 0f);

    // ---- removing maps ----

    /// <summary>Removes every map: the ships and blocks go back to their pools, the map and line objects are destroyed.</summary>
    public void DistoryMapAll()
    {
        if (rootMapObj != null)
        {
            BF_PoolManager.Instance.DeSpawnObject(SpaceShipObj, 0f);
            // A map with several ship cells has several ships; none may stay on a block that goes back to its pool.
            _ships.Clear();
            rootMapObj.GetComponentsInChildren(false, _ships);
            foreach (var ship in _ships)
                BF_PoolManager.Instance.DeSpawnObject(ship.transform, 0f);
            _ships.Clear();

            _blocks.Clear();
            rootMapObj.GetComponentsInChildren(false, _blocks);
            foreach (var block in _blocks) DeSpawnBlock(block.transform.parent);
            _blocks.Clear();

            _objects.Clear();
            rootMapObj.GetComponentsInChildren(false, _objects);
            var rootName = rootMapObj.name;
            foreach (var t in _objects)
                if (t.gameObject.name != rootName) Object.Destroy(t.gameObject);
            _objects.Clear();
        }
        mapBlockList.Clear();
        mapData.Clear();
    }

    /// <summary>
    /// The in-game scene goes: its loads stop and every map's blocks and ship go back to their pools, which
    /// outlive the scene, before the map root is destroyed with it.
    /// </summary>
    public void LeaveScene()
    {
        StopLoadRoutines();
        DistoryMapAll();
        SpaceShipObj = null;
        SpaceShipAnim = null;
        rootMapObj = null;
    }

    /// <summary>With three maps held, returns the oldest map's blocks to the pool, 20 per 0.01 s, then removes it.</summary>
    public IEnumerator DeleteMapBlcok()
    {
        if (mapBlockList.Count < 3) yield break;
        var map = mapBlockList[0];
        // The block list is reused from one removal to the next (two removals may overlap, each has its own).
        var blocks = _blockLists.Count > 0 ? _blockLists.Pop() : new List<QL_Block2>();
        try
        {
            if (map != null) map.GetComponentsInChildren(false, blocks);
            var returned = 0;
            foreach (var block in blocks)
            {
                if (block == null) continue;
                DeSpawnBlock(block.transform.parent);
                returned++;
                if (returned % BlocksPerRemovalStep == 0) yield return _stepWait;
            }
        }
        finally
        {
            blocks.Clear();
            _blockLists.Push(blocks);
        }
        if (mapBlockList.Count > 0) mapBlockList.RemoveAt(0);
        if (mapData.Count > 0)
        {
            var left = mapData[0];
            mapData.RemoveAt(0);
            if (gamePlayMode == QL_Enum.ePlayMode.Infinity) ReleaseCells(left);
        }
        if (map != null) Spares.Give(map);
    }

    // ---- per frame ----

    public void UpdateMap(float x, float y, float z) => UpdateMap(new Vector3(x, y, z));

    /// <summary>
    /// Each frame while the game state is Ready or Play: the developer status text and, in the endless mode, the
    /// streaming rule; nothing while the map file has not arrived.
    /// </summary>
    public void UpdateMap(Vector3 robotPos)
    {
        _lastRobotPos = robotPos;
        if (!MapFiles.isMapFileLoadDone) return;
        UpdateStatusText();
        var line = (int)(robotPos.z / QL_Constant.cBlockSize);
        if (gamePlayMode == QL_Enum.ePlayMode.Infinity) UpdateSector(line);
        else if (gamePlayMode == QL_Enum.ePlayMode.Random) CreateRandomMap(line, false);
    }

    /// <summary>The endless streaming rule: the next map starts once the robot passes the newest map's half.</summary>
    public void UpdateSector(int line)
    {
        // One creation at a time, and none after the stream gave up on damaged files.
        if (_creating || isMapLoadFailed) return;
        if (line >= startBlockLineNum + endBlockLineNum / 2) StartPooledCoroutine(CreateMap());
    }

    private void UpdateStatusText()
    {
        var ui = inGameUi;
        if (ui == null) return;
        // Written only while the developer panel that shows it is open (a screen without one keeps it in its field):
        // hidden, it made a new text for every line built; opened, it gets the text of that frame.
        if (ui.cheatObj != null && !ui.cheatObj.activeInHierarchy) return;
        var (heading, pitch, roll) = MapBuilding.GyroAngles();
        var current = GetCurrentMapData(false);
        var text = _status.Get(gamePlayMode, GetCurrentMap(false), IndexAt(0), IndexAt(1), IndexAt(2), startBlockLineNum,
            endBlockLineNum, current.height, heading, pitch, roll);
        if (text != null) ui.SetStageInfo(text);
    }

    private int IndexAt(int i) => i < mapData.Count ? mapData[i].mapIndex : -1;

    /// <summary>Plays the stage music unless the hurry-up flag is set, when the music switch is on.</summary>
    public void PlayBGM(bool isHurryUp)
    {
        if (!BF_Sound.Instance.bBgm || isHurryUp) return;
        BF_Sound.Instance.PlayBgm(nameof(QL_Enum.eSoundType.Stage1));
    }

    // ---- where the robot is ----

    private Vector3 RobotPosition()
    {
        var robot = QL_Global.Instance.playerObj;
        return robot != null ? robot.transform.position : _lastRobotPos;
    }

    /// <summary>
    /// The map under the robot: in stage mode the single map; otherwise the first held map whose end lies beyond
    /// the robot's nearest line. Beyond every held map it is the newest held map, and with no map held an empty
    /// record (no cells, no blocks), so callers always get a map.
    /// </summary>
    public QL_MapData GetCurrentMapData(bool isGoalCheck = false)
    {
        if (mapData.Count == 0)
        {
            _noMap.Init();
            return _noMap;
        }
        if (gamePlayMode == QL_Enum.ePlayMode.Stage) return mapData[0];
        var l = Mathf.RoundToInt(RobotPosition().z / QL_Constant.cBlockSize);
        var first = mapData[0];
        if (first.mapStartLinePos + first.height > l) return first;
        if (mapData.Count > 1)
        {
            var second = mapData[1];
            if (second.mapStartLinePos + second.height > l) return second;
        }
        return mapData.Count > 2 ? mapData[2] : mapData[^1];
    }

    /// <summary>
    /// Position of the map under the robot among the held maps (PrevMap 0, NowMap 1, NextMap 2), by the robot's
    /// line with the fraction dropped; with <paramref name="isGoalCheck"/>, by the robot's last bounce.
    /// </summary>
    public QL_Enum.eDrawMap GetCurrentMap(bool isGoalCheck = false)
    {
        if (gamePlayMode == QL_Enum.ePlayMode.Stage || mapData.Count == 0) return QL_Enum.eDrawMap.PrevMap;
        var robot = QL_Global.Instance.playerObj;
        var z = isGoalCheck && robot != null ? robot.LastJumpPos.z : RobotPosition().z;
        var l = (int)(z / QL_Constant.cBlockSize);
        var first = mapData[0];
        if (first.mapStartLinePos + first.height >= l) return QL_Enum.eDrawMap.PrevMap;
        if (mapData.Count > 1)
        {
            var second = mapData[1];
            if (second.mapStartLinePos + second.height >= l) return QL_Enum.eDrawMap.NowMap;
        }
        return QL_Enum.eDrawMap.NextMap;
    }

    /// <summary>
    /// The goal line of the current map: the topmost line on which a ship cell (3) directly follows a goal cell
    /// (2) in storage order; the height when there is none.
    /// </summary>
    public int GetGoalPos()
    {
        var m = GetCurrentMapData(false);
        int h = m.height;
        if (h < 1) return h;
        int w = m.width;
        for (var line = h - 1; line >= 0; line--)
        {
            for (var column = 0; column < w; column++)
            {
                var i = line * w + column;
                if (i >= 1 && i < m.blockType.Length && m.blockType[i] == QL_MapData.UsedCode && m.blockType[i - 1] == QL_MapData.GoalCode)
                    return line;
            }
        }
        return h;
    }

    // ---- Random mode (nothing selects it) ----

    public void CreateRandomMap(int stayLineNum, bool isNewMap)
    {
        if (isNewMap) DistoryMapAll();
        var due = MapBuilding.RandomSectorsDue(stayLineNum, isNewMap, startBlockLineNum + endBlockLineNum);
        for (var i = 0; i < due; i++) MakeRandomSector(QL_Constant.cSectorLineMax);
    }

    public void MakeRandomSector(int sectorCount) => MapBuilding.RandomSector(rootMapObj, sectorCount, ref endBlockLineNum, ref endBlockPos);

    public void MakeRandomLine(Transform parent, Vector3 pos, int lineNum, int mapWidth) => MapBuilding.RandomLine(parent, pos, lineNum, mapWidth);

    /// <summary>
    /// The developer status text, rebuilt only when something it shows has changed, so a steady frame makes no
    /// new text.
    /// </summary>
    private sealed class StatusText
    {
        private bool _valid;
        private QL_Enum.ePlayMode _mode;
        private QL_Enum.eDrawMap _current;
        private int _prev, _now, _next, _start, _end, _height;
        private float _heading, _pitch, _roll;

        public void Reset() => _valid = false;

        public string? Get(QL_Enum.ePlayMode mode, QL_Enum.eDrawMap current, int prev, int now, int next, int start, int end,
            int height, float heading, float pitch, float roll)
        {
            if (_valid && mode == _mode && current == _current && prev == _prev && now == _now && next == _next && start == _start
                && end == _end && height == _height && heading.Equals(_heading) && pitch.Equals(_pitch) && roll.Equals(_roll))
                return null;
            _valid = true;
            _mode = mode;
            _current = current;
            _prev = prev;
            _now = now;
            _next = next;
            _start = start;
            _end = end;
            _height = height;
            _heading = heading;
            _pitch = pitch;
            _roll = roll;
            // Written into one buffer: the text is the only string made.
            _length = 0;
            Put("게임 모드 : ");
            Put(Enum.GetName(mode) ?? mode.ToString());
            Put(", 현재위치 : ");
            Put(Enum.GetName(current) ?? current.ToString());
            Put("\n Prev Map : ");
            Put(prev);
            Put(", Now Map: ");
            Put(now);
            Put(", Next Map : ");
            Put(next);
            Put("\n StartBlockLineNum : ");
            Put(start);
            Put(", EndBlockLineNum : ");
            Put(end);
            Put("\n Map Height : ");
            Put(height);
            Put("\n Heading : ");
            Put(heading);
            Put(", Pitch : ");
            Put(pitch);
            Put(", Roll  : ");
            Put(roll);
            return new string(_buffer, 0, _length);
        }

        private char[] _buffer = new char[256];
        private int _length;

        private Span<char> Room(int atLeast)
        {
            if (_buffer.Length - _length < atLeast) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + atLeast));
            return _buffer.AsSpan(_length);
        }

        private void Put(string text)
        {
            text.AsSpan().CopyTo(Room(text.Length));
            _length += text.Length;
        }

        private void Put(int value)
        {
            int n;
            while (!value.TryFormat(Room(16), out n, default, CultureInfo.InvariantCulture)) Room(_buffer.Length);
            _length += n;
        }

        private void Put(float value)
        {
            int n;
            while (!value.TryFormat(Room(48), out n, default, CultureInfo.InvariantCulture)) Room(_buffer.Length);
            _length += n;
        }
    }
}
