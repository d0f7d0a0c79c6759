using Engine;
using Game.Framework.Services;
using Game.Gameplay;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Scene/BF_Camera": the camera rig. The rig carries the follow-camera controller with its two motors
/// (0: look-at "MainCamera", the play view; 1: world "FallingOver") and the main camera below it, placed at
/// the play view of the camera presets.
/// </summary>
public static class BF_CameraTemplate
{
    public const string Path = "Prefabs/Scene/BF_Camera";

    public static void Register(EngineContext engine) => engine.Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        var root = new GameObject("BF_Camera");
        root.transform.localPosition = new Vector3(0f, QL_Constant.cCameraPosY, QL_Constant.cCameraPosZ);

        var camera = new GameObject("Main Camera");
        camera.tag = Camera.MainCameraTag;
        camera.transform.SetParent(root.transform, false);
        camera.AddComponent<Camera>();

        var target = new GameObject("LookAtTarget");
        target.transform.SetParent(root.transform, false);
        target.transform.localPosition = new Vector3(0f, QL_Constant.cCameraLookY, QL_Constant.cCameraLookZ);

        var rig = root.AddComponent<CameraRig>();
        rig.motors.Add(new LookAtMotor { name = "MainCamera", target = target.transform });
        rig.motors.Add(new WorldMotor
        {
            name = "FallingOver",
            position = new Vector3(0f, QL_Constant.cCameraPosY, QL_Constant.cCameraPosZ),
        });
        rig.cameraTransform = camera.transform;
        root.AddComponent<BF_Camera>();
        return root;
    }
}
