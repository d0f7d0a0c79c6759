using Engine.Hosting;

namespace Engine;

/// <summary>
/// Pointer input for tests and scripted hosts, fed to the current event system the way the input layer feeds
/// it, so every click goes through the real raycast: what covers a widget gets the click instead. Call inside
/// the engine (in a frame, or in <see cref="HeadlessHost.Run"/>), or use the host extensions
/// (<see cref="UiHostExtensions"/>).
/// </summary>
public static class UiTestInput
{
    /// <summary>The pointer id of the first touch.</summary>
    public const int Touch = 0;

    /// <summary>The pointer id of the mouse.</summary>
    public const int Mouse = -1;

    public static EventSystem RequireEventSystem()
        => EventSystem.current ?? throw new InvalidOperationException("No event system is enabled in this engine.");

    public static void PointerDown(Vector2 screenPoint, int pointerId = Touch, PointerEventData.InputButton button = PointerEventData.InputButton.Left)
        => RequireEventSystem().ProcessPointer(pointerId, screenPoint, true, button);

    public static void PointerUp(Vector2 screenPoint, int pointerId = Touch, PointerEventData.InputButton button = PointerEventData.InputButton.Left)
        => RequireEventSystem().ProcessPointer(pointerId, screenPoint, false, button);

    /// <summary>Moves the pointer, keeping its button held or not.</summary>
    public static void MovePointer(Vector2 screenPoint, bool held = false, int pointerId = Touch)
        => RequireEventSystem().ProcessPointer(pointerId, screenPoint, held);

    /// <summary>The pointer goes away (a lifted touch): exits follow; a held press ends without a click.</summary>
    public static void LiftPointer(int pointerId = Touch) => RequireEventSystem().RemovePointer(pointerId);

    /// <summary>Press and release at one point; a touch is then lifted, the mouse stays where it is.</summary>
    public static void ClickAt(Vector2 screenPoint, int pointerId = Touch, PointerEventData.InputButton button = PointerEventData.InputButton.Left)
    {
        var es = RequireEventSystem();
        es.ProcessPointer(pointerId, screenPoint, true, button);
        es.ProcessPointer(pointerId, screenPoint, false, button);
        if (pointerId >= 0) es.RemovePointer(pointerId);
    }

    /// <summary>
    /// Clicks the centre of the object's rectangle through the raycast; true when the topmost hit there was the
    /// object or one of its children (false: something covered it, or nothing there takes raycasts).
    /// </summary>
    public static bool Click(GameObject target, int pointerId = Touch)
    {
        ArgumentNullException.ThrowIfNull(target);
        var point = CenterOf(target);
        RequireEventSystem();
        var reached = UiSystem.Current.RaycastFirst(point, out var hit) && hit.gameObject is not null && hit.gameObject._transform.IsChildOf(target._transform);
        ClickAt(point, pointerId);
        return reached;
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> and releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 5, int pointerId = Touch)
    {
        var es = RequireEventSystem();
        steps = Math.Max(1, steps);
        es.ProcessPointer(pointerId, from, true);
        for (var i = 1; i <= steps; i++) es.ProcessPointer(pointerId, Vector2.Lerp(from, to, i / (float)steps), true);
        es.ProcessPointer(pointerId, to, false);
        if (pointerId >= 0) es.RemovePointer(pointerId);
    }

    /// <summary>Confirms on the selected object (the submit key).</summary>
    public static bool Submit() => RequireEventSystem().Submit();

    /// <summary>The screen point at the centre of a UI object's rectangle.</summary>
    public static Vector2 CenterOf(GameObject target)
    {
        if (target._transform is not RectTransform rt) throw new ArgumentException($"'{target.name}' is not a UI object.", nameof(target));
        return UiLayout.GetWorldRect(rt).center;
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public static GameObject? TopmostAt(Vector2 screenPoint)
        => UiSystem.Current.RaycastFirst(screenPoint, out var hit) ? hit.gameObject : null;
}
