/*
 * Follows textures and video clips from the engine to what a page receives. One scene with a raw
 * image, a local clip playing into a render target and a remote clip is stepped to a snapshot,
 * which is then read in two ways: FrameEncoder writes the entities, with clips numbered by a
 * ClipRegistry, and TextureShipper collects the pixels as separate messages. The ids and versions
 * in both must agree, since the page joins pixels to elements by them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Presentation;

namespace Web.Tests;

/// <summary>The pictures and clips of the game's raw images, as the page is sent them.</summary>
public sealed class PageMediaTests
{
    [Fact]
    public void A_raw_image_texture_goes_to_the_page_once_per_version_and_a_video_target_names_its_clip()
    {
        using var host = new TestHost();
        var presentation = PresentationSystem.Of(host.Engine);
        var clipFile = Path.Combine(host.Engine.Folders.TemporaryCachePath, "promo.mp4");
        File.WriteAllBytes(clipFile, [0, 0, 0, 8, 1, 2, 3, 4]);
        Texture2D icon = null!;
        host.Run(() =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            icon = new Texture2D(2, 2) { name = "icon" };
            // The only red pixel is at column 0, row 1, which is index 1 * 2 + 0 = 2 in the array
            // read back below.
            icon.SetPixel(0, 1, Color.red);
            icon.Apply();
            Raw("Icon", canvas).texture = icon;
            var target = new RenderTexture(16, 16, 24);
            Raw("Video", canvas).texture = target;
            var player = canvas.gameObject.AddComponent<VideoPlayer>();
            player.url = clipFile;
            player.targetTexture = target;
            player.isLooping = true;
            player.Play();
            var remote = new GameObject("Remote").AddComponent<VideoPlayer>();
            remote.url = "https://example.invalid/v.mp4";
        });
        host.Step(3);
        var snapshot = presentation.Latest;
        var clips = new ClipRegistry();
        var page = new PageState();
        page.Apply(Encoding.UTF8.GetString(new FrameEncoder(clips).Encode(snapshot, 0, [])));
        // Keyed by name, so names must be unique in this scene: a duplicate would throw here.
        var ui = page.Ui.Values.Select(v => JsonNode.Parse(v)!.AsArray()).ToDictionary(e => (string)e[PageProtocol.Ui.Name]!);
        var videos = page.Videos.Values.Select(v => JsonNode.Parse(v)!.AsArray()).ToList();

        // The video's raw image names the player's target, and the player's clip is a number the host serves.
        var local = videos.Single(v => (int)v[PageProtocol.Video.Clip]! != 0);
        Assert.Equal((int)ui["Video"][PageProtocol.Ui.Texture]!, (int)local[PageProtocol.Video.Texture]!);
        Assert.Equal(clipFile, clips.PathOf((int)local[PageProtocol.Video.Clip]!));
        Assert.True((bool)local[PageProtocol.Video.Playing]! && (bool)local[PageProtocol.Video.Looping]!);
        // Clip number 0 means that the host serves no file for the player, as for the remote
        // address. Single also proves that there is just one other video.
        Assert.Equal(0, (int)videos.Single(v => v != local)[PageProtocol.Video.Clip]!);
        Assert.Null(clips.PathOf(99));

        // The icon's pixels go once; a new version goes again; a render target has no pixels to send.
        var shipper = new TextureShipper();
        var messages = new List<(int Id, int Version, byte[] Message)>();
        shipper.Collect(snapshot, messages);
        var (id, version, bytes) = Assert.Single(messages);
        Assert.Equal((int)ui["Icon"][PageProtocol.Ui.Texture]!, id);
        Assert.Equal((int)ui["Icon"][PageProtocol.Ui.TextureVersion]!, version);
        var png = Convert.FromBase64String((string)JsonNode.Parse(bytes)!["png"]!);
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(png));
        // Index 2 is where red was set, so this also catches rows turned over on the way through
        // the PNG. The 1 by 1 texture must have taken its size from the image, or the index would
        // be out of range.
        Assert.Equal(new Color32(255, 0, 0, 255), decoded.GetPixels32()[2]);
        // Tells the shipper that this version has gone out; collecting the same snapshot again
        // must then add nothing.
        shipper.Sent(id, version);
        messages.Clear();
        shipper.Collect(snapshot, messages);
        Assert.Empty(messages);
        host.Run(() =>
        {
            icon.SetPixel(1, 1, Color.green);
            icon.Apply();
        });
        // The new pixels reach the presentation's latest snapshot only with a step, so the step
        // has to come before the next collection.
        host.Step();
        shipper.Collect(presentation.Latest, messages);
        Assert.NotEqual(version, Assert.Single(messages).Version);
    }

    /// <summary>
    /// Creates the object with a RectTransform from the start, which the cast relies on, and gives
    /// it a size of 64 by 64 under the parent.
    /// </summary>
    private static RawImage Raw(string name, Component parent)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        rt.sizeDelta = new Vector2(64, 64);
        return rt.gameObject.AddComponent<RawImage>();
    }
}
