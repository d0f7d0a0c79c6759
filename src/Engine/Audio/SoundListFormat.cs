using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The sound list: a JSON text naming the buses and the sound groups.
/// <code>
/// {
///   "buses":  [ { "name": "BusBgm", "volume": 1.0, "muted": false } ],
///   "groups": [ { "name": "Stage1", "bus": "BusBgm", "volume": 1.0, "pitch": 1.0, "voices": 1, "loop": true,
///                 "clips": [ { "name": "stage1", "length": 92.5 } ] } ]
/// }
/// </code>
/// Only "name" is required (groups also need at least one clip to sound); "volume" 0..1 (default 1), "pitch"
/// above 0 (default 1), "voices" how many may sound at once (default: one per clip), "loop" (default false),
/// "bus" (default none: the master volume only), clip "length" in seconds at pitch 1 (required, 0 or more).
/// A later entry of the same name replaces an earlier one. A damaged text changes nothing; a damaged entry is
/// skipped; both are logged.
/// </summary>
public static class SoundListFormat
{
    internal static bool Load(AudioMixerState mixer, string json, string sourceName, EngineLog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Write(LogType.Error, $"The {sourceName} could not be read ({e.Message}); no sounds were added.");
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Write(LogType.Error, $"The {sourceName} is not a JSON object; no sounds were added.");
                return false;
            }
            if (root.TryGetProperty("buses", out var buses) && buses.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var b in buses.EnumerateArray())
                {
                    var name = Text(b, "name");
                    if (name == null) log.Write(LogType.Warning, $"{sourceName}: bus {i} has no name; skipped.");
                    else mixer.AddBus(name, Number(b, "volume", 1f), Flag(b, "muted", false));
                    i++;
                }
            }
            if (root.TryGetProperty("groups", out var groups) && groups.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var g in groups.EnumerateArray())
                {
                    ReadGroup(mixer, g, i, sourceName, log);
                    i++;
                }
            }
        }
        return true;
    }

    private static void ReadGroup(AudioMixerState mixer, JsonElement g, int index, string sourceName, EngineLog log)
    {
        var name = Text(g, "name");
        if (name == null)
        {
            log.Write(LogType.Warning, $"{sourceName}: group {index} has no name; skipped.");
            return;
        }
        var clips = new List<SoundClipInfo>();
        if (g.ValueKind == JsonValueKind.Object && g.TryGetProperty("clips", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in list.EnumerateArray())
            {
                var clipName = Text(c, "name") ?? name;
                var length = Number(c, "length", float.NaN);
                if (!(length >= 0f) || float.IsInfinity(length))
                {
                    log.Write(LogType.Warning, $"{sourceName}: a clip of group \"{name}\" has no valid length; skipped.");
                    continue;
                }
                clips.Add(new SoundClipInfo(clipName, length));
            }
        }
        var voices = Number(g, "voices", 0f);
        mixer.AddSoundGroup(name, Text(g, "bus"), clips, Flag(g, "loop", false), Number(g, "volume", 1f),
            voices >= 1f && voices < 10_000f ? (int)voices : 0, Number(g, "pitch", 1f));
    }

    private static string? Text(JsonElement e, string property)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;

    private static float Number(JsonElement e, string property, float fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(property, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f)) return f;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return f;
        return fallback;
    }

    private static bool Flag(JsonElement e, string property, bool fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(property, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => fallback,
        };
    }
}
