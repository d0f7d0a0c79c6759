namespace Engine;

/// <summary>The application's state in one engine: quit requests, focus, pause and the log event.</summary>
public sealed class ApplicationState
{
    private readonly EngineContext _engine;
    private bool _quitRequested;
    private bool _quitHandled;

    internal ApplicationState(EngineContext engine) => _engine = engine;

    public int targetFrameRate { get; set; } = -1;
    public bool isFocused { get; private set; } = true;
    public bool isPaused { get; private set; }
    public bool runInBackground { get; set; }
    public bool QuitRequested => _quitRequested;

    /// <summary>True once quit has been handled (callbacks raised and the store saved); the host then stops.</summary>
    public bool HasQuit => _quitHandled;

    /// <summary>Where <see cref="Application.OpenURL"/> goes; hosts and tests set it. Null records only.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = new();

    internal void SetFocusState(bool focused) => isFocused = focused;

    internal void SetPauseState(bool paused) => isPaused = paused;

    public void Quit() => _quitRequested = true;

    internal void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    internal void ProcessQuit()
    {
        if (!_quitRequested || _quitHandled) return;
        _quitHandled = true;
        _engine.Lifecycle.AllList.CallEach(static b => b.CallOnApplicationQuit());
        SavePrefsQuietly();
    }

    internal void SavePrefsQuietly()
    {
        try
        {
            _engine.Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Write(LogType.Error, "Preference store could not be saved: " + e.Message);
        }
    }
}
