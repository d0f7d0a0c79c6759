using Autopilot;
using Engine;
using Engine.Presentation;
using Content.Templates;
using Game.Gameplay;
using SnapshotRendering;

namespace Content.Tests.Runs;

/// <summary>
/// Every screen a player meets, in three languages, on a desktop page and on a tall phone that takes touches: the title with its stage
/// list, options and quit popups, the first play's tutorial, the stage banner, play, pause, both continue offers,
/// the game over and the result. Each picture is kept for a person to look at, and every label it draws fits
/// its box.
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
    }

    internal static void Shoot(RealGame game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "shots", "tour");
        Directory.CreateDirectory(dir);
        SnapshotRenderer.RenderToPng(game.Host, Path.Combine(dir, name + ".png"));
        var snap = PresentationSystem.Of(game.Host.Engine).Latest;
        foreach (ref readonly var label in snap.Ui)
        {
            if (label.Kind != UiKind.Text || !label.Drawn || label.TextLayout is not { Runs.Length: > 0 } layout) continue;
            if (label.ScreenRect.width * label.ScreenRect.height <= 0f) continue;
            Assert.False(layout.Truncated || layout.OverflowsWidth, name + ": \"" + label.Text + "\" (" + label.Name + ") does not fit its box");
        }
    }
}
