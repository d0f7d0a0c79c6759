/*
 * Drives the icon grid and the video promotion view against a running game server through
 * PromotionRig, which holds the engine host, the server, the connector and the cache folder. Tests
 * that need special campaign data or server faults create the rig without a connector, prepare the
 * server, and then add the connector, so the first fetch already meets that state. View state is
 * read and changed inside rig.Run, while Until and Settle let time pass between the steps. Results
 * are checked through the views, the files in the cache, the log lines and the requests the server
 * received.
 */
using System.Text.Json.Nodes;
using Content.Templates;
using Engine;
using Engine.Presentation;
using GameServer;
using SkiaSharp;
using SnapshotRendering;
using TorvaneGames;

namespace Content.Tests.Templates.CrossPromotion;

/// <summary>The icon grid and the video promotion templates against the real game server.</summary>
public sealed class GridAndVideoTests
{
    /// <summary>
    /// The apps share one icon address but differ in bundle ID, so their cached files stay apart.
    /// The weight is what the expected order rests on.
    /// </summary>
    private static JsonObject App(string id, int weight) => new()
    {
        ["name"] = id,
        ["bundleID"] = "com.studio." + id,
        ["iconUrl"] = "{server}/i/skyhopper.png",
        ["iconChangeCount"] = 1,
        ["videoUrl"] = "{server}/v/skyhopper.mp4",
        ["weight"] = weight,
        ["link"] = "market://details?id=com.studio." + id,
    };

    [Fact]
    public void Six_buttons_and_four_apps_set_up_four_buttons_and_leave_two_untouched()
    {
        using var rig = new PromotionRig(startConnector: false);
        // Five apps are served, but robobounce must not show up despite the highest weight. That
        // leaves four apps for six buttons.
        rig.Server.Data.SetCampaign(new JsonObject { ["mainApps"] = new JsonArray(App("a", 1), App("b", 2), App("c", 3), App("d", 4), App("robobounce", 9)) });
        rig.AddConnector();
        var grid = rig.Open<MainCrossPromotion>(CrossPromotionTemplates.Grid);
        Assert.Equal(CrossPromotionTemplates.GridButtons, grid.promotionAppButtons.Length);

        // Waiting for a width of 256 makes sure the icons have arrived, not just the names. A
        // button without a texture does not pass.
        Assert.True(rig.Until(() => rig.Run(() => grid.promotionAppButtons.Take(4).All(b => b!.iconImage!.texture is var icon && icon != null && icon.width == 256))));

        Assert.True(rig.Run(() => grid.rootObj!.activeSelf));
        var shown = rig.Run(() => grid.promotionAppButtons.Select(b => b!.AppDescription?.name ?? "-").ToArray());
        // Heaviest first: weights 4, 3, 2, 1 give d, c, b, a. The dash marks a button that was
        // given no app.
        Assert.Equal(["d", "c", "b", "a", "-", "-"], shown);
        Assert.Equal("d", rig.Run(() => grid.promotionAppButtons[0]!.appNameLabel!.text));
        // The cache name is the bundle ID and the iconChangeCount, here com.studio.a_1.png.
        Assert.All(new[] { "a", "b", "c", "d" }, id => Assert.True(File.Exists(Path.Combine(rig.CachePath, $"com.studio.{id}_1.png"))));

        // Drawn as a player sees it: four icons with their sun, two empty slots.
        rig.Host.Step(2);
        var path = Shots.PathOf("grid-promotion.png");
        SnapshotRenderer.RenderToPng(rig.Host, path, new SnapshotRenderOptions { Scale = 0.5f });
        using var bitmap = SKBitmap.Decode(path);
        var icons = PresentationSystem.Of(rig.Host.Engine).Latest.Ui.ToArray().Where(n => n.Name == "RawImage_Icon" && n.Drawn).ToArray();
        // The picture is drawn at half scale, and screen y counts upwards while bitmap rows count
        // downwards. In a bitmap 960 high, a centre at y = 1800 is read from row 960 - 1 - 900 =
        // 59.
        var yellow = icons.Count(n => bitmap.GetPixel((int)(n.ScreenRect.center.x * 0.5f), bitmap.Height - 1 - (int)(n.ScreenRect.center.y * 0.5f)) is { Red: > 200, Green: > 150, Blue: < 120 });
        // All six icon images are drawn, but only the four with an app show yellow in the middle.
        Assert.Equal((6, 4), (icons.Length, yellow));
    }

    [Fact]
    public void Without_auto_connect_an_enable_waits_for_a_caller_and_a_later_enable_shows_at_once_without_the_connector()
    {
        using var rig = new PromotionRig();
        // The connector is ready first, so if the grid stays hidden below it is not for want of
        // data.
        Assert.True(rig.Until(() => rig.Connector.IsUsable));
        var grid = rig.Run(() =>
        {
            var holder = new GameObject("holder", typeof(RectTransform));
            holder.transform.SetParent(rig.Canvas, false);
            // The inactive holder keeps the new grid from being enabled by Instantiate. That gives
            // time to clear isAutoConnect before the first enable, which follows when the holder
            // is switched on.
            holder.SetActive(false);
            var go = (GameObject)Object.Instantiate(Engine.Resources.Load<GameObject>(CrossPromotionTemplates.Grid)!, holder.transform, false);
            var view = go.GetComponent<MainCrossPromotion>()!;
            view.isAutoConnect = false;
            holder.SetActive(true);
            return view;
        });
        rig.Settle(1f);
        Assert.Equal(PromotionState.None, rig.Run(() => grid.PromotionState));
        Assert.False(rig.Run(() => grid.rootObj!.activeSelf));

        rig.Run(() => grid.StartCoroutine(grid.Show()));
        Assert.True(rig.Until(() => rig.Run(() => grid.rootObj!.activeSelf && grid.promotionAppButtons[0]!.AppDescription != null)));
        Assert.Equal(PromotionState.ResponsePromotionData, rig.Run(() => grid.PromotionState));

        // The connector goes; the next enable sets the grid up again in the same frame, asking no one.
        rig.Run(() => Object.Destroy(rig.Connector.gameObject));
        // Destroy takes effect at the end of the frame, so a step is needed before the connector
        // is really gone.
        rig.Host.Step();
        var shown = rig.Run(() =>
        {
            grid.gameObject.SetActive(false);
            // The label is emptied first, so a name read back at the end must have been written by
            // this enable. All of it happens in one Run, with no frame in between.
            grid.promotionAppButtons[0]!.appNameLabel!.text = "";
            grid.isAutoConnect = true;
            grid.gameObject.SetActive(true);
            return grid.promotionAppButtons[0]!.appNameLabel!.text;
        });
        // Any app of the campaign the grid already holds will do; the test does not fix which one
        // comes first.
        Assert.Contains(shown, rig.Run(() => grid.CampaignAppDescs!.Select(a => a.name)));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_grid_hidden_and_logs_the_missing_data_at_both_steps()
    {
        using var rig = new PromotionRig(startConnector: false);
        // The fault is in place before the connector exists, so no fetch can succeed even once.
        rig.Server.Faults.Always(Routes.Campaign, Fault.Empty());
        rig.AddConnector();
        var grid = rig.Open<MainCrossPromotion>(CrossPromotionTemplates.Grid);
        rig.Settle(1f);
        Assert.False(rig.Run(() => grid.rootObj!.activeSelf));
        // The state stays at the request, as no reply ever gave it apps to show.
        Assert.Equal(PromotionState.RequestPromotionApps, rig.Run(() => grid.PromotionState));
        Assert.Equal(2, rig.AllLines.Count(l => l == CrossPromotionBase.NoAppDataMessage));
    }

    private static VideoCrossPromotion OpenVideo(PromotionRig rig) => rig.Open<VideoCrossPromotion>(CrossPromotionTemplates.Video);

    /// <summary>
    /// Playing means fully visible as well: during a fade the alpha is below 1 and this is still
    /// false.
    /// </summary>
    private static bool Playing(PromotionRig rig, VideoCrossPromotion view)
        => rig.Run(() => view.videoPlayer!.isPlaying && view.canvasGroup!.alpha == 1f);

    [Fact]
    public void The_video_is_downloaded_once_and_plays_after_enough_play_time()
    {
        using var rig = new PromotionRig(c => c.secondsForVideoPromoPlay = 5f);
        // 2 of the required 5 seconds are already on record before the view opens, so about 3
        // remain. The 1 second settle is too short for playback, and the 6 second wait further
        // down is enough.
        rig.Run(() => PlayerPrefs.SetFloat(CampaignDefine.VideoPlayerPrefsKey, 2f));
        var view = OpenVideo(rig);

        // The shipped list without this app: GemDrop (weight 6) before SkyHopper (5).
        Assert.True(rig.Until(() => File.Exists(Path.Combine(rig.CachePath, "GemDrop.mp4"))));
        Assert.Equal("GemDrop", rig.Run(() => view.titleText!.text));
        rig.Settle(1f);
        Assert.False(Playing(rig, view));
        Assert.Contains(VideoCrossPromotion.NotEnoughPlayTimeMessage, rig.AllLines);

        Assert.True(rig.Until(() => Playing(rig, view), 6f));
        Assert.Equal((191, 255, 24), rig.Run(() => (view.RenderTarget!.width, view.RenderTarget.height, view.RenderTarget.depth)));
        Assert.Same(view.RenderTarget, rig.Run(() => view.videoImage!.texture));

        // Switched off and on again: faded out, then the cached file plays through a new target; the old one is released.
        var first = view.RenderTarget!;
        // Switching off must drop the alpha to 0 at once, as it is read without a step in between.
        rig.Run(() => view.gameObject.SetActive(false));
        Assert.Equal(0f, rig.Run(() => view.canvasGroup!.alpha));
        rig.Run(() => view.gameObject.SetActive(true));
        Assert.True(rig.Until(() => Playing(rig, view)));
        // Each playback gets its own render target, and the earlier one must be released or its
        // memory would pile up with every show.
        Assert.False(first.IsCreated());
        Assert.NotSame(first, view.RenderTarget);
        // Two playbacks but one request: the second one came from the cached file.
        Assert.Equal(1, rig.Requests(Routes.VideoPrefix + "gemdrop.mp4"));
        Assert.Contains(VideoCrossPromotion.CachedVideoMessage, rig.AllLines);
    }

    [Fact]
    public void Stop_before_the_player_is_set_up_changes_nothing()
    {
        // No connector: the view waits for the campaign and never sets its player up.
        using var rig = new PromotionRig(startConnector: false);
        var view = OpenVideo(rig);
        rig.Host.Step(2);
        rig.Run(() =>
        {
            // 0.4 is neither faded in nor faded out, so a Stop that touched the alpha in either
            // direction would be noticed.
            view.canvasGroup!.alpha = 0.4f;
            view.Stop();
            view.gameObject.SetActive(false); // disabling stops too
        });
        Assert.Equal(0.4f, rig.Run(() => view.canvasGroup!.alpha));
        Assert.Equal(PromotionState.None, rig.Run(() => view.PromotionState));
    }

    [Fact]
    public void A_missing_video_writes_nothing_and_the_view_stays_invisible()
    {
        // With no play time required, the missing file is the one thing left that keeps the view
        // invisible.
        using var rig = new PromotionRig(c => c.secondsForVideoPromoPlay = 0f, startConnector: false);
        // Both error replies carry a body, so the test would catch a client that saves whatever
        // text it receives as a video.
        rig.Server.Faults.Always(Routes.VideoPrefix + "gemdrop.mp4", Fault.WithStatus(404, "<html>not here</html>"));
        rig.Server.Faults.Always(Routes.VideoPrefix + "skyhopper.mp4", Fault.WithStatus(500, "oops"));
        rig.AddConnector(c => c.secondsForVideoPromoPlay = 0f);
        var view = OpenVideo(rig);
        rig.Settle(2f);

        // The pattern ends in a star so that partly written files with a further suffix count too.
        // The folder may not exist at all, and listing a missing folder would throw.
        Assert.False(Directory.Exists(rig.CachePath) && Directory.EnumerateFiles(rig.CachePath, "*.mp4*").Any());
        Assert.Equal(0f, rig.Run(() => view.canvasGroup!.alpha));
        Assert.Equal(PromotionState.RequestPromotionApps, rig.Run(() => view.PromotionState));
    }

    [Fact]
    public void A_video_that_cannot_be_prepared_is_dropped_and_fetched_again_at_the_next_show()
    {
        using var rig = new PromotionRig(c => c.secondsForVideoPromoPlay = 0f, startConnector: false);
        // Only the first download is empty; the next request gets the real video. With a single
        // app in the campaign there is no other video to turn to.
        rig.Server.Faults.Once(Routes.VideoPrefix + "gemdrop.mp4", Fault.Empty());
        rig.Server.Data.SetCampaign(new JsonObject { ["videoApps"] = new JsonArray(new JsonObject { ["name"] = "GemDrop", ["bundleID"] = "com.studio.gemdrop", ["videoUrl"] = "{server}/v/gemdrop.mp4" }) });
        rig.AddConnector(c => c.secondsForVideoPromoPlay = 0f);
        var view = OpenVideo(rig);
        var file = Path.Combine(rig.CachePath, "GemDrop.mp4");

        Assert.True(rig.Until(() => rig.AllLines.Any(l => l.StartsWith("The promotion video cannot be played", StringComparison.Ordinal))));
        rig.Host.Step(2);
        Assert.False(File.Exists(file));
        Assert.Equal(PromotionState.RequestPromotionApps, rig.Run(() => view.PromotionState));

        // Off and on again counts as the next show. The bad file is gone by then, so the view has
        // to download again, which makes two requests in all.
        rig.Run(() => view.gameObject.SetActive(false));
        rig.Run(() => view.gameObject.SetActive(true));
        Assert.True(rig.Until(() => Playing(rig, view)));
        Assert.True(File.Exists(file));
        Assert.Equal(2, rig.Requests(Routes.VideoPrefix + "gemdrop.mp4"));
    }

    [Fact]
    public void A_fade_override_takes_every_fade_and_the_canvas_group_is_left_alone()
    {
        using var rig = new PromotionRig(c => c.secondsForVideoPromoPlay = 0f);
        var fades = new List<float>();
        var view = rig.Run(() =>
        {
            var template = Engine.Resources.Load<GameObject>(CrossPromotionTemplates.Video)!;
            var go = (GameObject)Object.Instantiate(template, rig.Canvas, false);
            // Switched off in the same call that creates it, so the override can be set before the
            // view is enabled again.
            go.SetActive(false);
            return go.GetComponent<VideoCrossPromotion>()!;
        });
        rig.Run(() =>
        {
            view.OverrideFadeAction(fades.Add);
            // 0.5 is no fade's end value, so finding it unchanged after playback shows that the
            // fades went to the override alone.
            view.canvasGroup!.alpha = 0.5f;
            view.gameObject.SetActive(true);
        });
        Assert.True(rig.Until(() => rig.Run(() => view.videoPlayer!.isPlaying)));
        // One entry is expected: the fade in to 1 when playback starts.
        Assert.Equal([1f], fades);
        Assert.Equal(0.5f, rig.Run(() => view.canvasGroup!.alpha));
    }
}
