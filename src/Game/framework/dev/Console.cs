using Engine;

namespace BaseFrame;

/// <summary>
/// Developer console: collects the engine's log messages (the newest 200) and toggles its window with the
/// back-quote key. The window is drawn while it is shown, and lists messages without their stack traces.
/// </summary>
public class Console : TorvaneGames.Utility.LogConsoleBehaviour
{
    protected override bool ShowsStackTraces => false;

    protected override void OnEnable() => Application.logMessageReceived += HandleLog;

    protected override void OnDisable() => Application.logMessageReceived -= HandleLog;

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) show = !show;
    }

    protected virtual void OnGUI()
    {
        if (show) windowRect = GUI.Window(123456, windowRect, ConsoleWindow, "Console");
    }
}
