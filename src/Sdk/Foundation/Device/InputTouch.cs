using Engine;

namespace TorvaneGames.Utility;

/// <summary>One current touch: the platform's finger id, its phase and its screen position in pixels.</summary>
public struct InputTouch
{
    public int pointerId;
    public TouchPhase phase;
    public Vector2 position;
}
