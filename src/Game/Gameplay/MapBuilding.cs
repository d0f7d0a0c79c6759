using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The steps the map managers have in common: the start of a load, the saved mode started again, the robot put
/// on a map's start, goal boxes, map object names, block set-up and the random mode's sectors and lines.
/// </summary>
internal static class MapBuilding
{
    // ---- loading and starting ----

    /// <summary>What every load does first: the music stops, the game waits and the map root goes back to the origin.</summary>
    public static void PrepareLoad(GameObject? root)
    {
        BF_Sound.Instance.StopNowBgm();
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Wait;
        if (root != null) root.transform.position = Vector3.zero;
    }

    /// <summary>The start operation of the saved mode; any other mode starts nothing.</summary>
    public static void StartSavedMode(Action startStage, Action startInfinity)
    {
        switch (BF_DataManager.Instance.playerData.selectGameMode)
        {
            case QL_Enum.ePlayMode.Infinity:
                startInfinity();
                break;
            case QL_Enum.ePlayMode.Stage:
                startStage();
                break;
        }
    }

    public static void HideModeUi(InGame_Ui? ui)
    {
        if (ui != null) ui.SetActiveModeUi(false, 0f, 0f);
    }

    /// <summary>
    /// The map's start position into <paramref name="startPos"/> (the manager's own field, written before the
    /// robot hears of it), then the robot there with the map's time limit.
    /// </summary>
    public static void PlaceRobot(QL_MapData map, QL_Enum.ePlayMode mode, ref Vector3 startPos)
    {
        startPos = map.GetPlayerStartPos(mode);
        var robot = QL_Global.Instance.playerObj;
        if (robot != null) robot.SetStartPos(startPos, map.GetStageTime(mode));
    }

    /// <summary>One map of the whole-map preview read at once, the robot on its start and the game Ready.</summary>
    public static void LoadWholeMap(QL_MapData map, QL_Enum.ePlayMode mode, int stage, ref Vector3 startPos)
    {
        BF_App.MapFiles.isMapFileLoadDone = false;
        map.OldMapLoad(mode, stage);
        BF_App.MapFiles.isMapFileLoadDone = true;
        PlaceRobot(map, mode, ref startPos);
        QL_Global.Instance.currentState = QL_Enum.eInGameState.Ready;
    }

    /// <summary>The gyro's heading, pitch and roll for the status text; zeros without a gyro.</summary>
    public static (float Heading, float Pitch, float Roll) GyroAngles()
    {
        var gyro = QL_Global.Instance.Gyro;
        return gyro != null ? (gyro.heading, gyro.pitch, gyro.roll) : (0f, 0f, 0f);
    }

    // ---- goal boxes ----

    public static void DeleteAll(List<BoxCollider?> boxes)
    {
        foreach (var box in boxes)
            if (box != null) Object.Destroy(box);
        boxes.Clear();
    }

    public static void EnableAll(List<BoxCollider?> boxes, bool enabled)
    {
        foreach (var box in boxes)
            if (box != null) box.enabled = enabled;
    }

    // ---- objects and blocks ----

    /// <summary>"Map_{number}_Sector_{line}"; the older builders number maps from 0, the others from 1.</summary>
    public static string SectorName(int mapNumber, int line)
        => "Map_" + mapNumber.ToString(CultureInfo.InvariantCulture) + "_Sector_" + line.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Map_{number}_BlockLine_{line}", numbered as <see cref="SectorName"/>.</summary>
    public static string LineName(int mapNumber, int line)
        => "Map_" + mapNumber.ToString(CultureInfo.InvariantCulture) + "_BlockLine_" + line.ToString(CultureInfo.InvariantCulture);

    // Names of the stage maps' objects, made once per process: a streamed map names the same objects again.
    private const int KeptLines = 512;
    private static readonly string?[][] s_lineNames = new string?[QL_Constant.MAX_STAGE + 1][];
    private static readonly string?[] s_sectorNames = new string?[QL_Constant.MAX_STAGE + 1];

    /// <summary><see cref="LineName"/>, the same string each time for a stage map's number and a line below 512.</summary>
    public static string KeptLineName(int mapNumber, int line)
    {
        if ((uint)mapNumber >= (uint)s_lineNames.Length || (uint)line >= KeptLines) return LineName(mapNumber, line);
        // Threads running engines side by side may both make a name; either string will do.
        var names = s_lineNames[mapNumber] ??= new string?[KeptLines];
        return names[line] ??= LineName(mapNumber, line);
    }

    /// <summary><see cref="SectorName"/>, the same string each time for a stage map's number and line 0.</summary>
    public static string KeptSectorName(int mapNumber, int line)
    {
        if ((uint)mapNumber >= (uint)s_sectorNames.Length || line != 0) return SectorName(mapNumber, line);
        return s_sectorNames[mapNumber] ??= SectorName(mapNumber, line);
    }

    public static GameObject NewObject(string name, Transform? parent, Vector3 position)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, true);
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// A pooled map block hung under its line at its cell, its faces set up from the map's base texture and its
    /// line noted; the block component, when the template has one.
    /// </summary>
    public static QL_Block2? PlaceMapBlock(Transform spawned, Transform line, Vector3 cellPos, QL_MapData map, int lineNum)
    {
        var b = spawned.GetComponentInChildren<QL_Block2>();
        if (b != null)
        {
            b.InitSideBlock(map.baseTexture, map);
            b.LineNum = lineNum;
        }
        spawned.SetParent(line, true);
        spawned.position = cellPos;
        return b;
    }

    // ---- random mode ----

    /// <summary>Random sectors to build now: three for a new map, one once the robot is within a sector of the front, else none.</summary>
    public static int RandomSectorsDue(int stayLineNum, bool isNewMap, int frontLine)
        => isNewMap ? 3 : stayLineNum + QL_Constant.cSectorLineMax >= frontLine ? 1 : 0;

    /// <summary>A sector of random lines under the root at the front; the front moves on by its lines.</summary>
    public static void RandomSector(GameObject? root, int sectorCount, ref int endBlockLineNum, ref Vector3 endBlockPos)
    {
        if (root == null) return;
        var sector = NewObject("Sector_" + endBlockLineNum.ToString(CultureInfo.InvariantCulture), root.transform, endBlockPos);
        for (var i = 0; i < sectorCount; i++)
        {
            RandomLine(sector.transform, endBlockPos, endBlockLineNum, QL_Constant.cLineBlockMax);
            endBlockLineNum += 1;
            endBlockPos.z += QL_Constant.cBlockSize;
        }
    }

    /// <summary>
    /// A line of random blocks without a map: one line in five stays empty, and each cell is left out when a draw
    /// of 0..99 falls below one of 0..49.
    /// </summary>
    public static void RandomLine(Transform parent, Vector3 pos, int lineNum, int mapWidth)
    {
        var line = NewObject("BlockLine_" + lineNum.ToString(CultureInfo.InvariantCulture), parent, pos);
        if (BF_Util.RandomRange(0, 100) < 20) return;
        for (var i = 0; i < mapWidth; i++)
        {
            if (BF_Util.RandomRange(0, 100) < BF_Util.RandomRange(0, 50)) continue;
            var t = QL_MapManager3.ConvertCellCode(-1);
            var spawned = BF_PoolManager.Instance.SpawnBlock(t == (int)QL_Enum.eBlockType.Crack ? QL_MapManager3.BlockRowFirstType : QL_MapManager3.BlockRowNoType);
            if (spawned == null) continue;
            var b = spawned.GetComponentInChildren<QL_Block2>();
            if (b != null)
            {
                b.InitSideBlock(QL_MapData.SetBaseTexture(), null);
                b.SetUsedBlock((QL_Enum.eBlockType)t, -1);
                b.LineNum = lineNum;
            }
            spawned.SetParent(line.transform, true);
            spawned.position = new Vector3(pos.x + QL_Constant.cBlockSize * i, pos.y, pos.z);
        }
    }
}
