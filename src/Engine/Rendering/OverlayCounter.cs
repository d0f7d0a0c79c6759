namespace Engine;

/// <summary>One line of the overlay: shown or not, and where on the screen.</summary>
[Serializable]
public class OverlayCounter
{
    public bool enabled = true;
    public OverlayAnchor anchor = OverlayAnchor.UpperLeft;
}
