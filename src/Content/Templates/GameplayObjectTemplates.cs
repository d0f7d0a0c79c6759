using Engine;
using Game.Gameplay;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Object/...": the gameplay objects of the Object pool: the goal ship (row 1403) and the camera pivot
/// (row 1402).
/// </summary>
public static class GameplayObjectTemplates
{
    public const string Folder = "Prefabs/Object/";
    public const string SpaceShipName = "SpaceShip";
    public const string CamPivotName = "CamPivot";

    /// <summary>Where the robot sits in the ship, above the goal block's top.</summary>
    public static readonly Vector3 SeatPosition = new(0f, 1.2f, 0f);

    public static void Register(EngineContext engine)
    {
        engine.Resources.RegisterTemplate(Folder + SpaceShipName, BuildSpaceShip);
        engine.Resources.RegisterTemplate(Folder + CamPivotName, BuildCamPivot);
    }

    /// <summary>
    /// The ship: its animator (bool "isGoal" takes it from "Idle" to "Goal"), a trigger volume of 2 × 3 × 2
    /// around the seat "Dummy_Center/Bone001/Dummy_Head/Ch_Seat", a body, and its fire, which it hides when it
    /// first starts.
    /// </summary>
    public static GameObject BuildSpaceShip()
    {
        var root = new GameObject(SpaceShipName);
        var ship = root.AddComponent<QL_SpaceShip>();

        var body = Part("Body", root.transform, new Vector3(0f, 1f, 0f), PrimitiveType.Capsule, new Color(0.75f, 0.8f, 0.9f, 1f));
        body.localScale = new Vector3(1.6f, 1f, 1.6f);

        var center = Empty("Dummy_Center", root.transform, Vector3.zero);
        var bone = Empty("Bone001", center, new Vector3(0f, 0.6f, 0f));
        var head = Empty("Dummy_Head", bone, new Vector3(0f, 0.4f, 0f));
        Empty("Ch_Seat", head, SeatPosition - new Vector3(0f, 1f, 0f));

        var fire = Empty("Fire", root.transform, new Vector3(0f, -0.2f, 0f));
        var flame = fire.gameObject.AddComponent<ParticleSystem>();
        var main = flame.main;
        main.loop = true;
        main.playOnAwake = true;
        ship.fireObj = fire.gameObject;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 3f, 2f);
        trigger.center = SeatPosition;

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = ShipController();
        return root;
    }

    private static AnimatorController ShipController()
    {
        var controller = new AnimatorController("SpaceShip");
        controller.AddParameter("isGoal", AnimatorControllerParameterType.Bool);
        var machine = controller.AddLayer("Base Layer").stateMachine;
        var idle = machine.AddState("Idle", 1f, loop: true);
        var goal = machine.AddState("Goal", 1f, loop: true);
        machine.defaultState = idle;
        idle.AddTransition(goal).AddCondition(AnimatorConditionMode.If, 0f, "isGoal");
        goal.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "isGoal");
        return controller;
    }

    /// <summary>
    /// The camera pivot: "CamAnchor" (the rig's anchor and look-at target, at the play view's look-at point),
    /// the four 3D intro texts (hidden) and the two digits of the stage number with their ten digit sprites.
    /// </summary>
    public static GameObject BuildCamPivot()
    {
        var root = new GameObject(CamPivotName);
        var pivot = root.AddComponent<QL_CamPivot>();
        Empty("CamAnchor", root.transform, new Vector3(0f, QL_Constant.cCameraLookY, QL_Constant.cCameraLookZ));

        string[] texts = ["StartText_Stage", "StartText_Ready", "StartText_Go", "StartText_Ah"];
        for (var i = 0; i < texts.Length; i++)
        {
            var text = Empty(texts[i], root.transform, new Vector3(0f, i == 2 ? 5f : 4f, -1.5f));
            text.gameObject.AddComponent<SpriteRenderer>().sprite = NamedSprite(texts[i]);
            text.gameObject.SetActive(false);
            pivot.StartText[i] = text.gameObject;
        }
        var ah = pivot.StartText[3]!.transform;
        for (var i = 0; i < 3; i++)
            Empty("Ah_" + i, ah, Vector3.zero).gameObject.AddComponent<SpriteRenderer>().sprite = NamedSprite("StartText_Ah_" + i);

        var stage = pivot.StartText[0]!.transform;
        pivot.NumberTwo = Empty("NumberTwo", stage, new Vector3(0.6f, 0f, 0f)).gameObject.AddComponent<SpriteRenderer>();
        pivot.NumberOne = Empty("NumberOne", stage, new Vector3(1.2f, 0f, 0f)).gameObject.AddComponent<SpriteRenderer>();
        for (var d = 0; d < 10; d++) pivot.NumberList[d] = NamedSprite("Number_" + d);
        return root;
    }

    private static Sprite NamedSprite(string name)
    {
        var sprite = Sprite.Create(null, new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    private static Transform Empty(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    private static Transform Part(string name, Transform parent, Vector3 localPosition, PrimitiveType shape, Color color)
    {
        var t = Empty(name, parent, localPosition);
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = RenderWorld.Of(EngineContext.Current).PrimitiveMesh(shape);
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard")) { name = name, color = color };
        return t;
    }
}
