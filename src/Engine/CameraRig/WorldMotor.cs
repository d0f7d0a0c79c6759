namespace Engine;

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
