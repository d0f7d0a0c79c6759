namespace TorvaneGames.Logging;

/// <summary>The logging namespace's console: it never listens to the log itself; callers feed <c>HandleLog</c>.</summary>
public class Console : TorvaneGames.Utility.LogConsoleBehaviour
{
    public bool showInEditor;
}
