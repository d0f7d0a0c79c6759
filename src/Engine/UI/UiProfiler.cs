namespace Engine;

/// <summary>Markers for a UI profiler. There is no profiler here: markers cost nothing.</summary>
public static class UiProfiler
{
    public static void AddMarker(string name, Object? obj)
    {
    }
}
