namespace TorvaneGames.Analytics;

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
