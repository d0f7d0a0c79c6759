/*
 * Runs the UiTestInput helpers through host.Run, so that they act inside the given host's engine,
 * and hands bool results back through a local that the lambda assigns.
 */
using Engine.Hosting;

namespace Engine;

/// <summary>The pointer helpers, run inside a headless host's engine.</summary>
public static class UiHostExtensions
{
    public static void ClickAt(this HeadlessHost host, Vector2 screenPoint, int pointerId = UiTestInput.Touch)
        => host.Run(() => UiTestInput.ClickAt(screenPoint, pointerId));

    public static bool Click(this HeadlessHost host, GameObject target, int pointerId = UiTestInput.Touch)
    {
        var reached = false;
        // The local is read right after this call, which relies on Run finishing the lambda before
        // it returns.
        host.Run(() => reached = UiTestInput.Click(target, pointerId));
        return reached;
    }

    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 5, int pointerId = UiTestInput.Touch)
        => host.Run(() => UiTestInput.Drag(from, to, steps, pointerId));

    public static bool Submit(this HeadlessHost host)
    {
        var handled = false;
        host.Run(() => handled = UiTestInput.Submit());
        return handled;
    }
}
