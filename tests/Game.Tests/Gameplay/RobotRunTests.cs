/*
 * Plays runs of the robot on small text maps and checks the states, timers and popups that a jet
 * flight, a fall, a time-out, a bomb or a goal leads through. xUnit builds a new instance for each
 * test case, so _f holds that case's own run and Dispose ends it. A test loads a map, starts play,
 * puts the robot in place and then advances the host in steps of 0.02 seconds, so 50 steps make
 * one second. Direct changes to game objects go through Host.Run between those steps.
 */
using Game.Screens;

namespace Game.Tests.Gameplay;

/// <summary>The jet flight, falls and continues, the time-out and the goal landing, as a run plays them out.</summary>
public sealed class RobotRunTests : IDisposable
{
    private readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    private QL_Player R => _f.Robot;

    /// <summary>
    /// Rows are 2 apart in z and columns 2 apart in x, both counted from 0. The 11 in column 1 of
    /// row 2 therefore lies at x 2, z 4, the spot where StartJet expects the robot to hang.
    /// </summary>
    private static readonly string[] JetMap = ["1 1 1", "1 1 1", "1 11 1", "1 1 1", "1 1 1", "1 1 1"];
    /// <summary>
    /// The 3 in column 1 of row 5 matches the seat at x 2, z 10. Row 4, at z 8, is the line whose
    /// contact starts the goal.
    /// </summary>
    private static readonly string[] GoalMap = ["1 1 1", "1 1 1", "1 1 1", "1 1 1", "2 2 2", "2 3 2"];

    /// <summary>
    /// Takes the robot through Balancing and Hovering, one step each, and returns after the step in
    /// which the flight starts. Callers count flight time from that step, so another step in here
    /// would shift their limits.
    /// </summary>
    private void StartJet()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        _f.PlaceForContact(1, 2);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Balancing, R.PlayerState);
        Assert.Equal(new Vector3(2f, 0.5f, 4f), _f.Position);
        Assert.False(_f.Body.useGravity);
        Assert.False(R.Doing);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Hovering, R.PlayerState);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
    }

    /// <summary>
    /// Counts in steps from the end of StartJet: 50 to reach the height, 98 more to stop just short
    /// of the end at 150, then a few to see gravity return.
    /// </summary>
    [Fact]
    public void A_jet_lifts_the_robot_to_5_in_a_second_flies_2_s_blinks_1_s_and_gravity_returns_3_s_after_the_flight_began()
    {
        StartJet();
        // The flight began in this step; the jet bar shows for the flight and the blinking.
        Assert.True(_f.Ui._JetProgress!._isShow);
        Assert.Equal(3f, _f.Ui._JetProgress._showTime);
        Assert.NotNull(R.JetBlock);
        Assert.NotNull(R.JetFX);
        Assert.Equal("Dummy_Bottom", R.JetFX!.parent!.name);
        Assert.NotNull(R.JetFX_BG);
        Assert.Equal(1, RunFixture.Plays(QL_Enum.eSoundType.Jet2));
        // 50 steps of 0.02 seconds are the one second of the climb.
        _f.Host.Step(50);
        Assert.Equal(5f, _f.Position.y, 3);
        Assert.Equal(1.5f, R.charShadow!.orthographicSize);

        // Counts changes of visibility, not full blinks: going off and coming on again adds two.
        // The block is visible when the count starts, hence the initial true.
        var blinks = 0;
        var shown = true;
        for (var i = 0; i < 98; i++)
        {
            _f.Host.Step();
            // The null check comes first because the field is cleared when the flight ends.
            if (R.JetBlock != null && R.JetBlock.gameObject.activeSelf != shown)
            {
                shown = !shown;
                blinks++;
            }
        }
        Assert.True(blinks >= 10, $"{blinks} blinks");
        Assert.False(_f.Body.useGravity);
        Assert.Equal(5f, _f.Position.y, 3);
        // 148 steps have passed, and the three seconds are up at 150, so a limit of 4 leaves only
        // a small margin for rounding.
        Assert.True(_f.StepUntil(() => _f.Body.useGravity, 4));
        // The end of the flight must undo everything it set up: the block and effect references,
        // the effect in the pool and the looping sound. The map's own O_JetAccel object under the
        // robot is active again.
        Assert.Null(R.JetBlock);
        Assert.Null(R.JetFX);
        Assert.True(R.transform.Find("O_JetAccel")!.gameObject.activeSelf);
        Assert.DoesNotContain(SpawnPools.Get("FX")!.spawned, t => t.name.StartsWith("FX_1902", StringComparison.Ordinal));
        Assert.Equal(0, AudioManager.Mixer.GetVoiceCount("Jet2"));
        // With gravity back, the robot drops from height 5 and must bounce off the floor within 80
        // steps, or 1.6 seconds. An upward speed above 5 is how these tests recognise a bounce.
        Assert.True(_f.StepUntil(() => _f.Body.velocity.y > 5f, 80));
    }

    [Fact]
    public void The_jet_animation_is_sent_until_the_animator_plays_its_start()
    {
        StartJet();
        Assert.Equal("JetAccel_Start", R.anim!.GetCurrentStateName(0));
        // The id stays set while the animator has only just entered the start state, and the
        // following step clears it.
        Assert.Equal(17, R.PlayerAniID);
        _f.Host.Step();
        Assert.Equal(0, R.PlayerAniID);
    }

    [Fact]
    public void A_stage_goal_during_a_flight_ends_the_flight_and_jumps_to_the_seat_with_gravity_off()
    {
        _f.Load(1800, "1 1 1", "1 1 1", "1 11 1", "1 1 1", "2 2 2", "2 3 2");
        _f.Play();
        _f.PlaceForContact(1, 2);
        // The flight starts in the third of these steps, so 57 steps of it have run and the climb
        // of 50 is over. No tween is left, which lets the later IsTweening check prove that the
        // goal jump started a new one.
        _f.Host.Step(60);
        Assert.NotNull(R.JetBlock);
        Assert.False(R.transform.IsTweening());
        // z 8 is row 4, the goal line, reached here at flying height without touching a block.
        _f.Host.Run(() => R.transform.position = new Vector3(2f, 5f, 8f));
        _f.Host.Step();
        Assert.Null(R.JetBlock);
        Assert.True(_f.Map.isGoal);
        Assert.False(_f.Body.useGravity);
        Assert.True(R.transform.IsTweening());
    }

    [Fact]
    public void A_fall_with_lives_left_respawns_above_the_last_bounce_after_a_second_and_plays_again_after_the_countdown()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        // This contact sets LastJumpPos, the point from which the respawn is worked out.
        _f.PlaceForContact(1, 1);
        _f.Host.Step();
        Assert.Equal(new Vector3(2f, 0f, 2f), R.LastJumpPos);
        // x 20 is far outside the three columns, which end at x 4, so nothing stops the drop. Two
        // lives leave one after the fall, and the forward speed is set so that its reset to 0 can
        // be seen.
        _f.Host.Run(() =>
        {
            _f.Data.remainLife = 2;
            R.transform.position = new Vector3(20f, -0.4f, 2f);
            _f.Body.velocity = Vector3.zero;
            R.Vertical = 0.2f;
        });
        // Read before the fall, so that the later check counts only the sound of this one.
        var drops = RunFixture.Plays(QL_Enum.eSoundType.Drop);
        Assert.True(_f.StepUntil(() => R.PlayerState != QL_Enum.ePlayerState.Normal, 20));
        Assert.Equal(QL_Enum.ePlayerState.Falling, R.PlayerState);
        Assert.Equal(1, _f.Data.remainLife);
        Assert.Equal(0f, R.Vertical);
        Assert.False(R.charShadow!.enabled);
        Assert.Equal(drops + 1, RunFixture.Plays(QL_Enum.eSoundType.Drop));
        // Falling lasts one step; the wait, the status change and both counters follow in the
        // next.
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.WaitAndFlowTime, R.PlayerState);
        Assert.Equal(eInGameStatus.Wait, _f.Ui.nowStatus);
        Assert.Equal(1, _f.Data.fallingCount);
        Assert.Equal(1, _f.Data.dieCount);
        // Kept to show later that neither the wait nor the countdown used up any play time.
        var time = R.CurrentTime;

        // Steps 49 and 50 bracket the one-second wait: the robot must not be back after the first
        // and must be after the second. It returns 4 above LastJumpPos, so (2, 0, 2) gives (2, 4,
        // 2).
        _f.Host.Step(49);
        Assert.NotEqual(4f, _f.Position.y);
        _f.Host.Step();
        Assert.Equal(new Vector3(2f, 4f, 2f), _f.Position);
        Assert.False(_f.Body.useGravity);
        Assert.True(R.charShadow.enabled);
        Assert.False(_f.Ui.btnPause!.gameObject.activeSelf);
        Assert.False(_f.Joystick.enabled);
        Assert.Equal(1f, _f.Ui.restartCount!._canvasGroup[0]!.alpha);

        Assert.True(_f.StepUntil(() => R.PlayerState == QL_Enum.ePlayerState.Normal, 40));
        Assert.True(_f.Body.useGravity);
        Assert.Equal(eInGameStatus.Play, _f.Ui.nowStatus);
        Assert.True(_f.Joystick.enabled);
        Assert.True(_f.Ui.btnPause.gameObject.activeSelf);
        // The clock stood still from the fall until play restarted.
        Assert.Equal(time, R.CurrentTime);
        // The robot drops onto the block it last bounced on, so LastJumpPos comes out unchanged.
        Assert.True(_f.StepUntil(() => _f.Body.velocity.y > 5f, 60));
        Assert.Equal(new Vector3(2f, 0f, 2f), R.LastJumpPos);
    }

    [Fact]
    public void A_continue_restores_the_rows_speeds_and_bounce_height_and_clears_a_stage_goal_mark()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        // Moves gravity, top speed and speed away from their starting values and marks the goal,
        // so that each reset made by ContinueGameFromFall shows up. It is called directly, without
        // a fall before it.
        _f.Host.Run(() =>
        {
            R.Gravity = 3.99f;
            R.VerticalMaxVel = 0.4f;
            R.Vertical = 0.3f;
            _f.Map.isGoal = true;
            R.ContinueGameFromFall();
        });
        Assert.Equal(3f, R.Gravity);
        Assert.Equal(0.3f, R.VerticalMaxVel);
        Assert.Equal(0f, R.Vertical);
        Assert.False(_f.Map.isGoal);
        Assert.Equal(QL_Enum.ePlayerState.WaitAndFlowTime, R.PlayerState);
    }

    /// <summary>
    /// Only sets the fall up: one life, a place beside the map just under floor level, and no
    /// speed, so gravity alone carries the robot down. The caller must step the host before the
    /// fall is noticed.
    /// </summary>
    private void FallOffWithLastLife()
    {
        _f.Host.Run(() =>
        {
            _f.Data.remainLife = 1;
            R.transform.position = new Vector3(20f, -0.45f, 2f);
            _f.Body.velocity = Vector3.zero;
        });
    }

    [Fact]
    public void A_fall_that_takes_the_last_life_passes_express_for_a_step_then_offers_the_life_continue_once()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        _f.PlaceForContact(1, 1);
        _f.Host.Step();
        _f.Host.Run(() => _f.Player.selectGameMode = QL_Enum.ePlayMode.Stage);
        FallOffWithLastLife();
        var damage = RunFixture.Plays(QL_Enum.eSoundType.S_Damage01);
        // Losing the last life puts one step of Express ahead of the Falling and WaitAndFlowTime
        // that a fall with lives left goes through.
        Assert.True(_f.StepUntil(() => R.PlayerState != QL_Enum.ePlayerState.Normal, 20));
        Assert.Equal(QL_Enum.ePlayerState.Express, R.PlayerState);
        Assert.Equal(damage + 1, RunFixture.Plays(QL_Enum.eSoundType.S_Damage01));
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Falling, R.PlayerState);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.WaitAndFlowTime, R.PlayerState);
        var offer = _f.Ui.popupContinue!;
        Assert.False(offer.gameObject.activeSelf);
        // Slightly more than the one-second wait, so the offer is due however the last step
        // rounds.
        _f.Host.RunFor(1.02f);
        Assert.True(offer.gameObject.activeSelf);
        Assert.False(offer._isTimesup);
        Assert.True(offer.lifeOverObj!.activeSelf);
        Assert.False(offer.timeOverObj!.activeSelf);

        // Stands for a watched ad. The robot returns above its last bounce at once, lives go back
        // to the maximum, and checkContinueForLifeOver records that this continue has been used.
        _f.Host.Run(offer.OnSuccessAds);
        Assert.False(offer.gameObject.activeSelf);
        Assert.True(_f.Data.checkContinueForLifeOver);
        Assert.Equal(_f.Data.maxLife, _f.Data.remainLife);
        Assert.Equal(new Vector3(2f, 4f, 2f), _f.Position);
        Assert.True(_f.StepUntil(() => _f.Ui.nowStatus == eInGameStatus.Play, 40));

        // The second loss of all lives in the run ends it in the final fall.
        _f.Host.Step(10);
        FallOffWithLastLife();
        // The limit of 120 steps, or 2.4 seconds, covers the fall and the wait after it. With the
        // continue used, the state goes on to FallOver and the popup stays hidden.
        Assert.True(_f.StepUntil(() => R.PlayerState == QL_Enum.ePlayerState.FallOver, 120));
        Assert.False(offer.gameObject.activeSelf);
        _f.Host.Step();
        Assert.Equal(eInGameStatus.Fail, _f.Ui.nowStatus);
        Assert.True(_f.Ui.gameOverAni!.gameObject.activeSelf);
        // Compares by angle, since two quaternions with different components can describe the same
        // or nearly the same rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-90f, 0f, 180f), R.transform.rotation) < 0.1f);
    }

    [Fact]
    public void Declining_the_fall_continue_ends_in_the_final_fall_and_the_fail()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        FallOffWithLastLife();
        // Covers the few steps of the fall and the one-second wait before the offer.
        _f.Host.RunFor(1.2f);
        var offer = _f.Ui.popupContinue!;
        Assert.True(offer.gameObject.activeSelf);
        Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
        // The back key closes the one open dialog, which counts as declining: FallOver is set
        // within the call, and Fail follows in the next step.
        _f.Host.Run(BF_PopupManager.Instance.DidInputBack);
        Assert.False(offer.gameObject.activeSelf);
        Assert.Equal(QL_Enum.ePlayerState.FallOver, R.PlayerState);
        _f.Host.Step();
        Assert.Equal(eInGameStatus.Fail, _f.Ui.nowStatus);
        _f.Host.RunFor(0.3f);
        Assert.InRange(_f.Root.transform.position.y, 1f, 9f);
        // The game-over animation ends the run: back to the title.
        _f.Host.RunFor(0.3f);
        Assert.Equal(BF_Enum.eGameScene.Title, BF_SceneManager.Instance.sceneType);
        Assert.Equal(eInGameStatus.Wait, _f.Ui.nowStatus);
    }

    [Fact]
    public void A_fall_with_no_time_left_ends_in_a_time_out_a_second_later()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        // One life would remain, so the fall alone would lead to a respawn. With the clock at 0
        // the same wait ends in Wait instead, with gravity still off.
        _f.Host.Run(() =>
        {
            _f.Data.remainLife = 2;
            R.CurrentTime = 0f;
            R.transform.position = new Vector3(20f, -0.45f, 2f);
        });
        Assert.True(_f.StepUntil(() => R.PlayerState == QL_Enum.ePlayerState.WaitAndFlowTime, 10));
        _f.Host.RunFor(1.02f);
        Assert.Equal(QL_Enum.ePlayerState.Wait, R.PlayerState);
        Assert.Equal(1, _f.Data.remainLife);
        Assert.False(_f.Body.useGravity);
    }

    [Fact]
    public void A_time_out_offers_the_time_continue_once_which_gives_60_seconds()
    {
        _f.Load(1800, JetMap);
        _f.Play();
        _f.PlaceForContact(1, 1);
        _f.Host.Run(() => R.CurrentTime = 0f);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.TimeOver, R.PlayerState);
        Assert.True(R.Doing);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Wait, R.PlayerState);
        var offer = _f.Ui.popupContinue!;
        // 1.9 and then 0.2 seconds bracket the two-second delay: hidden before it, shown after it.
        _f.Host.RunFor(1.9f);
        Assert.False(offer.gameObject.activeSelf);
        _f.Host.RunFor(0.2f);
        Assert.True(offer.gameObject.activeSelf);
        Assert.True(offer._isTimesup);
        Assert.True(offer.timeOverObj!.activeSelf);

        _f.Host.Run(offer.OnSuccessAds);
        // The clock stood at 0, so the continue's 60 seconds are all that is left, shown as
        // 1:00.00.
        Assert.Equal(60f, R.CurrentTime);
        Assert.True(_f.Data.checkContinueForTimeOver);
        Assert.False(R.Doing);
        Assert.Equal("1:00.00", _f.Ui.stageMode!.Labels!["Text_TimeValue"].text);
        Assert.True(_f.StepUntil(() => _f.Ui.nowStatus == eInGameStatus.Play, 40));

        // A second time-out in the run fails at once.
        _f.Host.Run(() => R.CurrentTime = 0f);
        _f.PlaceForContact(1, 1);
        _f.Host.Step();
        // By 2.1 seconds the first time-out had shown its offer. A popup still hidden now shows
        // that checkContinueForTimeOver holds it back.
        _f.Host.RunFor(2.1f);
        Assert.False(offer.gameObject.activeSelf);
        Assert.Equal(eInGameStatus.Fail, _f.Ui.nowStatus);
    }

    [Fact]
    public void A_bomb_with_no_life_left_offers_the_life_continue_two_seconds_later_and_the_continue_removes_the_spark()
    {
        _f.Load(1800, "1 1 1", "1 1 1", "1 19 1", "1 1 1");
        _f.Play();
        // Bounces on row 1 first, so that the continue has a safe-to-check return point of (2, 4,
        // 2) instead of the bomb's row.
        _f.PlaceForContact(1, 1);
        _f.Host.Step();
        _f.Host.Step(6);
        _f.Host.Run(() => _f.Data.remainLife = 1);
        _f.PlaceForContact(1, 2);
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.BoomOver, R.PlayerState);
        // Held in a local because the continue clears the field; the pool is then asked about this
        // same object.
        var spark = R.FXBoneDieSpark!;
        Assert.Equal(R.transform, spark.parent);
        _f.Host.RunFor(2.05f);
        var offer = _f.Ui.popupContinue!;
        Assert.True(offer.gameObject.activeSelf);
        Assert.False(offer._isTimesup);
        _f.Host.Run(offer.OnSuccessAds);
        Assert.Null(R.FXBoneDieSpark);
        Assert.False(SpawnPools.Get("FX")!.IsSpawned(spark));
        Assert.Equal(new Vector3(2f, 4f, 2f), _f.Position);
        Assert.True(_f.StepUntil(() => R.PlayerState == QL_Enum.ePlayerState.Normal, 40));
    }

    [Fact]
    public void The_goal_line_jumps_the_robot_into_the_ship_whose_trigger_lands_it_and_leads_to_success_and_the_result()
    {
        _f.Load(1800, GoalMap);
        _f.Play();
        var seat = _f.Manager.mapGoalPos;
        Assert.Equal(new Vector3(2f, RunFixture.SeatHeight, 10f), seat);
        _f.PlaceForContact(0, 4, 3f);
        // Gives the robot forward speed so that its reset by the goal can be seen.
        _f.Host.Run(() => R.Vertical = 0.3f);
        _f.Host.Step();
        Assert.True(_f.Map.isGoal);
        Assert.Equal(0f, R.Vertical);
        Assert.False(_f.Body.useGravity);
        Assert.False(_f.Joystick.enabled);
        Assert.Equal(23, R.anim!.GetInteger("PlayerState"));
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Landing, R.PlayerState);

        // The jump carries the robot into the ship's trigger, which sets Wait. The status is still
        // Play then; Success comes about a second later.
        Assert.True(_f.StepUntil(() => R.PlayerState == QL_Enum.ePlayerState.Wait, 60));
        Assert.Equal(eInGameStatus.Play, _f.Ui.nowStatus);
        Assert.Equal(1, RunFixture.Plays(QL_Enum.eSoundType.S_Goal));
        Assert.True(_f.Manager.SpaceShipAnim!.GetBool("isGoal"));
        // isGoal is only a short pulse for the ship's animator, set at the landing and cleared
        // again within 0.12 seconds.
        _f.Host.RunFor(0.12f);
        Assert.False(_f.Manager.SpaceShipAnim.GetBool("isGoal"));
        Assert.False(BF_PopupManager.Instance.IsActiveBackKey);
        _f.Host.RunFor(1f);
        Assert.Equal(eInGameStatus.Success, _f.Ui.nowStatus);
        Assert.True(_f.Manager.SpaceShipObj!.GetComponent<QL_SpaceShip>()!.fireObj!.activeSelf);
        Assert.False(_f.Ui.btnPause!.gameObject.activeSelf);
        Assert.False(_f.Ui.popupResult!.gameObject.activeSelf);
        // The result popup follows Success by about a second and a half. Meanwhile the robot has
        // risen some 15 above the seat.
        _f.Host.RunFor(1.52f);
        Assert.True(_f.Ui.popupResult.gameObject.activeSelf);
        Assert.InRange(_f.Position.y, RunFixture.SeatHeight + 14f, RunFixture.SeatHeight + 16f);
    }

    [Fact]
    public void A_ship_trigger_outside_stage_mode_or_while_the_robot_waits_is_ignored()
    {
        _f.Load(1800, GoalMap);
        _f.Play();
        var ship = _f.Manager.SpaceShipObj!.GetComponent<QL_SpaceShip>()!;
        // Each call breaks one condition: the first has the robot in Wait, the second has it in
        // Normal but the mode set to Infinity. The goal sound never playing shows that both were
        // ignored.
        _f.Host.Run(() =>
        {
            R.PlayerState = QL_Enum.ePlayerState.Wait;
            R.GoalHoleEvent(ship);
            R.PlayerState = QL_Enum.ePlayerState.Normal;
            _f.Manager.gamePlayMode = QL_Enum.ePlayMode.Infinity;
            R.GoalHoleEvent(ship);
        });
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
        Assert.Equal(0, RunFixture.Plays(QL_Enum.eSoundType.S_Goal));
    }

    /// <summary>
    /// The cases fit one second per 30 units of startTime, fractions dropped, with at most 99
    /// added: 1500 gives 30 + 50 = 80, while 2999 and 3000 both give 1 + 99 = 100. The total stops
    /// at 120, so 45 + 99 ends there.
    /// </summary>
    [Theory]
    [InlineData(30f, 1500, 80f)]
    [InlineData(1f, 2999, 100f)]
    [InlineData(1f, 3000, 100f)]
    [InlineData(45f, 2999, 120f)]
    public void The_endless_goal_line_adds_the_next_maps_time_once_up_to_120_seconds(float before, short nextStartTime, float after)
    {
        _f.Load(1800, GoalMap);
        _f.Play();
        _f.Host.Run(() =>
        {
            _f.Manager.gamePlayMode = QL_Enum.ePlayMode.Infinity;
            _f.Manager.mapData.Add(new QL_MapData { startTime = nextStartTime, mapStartLinePos = 6, height = 10, width = 3 });
            R.CurrentTime = before;
        });
        var goal = _f.BlockAt(0, 4)!;
        _f.PlaceForContact(0, 4, 2f);
        _f.Host.Run(() => R.CollisionCheck(goal));
        Assert.Equal(after, R.CurrentTime);
        Assert.True(_f.Map.isGoal);
        Assert.False(R.Doing);
        Assert.False(_f.Body.velocity.y > 5f);

        // The first contact marked the map's goal, and that mark stops a second contact from
        // adding the time again.
        _f.Host.Run(() => R.CollisionCheck(goal));
        Assert.Equal(after, R.CurrentTime);
        // On the marked line in the window it is a plain bounce.
        _f.PlaceForContact(0, 4);
        _f.Host.Run(() => R.CollisionCheck(goal));
        Assert.True(_f.Body.velocity.y > 5f);
        Assert.Equal(new Vector3(0f, 0f, 8f), R.LastJumpPos);
    }

    [Fact]
    public void An_endless_goal_line_before_the_next_map_is_held_stays_unmarked_and_a_later_contact_adds_the_time()
    {
        _f.Load(1800, GoalMap);
        _f.Play();
        // No map is added to mapData here, so the contact has no next map to take time from.
        // Leaving the goal unmarked is what lets the later contact pay out: 900 / 30 = 30, and 20
        // + 30 = 50.
        _f.Host.Run(() =>
        {
            _f.Manager.gamePlayMode = QL_Enum.ePlayMode.Infinity;
            R.CurrentTime = 20f;
        });
        var goal = _f.BlockAt(0, 4)!;
        _f.PlaceForContact(0, 4, 2f);
        _f.Host.Run(() => R.CollisionCheck(goal));
        Assert.False(_f.Map.isGoal);
        Assert.False(R.Doing);
        Assert.Equal(20f, R.CurrentTime);
        _f.Host.Run(() =>
        {
            _f.Manager.mapData.Add(new QL_MapData { startTime = 900, mapStartLinePos = 6, height = 10, width = 3 });
            R.CollisionCheck(goal);
        });
        Assert.True(_f.Map.isGoal);
        Assert.Equal(50f, R.CurrentTime);
    }

    [Fact]
    public void A_time_out_after_the_run_ended_only_zeroes_the_time()
    {
        _f.Load(1800, GoalMap);
        _f.Play();
        // Success is set before SetTimeOver is called, so the clock drops from 5 to 0 but neither
        // the state nor gravity changes.
        _f.Host.Run(() =>
        {
            _f.Ui.nowStatus = eInGameStatus.Success;
            R.CurrentTime = 5f;
            R.SetTimeOver();
        });
        Assert.Equal(0f, R.CurrentTime);
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
        Assert.True(_f.Body.useGravity);
    }
}
