using Engine;

namespace Content.Templates;

/// <summary>
/// The robot's character pieces in the "Parts" pool ("Prefabs/Character/..."): the body "Robot" with its
/// skeleton, animator and body mesh, and two worn parts, a head and a jet pack. Each part carries a copy of the
/// bones it is skinned to, named like the body's, so the character assembly re-binds it to the body by name.
/// </summary>
public static class RobotCharacterTemplates
{
    public const string Folder = "Prefabs/Character/";
    public const string Body = "Robot";
    public const string Head = "Robot_Head";
    public const string Jetpack = "Robot_Jetpack";

    // Bone name, parent bone name, local position.
    private static readonly (string Name, string? Parent, Vector3 Position)[] Skeleton =
    [
        ("Bip001", null, new Vector3(0f, 0.55f, 0f)),
        ("Bip001 Pelvis", "Bip001", Vector3.zero),
        ("Bip001 Spine", "Bip001 Pelvis", new Vector3(0f, 0.1f, 0f)),
        ("Bip001 Spine1", "Bip001 Spine", new Vector3(0f, 0.15f, 0f)),
        ("Bip001 Neck", "Bip001 Spine1", new Vector3(0f, 0.15f, 0f)),
        ("Bip001 Head", "Bip001 Neck", new Vector3(0f, 0.08f, 0f)),
        ("Bip001 HeadNub", "Bip001 Head", new Vector3(0f, 0.3f, 0f)),
        ("Bip001 L UpperArm", "Bip001 Spine1", new Vector3(-0.22f, 0.1f, 0f)),
        ("Bip001 L Forearm", "Bip001 L UpperArm", new Vector3(-0.16f, 0f, 0f)),
        ("Bip001 L Hand", "Bip001 L Forearm", new Vector3(-0.14f, 0f, 0f)),
        ("Bip001 R UpperArm", "Bip001 Spine1", new Vector3(0.22f, 0.1f, 0f)),
        ("Bip001 R Forearm", "Bip001 R UpperArm", new Vector3(0.16f, 0f, 0f)),
        ("Bip001 R Hand", "Bip001 R Forearm", new Vector3(0.14f, 0f, 0f)),
        ("Bip001 L Thigh", "Bip001 Pelvis", new Vector3(-0.1f, -0.05f, 0f)),
        ("Bip001 L Calf", "Bip001 L Thigh", new Vector3(0f, -0.22f, 0f)),
        ("Bip001 L Foot", "Bip001 L Calf", new Vector3(0f, -0.22f, 0f)),
        ("Bip001 R Thigh", "Bip001 Pelvis", new Vector3(0.1f, -0.05f, 0f)),
        ("Bip001 R Calf", "Bip001 R Thigh", new Vector3(0f, -0.22f, 0f)),
        ("Bip001 R Foot", "Bip001 R Calf", new Vector3(0f, -0.22f, 0f)),
    ];

    public static void Register(EngineContext engine)
    {
        engine.Resources.RegisterTemplate(Folder + Body, BuildBody);
        engine.Resources.RegisterTemplate(Folder + Head, BuildHead);
        engine.Resources.RegisterTemplate(Folder + Jetpack, BuildJetpack);
    }

    /// <summary>The body: the whole skeleton, the animator that drives it, the skinned torso and legs, and the parts that make it play.</summary>
    public static GameObject BuildBody()
    {
        var root = new GameObject(Body);
        var bones = BuildSkeleton(root.transform, null);
        root.AddComponent<Animator>();
        Skin(root.transform, "Robot_BodyMesh", "robot_body", new Color(0.85f, 0.88f, 0.92f, 1f), bones, "Bip001 Pelvis",
            "Bip001 Pelvis", "Bip001 Spine", "Bip001 Spine1", "Bip001 L UpperArm", "Bip001 L Forearm", "Bip001 L Hand",
            "Bip001 R UpperArm", "Bip001 R Forearm", "Bip001 R Hand", "Bip001 L Thigh", "Bip001 L Calf", "Bip001 L Foot",
            "Bip001 R Thigh", "Bip001 R Calf", "Bip001 R Foot");
        RobotPlayParts.Add(root);
        return root;
    }

    /// <summary>The head part, skinned to the neck, head and head tip.</summary>
    public static GameObject BuildHead()
    {
        var root = new GameObject(Head);
        var bones = BuildSkeleton(root.transform, ["Bip001", "Bip001 Pelvis", "Bip001 Spine", "Bip001 Spine1", "Bip001 Neck", "Bip001 Head", "Bip001 HeadNub"]);
        Skin(root.transform, "Robot_HeadMesh", "robot_head", new Color(0.3f, 0.7f, 1f, 1f), bones, "Bip001 Head",
            "Bip001 Neck", "Bip001 Head", "Bip001 HeadNub");
        return root;
    }

    /// <summary>The jet pack on the upper back, skinned to the spine.</summary>
    public static GameObject BuildJetpack()
    {
        var root = new GameObject(Jetpack);
        var bones = BuildSkeleton(root.transform, ["Bip001", "Bip001 Pelvis", "Bip001 Spine", "Bip001 Spine1"]);
        Skin(root.transform, "Robot_JetpackMesh", "robot_jetpack", new Color(1f, 0.55f, 0.2f, 1f), bones, "Bip001 Spine1",
            "Bip001 Spine", "Bip001 Spine1");
        return root;
    }

    private static Dictionary<string, Transform> BuildSkeleton(Transform root, string[]? only)
    {
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (name, parent, position) in Skeleton)
        {
            if (only != null && Array.IndexOf(only, name) < 0) continue;
            var bone = new GameObject(name).transform;
            bone.SetParent(parent == null ? root : bones[parent], false);
            bone.localPosition = position;
            bones[name] = bone;
        }
        return bones;
    }

    private static void Skin(Transform root, string name, string mesh, Color color, Dictionary<string, Transform> bones, string rootBone, params string[] boneNames)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = new Mesh(mesh, new Bounds(Vector3.zero, new Vector3(0.6f, 1.1f, 0.5f)));
        var material = new Material(Shader.Find("Standard")) { name = mesh };
        material.color = color;
        renderer.sharedMaterials = [material];
        var bound = new Transform?[boneNames.Length];
        for (var i = 0; i < boneNames.Length; i++) bound[i] = bones[boneNames[i]];
        renderer.bones = bound;
        renderer.rootBone = bones[rootBone];
    }
}
