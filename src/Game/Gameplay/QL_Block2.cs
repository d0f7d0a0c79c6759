using Engine;

namespace Game.Gameplay;

/// <summary>
/// The component on every block, on a direct child of the pooled block object: the block's type, its cell in
/// its map, the map it belongs to, and the "used" look.
/// </summary>
public class QL_Block2 : Behaviour
{
    /// <summary>The block's line within its map (0 = start line).</summary>
    public int LineNum;

    /// <summary>The block's cell index in its map (line × width + column).</summary>
    public int BlockIndex;

    /// <summary>What the block does on contact.</summary>
    public QL_Enum.eBlockType BlockType;

    /// <summary>Set on the template; only compared with none.</summary>
    public Material? SideBlockMaterial;

    /// <summary>The "used" overlay, shown once the robot has used the block; may be absent.</summary>
    public GameObject? UsedBlock;

    /// <summary>Set on the template; nothing reads it.</summary>
    public Vector3 AddPos;

    /// <summary>The map the block belongs to.</summary>
    public QL_MapData? mapData;

    /// <summary>Stores the owning map; the texture is not used by this block.</summary>
    public void InitSideBlock(Texture? texture, QL_MapData? _mapData)
    {
        mapData = _mapData;
        _ = SideBlockMaterial == null;
    }

    /// <summary>
    /// Sets the type and the used state: a cell index of 0 or more builds the block fresh (overlay hidden); a
    /// negative one uses it (its cell becomes code 3, overlay shown), except index -1 in Random mode, which only
    /// changes the type.
    /// </summary>
    public void SetUsedBlock(QL_Enum.eBlockType type, int index)
    {
        BlockType = type;
        if (index >= 0)
        {
            BlockIndex = index;
            if (UsedBlock != null) UsedBlock.SetActive(false);
            return;
        }
        if (index == -1 && !QL_MapManager3.IsDestroyed && QL_MapManager3.Instance.gamePlayMode == QL_Enum.ePlayMode.Random) return;
        // A block that never joined a map (random lines) has no cell to mark.
        var map = mapData;
        if (map != null && (uint)BlockIndex < (uint)map.blockType.Length) map.blockType[BlockIndex] = QL_MapData.UsedCode;
        if (UsedBlock != null) UsedBlock.SetActive(true);
    }

    public void GetStar()
    {
    }
}
