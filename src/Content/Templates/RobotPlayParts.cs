using Engine;
using Game.Gameplay;

namespace Content.Templates;

/// <summary>
/// What makes the robot's body play: the robot component, a rigid body with gravity and a capsule for the ship's
/// trigger, the animator controller with the integer "PlayerState" and the bool "Jump", the jet model
/// "O_JetAccel" (active, so a flight finds it), the anchors "Dummy_Bottom" (jet flame) and "Dummy_Center"
/// (turbo), and the blob shadow projector looking down.
/// </summary>
public static class RobotPlayParts
{
    /// <summary>The states the animator reaches from "PlayerState" (every animation id has one).</summary>
    public static IReadOnlyList<(int Id, string State)> States { get; } =
    [
        ((int)QL_Enum.ePlayerAni.Start, "Start"),
        ((int)QL_Enum.ePlayerAni.Restart, "Restart"),
        ((int)QL_Enum.ePlayerAni.Die, "Die"),
        ((int)QL_Enum.ePlayerAni.Left, "Left"),
        ((int)QL_Enum.ePlayerAni.Right, "Right"),
        ((int)QL_Enum.ePlayerAni.Forword, "Forword"),
        ((int)QL_Enum.ePlayerAni.Backword, "Backword"),
        ((int)QL_Enum.ePlayerAni.SpeedUp, "SpeedUp"),
        ((int)QL_Enum.ePlayerAni.SpeedDown, "SpeedDown"),
        ((int)QL_Enum.ePlayerAni.GraviteUp, "GraviteUp"),
        ((int)QL_Enum.ePlayerAni.GraviteDown, "GraviteDown"),
        ((int)QL_Enum.ePlayerAni.TimeUp, "TimeUp"),
        ((int)QL_Enum.ePlayerAni.TimeDown, "TimeDown"),
        ((int)QL_Enum.ePlayerAni.Bone, "Bone"),
        ((int)QL_Enum.ePlayerAni.Heart, "Heart"),
        ((int)QL_Enum.ePlayerAni.Reverse, "Reverse"),
        ((int)QL_Enum.ePlayerAni.JetAccel, "JetAccel_Start"),
        ((int)QL_Enum.ePlayerAni.JetAccelEnd, "JetAccel_End"),
        ((int)QL_Enum.ePlayerAni.DoubleForword, "DoubleForword"),
        ((int)QL_Enum.ePlayerAni.Crack, "Crack"),
        ((int)QL_Enum.ePlayerAni.TimeOver, "TimeOver"),
        ((int)QL_Enum.ePlayerAni.Falling, "Falling"),
        ((int)QL_Enum.ePlayerAni.Goal, "Goal"),
    ];

    /// <summary>Adds the play parts to a robot body (the object that carries the body's animator).</summary>
    public static QL_Player Add(GameObject body)
    {
        var rb = body.GetComponent<Rigidbody>();
        if (rb == null) rb = body.AddComponent<Rigidbody>();
        rb.useGravity = true;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.55f, 0f);
        capsule.radius = 0.35f;
        capsule.height = 1.1f;
        var animator = body.GetComponent<Animator>();
        if (animator == null) animator = body.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();

        var jet = Empty("O_JetAccel", body.transform, new Vector3(0f, 0.75f, -0.3f));
        Part("JetModel", jet, Vector3.zero, new Vector3(0.35f, 0.45f, 0.25f), new Color(1f, 0.55f, 0.2f, 1f));
        Empty("Dummy_Bottom", body.transform, Vector3.zero);
        Empty("Dummy_Center", body.transform, new Vector3(0f, 0.55f, 0f));

        var shadow = Empty("Shadow", body.transform, new Vector3(0f, 2f, 0f));
        shadow.localRotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = shadow.gameObject.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 0.5f;
        projector.nearClipPlane = 0.1f;
        projector.farClipPlane = 50f;
        projector.material = new Material(Shader.Find("Standard")) { name = "RobotShadow", color = new Color(0f, 0f, 0f, 0.5f) };

        var robot = body.AddComponent<QL_Player>();
        robot.charShadow = projector;
        return robot;
    }

    /// <summary>
    /// From any state, "PlayerState" takes the animator to the state of that id ("JetAccel_Start" and "Goal" hold
    /// while the id is still sent); the bool "Jump" plays a bounce from "Idle"; every other state runs its length
    /// and goes back to "Idle".
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Robot");
        c.AddParameter("PlayerState", AnimatorControllerParameterType.Int);
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", 1f, loop: true);
        m.defaultState = idle;
        var jump = m.AddState("Jump", 0.4f);
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0f, "Jump");
        var back = jump.AddTransition(idle);
        back.hasExitTime = true;
        back.exitTime = 1f;
        foreach (var (id, name) in States)
        {
            var hold = id is (int)QL_Enum.ePlayerAni.JetAccel or (int)QL_Enum.ePlayerAni.Goal;
            var state = m.AddState(name, hold ? 1f : 0.6f, loop: hold);
            var to = m.AddAnyStateTransition(state);
            to.AddCondition(AnimatorConditionMode.Equals, id, "PlayerState");
            to.canTransitionToSelf = false;
            if (hold)
            {
                state.AddTransition(idle).AddCondition(AnimatorConditionMode.NotEqual, id, "PlayerState");
                continue;
            }
            var end = state.AddTransition(idle);
            end.hasExitTime = true;
            end.exitTime = 1f;
        }
        return c;
    }

    private static Transform Empty(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    private static Transform Part(string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color)
    {
        var t = Empty(name, parent, localPosition);
        t.localScale = scale;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = RenderWorld.Of(EngineContext.Current).PrimitiveMesh(PrimitiveType.Cube);
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard")) { name = name, color = color };
        return t;
    }
}
