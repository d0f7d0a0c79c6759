using System.Text.Json;
using Engine.Vendors;

namespace Engine;

/// <summary>
/// The JSON of the engine's own files (the preference store, the stand-ins' files), made ready ahead of first
/// use: metadata, converters and their code. Safe on any thread while an engine runs; it writes throwaway empty
/// values to no file, and what it leaves behind is what the first save would have built.
/// </summary>
public static class FileFormats
{
    public static void Prepare()
    {
        JsonSerializer.SerializeToUtf8Bytes(new PreferenceStore.StoreFile
        {
            strings = new Dictionary<string, string>(),
            ints = new Dictionary<string, int>(),
            floats = new Dictionary<string, float>(),
        }, PreferenceStore.StoreJson.Options);
        JsonSerializer.SerializeToUtf8Bytes(new List<StandInNotifications.Row>(), StandInFiles.Json);
        JsonSerializer.SerializeToUtf8Bytes(new StandInGameServices.ScoreFile(), StandInFiles.Json);
        JsonSerializer.Serialize(new StandInAnalytics.Line("", null, 0, 0), EngineJson.Default.Line);
    }
}
