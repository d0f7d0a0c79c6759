/*
 * Plays real stages and checks what the result, continue and pause popups show, what they write to
 * the stored stage record, and which scene or stage follows. Each test builds its own RealGame,
 * starts a stage through game.Driver, waits for the popup with bounded polling, then acts on it
 * through its buttons, handlers or the back key. The result tests on stage 1 share ClearStage1,
 * which rewrites the run's values at Success, before the popup has built its total from them. The
 * continue tests step the driver themselves so they can look at an offer in the step that raises
 * it.
 */
using Autopilot;
using Engine;
using Game.Framework.Data;
using Game.Gameplay;

namespace Content.Tests.Runs;

/// <summary>The pause, continue and result popups of a run, on the real templates.</summary>
public sealed class RunPopupTests
{
    /// <summary>Plays stage 1 with the pilot up to the status Success, then lets <paramref name="atSuccess"/> change the run's values.</summary>
    private static RunRecord ClearStage1(RealGame game, Action atSuccess)
    {
        // The loop also ends when the run is over without a Success, and atSuccess is still called
        // then. Callers notice such a run only because the popup or the submit button they wait
        // for doesn't show in time.
        var run = game.Driver.StartStage(1);
        while (run.Outcome == RunOutcome.Playing && !run.Succeeded) game.Driver.Step();
        game.Run(atSuccess);
        return run;
    }

    /// <summary>
    /// Two stars at most are knocked out, while the label gives the full count of lives lost: with
    /// 4 lost the label is "-4", and 3 - min(4, 2) = 1 star stays.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "0")]
    [InlineData(1, 2, "-1")]
    [InlineData(4, 1, "-4")]
    public void The_result_knocks_out_a_star_per_life_lost_counts_up_to_the_total_and_stores_it_with_the_stars(int lost, int stars, string label)
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        ClearStage1(game, () =>
        {
            // Both values have to change together: the stars and the label follow the lives lost,
            // and the total counts the lives that remain.
            game.Data.dieCount = lost;
            game.Data.remainLife = game.Data.maxLife - lost;
        });
        var popup = game.Ui.popupResult!;
        Assert.True(game.Until(() => popup.gameObject.activeSelf, 3f));
        var d = game.Data;
        // The cast cuts off what is left below a hundredth of a second; each combo step is worth
        // 100 and each remaining life 1000. It is worked out from the run's data while the popup
        // still shows 0, so the popup's own sum is not used to check itself.
        var expected = (int)(d.remainTime * 100f) + d.bestComboCount * 100 + d.remainLife * 1000 + d.playScore;
        Assert.Equal(0, popup.totalScore);

        // The star chain: a star each 0.5 s for the first two lives lost, then the full count.
        game.Host.RunFor(1.6f);
        Assert.Equal(label, popup.textLoseLifeCount!.text);
        Assert.Equal(lost == 0, popup.starEffectObj!.activeSelf);
        // Stars go from the right: with 1 life lost only index 2 is scaled to 0, with 4 lost
        // indexes 1 and 2 are, and index 0 keeps its scale of 1 in all three cases.
        for (var i = 0; i < 3; i++)
            Assert.Equal(i >= 3 - Math.Min(lost, 2) ? 0f : 1f, popup.imageStar[i]!.transform.localScale.x, 3);

        // The count-up reaches the total before the record is stored with the submit button.
        Assert.True(game.Until(() => popup.btnSubmitScore!.gameObject.activeInHierarchy, 4f));
        Assert.Equal(expected, popup.totalScore);
        Assert.Equal(expected.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), popup.Labels!["Text_SkillzTotalScore"].text);
        Assert.True(popup.newRecordObj!.activeSelf);
        // Stage data is indexed from zero, so stage 1 is entry 0 and the stage its clear must open
        // is entry 1.
        var stage = game.Get(() => game.Data.playerData.stageData[0]);
        Assert.Equal((BF_Enum.eStageStatus.Clear, stars, expected), (stage.status, stage.starCount, stage.bestScore));
        Assert.Equal(BF_Enum.eStageStatus.Open, game.Get(() => game.Data.playerData.stageData[1].status));
    }

    [Fact]
    public void A_total_made_of_lines_under_20_points_each_is_stored_whole_though_the_counter_cannot_step()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        ClearStage1(game, () =>
        {
            var d = game.Data;
            // The time line gives 0.15 * 100 = 15 and the play score another 15, with combo and
            // lives adding nothing, so the total is 30. Four lives lost leave one star.
            d.remainTime = 0.15f;
            d.bestComboCount = 0;
            d.remainLife = 0;
            d.dieCount = 4;
            d.playScore = 15;
        });
        var popup = game.Ui.popupResult!;
        Assert.True(game.Until(() => popup.gameObject.activeSelf, 3f));
        // Both lines have been handed to the count-up by now, yet the shown total is still 0. This
        // pins the state in which the counter is stuck, so that the 30 found below must come from
        // the step that shows the submit button.
        Assert.True(game.Until(() => popup.addTotalScoreForAni == 0 && popup.totalScoreForAni == 30, 3f));
        Assert.Equal(0, popup.totalScore);
        Assert.True(game.Until(() => popup.btnSubmitScore!.gameObject.activeInHierarchy, 3f));
        Assert.Equal(30, popup.totalScore);
        Assert.Equal("30", popup.Labels!["Text_SkillzTotalScore"].text);
        var stage = game.Get(() => game.Data.playerData.stageData[0]);
        Assert.Equal((BF_Enum.eStageStatus.Clear, 1, 30), (stage.status, stage.starCount, stage.bestScore));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stored_total_is_the_lines_once_each_and_the_submit_button_shows_even_when_the_lines_never_finish(bool linesStall)
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        ClearStage1(game, () => { });
        var popup = game.Ui.popupResult!;
        Assert.True(game.Until(() => popup.gameObject.activeSelf, 3f));
        game.Run(() =>
        {
            // With the tweens killed, the watchdog is the one way left to the submit button, which
            // is why the wait below is the watchdog's length plus half a second. In the other case
            // the time line's handler is called by hand, on top of whatever its own tween does.
            if (linesStall)
            {
                // Lines whose tweens never complete: nothing ever calls the last line's handler.
                foreach (var line in popup.scoreListAni) line!.Kill();
            }
            else
            {
                // A completion that fires twice must not count its line twice.
                popup.OnCompleteTimeAni();
                popup.OnCompleteTimeAni();
            }
        });
        Assert.True(game.Until(() => popup.btnSubmitScore!.gameObject.activeInHierarchy, InGame_PopupResult.SubmitWatchdogSeconds + 0.5f));
        var expected = popup.FinalTotal;
        Assert.True(expected > 0);
        Assert.Equal(expected, popup.totalScore);
        Assert.Equal(expected, game.Get(() => game.Data.playerData.stageData[0].bestScore));
        // The last line's delayed call and the watchdog both arriving save once: a second call stores nothing.
        game.Run(() =>
        {
            // Zero serves as a marker: a second save would put the total back over it. The wait
            // that follows is a whole watchdog period, so a late call has time to arrive and be
            // caught.
            game.Data.playerData.stageData[0].bestScore = 0;
            popup.SetActiveSubmitButton();
        });
        game.Host.RunFor(InGame_PopupResult.SubmitWatchdogSeconds);
        Assert.Equal(0, game.Get(() => game.Data.playerData.stageData[0].bestScore));
    }

    [Fact]
    public void A_worse_clear_keeps_the_stored_best_and_stars_and_shows_no_new_record()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        ClearStage1(game, () => { });
        // The first clear is carried to its end before the best score is read, so the second clear
        // starts from a finished run and a stored record.
        Assert.Equal(RunOutcome.Cleared, game.Driver.Run(20f).Outcome);
        var best = game.Get(() => game.Data.playerData.stageData[0].bestScore);

        ClearStage1(game, () =>
        {
            // No lives left takes 1000 points per life off the total and the deaths bring the
            // stars down to one, so both halves of the record would get worse if the second clear
            // overwrote it.
            game.Data.dieCount = 4;
            game.Data.remainLife = 0;
        });
        var popup = game.Ui.popupResult!;
        Assert.True(game.Until(() => popup.btnSubmitScore!.gameObject.activeInHierarchy, 8f));
        Assert.True(popup.totalScore < best);
        Assert.False(popup.newRecordObj!.activeSelf);
        // The best-score text has to show the stored best and not the lower total of this clear.
        Assert.Equal(best.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), popup.textBestScore!.text);
        var stage = game.Get(() => game.Data.playerData.stageData[0]);
        Assert.Equal((3, best), (stage.starCount, stage.bestScore));
        Assert.Equal(RunOutcome.Cleared, game.Driver.Run(10f).Outcome);
    }

    [Fact]
    public void Retry_plays_the_stage_again_with_full_lives_and_next_loads_the_following_stage()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        ClearStage1(game, () => { });
        var popup = game.Ui.popupResult!;
        Assert.True(game.Until(() => popup.btnSubmitScore!.gameObject.activeInHierarchy, 8f));
        game.Run(() =>
        {
            // The lives are lowered first so that the refill shows: after a clear without losses
            // they would already be at the maximum, and the check below would pass even if Retry
            // did nothing to them.
            game.Data.remainLife = 1;
            popup.InvokeSetAniStart();
            Assert.True(popup.Buttons!["Button_ResultNextMap"].interactable);
            popup.Buttons!["Button_ResultRetry"].onClick.Invoke();
        });
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(eInGameStatus.ReStart, game.Ui.nowStatus);
        Assert.Equal(game.Data.maxLife, game.Data.remainLife);
        Assert.True(game.Until(() => game.Ui.nowStatus == eInGameStatus.Play, 8f));
        // SelectStage counts from zero, so 0 is still stage 1 after Retry, and 1 is stage 2 after
        // the next button.
        Assert.Equal(0, game.Get(() => game.Data.playerData.SelectStage));
        Assert.Equal("InGame", game.Scenes[^1]);

        // The pilot is on in this test, so the restarted stage is cleared again without help,
        // which brings the same popup back for the second button.
        Assert.True(game.Until(() => game.Ui.nowStatus == eInGameStatus.Success, 40f));
        Assert.True(game.Until(() => popup.btnSubmitScore!.gameObject.activeInHierarchy, 8f));
        game.Run(() =>
        {
            popup.InvokeSetAniStart();
            popup.Buttons!["Button_ResultNextMap"].onClick.Invoke();
        });
        Assert.Equal(eInGameStatus.NextMap, game.Ui.nowStatus);
        Assert.True(game.Until(() => game.Ui.nowStatus == eInGameStatus.Play, 8f));
        Assert.Equal(1, game.Get(() => game.Data.playerData.SelectStage));
        // The selected number alone could change without the stage being loaded; the map manager's
        // first entry shows that the following map is really in place.
        Assert.Equal(1, game.Get(() => QL_MapManager3.Instance.mapData[0].mapIndex));
    }

    [Fact]
    public void On_the_last_stage_the_next_button_does_not_take_presses()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        game.Driver.StartStage(90);
        // Filled in by the condition below as soon as it finds the popup. Until the active UI is
        // an InGame_Ui with a result popup the condition is just false, so polling can begin
        // before the stage is up.
        var popup = (InGame_PopupResult)null!;
        Assert.True(game.Until(() => game.Get(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.popupResult is var p && p != null && (popup = p).gameObject.activeSelf), 150f));
        game.Run(popup.InvokeSetAniStart);
        Assert.False(popup.Buttons!["Button_ResultNextMap"].interactable);
        // Retry stays usable, which shows that the next button alone is blocked and not the whole
        // popup.
        Assert.True(popup.Buttons!["Button_ResultRetry"].interactable);
    }

    [Fact]
    public void A_time_out_continue_after_the_video_gives_60_s_once_and_the_second_time_out_fails()
    {
        using var game = new RealGame(new RunOptions { Pilot = false, Continue = ContinuePolicy.Accept }, tutorialSeen: true);
        var run = game.Driver.StartStage(1);
        var offer = (Popup_Continue)null!;
        // NaN equals no expected time, so a run in which no offer came up fails the check at the
        // end instead of passing on a default.
        var timeAfter = float.NaN;
        var label = "";
        // The limit on simulated time keeps a run that never ends from hanging the test; the
        // outcome is then still Playing and the check for Failed reports it.
        while (run.Outcome == RunOutcome.Playing && game.Host.SimulatedSeconds < 200)
        {
            // Read before the step, so the rise is noticed in the very step that makes the offer,
            // while the popup is still open.
            var offered = run.ContinuesOffered;
            game.Driver.Step();
            if (run.ContinuesOffered > offered)
            {
                offer = game.Ui.popupContinue!;
                Assert.True(offer._isTimesup);
                // The offer closes once the video has been watched.
                Assert.True(game.Until(() => !offer.gameObject.activeSelf, 5f));
                // Clock and label are read as soon as the popup has closed, before further play
                // can count them down: 60 s exactly, shown as "1:00.00".
                timeAfter = game.Robot.CurrentTime;
                label = game.Ui.stageMode!.Labels!["Text_TimeValue"].text;
                Assert.True(game.Data.checkContinueForTimeOver);
            }
        }
        // Still one after the second time-out: the continue is used up, so the run goes to Fail
        // without a new offer.
        Assert.Equal(1, run.ContinuesOffered);
        Assert.Equal(QL_Constant.CONTINUE_ADD_TIME, timeAfter);
        Assert.Equal("1:00.00", label);
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.Contains(eInGameStatus.Fail, run.Statuses);
        // Play went on between the two time-outs: a whole minute more in play.
        Assert.True(run.PlaySeconds > 42f + 55f, run.ToString());
    }

    [Fact]
    public void A_life_out_continue_gives_every_life_back_once_and_the_next_life_out_ends_the_run()
    {
        // Scripted keys take the pilot's place and make the robot lose its lives before the time
        // is out, which the false _isTimesup below confirms.
        using var game = new RealGame(new RunOptions { Pilot = false, Keys = KeyScript.Parse("0:Left+"), Continue = ContinuePolicy.Accept }, tutorialSeen: true);
        var run = game.Driver.StartStage(1);
        var livesAfter = -1;
        while (run.Outcome == RunOutcome.Playing && game.Host.SimulatedSeconds < 200)
        {
            var offered = run.ContinuesOffered;
            game.Driver.Step();
            if (run.ContinuesOffered > offered)
            {
                Assert.False(game.Ui.popupContinue!._isTimesup);
                Assert.True(game.Until(() => !game.Ui.popupContinue!.gameObject.activeSelf, 5f));
                livesAfter = game.Data.remainLife;
            }
        }
        Assert.Equal(1, run.ContinuesOffered);
        Assert.Equal(4, livesAfter);
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        // Eight is two full sets of four lives: one lost before the offer, and the four given back
        // lost after it.
        Assert.Equal(8, run.LivesLost);
    }

    [Fact]
    public void A_declined_time_out_offer_fails_the_run_back_to_the_title()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        var run = game.Driver.StartStage(1);
        game.Driver.Run(120f);
        Assert.Equal(1, run.ContinuesOffered);
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.Equal(eInGameStatus.Fail, run.Statuses[^1]);
        // The flag is set when a time-out continue is taken, as the accepting test checks; an
        // offer that was turned down must leave it false.
        Assert.False(game.Get(() => game.Data.checkContinueForTimeOver));
        Assert.Equal("Title", game.Scenes[^1]);
    }

    [Fact]
    public void The_back_key_pauses_with_the_stored_volumes_and_resumes_through_the_countdown_storing_them_again()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        // Stored before the stage starts, so the pause popup has a value to load that the test can
        // recognise on both the slider and the audio bus.
        game.Run(() => BF_Sound.Instance.SaveBgmValue(0.25f));
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => game.Get(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play), 8f));
        game.Host.RunFor(1f);
        var pause = game.Ui.popupPause!;
        var input = game.Host.Engine.Input();

        // Pressed for a single step and then released, so the second press further down counts as
        // a new one, which closes the popup.
        input.Press(KeyCode.Escape);
        game.Host.Step();
        input.Release(KeyCode.Escape);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(0f, game.Get(() => Time.timeScale));
        Assert.False(game.Get(() => BF_UiManager.Instance._joystick!.enabled));
        Assert.Equal(0.25f, pause.bgmBar!.value);
        Assert.Equal(0.25f, game.Get(() => AudioManager.GetBusVolume("BusBgm")));
        var frozen = game.Robot.transform.position;
        // Twenty steps with the time scale at 0 must leave the robot exactly where it was.
        game.Host.Step(20);
        Assert.Equal(frozen, game.Robot.transform.position);

        // Moving the slider is heard on the bus at once, but the stored value stays at 0.25 until
        // the game is resumed; only then is 0.6 saved.
        game.Run(() => pause.bgmBar.value = 0.6f);
        Assert.Equal(0.6f, game.Get(() => AudioManager.GetBusVolume("BusBgm")));
        Assert.Equal(0.25f, game.Get(() => BF_Sound.Instance.LoadBgmValue()));
        input.Press(KeyCode.Escape);
        game.Host.Step();
        input.Release(KeyCode.Escape);
        Assert.False(pause.gameObject.activeSelf);
        Assert.Equal(0.6f, game.Get(() => BF_Sound.Instance.LoadBgmValue()));
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        Assert.Equal(eInGameStatus.Play, game.Ui.nowStatus);
        game.Host.Step(5);
        // Height is compared because it changes without a pilot, so five steps are enough to show
        // that the robot moves again.
        Assert.NotEqual(frozen.y, game.Robot.transform.position.y);
    }

    [Fact]
    public void Quitting_from_the_pause_ends_the_run_back_on_the_title()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        var run = game.Driver.StartStage(1);
        Assert.True(game.Driver.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play, 8f));
        game.Run(() => game.Ui.OnBtnPause());
        Assert.Equal(0f, game.Get(() => Time.timeScale));
        game.Run(() => game.Ui.popupPause!.btnQuit!.onClick.Invoke());
        // Checked right after the click: the pause had set the time scale to 0, and quitting has
        // to put it back before the title is shown.
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        game.Driver.Run(2f);
        // Quitting counts as a failed run.
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.Equal("Title", game.Scenes[^1]);
    }

    [Fact]
    public void The_hidden_developer_buttons_of_the_pause_pace_the_robot_and_change_the_map_and_do_nothing_from_the_title()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        Title_Ui? title = null;
        Assert.True(game.Until(() => (title = BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui) != null, 4f));
        var options = title!.popupPause!;
        // Finds the button by its handler's name and invokes its click directly, so it works
        // although the object holding these buttons is inactive.
        void Press(InGame_PopupPause popup, string handler)
            => game.Run(() => popup.cheatObj!.transform.Find("Button_" + handler)!.GetComponent<Button>()!.onClick.Invoke());
        game.Run(() => options.Open(true));
        foreach (var handler in new[] { "OnBtnGameModeStage", "OnBtnNextMap", "OnBtnDeltaTimeUse", "OnBtnDeltaTimeAdd" }) Press(options, handler);
        Assert.False(game.Get(() => options.cheatObj!.activeSelf));
        // From the title there is no run to act on, so even the map and game mode buttons must not
        // load the game scene.
        Assert.DoesNotContain("InGame", game.Scenes);
        game.Run(options.OnBtnResumeGame);

        game.Driver.StartStage(1);
        Assert.True(game.Driver.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play, 8f));
        game.Run(() => game.Ui.OnBtnPause());
        var pause = game.Ui.popupPause!;
        Assert.False(game.Get(() => pause.cheatObj!.activeSelf));
        // A missing label gives "(none)", so a failed comparison names the problem instead of
        // throwing.
        string Label(string name) => game.Get(() => game.Ui.Labels!.TryGetValue(name, out var l) ? l.text : "(none)");

        Press(pause, "OnBtnDeltaTimeUse");
        Assert.False(game.Get(() => game.Robot.isDeltaTime));
        Assert.Equal("DeltaTime 사용 : False", Label("Text_DeltaTimeUse"));
        // Starts half a step below the top: 0.9995 + 0.001 would be 1.0005, and the result is held
        // at 1. The step down from 0.0015 would give 0.0005 in the same way and is held at 0.001.
        game.Run(() => game.Robot.TempDeltaTime = 0.9995f);
        Press(pause, "OnBtnDeltaTimeAdd");
        Assert.Equal(1f, game.Get(() => game.Robot.TempDeltaTime));
        Assert.Equal("TempTime 증가(+0.001f) : 1.000", Label("Text_DeltaTimeAdd"));
        game.Run(() => game.Robot.TempDeltaTime = 0.0015f);
        Press(pause, "OnBtnDeltaTimeSub");
        Assert.Equal(0.001f, game.Get(() => game.Robot.TempDeltaTime));
        Assert.Equal("TempTime 감소(-0.001f) : 0.001", Label("Text_DeltaTimeSub"));

        // The stage is read first and both presses are compared with it, so next followed by
        // previous must end where it began.
        var stage = game.Get(() => game.Data.playerData.SelectStage);
        Press(pause, "OnBtnNextMap");
        Assert.Equal(stage + 1, game.Get(() => game.Data.playerData.SelectStage));
        Press(pause, "OnBtnPrevMap");
        Assert.Equal(stage, game.Get(() => game.Data.playerData.SelectStage));
    }
}
