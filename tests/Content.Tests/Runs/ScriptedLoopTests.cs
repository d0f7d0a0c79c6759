/*
 * Drives whole runs of the game through a RealGame, giving input mostly as taps and key presses
 * and reading results from its popups, clock, sound, scene history and analytics events. Each test
 * starts its own game, waits in ReadyTitle until the title takes input, then acts and checks. Tap
 * and Back give the input, game.Host.Step or RunFor lets the game react, and state is read through
 * game.Get or polled through game.Until. The order matters: a popup or scene is looked up only
 * after the frames that bring it. Tests of the offline paths also keep hold of the device facts
 * they passed in and switch the network off in mid-run.
 */
using Autopilot;
using Engine;
using Engine.SceneManagement;
using Game.Framework.Data;
using Game.Gameplay;

namespace Content.Tests.Runs;

/// <summary>
/// The game's loop as a player meets it, on the real templates, through taps on the event system, the back key
/// and the network switch: the quit popup, the offline messages, the options with their tutorial.
/// </summary>
public sealed class ScriptedLoopTests
{
    /// <summary>
    /// The game is given this same object, so a test can change the reachability while the game
    /// runs. xUnit builds a new instance of the class for each test case, so one case's offline
    /// switch does not reach the next.
    /// </summary>
    private readonly DeviceFacts _device = DeviceFacts.Desktop();

    /// <summary>
    /// Waits for two things, the title being the active screen and the back key being accepted,
    /// since the screen alone can be there before a key press would count. The predicate assigns
    /// the local on each poll, so the title returned is the one seen on the successful poll.
    /// </summary>
    private static Title_Ui ReadyTitle(RealGame game)
    {
        Title_Ui? title = null;
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null && BF_PopupManager.Instance.IsActiveBackKey, 4f));
        return title!;
    }

    private static void Back(RealGame game) => game.PressKey(KeyCode.Escape);

    /// <summary>
    /// The topmost object at the control's centre is read before the click, because the click
    /// itself may open or close something there. The name only serves the failure message; whether
    /// the tap landed is decided by Click.
    /// </summary>
    private static void Tap(RealGame game, Component? control)
    {
        var cover = game.Get(() => UiTestInput.TopmostAt(UiTestInput.CenterOf(control!.gameObject)) is var top && top != null ? top.name : null);
        Assert.True(game.Host.Click(control!.gameObject), control.name + " was covered by " + cover);
    }

    /// <summary>
    /// Two separate records of open popups: the dialog count and the list of shown ones. Tests
    /// compare both, so (1, 1) is one popup open and (0, 0) means neither record kept a closed one.
    /// </summary>
    private static (int Stack, int Shown) Popups(RealGame game)
        => game.Get(() => (BF_PopupManager.Instance.GetDialogPopupCount(), BF_PopupManager.Instance.m_popupList.Count));

    [Fact]
    public void The_back_key_opens_the_quit_popup_closes_it_and_its_ok_quits()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        ReadyTitle(game);
        Back(game);
        Assert.Equal((1, 1), Popups(game));
        Back(game);
        Assert.Equal((0, 0), Popups(game));
        // The second press closed the popup, so this third one opens it anew and its OK can be
        // tapped.
        Back(game);
        var quit = game.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_ExitGame>()!);
        Tap(game, quit.btnOk);
        // The quit is handled at the end of the frame.
        game.Host.Step();
        Assert.True(game.Host.HasQuit);
    }

    [Fact]
    public void Offline_the_leaderboard_and_the_buff_life_start_show_the_network_message_and_start_nothing()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, device: _device);
        var title = ReadyTitle(game);
        // Switched off only now, so the title comes up with the network as it was and just the
        // taps below meet the lost connection.
        _device.InternetReachability = NetworkReachability.NotReachable;
        var network = game.Get(() => BF_Localization.Instance.GetTextCommon("Network_Error"));
        // A message without words would match a box without words, so the text is checked before
        // anything is compared with it.
        Assert.NotEqual("", network);

        Tap(game, title.btnLeaderboard);
        game.Host.Step();
        var box = game.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!);
        Assert.Equal(network, game.Get(() => box.textInfo!.text));
        Back(game);
        Assert.Equal((0, 0), Popups(game));

        Tap(game, title.btnStartBuffLife);
        game.Host.Step();
        box = game.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!);
        Tap(game, box.btnOk);
        // A start that slipped through would not show on the frame of the tap. The extra second
        // gives it time to load the scene before the checks below say that nothing started.
        game.Host.RunFor(1f);
        Assert.Equal("Title", game.Get(() => SceneManager.GetActiveScene().name));
        Assert.DoesNotContain("InGame", game.Scenes);
        Assert.False(game.Get(() => BF_DataManager.Instance.isStartBuffLife));
        // The start must also be released, not only refused: the buff life flag and the starting
        // state are both checked to be off after the message is closed.
        Assert.False(title.IsStarting);
    }

    [Fact]
    public void The_options_store_the_music_volume_on_close_and_their_tutorial_pages_through_to_exit()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = ReadyTitle(game);
        var options = title.popupPause!;
        Tap(game, title.btnOption);
        game.Run(() => options.bgmBar!.value = 0.3f);
        // The slider already stands at 0.3, but the stored value is still the full 1: moving the
        // bar stores nothing, closing the options does.
        Assert.Equal(1f, game.Get(() => BF_Sound.Instance.LoadBgmValue()));
        Tap(game, options.btnClose);
        Assert.Equal(0.3f, game.Get(() => BF_Sound.Instance.LoadBgmValue()), 3);
        Tap(game, title.btnOption);
        // Reopening must show the stored value on the bar. The comparison is to three decimals
        // because the value is a float that went through storage.
        Assert.Equal(0.3f, game.Get(() => options.bgmBar!.value), 3);

        Tap(game, options.btnTutorial);
        game.Host.Step();
        // The options popup is still open beneath, so the tutorial is taken as the last entry of
        // the list, the newest one, and not as the single one.
        var tutorial = game.Get(() => BF_PopupManager.Instance.m_popupList.Last().GetComponent<Popup_Tutorial>()!);
        var captions = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The caption is read before the tap, as the tap turns the page. Three rounds collect
            // the captions of pages one to three, and the third tap closes the tutorial.
            captions.Add(game.Get(() => tutorial.textNext!.text));
            Tap(game, tutorial.btnNext);
            game.Host.Step();
        }
        // The expected captions go through the same text lookup as the button, so the check holds
        // in whichever language the game started.
        Assert.Equal(game.Get(() => new[] { "Next", "Next", "Exit" }.Select(BF_Localization.Instance.GetTextTutorial).ToArray()), captions);
        Assert.False(game.Get(() => tutorial.gameObject.activeInHierarchy));
        // Leaving the tutorial leads back to the options it was opened from, with time running;
        // one back press then closes those too and leaves no popup.
        Assert.True(game.Get(() => options.gameObject.activeSelf));
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        Back(game);
        Assert.False(game.Get(() => options.gameObject.activeSelf));
        Assert.Equal((0, 0), Popups(game));
    }

    /// <summary>
    /// Null while another screen, or none, is active. Callers run it inside game.Get or game.Until,
    /// like other reads of the game's state.
    /// </summary>
    private static InGame_Ui? Screen() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui;

    [Fact]
    public void A_first_play_pages_through_the_tutorial_pauses_by_tap_back_key_and_app_switch_and_quits_to_the_title()
    {
        using var game = new RealGame(new RunOptions { Pilot = false });
        var title = ReadyTitle(game);
        Tap(game, title.btnStart);
        Popup_Tutorial? tutorial = null;
        // Polls until the newest popup is the tutorial. An empty list, or another popup on top,
        // gives null and the wait goes on.
        Assert.True(game.Until(() => Screen() != null && (tutorial = BF_PopupManager.Instance.m_popupList.LastOrDefault() is var top && top != null ? top.GetComponent<Popup_Tutorial>() : null) != null, 8f));
        Assert.Equal(0f, game.Get(() => Time.timeScale));
        var frozen = game.Get(() => game.Robot.transform.position);
        game.Host.Step(120);
        // With the time scale at 0 the robot must not move at all, so 120 frames later its
        // position has to be equal, not merely close.
        Assert.Equal(frozen, game.Get(() => game.Robot.transform.position));
        for (var i = 0; i < 3; i++)
        {
            Tap(game, tutorial!.btnNext);
            game.Host.Step();
        }
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        var ui = game.Get(Screen)!;
        Assert.True(game.Until(() => ui.nowStatus == eInGameStatus.Play, 8f));
        Assert.True(game.Get(() => ui.btnPause!.gameObject.activeInHierarchy));
        // The default passed in is true, so a false can only come from a stored value: finishing
        // the tutorial has been remembered.
        Assert.False(game.Get(() => BF_PlayerPrefs.GetBool(QL_Constant.KEY_TUTORIAL, true)));

        var pause = ui.popupPause!;
        // The name of the current music is checked first, so that the group is only asked about
        // when one has been set.
        bool Music() => game.Get(() => BF_Sound.Instance.nowBgm.Length > 0 && AudioManager.IsSoundGroupPlaying(BF_Sound.Instance.nowBgm));
        Assert.True(Music());
        Tap(game, ui.btnPause);
        Assert.True(game.Get(() => pause.gameObject.activeSelf));
        Assert.Equal(0f, game.Get(() => Time.timeScale));
        Assert.False(game.Get(() => BF_UiManager.Instance._joystick!.enabled));
        Assert.False(Music());
        Back(game);
        Assert.False(game.Get(() => pause.gameObject.activeSelf));
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        Assert.Equal(eInGameStatus.Play, game.Get(() => ui.nowStatus));
        Assert.True(Music());

        // Coming back from another app pauses the run.
        game.Host.SetPaused(true);
        // One frame passes while the app is away and one after it is back, so the game sees both
        // changes; without a step between them there would be no frame spent in the paused state.
        game.Host.Step();
        game.Host.SetPaused(false);
        game.Host.Step();
        Assert.True(game.Get(() => pause.gameObject.activeSelf));
        Assert.Equal(0f, game.Get(() => Time.timeScale));
        Tap(game, pause.btnResumeGame);
        Assert.False(game.Get(() => pause.gameObject.activeSelf));
        Assert.Equal(eInGameStatus.Play, game.Get(() => ui.nowStatus));
        Assert.Equal((0, 0), Popups(game));

        game.Host.RunFor(0.5f);
        Tap(game, ui.btnPause);
        Tap(game, pause.btnQuit);
        // The pause had set the time scale to 0. Quitting has to put it back to 1, or the title
        // would come up with its scaled time standing still.
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        Assert.True(game.Until(() => SceneManager.GetActiveScene().name == "Title" && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 6f));
        // Scenes from before the run are dropped, then the rest must be exactly one InGame and one
        // Title: the run was loaded once and left once.
        Assert.Equal(["InGame", "Title"], game.Scenes.SkipWhile(s => s != "InGame").ToArray());
    }

    /// <summary>
    /// Event ids in the order they were recorded, copied into a new list. Events logged later are
    /// not in it, so a test asks again when it needs them.
    /// </summary>
    private static List<string> Events(RealGame game)
        => game.Get(() => ((Engine.Vendors.StandInAnalytics)game.Host.Engine.Vendors.Analytics).Events.Select(e => e.Id).ToList());

    [Fact]
    public void A_buff_life_start_after_a_watched_video_plays_with_five_lives_and_a_declined_life_out_offer_ends_on_the_title()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true,
            standIns: new Engine.Vendors.StandInProfile { Ads = Engine.Vendors.AdProfile.Fill });
        var title = ReadyTitle(game);
        Tap(game, title.btnStartBuffLife);
        // The wait covers the video as well as the scene load and the intro, hence its length.
        Assert.True(game.Until(() => Screen() is var ui && ui != null && ui.nowStatus == eInGameStatus.Play, 20f));
        Assert.Equal(5, game.Get(() => game.Data.maxLife));
        Assert.Contains("AD_Reward_Count_Fever", Events(game));

        // Off the side of the grid until no life is left.
        var ui = game.Get(Screen)!;
        game.Host.Engine.Input().Press(KeyCode.LeftArrow);
        // The key stays held through every restart, so the robot falls again each time until all
        // five lives are gone. The limit has to cover those five falls with their countdowns.
        Assert.True(game.Until(() => ui.popupContinue!.gameObject.activeSelf, 150f));
        game.Host.Engine.Input().Release(KeyCode.LeftArrow);
        // The same popup serves both offers; this flag tells them apart, and here it must be the
        // one for lost lives and not for time.
        Assert.False(game.Get(() => ui.popupContinue!._isTimesup));
        Assert.Equal(0, game.Get(() => game.Data.remainLife));
        Tap(game, ui.popupContinue!.btnCancel);
        Assert.True(game.Until(() => SceneManager.GetActiveScene().name == "Title" && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 10f));
        Assert.Contains("Play_Fail", Events(game));
        Assert.DoesNotContain("Play_Continue", Events(game));
    }

    /// <summary>
    /// Fill logs a shown video, NoFill logs both the success and the no-fill event, and Error logs
    /// neither. In all three cases the run starts with five lives and the reward is counted once.
    /// </summary>
    [Theory]
    [InlineData(Engine.Vendors.AdProfile.Fill, true, false)]
    [InlineData(Engine.Vendors.AdProfile.NoFill, true, true)]
    [InlineData(Engine.Vendors.AdProfile.Error, false, false)]
    public void A_buff_life_start_tapped_twice_asks_for_one_video_and_starts_one_run_whatever_the_network_answers(Engine.Vendors.AdProfile ads, bool succeeded, bool noFill)
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true, standIns: new Engine.Vendors.StandInProfile { Ads = ads });
        var title = ReadyTitle(game);
        // Both clicks are invoked in one go, with no frame between them and past the event system,
        // so no cover or scene change can swallow the second. The start itself has to ignore it.
        game.Run(() =>
        {
            title.btnStartBuffLife!.onClick.Invoke();
            title.btnStartBuffLife.onClick.Invoke();
        });
        Assert.True(game.Until(() => Screen() is var ui && ui != null && ui.nowStatus == eInGameStatus.Play, 20f));
        // Leaves time for a second start to show up in the scenes and events before they are
        // counted.
        game.Host.RunFor(1f);
        Assert.Single(game.Scenes, s => s == "InGame");
        Assert.Equal(5, game.Get(() => game.Data.maxLife));
        var events = Events(game);
        Assert.Single(events, e => e == "AD_Reward_Count_Fever");
        Assert.Single(events, e => e == "Play_Start");
        Assert.Equal(succeeded, events.Contains("Ads_RewardedVideoSucceed"));
        // With no video to show the start is still granted, after the notice.
        Assert.Equal(noFill, events.Contains("Ads_NoFill"));
    }

    [Fact]
    public void A_time_out_offer_tapped_twice_continues_once_for_a_minute_and_the_second_time_out_ends_on_the_title_without_an_offer()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        var title = ReadyTitle(game);
        Tap(game, title.btnStart);
        Assert.True(game.Until(() => Screen() is var ui && ui != null && ui.nowStatus == eInGameStatus.Play, 10f));
        var ui = game.Get(Screen)!;
        var offer = ui.popupContinue!;
        // Nothing steers the robot, so the stage time simply runs out and brings the offer.
        Assert.True(game.Until(() => offer.gameObject.activeSelf, 120f));
        Assert.True(game.Get(() => offer._isTimesup));
        game.Run(() =>
        {
            offer.btnOk!.onClick.Invoke();
            offer.btnOk.onClick.Invoke();
        });
        Assert.True(game.Until(() => !offer.gameObject.activeSelf, 10f));
        // Compared exactly: Until stops on the poll that finds the offer closed, and the clock
        // must still hold the full added time there, not yet counting down.
        Assert.Equal(QL_Constant.CONTINUE_ADD_TIME, game.Get(() => game.Robot.CurrentTime));
        Assert.True(game.Until(() => ui.nowStatus == eInGameStatus.Play, 10f));

        var offeredAgain = false;
        Assert.True(game.Until(() =>
        {
            // Latches on any poll, so an offer that opened and closed again before the title would
            // still be caught. The active screen is checked first because the offer belongs to the
            // in-game screen, which is gone once the title loads.
            offeredAgain |= BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) != null && offer.gameObject.activeSelf;
            return SceneManager.GetActiveScene().name == "Title" && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null;
        }, 120f));
        Assert.False(offeredAgain);
        var events = Events(game);
        Assert.Single(events, e => e == "Play_Continue");
        Assert.Single(events, e => e == "AD_Reward_Count_Continue_Timesup");
        Assert.Single(events, e => e == "Play_Fail");
        var back = ReadyTitle(game);
        // This run came from the start button and not from the stage list, so the list must not be
        // open on return.
        Assert.False(game.Get(() => back.popupStage!.IsOpen));
    }

    [Fact]
    public void Offline_each_video_tap_of_the_continue_offer_shows_the_network_message_however_the_last_one_was_closed()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true, device: _device);
        var title = ReadyTitle(game);
        Tap(game, title.btnStart);
        Assert.True(game.Until(() => Screen() is var ui && ui != null && ui.nowStatus == eInGameStatus.Play, 10f));
        var offer = game.Get(Screen)!.popupContinue!;
        Assert.True(game.Until(() => offer.gameObject.activeSelf, 120f));
        _device.InternetReachability = NetworkReachability.NotReachable;
        var network = game.Get(() => BF_Localization.Instance.GetTextCommon("Network_Error"));

        // Closed by its blind, by the back key, then by its OK: each time the offer's video button works again.
        var corner = new Vector2(20f, 20f);
        var roads = new Action<Popup_Common>[]
        {
            box =>
            {
                // Makes sure the corner really lies on the blind, so the click closes the message
                // by that road and not by hitting something else.
                Assert.Equal(box.btnBlind!.gameObject, game.Get(() => UiTestInput.TopmostAt(corner)));
                game.Host.ClickAt(corner);
            },
            _ => Back(game),
            box => Tap(game, box.btnOk),
        };
        foreach (var close in roads)
        {
            Tap(game, offer.btnOk);
            game.Host.Step();
            // Single throws on none as well as on two, so each round also proves that the tap
            // brought one new message and that the last one had gone.
            var box = game.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!);
            Assert.Equal(network, game.Get(() => box.textInfo!.text));
            close(box);
            game.Host.Step();
            Assert.Empty(game.Get(() => BF_PopupManager.Instance.m_popupList.ToList()));
            Assert.True(game.Get(() => offer.IsOpen));
        }
        Assert.DoesNotContain("Play_Continue", Events(game));
        Assert.Equal("InGame", game.Get(() => SceneManager.GetActiveScene().name));
    }

    /// <summary>
    /// Finds the cell by its index, which starts at 0. The list must be open: inactive cells are
    /// left out, and Single throws when no cell or more than one matches.
    /// </summary>
    private static Button StageCell(RealGame game, Popup_Stage list, int stageIndex)
        => game.Get(() => list.GetComponentsInChildren<StageListItem>().Single(i => i._stageIndex == stageIndex && i.isActiveAndEnabled).stageItem!.btnSelect!);

    /// <summary>The voice of the title music now sounding.</summary>
    private static SoundVoice TitleMusic(RealGame game) => game.Get(() =>
    {
        // GetVoices fills the list it is handed. Exactly one voice may belong to the title group,
        // so a second one playing alongside fails here.
        var voices = new List<SoundVoice>();
        AudioMixerState.Of(EngineContext.Current).GetVoices(voices);
        return voices.Single(v => v.groupName == "Title");
    });

    [Theory]
    [InlineData("blind")]
    [InlineData("back key")]
    [InlineData("OK")]
    public void Offline_a_buff_life_start_from_the_stage_list_leaves_the_title_music_playing_on_however_its_network_message_closes(string road)
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true, device: _device);
        var title = ReadyTitle(game);
        var list = title.popupStage!;
        Tap(game, title.btnStage);
        game.Host.RunFor(0.2f);
        // A precondition: with the switch on, tapping a cell asks for the video first, which is
        // what fails offline.
        Assert.True(game.Get(() => game.Data.CheckBuffLifeForStage));
        _device.InternetReachability = NetworkReachability.NotReachable;
        // Taken before the tap, so that the same voice can be asked afterwards whether it is still
        // playing.
        var music = TitleMusic(game);

        Tap(game, StageCell(game, list, 0));
        game.Host.Step();
        var box = game.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!);
        Assert.Equal(game.Get(() => BF_Localization.Instance.GetTextCommon("Network_Error")), game.Get(() => box.textInfo!.text));
        switch (road)
        {
            case "blind":
                var corner = new Vector2(20f, 20f);
                Assert.Equal(box.btnBlind!.gameObject, game.Get(() => UiTestInput.TopmostAt(corner)));
                game.Host.ClickAt(corner);
                break;
            case "back key":
                Back(game);
                break;
            default:
                Tap(game, box.btnOk);
                break;
        }
        game.Host.RunFor(1f);

        Assert.Empty(game.Get(() => BF_PopupManager.Instance.m_popupList.ToList()));
        Assert.True(game.Get(() => list.IsOpen));
        // The very voice that played before the tap: never stopped, never started again from its beginning.
        Assert.True(game.Get(() => music.isPlaying), "the title music was stopped or started again");
        // The old voice playing on is not enough: a second one started beside it would make this
        // count 2.
        Assert.Equal(1, game.Get(() => AudioMixerState.Of(EngineContext.Current).GetVoiceCount("Title")));
        Assert.DoesNotContain("InGame", game.Scenes);
    }

    [Fact]
    public void With_the_stage_lists_buff_life_switch_on_a_stage_starts_after_the_video_and_offline_the_list_stays_with_its_music()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true, device: _device,
            standIns: new Engine.Vendors.StandInProfile { Ads = Engine.Vendors.AdProfile.Fill });
        var title = ReadyTitle(game);
        var list = title.popupStage!;
        Tap(game, title.btnStage);
        game.Host.RunFor(0.2f);
        // The switch starts on; a tap turns it off, stored, and another on again.
        (bool Shown, bool Stored) Switch() => game.Get(() => (list.checkBuffLifeObj!.activeSelf, game.Data.CheckBuffLifeForStage));
        Assert.Equal((true, true), Switch());
        Tap(game, list.btnBuffLife);
        Assert.Equal((false, false), Switch());
        Tap(game, list.btnBuffLife);
        Assert.Equal((true, true), Switch());
        bool Music() => game.Get(() => BF_Sound.Instance.nowBgm == "Title" && AudioManager.IsSoundGroupPlaying("Title"));

        // Offline the video fails after the network message: the list stays open and the title music plays on.
        _device.InternetReachability = NetworkReachability.NotReachable;
        Tap(game, StageCell(game, list, 0));
        game.Host.Step();
        var box = game.Get(() => BF_PopupManager.Instance.m_popupList.Single().GetComponent<Popup_Common>()!);
        Tap(game, box.btnOk);
        game.Host.RunFor(1f);
        Assert.True(game.Get(() => list.IsOpen));
        Assert.True(Music());
        Assert.DoesNotContain("InGame", game.Scenes);

        _device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The same cell again, now online: the failed try must not have left the list blocked.
        Tap(game, StageCell(game, list, 0));
        Assert.True(game.Until(() => Screen() is var ui && ui != null && ui.nowStatus == eInGameStatus.Play, 20f));
        // Five lives from the video, the run marked as started from the list, and stage index 0,
        // the cell that was tapped.
        Assert.Equal((5, true, 0), game.Get(() => (game.Data.maxLife, game.Data.playFromStageSelect, game.Data.playerData.SelectStage)));
        // Two tries but one reward: the offline one must not have been counted.
        Assert.Single(Events(game), e => e == "AD_Reward_Count_Fever");
    }
}
