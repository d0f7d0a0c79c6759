using Engine;
using Game.Gameplay;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Block/...": the blocks of the Block pool, one template per block type (pool-table rows 1702 + type,
/// 1722 the normal block) and row 1701 for a cell code without a type. Each template is a top object (what the
/// pool hands out) with the block component on its child "Block"; the block's top face is at y = 0 and the
/// cell is 2 units wide. Blocks that the robot can use carry a hidden "Used" overlay; the goal and goal-hole
/// blocks carry a disabled box collider that stage maps switch on.
/// </summary>
public static class BlockTemplates
{
    public const string Folder = "Prefabs/Block/";

    /// <summary>Template name of the block for a cell code without a block type (row 1701).</summary>
    public const string NoTypeName = "Block_None";

    /// <summary>One row per template: pool-table index, template name, block type (-1: none).</summary>
    public static IReadOnlyList<(int Row, string Name, int Type)> Rows { get; } = BuildRows();

    private static List<(int, string, int)> BuildRows()
    {
        var rows = new List<(int, string, int)> { (QL_MapManager3.BlockRowNoType, NoTypeName, -1) };
        for (var t = 0; t < (int)QL_Enum.eBlockType.MAX; t++)
            rows.Add((QL_MapManager3.BlockRowFirstType + t, "Block_" + (QL_Enum.eBlockType)t, t));
        return rows;
    }

    public static void Register(EngineContext engine)
    {
        // One material per kind, shared by every copy of its template.
        var materials = new Dictionary<int, Material>();
        Material MaterialOf(int type)
        {
            if (!materials.TryGetValue(type, out var m))
            {
                m = new Material(Shader.Find("Standard")) { name = type < 0 ? "Block_None" : "Block_" + (QL_Enum.eBlockType)type, color = ColorOf(type) };
                materials[type] = m;
            }
            return m;
        }
        Material? used = null;
        foreach (var (_, name, type) in Rows)
            engine.Resources.RegisterTemplate(Folder + name, () =>
            {
                if (used == null) used = UsedMaterial();
                return Build(name, type, MaterialOf(type), used);
            });
    }

    public static GameObject Build(string name, int type, Material body, Material usedLook)
    {
        var root = new GameObject(name);
        var block = new GameObject("Block");
        block.transform.SetParent(root.transform, false);
        var component = block.AddComponent<QL_Block2>();
        component.BlockType = (QL_Enum.eBlockType)type;

        var mesh = Cube("Body", block.transform, new Vector3(0f, -0.5f, 0f), new Vector3(1.9f, 1f, 1.9f), body);
        component.SideBlockMaterial = mesh.sharedMaterial;

        if (CanBeUsed(type))
        {
            var overlay = Cube("Used", block.transform, new Vector3(0f, 0.01f, 0f), new Vector3(1.9f, 0.02f, 1.9f), usedLook);
            overlay.gameObject.SetActive(false);
            component.UsedBlock = overlay.gameObject;
        }
        if (type is (int)QL_Enum.eBlockType.Goal or (int)QL_Enum.eBlockType.GoalHole)
        {
            var box = block.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 1f, 2f);
            box.center = new Vector3(0f, -0.5f, 0f);
            box.enabled = false;
        }
        return root;
    }

    /// <summary>Kinds that turn into a used block once they have acted (plain, goal and untyped blocks never do).</summary>
    public static bool CanBeUsed(int type) => type >= 0 && type is not ((int)QL_Enum.eBlockType.Normal or (int)QL_Enum.eBlockType.Goal
        or (int)QL_Enum.eBlockType.GoalHole or (int)QL_Enum.eBlockType.Used);

    private static MeshRenderer Cube(string name, Transform parent, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = RenderWorld.Of(EngineContext.Current).PrimitiveMesh(PrimitiveType.Cube);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    private static Material UsedMaterial() => new(Shader.Find("Standard")) { name = "Block_UsedLook", color = new Color(0.45f, 0.45f, 0.5f, 1f) };

    /// <summary>A colour per kind, so a player tells them apart at a glance.</summary>
    public static Color ColorOf(int type) => (QL_Enum.eBlockType)type switch
    {
        QL_Enum.eBlockType.Normal => new Color(0.85f, 0.85f, 0.8f, 1f),
        QL_Enum.eBlockType.Used => new Color(0.45f, 0.45f, 0.5f, 1f),
        QL_Enum.eBlockType.Goal => new Color(1f, 0.85f, 0.1f, 1f),
        QL_Enum.eBlockType.GoalHole => new Color(1f, 0.6f, 0f, 1f),
        QL_Enum.eBlockType.Forword or QL_Enum.eBlockType.Backword or QL_Enum.eBlockType.Left or QL_Enum.eBlockType.Right
            => new Color(0.2f, 0.6f, 1f, 1f),
        QL_Enum.eBlockType.DoubleForword => new Color(0.1f, 0.3f, 0.9f, 1f),
        QL_Enum.eBlockType.RandomForce => new Color(0.6f, 0.3f, 0.9f, 1f),
        QL_Enum.eBlockType.Reverse => new Color(0.9f, 0.3f, 0.7f, 1f),
        QL_Enum.eBlockType.JetAccel => new Color(1f, 0.4f, 0.1f, 1f),
        QL_Enum.eBlockType.GraviteUp or QL_Enum.eBlockType.GraviteDown => new Color(0.3f, 0.85f, 0.85f, 1f),
        QL_Enum.eBlockType.TimeUp => new Color(0.3f, 0.9f, 0.3f, 1f),
        QL_Enum.eBlockType.TimeDown => new Color(0.9f, 0.2f, 0.2f, 1f),
        QL_Enum.eBlockType.SpeedUp or QL_Enum.eBlockType.SpeedDown => new Color(0.95f, 0.75f, 0.4f, 1f),
        QL_Enum.eBlockType.Heart => new Color(1f, 0.5f, 0.6f, 1f),
        QL_Enum.eBlockType.Bone => new Color(0.15f, 0.15f, 0.15f, 1f),
        QL_Enum.eBlockType.Crack => new Color(0.6f, 0.45f, 0.3f, 1f),
        _ => new Color(1f, 0f, 1f, 1f),
    };
}
