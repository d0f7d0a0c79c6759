namespace Engine.Hosting;

/// <summary>
/// Runs one engine at full speed with a fixed frame step and simulated time: tests, the command-line host and
/// benchmarks drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _ownedFolders = new();
    // The system's lock on each temporary folder this host made, held while it lives (see SweepStaleFolders).
    private readonly List<Microsoft.Win32.SafeHandles.SafeFileHandle> _heldFolders = new();
    private readonly SynchronizationContext? _callerContext;
    private readonly long _networkGrace;
    private long _networkGraceLeft;
    private readonly Action<HeadlessHost>? _afterFrame;
    private bool _disposed;
    private volatile bool _stopRequested;

    private const string TempPrefix = "robobounce-";

    private HeadlessHost(HeadlessOptions options)
    {
        FrameStep = options.FrameStep > 0 ? options.FrameStep : 0.02f;
        _afterFrame = options.AfterFrame;
        var data = options.DataPath ?? Path.Combine(AppContext.BaseDirectory, "Data");
        var persistent = options.PersistentDataPath ?? MakeTemp("persistent");
        var cache = options.TemporaryCachePath ?? MakeTemp("cache");
        var folders = new EngineFolders(data, options.StreamingAssetsPath ?? Path.Combine(data, "StreamingAssets"), persistent, cache);
        _callerContext = SynchronizationContext.Current;
        try
        {
            Engine = Open(options, folders);
            _networkGrace = _networkGraceLeft = Math.Max(0, (long)(options.NetworkGrace.TotalSeconds * Engine.RealTime.TimestampFrequency));
        }
        catch
        {
            // A host that never started leaves nothing behind: no engine, no sync context of its own, no temp folders.
            if (Engine is { } engine)
            {
                try
                {
                    using (engine.EnterFrame()) engine.Dispose();
                }
                catch (Exception)
                {
                    // The fault to report is the one that stopped the start.
                }
                if (SynchronizationContext.Current == engine.Tasks.Context) SynchronizationContext.SetSynchronizationContext(_callerContext);
            }
            DeleteOwnedFolders();
            throw;
        }
    }

    private EngineContext Open(HeadlessOptions options, EngineFolders folders)
    {
        var persistent = folders.PersistentDataPath!;
        var cache = folders.TemporaryCachePath;
        Directory.CreateDirectory(persistent);
        Directory.CreateDirectory(cache);
        HoldOwnedFolders();
        Engine = new EngineContext(new EngineSettings
        {
            Folders = folders,
            Seed = options.Seed,
            Device = options.Device,
            Clock = options.Clock,
            ScratchPersistentData = options.PersistentDataPath == null,
            HttpTransport = options.HttpTransport,
            StandIns = options.StandIns,
            Vendors = options.Vendors,
        });
        if (options.LogSink != null) Engine.Log.AddSink(options.LogSink);
        Engine.Log.SinksIgnoreSwitch = options.LogIgnoresSwitch;
        Engine.MakeCurrent();
        Engine.Tasks.BindMainThread();
        SynchronizationContext.SetSynchronizationContext(Engine.Tasks.Context);
        using (Engine.EnterFrame())
        {
            options.Setup?.Invoke(Engine);
            if (options.OpenSavedFilesFirst)
            {
                Engine.Prefs.Open();
                _ = Engine.Vendors;
            }
            if (options.FirstScene != null)
            {
                if (Engine.Scenes.IsRegistered(options.FirstScene)) Engine.Scenes.LoadNow(options.FirstScene);
                else Engine.Log.Write(LogType.Error, $"First scene '{options.FirstScene}' is not registered.");
            }
        }
        return Engine;
    }

    public static HeadlessHost Start(HeadlessOptions? options = null) => new(options ?? new HeadlessOptions());

    public EngineContext Engine { get; private set; } = null!;

    public float FrameStep { get; set; }

    /// <summary>Simulated (unscaled) seconds since the host started.</summary>
    public double SimulatedSeconds => Engine.Time.unscaledTimeAsDouble;

    /// <summary>The app quit, or the host was asked to stop (<see cref="RequestStop"/>): no more frames run.</summary>
    public bool HasQuit => Engine.Application.HasQuit || _stopRequested;

    /// <summary>Set by <see cref="RequestStop"/>.</summary>
    public bool StopRequested => _stopRequested;

    /// <summary>
    /// Asks the host to run no more frames; safe from any thread (a signal handler). The frame under way ends
    /// first; the host is then disposed as usual, which removes its temporary folders.
    /// </summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs this many frames, or fewer if the app quits.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        for (var i = 0; i < frames && !HasQuit; i++)
        {
            WaitForQuickReplies();
            Tick();
        }
    }

    private void Tick()
    {
        Engine.Loop.Tick(FrameStep);
        _afterFrame?.Invoke(this);
    }

    private void WaitForQuickReplies()
    {
        if (_networkGrace == 0) return;
        var http = Engine.Http;
        if (http.InFlightCount == 0)
        {
            _networkGraceLeft = _networkGrace;
            return;
        }
        if (_networkGraceLeft <= 0 || !http.Transport.IsRealNetwork) return;
        var start = Engine.RealTime.GetTimestamp();
        Engine.Tasks.WaitForExternalWork(TimeSpan.FromSeconds((double)_networkGraceLeft / Engine.RealTime.TimestampFrequency));
        _networkGraceLeft -= Engine.RealTime.GetTimestamp() - start;
    }

    /// <summary>Runs frames until this many simulated seconds have passed or the app quits.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameStep - 1e-6);
        Step(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if time ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        var frames = (int)Math.Ceiling(maxSeconds / FrameStep - 1e-6);
        for (var i = 0; i <= frames; i++)
        {
            if (condition()) return true;
            if (HasQuit || i == frames) break;
            WaitForQuickReplies();
            Tick();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, like <see cref="RunUntil(Func{bool}, float)"/>, but while network
    /// transfers are in flight and nothing has come back, waits for them (in real time, at most
    /// <paramref name="realTimeLimit"/> in all) before the next frame, so simulated time does not race past them.
    /// False if simulated or real time ran out first.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, TimeSpan realTimeLimit)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Engine.MakeCurrent();
        var frames = (int)Math.Ceiling(maxSeconds / FrameStep - 1e-6);
        var deadline = Engine.RealTime.GetTimestamp() + (long)(realTimeLimit.TotalSeconds * Engine.RealTime.TimestampFrequency);
        for (var i = 0; i <= frames; i++)
        {
            if (condition()) return true;
            if (HasQuit || i == frames) break;
            var left = deadline - Engine.RealTime.GetTimestamp();
            if (left <= 0) break;
            if (!Engine.Tasks.WaitForExternalWork(TimeSpan.FromSeconds((double)left / Engine.RealTime.TimestampFrequency))) break;
            Tick();
        }
        return condition();
    }

    /// <summary>Runs code with the engine current, as a frame would (for set-up between frames).</summary>
    public void Run(Action action)
    {
        using (Engine.EnterFrame()) action();
    }

    public void SetFocus(bool focused) => Engine.Loop.SetFocus(focused);

    public void SetPaused(bool paused) => Engine.Loop.SetPaused(paused);

    // The owner's process id in the name, and the lock it holds on the folder, let a later host tell a stale folder
    // from one in use.
    private string MakeTemp(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), TempPrefix + kind + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
        _ownedFolders.Add(dir);
        return dir;
    }

    private void HoldOwnedFolders()
    {
        foreach (var dir in _ownedFolders)
        {
            try
            {
                if (FolderLock.TryHold(dir) is { } held) _heldFolders.Add(held);
            }
            catch (UnusableFileException)
            {
                // A file system without the lock: the sweep, which cannot lock such a folder either, leaves it alone.
            }
        }
    }

    /// <summary>
    /// Removes temporary folders that hosts of processes no longer running left behind (a run that was killed);
    /// returns how many it removed. A folder is left alone while the process its name gives runs, or while a process
    /// holds its lock: a host in a PID namespace of its own names a process id that means another process here.
    /// </summary>
    public static int SweepStaleFolders(string? tempRoot = null)
    {
        var root = tempRoot ?? Path.GetTempPath();
        var removed = 0;
        string[] dirs;
        try
        {
            dirs = Directory.GetDirectories(root, TempPrefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var dir in dirs)
        {
            // robobounce-KIND-PID-GUID
            var parts = Path.GetFileName(dir).Split('-');
            if (parts.Length != 4 || parts[1] is not ("persistent" or "cache") || parts[3].Length != 32) continue;
            if (!int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) continue;
            if (Processes.IsRunning(pid)) continue;
            try
            {
                using var held = FolderLock.TryHold(dir);
                if (held == null) continue;
                Directory.Delete(dir, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for a later sweep, as is a folder on a file system without the lock.
            }
        }
        return removed;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        using (Engine.EnterFrame()) Engine.Dispose();
        if (SynchronizationContext.Current == Engine.Tasks.Context) SynchronizationContext.SetSynchronizationContext(_callerContext);
        DeleteOwnedFolders();
    }

    private void DeleteOwnedFolders()
    {
        foreach (var held in _heldFolders) held.Dispose();
        _heldFolders.Clear();
        foreach (var dir in _ownedFolders)
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
