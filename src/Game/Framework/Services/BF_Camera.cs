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

    /// <summary>The play view: the preset every move of the robot returns to.</summary>
    public const int PlayViewPreset = 20;

    private const int PathResolution = 10;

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

    /// <summary>
    /// Tweens the rig and the look-at target (local positions, x 0) to a preset over half the robot's bounce
    /// height in seconds; with <paramref name="loop"/> they pass the preset and end at the play view in that time.
    /// Tweens already running on them are left running.
    /// </summary>
    private readonly Vector3[] _rigPath1 = new Vector3[1];
    private readonly Vector3[] _lookPath1 = new Vector3[1];
    private readonly Vector3[] _rigPath2 = new Vector3[2];
    private readonly Vector3[] _lookPath2 = new Vector3[2];

    public void CamMove(float camPosY, float camPosZ, float lookY, float lookZ, bool loop)
    {
        // A path tween copies its waypoints: the camera's own arrays serve every move.
        Vector3[] rigPath;
        Vector3[] lookPath;
        if (loop)
        {
            var play = BF_Table.Instance.GetTblCameraAni(PlayViewPreset);
            rigPath = _rigPath2;
            lookPath = _lookPath2;
            rigPath[0] = new Vector3(0f, camPosY, camPosZ);
            rigPath[1] = new Vector3(0f, play.cameraPosY, play.cameraPosZ);
            lookPath[0] = new Vector3(0f, lookY, lookZ);
            lookPath[1] = new Vector3(0f, play.ancherPosY, play.ancherPosZ);
        }
        else
        {
            rigPath = _rigPath1;
            lookPath = _lookPath1;
            rigPath[0] = new Vector3(0f, camPosY, camPosZ);
            lookPath[0] = new Vector3(0f, lookY, lookZ);
        }
        var target = LookAtCam?.target;
        var gravity = RobotLink.Current.gravity;
        if (gravity == null)
        {
            // Without a robot there is no pace to move at: the view goes straight to where the move would end.
            Debug.LogWarning("CamMove without a robot in play; the camera is placed at once.");
            transform.localPosition = rigPath[^1];
            if (target != null) target.localPosition = lookPath[^1];
            return;
        }
        var duration = gravity() * 0.5f;
        transform.TweenLocalPath(rigPath, duration, PathType.Linear, PathResolution);
        if (target != null) target.TweenLocalPath(lookPath, duration, PathType.Linear, PathResolution);
    }

    /// <summary>Places the rig and the look-at target at once, without a tween.</summary>
    public void CamMoveFallingOver(float camPosY, float camPosZ, float lookY, float lookZ)
    {
        transform.localPosition = new Vector3(0f, camPosY, camPosZ);
        var target = LookAtCam?.target;
        if (target != null) target.localPosition = new Vector3(0f, lookY, lookZ);
    }

    public bool isCameraController() => cameraController != null;

    public CameraRig? GetCameraController() => cameraController;

    public void CameraControllerShake(float range, float strengthX, float strengthY, float duration)
    {
        if (cameraController != null) cameraController.Shake(range, strengthX, strengthY, duration);
    }

    /// <summary>Activates the controller's motor of that index; smoothing and speed have no effect.</summary>
    public void CameraControllerMotos(int index, bool smooth, float transitionSpeed)
    {
        if (cameraController != null) cameraController.ActivateMotor(index);
    }

    /// <summary>
    /// The editor's value-changed step: presets edited on the rig go back to the table and the view jumps to the
    /// list's entry at position 20.
    /// </summary>
    public override void OnValidate()
    {
        if (tblCameraAniList.Count <= PlayViewPreset) return;
        BF_Table.Instance.SetTblCameraAni(tblCameraAniList);
        var p = tblCameraAniList[PlayViewPreset];
        CamMove(p.cameraPosY, p.cameraPosZ, p.ancherPosY, p.ancherPosZ, false);
    }
}
