using Engine;

namespace TorvaneGames.Utility;

/// <summary>Questions about the current touches; touch 0 is the first current touch.</summary>
public static class InputLegacyHelper
{
    /// <summary>Fills the array from the current touches as far as both go; returns how many were filled.</summary>
    public static int GetTouches(InputTouch[] touches)
    {
        var count = Math.Min(touches.Length, Input.touchCount);
        for (var i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            touches[i] = new InputTouch { pointerId = t.fingerId, phase = t.phase, position = t.position };
        }
        return count;
    }

    /// <summary>Writes as many positions as the array holds; returns the number of current touches, which may be more.</summary>
    public static int GetPositions(Vector2[] positions)
    {
        var count = Input.touchCount;
        var n = Math.Min(count, positions.Length);
        for (var i = 0; i < n; i++) positions[i] = Input.GetTouch(i).position;
        return count;
    }

    public static Vector2 GetPosition() => Input.touchCount > 0 ? Input.GetTouch(0).position : Vector2.zero;

    public static bool GetDown() => FirstIs(TouchPhase.Began);

    public static bool GetUp() => FirstIs(TouchPhase.Ended);

    public static bool GetPress() => FirstIs(TouchPhase.Moved) || FirstIs(TouchPhase.Stationary);

    public static bool IsCancel() => FirstIs(TouchPhase.Canceled);

    public static bool IsInput() => Input.touchCount > 0;

    public static bool IsPointerOverSceneObject(EventSystem eventSystem) => eventSystem.IsPointerOverGameObject(0);

    private static bool FirstIs(TouchPhase phase) => Input.touchCount > 0 && Input.GetTouch(0).phase == phase;
}
