using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Presentation;

namespace Web;

/// <summary>
/// The video files one game's players have named, each under a small number the page asks for at
/// /clip/{player}/{number}: the page plays only what the game plays, and no path leaves the host.
/// </summary>
public sealed class ClipRegistry
{
    private readonly ConcurrentDictionary<int, string> _paths = new();
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private int _next;

    /// <summary>The number of a player's URL (a local path or a file:// URL), 0 for none; game thread only.</summary>
    public int IdOf(string? url)
    {
        if (string.IsNullOrEmpty(url)) return 0;
        if (_ids.TryGetValue(url, out var id)) return id;
        var path = LocalPath(url);
        if (path == null) return 0;
        id = ++_next;
        _ids.Add(url, id);
        _paths[id] = path;
        return id;
    }

    /// <summary>The file behind a number, or null; any thread.</summary>
    public string? PathOf(int id) => _paths.GetValueOrDefault(id);

    private static string? LocalPath(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : null;
        return url.Contains("://", StringComparison.Ordinal) || !Path.IsPathFullyQualified(url) ? null : url;
    }
}

/// <summary>
/// The pixels of the textures the game's raw images show (the promoted apps' icons), sent to the page once per
/// texture and version as {"t":"tex","id","v","png"} with the PNG in base64.
/// </summary>
public sealed class TextureShipper
{
    /// <summary>Larger textures are not sent: the page draws its own stand-in for them.</summary>
    public const int MaxSide = 1024;

    private readonly Dictionary<int, int> _sent = new();

    /// <summary>Messages for up to <paramref name="max"/> of the textures shown this frame that the page does not have yet.</summary>
    public void Collect(PresentationSnapshot s, List<(int Id, int Version, byte[] Message)> into, int max = int.MaxValue)
    {
        var textures = s.Textures;
        foreach (ref readonly var u in s.Ui)
        {
            if (into.Count >= max) return;
            if (u.Kind != UiKind.RawImage || u.TextureIndex < 0) continue;
            ref readonly var t = ref textures[u.TextureIndex];
            if (!t.HasPixels || t.Width > MaxSide || t.Height > MaxSide) continue;
            if (_sent.TryGetValue(t.Id, out var v) && v == t.Version) continue;
            var already = false;
            foreach (var p in into) already |= p.Id == t.Id;
            if (already) continue;
            into.Add((t.Id, t.Version, Message(t, s.EncodePngOf(u.TextureIndex))));
        }
    }

    /// <summary>The page has the message: later frames need not send it again.</summary>
    public void Sent(int id, int version) => _sent[id] = version;

    internal static byte[] Message(in TextureView t, byte[] png)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("t", "tex");
            w.WriteNumber("id", t.Id);
            w.WriteNumber("v", t.Version);
            w.WriteBase64String("png", png);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
