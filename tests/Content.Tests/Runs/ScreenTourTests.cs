using Autopilot;
using Content.Templates;
using Engine;
using Engine.Presentation;
using Game.Gameplay;
using SnapshotRendering;

namespace Content.Tests.Runs;

/// <summary>
/// Every screen a player meets, in three languages, on a desktop page and on a tall phone that takes touches: the title with its stage
/// list, options and quit popups, the first play's tutorial, the stage banner, play, pause, both continue offers,
/// the game over, the result, and the title and stage list with a cleared stage's stars. Each picture is kept for
/// a person to look at, and every label it draws fits its box.
/// </summary>
public sealed class ScreenTourTests
{
    public static TheoryData<SystemLanguage, int> Tours() => new()
    {
        { SystemLanguage.English, 1920 },
        { SystemLanguage.Spanish, 1920 },
        { SystemLanguage.Korean, 1920 },
        { SystemLanguage.English, 2520 },
        { SystemLanguage.Spanish, 2520 },
        { SystemLanguage.Korean, 2520 },
    };

    [Theory]
    [MemberData(nameof(Tours))]
    public void Every_screen_shows_its_labels_inside_their_boxes(SystemLanguage language, int height)
    {
        // The tall screen is a phone's, which takes touches; the other a desktop page's, steered with keys.
        var device = new DeviceFacts { SystemLanguage = language, ScreenWidth = 1080, ScreenHeight = height, TouchSupported = height > 1920 };
        using var game = new RealGame(new RunOptions { Pilot = false }, device: device);
        var tag = language.ToString().ToLowerInvariant() + "-" + height;
        void Shot(string name) => Shoot(game, tag + "-" + name);

        Title_Ui? title = null;
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null && BF_PopupManager.Instance.IsActiveBackKey, 4f));
        Shot("title");
        Assert.True(game.Host.Click(title!.btnStage!.gameObject));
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

        // The last life falls off the grid: the offer after a fall.
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui.GetStatus() == eInGameStatus.Play, 10f));
        game.Run(() => game.Data.remainLife = 1);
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

    internal static void Shoot(RealGame game, string name)
    {
        SnapshotRenderer.RenderToPng(game.Host, Shots.PathOf(name + ".png", "tour"));
        var snap = PresentationSystem.Of(game.Host.Engine).Latest;
        foreach (ref readonly var label in snap.Ui)
        {
            if (label.Kind != UiKind.Text || !label.Drawn || label.TextLayout is not { Runs.Length: > 0 } layout) continue;
            if (label.ScreenRect.width * label.ScreenRect.height <= 0f) continue;
            Assert.False(layout.Truncated || layout.OverflowsWidth, name + ": \"" + label.Text + "\" (" + label.Name + ") does not fit its box");
        }
    }
}
