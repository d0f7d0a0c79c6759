using Autopilot;
using Engine;
using Engine.Presentation;
using Game.Gameplay;
using SkiaSharp;
using SnapshotRendering;

namespace Content.Tests.Runs;

/// <summary>Pictures drawn from the presentation snapshot alone: the in-game screen of a real run, a scroll list.</summary>
public sealed class SnapshotPictureTests
{
    private static string ShotPath(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "robobounce-shots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    [Fact]
    public void The_in_game_screen_draws_its_blocks_robot_and_labels_from_the_snapshot()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => game.Get(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Play), 10f));
        game.Host.RunFor(1f);
        var path = ShotPath("in-game.png");
        SnapshotRenderer.RenderToPng(game.Host, path);
        var snap = PresentationSystem.Of(game.Host.Engine).Latest;

        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(snap.ScreenWidth / 2, bitmap.Width);
        Assert.True(snap.Renderers.Length > 50, "the map's blocks");
        Assert.Contains(snap.Renderers.ToArray(), r => r.Kind == RendererKind.SkinnedMesh && r.BoneCount > 0);
        var background = SnapshotRenderer.ToSkColor(snap.Camera.Background);
        // The robot stands where the camera sees it.
        var robot = game.Get(() => game.Robot.transform.position + new Vector3(0f, 0.5f, 0f));
        var onScreen = game.Get(() => Camera.main!.WorldToScreenPoint(robot));
        Assert.NotEqual(background, bitmap.GetPixel((int)(onScreen.x / 2), bitmap.Height - 1 - (int)(onScreen.y / 2)));
        // Labels are drawn inside their rectangles.
        var labels = snap.Ui.ToArray().Where(u => u.Kind == UiKind.Text && u.Drawn && u.TextLayout is { Runs.Length: > 0 } && u.Color.a > 0.5f).ToArray();
        Assert.NotEmpty(labels);
        Assert.Contains(labels, l => Ink(bitmap, l.ScreenRect, 0.5f, SnapshotRenderer.ToSkColor(l.Color)) > 10);
    }

    [Fact]
    public void A_scroll_list_draws_only_the_rows_inside_its_viewport()
    {
        using var host = Engine.Hosting.HeadlessHost.Start(new Engine.Hosting.HeadlessOptions());
        host.Engine.Device.ScreenWidth = 400;
        host.Engine.Device.ScreenHeight = 600;
        host.Run(() =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.backgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var view = Rect("Scroll View", canvas.transform, 50, 100, 300, 400);
            view.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f, 1f);
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            var content = Rect("Content", view, 0, 0, 300, 10);
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, 10);
            content.anchoredPosition = Vector2.zero;
            scroll.content = content;
            scroll.horizontal = false;
            var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = new RectOffset(10, 10, 10, 10);
            column.spacing = 8;
            column.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < 12; i++)
            {
                var row = Rect("Row" + i, content, 0, 0, 10, 10);
                row.gameObject.AddComponent<Image>().color = i % 2 == 0 ? new Color(0.9f, 0.5f, 0.2f, 1f) : new Color(0.3f, 0.6f, 0.9f, 1f);
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
                var label = Rect("Label", row, 0, 0, 280, 60).gameObject.AddComponent<Text>();
                label.text = i % 3 == 0 ? $"<b>스테이지 {i + 1}</b> 최고 점수" : $"Stage {i + 1} <color=#FFFF00>★★★</color>";
                label.fontSize = 28;
                label.alignment = TextAnchor.MiddleCenter;
                label.color = Color.white;
            }
        });
        host.Step(2);
        var path = ShotPath("scroll-list.png");
        SnapshotRenderer.RenderToPng(host, path, new SnapshotRenderOptions { Scale = 1f });
        var snap = PresentationSystem.Of(host.Engine).Latest;
        var rows = snap.Ui.ToArray().Where(u => u.Name.StartsWith("Row", StringComparison.Ordinal)).ToArray();
        Assert.Equal(12, rows.Length);
        Assert.All(rows, r => Assert.True(r.Clipped));
        // Row 0 starts 10 below the viewport's top; the rows below the viewport's bottom are clipped away.
        Assert.Equal(500 - 10, rows[0].ScreenRect.yMax, 2);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(new SKColor(230, 128, 51), bitmap.GetPixel(60, 600 - 480));
        var background = SnapshotRenderer.ToSkColor(snap.Camera.Background);
        Assert.Equal(background, bitmap.GetPixel(200, 600 - 90));
        var lbl = snap.Ui.ToArray().First(u => u.Name == "Label");
        Assert.True(Ink(bitmap, rows[0].ScreenRect, 1f, SKColors.White) > 50, $"the first row's label {lbl.Kind} {lbl.Drawn} {lbl.Color} {lbl.TextLayout?.Runs.Length} {lbl.LocalRect} {lbl.ScreenRect} {lbl.Clipped} {lbl.ClipRect}");
    }

    [Theory]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "x")]
    [InlineData("--seconds", "-1")]
    [InlineData("--scale", "0")]
    [InlineData("--bogus")]
    [InlineData("--out")]
    public void The_screenshot_command_refuses_wrong_options_with_its_usage(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Screenshot.ScreenshotCommand.Execute(args, stdout, stderr));
        Assert.StartsWith("screenshot: ", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("usage: screenshot", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_screenshot_command_draws_a_stage_to_the_file_it_is_given()
    {
        var path = ShotPath("command-stage-1.png");
        File.Delete(path);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Screenshot.ScreenshotCommand.Execute(["--stage", "1", "--seconds", "0.5", "--scale", "0.25", "--out", path], stdout, stderr));
        Assert.Equal("", stderr.ToString());
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(270, bitmap.Width);
    }

    private static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>How many pixels inside the screen rectangle are close to the colour (ink of a label of that colour).</summary>
    private static int Ink(SKBitmap bitmap, Rect screen, float scale, SKColor color)
    {
        var count = 0;
        var x0 = Math.Max(0, (int)(screen.xMin * scale));
        var x1 = Math.Min(bitmap.Width, (int)(screen.xMax * scale));
        var y0 = Math.Max(0, bitmap.Height - (int)(screen.yMax * scale));
        var y1 = Math.Min(bitmap.Height, bitmap.Height - (int)(screen.yMin * scale));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = bitmap.GetPixel(x, y);
                if (Math.Abs(p.Red - color.Red) + Math.Abs(p.Green - color.Green) + Math.Abs(p.Blue - color.Blue) < 60) count++;
            }
        return count;
    }
}
