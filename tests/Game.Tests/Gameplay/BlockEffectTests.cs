/*
 * Puts one block of a chosen kind under the robot, makes them touch, and checks what the contact
 * did to the robot, the run data, the map and the screen. Arrange loads the map, starts play and
 * sets known speeds, time and lives; Touch then calls the collision handler directly, so the
 * contact does not wait for physics. Tests that need another contact either step the host or clear
 * R.Doing, and give the block a fresh kind with SetUsedBlock, since a spent block acts as a plain
 * one. Changes to game state go through Host.Run.
 */
namespace Game.Tests.Gameplay;

/// <summary>What each block kind does on contact: speeds, bounce height, time, lives, the used look, combo and score.</summary>
public sealed class BlockEffectTests : IDisposable
{
    private readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    private QL_Player R => _f.Robot;

    /// <summary>A map whose cell (1, 2) holds the block under test; the robot in play, in the window above it, moving (0.2, 0.1).</summary>
    private QL_Block2 Arrange(int code, int lives = 3)
    {
        // The block under test is at column 1 of row 2 in a map three cells wide, so its index in
        // the map arrays is 2 * 3 + 1 = 7.
        _f.Load(1800, "1 1 1", "1 1 1", $"1 {code} 1", "1 1 1");
        _f.Play();
        _f.PlaceForContact(1, 2);
        _f.Host.Run(() =>
        {
            // Two different speeds, neither of them zero, show whether a block leaves them alone,
            // clears them, swaps their sign or replaces them.
            R.Horizontal = 0.2f;
            R.Vertical = 0.1f;
            R.CurrentTime = 30f;
            _f.Data.remainLife = lives;
        });
        return _f.BlockAt(1, 2)!;
    }

    private void Touch(QL_Block2 block) => _f.Host.Run(() => R.CollisionCheck(block));

    /// <summary>
    /// The slowest launch measured in these tests is 2.67 + 4.905 = 7.575, so 5 separates a bounce
    /// from a robot that is merely moving.
    /// </summary>
    private bool Bounced => _f.Body.velocity.y > 5f;

    /// <summary>
    /// Rows that expect 0.2 and 0.1 are kinds that leave the arranged speeds alone; code 10 turns
    /// both round to -0.2 and -0.1. Codes 1, 19 and 21 give no combo and no score. Code 25 has no
    /// entry in the cell code table, yet it still counts for both. Code 11 is the one row without a
    /// bounce.
    /// </summary>
    [Theory]
    // code, horizontal, vertical after, combo, score, sound, animation id, jump rate, used look, bounce
    [InlineData(1, 0.2f, 0.1f, 0, 0, "Jump_Nor", 0, 1f, false, true)]
    [InlineData(7, -0.125f, 0f, 1, 10, "Jump_Jmp", 4, 1.2f, true, true)]
    [InlineData(5, 0.125f, 0f, 1, 10, "Jump_Jmp", 5, 1.2f, true, true)]
    [InlineData(4, 0f, 0.25f, 1, 10, "Jump_Jmp", 6, 1.2f, true, true)]
    [InlineData(6, 0f, -0.25f, 1, 10, "Jump_Jmp", 7, 1.2f, true, true)]
    [InlineData(8, 0f, 0.47f, 1, 10, "Jump_Dbl", 19, 1.4f, true, true)]
    [InlineData(10, -0.2f, -0.1f, 1, 10, "Jump_Jmp", 16, 1.4f, true, true)]
    [InlineData(16, 0.2f, 0.1f, 1, 10, "TileUp", 8, 1f, true, true)]
    [InlineData(17, 0.2f, 0.1f, 1, 10, "TileDown", 9, 1f, true, true)]
    [InlineData(12, 0.2f, 0.1f, 1, 10, "TileUp", 10, 1f, true, true)]
    [InlineData(13, 0.2f, 0.1f, 1, 10, "TileDown", 11, 1f, true, true)]
    [InlineData(14, 0.2f, 0.1f, 1, 10, "TileUp", 12, 1f, true, true)]
    [InlineData(15, 0.2f, 0.1f, 1, 10, "TileDown", 13, 1f, true, true)]
    [InlineData(18, 0.2f, 0.1f, 1, 10, "TileUp", 15, 1f, true, true)]
    [InlineData(19, 0f, 0f, 0, 0, "Explosion", 14, 1.2f, true, true)]
    [InlineData(20, 0.2f, 0.1f, 1, 10, "Crack", 20, 1f, false, true)]
    [InlineData(21, 0.2f, 0.1f, 0, 0, null, 0, 1f, false, true)]
    [InlineData(25, 0.2f, 0.1f, 1, 10, "Jump_Nor", 0, 1f, false, true)]
    [InlineData(11, 0f, 0f, 1, 10, "Jet1", 0, 1f, true, false)]
    public void Each_kind_sets_speeds_combo_score_sound_animation_jump_rate_used_look_and_bounce(
        int code, float horizontal, float vertical, int combo, int score, string? sound, int anim, float rate, bool used, bool bounce)
    {
        var block = Arrange(code);
        // Voices are counted after Arrange and before the contact, so sounds started by the setup
        // do not spoil the difference.
        var voices = sound == null ? 0 : AudioManager.Mixer.GetVoiceCount(sound);
        var allVoices = AllVoices();
        Touch(block);
        Assert.Equal(horizontal, R.Horizontal, 5);
        Assert.Equal(vertical, R.Vertical, 5);
        Assert.Equal(combo, _f.Data.curComboCount);
        Assert.Equal(score, _f.Data.playScore);
        // A named sound must gain exactly one voice. With no name to look up, the total over all
        // groups must stay the same, which catches any sound at all.
        if (sound != null) Assert.Equal(voices + 1, AudioManager.Mixer.GetVoiceCount(sound));
        else Assert.Equal(allVoices, AllVoices());
        Assert.Equal(anim, R.PlayerAniID);
        Assert.Equal(rate, R.JumpRate);
        Assert.Equal(bounce, Bounced);
        if (used)
        {
            Assert.Equal(QL_Enum.eBlockType.Used, block.BlockType);
            // Code 3 is the used code, so the map's cell has to change along with the component.
            Assert.Equal(3, _f.Map.blockType[2 * 3 + 1]);
            Assert.True(block.UsedBlock!.activeSelf);
        }
        else if (code != 20)
        {
            Assert.False(block.UsedBlock!.activeSelf);
        }
    }

    /// <summary>
    /// Sums the voices of every mixer group, for the row that expects silence.
    /// </summary>
    private static int AllVoices()
    {
        var n = 0;
        foreach (var g in AudioManager.Mixer.Groups) n += AudioManager.Mixer.GetVoiceCount(g.Name);
        return n;
    }

    [Fact]
    public void A_used_block_is_a_plain_bounce_that_resets_the_combo()
    {
        var block = Arrange(4);
        Touch(block);
        Assert.Equal(1, _f.Data.curComboCount);
        // Six frames pass so that the second touch counts as a new contact; other tests clear
        // R.Doing instead.
        _f.Host.Step(6);
        _f.Host.Run(() => R.Vertical = 0.05f);
        Touch(block);
        // A forward block would have set 0.25 again. The used one keeps 0.05, ends the combo and
        // adds nothing to the score of 10.
        Assert.Equal(0.05f, R.Vertical);
        Assert.Equal(0, _f.Data.curComboCount);
        Assert.Equal(10, _f.Data.playScore);
    }

    [Fact]
    public void The_combo_scores_10_then_5_more_per_step_stops_at_1000_and_records_the_best()
    {
        var block = Arrange(16);
        // Starts two short of the limit. The contact makes the combo 999 and pays 10 + 5 * 998 =
        // 5000, so the step is counted from the combo before the contact.
        _f.Host.Run(() => _f.Data.curComboCount = 998);
        Touch(block);
        Assert.Equal(999, _f.Data.curComboCount);
        Assert.Equal(10 + 5 * 998, _f.Data.playScore);
        Assert.Equal("999", _f.Ui._combo!.textComboCount!.text);
        Assert.True(_f.Ui._combo.textComboCount.gameObject.activeSelf);
        Assert.False(_f.Ui._combo.imageMax!.gameObject.activeSelf);
        _f.Host.Run(() =>
        {
            _f.Data.curComboCount = 1000;
            R.Doing = false;
            // The first contact spent the block, and a used block would reset the combo, so it is
            // made a SpeedUp again.
            block.SetUsedBlock(QL_Enum.eBlockType.SpeedUp, block.BlockIndex);
        });
        Touch(block);
        Assert.Equal(1000, _f.Data.curComboCount);
        Assert.Equal(1000, _f.Data.bestComboCount);
        // At the limit the combo stays 1000 and still pays 10 + 5 * 999 = 5005, for a total of
        // 10005. The number then gives way to the MAX image.
        Assert.Equal(10 + 5 * 998 + 5005, _f.Data.playScore);
        Assert.Equal("5005", _f.Ui._combo.textComboScore!.text);
        Assert.False(_f.Ui._combo.textComboCount.gameObject.activeSelf);
        Assert.True(_f.Ui._combo.imageMax.gameObject.activeSelf);
    }

    [Fact]
    public void Two_speed_ups_reach_the_maximum_of_all_four_values_and_a_third_changes_nothing()
    {
        var block = Arrange(16);
        Touch(block);
        // One step up from the starting values; the horizontal top speed, for one, goes from 0.3
        // to 0.33.
        Assert.Equal(0.2375f, R.VerticalAccel, 5);
        Assert.Equal(0.35f, R.VerticalMaxVel, 5);
        Assert.Equal(0.205f, R.HorizontalAccel, 5);
        Assert.Equal(0.33f, R.HorizontalMaxVel, 5);
        // The first pass is the second speed-up, which reaches all four limits; the next pass is
        // the third and must leave them exactly there.
        for (var i = 0; i < 2; i++)
        {
            _f.Host.Run(() =>
            {
                R.Doing = false;
                block.SetUsedBlock(QL_Enum.eBlockType.SpeedUp, block.BlockIndex);
            });
            Touch(block);
            Assert.Equal(R.VerticalAccelMax, R.VerticalAccel);
            Assert.Equal(R.VerticalMaxVelMax, R.VerticalMaxVel);
            Assert.Equal(R.HorizontalAccelMax, R.HorizontalAccel);
            Assert.Equal(R.HorizontalMaxVelMax, R.HorizontalMaxVel);
        }
        Assert.Equal("effect_speedup", _f.Ui.imageItemblockTextEffect!.spriteName);
    }

    [Theory]
    [InlineData(17, 0.1875f, 0.25f, 0.165f, 0.27f)]
    public void A_speed_down_lowers_all_four_values_by_their_steps(int code, float accel, float max, float hAccel, float hMax)
    {
        Touch(Arrange(code));
        // The horizontal top speed falls by the same 0.03 that a speed-up adds, from 0.3 to 0.27.
        Assert.Equal(accel, R.VerticalAccel, 5);
        Assert.Equal(max, R.VerticalMaxVel, 5);
        Assert.Equal(hAccel, R.HorizontalAccel, 5);
        Assert.Equal(hMax, R.HorizontalMaxVel, 5);
    }

    /// <summary>
    /// The height moves by 0.33 a contact from 3: upwards 3.33, 3.66, 3.99 and downwards 2.67,
    /// 2.34, 2.01.
    /// </summary>
    [Theory]
    [InlineData(12, 3.33f, 3.99f)]
    [InlineData(13, 2.67f, 2.01f)]
    public void Jump_blocks_change_the_bounce_height_by_its_step_up_to_its_limit(int code, float once, float limit)
    {
        var block = Arrange(code);
        Touch(block);
        Assert.Equal(once, R.Gravity, 5);
        // The bounce after it already goes to the new height.
        Assert.Equal(once + 4.905f, _f.Body.velocity.y, 4);
        // Four more contacts make five, while three are enough to reach the limit, so the last two
        // prove that the value is held.
        for (var i = 0; i < 4; i++)
        {
            _f.Host.Run(() =>
            {
                R.Doing = false;
                block.SetUsedBlock(code == 12 ? QL_Enum.eBlockType.GraviteUp : QL_Enum.eBlockType.GraviteDown, block.BlockIndex);
            });
            Touch(block);
        }
        Assert.Equal(limit, R.Gravity, 5);
    }

    [Fact]
    public void A_right_arrow_faster_than_the_top_speed_gives_the_top_speed()
    {
        var block = Arrange(5);
        // The push of 0.4 is above the horizontal top speed of 0.3, and the robot gets the lower
        // one.
        _f.Host.Run(() => R.BlockArrowRightVel = 0.4f);
        Touch(block);
        Assert.Equal(0.3f, R.Horizontal);
    }

    /// <summary>
    /// Both results lie above the top speed they are given, so that speed is not a plain ceiling
    /// here. Lowering it by 0.1 takes only about 0.023 off the result.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.47f)]
    [InlineData(0.2f, 0.4466667f)]
    public void The_double_forward_speed_is_capped_by_its_own_rule(float topSpeed, float expected)
    {
        var block = Arrange(8);
        _f.Host.Run(() => R.VerticalMaxVel = topSpeed);
        Touch(block);
        Assert.Equal(expected, R.Vertical, 5);
        Assert.True(R.isDoubleForword);
    }

    [Fact]
    public void A_random_block_applies_one_of_the_four_arrow_pushes()
    {
        var block = Arrange(9);
        Touch(block);
        var push = (R.Horizontal, R.Vertical);
        // The draw is random, so any of the four pushes of codes 4 to 7 will do. The jump rate
        // tells the kinds apart: 1 here, against 1.2 for the arrows themselves.
        Assert.Contains(push, new[] { (0f, 0.25f), (0f, -0.25f), (0.125f, 0f), (-0.125f, 0f) });
        Assert.Equal(1f, R.JumpRate);
        Assert.Equal(1, _f.Data.curComboCount);
    }

    [Fact]
    public void Time_blocks_add_and_take_ten_seconds_with_their_labels_and_notices()
    {
        var up = Arrange(14);
        _f.Host.Run(() =>
        {
            R.CurrentTime = 125f;
            _f.Ui.isRemainTimeNoti30 = _f.Ui.isRemainTimeNoti10 = true;
        });
        Touch(up);
        // No ceiling in stage mode; both notices are armed again.
        Assert.Equal(135f, R.CurrentTime);
        Assert.False(_f.Ui.isRemainTimeNoti30);
        Assert.False(_f.Ui.isRemainTimeNoti10);
        var label = _f.Ui.addTimeParent!.GetComponentInChildren<InGame_AddTime>()!;
        Assert.Equal("+10", label.textAddTimeInfo!.text);

        _f.Host.Step(6);
        _f.Host.Run(() =>
        {
            // Taking ten from 8 passes both the 30 and the 10 second marks at once, so both
            // notices count as given and the hurry state begins.
            R.CurrentTime = 8f;
            up.SetUsedBlock(QL_Enum.eBlockType.TimeDown, up.BlockIndex);
        });
        Touch(up);
        // The contact itself may leave the time below zero; the next frame brings it back to 0.
        Assert.Equal(-2f, R.CurrentTime);
        Assert.True(R.isHurryUp);
        Assert.True(_f.Ui.isRemainTimeNoti30);
        Assert.True(_f.Ui.isRemainTimeNoti10);
        _f.Host.Step();
        Assert.Equal(0f, R.CurrentTime);
    }

    [Theory]
    [InlineData(QL_Enum.ePlayMode.Stage, 3, 4)]
    [InlineData(QL_Enum.ePlayMode.Stage, 4, 4)]
    [InlineData(QL_Enum.ePlayMode.Infinity, 3, 3)]
    public void A_heart_gives_a_life_in_stage_mode_only(QL_Enum.ePlayMode mode, int before, int after)
    {
        var block = Arrange(18, before);
        _f.Host.Run(() => _f.Player.selectGameMode = mode);
        Touch(block);
        Assert.Equal(after, _f.Data.remainLife);
        Assert.Equal(1, _f.Data.curComboCount);
        // The flying heart depends on the lives before the contact against the maximum, not on the
        // mode, so the Infinity row follows the same condition although no life is added.
        Assert.Equal(before < _f.Data.maxLife, _f.Ui.flyAddLifeObj!.activeSelf);
    }

    [Fact]
    public void A_bomb_with_a_life_left_costs_it_and_bounces_straight_up()
    {
        var block = Arrange(19, 2);
        Touch(block);
        Assert.Equal(1, _f.Data.remainLife);
        Assert.Equal(1, _f.Data.dieCount);
        Assert.Equal(QL_Enum.ePlayerState.Bomb, R.PlayerState);
        // The Bomb state lasts until the next frame, so it has to be checked before this step.
        _f.Host.Step();
        Assert.Equal(QL_Enum.ePlayerState.Normal, R.PlayerState);
    }

    [Fact]
    public void With_the_no_death_switch_a_bomb_costs_no_life_and_always_bounces()
    {
        // With a single life left, any cost would show as 0 lives; the bomb still sets its state
        // and bounces the robot.
        var block = Arrange(19, 1);
        _f.Host.Run(_f.Ui.OnBtnCheatNoDie);
        Assert.True(R.isCheatNoDie);
        Touch(block);
        Assert.Equal(1, _f.Data.remainLife);
        Assert.Equal(0, _f.Data.dieCount);
        Assert.Equal(QL_Enum.ePlayerState.Bomb, R.PlayerState);
        Assert.True(Bounced);
    }

    [Fact]
    public void A_crack_block_breaks_its_cell_empties_the_block_goes_back_and_the_last_bounce_is_kept()
    {
        var block = Arrange(20);
        // The pool hands out the parent object, not the child that carries the component, so the
        // parent is what has to be inactive and despawned.
        var blockObject = block.transform.parent!;
        var before = R.LastJumpPos;
        Touch(block);
        Assert.True(Bounced);
        // The last bounce must not move to this cell, which has just been emptied.
        Assert.Equal(before, R.LastJumpPos);
        Assert.Equal(0, _f.Map.blockType[2 * 3 + 1]);
        Assert.Null(_f.Map.blockObj[2 * 3 + 1]);
        Assert.False(blockObject.gameObject.activeSelf);
        Assert.False(SpawnPools.Get("Block")!.IsSpawned(blockObject));
        var fx = SpawnPools.Get("FX")!;
        var crackFx = fx.spawned.Single(t => t.name.StartsWith("FX_1908", StringComparison.Ordinal));
        // Column 1 and row 2 at two units a cell give x = 2 and z = 4.
        Assert.Equal(new Vector3(2f, 0f, 4f), crackFx.position);
        // The effect is still spawned right after the contact and must be back in its pool after
        // 3.1 seconds.
        _f.Host.RunFor(3.1f);
        Assert.False(fx.IsSpawned(crackFx));
    }

    [Fact]
    public void The_next_contact_on_a_broken_crack_finds_no_block_and_the_robot_falls_through()
    {
        var block = Arrange(20);
        Touch(block);
        _f.Host.Step(6);
        _f.PlaceForContact(1, 2, 0.3f);
        // Without speed the robot stays over the empty cell and cannot drift onto a neighbouring
        // block.
        _f.Host.Run(() => R.Horizontal = R.Vertical = 0f);
        _f.Host.Step();
        Assert.False(Bounced);
        // The fall takes a number of frames, so the test steps until the state changes, with 60 as
        // the limit. It costs one of the three lives.
        Assert.True(_f.StepUntil(() => R.PlayerState != QL_Enum.ePlayerState.Normal, 60));
        Assert.Equal(QL_Enum.ePlayerState.Falling, R.PlayerState);
        Assert.Equal(2, _f.Data.remainLife);
    }
}
