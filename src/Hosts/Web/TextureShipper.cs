using System.Text.Json;
using Engine.Presentation;

namespace Web;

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
            w.WriteString(PageProtocol.Message.Kind, PageProtocol.TextureMessage.Kind);
            w.WriteNumber(PageProtocol.TextureMessage.Id, t.Id);
            w.WriteNumber(PageProtocol.TextureMessage.Version, t.Version);
            w.WriteBase64String(PageProtocol.TextureMessage.Png, png);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
