using Engine;

namespace Game.Gameplay;

/// <summary>
/// The block component of the first older map builder: the block shows its type by a tile of a shared texture
/// sheet and hides its side faces against filled neighbours.
/// </summary>
public class QL_Block : Behaviour
{
    public int LineNum;
    public int BlockIndex;
    public QL_Enum.eBlockType BlockType;

    /// <summary>[0] plain material, [1] 4 × 4 tile sheet for types 0 to 15, [2] 2 × 2 tile sheet for types 16 to 19.</summary>
    public Material?[] BlockMaterials = new Material?[3];

    /// <summary>Not read.</summary>
    public Vector3 AddPos;

    /// <summary>Side faces: [0] toward the previous line, [1] toward the left, [2] toward the right, [3] and [4] always hidden.</summary>
    public GameObject?[] SideBlockList = new GameObject?[5];

    public QL_MapData? mapData;
    public Texture? BaseTexture;
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    /// <summary>Stores the texture and map, shows the three side faces with the texture and hides the other two.</summary>
    public void InitSideBlock(Texture? texture, QL_MapData? _mapData)
    {
        BaseTexture = texture;
        mapData = _mapData;
        if (SideBlockList is { Length: > 0 })
        {
            for (var i = 0; i < SideBlockList.Length; i++)
            {
                var face = SideBlockList[i];
                if (face == null) continue;
                var show = i < 3;
                face.SetActive(show);
                if (!show) continue;
                var faceRenderer = face.GetComponent<Renderer>();
                var material = faceRenderer != null ? faceRenderer.material : null;
                if (material != null) material.mainTexture = texture;
            }
        }
        var meshCollider = GetComponent<MeshCollider>();
        if (meshCollider != null && !meshCollider.enabled)
        {
            var parent = transform.parent;
            Debug.Log("!!!!!!!!!!!!!!!!!!!!!!!!!!!! MeshCollider : False => " + (parent != null ? parent.name : ""));
            meshCollider.enabled = true;
        }
    }

    /// <summary>Hides or shows one side face.</summary>
    internal void SetSideFace(int face, bool isActive)
    {
        if ((uint)face < (uint)SideBlockList.Length && SideBlockList[face] != null) SideBlockList[face]!.SetActive(isActive);
    }

    /// <summary>
    /// Sets the type; a cell index of 0 or more builds the block, a negative one uses it (its cell becomes code 3
    /// unless it is -1 in Random mode or the block has no map). Then shows the type.
    /// </summary>
    public void SetMaterial(QL_Enum.eBlockType type, int index)
    {
        BlockType = type;
        if (index >= 0)
        {
            BlockIndex = index;
        }
        else
        {
            var randomMode = !QL_MapManager3.IsDestroyed && QL_MapManager3.Instance.gamePlayMode == QL_Enum.ePlayMode.Random;
            var map = mapData;
            if (!(index == -1 && randomMode) && map != null && (uint)BlockIndex < (uint)map.blockType.Length)
                map.blockType[BlockIndex] = QL_MapData.UsedCode;
        }
        SetMaterial();
    }

    /// <summary>Types 0 to 15 show a tile of the 4 × 4 sheet, 16 to 19 of the 2 × 2 sheet; any other the base texture.</summary>
    public void SetMaterial()
    {
        if (rend == null) return;
        var type = (int)BlockType;
        var sheet = type is >= 0 and <= 15 ? 1 : type is >= 16 and <= 19 ? 2 : 0;
        var chosen = (uint)sheet < (uint)BlockMaterials.Length ? BlockMaterials[sheet] : null;
        if (chosen != null) rend.sharedMaterial = chosen;
        var own = rend.material;
        if (own == null) return;
        if (sheet == 0) own.mainTexture = BaseTexture;
        else own.SetTextureOffset(Material.MainTextureProperty, QL_Constant.cBlockUVOffset[type]);
    }

    /// <summary>Sets the tile of its type on the shared material, changing every block that shares it.</summary>
    public void ALL_SetMaterial()
    {
        var type = (int)BlockType;
        if (rend == null || (uint)type >= (uint)QL_Constant.cBlockUVOffset.Length) return;
        var shared = rend.sharedMaterial;
        if (shared != null) shared.SetTextureOffset(Material.MainTextureProperty, QL_Constant.cBlockUVOffset[type]);
    }
}
