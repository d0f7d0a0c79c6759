/*
 * Captures engine log messages into a list and draws that list as the body of a GUI window.
 * HandleLog appends to logs while the component is enabled, and ConsoleWindow reads the same list
 * on each GUI pass. Entries stay until the Clear button empties the list, so it grows with the
 * session. ConsoleWindow ends with GUI.DragWindow, so it has to run as a window function.
 */
using Engine;

namespace Harrowby;

/// <summary>
/// The twin log console: while enabled it is the engine's single log callback and keeps every line; nothing
/// draws its window here (<see cref="ConsoleWindow"/> is its content).
/// </summary>
public sealed class ConsoleDebug : SceneBehaviourSingleton<ConsoleDebug>
{
    public struct Log
    {
        public string message;
        public string stackTrace;
        public LogType type;
    }

    private static readonly Dictionary<LogType, Color> logTypeColors = new()
    {
        { LogType.Assert, Color.white },
        { LogType.Error, Color.red },
        { LogType.Exception, Color.red },
        { LogType.Log, Color.white },
        { LogType.Warning, Color.yellow },
    };

    public List<Log> logs = new();
    public Vector2 scrollPosition;
    public bool show;
    public bool collapse;

    /// <summary>
    /// Sized once, at construction: a 1920 x 1080 screen gives a window of 1840 x 960 at (20, 20).
    /// </summary>
    private Rect windowRect = new(20f, 20f, Screen.width - 80f, Screen.height - 120f);
    private readonly Rect titleBarRect = new(0f, 0f, 10000f, 20f);
    private readonly GUIContent clearLabel = new("Clear", "Clear the contents of the console.");
    private readonly GUIContent collapseLabel = new("Collapse", "Hide repeated messages.");

    public Rect WindowRect => windowRect;

    public void Init()
    {
    }

    protected override void OnEnable() => Application.RegisterLogCallback(HandleLog);

    protected override void OnDisable() => Application.RegisterLogCallback(null);

    public void HandleLog(string message, string stackTrace, LogType type)
        => logs.Add(new Log { message = message, stackTrace = stackTrace, type = type });

    public void ConsoleWindow(int windowID)
    {
        scrollPosition = GUILayout.BeginScrollView(scrollPosition);
        for (var i = 0; i < logs.Count; i++)
        {
            var log = logs[i];
            // Compares only the text, and only with the entry just before, so A, A, B, A is drawn
            // as A, B, A. Hidden entries stay in logs and reappear when collapse is turned off.
            if (collapse && i > 0 && log.message == logs[i - 1].message) continue;
            GUI.contentColor = logTypeColors.TryGetValue(log.type, out var c) ? c : Color.white;
            GUILayout.Label(log.message);
        }
        GUILayout.EndScrollView();
        // contentColor is global GUI state; without this reset the buttons below would take the
        // colour of the last entry drawn.
        GUI.contentColor = Color.white;
        GUILayout.BeginHorizontal();
        if (GUILayout.Button(clearLabel)) logs.Clear();
        collapse = GUILayout.Toggle(collapse, collapseLabel, GUILayout.ExpandWidth(false));
        GUILayout.EndHorizontal();
        GUI.DragWindow(titleBarRect);
    }
}
