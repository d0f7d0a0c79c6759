using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// One engine instance: its loop, time, scenes, resources, preference store, random source, log, device facts
/// and the registry behind every type-reached singleton. Static entry points (Time, Resources, PlayerPrefs,
/// singletons...) read the current engine, so each host starts clean and tests can run side by side.
/// </summary>
public sealed partial class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? t_frame;
    private static readonly AsyncLocal<EngineContext?> s_flow = new();

    private int _nextInstanceId;
    private int _assetBuildDepth;
    private bool _disposed;

    public EngineContext(EngineSettings settings)
    {
        Settings = settings;
        Log = new EngineLog();
        Random = new RandomSource(settings.Seed);
        Device = settings.Device ?? DeviceFacts.Desktop();
        RealTime = settings.RealTime ?? MachineClock;
        Clock = settings.Clock ?? RealTime;
        Folders = settings.Folders;
        Prefs = new PreferenceStore(Folders.PersistentDataPath == null ? null : System.IO.Path.Combine(Folders.PersistentDataPath, PreferenceStore.FileName), Log, flushToDisk: !settings.ScratchPersistentData);
        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tasks = new TaskPump(this);
        Scenes = new SceneRegistry(this);
        Resources = new ResourceCatalog(this);
        Application = new ApplicationState(this);
        Singletons = new ServiceRegistry();
        Loop = new EngineLoop(this);
        Http = new Networking.HttpService(this, settings.HttpTransport);
    }

    /// <summary>The engine running on this thread or in this async flow.</summary>
    public static EngineContext Current
        => t_frame ?? s_flow.Value ?? throw new InvalidOperationException("No engine is running here: start a host first.");

    public static EngineContext? CurrentOrNull => t_frame ?? s_flow.Value;

    public EngineSettings Settings { get; }
    public EngineLog Log { get; }

    /// <summary>Lines of debug and editor drawing, recorded rather than drawn.</summary>
    public DebugLineRecord DebugLines { get; } = new();
    public RandomSource Random { get; }
    public DeviceFacts Device { get; set; }

    /// <summary>The device's own clock (local time of day): the real-time clock unless one is given. Tests set a fixed one.</summary>
    public TimeProvider Clock { get; set; }

    /// <summary>
    /// The only wall clock the engine reads, for waits bounded in real time (network replies); simulated time is
    /// <see cref="Time"/>.
    /// </summary>
    public TimeProvider RealTime { get; }

    // The one place the engine takes the machine's clock; everything else reaches it through RealTime or Clock.
#pragma warning disable RS0030
    private static TimeProvider MachineClock => TimeProvider.System;
#pragma warning restore RS0030

    public EngineFolders Folders { get; }
    public PreferenceStore Prefs { get; }
    public TimeState Time { get; }
    public EngineLoop Loop { get; }
    public SceneRegistry Scenes { get; }
    public ResourceCatalog Resources { get; }
    public ApplicationState Application { get; }
    public ServiceRegistry Singletons { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal TaskPump Tasks { get; }

    /// <summary>This engine's layer names.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>This engine's HTTP requests.</summary>
    public Networking.HttpService Http { get; }

    public bool IsDisposed => _disposed;

    private Vendors.VendorServices? _vendors;

    /// <summary>The vendor SDKs (ads, game services, analytics, notifications, review); made on first use.</summary>
    public Vendors.VendorServices Vendors
    {
        get => _vendors ??= Settings.Vendors?.Invoke(this) ?? Engine.Vendors.VendorServices.Desktop(this, Settings.StandIns);
        set => _vendors = value;
    }

    /// <summary>Objects created while this is above zero are templates: outside every scene, never woken.</summary>
    internal bool BuildingAssets => _assetBuildDepth > 0;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>Makes this engine current for the calling flow (hosts call it once when they start).</summary>
    public void MakeCurrent() => s_flow.Value = this;

    internal FrameScope EnterFrame() => new(this);

    /// <summary>Runs template builders: objects made inside are kept out of every scene and get no callbacks.</summary>
    public AssetBuildScope BuildAssets() => new(this);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Http.CancelAll();
        _vendors?.Dispose();
        try
        {
            Prefs.Save();
        }
        catch (IOException e)
        {
            Log.Write(LogType.Error, "Preference store could not be saved: " + e.Message);
        }
        if (s_flow.Value == this) s_flow.Value = null;
        if (t_frame == this) t_frame = null;
    }

    public readonly struct AssetBuildScope : IDisposable
    {
        private readonly EngineContext _engine;

        internal AssetBuildScope(EngineContext engine)
        {
            _engine = engine;
            engine._assetBuildDepth++;
        }

        public void Dispose() => _engine._assetBuildDepth--;
    }

    internal readonly struct FrameScope : IDisposable
    {
        private readonly EngineContext? _previous;
        private readonly SynchronizationContext? _previousContext;

        internal FrameScope(EngineContext engine)
        {
            _previous = t_frame;
            _previousContext = SynchronizationContext.Current;
            t_frame = engine;
            SynchronizationContext.SetSynchronizationContext(engine.Tasks.Context);
        }

        public void Dispose()
        {
            t_frame = _previous;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}

/// <summary>The folders an engine reads and writes. Null folders are not available (a store kept in memory).</summary>
public sealed record EngineFolders(string DataPath, string StreamingAssetsPath, string? PersistentDataPath, string TemporaryCachePath);

public sealed class EngineSettings
{
    public required EngineFolders Folders { get; init; }
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;
    public DeviceFacts? Device { get; init; }

    /// <summary>The device's clock; the real-time clock when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The engine's wall clock; the machine's when null.</summary>
    public TimeProvider? RealTime { get; init; }

    /// <summary>
    /// The persistent-data folder goes with the host (a temporary one): its files need to survive a crash of the
    /// process, not a power loss, so saves do not wait for the disk.
    /// </summary>
    public bool ScratchPersistentData { get; init; }

    /// <summary>What carries HTTP requests; the real client when null.</summary>
    public Networking.IHttpTransport? HttpTransport { get; init; }
    /// <summary>How the desktop stand-ins of the vendor SDKs behave.</summary>
    public Vendors.StandInProfile? StandIns { get; init; }

    /// <summary>Makes the vendor SDKs instead of the desktop stand-ins (tests hand in scripted ones).</summary>
    public Func<EngineContext, Vendors.VendorServices>? Vendors { get; init; }
}

/// <summary>The per-engine registry behind type-reached singletons.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    // Singletons are read many times a frame: each type reached by its type argument has a slot, a copy of its
    // entry in the dictionary, filled on first read and emptied whenever the entry changes.
    private object?[] _slots = new object?[64];
    private static int s_slotTypes;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> s_slotOf = new();

    private static class Slot<T>
    {
        public static readonly int Index = s_slotOf.GetOrAdd(typeof(T), static _ => Interlocked.Increment(ref s_slotTypes) - 1);
    }

    public T GetOrCreate<T>(Func<T> create)
        where T : class
    {
        var found = Get<T>();
        if (found != null) return found;
        var made = create();
        Set(made);
        return made;
    }

    public bool TryGet<T>(out T? value)
        where T : class
    {
        value = Get<T>();
        return value != null;
    }

    public T? Get<T>()
        where T : class
    {
        var i = Slot<T>.Index;
        var slots = _slots;
        if (i < slots.Length && slots[i] is { } kept) return (T)kept;
        if (!_items.TryGetValue(typeof(T), out var o)) return null;
        if (i >= slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, slots.Length * 2));
        _slots[i] = o;
        return (T)o;
    }

    public void Set<T>(T? value)
        where T : class
        => Set(typeof(T), value);

    public object? Get(Type key) => _items.TryGetValue(key, out var o) ? o : null;

    public void Set(Type key, object? value)
    {
        if (value == null) _items.Remove(key);
        else _items[key] = value;
        if (s_slotOf.TryGetValue(key, out var i) && i < _slots.Length) _slots[i] = null;
    }

    public void Clear()
    {
        _items.Clear();
        Array.Clear(_slots);
    }
}
