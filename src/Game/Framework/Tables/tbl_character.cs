/*
 * One character row: the ids of its body, parts and accessories, followed by prices and movement
 * tuning values.
 */
namespace Game.Framework.Tables;

public struct tbl_character
{
    public bool hasValue;
    public int index;
    public string? name;
    public int baseBodyID;
    /// <summary>
    /// The written count; partsIDList can be shorter when the row has too few cells.
    /// </summary>
    public int partsNum;
    /// <summary>
    /// Null in the all-zero record, and shared by copies of a record, so a write to an element
    /// shows in the stored row.
    /// </summary>
    public int[]? partsIDList;
    public int accessoriesNum;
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
