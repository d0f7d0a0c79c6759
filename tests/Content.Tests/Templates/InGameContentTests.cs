/*
 * Plays the in-game screen on the shipped content: its widgets, countdown, game over, labels,
 * robot, effects and texts. The constructor loads the entry scene, lets it run for a second, then
 * switches to the in-game screen and initialises it, so each test starts from a ready screen held
 * in _ui. Tests change a status or spawn something inside the host's Run, let game time pass, and
 * read the result. Disposal adds a check to each of them: an exception logged at any moment fails
 * the test.
 */
using System.Collections;
using System.Reflection;
using Content.Templates;
using Engine;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Services;
using Game.Framework.Tables;
using Game.Framework.Ui;
using Game.Gameplay;

namespace Content.Tests.Templates;

/// <summary>The in-game screen, its add-time label, the robot's play parts, the effects, presets and texts the run uses.</summary>
public sealed class InGameContentTests : IDisposable
{
    private readonly TestHost _host = new(GameContent.Install);
    /// <summary>
    /// Filled by the constructor, so test bodies can use it without a null check.
    /// </summary>
    private InGame_Ui _ui = null!;

    public InGameContentTests()
    {
        _host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        // Gives the entry scene time to make its managers before the UI manager is asked for
        // below.
        _host.RunFor(1f);
        _host.Run(() =>
        {
            // The order matters: ActiveUI can only return the screen once ChangeUI has made it
            // current, and the tests need the listeners and labels that are in place after Init.
            BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
            _ui = (InGame_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui)!;
            _ui.Init();
        });
        _host.Step();
    }

    public void Dispose()
    {
        // Copied to a list before the host is disposed, and asserted only afterwards, so the host
        // is released even when the check fails.
        var exceptions = _host.Lines(LogType.Exception).ToList();
        _host.Dispose();
        Assert.Empty(exceptions);
    }

    [Fact]
    public void The_screen_template_carries_every_widget_and_popup_the_screen_refers_to()
    {
        // Walks the public fields by reflection, so a widget added to the screen is covered as
        // soon as its field exists.
        foreach (var field in typeof(InGame_Ui).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(_ui);
            if (typeof(Engine.Object).IsAssignableFrom(field.FieldType))
            {
                // The pattern rules out null and the second operand is the engine's own truth test
                // on the object. The field name is the message, so a failure names the missing
                // widget.
                Assert.True(value is Engine.Object o && o, field.Name);
            }
            else if (value is IList list && field.FieldType.IsArray)
            {
                // An array must have at least one entry, and each entry must be an engine object.
                // A public array of plain values on the screen would therefore fail here.
                Assert.True(list.Count > 0, field.Name);
                foreach (var item in list) Assert.True(item is Engine.Object o && o, field.Name);
            }
        }
        Assert.Equal(5, _ui.lifeInfo!.lifeObj.Length);
        Assert.Equal(5, _ui.lifeInfo.imageLife.Length);
        foreach (var label in new[] { "Text_PlayScore", "StageInfo", "Text_CheatNoDie", "Text_CheatTimeControll", "Text_DeltaTimeUse" })
            Assert.True(_ui.Labels!.ContainsKey(label), label);
        // Gaps in the array are allowed, but exactly three animations must have one completion
        // listener. Here and below a count of 1 also catches a handler that was registered twice.
        Assert.Equal(3, _ui.restartCount!._ani.Count(a => a != null && a.onComplete.listenerCount == 1));
        Assert.Equal(1, _ui.gameOverAni!.onStart.listenerCount);
        Assert.Equal(1, _ui.gameOverAni.onComplete.listenerCount);
        Assert.Equal(1, _ui.timeWarningAni!.onStepComplete.listenerCount);
        Assert.False(_ui.cheatObj!.activeSelf);
    }

    [Fact]
    public void The_countdown_runs_through_its_faces_and_restarts_play_when_face_1_completes()
    {
        _host.Run(() =>
        {
            // Starts from Wait, so that the later change to Play can be put down to the countdown.
            _ui.SetStatus(eInGameStatus.Wait);
            _ui.restartCount!.PlayAni();
        });
        // Play is due after two face lengths. The checks sit 0.1 s before and 0.1 s after that
        // moment, which pins the change to the end of the second face.
        _host.RunFor(InGameUiTemplate.CountFaceSeconds * 2f - 0.1f);
        Assert.Equal(eInGameStatus.Wait, _ui.nowStatus);
        _host.RunFor(0.2f);
        Assert.Equal(eInGameStatus.Play, _ui.nowStatus);
        Assert.True(_ui.btnPause!.gameObject.activeSelf);
        // One more face length lets the last face finish; after it, none of the faces may still be
        // visible.
        _host.RunFor(InGameUiTemplate.CountFaceSeconds);
        Assert.All(_ui.restartCount!._canvasGroup, g => Assert.Equal(0f, g!.alpha));
    }

    [Fact]
    public void A_failed_run_plays_the_game_over_and_its_end_stops_the_run()
    {
        _host.Run(() => _ui.SetStatus(eInGameStatus.Fail));
        // Stops 0.2 s short of the end, when the run must still count as failed. The next 0.4 s
        // carries it 0.2 s past the end, where the status falls back to Wait.
        _host.RunFor(InGameUiTemplate.GameOverSeconds - 0.2f);
        Assert.Equal(eInGameStatus.Fail, _ui.nowStatus);
        _host.RunFor(0.4f);
        Assert.Equal(eInGameStatus.Wait, _ui.nowStatus);
    }

    [Fact]
    public void The_add_time_label_reads_in_the_players_language_and_goes_back_to_its_pool()
    {
        _host.Run(() => _ui.SpawnAddTimeInfo(10));
        var label = _ui.addTimeParent!.GetComponentInChildren<InGame_AddTime>()!;
        Assert.Equal("+10 sec", label.textAddTimeInfo!.text);
        Assert.True(label.addTimeObj!.activeInHierarchy);
        // 1.1 s is long enough for the label to finish and return to its pool by itself; the test
        // never despawns it.
        _host.RunFor(1.1f);
        Assert.False(SpawnPools.Get("Ui")!.IsSpawned(label.transform));
        // Zero seconds must take the same way back to the pool. The label is looked up again,
        // because the first one has already been returned.
        _host.Run(() => _ui.SpawnAddTimeInfo(0));
        label = _ui.addTimeParent.GetComponentInChildren<InGame_AddTime>()!;
        _host.RunFor(1.1f);
        Assert.False(SpawnPools.Get("Ui")!.IsSpawned(label.transform));
    }

    [Fact]
    public void The_stage_banner_notice_clock_and_item_art_show_their_texts_and_sprites()
    {
        _host.Run(() =>
        {
            BF_DataManager.Instance.playerData.selectGameMode = QL_Enum.ePlayMode.Stage;
            _ui.SetActiveMapName(true);
            _ui.SetActiveModeUi(true, 50f, 60f);
            _ui.SetStatus(eInGameStatus.Play);
            // One value feeds two texts: 29.9 reads as 30 whole seconds in the notice and as
            // 0:29.90 on the clock.
            _ui.UpdateTime(29.9f);
            _ui.SetItemBlockTextEffectAni(QL_Enum.eItemBlockTextEffect.effect_speeddown);
        });
        Assert.Equal("Stage 1", _ui.textStage!.text);
        Assert.Equal("30 seconds left!", _ui.remainTimeNoti!.textRemainTimeInfo!.text);
        Assert.Equal("0:29.90", _ui.stageMode!.Labels!["Text_TimeValue"].text);
        Assert.Equal("effect_speeddown", _ui.imageItemblockTextEffect!.spriteName);
        Assert.Equal(new Vector2(420f, 120f), _ui.imageItemblockTextEffect.rectTransform.sizeDelta);
        // The art's words are drawn whole over its plate until the art fades.
        var snap = Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest;
        // The snapshot was fetched before these frames and is read after them, so the test counts
        // on Latest being updated in place.
        _host.RunFor(0.3f);
        var words = snap.Ui.ToArray().Single(u => u.Name == "Text_ItemBlockTextEffect");
        Assert.Equal(("SPEED DOWN!", 1f), (words.Text, words.Color.a));
        _host.RunFor(1.2f);
        Assert.Equal(1f, _ui.stageNameParent!.localScale.y, 3);
        // Sprites are found by the enum member's name, so each new effect needs a picture of the
        // same name in the Ui folder.
        foreach (var art in Enum.GetNames<QL_Enum.eItemBlockTextEffect>())
            Assert.NotNull(_host.Engine.Resources.Load("Ui/" + art, typeof(Sprite)));
    }

    [Fact]
    public void The_robots_play_parts_give_it_a_body_the_jet_anchors_a_shadow_and_the_animator_states_of_every_id()
    {
        QL_Player robot = null!;
        Animator animator = null!;
        _host.Run(() =>
        {
            // The body starts with nothing but an animator, so the capsule, shadow and anchors
            // checked below must come from RobotPlayParts.Add.
            var body = new GameObject("Robot");
            body.AddComponent<Animator>();
            robot = RobotPlayParts.Add(body);
            animator = body.GetComponent<Animator>()!;
        });
        _host.Step();
        Assert.NotNull(robot.Capsule);
        Assert.NotNull(robot.GetComponent<CapsuleCollider>());
        Assert.NotNull(robot.charShadow);
        Assert.NotNull(BF_Util.FindObject(robot.gameObject, "O_JetAccel", false));
        Assert.NotNull(BF_Util.FindObject(robot.gameObject, "Dummy_Bottom", false));
        Assert.NotNull(BF_Util.FindObject(robot.gameObject, "Dummy_Center", false));
        Assert.Contains(animator.parameters, p => p.name == "PlayerState" && p.type == AnimatorControllerParameterType.Int);
        Assert.Contains(animator.parameters, p => p.name == "Jump" && p.type == AnimatorControllerParameterType.Bool);
        // Each id must bring its state within a single frame. Going back to 0 and waiting 1.2 s
        // returns the animator to Idle, so the next id starts from the same place.
        foreach (var (id, state) in RobotPlayParts.States)
        {
            _host.Run(() => animator.SetInteger("PlayerState", id));
            _host.Step();
            Assert.Equal(state, animator.GetCurrentStateName(0));
            _host.Run(() => animator.SetInteger("PlayerState", 0));
            _host.RunFor(1.2f);
            Assert.Equal("Idle", animator.GetCurrentStateName(0));
        }
    }

    [Fact]
    public void The_robot_of_row_8_plays_the_first_stage_on_the_real_templates_bouncing_and_moving_on_up()
    {
        QL_Player robot = null!;
        _host.Run(() =>
        {
            var character = BF_CharacterManager.Instance.CharacterLoad(8, "");
            robot = character.GetComponentInChildren<QL_Player>()!;
            // The robot is registered and given its joystick before the map is set up and the
            // stage started, so both find a player in place.
            QL_Global.Instance.playerObj = robot;
            robot.SetVpad(BF_UiManager.Instance._joystick);
            QL_MapManager3.Instance.Init(new GameObject("Map"));
            BF_DataManager.Instance.playerData.SelectStage = 0;
            QL_MapManager3.Instance.StartGameMode_Stage();
        });
        // The start height and gravity are read only once the game reports Ready, and before the
        // start animation moves the robot.
        Assert.True(_host.RunUntil(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Ready, 2f));
        Assert.Equal(4f, robot.transform.position.y);
        Assert.Equal(3f, robot.Gravity);
        _host.Run(() =>
        {
            // Takes the goal position and the time limit from the loaded stage, so it has to come
            // after Ready.
            _ui.SetActiveModeUi(true, QL_MapManager3.Instance.GetGoalPos(), robot.MapStartTime);
            robot.PlayerState = QL_Enum.ePlayerState.StartAni;
        });
        // Three seconds cover the start animation and the change to normal play, which must also
        // have moved the screen's status to Play.
        _host.RunFor(3f);
        Assert.Equal(QL_Enum.ePlayerState.Normal, robot.PlayerState);
        Assert.Equal(eInGameStatus.Play, _ui.nowStatus);
        // A vertical speed other than zero shows the robot is in mid-bounce, and a last jump
        // height of 0 shows that it came down from 4 and jumped off at ground level.
        Assert.True(robot.Capsule!.velocity.y != 0f);
        Assert.Equal(0f, robot.LastJumpPos.y);
        // The key is held for two seconds of game time, in which the robot has to get more than 10
        // units along z.
        _host.Engine.Input().Press(KeyCode.UpArrow);
        _host.RunFor(2f);
        _host.Engine.Input().Release(KeyCode.UpArrow);
        Assert.True(robot.transform.position.z > 10f);
        // The run's clock counts down, so the time left must be below what the stage started with.
        Assert.True(robot.CurrentTime < robot.MapStartTime);
        Assert.NotEqual("0:00.00", _ui.stageMode!.Labels!["Text_TimeValue"].text);
    }

    [Fact]
    public void The_screens_tilt_switches_turn_the_gyroscope_source_and_the_robots_tilt_steering_on_and_off()
    {
        QL_Player robot = null!;
        _host.Run(() =>
        {
            robot = BF_CharacterManager.Instance.CharacterLoad(8, "").GetComponentInChildren<QL_Player>()!;
            // The robot is registered first, so that the tilt switch has a player whose steering
            // it can change.
            QL_Global.Instance.playerObj = robot;
            Press("Button_GyroOnOff");
            Press("Button_TiltOnOff");
        });
        Assert.True(QL_Global.Instance.isGyro);
        Assert.NotNull(QL_Global.Instance.Gyro);
        Assert.True(QL_Global.Instance.Gyro!.autoUpdate);
        Assert.True(QL_Global.Instance.Gyro.gameObject.activeSelf);
        Assert.True(robot.isAcceleration);
        _host.Run(() =>
        {
            Press("Button_GyroOnOff");
            Press("Button_TiltOnOff");
        });
        // Switching off keeps the gyroscope object and only deactivates it, so the reference can
        // still be read on the next line.
        Assert.False(QL_Global.Instance.isGyro);
        Assert.False(QL_Global.Instance.Gyro.gameObject.activeSelf);
        Assert.False(robot.isAcceleration);
    }

    /// <summary>
    /// Fires the click handlers directly, without a pointer or a raycast, so it works wherever the
    /// button is on screen. Call it inside the host's Run.
    /// </summary>
    private void Press(string button) => _ui.Buttons![button].onClick.Invoke();

    [Fact]
    public void Every_effect_the_robot_spawns_has_a_pool_row_and_a_template()
    {
        var pool = SpawnPools.Get("FX")!;
        foreach (var (row, name, loop, _, _) in EffectTemplates.Rows)
        {
            // Follows each effect through three places that must agree: the table row gives the
            // name, the pool has a template of that name, and the template's particle system loops
            // just as the row says.
            Assert.Equal(name, BF_Table.Instance.GetTblPool(row).prefabName);
            Assert.NotNull(pool.GetTemplatePool(name));
            var template = (GameObject)_host.Engine.Resources.Load(EffectTemplates.Folder + name, typeof(GameObject))!;
            Assert.Equal(loop, template.GetComponent<ParticleSystem>()!.main.loop);
        }
        // Pins the row numbers and their order, gaps included, so adding or moving an effect means
        // changing this list as well.
        int[] spawned = [1901, 1902, 1905, 1906, 1907, 1908, 1909];
        Assert.Equal(spawned, EffectTemplates.Rows.Select(r => r.Row));
    }

    [Fact]
    public void Every_block_kind_and_the_play_view_have_a_camera_preset()
    {
        // The upper bound is included, so 21 rows are checked. Row 20 is the play view, whose
        // exact numbers are compared below.
        for (var row = 0; row <= 20; row++) Assert.True(BF_Table.Instance.GetTblCameraAni(row).hasValue, "row " + row);
        var play = BF_Table.Instance.GetTblCameraAni(20);
        Assert.Equal((7.17f, -3.96f, 1.23f, 3.28f), (play.cameraPosY, play.cameraPosZ, play.ancherPosY, play.ancherPosZ));
    }

    [Theory]
    [InlineData("Common/Stage_X")]
    [InlineData("InGame/X_Seconds")]
    [InlineData("InGame/X_SecondsRemain")]
    public void The_run_texts_take_one_number_in_every_language(string term)
    {
        foreach (var language in BF_Define.aLanguage)
        {
            var text = Localization.Store.GetTranslation(term, language);
            Assert.False(string.IsNullOrWhiteSpace(text), term + " in " + language);
            Assert.Contains("{0}", text, StringComparison.Ordinal);
            // Formatting must give the same result as simply swapping "{0}" for the number, so
            // "{0} left" has to become "7 left". A second placeholder such as "{1}" would make
            // Format throw, and doubled braces would make the two results differ.
            Assert.Equal(text!.Replace("{0}", "7", StringComparison.Ordinal), string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 7));
        }
    }
}
