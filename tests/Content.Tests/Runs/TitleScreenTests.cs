/*
 * Plays through the title screen and what opens from it: the stage strip, the popups, the options
 * and the tournament screen. Apart from the plain row calculation, a test builds its own RealGame,
 * gets the screen from Title, and reads or changes game objects inside game.Run or game.Get.
 * Frames pass in Step, RunFor and Until, so a tap is followed by one of these before its result is
 * checked. Tests that press the back key first wait for IsActiveBackKey, because the title's
 * version check holds the key for a while. Scene changes are read from game.Scenes, whose last
 * entry is the newest.
 */
using Autopilot;
using Engine;
using Game.Framework.Data;
using Game.Gameplay;
using TorvaneGames;

namespace Content.Tests.Runs;

/// <summary>The title screen and its stage list on the real templates, used through the event system.</summary>
public sealed class TitleScreenTests
{
    /// <summary>
    /// Polls for up to 2 s until the title is the active UI. The cast gives null while another
    /// screen is active, so the wait goes on, and the instance that ends it stays in the local.
    /// Callers ask again after a run or a scene change instead of keeping the earlier reference.
    /// </summary>
    private static Title_Ui Title(RealGame game)
    {
        Title_Ui? title = null;
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null, 2f));
        return title!;
    }

    [Fact]
    public void The_first_title_shows_the_rows_the_legal_line_and_the_title_music_and_hands_the_back_key_back_after_the_version_check()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = Title(game);
        game.Run(() =>
        {
            Assert.Equal("Title", BF_Sound.Instance.nowBgm);
            Assert.True(title.legalNoticeObj!.activeSelf);
            Assert.False(title.torvaneBandAds!.gameObject.activeSelf);
            var cells = title.titleStageInfo!.stageItems;
            Assert.Equal(["1", "2", "3", "4", "5"], cells.Select(c => c!.textStage!.text));
            // Marker and locks follow the same progress: the marked cell is the one without a
            // lock. The select buttons stay off even for that open cell, so the strip takes no
            // taps.
            Assert.Equal([true, false, false, false, false], cells.Select(c => c!.nowObj!.activeSelf));
            Assert.Equal([false, true, true, true, true], cells.Select(c => c!.imageLock!.gameObject.activeSelf));
            Assert.All(cells, c => Assert.False(c!.btnSelect!.interactable));
            var lives = title.titleLifeInfo!.titleLife;
            // A life counts as shown when both its item and its picture are active, since either
            // one alone can hide it.
            Assert.Equal(4, lives.Count(l => l!.IsActive() && l.imageLife!.gameObject.activeSelf));
            Assert.All(lives, l => Assert.False(l!.btn!.interactable));
        });
        // No game server answers here: the give-up hands the screen back, and no update popup follows.
        Assert.True(game.Until(() => BF_PopupManager.Instance.IsActiveBackKey, 3.5f));
        game.Run(() =>
        {
            Assert.False(title.loadingCheckAppUpdateObj!.activeSelf);
            Assert.False(title.popupAppUpdate!.gameObject.activeSelf);
            // A check that got no answer still counts as passed, so a missing server does not keep
            // the player on the title.
            Assert.True(title.isPassAppUpdate);
        });
    }

    /// <summary>
    /// The strip shows five stages, and here it must stop at the last five. With 89 cleared the
    /// next stage is number 90, in the fifth cell; with 90 cleared there is no stage after it, so
    /// the marker has to stay on 90 and the strip must not run on to 91.
    /// </summary>
    [Theory]
    [InlineData(89)] // the last stage open
    [InlineData(90)] // every stage cleared
    public void At_the_end_of_the_campaign_the_strip_shows_stages_86_to_90_with_the_marker_on_90(int cleared)
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = Title(game);
        game.Run(() =>
        {
            var player = BF_DataManager.Instance.playerData;
            // Stage data is indexed from zero: with 89 the loop fills indexes 0 to 88, which are
            // stages 1 to 89, and the index opened next is 89, stage 90.
            for (var i = 0; i < cleared; i++) player.GetStageData(i).SetData(3, 1000);
            player.SetOpenStage(cleared);
            // The strip was filled when the title first came up, before the progress was changed.
            // Hiding and showing the screen makes it read the progress again.
            title.gameObject.SetActive(false);
            title.gameObject.SetActive(true);
            var cells = title.titleStageInfo!.stageItems;
            Assert.Equal(["86", "87", "88", "89", "90"], cells.Select(c => c!.textStage!.text));
            Assert.Equal([false, false, false, false, true], cells.Select(c => c!.nowObj!.activeSelf));
            // The first background of the last cell tells the two cases apart: it is on when stage
            // 90 itself has been cleared, and off while that stage is merely open.
            Assert.Equal(cleared == 90, cells[4]!.imageBg[0]!.gameObject.activeSelf);
        });
    }

    [Fact]
    public void The_tournament_scene_shows_its_screen_whose_buttons_lead_to_the_title_and_to_a_run()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        Title(game);
        // Changes to the tournament scene and waits for the screen and its contents, so the caller
        // can tap a button as soon as it returns. It is called once for each button, because a
        // press on either leaves the scene.
        Skillz_Ui Open()
        {
            game.Run(() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Skillz, false));
            Skillz_Ui? ui = null;
            Assert.True(game.Until(() => (ui = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Skillz_Ui) as Skillz_Ui) != null && ui.contentsObj!.activeSelf, 3f));
            Assert.Equal("Skillz", game.Scenes[^1]);
            return ui!;
        }

        // Open runs before the tap, so the button belongs to the screen that has just come up and
        // not to one from an earlier visit.
        Assert.True(game.Host.Click(Open().btnTitle!.gameObject));
        Title(game);
        Assert.Equal("Title", game.Scenes[^1]);

        Assert.True(game.Host.Click(Open().btnInGame!.gameObject));
        Assert.True(game.Until(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play, 10f));
        Assert.Equal("InGame", game.Scenes[^1]);
    }

    [Fact]
    public void The_options_opened_from_the_title_show_the_version_the_app_reports()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = Title(game);
        game.Run(() => title.btnOption!.onClick.Invoke());
        var label = title.popupPause!.textVersion!;
        Assert.True(game.Get(() => label.gameObject.activeInHierarchy));
        // The version is read from the app and not written out, so a new version number does not
        // break the test; the prefix and the number in brackets are fixed here.
        Assert.Equal("Ver " + game.Get(() => Application.version) + " (1)", game.Get(() => label.text));
    }

    /// <summary>
    /// The expected rows fit a list of five stages to a row, scrolled to next / 5 - 2 and held
    /// between 0 and 13. Index 14 gives 2 - 2 = 0, index 15 gives 3 - 2 = 1 and index 40 gives 8 -
    /// 2 = 6. Index 89 would give 15 but stops at 13, as 75 does.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(40, 6)]
    [InlineData(74, 12)]
    [InlineData(75, 13)]
    [InlineData(89, 13)]
    public void The_stage_list_scrolls_to_the_row_that_keeps_the_next_stage_in_view(int next, int row)
        => Assert.Equal(row, Popup_Stage.ScrollRowFor(next));

    [Fact]
    public void A_locked_stage_cannot_be_started_and_the_list_registers_one_close_action_however_often_it_opens()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true, unlockAll: false);
        var title = Title(game);
        // The driver has to refuse the locked stage by throwing, and the scene list then shows
        // that no run was entered on the way.
        Assert.Throws<StageLockedException>(() => game.Driver.StartStage(3));
        Assert.DoesNotContain("InGame", game.Scenes);
        var list = title.popupStage!;
        game.Run(() =>
        {
            Assert.False(list.IsOpen);
            Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
            // The second Open finds the list already open and must not register again: with two
            // close actions, the single Escape below would leave one behind.
            list.Open();
            list.Open();
            Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
        });
        Assert.True(game.Until(() => BF_PopupManager.Instance.IsActiveBackKey, 3.5f));
        game.PressKey(KeyCode.Escape);
        game.Run(() =>
        {
            Assert.False(list.IsOpen);
            Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
        });
    }

    [Theory]
    [InlineData("button")]
    [InlineData("blind")]
    [InlineData("back key")]
    public void The_cross_promotion_popup_opened_from_the_title_holds_one_close_action_and_its_close_removes_it(string closedBy)
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = Title(game);
        Assert.True(game.Until(() => BF_PopupManager.Instance.IsActiveBackKey, 3.5f));
        var popup = title.popupCrossPromotion!;
        game.Run(() =>
        {
            // Opened twice for the same reason as the stage list: one close action must be held,
            // so that one close of any kind empties the popup manager.
            title.OnClick_CrossPromotion();
            title.OnClick_CrossPromotion();
            Assert.True(popup.gameObject.activeSelf);
            Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
        });
        // A tap on the frame between its views is not a tap on the blind.
        var frame = game.Get(() => UiLayout.GetWorldRect((RectTransform)popup.transform.Find("Frame")!));
        game.Host.ClickAt(frame.min + new Vector2(30f, 30f));
        game.Host.Step();
        Assert.True(game.Get(() => popup.gameObject.activeSelf));
        switch (closedBy)
        {
            case "button":
                Assert.True(game.Host.Click(popup.btnClose!.gameObject));
                break;
            case "blind":
                // Beside the frame, where only the blind is.
                var corner = game.Get(() => UiLayout.GetWorldRect((RectTransform)popup.transform).min + new Vector2(20f, 20f));
                // Makes sure the blind is the topmost object at this point, so the tap below
                // closes the popup through the blind and not through something lying over it.
                Assert.Same(popup.btnBlind!.gameObject, game.Get(() => UiTestInput.TopmostAt(corner)));
                game.Host.ClickAt(corner);
                break;
            // The back key is held down for one frame before it is released, so that a frame's
            // update can see the press.
            default:
                var input = game.Host.Engine.Input();
                input.Press(KeyCode.Escape);
                game.Host.Step();
                input.Release(KeyCode.Escape);
                break;
        }
        game.Host.Step();
        game.Run(() =>
        {
            Assert.False(popup.gameObject.activeSelf);
            Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
            // The count and the list behind it are checked separately: after the close neither may
            // still hold the popup.
            Assert.Empty(BF_PopupManager.Instance.m_popupList);
        });
    }

    /// <summary>
    /// MORE GAMES, then ALL GAMES over it, against the real game server: each press of the back key closes the
    /// newest layer, as the list's own close button does, and a fresh MORE GAMES opens without the list, which
    /// shows again on the tab it kept.
    /// </summary>
    [Fact]
    public async Task The_back_key_closes_the_list_of_all_games_before_its_popup_and_the_next_popup_opens_without_it()
    {
        var folder = Directory.CreateTempSubdirectory("all-games-").FullName;
        var server = TestControls.StartServer(folder);
        // The game is a using local inside the try, so it is disposed before the finally block
        // stops the server, and the folder they share is deleted last, when neither is running any
        // more.
        try
        {
            using var game = new RealGame(new RunOptions { Pilot = false }, persistent: folder, server: server.BaseUrl);
            var title = Title(game);
            var popup = title.popupCrossPromotion!;
            // The popup is closed at this point, so the search has to include inactive objects;
            // that is what the argument true asks for.
            var list = game.Get(() => popup.GetComponentInChildren<ScrollCrossPromotion>(true))!;
            var more = popup.transform.Find("Frame/btnAllGames")!.GetComponent<Button>()!;
            // The MORE GAMES button shows once the campaign list is in, ALL GAMES takes taps once it has apps.
            Assert.True(game.Host.RunUntil(() => BF_PopupManager.Instance.IsActiveBackKey && title.btnCrossPromotion!.gameObject.activeSelf, 10f, TimeSpan.FromSeconds(20)));
            int Layers() => game.Get(() => BF_PopupManager.Instance.GetDialogPopupCount());
            bool Shown(Component c) => game.Get(() => c.gameObject.activeInHierarchy);
            // A click that returns false did not reach its target, so the message names the
            // covered object. The frame that follows lets the tap take effect before the caller
            // looks at the layers.
            void Tap(Component c)
            {
                Assert.True(game.Host.Click(c.gameObject), c.name + " is covered");
                game.Host.Step();
            }

            Tap(title.btnCrossPromotion!);
            // The apps come from a running server, so the wait is given a span of real time
            // besides its game seconds.
            Assert.True(game.Host.RunUntil(() => more.interactable, 5f, TimeSpan.FromSeconds(20)));
            Tap(more);
            Assert.True(Shown(list));
            // The popup and the list over it count as one layer each, which is what lets the back
            // key close them one at a time.
            Assert.Equal(2, Layers());
            // The store tab, shown once its rows are in.
            Tap(list.toggles[1]!);
            Assert.True(game.Host.RunUntil(() => list.scrollCpPanels[1]!.canvasGroup!.alpha == 1f, 5f, TimeSpan.FromSeconds(20)));

            game.PressKey(KeyCode.Escape);
            Assert.False(Shown(list));
            Assert.True(Shown(popup));
            Assert.Equal(1, Layers());
            game.PressKey(KeyCode.Escape);
            Assert.False(Shown(popup));
            Assert.Equal(0, Layers());

            // A fresh MORE GAMES: the popup alone; ALL GAMES shows the list again on the store tab.
            Tap(title.btnCrossPromotion!);
            Assert.True(Shown(popup));
            Assert.False(Shown(list));
            Assert.Equal(1, Layers());
            Tap(more);
            game.Host.Step();
            // Tab 1 was tapped before both layers were closed. Panel 1 on and panel 0 off show
            // that reopening kept that choice and did not fall back to the first tab.
            Assert.Equal((1, true, false), game.Get(() => (list.ToggleTab, list.scrollCpPanels[1]!.gameObject.activeSelf, list.scrollCpPanels[0]!.gameObject.activeSelf)));
            Assert.Equal(2, Layers());

            // The list's own close button leaves the popup, which the back key then closes.
            Tap(list.closeButton!);
            Assert.False(Shown(list));
            Assert.Equal(1, Layers());
            game.PressKey(KeyCode.Escape);
            Assert.Equal((false, 0), (Shown(popup), Layers()));
            Assert.Empty(game.Get(() => BF_PopupManager.Instance.m_popupList));

            // Every popup closed at once (as before a scene change), the popup first: the list goes with it.
            Tap(title.btnCrossPromotion!);
            Tap(more);
            game.Run(BF_PopupManager.Instance.AllClearPopup);
            // Here the list's own active flag is read instead of Shown. The list is a child of the
            // popup, so it would count as hidden in the hierarchy as soon as the popup closed,
            // even if it had been left switched on.
            Assert.Equal((false, 0), (game.Get(() => list.gameObject.activeSelf), Layers()));
        }
        finally
        {
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The frame has to stop a tap from reaching the blind behind it, or the popup would close
    /// whenever a player missed a button. The second tap lands near the popup's own corner, outside
    /// the frame, where the blind is topmost and closes it.
    /// </summary>
    [Theory]
    [InlineData("stage list")]
    [InlineData("options")]
    public void A_title_popup_stays_open_under_a_tap_on_its_frame_and_closes_under_a_tap_beside_it(string which)
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = Title(game);
        Assert.True(game.Until(() => BF_PopupManager.Instance.IsActiveBackKey, 3.5f));
        Component popup = which == "stage list" ? title.popupStage! : title.popupPause!;
        Button blind = which == "stage list" ? title.popupStage!.btnBlind! : title.popupPause!.btnBlind!;
        game.Run(() =>
        {
            if (which == "stage list") title.OnClick_Stage();
            else title.OnClick_Option();
        });
        game.Host.Step();
        Assert.True(game.Get(() => popup.gameObject.activeSelf));
        // The frame's own corner, where no button of the frame is.
        var frame = game.Get(() => UiLayout.GetWorldRect((RectTransform)popup.transform.Find("Frame")!));
        game.Host.ClickAt(frame.min + new Vector2(12f, 12f));
        game.Host.Step();
        Assert.True(game.Get(() => popup.gameObject.activeSelf));
        var corner = game.Get(() => UiLayout.GetWorldRect((RectTransform)popup.transform).min + new Vector2(20f, 20f));
        Assert.Same(blind.gameObject, game.Get(() => UiTestInput.TopmostAt(corner)));
        game.Host.ClickAt(corner);
        game.Host.Step();
        Assert.False(game.Get(() => popup.gameObject.activeSelf));
    }

    [Fact]
    public void Two_taps_on_start_in_one_frame_start_one_run()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        var title = Title(game);
        Assert.True(game.Until(() => BF_PopupManager.Instance.IsActiveBackKey, 3.5f));
        game.Run(() =>
        {
            // No frame passes between these three calls, so the title is still there for each of
            // them. The second tap may find the button already off, so its result is not checked;
            // the direct call reaches the handler in either case.
            Assert.True(UiTestInput.Click(title.btnStart!.gameObject));
            UiTestInput.Click(title.btnStart.gameObject);
            title.OnClick_Start();
        });
        Assert.True(game.Until(() => Engine.SceneManagement.SceneManager.GetActiveScene().name == "InGame", 2f));
        // The extra second gives a second scene load, if one had been queued, time to show up in
        // the list of scenes.
        game.Host.RunFor(1f);
        Assert.Single(game.Scenes, s => s == "InGame");
    }

    [Fact]
    public void A_run_from_the_list_comes_back_to_the_open_list_and_a_run_from_start_to_the_bare_title_with_the_marker_moved_on()
    {
        // Pilot keeps its default here, unlike in the other tests, because both runs have to be
        // played until they are cleared.
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        var first = game.Driver.StartStage(1);
        game.Driver.Run(180f);
        Assert.Equal(RunOutcome.Cleared, first.Outcome);
        var title = Title(game);
        game.Run(() =>
        {
            Assert.False(title.popupStage!.IsOpen);
            // Index 1 is stage 2: clearing stage 1 moved the marker on by one cell.
            Assert.True(title.titleStageInfo!.stageItems[1]!.nowObj!.activeSelf);
        });

        // Stage 1 again: it is not the next stage, so the driver goes through the list.
        var again = game.Driver.StartStage(1);
        game.Driver.Run(180f);
        Assert.Equal(RunOutcome.Cleared, again.Outcome);
        title = Title(game);
        game.Run(() => Assert.True(title.popupStage!.IsOpen));
    }

    [Fact]
    public void The_review_is_asked_for_once_when_the_next_stage_reaches_a_review_index()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = Title(game);
        game.Run(() =>
        {
            // Five clears bring the next stage index to 5, at which a review is due. The title
            // looks at this when it is shown, hence the switch off and on after the progress has
            // changed.
            for (var i = 0; i < 5; i++) BF_DataManager.Instance.playerData.CheatNowStageClear();
            Assert.Equal(5, BF_DataManager.Instance.playerData.GetNextStageIndex());
            title.gameObject.SetActive(false);
            title.gameObject.SetActive(true);
        });
        var store = (Engine.Vendors.StandInStoreReview)game.Host.Engine.Vendors.StoreReview;
        game.Host.Step(3);
        Assert.Equal(1, store.Requests);
        game.Run(() =>
        {
            // The title is shown again with the index still at 5. The request count must stay at
            // 1, so the index alone is not enough to ask a second time.
            title.gameObject.SetActive(false);
            title.gameObject.SetActive(true);
        });
        game.Host.Step(3);
        Assert.Equal(1, store.Requests);
    }
}
