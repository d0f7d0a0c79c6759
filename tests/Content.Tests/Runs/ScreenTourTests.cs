using Autopilot;
using Content.Templates;
using Engine;
using Engine.Presentation;
using Game.Gameplay;
using SnapshotRendering;
using TorvaneGames;

namespace Content.Tests.Runs;

/// <summary>
/// Every screen a player meets, in the six languages, on a desktop page and on phones that take touches: the
/// update popup, the title with its stage list, options, quit and message popups, MORE GAMES and ALL GAMES on
/// each of their tabs, the first play's tutorial, the stage banner, play with every widget of the screen, the
/// restart countdown, pause, both continue offers, the game over, the result, the title and stage list with a
/// cleared stage's stars, and the endless mode. Each picture is kept for a person to look at, and
/// every text each one shows is laid out whole inside its box.
/// </summary>
public sealed class ScreenTourTests : IClassFixture<ScreenTourTests.Server>
{
    /// <summary>One game server for the tours: it lists a newer version, so the first title offers the update.</summary>
    public sealed class Server : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("screen-tour-").FullName;

        public Server()
        {
            Host = TestControls.StartServer(_folder);
            foreach (var env in new[] { "p", "s" }) Host.Data.SetVersions("com.studio.robobounce", env, "1.0.0", "1.2.0");
        }

        public GameServer.GameServerHost Host { get; }

        public void Dispose()
        {
            Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(_folder, recursive: true);
        }
    }

    private readonly Server _server;

    public ScreenTourTests(Server server) => _server = server;

    // Replies of the game server come in real time; simulated time waits for them this long at most.
    private static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(20);

    public static TheoryData<SystemLanguage, int> Tours()
    {
        var tours = new TheoryData<SystemLanguage, int>();
        foreach (var language in Languages)
            foreach (var height in new[] { 1920, 2340 })
                tours.Add(language, height);
        // The tallest shape the page gives.
        tours.Add(SystemLanguage.English, 2520);
        return tours;
    }

    private static readonly SystemLanguage[] Languages =
    [
        SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.ChineseSimplified, SystemLanguage.Japanese, SystemLanguage.Spanish, SystemLanguage.Portuguese,
    ];

    [Theory]
    [MemberData(nameof(Tours))]
    public void Every_screen_shows_its_texts_whole_inside_their_boxes(SystemLanguage language, int height)
    {
        // The tall screens are phones', which take touches; the other a desktop page's, steered with keys.
        var device = new DeviceFacts { SystemLanguage = language, ScreenWidth = 1080, ScreenHeight = height, TouchSupported = height > 1920 };
        // Stage 2 is a field of time blocks, each of which adds to the combo.
        using var maps = new RealGame.MapFolder((2, RealGame.MapBytes(60, [.. Enumerable.Repeat("###########", 2), .. Enumerable.Repeat("eeeeeeeeeee", 38), "GGGGGGGGGGG", "GGGGGSGGGGG"])));
        using var game = new RealGame(new RunOptions { Pilot = false }, data: maps.Path, device: device, server: _server.Host.BaseUrl);
        var tag = language.ToString().ToLowerInvariant() + "-" + height;
        var misfits = new List<string>();
        void Shot(string name) => misfits.AddRange(Shoot(game, tag + "-" + name));

        // The first title offers the newer version; "not now" closes the offer.
        Title_Ui? title = null;
        Assert.True(game.Host.RunUntil(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null && title.popupAppUpdate!.gameObject.activeSelf, 5f, ReplyWait));
        game.Host.RunFor(0.3f);
        Shot("update");
        Assert.True(game.Host.Click(title!.popupAppUpdate!.requireUpdatePanel!.closeButton!.gameObject));
        // The title with its ranking button and, once the campaign list is in, MORE GAMES.
        Assert.True(game.Host.RunUntil(() => BF_PopupManager.Instance.IsActiveBackKey && title.btnCrossPromotion!.gameObject.activeSelf && title.btnLeaderboard!.interactable, 10f, ReplyWait));
        Shot("title");
        Assert.True(game.Host.Click(title.btnStage!.gameObject));
        game.Host.RunFor(0.3f);
        Shot("stage-list");
        game.Run(() => title.popupStage!.Close());
        Assert.True(game.Host.Click(title.btnOption!.gameObject));
        game.Host.RunFor(0.3f);
        Shot("options");
        game.Run(() => title.popupPause!.OnBtnResumeGame());
        game.Run(() => BF_PopupManager.Instance.OpenExitGame());
        game.Host.RunFor(0.3f);
        Shot("quit");
        game.Run(() => BF_PopupManager.Instance.DidInputBack());
        game.Run(() => BF_PopupManager.Instance.OpenCommon(ePopupType.ButtonType1, BF_Localization.Instance.GetTextCommon("Network_Error"), null, true));
        game.Host.RunFor(0.3f);
        Shot("message");
        game.Run(() => BF_PopupManager.Instance.DidInputBack());
        MoreGames(game, title, Shot);

        // The first play: the banner during the intro, then the tutorial's three pages.
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.stageNameParent is var banner && banner != null && banner.localScale.y > 0.99f, 10f));
        Shot("banner");
        Popup_Tutorial? tutorial = null;
        Assert.True(game.Until(() => (tutorial = Object.FindObjectOfType<Popup_Tutorial>()) != null, 10f));
        // The first page shows the keys or, on a screen that takes touches, the joystick.
        Assert.Equal(device.TouchSupported, game.Get(() => tutorial!.transform.Find("Panel/Tutorial_0/Joystick")!.gameObject.activeInHierarchy));
        Assert.Equal(!device.TouchSupported, game.Get(() => tutorial!.transform.Find("Panel/Tutorial_0/Keys")!.gameObject.activeInHierarchy));
        for (var page = 1; page <= 3; page++)
        {
            game.Host.RunFor(0.3f);
            Shot("tutorial-" + page);
            InsideItsPicture(game, tutorial!, page - 1, tag);
            if (page < 3) Assert.True(game.Host.Click(tutorial!.btnNext!.gameObject));
        }
        Assert.True(game.Host.Click(tutorial!.btnNext!.gameObject));
        Assert.True(game.Until(() => game.Ui.GetStatus() == eInGameStatus.Play, 10f));
        game.Host.RunFor(2f);
        Shot("play");
        Widgets(game, Shot, misfits, tag);
        game.Run(() => game.Ui.OnBtnPause());
        game.Host.RunFor(0.3f);
        Shot("pause");
        game.Run(() => game.Ui.popupPause!.OnBtnResumeGame());
        Assert.True(game.Until(() => game.Ui.GetStatus() == eInGameStatus.Play, 10f));

        // The time runs out: the offer, then the game over once it is declined.
        game.Run(() => game.Robot.CurrentTime = 0.05f);
        Assert.True(game.Until(() => game.Ui.popupContinue!.gameObject.activeSelf, 10f));
        game.Host.RunFor(0.3f);
        Shot("continue-time");
        Assert.True(game.Host.Click(game.Ui.popupContinue!.btnCancel!.gameObject));
        game.Host.RunFor(InGameUiTemplate.GameOverSeconds / 2f);
        Shot("game-over");
        Assert.True(game.Driver.WaitForTitle());

        // Forward over the time blocks: the combo shows its count and points; the pause's quit leads back to the title.
        game.Driver.StartStage(2);
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui.GetStatus() == eInGameStatus.Play, 10f));
        game.Host.Engine.Input().Press(KeyCode.UpArrow);
        Assert.True(game.Until(() => game.Data.curComboCount >= 3, 10f));
        game.Host.Engine.Input().Release(KeyCode.UpArrow);
        game.Host.RunFor(0.3f);
        Shot("combo");
        game.Run(() => game.Ui.OnBtnPause());
        Assert.True(game.Host.Click(game.Ui.popupPause!.btnQuit!.gameObject));
        Assert.True(game.Driver.WaitForTitle());
        // A run started from the stage list comes back to the open list.
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null && title.popupStage!.IsOpen, 4f));
        game.Run(() => title!.popupStage!.Close());

        // A fall with a life left counts down to play again; the last life's fall brings the offer.
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui.GetStatus() == eInGameStatus.Play, 10f));
        game.Run(() => game.Data.remainLife = 2);
        game.Host.Engine.Input().Press(KeyCode.LeftArrow);
        Assert.True(game.Until(() => game.Ui.restartCount!._canvasGroup[0]!.alpha > 0.99f, 20f));
        game.Host.Engine.Input().Release(KeyCode.LeftArrow);
        game.Host.RunFor(InGameUiTemplate.CountFaceSeconds / 2f);
        Shot("countdown");
        Assert.True(game.Until(() => game.Ui.GetStatus() == eInGameStatus.Play, 10f));
        game.Host.Engine.Input().Press(KeyCode.LeftArrow);
        Assert.True(game.Until(() => game.Ui.popupContinue!.gameObject.activeSelf, 20f));
        game.Host.Engine.Input().Release(KeyCode.LeftArrow);
        game.Host.RunFor(0.3f);
        // The stick is off under the offer: it would lie over the dimmed layer and steer a robot that waits.
        Assert.False(game.Get(() => BF_UiManager.Instance._joystick!.enabled));
        Shot("continue-life");
        Assert.True(game.Host.Click(game.Ui.popupContinue!.btnCancel!.gameObject));
        Assert.True(game.Driver.WaitForTitle());

        // A cleared stage with the extra life: the result with its five lives' line.
        var pilot = new RunDriver(game.Host, new RunOptions()) { UnlockAll = true };
        game.Run(() => game.Data.isStartBuffLife = true);
        pilot.StartStage(1);
        Assert.True(pilot.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.popupResult is var r && r != null && r.gameObject.activeSelf, 120f));
        Assert.True(game.Until(() => game.Ui.popupResult!.SubmitShown, InGame_PopupResult.SubmitWatchdogSeconds + 1f));
        game.Host.RunFor(0.5f);
        Shot("result");
        // The stars line's lost-lives figure stands in the other lines' column, in their type.
        var (lost, life) = (Node(game, "Text_LoseLifeCount"), Node(game, "Text_SkillzLifeScore"));
        Assert.Equal((life.FontSize, life.ScreenRect.xMax, life.ScreenRect.height), (lost.FontSize, lost.ScreenRect.xMax, lost.ScreenRect.height));

        // Back at the title the cleared stage's cell shows its stars, as stars, in the strip and in the list.
        Assert.True(game.Host.Click(game.Ui.popupResult!.btnSubmitScore!.gameObject));
        Assert.True(game.Driver.WaitForTitle());
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null && BF_PopupManager.Instance.IsActiveBackKey, 4f));
        game.Host.RunFor(0.3f);
        Shot("title-stars");
        StarsAreStars(game, tag + "-title-stars");
        Assert.True(game.Host.Click(title!.btnStage!.gameObject));
        game.Host.RunFor(0.3f);
        Shot("stage-list-stars");
        StarsAreStars(game, tag + "-stage-list-stars", within: "Scroll");
        game.Run(() => title.popupStage!.Close());

        // The endless mode: its panel in play; the pause's quit ends it.
        game.Driver.StartEndless();
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui.GetStatus() == eInGameStatus.Play, 10f));
        game.Host.RunFor(2f);
        Shot("endless");
        game.Run(() => game.Ui.OnBtnPause());
        Assert.True(game.Host.Click(game.Ui.popupPause!.btnQuit!.gameObject));
        Assert.True(game.Driver.WaitForTitle());

        // Each misfit once, with the first screen it was seen on.
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.DistinctBy(m => m[(m.IndexOf(':', StringComparison.Ordinal) + 1)..])));
    }

    /// <summary>MORE GAMES, then ALL GAMES on each of its tabs; the back key closes both.</summary>
    private static void MoreGames(RealGame game, Title_Ui title, Action<string> shot)
    {
        var popup = title.popupCrossPromotion!;
        var list = game.Get(() => popup.GetComponentInChildren<ScrollCrossPromotion>(true))!;
        var all = game.Get(() => popup.transform.Find("Frame/btnAllGames")!.GetComponent<Button>()!);
        Assert.True(game.Host.Click(title.btnCrossPromotion!.gameObject));
        Assert.True(game.Host.RunUntil(() => all.interactable, 5f, ReplyWait));
        game.Host.RunFor(0.3f);
        shot("more-games");
        Assert.True(game.Host.Click(all.gameObject));
        for (var tab = 0; tab < list.toggles.Length; tab++)
        {
            var toggle = list.toggles[tab]!;
            if (!game.Get(() => toggle.gameObject.activeInHierarchy)) continue;
            Assert.True(game.Host.Click(toggle.gameObject));
            var panel = list.scrollCpPanels[tab]!;
            Assert.True(game.Host.RunUntil(() => panel.canvasGroup!.alpha == 1f, 5f, ReplyWait));
            game.Host.RunFor(0.3f);
            shot("all-games-" + tab);
        }
        game.PressKey(KeyCode.Escape);
        game.PressKey(KeyCode.Escape);
        Assert.False(game.Get(() => popup.gameObject.activeSelf));
    }

    /// <summary>
    /// Every widget of the in-game screen at once, as play brings them: the 30 s notice, a combo at its largest
    /// count below the cap with its points, the jet bar, the item art, time added; the item art's other words; then
    /// the warning with the 10 s notice and time taken.
    /// </summary>
    private static void Widgets(RealGame game, Action<string> shot, List<string> misfits, string tag)
    {
        var ui = game.Ui;
        var arts = Enum.GetValues<QL_Enum.eItemBlockTextEffect>();
        game.Run(() =>
        {
            game.Robot.CurrentTime = QL_Constant.REMAIN_TIME_NOTI_30 + 0.2f;
            game.Data.curComboCount = QL_Constant.LIMIT_COMBO_COUNT - 1;
            ui._combo!.PlayAni(game.Data.curComboCount, game.Data.CurrentComboScore);
            ui._JetProgress!.SetActive(true, 3f);
            ui.SetItemBlockTextEffectAni(arts[0]);
            ui.SpawnAddTimeInfo(QL_Constant.TILE_TIME_UP);
        });
        game.Host.RunFor(0.5f);
        Assert.True(game.Get(() => ui.remainTimeNoti!.gameObject.activeSelf));
        shot("widgets");
        foreach (var art in arts.Skip(1))
        {
            game.Run(() => ui.SetItemBlockTextEffectAni(art));
            game.Host.Step(2);
            misfits.AddRange(Misfits(PresentationSystem.Of(game.Host.Engine).Latest, tag + "-item-art-" + art));
        }
        game.Run(() => game.Robot.CurrentTime = QL_Constant.REMAIN_TIME_NOTI_10 + 0.2f);
        Assert.True(game.Until(() => ui.isTimeWarning, 2f));
        game.Run(() => ui.SpawnAddTimeInfo(QL_Constant.TILE_TIME_DOWN));
        game.Host.RunFor(0.5f);
        shot("warning");
        game.Run(() => game.Robot.CurrentTime = QL_Constant.PLAY_TIME);
    }

    private static UiNodeView Node(RealGame game, string name)
    {
        foreach (ref readonly var u in PresentationSystem.Of(game.Host.Engine).Latest.Ui)
            if (u.Name == name && u.Drawn) return u;
        throw new InvalidOperationException(name + " is not on the screen");
    }

    /// <summary>The screen as the picture renderer draws it, one pixel per screen pixel, and its RGBA bytes (rows top down).</summary>
    private static (byte[] Pixels, int Width, int Height) Drawn(RealGame game)
    {
        using var bitmap = SnapshotRenderer.Render(PresentationSystem.Of(game.Host.Engine).Latest, new SnapshotRenderOptions { Scale = 1f });
        return (bitmap.GetPixelSpan().ToArray(), bitmap.Width, bitmap.Height);
    }

    private static (int X, int Y, int Width, int Height) Box(in UiNodeView u, int height)
    {
        var r = u.ScreenRect;
        return ((int)MathF.Ceiling(r.xMin), (int)MathF.Ceiling(height - r.yMax), (int)(r.width - 1f), (int)(r.height - 1f));
    }

    private static (byte R, byte G, byte B) Rgb(Color c) => ((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f));

    /// <summary>
    /// Each drawn piece of the tutorial page's picture lies inside the picture's square; on the first page the
    /// sideways arrows are drawn as large as up and down.
    /// </summary>
    private static void InsideItsPicture(RealGame game, Popup_Tutorial tutorial, int index, string tag)
    {
        var (picture, pieces) = game.Get(() =>
        {
            var root = tutorial.tutorialObjs[index]!;
            return (root.GetInstanceID(), root.GetComponentsInChildren<Graphic>().Select(g => g.gameObject.GetInstanceID()).ToHashSet());
        });
        var ui = PresentationSystem.Of(game.Host.Engine).Latest.Ui.ToArray();
        var square = ui.Single(u => u.Id == picture).ScreenRect;
        foreach (var u in ui.Where(u => u.Drawn && u.Id != picture && pieces.Contains(u.Id)))
        {
            var r = u.ScreenRect;
            Assert.True(r.xMin >= square.xMin - 0.5f && r.xMax <= square.xMax + 0.5f && r.yMin >= square.yMin - 0.5f && r.yMax <= square.yMax + 0.5f,
                $"{tag} tutorial page {index + 1}: {u.Name} ({r}) is outside its picture ({square})");
        }
        if (index != 0) return;
        // The keys' glyphs, or the joystick's hints on a screen that takes touches: up, down, left, right.
        var (pixels, width, height) = Drawn(game);
        string[] keys = ["Key_Up", "Key_Down", "Key_Left", "Key_Right"];
        var arrowKeys = ui.Where(u => u.Drawn && keys.Contains(u.Name)).Select(u => u.Id).ToHashSet();
        var arrows = ui.Where(u => u.Drawn && pieces.Contains(u.Id) && u.Kind == UiKind.Text && (arrowKeys.Contains(u.ParentId) || u.Name.StartsWith("Hint_", StringComparison.Ordinal))).ToArray();
        Assert.Equal(4, arrows.Length);
        var lengths = arrows.Select(u => Ink.Of(pixels, width, Box(u, height), Rgb(u.Color)).Length).ToArray();
        Assert.True(lengths.Min() >= lengths.Max() * 0.85, $"{tag}: the arrows are drawn {string.Join(", ", lengths)} pixels long");
    }

    /// <summary>
    /// Every star the cells show (those in the named view, when one is given: over it and inside it) is drawn as a
    /// star: it fills well under its square, and still shows.
    /// </summary>
    private static void StarsAreStars(RealGame game, string name, string? within = null)
    {
        var (pixels, width, height) = Drawn(game);
        var view = within == null ? (UiNodeView?)null : Node(game, within);
        var stars = PresentationSystem.Of(game.Host.Engine).Latest.Ui.ToArray()
            .Where(u => u.Drawn && u.Name is "Image_Star0" or "Image_Star1" or "Image_Star2")
            .Where(u => view is not { } v || v.DrawOrder < u.DrawOrder && v.ScreenRect.xMin <= u.ScreenRect.xMin && u.ScreenRect.xMax <= v.ScreenRect.xMax
                && v.ScreenRect.yMin <= u.ScreenRect.yMin && u.ScreenRect.yMax <= v.ScreenRect.yMax)
            .ToArray();
        Assert.NotEmpty(stars);
        foreach (var star in stars)
        {
            var ink = Ink.Of(pixels, width, Box(star, height), Rgb(star.Color));
            Assert.True(ink.Share is > 0.25 and < 0.6, $"{name}: {star.Name} at {star.ScreenRect} fills {ink.Share:P0} of its square");
        }
    }

    /// <summary>Draws the screen to a picture kept under the name and returns what its texts get wrong.</summary>
    internal static List<string> Shoot(RealGame game, string name)
    {
        SnapshotRenderer.RenderToPng(game.Host, Shots.PathOf(name + ".png", "tour"));
        return Misfits(PresentationSystem.Of(game.Host.Engine).Latest, name);
    }

    /// <summary>
    /// Every text the screen shows with something to read, as the engine laid it out for the renderers: one that
    /// got no line at all, lost lines below its box, or runs out of its box, with the room it needed.
    /// </summary>
    internal static List<string> Misfits(PresentationSnapshot snap, string screen)
    {
        var misfits = new List<string>();
        foreach (ref readonly var label in snap.Ui)
        {
            if (label.Kind != UiKind.Text || !label.Drawn || label.Color.a <= 0f || string.IsNullOrWhiteSpace(label.Text)) continue;
            // Scaled away (a banner folded shut): nothing shows.
            if (label.ScreenRect.width * label.ScreenRect.height <= 0f) continue;
            var layout = label.TextLayout;
            var box = label.LocalRect.size;
            var fault = layout == null || layout.Lines.Length == 0 ? "has no laid-out line"
                : layout.Truncated ? "is cut below its box"
                : layout.OverflowsWidth || layout.Height > box.y + 0.01f ? "runs out of its box"
                : null;
            if (fault == null) continue;
            var size = layout?.FontSize ?? (int)label.FontSize;
            var room = layout is { Lines.Length: > 0 } ? $"needs {layout.Width:F0} x {layout.Height:F0} at size {size}" : $"one line of size {size} is {TextMetrics.LineHeight * size:F0} high";
            misfits.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{screen}: \"{label.Text}\" ({label.Name}) {fault}: {room}, its box {box.x:F0} x {box.y:F0}"));
        }
        return misfits;
    }
}
