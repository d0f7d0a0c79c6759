/*
 * Holds one value type per design table, with fields for the cells of a row. The loaders in
 * BF_Table build each record from a TableRow, set hasValue and store it under index, or under
 * level for tbl_user. Counts keep the number written in the table, while the arrays beside them
 * are cut to the cells that exist, so loops should run to the array length. Those arrays are null
 * in the all-zero record.
 */
#pragma warning disable CS8981 // The record names are the tables' own (lower case, "tbl_" prefix).

namespace Game.Framework.Tables;

// Table records are plain values, copied on every read; a missing key reads as the all-zero record, whose
// hasValue is false. Arrays inside a record are shared between copies.

public struct tbl_pool
{
    public bool hasValue;
    public int index;
    public string? category;
    /// <summary>
    /// Joined to prefabName with nothing in between, so it has to bring its own trailing separator.
    /// </summary>
    public string? path;
    public string? prefabName;
    /// <summary>
    /// Capped at BF_Table.MaxPreload while loading: 2500 becomes 2000 with a warning. Only the
    /// upper end is checked, so a negative number passes through.
    /// </summary>
    public int preloadAmount;
    public bool bLimiInstances;
    /// <summary>
    /// Capped at BF_Table.MaxInstances in the same way.
    /// </summary>
    public int limitAmount;
    public bool bLimitFIFO;
    public string? parentName;
}

public struct tbl_cameraAni
{
    public bool hasValue;
    public int index;
    public string? name;
    public float cameraPosY;
    public float cameraPosZ;
    public float ancherPosY;
    public float ancherPosZ;
}

public struct tbl_character
{
    public bool hasValue;
    public int index;
    public string? name;
    /// <summary>
    /// A tbl_parts key; UnplayableFault checks it ahead of the ids in partsIDList.
    /// </summary>
    public int baseBodyID;
    public int partsNum;
    /// <summary>
    /// Read from column 4 on, one id per column. The accessories count sits in column 7, so columns
    /// 4 to 6 hold up to three parts.
    /// </summary>
    public int[]? partsIDList;
    public int accessoriesNum;
    /// <summary>
    /// Columns 8 to 10, as prefebScale follows in column 11.
    /// </summary>
    public int[]? accessoriesIDList;
    public float prefebScale;
    public string? thumbnail;
    public int coin;
    public int cash;
    public float vertical;
    public float horizontal;
    public float reachTime;
    public float verticalAccel;
    public float verticalAccelAdd;
    public float verticalMaxVel;
    public float verticalMaxVelAdd;
    public float horizontalAccel;
    public float horizontalAccelAdd;
    public float horizontalMaxVel;
    public float horizontalMaxVelAdd;
    public float verticalRealMaxVel;
    public float horizontalRealMaxVel;
    public float gravity;
    public float gravityAdd;
    public float blockJump;
    public float blockArrowUpVel;
    public float blockArrowRightVel;
    public float blockDoubleArrowVel;
    public float blockReverseVel;
    public float blockJetAccel;
    public float blockJetMaxVel;
    public float blockDeAccel;
    public float blockDeAccelRate;
}

public struct tbl_parts
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    /// <summary>
    /// Key of the tbl_pool row whose path and prefabName give the part's template.
    /// </summary>
    public int poolID;
}

public struct tbl_ads
{
    public bool hasValue;
    public int index;
    public string? Name;
    /// <summary>
    /// Read from column 4, after Aos and Ios, so the field order here is not the column order. An
    /// unknown name is logged and reads as the first enumerator.
    /// </summary>
    public BF_Enum.AdPageType PageType;
    public string? Aos;
    public string? Ios;
}

public struct tbl_scene
{
    public bool hasValue;
    public int index;
    public string? name;
}

public struct tbl_user
{
    public bool hasValue;
    public int index;
    /// <summary>
    /// The dictionary key of this table; two rows with the same level leave only the later one.
    /// </summary>
    public int level;
    /// <summary>
    /// GetTblUserMaxExpForLevel takes this from the next level's row: asking for level 4 returns
    /// the exp of level 5.
    /// </summary>
    public int exp;
    public int exp_total;
}

public struct tbl_item
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int needGold;
}

public struct tbl_shop
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int getCount;
    public int needItemIndex;
    public int needItemCount;
}

public struct tbl_shoptest
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int count;
    public int price;
}

public struct tbl_accessories
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int equipBone;
    public int poolID;
}

public struct tbl_talkSquence
{
    public bool hasValue;
    public int index;
    public string? name;
    public int characterId;
    /// <summary>
    /// The number that GetName puts into the text key.
    /// </summary>
    public int talkId;
    public int position;
    public int leftState;
    public int rightState;
}

public struct tbl_decal
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public string? decalAtlasName;
    public int decalResionIndex;
    public int enablePosition;
}

public struct tbl_externalUrl
{
    public bool hasValue;
    public int index;
    public string? name;
    public string? androidUrl;
    public string? iosUrl;
}

public struct tbl_attendance
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int gold;
    public int cash;
    /// <summary>
    /// The count as written. Pairs start at column 6, so a row of 10 cells that claims 4 rewards
    /// yields arrays of length 2.
    /// </summary>
    public int totalReward;
    /// <summary>
    /// Parallel to itemCount: the same position in both arrays describes one reward.
    /// </summary>
    public int[]? itemId;
    public int[]? itemCount;
}

public struct tbl_mission
{
    public bool hasValue;
    public int index;
    public string? name;
    public int osType;
    public int missionType;
    public int missionCount;
    public int gold;
    public int cash;
    /// <summary>
    /// Pairs start at column 8 here, so 13 cells hold at most 2 whole pairs and the odd cell is
    /// ignored.
    /// </summary>
    public int totalReward;
    public int[]? itemId;
    public int[]? itemCount;
}

/// <summary>A text row; it has no loader and no dictionary.</summary>
public struct tbl_text
{
    public bool hasValue;
    public int index;
    public string? key;
    public string? text;
}
