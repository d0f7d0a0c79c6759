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
