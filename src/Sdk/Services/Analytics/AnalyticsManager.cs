using System.Globalization;
using TorvaneGames.Logging;

namespace TorvaneGames.Analytics;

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
