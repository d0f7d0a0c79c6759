using Engine;

namespace Game.Framework.Services;

/// <summary>
/// The component of the persistent camera rig "BF_Camera": it finds the rig's follow-camera controller, hands
/// out its look-at and world motors, and keeps the camera presets of the design tables.
/// </summary>
public sealed class BF_Camera : BF_Singleton_SceneBehaviour<BF_Camera>
{
    private const string LookAtMotorName = "MainCamera";
    private const string FallingOverMotorName = "FallingOver";

    /// <summary>Every camera preset in table order, copied when the rig is created.</summary>
    public List<tbl_cameraAni> tblCameraAniList = new();

    /// <summary>The preset table itself (the same dictionary, not a copy).</summary>
    public Dictionary<int, tbl_cameraAni>? tblCameraAni;

    public CameraRig? cameraController;

    private LookAtMotor? lookAtCam;
    private WorldMotor? fallingOverCam;

    protected override void Awake()
    {
        base.Awake();
        CameraControllerInit();
        tblCameraAni = BF_Table.Instance.GetTblCameraAni();
        foreach (var preset in tblCameraAni.Values) tblCameraAniList.Add(preset);
    }

    public void CameraControllerInit()
    {
        var found = Object.FindObjectOfType<CameraRig>();
        cameraController = found == null ? null : found;
    }

    public LookAtMotor? LookAtCam
    {
        get
        {
            if (lookAtCam == null && cameraController != null) lookAtCam = cameraController.GetMotor<LookAtMotor>(LookAtMotorName);
            return lookAtCam;
        }
    }

    public WorldMotor? FallingOverCam
    {
        get
        {
            if (fallingOverCam == null && cameraController != null) fallingOverCam = cameraController.GetMotor<WorldMotor>(FallingOverMotorName);
            return fallingOverCam;
        }
    }

    public bool isCameraController() => cameraController != null;

    public CameraRig? GetCameraController() => cameraController;

    /// <summary>Activates the controller's motor of that index; smoothing and speed have no effect.</summary>
    public void CameraControllerMotos(int index, bool smooth, float transitionSpeed)
    {
        if (cameraController != null) cameraController.ActivateMotor(index);
    }
}
