/*
 * Collects engine log messages while the component is enabled and shows them in an immediate-mode
 * window. HandleLog appends each message and trims the list, Update flips the show flag, and OnGUI
 * passes ConsoleWindow to the engine while that flag is set. Hiding the window does not stop the
 * collecting, because the subscription follows enabling and disabling instead.
 */
using Engine;

namespace BaseFrame;

/// <summary>
/// Developer console: collects the engine's log messages (the newest 200) and toggles its window with the
/// back-quote key. The window is drawn while it is shown.
/// </summary>
public class Console : Behaviour
{
    public struct Log
    {
        public string message;
        public string stackTrace;
        public LogType type;
    }

    private const int margin = 20;

    private static readonly Dictionary<LogType, Color> logTypeColors = new()
    {
        { LogType.Assert, Color.white },
        { LogType.Error, Color.red },
        { LogType.Exception, Color.red },
        { LogType.Log, Color.white },
        { LogType.Warning, Color.yellow },
    };

    private static readonly GUIContent clearLabel = new("Clear", "Clear the contents of the console.");
    private static readonly GUIContent closeLabel = new("Close", "Close to the console.");
    private static readonly GUIContent collapseLabel = new("Collapse", "Hide repeated messages.");

    public KeyCode toggleKey = KeyCode.BackQuote;
    public GUISkin? skin;
    public int logMax = 200;
    public List<Log> logs = new();
    public Vector2 scrollPosition;
    public bool show;
    public bool collapse;

    /// <summary>
    /// Sized from the screen once, at construction: a 1920 by 1080 screen gives 1880 by 1040. Later
    /// screen changes do not resize it.
    /// </summary>
    private Rect windowRect = new(margin, margin, Screen.width - margin * 2, Screen.height - margin * 2);
    private readonly Rect titleBarRect = new(0f, 0f, 10000f, 20f);

    protected override void OnEnable() => Application.logMessageReceived += HandleLog;

    /// <summary>
    /// Without this the static event would keep the component reachable and go on calling it.
    /// </summary>
    protected override void OnDisable() => Application.logMessageReceived -= HandleLog;

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) show = !show;
    }

    protected virtual void OnGUI()
    {
        // The returned rectangle carries any drag, so it has to be stored or the window would snap
        // back.
        if (show) windowRect = GUI.Window(123456, windowRect, ConsoleWindow, "Console");
    }

    public void HandleLog(string message, string stackTrace, LogType type)
    {
        logs.Add(new Log { message = message, stackTrace = stackTrace, type = type });
        // Drops from the front, the oldest end: with 201 entries and a limit of 200, one goes.
        if (logs.Count > logMax) logs.RemoveRange(0, logs.Count - logMax);
    }

    public void ConsoleWindow(int windowId)
    {
        scrollPosition = GUILayout.BeginScrollView(scrollPosition);
        for (var i = 0; i < logs.Count; i++)
        {
            var log = logs[i];
            // Compares with the direct predecessor only, so A, A, B, A shows as A, B, A.
            if (collapse && i > 0 && log.message == logs[i - 1].message) continue;
            GUI.contentColor = logTypeColors.TryGetValue(log.type, out var c) ? c : Color.white;
            GUILayout.Label(log.message);
        }
        GUILayout.EndScrollView();
        // Undoes the last row's tint, which would otherwise colour the buttons below.
        GUI.contentColor = Color.white;
        GUILayout.BeginHorizontal();
        if (GUILayout.Button(clearLabel)) logs.Clear();
        collapse = GUILayout.Toggle(collapse, collapseLabel, GUILayout.ExpandWidth(false));
        GUILayout.EndHorizontal();
        if (GUILayout.Button(closeLabel)) show = false;
        GUI.DragWindow(titleBarRect);
    }
}
