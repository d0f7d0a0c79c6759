namespace Engine;

/// <summary>
/// One way of placing the rig's camera, named so that game code can fetch it. The rig runs the active motor each
/// LateUpdate; motors are saved with the rig (public fields are copied by Instantiate).
/// </summary>
[Serializable]
public class CameraMotor
{
    public string name = "";

    /// <summary>Places or turns the camera for this frame.</summary>
    public virtual void UpdateMotor(CameraRig rig, Transform cameraTransform, float deltaTime)
    {
    }

    /// <summary>The motor became the active one.</summary>
    public virtual void OnActivated(CameraRig rig, Transform cameraTransform)
    {
    }

    /// <summary>Another motor became the active one.</summary>
    public virtual void OnDeactivated(CameraRig rig, Transform cameraTransform)
    {
    }
}

/// <summary>
/// Keeps the camera where the rig puts it and turns it toward a target (the rig's anchor when no target is set).
/// With <see cref="damping"/> above 0 the turn closes about 63 % of the gap in that many seconds.
/// </summary>
[Serializable]
public class LookAtMotor : CameraMotor
{
    public Transform? target;
    public Vector3 targetOffset;
    public float damping;
    public Vector3 worldUp = Vector3.up;

    public override void UpdateMotor(CameraRig rig, Transform cameraTransform, float deltaTime)
    {
        var t = target != null ? target : rig.anchor;
        if (t == null) return;
        var d = t!.position + targetOffset - cameraTransform.position;
        if (d.sqrMagnitude < 1e-12f) return;
        var desired = Quaternion.LookRotation(d, worldUp);
        if (damping <= 0f)
        {
            cameraTransform.rotation = desired;
            return;
        }
        var k = 1f - MathF.Exp(-MathF.Max(0f, deltaTime) / damping);
        cameraTransform.rotation = Quaternion.Slerp(cameraTransform.rotation, desired, k);
    }
}

/// <summary>
/// Holds the camera at a fixed world position and rotation while active; the camera's own local pose comes back
/// when another motor takes over.
/// </summary>
[Serializable]
public class WorldMotor : CameraMotor
{
    public Vector3 position;
    public Vector3 eulerAngles;

    private Vector3 _savedLocalPosition;
    private Quaternion _savedLocalRotation = Quaternion.identity;
    private bool _saved;

    public override void OnActivated(CameraRig rig, Transform cameraTransform)
    {
        _savedLocalPosition = cameraTransform.localPosition;
        _savedLocalRotation = cameraTransform.localRotation;
        _saved = true;
    }

    public override void UpdateMotor(CameraRig rig, Transform cameraTransform, float deltaTime)
        => cameraTransform.SetPositionAndRotation(position, Quaternion.Euler(eulerAngles));

    public override void OnDeactivated(CameraRig rig, Transform cameraTransform)
    {
        if (!_saved) return;
        _saved = false;
        cameraTransform.SetLocalPositionAndRotation(_savedLocalPosition, _savedLocalRotation);
    }
}
