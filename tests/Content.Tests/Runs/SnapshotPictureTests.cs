/*
 * Renders screens to PNG files from the engine's presentation snapshot and checks both the
 * snapshot's records and the pixels of the decoded picture. Two tests drive the whole game through
 * RealGame, three build a small canvas in a bare TestHost, and the rest call the screenshot
 * command with its own text writers. The picture tests share one order: bring the host to the
 * wanted state, step it, render, then read the latest snapshot or decode the file. Screen
 * coordinates run upward from the bottom and bitmap rows downward from the top, so pixel lookups
 * subtract y from the height.
 */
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
    [Fact]
    public void The_in_game_screen_draws_its_blocks_robot_and_labels_from_the_snapshot()
    {
        // The pilot is off, so it does not steer the robot during the extra second of play that
        // runs before the picture is taken.
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => game.Get(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Play), 10f));
        game.Host.RunFor(1f);
        var path = Shots.PathOf("in-game.png");
        SnapshotRenderer.RenderToPng(game.Host, path);
        var snap = PresentationSystem.Of(game.Host.Engine).Latest;

        using var bitmap = SKBitmap.Decode(path);
        // No options are passed to the renderer here, and the picture comes out at half the
        // screen's size. The divisions by 2 and the 0.5 given to Ink below depend on that scale.
        Assert.Equal(snap.ScreenWidth / 2, bitmap.Width);
        Assert.True(snap.Renderers.Length > 50, "the map's blocks");
        Assert.Contains(snap.Renderers.ToArray(), r => r.Kind == RendererKind.SkinnedMesh && r.BoneCount > 0);
        var background = SnapshotRenderer.ToSkColor(snap.Camera.Background);
        // The robot stands where the camera sees it.
        var robot = game.Get(() => game.Robot.transform.position + new Vector3(0f, 0.5f, 0f));
        var onScreen = game.Get(() => Camera.main!.WorldToScreenPoint(robot));
        // The projected point is halved to the picture's scale and its y is flipped: screen y 0
        // falls on the last row, Height - 1. Any colour other than the camera's background passes,
        // so this shows that something is drawn there, not what it is.
        Assert.NotEqual(background, bitmap.GetPixel((int)(onScreen.x / 2), bitmap.Height - 1 - (int)(onScreen.y / 2)));
        // Labels are drawn inside their rectangles.
        var labels = snap.Ui.ToArray().Where(u => u.Kind == UiKind.Text && u.Drawn && u.TextLayout is { Runs.Length: > 0 } && u.Color.a > 0.5f).ToArray();
        Assert.NotEmpty(labels);
        // One label with more than 10 matching pixels is enough. The filter above leaves out
        // labels with an alpha of 0.5 or less, whose blended pixels could lie far from the label's
        // own colour.
        Assert.Contains(labels, l => Ink(bitmap, l.ScreenRect, 0.5f, SnapshotRenderer.ToSkColor(l.Color)) > 10);
    }

    /// <summary>
    /// Every drawn label of the shown screens lies inside the rectangle of the box it sits on (a button, a
    /// panel or a cell); the pictures are kept for a person to look at.
    /// </summary>
    [Fact]
    public void The_title_the_stage_list_the_options_and_the_result_draw_their_labels_inside_their_boxes()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        Title_Ui? title = null;
        // The condition also assigns title, so the variable is set once the wait succeeds and the
        // later title! uses rely on this assertion. The wait goes on until the back key is active
        // too, not just until the title screen exists.
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null && BF_PopupManager.Instance.IsActiveBackKey, 4f));
        Shoot(game, "title.png");
        Assert.True(game.Host.Click(title!.btnStage!.gameObject));
        game.Host.RunFor(0.2f);
        Shoot(game, "stage-select.png");
        // The stage list is closed before the options button is clicked, so that click and the
        // next picture are made without it. The options popup is closed in the same way before the
        // stage starts.
        game.Run(() => title.popupStage!.Close());
        Assert.True(game.Host.Click(title.btnOption!.gameObject));
        game.Host.Step();
        Shoot(game, "options.png");
        game.Run(() => title.popupPause!.OnBtnResumeGame());

        var run = game.Driver.StartStage(1);
        Assert.True(game.Until(() => game.Get(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Play), 10f));
        // Each poll presses pause again and then looks at the popup, so a press that has no effect
        // is simply repeated until the popup is active or 8 seconds have passed.
        Assert.True(game.Until(() =>
        {
            game.Ui.OnBtnPause();
            return game.Ui.popupPause!.gameObject.activeSelf;
        }, 8f));
        Shoot(game, "pause.png");
        game.Run(() => game.Ui.popupPause!.OnBtnResumeGame());
        // Play was resumed just before, so the driver can bring the stage to its result within 120
        // seconds. The patterns test only the reference, bypassing any overloaded comparison,
        // which is why != null is asked as well for the screen and its popup.
        Assert.True(game.Driver.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.popupResult is var r && r != null && r.gameObject.activeSelf, 120f));
        // Frames without the driver, which would submit at once: the lines, the stars and the submit button.
        Assert.True(game.Until(() => game.Ui.popupResult!.SubmitShown, InGame_PopupResult.SubmitWatchdogSeconds + 1f));
        game.Host.RunFor(0.5f);
        Shoot(game, "result.png");
        _ = run;
    }

    /// <summary>
    /// Renders the current screen under the given name and fails if a label leaves its box. The
    /// game must already show the wanted screen, because nothing is stepped here.
    /// </summary>
    private static void Shoot(RealGame game, string name)
    {
        var path = Shots.PathOf(name);
        SnapshotRenderer.RenderToPng(game.Host, path);
        var snap = PresentationSystem.Of(game.Host.Engine).Latest;
        // At least one drawn text with laid-out runs is required first; without it, a screen with
        // no labels could pass the misfit check for want of anything to measure.
        Assert.Contains(snap.Ui.ToArray(), u => u.Kind == UiKind.Text && u.Drawn && u.TextLayout is { Runs.Length: > 0 });
        var misfits = ScreenTourTests.Misfits(snap, name);
        // The failure message lists each misfit on its own line, so one run shows them all rather
        // than the first.
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [Fact]
    public void A_scroll_list_draws_only_the_rows_inside_its_viewport()
    {
        // On this 400 × 600 screen the viewport covers x 50 to 350 and y 100 to 500. The pixel
        // positions and the expected top of row 0 are worked out from these numbers.
        using var host = new TestHost();
        host.Engine.Device.ScreenWidth = 400;
        host.Engine.Device.ScreenHeight = 600;
        host.Run(() =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.backgroundColor = new Color(0.1f, 0.1f, 0.15f, 1f);
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var view = CanvasFixture.Rect("Scroll View", canvas.transform, 50, 100, 300, 400);
            view.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f, 1f);
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            var content = CanvasFixture.Rect("Content", view, 0, 0, 300, 10);
            // Anchored to the view's top edge with the pivot at its own top, the content grows
            // downward as the fitter raises its height. A width delta of 0 over stretched anchors
            // keeps it as wide as the view.
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, 10);
            content.anchoredPosition = Vector2.zero;
            scroll.content = content;
            scroll.horizontal = false;
            var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            // Twelve rows of 60 with 11 gaps of 8 and 10 of padding at each end need 10 + 720 + 88
            // + 10 = 828, about twice the viewport's 400, so the list has to be clipped.
            column.padding = new RectOffset(10, 10, 10, 10);
            column.spacing = 8;
            column.childForceExpandHeight = false;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (var i = 0; i < 12; i++)
            {
                var row = CanvasFixture.Rect("Row" + i, content, 0, 0, 10, 10);
                row.gameObject.AddComponent<Image>().color = i % 2 == 0 ? new Color(0.9f, 0.5f, 0.2f, 1f) : new Color(0.3f, 0.6f, 0.9f, 1f);
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
                var label = CanvasFixture.Rect("Label", row, 0, 0, 280, 60).gameObject.AddComponent<Text>();
                // Rows 0, 3, 6 and 9 get a bold part and the others a yellow part, so both kinds
                // of markup are laid out. Row 0 has no colour tag, which keeps its text white for
                // the ink count at the end.
                label.text = i % 3 == 0 ? $"<b>스테이지 {i + 1}</b> 최고 점수" : $"Stage {i + 1} <color=#FFFF00>★★★</color>";
                label.fontSize = 28;
                label.alignment = TextAnchor.MiddleCenter;
                label.color = Color.white;
            }
        });
        host.Step(2);
        var path = Shots.PathOf("scroll-list.png");
        // At scale 1 a picture pixel equals a screen unit, so the checks below use screen
        // coordinates without dividing.
        SnapshotRenderer.RenderToPng(host.Host, path, new SnapshotRenderOptions { Scale = 1f });
        var snap = PresentationSystem.Of(host.Engine).Latest;
        var rows = snap.Ui.ToArray().Where(u => u.Name.StartsWith("Row", StringComparison.Ordinal)).ToArray();
        // All 12 rows stay in the snapshot, even those beyond the viewport; they carry the Clipped
        // flag instead of being left out.
        Assert.Equal(12, rows.Length);
        Assert.All(rows, r => Assert.True(r.Clipped));
        // Row 0 starts 10 below the viewport's top; the rows below the viewport's bottom are clipped away.
        Assert.Equal(500 - 10, rows[0].ScreenRect.yMax, 2);
        using var bitmap = SKBitmap.Decode(path);
        // Row 0's orange (0.9, 0.5, 0.2) times 255 rounds to 230, 128, 51. The point is at screen
        // y 480, 10 below the row's top at 490, and at x 60, the row's left edge after the
        // padding.
        Assert.Equal(new SKColor(230, 128, 51), bitmap.GetPixel(60, 600 - 480));
        var background = SnapshotRenderer.ToSkColor(snap.Camera.Background);
        Assert.Equal(background, bitmap.GetPixel(200, 600 - 90));
        // Used only in the failure message, which prints the label's state in the snapshot.
        var lbl = snap.Ui.ToArray().First(u => u.Name == "Label");
        Assert.True(Ink(bitmap, rows[0].ScreenRect, 1f, SKColors.White) > 50, $"the first row's label {lbl.Kind} {lbl.Drawn} {lbl.Color} {lbl.TextLayout?.Runs.Length} {lbl.LocalRect} {lbl.ScreenRect} {lbl.Clipped} {lbl.ClipRect}");
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 90f)]
    public void Textures_draw_upright_through_raw_images_and_sprites_and_filled_images_show_their_part(bool sprite, float turn)
    {
        using var host = new TestHost();
        host.Engine.Device.ScreenWidth = 200;
        host.Engine.Device.ScreenHeight = 200;
        host.Run(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = Color.black;
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            // Rows run upward: red at the bottom, blue at the top.
            var texture = new Texture2D(2, 2);
            texture.SetPixels32([new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255), new Color32(0, 0, 255, 255)]);
            texture.Apply();
            var rt = CanvasFixture.Rect("Picture", canvas.transform, 50, 50, 100, 100);
            // With the pivot in the middle and the position at (100, 100), the picture still
            // covers 50 to 150 both ways and turns about its own centre, so the turned case stays
            // in the same square.
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(100, 100);
            rt.localRotation = Quaternion.Euler(0, 0, turn);
            if (sprite) rt.gameObject.AddComponent<Image>().sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            else rt.gameObject.AddComponent<RawImage>().texture = texture;
            var bar = CanvasFixture.Rect("Bar", canvas.transform, 0, 0, 200, 20).gameObject.AddComponent<Image>();
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Horizontal;
            bar.fillOrigin = (int)Image.OriginHorizontal.Right;
            bar.fillAmount = 0.25f;
            // This green is (0, 255, 0), which Skia calls Lime; SKColors.Green is a darker colour
            // and would not match.
            bar.color = Color.green;
        });
        host.Step();
        var path = Shots.PathOf($"texture-{(sprite ? "sprite" : "raw")}-{turn}.png");
        SnapshotRenderer.RenderToPng(host.Host, path, new SnapshotRenderOptions { Scale = 1f });
        using var bitmap = SKBitmap.Decode(path);
        if (turn == 0f)
        {
            // Bitmap row 60 is screen y 140, in the picture's upper half, and row 140 is screen y
            // 60, in the lower half. A picture drawn upside down would swap the two colours.
            Assert.Equal(SKColors.Blue, bitmap.GetPixel(100, 60));
            Assert.Equal(SKColors.Red, bitmap.GetPixel(100, 140));
        }
        else
        {
            // Turned a quarter counter-clockwise: the top (blue) now faces left.
            Assert.Equal(SKColors.Blue, bitmap.GetPixel(60, 100));
            Assert.Equal(SKColors.Red, bitmap.GetPixel(140, 100));
        }
        // A quarter of the bar from the right.
        Assert.Equal(SKColors.Lime, bitmap.GetPixel(190, 190));
        // The bar is 200 wide and a quarter filled from the right, so it shows from x 150 to 200:
        // x 190 is inside and x 100 is not.
        Assert.Equal(SKColors.Black, bitmap.GetPixel(100, 190));
    }

    /// <summary>
    /// Each case gives a pixel that must be filled, in bitmap coordinates, and its mirror through
    /// (100, 100) must be empty. For example, the full dial starts at the top: clockwise, a quarter
    /// covers the upper right, so (125, 75) is green and (75, 125) black; the other way it covers
    /// the upper left. A quarter of Radial90 is a wedge of 22.5 degrees at the corner, hence points
    /// close to an edge such as (55, 80).
    /// </summary>
    [Theory]
    // A quarter filled: which corner of a 100 × 100 image at the screen's centre shows.
    [InlineData(Image.FillMethod.Radial360, 2, true, 125, 75)]
    [InlineData(Image.FillMethod.Radial360, 2, false, 75, 75)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 55, 80)]
    [InlineData(Image.FillMethod.Radial90, 0, false, 140, 140)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 60, 140)]
    [InlineData(Image.FillMethod.Vertical, 1, true, 100, 60)]
    public void Radial_and_vertical_fills_show_the_part_their_origin_and_direction_give(Image.FillMethod method, int origin, bool clockwise, int x, int y)
    {
        using var host = new TestHost();
        host.Engine.Device.ScreenWidth = 200;
        host.Engine.Device.ScreenHeight = 200;
        host.Run(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = Color.black;
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var image = CanvasFixture.Rect("Dial", canvas.transform, 50, 50, 100, 100).gameObject.AddComponent<Image>();
            image.type = Image.Type.Filled;
            image.fillMethod = method;
            image.fillOrigin = origin;
            image.fillClockwise = clockwise;
            image.fillAmount = 0.25f;
            image.color = Color.green;
        });
        host.Step();
        var path = Shots.PathOf($"fill-{method}-{origin}-{clockwise}.png");
        SnapshotRenderer.RenderToPng(host.Host, path, new SnapshotRenderOptions { Scale = 1f });
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(SKColors.Lime, bitmap.GetPixel(x, y));
        // The point across the centre stays empty.
        Assert.Equal(SKColors.Black, bitmap.GetPixel(200 - x, 200 - y));
    }

    /// <summary>
    /// The cases cover a number out of range, text where a number belongs, an unknown option and an
    /// option without its value. Each must return 2 and write both the reason and the usage to the
    /// error writer.
    /// </summary>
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
    public void The_screenshot_commands_usage_line_names_every_option_it_explains()
    {
        var lines = Screenshot.ScreenshotCommand.Usage.Split('\n');
        // The first line is the usage line; of each later line only the first word counts, and
        // only if it starts with two dashes, so continuation lines drop out. The check for a
        // non-empty list matters because Assert.All passes on an empty one.
        var explained = lines.Skip(1).Select(l => l.Trim().Split(' ')[0]).Where(o => o.StartsWith("--", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(explained);
        Assert.All(explained, o => Assert.Contains(o, lines[0], StringComparison.Ordinal));
    }

    [Fact]
    public void The_screenshot_command_draws_a_stage_to_the_file_it_is_given()
    {
        var path = Shots.PathOf("command-stage-1.png");
        // A picture left by an earlier run is removed, so the decode below can succeed only on a
        // file this call wrote.
        File.Delete(path);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Screenshot.ScreenshotCommand.Execute(["--stage", "1", "--seconds", "0.5", "--scale", "0.25", "--out", path], stdout, stderr));
        Assert.Equal("", stderr.ToString());
        using var bitmap = SKBitmap.Decode(path);
        // A quarter of a 1080-wide screen is 270 pixels.
        Assert.Equal(270, bitmap.Width);
    }

    [Fact]
    public void The_screenshot_command_draws_the_sample_lobby_with_its_top_bar()
    {
        var path = Shots.PathOf("command-lobby.png");
        File.Delete(path);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Zero seconds is accepted here, while -1 is refused above. The names checked next are
        // looked for in the standard output, with spaces or quotes around them so that part of a
        // longer name does not match.
        Assert.Equal(0, Screenshot.ScreenshotCommand.Execute(["--lobby", "--seconds", "0", "--scale", "0.25", "--list", "--out", path], stdout, stderr));
        Assert.Equal("", stderr.ToString());
        Assert.Contains(" TopInfo ", stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains("\"Sample lobby\"", stdout.ToString(), StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal(270, bitmap.Width);
    }

    /// <summary>How many pixels inside the screen rectangle are close to the colour (ink of a label of that colour).</summary>
    private static int Ink(SKBitmap bitmap, Rect screen, float scale, SKColor color)
    {
        var count = 0;
        // The rectangle is scaled and cut to the bitmap, so a label partly off screen is counted
        // only where pixels exist and one wholly outside gives 0. The scale must be the one the
        // picture was rendered with. At scale 1 and height 600, a rectangle from y 430 to 490
        // becomes rows 110 to 169.
        var x0 = Math.Max(0, (int)(screen.xMin * scale));
        var x1 = Math.Min(bitmap.Width, (int)(screen.xMax * scale));
        var y0 = Math.Max(0, bitmap.Height - (int)(screen.yMax * scale));
        var y1 = Math.Min(bitmap.Height, bitmap.Height - (int)(screen.yMin * scale));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = bitmap.GetPixel(x, y);
                // The three channel differences are added: 19 off in each gives 57 and counts, 20
                // off in each gives 60 and does not. This lets in slightly blended glyph edges;
                // alpha is ignored.
                if (Math.Abs(p.Red - color.Red) + Math.Abs(p.Green - color.Green) + Math.Abs(p.Blue - color.Blue) < 60) count++;
            }
        return count;
    }
}
