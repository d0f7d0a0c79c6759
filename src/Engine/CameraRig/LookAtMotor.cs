namespace Engine;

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
