using Engine;

namespace Game.Gameplay;

/// <summary>The goal ship on a stage map's goal cell: its trigger starts the robot's landing.</summary>
public class QL_SpaceShip : Behaviour
{
    /// <summary>The ship's fire, shown at take-off.</summary>
    public GameObject? fireObj;

    protected override void Start()
    {
        if (fireObj != null) fireObj.SetActive(false);
    }

    public void SetActiveFireObj(bool isActive)
    {
        if (fireObj != null) fireObj.SetActive(isActive);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody;
        var target = body != null ? body.gameObject : other.gameObject;
        var robot = target.GetComponent<QL_Player>();
        if (robot == null) return;
        robot.GoalHoleEvent(this);
    }
}
