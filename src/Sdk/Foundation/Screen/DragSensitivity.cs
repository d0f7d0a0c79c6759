using Engine;

namespace TorvaneGames.Utility;

/// <summary>Sets the event system's drag threshold on its object to half a centimetre of the screen.</summary>
public class DragSensitivity : Behaviour
{
    private const float ThresholdCentimetres = 0.5f;
    private const float CentimetresPerInch = 2.54f;

    protected override void Awake()
    {
        var eventSystem = GetComponent<EventSystem>();
        if (eventSystem == null) return;
        eventSystem.pixelDragThreshold = (int)(Screen.dpi * ThresholdCentimetres / CentimetresPerInch);
    }
}
