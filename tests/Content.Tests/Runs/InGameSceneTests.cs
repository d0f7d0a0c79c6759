/*
 * Drives the real game into its InGame scene and checks how a run is set up, introduced, started
 * and left, and how the camera pivot follows the robot. Tests start a run through game.Driver or
 * by setting the mode themselves, advance simulated time in steps of 0.02 s, and read game objects
 * inside game.Get or game.Run. Two states move separately and are both checked: QL_Global's
 * currentState and the nowStatus of the in-game screen, which can still be Ready when the first is
 * already Play. Custom maps come from a MapFolder that has to outlive its game.
 */
using Autopilot;
using Engine;
using Game.Framework.Data;
using Game.Gameplay;

namespace Content.Tests.Runs;

/// <summary>The "InGame" scene of the real game: set-up, stage intro, first-play tutorial, endless start, camera pivot and rig, leaving.</summary>
public sealed class InGameSceneTests
{
    /// <summary>
    /// Shared by several tests, so none of them may change it. Without the pilot the robot is
    /// steered only by keys the test presses.
    /// </summary>
    private static readonly RunOptions NoPilot = new() { Pilot = false };

    /// <summary>
    /// Height in rows, read from the same map file the game loads; a row is 2 units deep in the
    /// scene, so 60 rows reach z 120.
    /// </summary>
    private static int Height(int stage)
        => MapTool.MapFile.Load(Path.Combine(AppContext.BaseDirectory, "Data", "StreamingAssets", "Map", MapTool.StageRules.FileName(stage))).Height;

    [Fact]
    public void The_first_intro_runs_from_the_far_end_to_the_start_line_in_4_5_s_with_the_pivot_and_camera_along_then_the_tutorial_holds_the_run()
    {
        using var game = new RealGame(NoPilot);
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => game.Get(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Ready), 2f));

        // The set-up: the screen, the map root, the robot of row 8 under its character, the pivot from the Object pool.
        var robot = game.Robot;
        var pivot = game.Get(() => QL_Global.Instance.camPivot)!;
        Assert.Equal(8, robot.CharacterData.index);
        Assert.Same(robot.transform.parent, pivot.transform.parent);
        Assert.True(SpawnPools.Get("Object")!.IsSpawned(pivot.transform));
        var anchor = game.Get(() => BF_Util.FindObject(pivot.gameObject, "CamAnchor", false))!.transform;
        Assert.Same(anchor, game.Get(() => BF_Camera.Instance.cameraController!.anchor));
        Assert.Same(anchor, game.Get(() => BF_Camera.Instance.LookAtCam!.target));

        // Where the intro starts. A 4.5 s move covers far * 0.02 / 4.5 per step on average, and
        // the bounds below allow 2.5 times that: with far at 120, about 0.53 on average and 1.33
        // at most.
        var far = 2f * Height(1);
        // -1 means the intro move has not been seen yet. The NaN values do the same for the
        // positions and times below; one that is never set falls outside its InRange check and
        // fails the test.
        var start = -1;
        float firstZ = float.NaN;
        var readyAt = float.NaN;
        var frames = 0;
        var x = float.NaN;
        // 400 steps are 8 s, well beyond the 4.5 s intro, so a move that never starts or ends
        // fails the checks below instead of looping forever.
        while (frames < 400)
        {
            game.Host.Step();
            frames++;
            var p = robot.transform.position;
            var tweening = game.Get(() => robot.transform.IsTweening());
            if (start < 0 && tweening)
            {
                start = frames;
                firstZ = p.z;
                x = p.x;
                Assert.False(robot.gameObject.activeSelf);
                Assert.Equal(QL_Enum.ePlayerState.Wait, robot.PlayerState);
            }
            if (start < 0) continue;
            var scene = game.Get(() => pivot.transform.position);
            Assert.Equal(x, p.x);
            Assert.Equal(0f, scene.y);
            Assert.Equal(x, scene.x);
            // The robot moves towards lower z, so a pivot trailing it has the larger z; it may lag
            // by one step's movement at most.
            Assert.InRange(scene.z - p.z, -0.01f, far * 0.02f / 4.5f * 2.5f);
            Assert.All(pivot.StartText, t => Assert.False(t!.activeSelf));
            if (float.IsNaN(readyAt) && game.Ui.isReadyAni) readyAt = (frames - start) * 0.02f;
            // Leaves after the checks, so the step in which the move ended has been checked as
            // well.
            if (!tweening) break;
        }
        Assert.InRange(firstZ, far - far * 0.02f / 4.5f * 2.5f, far);
        // 4.5 s are 225 steps; the range accepts 223 to 228.
        Assert.InRange((frames - start) * 0.02f, 4.46f, 4.56f);
        Assert.Equal(0f, robot.transform.position.z);
        Assert.InRange(readyAt, 1.76f, 1.86f);
        var rig = game.Get(() => BF_Camera.Instance.transform);
        Assert.Same(pivot.transform, rig.parent);

        // The first play: the tutorial opens over a frozen game, the robot hidden; closing it starts the run.
        Assert.Equal(0f, game.Get(() => Time.timeScale));
        // The global state is already Play here while the screen's status, checked below, stays
        // Ready until the tutorial is closed.
        Assert.Equal(QL_Enum.eInGameState.Play, game.Get(() => QL_Global.Instance.currentState));
        // The flag is cleared as soon as the tutorial opens, not when it is closed.
        Assert.False(game.Get(() => BF_PlayerPrefs.GetBool(QL_Constant.KEY_TUTORIAL, true)));
        var tutorial = game.Get(() => BF_PopupManager.Instance.m_popupList.Select(t => t.GetComponent<Popup_Tutorial>()).Single(p => p != null))!;
        Assert.True(tutorial.isFromInGame && tutorial.gameObject.activeInHierarchy);
        // One second's worth of steps with the time scale at 0: the run must not start by itself
        // behind the tutorial.
        game.Host.Step(50);
        Assert.False(robot.gameObject.activeSelf);
        Assert.Equal(QL_Enum.ePlayerState.Wait, robot.PlayerState);
        Assert.Equal(eInGameStatus.Ready, game.Ui.nowStatus);

        // The key is held for one step so that the game sees it down. That step closes the
        // tutorial, restores the time scale and shows the robot; the screen's status is checked
        // two steps later.
        game.Host.Engine.Input().Press(KeyCode.Escape);
        game.Host.Step();
        game.Host.Engine.Input().Release(KeyCode.Escape);
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        Assert.True(robot.gameObject.activeSelf);
        game.Host.Step(2);
        Assert.Equal(eInGameStatus.Play, game.Ui.nowStatus);
        Assert.Equal(QL_Enum.ePlayerState.Normal, robot.PlayerState);

        // In play the pivot stands straight over the robot, at height 0, and the camera keeps its offset to it.
        game.Host.Engine.Input().Press(KeyCode.UpArrow);
        game.Host.Engine.Input().Press(KeyCode.RightArrow);
        game.Host.RunFor(1.5f);
        // Read in one call, so the three positions belong to the same moment and can be compared
        // exactly.
        var (r, c, cam) = game.Get(() => (robot.transform.position, pivot.transform.position, rig.position));
        Assert.Equal(new Vector3(r.x, 0f, r.z), c);
        Assert.True(r.z > 4f && r.x > x);
        Assert.Equal(c.x, cam.x, 3);
    }

    [Fact]
    public void On_later_plays_the_robot_starts_at_the_end_of_the_intro()
    {
        using var game = new RealGame(NoPilot, tutorialSeen: true);
        game.Driver.StartStage(5);
        // Waits for the intro move to begin before waiting for its end; otherwise the second wait
        // would succeed at once, before the move had started.
        Assert.True(game.Until(() => game.Get(() => QL_Global.Instance.playerObj is var r && r != null && r.transform.IsTweening()), 2f));
        var robot = game.Robot;
        Assert.True(game.Until(() => !game.Get(() => robot.transform.IsTweening()), 5f));
        Assert.True(robot.gameObject.activeSelf);
        Assert.Equal(1f, game.Get(() => Time.timeScale));
        game.Host.Step(2);
        Assert.Equal(eInGameStatus.Play, game.Ui.nowStatus);
        // Hidden popups may remain in the list, so only active ones count.
        Assert.Empty(game.Get(() => BF_PopupManager.Instance.m_popupList.Where(t => t != null && t.gameObject.activeInHierarchy).ToList()));
        Assert.Equal(4f, robot.transform.position.y, 0.5f);
    }

    [Fact]
    public void The_endless_mode_starts_play_on_its_first_frame_in_ready()
    {
        // The tutorial is not marked as seen, yet the checks below expect neither a popup nor an
        // intro move: endless play skips both.
        using var game = new RealGame(NoPilot);
        game.Driver.StartEndless();
        Assert.True(game.Until(() => game.Get(() => BF_App.MapFiles.isMapFileLoadDone && QL_Global.Instance.currentState == QL_Enum.eInGameState.Ready), 2f));
        game.Host.Step();
        Assert.Equal(QL_Enum.eInGameState.Play, game.Get(() => QL_Global.Instance.currentState));
        Assert.True(game.Robot.gameObject.activeSelf);
        Assert.False(game.Get(() => game.Robot.transform.IsTweening()));
        game.Host.Step(2);
        Assert.Equal(eInGameStatus.Play, game.Ui.nowStatus);
        Assert.Empty(game.Get(() => BF_PopupManager.Instance.m_popupList.Where(t => t != null && t.gameObject.activeInHierarchy).ToList()));
    }

    [Fact]
    public void A_selected_mode_other_than_stage_and_endless_loads_no_map_and_the_scene_waits()
    {
        using var game = new RealGame(NoPilot);
        game.Run(() =>
        {
            // Sets the mode by hand and enters the game directly, since the driver's starts are
            // for stage and endless.
            game.Data.playerData.selectGameMode = QL_Enum.ePlayMode.Random;
            SkillzGameController.Instance.ToGame();
        });
        game.Host.RunFor(3f);
        Assert.Equal(QL_Enum.eInGameState.Wait, game.Get(() => QL_Global.Instance.currentState));
        Assert.Equal(0, game.ActiveBlocks);
        Assert.Empty(game.Get(() => QL_MapManager3.Instance.mapData));
    }

    [Fact]
    public void A_stage_map_that_cannot_be_loaded_ends_the_match_back_on_the_title()
    {
        // Declared before the game and so disposed after it: the folder with the unloadable stage
        // 1 map exists as long as the game may read from it.
        using var maps = new RealGame.MapFolder((1, [11, 0, 60]));
        using var game = new RealGame(NoPilot, data: maps.Path);
        var run = game.Driver.StartStage(1);
        game.Driver.Run(5f);
        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.Equal(["Title", "InGame", "Title"], game.Scenes.Skip(1));
        Assert.Contains(game.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("ROUND01.BIN", StringComparison.Ordinal));
        Assert.Equal(0, game.ActiveBlocks);
    }

    [Fact]
    public void An_endless_stream_that_gives_up_during_play_ends_the_match_on_the_title_before_the_robot_runs_off_its_last_map()
    {
        using var maps = new RealGame.MapFolder();
        using var game = new RealGame(new RunOptions(), data: maps.Path, tutorialSeen: true);
        var run = game.Driver.StartEndless();
        // The stream needs an intact first map, so the files are damaged only once play has begun.
        Assert.True(game.Driver.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) as InGame_Ui is var ui && ui != null && ui.nowStatus == eInGameStatus.Play, 10f));
        // The first map is in play; from now on every map the stream draws is damaged.
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(maps.Path, "StreamingAssets", "Map")))
            File.WriteAllBytes(file, [11, 0, 40]);
        // The far end of the maps already held. With later maps unloadable, this is the line the
        // robot must not reach.
        var end = game.Get(() => QL_MapManager3.Instance.endBlockPos.z);

        var furthest = 0f;
        while (run.Outcome == RunOutcome.Playing && game.Host.SimulatedSeconds < 200f)
        {
            game.Driver.Step();
            // Read only while InGame is the latest scene, because the robot belongs to the run and
            // the match ends on the title.
            if (game.Scenes[^1] == "InGame") furthest = Math.Max(furthest, game.Get(() => game.Robot.transform.position.z));
        }

        Assert.Equal(RunOutcome.Failed, run.Outcome);
        Assert.Equal(["Title", "InGame", "Title"], game.Scenes.Skip(1));
        Assert.Contains(game.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("endless stream stopped", StringComparison.Ordinal));
        // No falls, so the match ended because the stream stopped and not because the robot
        // dropped off the last map.
        Assert.Equal(0, run.Falls);
        Assert.True(furthest < end, $"the robot reached z {furthest} beyond the last map's end at {end}");
    }

    [Fact]
    public void A_second_run_reuses_the_pivot_and_takes_the_camera_rig_back_under_it_and_leaving_keeps_both()
    {
        using var game = new RealGame(new RunOptions(), tutorialSeen: true);
        game.Driver.StartStage(1);
        Assert.Equal(RunOutcome.Cleared, game.Driver.Run(120f).Outcome);
        var pivot = game.Get(() => QL_Global.Instance.camPivot)!;
        var rig = game.Get(() => BF_Camera.Instance.transform);
        // On the title the rig is back among the persistent objects, its camera on; the pivot waits in its pool.
        Assert.Null(rig.parent);
        Assert.True(rig.gameObject.activeInHierarchy);
        Assert.Equal(0, game.Get(() => BF_UiManager.Instance._joystick!.onMove.listenerCount));
        Assert.False(SpawnPools.Get("Object")!.IsSpawned(pivot.transform));
        Assert.Equal(0, game.ActiveBlocks);

        // Emptied so that the despawn message found below must come from the second start.
        game.Log.Clear();
        var second = game.Driver.StartStage(2);
        Assert.True(game.Driver.StepUntil(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Ready, 2f));
        Assert.Contains(game.Log.Entries, e => e.Message == "%%%%%%%%%%% CamPivot DeSpawn %%%%%%%%%%%%%%%%%%%%");
        Assert.Same(pivot, game.Get(() => QL_Global.Instance.camPivot));
        Assert.Same(pivot.transform, rig.parent);
        Assert.Same(game.Robot.transform.parent, pivot.transform.parent);
        // The joystick outlives the robots: only the robot now in play listens to it.
        Assert.Equal(1, game.Get(() => BF_UiManager.Instance._joystick!.onMove.listenerCount));
        game.Driver.Run(120f);
        Assert.Equal(RunOutcome.Cleared, second.Outcome);
        Assert.Null(rig.parent);
        // Two runs still leave a single rig: it was reused, not created again.
        Assert.Equal(1, game.Get(() => Object.FindObjectsOfType<CameraRig>().Length));
    }

    [Fact]
    public void A_jet_take_off_lifts_the_robot_out_of_the_contact_window_before_the_used_block_can_bounce_it()
    {
        // The first string is the row at z 0, where the robot starts. Its J is cell 5, and at 2
        // units a column that gives x 10, which is why LastJumpPos is (10, 0, 0) and blockObj[5]
        // is the used block.
        using var maps = new RealGame.MapFolder((1, RealGame.MapBytes(60,
            ".....J.....",
            "###########",
            "###########",
            "###########",
            "GGGGGGGGGGG",
            "GGGGGSGGGGG")));
        using var game = new RealGame(NoPilot, data: maps.Path, tutorialSeen: true);
        game.Driver.StartStage(1);
        Assert.True(game.Until(() => game.Get(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play), 8f));
        var robot = game.Robot;
        var body = robot.Capsule!;
        Assert.True(game.Until(() => robot.PlayerState == QL_Enum.ePlayerState.Balancing, 3f));

        // The contact put the robot inside the contact window over its own used block, with gravity off.
        Assert.Equal(0.5f, robot.transform.position.y);
        Assert.False(body.useGravity);
        Assert.False(robot.Doing);
        // The take-off counts as one combo. The loop below expects the count to stay at 1, since
        // another contact with the used block would change it.
        Assert.Equal(1, game.Data.curComboCount);
        Assert.Equal(new Vector3(10f, 0f, 0f), robot.LastJumpPos);
        Assert.Equal(QL_Enum.eBlockType.Used, game.Get(() => QL_MapManager3.Instance.mapData[0].blockObj[5]!.GetComponentInChildren<QL_Block2>()!.BlockType));

        var heights = new List<float>();
        var firstNormalCheck = float.NaN;
        var previous = robot.PlayerState;
        // Follows the flight while gravity is off, for at most 400 steps or 8 s.
        while (!body.useGravity && heights.Count < 400)
        {
            // The height at the start of a step is what that step's contact check sees.
            if (previous == QL_Enum.ePlayerState.Normal && float.IsNaN(firstNormalCheck)) firstNormalCheck = robot.transform.position.y;
            game.Host.Step();
            previous = robot.PlayerState;
            heights.Add(robot.transform.position.y);
            // The height grows while the vertical velocity stays 0, so the lift comes from moving
            // the robot, not from its physics speed.
            Assert.Equal(0f, body.velocity.y);
            Assert.False(robot.Doing);
            Assert.Equal(1, game.Data.curComboCount);
        }
        // If no step began in Normal, the value is still NaN, the comparison is false and the test
        // fails.
        Assert.True(firstNormalCheck > 0.5f, $"the first contact check in play saw the robot at {firstNormalCheck}");
        // Equal to its own sorted copy, so the height never drops during the flight, though it may
        // stay level.
        Assert.Equal(heights.OrderBy(h => h), heights);
        Assert.Equal(5f, heights[^1], 3);
        // Gravity comes back about three seconds into the flight; the robot then drops back onto the grid.
        Assert.InRange(heights.Count * 0.02f, 2.9f, 3.2f);
        // An upward speed above 1 shows that the robot landed on a block and bounced instead of
        // falling through.
        Assert.True(game.Until(() => body.velocity.y > 1f, 3f));
        Assert.Equal(0, game.Data.fallingCount);
    }
}

/// <summary>The camera pivot's own operations on the real pivot template.</summary>
public sealed class CamPivotTests
{
    /// <summary>
    /// The stage number is split into two digits that index NumberList: 90 shows sprites 9 and 0,
    /// 12 shows 1 and 2, and 5 gets a leading 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(90, 9, 0)]
    [InlineData(12, 1, 2)]
    public void Resetting_the_texts_hides_all_four_whatever_they_showed_and_shows_the_stage_number(int stage, int tens, int ones)
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        game.Driver.StartStage(stage);
        Assert.True(game.Driver.StepUntil(() => QL_Global.Instance.currentState == QL_Enum.eInGameState.Play, 10f));
        var pivot = game.Get(() => QL_Global.Instance.camPivot)!;
        // Disturbs the texts on purpose, starting two animations, showing all four and stretching
        // the first, then resets them. It happens in one call with no step between, so the checks
        // below see the work of DrawTextInit alone.
        game.Run(() =>
        {
            pivot.DrawTextStage(0.3f);
            pivot.DrawTextReady(2.5f);
            foreach (var t in pivot.StartText) t!.SetActive(true);
            pivot.StartText[0]!.transform.localScale = new Vector3(2f, 3f, 1f);
            pivot.DrawTextInit();
        });
        Assert.All(pivot.StartText, t => Assert.False(t!.activeSelf));
        Assert.Equal(Vector3.one, pivot.StartText[0]!.transform.localScale);
        Assert.Equal((4f, -1.5f), (pivot.StartText[1]!.transform.localPosition.y, pivot.StartText[1]!.transform.localPosition.z));
        Assert.Equal(5f, pivot.StartText[2]!.transform.localPosition.y);
        Assert.Equal(Vector3.zero, pivot.StartText[3]!.transform.localPosition);
        Assert.Same(pivot.NumberList[tens], pivot.NumberTwo!.sprite);
        Assert.Same(pivot.NumberList[ones], pivot.NumberOne!.sprite);
        Assert.Equal((0f, 0f, 0f), (pivot.fSx, pivot.fSy, pivot.fSz));
        // The several-sprite text went under the main camera when the pivot started.
        Assert.Same(game.Get(() => Camera.main!.transform), pivot.StartText[3]!.transform.parent);
    }

    [Fact]
    public void The_pivot_stands_over_the_robot_at_height_0_in_the_frame_it_moved()
    {
        using var game = new RealGame(new RunOptions { Pilot = false }, tutorialSeen: true);
        game.Driver.StartStage(1);
        Assert.True(game.Driver.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.InGame_Ui) is InGame_Ui ui && ui != null && ui.nowStatus == eInGameStatus.Play, 10f));
        game.Run(() =>
        {
            // In Wait the robot does not move on by itself, so the position set here still holds
            // when the pivot follows it.
            game.Robot.PlayerState = QL_Enum.ePlayerState.Wait;
            game.Robot.transform.position = new Vector3(3.7f, 0.9f, 12.2f);
        });
        game.Host.Step();
        // A single step is enough: x and z are taken from the robot, while its height of 0.9 is
        // dropped for 0.
        Assert.Equal(new Vector3(3.7f, 0f, 12.2f), game.Get(() => QL_Global.Instance.camPivot!.transform.position));
    }
}
