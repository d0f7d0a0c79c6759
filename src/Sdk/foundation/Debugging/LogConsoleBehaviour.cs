using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// What the debug consoles (the SDK's two and the framework's) share: the newest log messages and the body of an immediate-mode window that lists
/// them in colours by type, with Clear, Collapse and Close. Messages may arrive from any thread.
/// </summary>
public abstract class LogConsoleBehaviour : Behaviour
{
    public struct Log
    {
        public string message;
        public string stackTrace;
        public LogType type;
    }

    protected const int margin = 20;

    protected static readonly Dictionary<LogType, Color> logTypeColors = new()
    {
        [LogType.Assert] = Color.white,
        [LogType.Error] = Color.red,
        [LogType.Exception] = Color.red,
        [LogType.Log] = Color.white,
        [LogType.Warning] = Color.yellow,
    };

    public KeyCode toggleKey = KeyCode.BackQuote;
    public GUISkin? skin;
    public int logMax = 200;
    public List<Log> logs = new();
    public Vector2 scrollPosition;
    public bool show;
    public bool collapse;
    public Rect windowRect = new(margin, margin, Screen.width - margin * 2, Screen.height - margin * 2);
    public Rect titleBarRect = new(0, 0, 10000, 20);

    protected readonly GUIContent clearLabel = new("Clear", "Clear the contents of the console.");
    protected readonly GUIContent closeLabel = new("Close", "Close to the console.");
    protected readonly GUIContent collapseLabel = new("Collapse", "Hide repeated messages.");

    /// <summary>Whether an error's or exception's stack trace is listed under its message.</summary>
    protected virtual bool ShowsStackTraces => true;

    /// <summary>Keeps the message, dropping the oldest beyond <see cref="logMax"/>.</summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        lock (logs)
        {
            logs.Add(new Log { message = message, stackTrace = stackTrace, type = type });
            var extra = logs.Count - logMax;
            if (extra > 0) logs.RemoveRange(0, extra);
        }
    }

    /// <summary>The window's content, for use as the body of a draggable window.</summary>
    public void ConsoleWindow(int windowId)
    {
        scrollPosition = GUILayout.BeginScrollView(scrollPosition);
        lock (logs)
        {
            for (var i = 0; i < logs.Count; i++)
            {
                var log = logs[i];
                if (collapse && i > 0 && log.message == logs[i - 1].message) continue;
                GUI.contentColor = logTypeColors[log.type];
                GUILayout.Label(log.message);
                if (ShowsStackTraces && log.type is (LogType.Error or LogType.Exception)) GUILayout.Label(log.stackTrace);
            }
        }
        GUILayout.EndScrollView();
        GUI.contentColor = Color.white;

        GUILayout.BeginHorizontal();
        if (GUILayout.Button(clearLabel))
        {
            lock (logs) logs.Clear();
        }
        collapse = GUILayout.Toggle(collapse, collapseLabel, GUILayout.ExpandWidth(false));
        GUILayout.EndHorizontal();

        if (GUILayout.Button(closeLabel)) show = false;
        GUI.DragWindow(titleBarRect);
    }
}
