/*
 * Drives the in-game screen through a RunFixture, which holds the robot, the run values and a host
 * whose time moves only when a test steps it. The usual path is to load a map and enter play with
 * Playing, make a change inside Host.Run, advance with Step, RunFor or StepUntil, and then read
 * the screen back. Tests of the preparation and of single widgets skip Playing and use the fixture
 * as built. One host step is 0.02 s, so 50 steps make a second. xUnit creates a new instance for
 * each test case, so each has its own fixture, which Dispose releases.
 */
using System.Globalization;
using Game.Screens;

namespace Game.Tests.Gameplay;

/// <summary>The in-game screen: its preparation, the status roads, the pause, the clock notices and its widgets.</summary>
public sealed class InGameScreenTests : IDisposable
{
    private readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    private InGame_Ui Ui => _f.Ui;
    private QL_Player R => _f.Robot;

    /// <summary>
    /// Cells are separated by spaces, and PlaceForContact takes column, then row, from zero. The 11
    /// at column 1, row 2 is the cell that starts the jet flight, so the jet tests place the robot
    /// with PlaceForContact(1, 2).
    /// </summary>
    private static readonly string[] JetMap = ["1 1 1", "1 1 1", "1 11 1", "1 1 1", "1 1 1", "1 1 1"];
    private static readonly string[] GoalMap = ["1 1 1", "1 1 1", "1 1 1", "1 1 1", "2 2 2", "2 3 2"];

    /// <summary>
    /// Loads the map before entering play. Called without rows it uses JetMap, so tests that do not
    /// care about the ground need not name one.
    /// </summary>
    private void Playing(params string[] map)
    {
        _f.Load(1800, map.Length == 0 ? JetMap : map);
        _f.Play();
    }

    [Fact]
    public void Init_prepares_a_run_lives_full_status_ready_score_0_pause_hidden_and_joystick_off()
    {
        Assert.Equal(eInGameStatus.Ready, Ui.GetStatus());
        Assert.False(Ui.btnPause!.gameObject.activeSelf);
        Assert.Equal(4, _f.Data.maxLife);
        Assert.Equal(4, _f.Data.remainLife);
        // Four lives show four of the five slots; the last is kept for the buff life.
        Assert.Equal([true, true, true, true, false], Ui.lifeInfo!.lifeObj.Select(o => o!.activeSelf));
        Assert.Equal(1, _f.Data.PlayCount);
        Assert.True(Ui.blackBlindObj!.activeSelf);
        Assert.False(Ui.commonObj!.activeSelf);
        Assert.False(Ui.stageMode!.gameObject.activeSelf);
        Assert.Equal(0f, Ui._combo!.Group!.alpha);
        Assert.False(_f.Joystick.enabled);
        Assert.Equal("0", Ui.Labels!["Text_PlayScore"].text);
        // These are the texts with both developer switches off. The last test of the class sees
        // them change to the texts for on.
        Assert.Equal("죽음", Ui.Labels["Text_CheatNoDie"].text);
        Assert.Equal("Time Active", Ui.Labels["Text_CheatTimeControll"].text);
        Assert.False(Ui.popupPause!.gameObject.activeSelf);
        Assert.False(Ui.popupContinue!.gameObject.activeSelf);
        Assert.False(Ui.popupResult!.gameObject.activeSelf);
        Assert.True(BF_PopupManager.Instance.IsActiveBackKey);
    }

    /// <summary>
    /// The count stops one below int.MaxValue. 2147483645 still rises by one, 2147483646 stays, and
    /// a stored int.MaxValue is brought down to the limit, where adding one would have wrapped to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2147483645, 2147483646)]
    [InlineData(2147483646, 2147483646)]
    [InlineData(int.MaxValue, 2147483646)]
    public void The_play_count_rises_by_one_per_run_and_stops_at_2147483646(int stored, int after)
    {
        _f.Host.Run(() =>
        {
            _f.Data.PlayCount = stored;
            Ui.Init();
        });
        Assert.Equal(after, _f.Data.PlayCount);
    }

    [Fact]
    public void With_the_buff_life_a_run_has_five_lives()
    {
        _f.Host.Run(() =>
        {
            // The buff has to be set before Init, since Init is what hands out the lives and shows
            // the slots.
            _f.Data.isStartBuffLife = true;
            Ui.Init();
        });
        Assert.Equal(5, _f.Data.remainLife);
        Assert.All(Ui.lifeInfo!.lifeObj, o => Assert.True(o!.activeSelf));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1250, "1,250")]
    [InlineData(1234567, "1,234,567")]
    public void The_score_shows_with_thousands_separators(int score, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // The thousands separator comes from the current culture, so it is fixed to en-US to get a
        // comma. The finally block puts the old culture back even when the assert fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            _f.Host.Run(() => Ui.SetPlayScore(score));
            Assert.Equal(text, Ui.Labels!["Text_PlayScore"].text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    // ---- the clock ----------------------------------------------------------------------------------------------

    private void Clock(params float[] times)
    {
        // Feeds the times to the screen in the given order without stepping the host between them.
        // Order matters, because the notices depend on what earlier times have already used up.
        _f.Host.Run(() =>
        {
            foreach (var t in times) Ui.UpdateTime(t);
        });
    }

    [Fact]
    public void Each_notice_plays_once_on_its_way_down_and_the_warning_starts_with_the_10_s_notice()
    {
        Playing();
        Clock(31f);
        Assert.False(Ui.remainTimeNoti!.gameObject.activeSelf);
        Clock(29.98f);
        Assert.True(Ui.isRemainTimeNoti30);
        Assert.True(Ui.remainTimeNoti.gameObject.activeSelf);
        Assert.Equal("30", Ui.remainTimeNoti.textRemainTimeInfo!.text);
        // 10.02 is still above the limit and leaves both flags down, while exactly 10 raises them,
        // so the limit itself counts as reached.
        Clock(20f, 10.02f);
        Assert.False(Ui.isRemainTimeNoti10);
        Assert.False(Ui.isTimeWarning);
        Clock(10f);
        Assert.True(Ui.isRemainTimeNoti10);
        Assert.True(Ui.isTimeWarning);
        Assert.Equal("10", Ui.remainTimeNoti.textRemainTimeInfo.text);
        Assert.Equal(10f, _f.Data.remainTime);
        Assert.Equal("0:10.00", Ui.stageMode!.Labels!["Text_TimeValue"].text);
    }

    [Fact]
    public void A_stage_that_starts_at_or_below_10_s_plays_the_30_s_notice_then_the_10_s_notice_a_step_later()
    {
        Playing();
        // 9 s is below both limits, yet one update plays a single notice and the 30 s one goes
        // first. The next update, at 8.98 s, plays the 10 s notice.
        Clock(9f);
        Assert.True(Ui.isRemainTimeNoti30);
        Assert.False(Ui.isRemainTimeNoti10);
        Assert.Equal("30", Ui.remainTimeNoti!.textRemainTimeInfo!.text);
        Clock(8.98f);
        Assert.True(Ui.isRemainTimeNoti10);
    }

    /// <summary>
    /// With isSub false, time was gained and notices above which the clock now stands are armed
    /// again: 18 s frees only the 10 s notice, 35 s frees both. With isSub true, time was lost and
    /// the limits jumped over count as used: 25 s uses up the 30 s notice, 5 s uses up both, 35 s
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true, true, 18f, false, true, false)]
    [InlineData(true, true, 35f, false, false, false)]
    [InlineData(false, false, 25f, true, true, false)]
    [InlineData(false, false, 5f, true, true, true)]
    [InlineData(false, false, 35f, true, false, false)]
    public void Time_changes_rearm_or_use_up_the_notices(bool used30, bool used10, float time, bool isSub, bool after30, bool after10)
    {
        _f.Host.Run(() =>
        {
            Ui.isRemainTimeNoti30 = used30;
            Ui.isRemainTimeNoti10 = used10;
            Ui.CheckRemainTimeNoti(time, isSub);
        });
        Assert.Equal(after30, Ui.isRemainTimeNoti30);
        Assert.Equal(after10, Ui.isRemainTimeNoti10);
    }

    [Fact]
    public void The_clock_is_not_written_to_the_run_values_outside_play_and_a_time_under_a_tenth_stops_the_warning()
    {
        Playing();
        Clock(5f);
        Assert.True(Ui.isTimeWarning);
        _f.Host.Run(() => Ui.SetStatus(eInGameStatus.Wait));
        // Outside play the update does not reach the run values, which keep the 5 s from before,
        // and the warning goes on.
        Clock(3f);
        Assert.Equal(5f, _f.Data.remainTime);
        Assert.True(Ui.isTimeWarning);
        // The end of the warning does not depend on the play status: 0.05 s stops it and clears
        // its step count even in Wait.
        Clock(0.05f);
        Assert.False(Ui.isTimeWarning);
        Assert.Equal(0, Ui.warningAniOnStepCount);
    }

    [Fact]
    public void The_warning_plays_the_count_sound_on_every_second_step_of_its_animation()
    {
        Playing();
        // Plays gives a running total, so the test keeps the value from before and compares the
        // difference.
        var counts = RunFixture.Plays(QL_Enum.eSoundType.Count);
        _f.Host.Run(() => Ui.SetTimeWarning(true));
        // The warning steps every 0.5 s, so 2.01 s holds four steps with a little to spare for the
        // last. A sound on every second step makes two.
        _f.Host.RunFor(2.01f);
        Assert.Equal(4, Ui.warningAniOnStepCount);
        Assert.Equal(counts + 2, RunFixture.Plays(QL_Enum.eSoundType.Count));
        _f.Host.Run(() => Ui.SetTimeWarning(false));
        _f.Host.RunFor(1f);
        // Stopping sets the count to 0, and a further second without steps shows that the
        // animation has really stopped.
        Assert.Equal(0, Ui.warningAniOnStepCount);
    }

    // ---- the status roads -------------------------------------------------------------------------------------

    [Fact]
    public void A_declined_time_out_offer_fails_the_run_plays_the_game_over_and_goes_back_to_the_title()
    {
        Playing();
        _f.PlaceForContact(1, 1);
        _f.Host.Run(() => R.CurrentTime = 0f);
        _f.Host.Step();
        // Time running out does not open the offer at once; within 2.1 s it must be open, with the
        // status at Wait.
        _f.Host.RunFor(2.1f);
        var offer = Ui.popupContinue!;
        Assert.True(offer.gameObject.activeSelf);
        Assert.Equal(eInGameStatus.Wait, Ui.nowStatus);
        _f.Host.Run(offer.OnClick_Cancel);
        Assert.Equal(eInGameStatus.Fail, Ui.nowStatus);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
        // Fail is set inside the cancel call, but the game-over animation needs the host to step
        // before its start event and sound. Its complete event, 0.5 s later, changes to the title
        // scene and leaves the status at Wait.
        _f.Host.Step(2);
        Assert.Equal(1, RunFixture.Plays(QL_Enum.eSoundType.GameOver));
        _f.Host.RunFor(HudFixture.GameOverSeconds);
        Assert.Equal(BF_Enum.eGameScene.Title, BF_SceneManager.Instance.sceneType);
        Assert.Equal(eInGameStatus.Wait, Ui.nowStatus);
    }

    [Fact]
    public void A_cancel_without_an_action_ends_the_run()
    {
        Playing();
        _f.Host.Run(() =>
        {
            // Both actions are null, so the cancel has nothing to call and ends the run itself:
            // title scene, time at 0 and gravity off, all within this one call.
            Ui.popupContinue!.Open(true, null, null);
            Ui.popupContinue.OnClick_Cancel();
        });
        Assert.Equal(BF_Enum.eGameScene.Title, BF_SceneManager.Instance.sceneType);
        Assert.Equal(0f, R.CurrentTime);
        Assert.False(_f.Body.useGravity);
    }

    [Fact]
    public void A_second_bomb_with_no_life_left_fails_the_run_without_an_offer()
    {
        // The 19 at column 1, row 2 is the bomb that the robot is placed on below.
        Playing("1 1 1", "1 1 1", "1 19 1", "1 1 1");
        _f.Host.Run(() =>
        {
            // The flag marks the life offer as already made in this run. With one life, which the
            // bomb takes, the run has to go straight to Fail.
            _f.Data.checkContinueForLifeOver = true;
            _f.Data.remainLife = 1;
        });
        _f.PlaceForContact(1, 2);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.BoomOver, R.PlayerState);
        _f.Host.RunFor(2.1f);
        Assert.False(Ui.popupContinue!.gameObject.activeSelf);
        Assert.Equal(eInGameStatus.Fail, Ui.nowStatus);
    }

    [Fact]
    public void The_first_clear_of_the_last_stage_plays_the_closing_animation_and_opens_the_result_5_s_after_success()
    {
        Playing();
        _f.Host.Run(() =>
        {
            // SelectStage counts from zero, so the last stage is MAX_STAGE - 1. It is set before
            // the status, because the change to Success looks at it.
            _f.Player.SelectStage = QL_Constant.MAX_STAGE - 1;
            Ui.SetStatus(eInGameStatus.Success);
        });
        Assert.True(_f.Data.CheckTheEnd);
        // The two waits bracket the delay: still closed at 4.9 s, open by 5.05 s.
        _f.Host.RunFor(4.9f);
        Assert.False(Ui.popupResult!.gameObject.activeSelf);
        _f.Host.RunFor(0.15f);
        Assert.True(Ui.popupResult.gameObject.activeSelf);

        // The same stage is cleared again. It is no longer the first clear, so the result opens
        // within 1.55 s and not after 5 s.
        _f.Host.Run(() =>
        {
            Ui.popupResult.gameObject.SetActive(false);
            Ui.SetStatus(eInGameStatus.Success);
        });
        _f.Host.RunFor(1.55f);
        Assert.True(Ui.popupResult.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(eInGameStatus.ReStart, 0)]
    [InlineData(eInGameStatus.NextMap, 1)]
    public void Restart_and_next_map_start_a_new_run_with_fresh_run_values_full_lives_and_the_map_loaded_again(eInGameStatus status, int stage)
    {
        // NextMap needs a second map to load. File numbers start at 1, so ROUND02.BIN is stage
        // index 1, and it has to exist before the status changes.
        File.WriteAllBytes(Path.Combine(_f.MapFolder, "ROUND02.BIN"), MapBytes.Make(900, JetMap));
        Playing();
        _f.Host.Run(() =>
        {
            // Each value is moved off its starting value first, since a reset could not be seen
            // otherwise.
            _f.Data.curComboCount = 7;
            _f.Data.bestComboCount = 9;
            _f.Data.dieCount = 2;
            _f.Data.fallingCount = 1;
            _f.Data.remainLife = 2;
            _f.Data.checkContinueForLifeOver = true;
            _f.Data.checkContinueForTimeOver = true;
            Ui.SetPlayScore(1200);
            Ui.isRemainTimeNoti30 = Ui.isRemainTimeNoti10 = true;
            R.transform.position = new Vector3(4f, 1f, 6f);
            Ui.SetStatus(status);
        });
        Assert.Equal(0, _f.Data.curComboCount);
        Assert.Equal(0, _f.Data.bestComboCount);
        Assert.Equal(0, _f.Data.dieCount);
        Assert.Equal(0, _f.Data.fallingCount);
        Assert.Equal(0, _f.Data.playScore);
        Assert.False(_f.Data.checkContinueForLifeOver);
        Assert.False(_f.Data.checkContinueForTimeOver);
        Assert.Equal(_f.Data.maxLife, _f.Data.remainLife);
        Assert.Equal("0", Ui.Labels!["Text_PlayScore"].text);
        Assert.False(Ui.isRemainTimeNoti30);
        // The state drops to Wait in the same call and only turns Ready once the map is loaded
        // again, so the checks on stage, position and time below have to come after the stepping.
        Assert.Equal(QL_Enum.eInGameState.Wait, QL_Global.Instance.currentState);
        Assert.True(_f.StepUntil(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Ready, 20));
        Assert.Equal(stage, _f.Player.SelectStage);
        Assert.Equal(new Vector3(2f, 4f, 0f), _f.Position);
        // The start time comes from the number stored with the map, at 30 units a second: 1800
        // gives 60 s for the first stage, 900 gives 30 s for the second.
        Assert.Equal(stage == 0 ? 60f : 30f, R.CurrentTime);
        Assert.Equal(QL_Enum.ePlayerState.Wait, R.PlayerState);
    }

    // ---- pause --------------------------------------------------------------------------------------------------

    [Fact]
    public void Pause_stops_the_game_time_and_resume_restarts_normal_play()
    {
        Playing();
        _f.Host.Step(20);
        _f.Host.Run(Ui.OnBtnPause);
        Assert.True(Ui.popupPause!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Ui.btnPause!.gameObject.activeSelf);
        Assert.False(_f.Joystick.enabled);
        // With the time scale at 0, host steps go on but the robot must not move. The position is
        // kept here to show it stands still for 30 steps and moves again one step after the
        // resume.
        var at = _f.Position;
        _f.Host.Step(30);
        Assert.Equal(at, _f.Position);
        // The back key answers as the resume button.
        _f.Host.Run(BF_PopupManager.Instance.DidInputBack);
        Assert.False(Ui.popupPause.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(eInGameStatus.Play, Ui.nowStatus);
        Assert.True(Ui.btnPause.gameObject.activeSelf);
        Assert.True(_f.Joystick.enabled);
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
        Assert.True(_f.Body.useGravity);
        _f.Host.Step();
        Assert.NotEqual(at, _f.Position);
    }

    [Fact]
    public void A_pause_during_a_jet_flight_resumes_the_flight_instead_of_dropping_the_robot()
    {
        Playing();
        _f.PlaceForContact(1, 2);
        // 70 steps, or 1.4 s, take the robot from the contact up to its flight height of 5.
        _f.Host.Step(70);
        Assert.Equal(5f, _f.Position.y, 3);
        _f.Host.Run(Ui.OnBtnPause);
        _f.Host.Step(40);
        _f.Host.Run(Ui.popupPause!.OnBtnResumeGame);
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
        // The player state alone does not tell a flight from a run, as both are Normal. Gravity
        // has to stay off, or the robot would drop out of the flight.
        Assert.False(_f.Body.useGravity);
        // That makes 120 running steps, and the flight ends within 40 more. Had the 40 paused
        // steps counted as well, it would be over already.
        _f.Host.Step(50);
        Assert.Equal(5f, _f.Position.y, 3);
        Assert.NotNull(R.JetBlock);
        // The flight still ends on its own time.
        Assert.True(_f.StepUntil(() => _f.Body.useGravity, 40));
        Assert.Null(R.JetBlock);
    }

    [Fact]
    public void A_pause_in_the_one_step_before_the_flight_still_starts_the_flight()
    {
        Playing();
        _f.PlaceForContact(1, 2);
        // Two steps end in Hovering, the short state between the contact and the flight. A resume
        // that set Normal here would lose the flight, so Hovering has to survive until the next
        // step starts it.
        _f.Host.Step(2);
        Assert.Equal(QL_Enum.ePlayerState.Hovering, R.PlayerState);
        _f.Host.Run(Ui.OnBtnPause);
        _f.Host.Run(Ui.popupPause!.OnBtnResumeGame);
        Assert.Equal(QL_Enum.ePlayerState.Hovering, R.PlayerState);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
        Assert.True(Ui._JetProgress!._isShow);
        Assert.False(_f.Body.useGravity);
    }

    [Fact]
    public void A_pause_during_the_goal_jump_keeps_the_jump_and_the_landing_goes_on_to_success()
    {
        Playing(GoalMap);
        _f.PlaceForContact(0, 4, 3f);
        _f.Host.Step(10);
        // The jump is a tween on the transform, which confirms that the pause falls in the middle
        // of it. The state is then compared with its own value from before, whatever state the
        // jump uses.
        Assert.True(R.transform.IsTweening());
        var state = R.PlayerState;
        _f.Host.Run(Ui.OnBtnPause);
        _f.Host.Run(Ui.popupPause!.OnBtnResumeGame);
        Assert.Equal(state, R.PlayerState);
        Assert.False(_f.Body.useGravity);
        Assert.True(_f.StepUntil(() => Ui.nowStatus == eInGameStatus.Success, 200));
    }

    [Fact]
    public void A_pause_after_the_robot_entered_the_ship_keeps_it_waiting_for_the_success()
    {
        Playing(GoalMap);
        _f.PlaceForContact(0, 4, 3f);
        // The robot is already in Wait while the run's status is still Play, so a pause is still
        // accepted. The resume must not turn the robot back to Normal before the success arrives.
        Assert.True(_f.StepUntil(() => R.PlayerState == QL_Enum.ePlayerState.Wait, 80));
        _f.Host.Run(Ui.OnBtnPause);
        Assert.True(Ui.popupPause!.gameObject.activeSelf);
        _f.Host.Run(Ui.popupPause.OnBtnResumeGame);
        Assert.Equal(QL_Enum.ePlayerState.Wait, R.PlayerState);
        _f.Host.RunFor(1.2f);
        Assert.Equal(eInGameStatus.Success, Ui.nowStatus);
        Assert.Equal(QL_Enum.ePlayerState.Wait, R.PlayerState);
    }

    [Fact]
    public void A_pause_in_the_step_a_fall_was_found_does_not_cost_a_second_life()
    {
        Playing();
        // x = 20 lies far outside the three columns, so there is no ground below and the fall is
        // found within a few steps.
        _f.Host.Run(() => R.transform.position = new Vector3(20f, -0.45f, 2f));
        Assert.True(_f.StepUntil(() => R.PlayerState != QL_Enum.ePlayerState.Normal, 20));
        Assert.Equal(QL_Enum.ePlayerState.Falling, R.PlayerState);
        // The run is still in Play although the robot is Falling, which is why the pause opens at
        // all. Going back to Normal on resume would let the same fall be found twice.
        Assert.Equal(eInGameStatus.Play, Ui.nowStatus);
        _f.Host.Run(Ui.OnBtnPause);
        _f.Host.Run(Ui.popupPause!.OnBtnResumeGame);
        Assert.Equal(QL_Enum.ePlayerState.Falling, R.PlayerState);
        _f.Host.RunFor(1.1f);
        // One life of four is gone and one fall is counted. The robot is back above its last jump
        // position, at height 4.
        Assert.Equal(3, _f.Data.remainLife);
        Assert.Equal(1, _f.Data.fallingCount);
        Assert.Equal(new Vector3(R.LastJumpPos.x, 4f, R.LastJumpPos.z), _f.Position);
    }

    [Fact]
    public void Pause_does_nothing_outside_play_while_the_popup_shows_or_while_the_back_key_is_off()
    {
        // The fixture is still in Ready here, before Playing, so this is the case outside play.
        _f.Host.Run(Ui.OnBtnPause);
        Assert.False(Ui.popupPause!.gameObject.activeSelf);
        Playing();
        _f.Host.Run(() =>
        {
            BF_PopupManager.Instance.IsActiveBackKey = false;
            Ui.OnBtnPause();
        });
        Assert.False(Ui.popupPause.gameObject.activeSelf);
        _f.Host.Run(() =>
        {
            BF_PopupManager.Instance.IsActiveBackKey = true;
            Ui.OnBtnPause();
            // Opening the popup hid the button. It is switched on again so that only the open
            // popup can hold back the second call, and the popup count stays at 1.
            Ui.btnPause!.gameObject.SetActive(true);
            Ui.OnBtnPause();
        });
        Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
    }

    [Fact]
    public void Quitting_from_the_pause_ends_the_run_with_the_time_running()
    {
        Playing();
        _f.Host.Run(Ui.OnBtnPause);
        _f.Host.Run(Ui.popupPause!.OnBtnQuit);
        // The pause had set the time scale to 0. It has to be 1 again before the title scene,
        // which would otherwise stand still.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(BF_Enum.eGameScene.Title, BF_SceneManager.Instance.sceneType);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
    }

    [Fact]
    public void Returning_from_the_background_pauses_a_run_in_play()
    {
        Playing();
        _f.Host.Host.SetPaused(true);
        // Going to the background does not open the popup by itself; it opens in the step after
        // the return.
        _f.Host.Step();
        Assert.False(Ui.popupPause!.gameObject.activeSelf);
        _f.Host.Host.SetPaused(false);
        _f.Host.Step();
        Assert.True(Ui.popupPause!.gameObject.activeSelf);
    }

    // ---- the countdown ------------------------------------------------------------------------------------------

    [Fact]
    public void The_countdown_restarts_play_when_face_1_completes_and_a_pause_during_go_hides_it_for_good()
    {
        Playing();
        var go = RunFixture.Plays(QL_Enum.eSoundType.Go);
        _f.Host.Run(() =>
        {
            // Continuing starts from Wait, and the status stays there until the second face
            // completes.
            Ui.SetStatus(eInGameStatus.Wait);
            R.ContinueGameFromFall();
        });
        var count = Ui.restartCount!;
        var faces = count._canvasGroup;
        Assert.Equal([1f, 0f, 0f], faces.Select(g => g!.alpha));
        Assert.Equal(1, RunFixture.Plays(QL_Enum.eSoundType.Count));
        // The extra 0.02 s is one step beyond the first face. The next wait keeps that lead and
        // ends 0.42 s in, just after the second face.
        _f.Host.RunFor(HudFixture.FaceSeconds + 0.02f);
        Assert.Equal([0f, 1f, 0f], faces.Select(g => g!.alpha));
        Assert.Equal(eInGameStatus.Wait, Ui.nowStatus);
        _f.Host.RunFor(HudFixture.FaceSeconds);
        Assert.Equal([0f, 0f, 1f], faces.Select(g => g!.alpha));
        Assert.Equal(go + 1, RunFixture.Plays(QL_Enum.eSoundType.Go));
        // Play is back as soon as the last face appears, without waiting for it to finish, so a
        // pause can fall while it still shows.
        Assert.Equal(eInGameStatus.Play, Ui.nowStatus);
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);

        _f.Host.Run(Ui.OnBtnPause);
        // The pause sets this flag and hides all faces. A second of play after the resume must not
        // bring the last one back.
        Assert.True(count.isStopAni);
        Assert.Equal([0f, 0f, 0f], faces.Select(g => g!.alpha));
        _f.Host.Run(Ui.popupPause!.OnBtnResumeGame);
        _f.Host.RunFor(1f);
        Assert.Equal([0f, 0f, 0f], faces.Select(g => g!.alpha));
        Assert.Equal(eInGameStatus.Play, Ui.nowStatus);

        // A new countdown after that pause plays all three faces.
        _f.Host.Run(() => R.ContinueGameFromFall());
        // A new countdown clears the flag, or its faces would stay hidden. The last face appears
        // after about 20 steps and is gone about 10 later, well within the 40 allowed for each
        // wait.
        Assert.False(count.isStopAni);
        Assert.True(_f.StepUntil(() => faces[2]!.alpha == 1f, 40));
        Assert.True(_f.StepUntil(() => faces[2]!.alpha == 0f, 40));
    }

    // ---- widgets ------------------------------------------------------------------------------------------------

    [Fact]
    public void Life_icons_show_one_slot_per_life_of_the_run_and_fill_the_lives_left()
    {
        // A slot stands for a life the run can have, the heart inside it for a life still left.
        // SetLife(9) fills only the four slots that Init(4) opened, and Init(7) stops at the five
        // that exist.
        var lives = Ui.lifeInfo!;
        _f.Host.Run(() =>
        {
            lives.Init(4);
            lives.SetLife(2);
        });
        Assert.Equal([true, true, true, true, false], lives.lifeObj.Select(o => o!.activeSelf));
        Assert.Equal([true, true, false, false, false], lives.imageLife.Select(i => i!.gameObject.activeSelf));
        _f.Host.Run(() => lives.SetLife(9));
        Assert.Equal([true, true, true, true, false], lives.imageLife.Select(i => i!.gameObject.activeSelf));
        _f.Host.Run(() =>
        {
            lives.Init(7);
            lives.SetLife(7);
        });
        Assert.All(lives.imageLife, i => Assert.True(i!.gameObject.activeSelf));
    }

    /// <summary>
    /// At 0.02 s a step, 3 s are 150 frames and 0.5 s are 25. Two frames before the end the bar
    /// still shows; one frame after it, it is hidden.
    /// </summary>
    [Theory]
    [InlineData(3f, 150)]
    [InlineData(0.5f, 25)]
    public void The_jet_bar_drains_over_its_time_and_hides(float seconds, int frames)
    {
        var bar = Ui._JetProgress!;
        _f.Host.Run(() => bar.SetActive(true, seconds));
        Assert.Equal(1f, bar.imageBar!.fillAmount);
        _f.Host.Step(frames - 2);
        Assert.True(bar._isShow);
        Assert.True(bar.imageBar.fillAmount > 0f);
        _f.Host.Step(3);
        Assert.False(bar._isShow);
        Assert.Equal(0f, bar.GetComponent<CanvasGroup>()!.alpha);
    }

    [Theory]
    [InlineData(75.5f, "1:15.50")]
    [InlineData(9.25f, "0:09.25")]
    [InlineData(120f, "2:00.00")]
    public void The_stage_clock_reads_minutes_and_seconds(float time, string text)
    {
        _f.Host.Run(() => Ui.stageMode!.UpdateTime(time));
        // The decimal point follows the culture of the machine, so a comma is turned into a point
        // before comparing.
        Assert.Equal(text, Ui.stageMode!.Labels!["Text_TimeValue"].text.Replace(',', '.'));
    }

    /// <summary>
    /// The distance is half of z: z = 50 gives 25, half of a goal line of 50. z = 130 gives 65, and
    /// the fill stops at 1 while nowDistance keeps 65. A goal line of 0 gives an empty bar.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, 0.5f)]
    [InlineData(50f, 100f, 1f)]
    [InlineData(50f, 130f, 1f)]
    [InlineData(0f, 30f, 0f)]
    public void The_stage_bar_fills_toward_the_goal_line(float goalLine, float z, float fill)
    {
        var panel = Ui.stageMode!;
        _f.Host.Run(() =>
        {
            panel.SetStartGame(true, goalLine, 60f);
            panel.UpdateDistance(z);
        });
        Assert.Equal(fill, panel.imageDistanceBar!.fillAmount, 4);
        Assert.Equal(z / 2f, panel.nowDistance, 3);
    }

    [Fact]
    public void Stopping_a_panel_hides_it_and_keeps_its_goal_line_and_time()
    {
        var panel = Ui.stageMode!;
        _f.Host.Run(() =>
        {
            panel.SetStartGame(true, 40f, 55f);
            // The zeros passed along with false are ignored, so the panel keeps 40 and 55 for
            // whoever reads them after the stop.
            panel.SetStartGame(false, 0f, 0f);
        });
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(40f, panel.maxDistance);
        Assert.Equal(55f, panel.nowTime);
    }

    /// <summary>
    /// Unlike the stage clock, this one does not split off minutes, so 60 s reads 60.00. Distance
    /// is taken as given, rounded to whole metres and held at 0 from below: 12.6 reads 13m, -3
    /// reads 0m.
    /// </summary>
    [Theory]
    [InlineData(7.5f, -3f, "Time 7.50", "0m")]
    [InlineData(60f, 12.6f, "Time 60.00", "13m")]
    public void The_endless_panel_reads_seconds_and_metres(float time, float distance, string timeText, string distanceText)
    {
        var panel = Ui.infinityMode!;
        _f.Host.Run(() =>
        {
            panel.SetStartGame(true, 0f, time);
            panel.UpdateTime(time);
            panel.UpdateDistance(distance);
        });
        Assert.Equal(timeText, panel.Labels!["Text_InfinityTime"].text.Replace(',', '.'));
        Assert.Equal(distanceText, panel.Labels["Text_InfinityDistance"].text);
    }

    [Theory]
    [InlineData(10, true, false, "+10")]
    [InlineData(-10, false, true, "-10")]
    [InlineData(0, false, false, "0")]
    public void Add_time_labels_show_a_gain_or_a_loss_and_go_back_to_their_pool_when_done(int add, bool gain, bool loss, string text)
    {
        var times = RunFixture.Plays(QL_Enum.eSoundType.time_add);
        _f.Host.Run(() => Ui.SpawnAddTimeInfo(add));
        var label = Ui.addTimeParent!.GetComponentInChildren<InGame_AddTime>()!;
        Assert.Equal(gain, label.addTimeObj!.activeSelf);
        Assert.Equal(loss, label.subTimeObj!.activeSelf);
        // A change of 0 shows neither look, but its text is still written to the loss label and
        // the sound still plays.
        Assert.Equal(text, add > 0 ? label.textAddTimeInfo!.text : label.textSubTimeInfo!.text);
        Assert.Equal(times + 1, RunFixture.Plays(QL_Enum.eSoundType.time_add));
        // The label's animation lasts 0.3 s, and its end hands the label back to the pool, also
        // when nothing was visible.
        _f.Host.RunFor(0.4f);
        Assert.False(SpawnPools.Get("Ui")!.IsSpawned(label.transform));
    }

    [Fact]
    public void The_item_art_loads_its_sprite_at_native_size_and_shows_through_its_animation()
    {
        Playing();
        _f.Host.Run(() => Ui.SetItemBlockTextEffectAni(QL_Enum.eItemBlockTextEffect.effect_jumpup));
        var image = Ui.imageItemblockTextEffect!;
        // The sprite is found by the name of the enum value, so renaming the value would ask for
        // another sprite.
        Assert.Equal("effect_jumpup", image.spriteName);
        Assert.Equal(new Vector2(200f, 60f), image.rectTransform.sizeDelta);
        var group = image.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.alpha);
        _f.Host.RunFor(0.6f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void The_flying_heart_goes_to_the_slot_the_next_life_fills_and_does_nothing_with_full_lives()
    {
        Playing();
        // All lives are still there, so there is no empty slot to fly to and the heart stays
        // hidden.
        _f.Host.Run(() => Ui.PlayFlyAddLife(null));
        Assert.False(Ui.flyAddLifeObj!.activeSelf);
        _f.Host.Run(() =>
        {
            _f.Data.remainLife = 2;
            Ui.PlayFlyAddLife(null);
        });
        Assert.True(Ui.flyAddLifeObj.activeSelf);
        _f.Host.RunFor(0.55f);
        Assert.False(Ui.flyAddLifeObj.activeSelf);
        // With two lives left, slots 0 and 1 are filled, so the next life goes to index 2. The
        // heart hides on arrival but stays at that slot's position.
        Assert.Equal(Ui.lifeInfo!.lifeObj[2]!.transform.position, Ui.flyAddLifeObj.transform.position);
    }

    [Fact]
    public void The_developer_switches_reach_the_robot_and_their_labels()
    {
        Playing();
        _f.Host.Run(() =>
        {
            Ui.OnBtnCheatNoDie();
            Ui.OnBtnCheatTimeControll();
        });
        Assert.True(R.isCheatNoDie);
        Assert.True(R.isCheatStopTime);
        Assert.Equal("불사신", Ui.Labels!["Text_CheatNoDie"].text);
        Assert.Equal("Time Stop", Ui.Labels["Text_CheatTimeControll"].text);
        var time = R.CurrentTime;
        // With the time switch on, ten steps leave the clock where it was. Adding time by hand
        // below still works and takes off exactly 20 s.
        _f.Host.Step(10);
        Assert.Equal(time, R.CurrentTime);
        _f.Host.Run(() =>
        {
            Ui.OnBtnCheatAddTime(-20);
            Ui.OnBtnCheatAccelMaxValueUp();
        });
        Assert.Equal(time - 20f, R.CurrentTime);
        Assert.Equal(0.31f, R.VerticalMaxVel, 5);
        // The new limit is saved as well as given to the robot, so both places must read 0.31.
        Assert.Equal(0.31f, BF_PlayerPrefs.GetFloat(QL_Constant.KEY_CHEAT_ACCEL_MAX, 0f), 5);
        _f.Host.Run(() =>
        {
            Ui.stageMode!.maxDistance = 40f;
            Ui.OnBtnCheatMoveGoal();
        });
        // Distances are half of z, so a goal line of 40 lies at z = 80, and the robot is put 4
        // units before it.
        Assert.Equal(76f, _f.Position.z, 4);
    }
}
