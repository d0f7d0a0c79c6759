namespace Engine;

/// <summary>One finger on the screen as this frame sees it. Positions are screen pixels, origin bottom left.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public TouchPhase phase { get; set; }
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous frame (0 in the frame the touch began).</summary>
    public Vector2 deltaPosition { get; set; }

    /// <summary>1 for a single tap; counts up for quick taps at the same place (see <see cref="InputState.MultiTapTime"/>).</summary>
    public int tapCount { get; set; }
}
