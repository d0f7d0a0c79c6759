using System.Globalization;
using Engine;
using Engine.Vendors;
using TorvaneGames.Logging;

namespace TorvaneGames.Analytics;

/// <summary>Tells which analytics service an adapter class serves.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AnalyticsNameAttribute : Attribute
{
    public AnalyticsNameAttribute(AnalyticsType type) => Type = type;

    public AnalyticsType Type { get; }
}

public interface IAnalyticsAdapter
{
    Task InitializeAsync();
    void LogEvent(string eventName);
    void LogEvent(string eventName, int value);
    void Level(int level);
}

/// <summary>Remote settings served by an analytics service; no adapter of this build offers them.</summary>
public interface IRemoteConfigAdapter
{
    void InitializeRemoteConfig(Dictionary<string, object> defaults);
    void FetchRemoteConfigData(Action<bool> complete);
    int GetRemoteConfigIntValue(string key);
    long GetRemoteConfigLongValue(string key);
    double GetRemoteConfigDoubleValue(string key);
    string GetRemoteConfigStringValue(string key);
    bool GetRemoteConfigBoolValue(string key);
}

/// <summary>
/// Fans every analytics call out to one adapter per started service. One adapter that throws is logged and
/// skipped: analytics must never stop the game (a match starts right after its start event) or the other adapters.
/// </summary>
public sealed class AnalyticsManager
{
    private const string Category = "AnalyticsManager";

    private readonly List<IAnalyticsAdapter> _adapters = new();

    public IReadOnlyList<IAnalyticsAdapter> Adapters => _adapters;

    public void AddAnalytics(IEnumerable<AnalyticsType> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
            if (CreateAdapter(type) is { } adapter) _adapters.Add(adapter);
    }

    public IAnalyticsAdapter? CreateAdapter(AnalyticsType type)
    {
        if (type == AnalyticsType.GameAnalytics) return new GameAnalyticsAdapter();
        Log.Warning(Category, string.Format(CultureInfo.InvariantCulture, "{0} is not supported!", type));
        return null;
    }

    /// <summary>Starts the adapters whose service is listed, in order; one that fails does not keep the others from starting.</summary>
    public Task InitializeAsync(IEnumerable<AnalyticsType> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var wanted = types.ToHashSet();
        return InitializeWhere(a => TypeOf(a) is { } t && wanted.Contains(t));
    }

    public Task InitializeAsync() => InitializeWhere(static _ => true);

    private async Task InitializeWhere(Func<IAnalyticsAdapter, bool> wanted)
    {
        foreach (var adapter in _adapters.ToArray())
        {
            if (!wanted(adapter)) continue;
            try
            {
                await adapter.InitializeAsync();
            }
            catch (Exception e)
            {
                Debug.LogWarning($"[{Category}] {adapter.GetType().Name} did not start: {e.Message}");
            }
        }
    }

    public void LogEvent(string eventName)
    {
        foreach (var a in _adapters)
        {
            try
            {
                a.LogEvent(eventName);
            }
            catch (Exception e)
            {
                Failed(a, e);
            }
        }
    }

    public void LogEvent(string eventName, int value)
    {
        foreach (var a in _adapters)
        {
            try
            {
                a.LogEvent(eventName, value);
            }
            catch (Exception e)
            {
                Failed(a, e);
            }
        }
    }

    public void Level(int level)
    {
        foreach (var a in _adapters)
        {
            try
            {
                a.Level(level);
            }
            catch (Exception e)
            {
                Failed(a, e);
            }
        }
    }

    /// <summary>The first adapter of that service as a remote-settings source; none when no adapter serves it.</summary>
    public IRemoteConfigAdapter? GetRemoteConfig(AnalyticsType remoteConfig)
    {
        foreach (var a in _adapters)
            if (TypeOf(a) == remoteConfig)
                return a as IRemoteConfigAdapter ?? throw new InvalidCastException($"{a.GetType().Name} offers no remote settings.");
        return null;
    }

    public static AnalyticsType? TypeOf(IAnalyticsAdapter adapter)
        => adapter.GetType().GetCustomAttributes(typeof(AnalyticsNameAttribute), false) is [AnalyticsNameAttribute a, ..] ? a.Type : null;

    private static void Failed(IAnalyticsAdapter adapter, Exception e)
        => Debug.LogWarning($"[{Category}] {adapter.GetType().Name} dropped an event: {e.Message}");
}

/// <summary>The analytics service's game key and secret; a host sets them. Credentials: never logged or shown.</summary>
public sealed class AnalyticsKeys
{
    public AnalyticsKeys(string gameKey, string secretKey)
    {
        GameKey = gameKey ?? "";
        SecretKey = secretKey ?? "";
    }

    public static AnalyticsKeys Current { get; set; } = new("", "");

    internal string GameKey { get; }

    internal string SecretKey { get; }

    public override string ToString() => nameof(AnalyticsKeys);
}

/// <summary>The adapter of the one analytics service this build starts: named design events.</summary>
[AnalyticsName(AnalyticsType.GameAnalytics)]
public sealed class GameAnalyticsAdapter : IAnalyticsAdapter
{
    private readonly IAnalyticsSdk _sdk;

    public GameAnalyticsAdapter()
        : this(EngineContext.Current.Vendors.Analytics)
    {
    }

    public GameAnalyticsAdapter(IAnalyticsSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    public Task InitializeAsync()
    {
        var keys = AnalyticsKeys.Current;
        _sdk.Initialize(keys.GameKey, keys.SecretKey);
        Log.Verbose(nameof(GameAnalyticsAdapter), "Initialization complete");
        return Task.CompletedTask;
    }

    public void LogEvent(string eventName) => _sdk.SendDesignEvent(eventName);

    public void LogEvent(string eventName, int value) => _sdk.SendDesignEvent(eventName, value);

    public void Level(int level) => _sdk.SendDesignEvent("level", level);
}
