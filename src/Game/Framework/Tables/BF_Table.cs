using System.Globalization;
using Engine;

namespace Game.Framework.Tables;

/// <summary>
/// The design tables: tab-separated text resources under "TableData/", two header rows, an integer key in the
/// first cell. Each table is a dictionary from key to record that is cleared and refilled in place, so a
/// reference taken before loading sees the rows once they are there. The records (tbl_*) are plain values,
/// copied on every read; a missing key reads as the all-zero record, whose hasValue is false. Arrays inside a
/// record are shared between copies.
/// </summary>
public sealed class BF_Table : BF_Singleton<BF_Table>
{
    private const string Folder = "TableData/";

    /// <summary>999 when created; set to 5 by <see cref="Init"/> and lowered by each loader; complete at 0.</summary>
    public int tableCount = 999;

    public readonly Dictionary<int, tbl_pool> m_tblPool = new();
    public readonly Dictionary<int, tbl_cameraAni> m_tblCameraAni = new();
    public readonly Dictionary<int, tbl_character> m_tblCharacter = new();
    public readonly Dictionary<int, tbl_parts> m_tblParts = new();
    public readonly Dictionary<int, tbl_ads> m_tblAds = new();
    public readonly Dictionary<int, tbl_scene> m_tblScene = new();
    public readonly Dictionary<int, tbl_user> m_tblUser = new();
    public readonly Dictionary<int, tbl_item> m_tblItem = new();
    public readonly Dictionary<int, tbl_shop> m_tblShop = new();
    public readonly Dictionary<int, tbl_shoptest> m_tblShopTest = new();
    public readonly Dictionary<int, tbl_accessories> m_tblAccessories = new();
    public readonly Dictionary<int, tbl_talkSquence> m_tblTalkSquence = new();
    public readonly Dictionary<int, tbl_decal> m_tblDecal = new();
    public readonly Dictionary<int, tbl_externalUrl> m_tblExternalUrl = new();
    public readonly Dictionary<int, tbl_attendance> m_tblAttendance = new();
    public readonly Dictionary<int, tbl_mission> m_tblMission = new();

    /// <summary>Loads the five tables the game uses; a second call does nothing.</summary>
    public void Init()
    {
        if (tableCount < 1) return;
        tableCount = 5;
        InitTblPool(PathOf(nameof(tbl_pool)));
        InitTblCameraAni(PathOf(nameof(tbl_cameraAni)));
        InitTblCharacter(PathOf(nameof(tbl_character)));
        InitTblParts(PathOf(nameof(tbl_parts)));
        InitTblAds(PathOf(nameof(tbl_ads)));
    }

    public bool IsTableComplete() => tableCount <= 0;

    /// <summary>Most instances a pool row may preload (the largest shipped preload is 450).</summary>
    public const int MaxPreload = 2000;

    /// <summary>Most instances a pool row may limit a template to.</summary>
    public const int MaxInstances = 100000;

    /// <summary>
    /// Why the loaded tables cannot build the robot of character row <paramref name="characterRow"/>, naming the
    /// table and the row; null when they can. Hosts check this instead of waiting for a stage that never starts.
    /// </summary>
    public string? UnplayableFault(int characterRow)
    {
        if (!m_tblCharacter.TryGetValue(characterRow, out var character))
            return $"table tbl_character has no row {characterRow} (the robot's character)";
        var parts = new List<int> { character.baseBodyID };
        if (character.partsIDList != null && character.partsNum > 0) parts.AddRange(character.partsIDList);
        var pools = new List<(int Part, tbl_pool Pool)>();
        foreach (var id in parts)
        {
            if (!m_tblParts.TryGetValue(id, out var part))
                return $"table tbl_parts has no row {id} (a part of character {characterRow})";
            if (!m_tblPool.TryGetValue(part.poolID, out var pool))
                return $"table tbl_pool has no row {part.poolID} (the pool of part {id})";
            pools.Add((id, pool));
        }
        foreach (var (_, pool) in pools)
        {
            if (string.IsNullOrEmpty(pool.category) || Resources.Load<GameObject>((pool.path ?? "") + pool.prefabName) == null)
                return $"table tbl_pool row {pool.index} names no template that exists ('{pool.path}{pool.prefabName}' in pool '{pool.category}')";
        }
        return null;
    }

    // The time suffix defeated a web cache once; the loader cuts it off again at the first ".".
    private static string PathOf(string record)
        => Folder + record + ".txt?" + EngineContext.Current.Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture);

    // ---- loaders ----

    public void InitTblPool(string szPath) => Load(szPath, m_tblPool, static r => new tbl_pool
    {
        hasValue = true,
        index = r.Int(0),
        category = r.Text(1),
        path = r.Text(2),
        prefabName = r.Text(3),
        preloadAmount = r.IntAtMost(4, "preloadAmount", MaxPreload),
        bLimiInstances = r.Bool(5),
        limitAmount = r.IntAtMost(6, "limitAmount", MaxInstances),
        bLimitFIFO = r.Bool(7),
        parentName = r.Text(8),
    }, static t => t.index);

    public void InitTblCameraAni(string szPath) => Load(szPath, m_tblCameraAni, static r => new tbl_cameraAni
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        cameraPosY = r.Float(2),
        cameraPosZ = r.Float(3),
        ancherPosY = r.Float(4),
        ancherPosZ = r.Float(5),
    }, static t => t.index);

    /// <summary>The id lists sit at fixed columns: parts from 4, the accessories count at 7, accessories from 8.</summary>
    public void InitTblCharacter(string szPath) => Load(szPath, m_tblCharacter, static r =>
    {
        var t = new tbl_character
        {
            hasValue = true,
            index = r.Int(0),
            name = r.Text(1),
            baseBodyID = r.Int(2),
            partsNum = r.Int(3),
        };
        t.partsIDList = r.IntList(4, t.partsNum);
        t.accessoriesNum = r.Int(7);
        t.accessoriesIDList = r.IntList(8, t.accessoriesNum);
        t.prefebScale = r.Float(11);
        t.thumbnail = r.Text(12);
        t.coin = r.Int(13);
        t.cash = r.Int(14);
        t.vertical = r.Float(15);
        t.horizontal = r.Float(16);
        t.reachTime = r.Float(17);
        t.verticalAccel = r.Float(18);
        t.verticalAccelAdd = r.Float(19);
        t.verticalMaxVel = r.Float(20);
        t.verticalMaxVelAdd = r.Float(21);
        t.horizontalAccel = r.Float(22);
        t.horizontalAccelAdd = r.Float(23);
        t.horizontalMaxVel = r.Float(24);
        t.horizontalMaxVelAdd = r.Float(25);
        t.verticalRealMaxVel = r.Float(26);
        t.horizontalRealMaxVel = r.Float(27);
        t.gravity = r.Float(28);
        t.gravityAdd = r.Float(29);
        t.blockJump = r.Float(30);
        t.blockArrowUpVel = r.Float(31);
        t.blockArrowRightVel = r.Float(32);
        t.blockDoubleArrowVel = r.Float(33);
        t.blockReverseVel = r.Float(34);
        t.blockJetAccel = r.Float(35);
        t.blockJetMaxVel = r.Float(36);
        t.blockDeAccel = r.Float(37);
        t.blockDeAccelRate = r.Float(38);
        return t;
    }, static t => t.index);

    public void InitTblParts(string szPath) => Load(szPath, m_tblParts, static r => new tbl_parts
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        type = r.Int(2),
        poolID = r.Int(3),
    }, static t => t.index);

    /// <summary>File columns: index, Name, Aos, Ios, PageType (a value name of <see cref="BF_Enum.AdPageType"/> or its number).</summary>
    public void InitTblAds(string szPath) => Load(szPath, m_tblAds, static r => new tbl_ads
    {
        hasValue = true,
        index = r.Int(0),
        Name = r.Text(1),
        Aos = r.Text(2),
        Ios = r.Text(3),
        PageType = r.Enum<BF_Enum.AdPageType>(4),
    }, static t => t.index);

    public void InitTblScene(string szPath) => Load(szPath, m_tblScene, static r => new tbl_scene
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
    }, static t => t.index);

    /// <summary>Keyed by level (column 1).</summary>
    public void InitTblUser(string szPath) => Load(szPath, m_tblUser, static r => new tbl_user
    {
        hasValue = true,
        index = r.Int(0),
        level = r.Int(1),
        exp = r.Int(2),
        exp_total = r.Int(3),
    }, static t => t.level);

    public void InitTblItem(string szPath) => Load(szPath, m_tblItem, static r => new tbl_item
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        type = r.Int(2),
        needGold = r.Int(3),
    }, static t => t.index);

    public void InitTblShop(string szPath) => Load(szPath, m_tblShop, static r => new tbl_shop
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        type = r.Int(2),
        getCount = r.Int(3),
        needItemIndex = r.Int(4),
        needItemCount = r.Int(5),
    }, static t => t.index);

    public void InitTblShopTest(string szPath) => Load(szPath, m_tblShopTest, static r => new tbl_shoptest
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        type = r.Int(2),
        count = r.Int(3),
        price = r.Int(4),
    }, static t => t.index);

    public void InitTblAccessories(string szPath) => Load(szPath, m_tblAccessories, static r => new tbl_accessories
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        type = r.Int(2),
        equipBone = r.Int(3),
        poolID = r.Int(4),
    }, static t => t.index);

    public void InitTblTalkSquence(string szPath) => Load(szPath, m_tblTalkSquence, static r => new tbl_talkSquence
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        characterId = r.Int(2),
        talkId = r.Int(3),
        position = r.Int(4),
        leftState = r.Int(5),
        rightState = r.Int(6),
    }, static t => t.index);

    public void InitTblDecal(string szPath) => Load(szPath, m_tblDecal, static r => new tbl_decal
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        type = r.Int(2),
        decalAtlasName = r.Text(3),
        decalResionIndex = r.Int(4),
        enablePosition = r.Int(5),
    }, static t => t.index);

    public void InitTblExternalUrl(string szPath) => Load(szPath, m_tblExternalUrl, static r => new tbl_externalUrl
    {
        hasValue = true,
        index = r.Int(0),
        name = r.Text(1),
        androidUrl = r.Text(2),
        iosUrl = r.Text(3),
    }, static t => t.index);

    /// <summary>totalReward (column 5) reward items follow as (id, count) pairs from column 6.</summary>
    public void InitTblAttendance(string szPath) => Load(szPath, m_tblAttendance, static r =>
    {
        var t = new tbl_attendance
        {
            hasValue = true,
            index = r.Int(0),
            name = r.Text(1),
            type = r.Int(2),
            gold = r.Int(3),
            cash = r.Int(4),
            totalReward = r.Int(5),
        };
        (t.itemId, t.itemCount) = RewardPairs(r, 6, t.totalReward);
        return t;
    }, static t => t.index);

    /// <summary>totalReward (column 7) reward items follow as (id, count) pairs from column 8.</summary>
    public void InitTblMission(string szPath) => Load(szPath, m_tblMission, static r =>
    {
        var t = new tbl_mission
        {
            hasValue = true,
            index = r.Int(0),
            name = r.Text(1),
            osType = r.Int(2),
            missionType = r.Int(3),
            missionCount = r.Int(4),
            gold = r.Int(5),
            cash = r.Int(6),
            totalReward = r.Int(7),
        };
        (t.itemId, t.itemCount) = RewardPairs(r, 8, t.totalReward);
        return t;
    }, static t => t.index);

    private static (int[] ids, int[] counts) RewardPairs(TableRow r, int start, int count)
    {
        var n = Math.Clamp(count, 0, Math.Max(0, (r.Count - start) / 2));
        var ids = new int[n];
        var counts = new int[n];
        for (var i = 0; i < n; i++)
        {
            ids[i] = r.Int(start + 2 * i);
            counts[i] = r.Int(start + 2 * i + 1);
        }
        return (ids, counts);
    }

    // ---- lookups: a copy of the row, or the all-zero record ----

    public tbl_pool GetTblPool(int index) => m_tblPool.GetValueOrDefault(index);
    public tbl_cameraAni GetTblCameraAni(int index) => m_tblCameraAni.GetValueOrDefault(index);
    public tbl_character GetTblCharacter(int index) => m_tblCharacter.GetValueOrDefault(index);
    public tbl_parts GetTblParts(int index) => m_tblParts.GetValueOrDefault(index);
    public tbl_ads GetTblAds(int index) => m_tblAds.GetValueOrDefault(index);
    public tbl_scene GetTblScene(int index) => m_tblScene.GetValueOrDefault(index);
    public tbl_item GetTblItem(int index) => m_tblItem.GetValueOrDefault(index);
    public tbl_shop GetTblShop(int index) => m_tblShop.GetValueOrDefault(index);
    public tbl_shoptest GetTblShopTest(int index) => m_tblShopTest.GetValueOrDefault(index);
    public tbl_accessories GetTblAccessories(int index) => m_tblAccessories.GetValueOrDefault(index);
    public tbl_talkSquence GetTblTalkSquence(int index) => m_tblTalkSquence.GetValueOrDefault(index);
    public tbl_decal GetTblDecal(int index) => m_tblDecal.GetValueOrDefault(index);
    public tbl_externalUrl GetTblExternalUrl(int index) => m_tblExternalUrl.GetValueOrDefault(index);
    public tbl_attendance GetTblAttendance(int index) => m_tblAttendance.GetValueOrDefault(index);
    public tbl_mission GetTblMission(int index) => m_tblMission.GetValueOrDefault(index);

    /// <summary>The row of that level, or the all-zero record.</summary>
    public tbl_user GetTblUser(int level) => m_tblUser.GetValueOrDefault(level);

    public int GetTblUserMaxLevel() => m_tblUser.Count;

    public int GetTblUserMaxExpForLevel(int level)
    {
        if (level >= m_tblUser.Count || !m_tblUser.TryGetValue(level + 1, out var next)) return 0;
        return next.exp;
    }

    // ---- the dictionaries themselves (shared, not copied) ----

    public Dictionary<int, tbl_pool> GetTblPool() => m_tblPool;
    public Dictionary<int, tbl_cameraAni> GetTblCameraAni() => m_tblCameraAni;
    public Dictionary<int, tbl_character> GetTblCharacter() => m_tblCharacter;
    public Dictionary<int, tbl_parts> GetTblParts() => m_tblParts;
    public Dictionary<int, tbl_ads> GetTblAds() => m_tblAds;
    public Dictionary<int, tbl_item> GetTblItem() => m_tblItem;
    public Dictionary<int, tbl_shop> GetTblShop() => m_tblShop;
    public Dictionary<int, tbl_shoptest> GetTblShopTest() => m_tblShopTest;
    public Dictionary<int, tbl_accessories> GetTblAccessories() => m_tblAccessories;
    public Dictionary<int, tbl_talkSquence> GetTblTalkSquence() => m_tblTalkSquence;
    public Dictionary<int, tbl_decal> GetTblDecal() => m_tblDecal;
    public Dictionary<int, tbl_externalUrl> GetTblExternalUrl() => m_tblExternalUrl;
    public Dictionary<int, tbl_attendance> GetTblAttendance() => m_tblAttendance;
    public Dictionary<int, tbl_mission> GetTblMission() => m_tblMission;

    /// <summary>Stores every preset of the list under its index, replacing rows of the same key.</summary>
    public void SetTblCameraAni(List<tbl_cameraAni> cameraAniList)
    {
        foreach (var t in cameraAniList) m_tblCameraAni[t.index] = t;
    }

    // ---- the shared reading rules ----

    private void Load<T>(string szPath, Dictionary<int, T> table, Func<TableRow, T> build, Func<T, int> keyOf)
    {
        table.Clear();
        try
        {
            var dot = szPath.IndexOf('.', StringComparison.Ordinal);
            var resource = dot >= 0 ? szPath.Substring(0, dot) : szPath;
            var asset = Resources.Load<TextAsset>(resource);
            if (asset == null)
            {
                Debug.LogError($"Table \"{resource}\" is missing; it stays empty.");
                return;
            }
            Read(resource, asset.text, table, build, keyOf);
        }
        finally
        {
            tableCount--;
        }
    }

    /// <summary>
    /// Rows at every line feed; the first two are headers. A row with an empty first cell is skipped; carriage
    /// returns are removed from the last cell only; a first cell that is not a whole number ends the table.
    /// A later row with the same key replaces the earlier one.
    /// </summary>
    internal static void Read<T>(string name, string text, Dictionary<int, T> table, Func<TableRow, T> build, Func<T, int> keyOf)
    {
        var rows = text.Split('\n');
        for (var line = 2; line < rows.Length; line++)
        {
            var cells = rows[line].Split('\t');
            if (cells[0].Length == 0) continue;
            cells[^1] = cells[^1].Replace("\r", "", StringComparison.Ordinal);
            if (!TableRow.TryInt(cells[0], out _)) break;
            var row = new TableRow(name, line, cells);
            var record = build(row);
            row.ReportMissing();
            table[keyOf(record)] = record;
        }
    }
}
