using System.Buffers.Binary;
using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// One loaded map: its index, size, time limit, side colour, cell codes, the absolute number of its first line
/// and the block object built on each cell.
/// </summary>
/// <remarks>
/// Map file layout (little-endian): int16 width, int16 height, int16 start time in thirtieths of a second, the
/// block-side colour as four bytes R, G, B, A, then width × height cell codes line by line from the start line.
/// </remarks>
public sealed class QL_MapData
{
    /// <summary>Bytes before the first cell code.</summary>
    public const int HeaderSize = 10;

    /// <summary>Cell code of an empty cell.</summary>
    public const byte EmptyCode = 0;

    /// <summary>Cell code of a normal block.</summary>
    public const byte NormalCode = 1;

    /// <summary>Cell code of a goal block.</summary>
    public const byte GoalCode = 2;

    /// <summary>Cell code of a used block; in a map file, the goal cell that carries the ship.</summary>
    public const byte UsedCode = 3;

    /// <summary>The robot has touched this map's goal; set and cleared by the robot.</summary>
    public bool isGoal;

    /// <summary>Map index 0..89 (file number minus one).</summary>
    public int mapIndex;

    /// <summary>A randomly picked base texture; only the older load path sets it.</summary>
    public Texture? baseTexture;

    public short width;
    public short height;

    /// <summary>Time limit in thirtieths of a second.</summary>
    public short startTime;

    public byte blockSideColorR;
    public byte blockSideColorG;
    public byte blockSideColorB;
    public byte blockSideColorA;

    /// <summary>The cell codes, index line × width + column.</summary>
    public byte[] blockType = Array.Empty<byte>();

    /// <summary>Absolute line number of this map's line 0 in the world's grid of lines.</summary>
    public int mapStartLinePos;

    /// <summary>
    /// The block object built on each cell; none on an empty cell or a broken crack block. In the endless stream
    /// the array is reused and may be longer than the cells: the slots past them stay empty.
    /// </summary>
    public GameObject?[] blockObj = Array.Empty<GameObject?>();

    /// <summary>True once cell codes have been parsed into the record.</summary>
    public bool HasCells => blockType.Length > 0;

    /// <summary>Resets the record to its new state.</summary>
    public void Init()
    {
        isGoal = false;
        mapIndex = 0;
        baseTexture = null;
        width = 0;
        height = 0;
        startTime = 0;
        blockSideColorR = blockSideColorG = blockSideColorB = blockSideColorA = 0;
        blockType = Array.Empty<byte>();
        mapStartLinePos = 0;
        blockObj = Array.Empty<GameObject?>();
    }

    /// <summary>The map index the endless stream never builds: a draw that lands on it draws again.</summary>
    public const int EndlessSkippedIndex = 69;

    /// <summary>
    /// The map index to load. The endless stream passes -1 for a random map and never gets index 69; every mode
    /// wraps a result of 90 or more to 0 and a negative one to 89.
    /// </summary>
    public static int SetMapDataFileNumber(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        var index = stage;
        if (gamePlayMode == QL_Enum.ePlayMode.Infinity)
        {
            if (index == -1) index = BF_Util.RandomRange(0, QL_Constant.MAX_STAGE);
            if (index == EndlessSkippedIndex)
                index = BF_Util.RandomRange(0f, 1f) > 0.7f ? BF_Util.RandomRange(0, 69) : BF_Util.RandomRange(70, 90);
        }
        if (index >= QL_Constant.MAX_STAGE) index = 0;
        else if (index < 0) index = QL_Constant.MAX_STAGE - 1;
        return index;
    }

    /// <summary>The map file of a map index: the streaming-assets folder + "/Map/ROUND" + (index + 1) + ".BIN".</summary>
    public static string GetMapFilePath(int mapIndex)
        => BF_Util.GetPathForStreamingAssets() + "/Map/ROUND" + (mapIndex + 1).ToString("D2", CultureInfo.InvariantCulture) + ".BIN";

    /// <summary>The file name of a map index, as log lines name it.</summary>
    public static string GetMapFileName(int mapIndex)
        => "ROUND" + (mapIndex + 1).ToString("D2", CultureInfo.InvariantCulture) + ".BIN";

    /// <summary>
    /// Why the bytes cannot be a map (missing, shorter than the header, a size that is not positive, fewer cells
    /// than the size asks for), or null when they can. Bytes after the last cell are allowed.
    /// </summary>
    public static string? CheckMapFile(byte[]? bytes)
    {
        if (bytes == null) return "the file is missing or could not be read";
        if (bytes.Length < HeaderSize) return $"the file is {bytes.Length} bytes, shorter than the {HeaderSize}-byte header";
        int w = BinaryPrimitives.ReadInt16LittleEndian(bytes);
        int h = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2));
        if (w < 1 || h < 1) return $"its size {w} x {h} is not positive";
        var needed = HeaderSize + w * h;
        if (bytes.Length < needed) return $"the file is {bytes.Length} bytes, but {w} x {h} cells need {needed}";
        return null;
    }

    /// <summary>Most columns a map may have: the play field is 11 columns wide.</summary>
    public const int MaxWidth = 11;

    /// <summary>Most lines a map may have (the tallest shipped map has 150).</summary>
    public const int MaxHeight = 160;

    /// <summary>Highest cell code the block builder knows (21 to 24 are goal holes without a ship).</summary>
    public const byte MaxKnownCode = 24;

    /// <summary>
    /// Why a map file that can be parsed (see <see cref="CheckMapFile"/>) still cannot be played, naming the
    /// rule: wider than the play field, taller than any map, or a time limit that is not positive. Null when fine.
    /// </summary>
    public static string? CheckPlayRules(byte[]? bytes)
    {
        var damage = CheckMapFile(bytes);
        if (damage != null) return damage;
        var data = bytes!;
        int w = BinaryPrimitives.ReadInt16LittleEndian(data);
        int h = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(2));
        int time = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(4));
        if (w > MaxWidth) return $"its width {w} is more than the {MaxWidth} columns of the play field";
        if (h > MaxHeight) return $"its height {h} is more than the {MaxHeight} lines a map may have";
        if (time <= 0) return $"its time limit {time} (thirtieths of a second) is not positive";
        return null;
    }

    /// <summary>
    /// Why a map file is not one the game would ship: <see cref="CheckPlayRules"/>, then a cell code the game does
    /// not know or no goal cell (the game itself plays those, so hosts check the maps they are given with this).
    /// </summary>
    public static string? CheckShipRules(byte[]? bytes)
    {
        var play = CheckPlayRules(bytes);
        if (play != null) return play;
        var data = bytes!;
        int w = BinaryPrimitives.ReadInt16LittleEndian(data);
        int h = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(2));
        var goal = false;
        for (var i = 0; i < w * h; i++)
        {
            var code = data[HeaderSize + i];
            if (code > MaxKnownCode)
                return string.Create(CultureInfo.InvariantCulture, $"the cell at line {i / w}, column {i % w} has the unknown code {code}");
            goal |= code is GoalCode or UsedCode || code > 20;
        }
        return goal ? null : "it has no goal cell";
    }

    /// <summary>
    /// Parses a map file into the record with its first line. Does nothing while the app's map-file flag says the
    /// bytes have not arrived. Bytes that cannot be a map are reported in the log and leave the record untouched,
    /// so nothing is ever built from half a map. True when the record now holds the map. <paramref name="cells"/>,
    /// when given and long enough, is an empty array used for <see cref="blockObj"/> instead of a new one.
    /// </summary>
    public bool OldMapSetting(byte[]? bytes, int mapStartLinePos, GameObject?[]? cells = null)
    {
        if (!BF_App.MapFiles.isMapFileLoadDone) return false;
        var problem = CheckMapFile(bytes);
        if (problem != null)
        {
            Debug.LogError($"Map {GetMapFileName(mapIndex)} cannot be loaded: {problem}.");
            return false;
        }
        var data = bytes!;
        width = BinaryPrimitives.ReadInt16LittleEndian(data);
        height = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(2));
        startTime = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(4));
        blockSideColorR = data[6];
        blockSideColorG = data[7];
        blockSideColorB = data[8];
        blockSideColorA = data[9];
        var count = width * height;
        blockType = new byte[count];
        blockObj = cells != null && cells.Length >= count ? cells : new GameObject?[count];
        this.mapStartLinePos = mapStartLinePos;
        Array.Copy(data, HeaderSize, blockType, 0, count);
        return true;
    }

    /// <summary>The map's time limit in seconds: 60 in Random mode; else whole seconds of the start time, 99 from 3000 on.</summary>
    public float GetStageTime(QL_Enum.ePlayMode gamePlayMode)
    {
        if (gamePlayMode >= QL_Enum.ePlayMode.Random) return 60f;
        if (startTime >= 3000) return 99f;
        return startTime / 30;
    }

    /// <summary>
    /// The robot's start position: over the normal block of the start line nearest its middle (ties go right),
    /// else over the non-empty cell nearest it; (0, 1, 0) in Random mode or without cells.
    /// </summary>
    public Vector3 GetPlayerStartPos(QL_Enum.ePlayMode gamePlayMode)
    {
        if (gamePlayMode == QL_Enum.ePlayMode.Random || !HasCells) return new Vector3(0f, 1f, 0f);
        int w = Math.Min((int)width, blockType.Length);
        int first = w, last = -1;
        for (var c = 0; c < w; c++)
        {
            if (blockType[c] == EmptyCode) continue;
            if (c < first) first = c;
            last = c;
        }
        var column = -1;
        if (last >= first)
        {
            var middle = first + (last - first) / 2;
            column = Nearest(first, last, middle, normalOnly: true);
            if (column < 0) column = Nearest(first, last, middle, normalOnly: false);
        }
        return new Vector3(column * QL_Constant.cBlockSize, 1f, 0f);
    }

    private int Nearest(int first, int last, int middle, bool normalOnly)
    {
        var best = 20;
        var column = -1;
        for (var c = first; c <= last; c++)
        {
            var code = blockType[c];
            if (normalOnly ? code != NormalCode : code == EmptyCode) continue;
            var distance = Math.Abs(c - middle);
            if (distance > best) continue;
            best = distance;
            column = c;
        }
        return column;
    }

    /// <summary>A random base texture "p_base00".."p_base19" from the packed resources, or none.</summary>
    public static Texture? SetBaseTexture()
    {
        var path = "1_Art/Textures/M_Compress_Opaque/p_base" + BF_Util.RandomRange(0, 20).ToString("D2", CultureInfo.InvariantCulture);
        return Resources.Load<Texture>(path);
    }

    /// <summary>
    /// The older load path: picks the map, a base texture, and reads the file at once (a URL fetch through the
    /// app object where the streaming-assets folder is a URL).
    /// </summary>
    public void OldMapLoad(QL_Enum.ePlayMode gamePlayMode, int stage)
    {
        mapIndex = SetMapDataFileNumber(gamePlayMode, stage);
        baseTexture = SetBaseTexture();
        var path = GetMapFilePath(mapIndex);
        if (BF_Util.GetPathForStreamingAssets().Contains("://", StringComparison.Ordinal))
        {
            if (BF_App.IsDestroyed) Debug.LogError($"Map {GetMapFileName(mapIndex)} cannot be fetched without the app object.");
            else BF_App.Instance.LoadBinaryFromStreamingAssets(path);
            return;
        }
        var bytes = BF_Save.LoadBinary(path);
        BF_App.MapFiles.isMapFileLoadDone = true;
        OldMapSetting(bytes, 0);
    }

    /// <summary>The block object under a world position, or none (y plays no part).</summary>
    public GameObject? GetBlockObj(Vector3 pos) => GetBlockObj(pos.x, pos.y, pos.z);

    /// <summary>
    /// The block object under a world position: the nearest cell, halves going to the even neighbour; none off
    /// the map, on an empty cell or a broken crack block. y plays no part.
    /// </summary>
    public GameObject? GetBlockObj(float x, float y, float z)
    {
        var c = Mathf.RoundToInt(x / QL_Constant.cBlockSize);
        var lineNum = Mathf.RoundToInt(z / QL_Constant.cBlockSize);
        if (x < -1f || z < -1f) return null;
        if (c >= width) return null;
        var l = lineNum - mapStartLinePos;
        if (l >= height || l < 0) return null;
        var i = l * width + c;
        return (uint)i < (uint)blockObj.Length ? blockObj[i] : null;
    }
}
