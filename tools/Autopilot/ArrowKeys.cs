using Engine;

namespace Autopilot;

/// <summary>How the pilots play: the arrow keys only, as a player with a keyboard.</summary>
internal static class ArrowKeys
{
    /// <summary>Holds the arrows for a steer: x -1 left, 1 right; y -1 down, 1 up; 0 releases both of an axis.</summary>
    public static void Hold(InputState input, int x, int y)
    {
        input.SetKey(KeyCode.UpArrow, y > 0);
        input.SetKey(KeyCode.DownArrow, y < 0);
        input.SetKey(KeyCode.RightArrow, x > 0);
        input.SetKey(KeyCode.LeftArrow, x < 0);
    }
}
