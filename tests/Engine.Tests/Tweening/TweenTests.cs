/*
 * Checks the scripted tween API against a headless engine: tweens are started on transforms, on
 * objects with an alpha or colour, or on plain variables through getter and setter pairs, then the
 * host is stepped and values, callbacks and the log are compared. A step adds 0.02 s, so a
 * one-second tween needs 50 frames, and many expected numbers are linear fractions of that.
 * Handles stay usable after completion only where auto-kill is switched off. The last two tests
 * also measure allocations, which is why they run warm-up frames first; GetChild0 gives them a
 * child to move.
 */
using System.Reflection;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private static Transform NewTransform(string name = "t", Vector3 position = default)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        return t;
    }

    [Fact]
    public void A_tween_made_before_a_frame_advances_in_it_and_a_one_second_tween_takes_fifty_frames()
    {
        using var h = new TestHost();
        var t = NewTransform();
        var completed = 0;
        var tw = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        h.Step();
        Assert.Equal(0.2f, t.position.x, 4);
        h.Step(48);
        Assert.Equal(0, completed);
        Assert.True(tw.IsPlaying());
        h.Step();
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.False(tw.IsActive()); // killed on completion by default
    }

    [Fact]
    public void A_scaled_tween_stops_at_time_scale_zero_while_an_unscaled_one_goes_on()
    {
        using var h = new TestHost();
        float scaled = 0f, unscaled = 0f;
        var updates = 0;
        // These two differ in SetUpdate(true), which lets the second run on unscaled time; the
        // update counter shows that the first is skipped outright at scale 0 rather than advanced
        // by nothing.
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        h.Step(25);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(0.5f, unscaled, 4);
        Time.timeScale = 0f;
        h.Step(25);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(25, updates); // frozen: no updates either
        Assert.Equal(1f, unscaled);
        Time.timeScale = 1f;
        h.Step(25);
        Assert.Equal(1f, scaled);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_a_tween_with_it_ends_exactly_on_its_value(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);

        using var h = new TestHost();
        // Floats cannot hold 0.1 or 0.7 exactly, and the check at the end has no tolerance, so the
        // last frame must write the end value itself instead of a sum that may be off by a
        // rounding.
        var v = 0.1f;
        Tweens.To(() => v, x => v = x, 0.7f, 0.3f).SetEase(ease);
        h.Step(15);
        Assert.Equal(0.7f, v);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void Eases_shape_the_middle_and_the_default_is_out_quad(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        using var h = new TestHost();
        float a = 0f, b = 0f;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(ease);
        // No SetEase here: at half time OutQuad gives 1 - 0.5 * 0.5 = 0.75, which shows the
        // default is really applied.
        Tweens.To(() => b, x => b = x, 1f, 1f);
        h.Step(25);
        Assert.Equal(atHalf, a, 3);
        Assert.Equal(0.75f, b, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.4f, 10f)]
    [InlineData(LoopType.Yoyo, 7.6f, 10f)]
    [InlineData(LoopType.Incremental, 12.4f, 30f)]
    public void Loops_restart_run_back_or_carry_on(LoopType type, float after124, float atEnd)
    {
        using var h = new TestHost();
        var v = 0f;
        int steps = 0, completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // 62 frames are 1.24 s: one loop done and 0.24 s, or 2.4 units, into the second. Restart
        // counts up from 0 to 2.4, Yoyo comes back from 10 to 7.6, and Incremental goes on from 10
        // to 12.4.
        h.Step(62);
        Assert.Equal(after124, v, 3);
        Assert.Equal(1, steps);
        Assert.Equal(1, tw.CompletedLoops());
        Assert.Equal(0.24f, tw.Elapsed(false), 3);
        Assert.Equal(3f, tw.Duration());
        // Frame 150 ends the third loop, which runs forwards for Yoyo too and so finishes on 10;
        // Incremental has added 10 three times.
        h.Step(88);
        Assert.Equal(atEnd, v, 3);
        Assert.Equal((3, 1), (steps, completes));
    }

    [Fact]
    public void Endless_loops_keep_going_and_complete_has_no_effect_on_them()
    {
        using var h = new TestHost();
        var v = 0f;
        var steps = 0;
        // A loop lasts 5 frames, so 100 frames give 20 step callbacks and, with -1 loops, no end
        // to jump to: Complete must change nothing and the duration is infinite.
        var tw = Tweens.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        h.Step(100);
        Assert.Equal(20, steps);
        tw.Complete();
        Assert.True(tw.IsPlaying());
        Assert.Equal(float.PositiveInfinity, tw.Duration());
    }

    [Fact]
    public void Rewind_returns_to_the_start_before_the_delay_and_raises_no_completion()
    {
        using var h = new TestHost();
        var t = NewTransform(position: new Vector3(1, 2, 3));
        int completes = 0, starts = 0;
        // Delay and move take 25 frames each. Auto-kill is off because the same handle is rewound
        // and played again after it completes.
        var tw = t.TweenLocalMove(new Vector3(5, 2, 3), 0.5f).SetDelay(0.5f).SetAutoKill(false)
            .OnStart(() => starts++).OnComplete(() => completes++);
        h.Step(30); // through the delay and a bit of the move
        Assert.True(t.localPosition.x > 1f);
        // Rewind also stops the tween; the 50 steps that follow would be a whole run if it did
        // not.
        tw.Rewind();
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.False(tw.IsPlaying());
        h.Step(50);
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.Equal(0, completes);

        tw.Play();
        h.Step(24); // still inside the delay, which counts again
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        h.Step(26);
        Assert.Equal(new Vector3(5, 2, 3), t.localPosition);
        Assert.Equal((1, 1), (starts, completes)); // the start event belongs to the tween's first start only
        Assert.True(tw.IsComplete());

        tw.Rewind();
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.Equal(1, completes);
        Assert.False(tw.IsComplete());

        tw.Restart(includeDelay: true, changeDelayTo: 0f); // no delay this time
        h.Step(25);
        Assert.Equal(new Vector3(5, 2, 3), t.localPosition);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Playing_backwards_and_smooth_rewind_run_back_to_the_start_and_stop_there()
    {
        using var h = new TestHost();
        var v = 0f;
        var completes = 0;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);
        h.Step(50);
        Assert.Equal(1, completes);
        // Runs the finished tween from its end: 25 frames bring it to 0.5 and the next 25 to 0,
        // where it stops by itself and the 5 left over do nothing.
        tw.PlayBackwards();
        h.Step(25);
        Assert.Equal(0.5f, v, 3);
        Assert.True(tw.IsBackwards());
        h.Step(30);
        Assert.Equal(0f, v);
        Assert.False(tw.IsPlaying());
        tw.PlayForward();
        h.Step(10);
        Assert.Equal(0.2f, v, 3);
        // The tween stands at 0.2, ten frames in, so 20 steps are more than it needs. Reaching the
        // start backwards is not a completion, hence the count still at 1.
        tw.SmoothRewind();
        h.Step(20);
        Assert.Equal(0f, v);
        Assert.Equal(1, completes);
        // Goto takes seconds, writes the value at once without a step and leaves the tween paused.
        tw.Goto(0.75f);
        Assert.Equal(0.75f, v, 4);
        Assert.False(tw.IsPlaying());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_the_tweens_of_a_target_leaves_other_targets_alone(bool complete)
    {
        using var h = new TestHost();
        var a = NewTransform("a");
        var b = NewTransform("b");
        int completes = 0, kills = 0;
        a.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        a.TweenScale(3f, 1f).OnKill(() => kills++);
        var other = b.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        h.Step(25);
        Assert.True(a.IsTweening());
        // Both tweens on a are killed and counted. With complete set they first jump to their
        // ends, and only the move has a completion callback, so completes is 1; without it the
        // move stays where 25 frames left it, at 5.
        Assert.Equal(2, Tweens.KillTweensOf(a, complete));
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(2, kills);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(complete ? 10f : 5f, a.position.x, 3);
        Assert.Equal(complete ? Vector3.one * 3 : a.localScale, a.localScale);
        h.Step(25);
        Assert.Equal(complete ? 10f : 5f, a.position.x, 3); // killed tweens no longer move it
        Assert.Equal(10f, b.position.x, 3);
        Assert.False(other.IsActive());
    }

    [Fact]
    public void Tweens_are_controlled_by_id_and_counted()
    {
        using var h = new TestHost();
        float a = 0f, b = 0f;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetId("hud").SetEase(Ease.Linear);
        Tweens.To(() => b, x => b = x, 1f, 1f).SetId(7).SetEase(Ease.Linear);
        Assert.Equal(2, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.Pause("hud"));
        h.Step(10);
        Assert.Equal((0f, 0.2f), (a, MathF.Round(b, 3)));
        Assert.Equal(1, Tweens.PlayingCount);
        Tweens.Play("hud");
        h.Step(10);
        Assert.Equal(0.2f, a, 3);
        // By now b has run 20 frames. The call returns how many tweens matched the id, and it
        // takes b back to 0 at once.
        Assert.Equal(1, Tweens.Rewind(7));
        Assert.Equal(0f, b);
        Assert.Equal(1, Tweens.Kill(7));
        Assert.Equal(0, Tweens.Kill("nothing"));
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_jump_arcs_above_the_line_and_ends_exactly_at_its_point(int jumps)
    {
        using var h = new TestHost();
        var t = NewTransform(position: new Vector3(0.3f, 0.7f, 1.1f));
        var end = new Vector3(10.17f, 1.33f, 20.91f);
        var peak = float.NegativeInfinity;
        var landings = 0;
        var last = 0f;
        var tw = t.TweenJump(end, 3f, jumps, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // Height over the straight line from start to end, taken at the current x, so the rise
            // from 0.7 to 1.33 does not count towards the jump's own height of 3.
            var above = t.position.y - Mathf.Lerp(0.7f, 1.33f, (t.position.x - 0.3f) / (10.17f - 0.3f));
            peak = MathF.Max(peak, above);
            // A landing can fall between two frames, so it is counted when the height drops
            // through 0.3, which happens once per hop.
            if (above < last && above < 0.3f && last >= 0.3f) landings++;
            last = above;
        });
        h.Step(25);
        Assert.True(Tweens.IsTweening(t));
        h.Step(25);
        Assert.Equal(end.x, t.position.x);
        Assert.Equal(end.y, t.position.y);
        Assert.Equal(end.z, t.position.z);
        Assert.InRange(peak, 2.9f, 3.001f);
        Assert.Equal(jumps, landings);
        Assert.False(t.IsTweening());
        Assert.False(tw.IsActive());
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_local_path_runs_through_its_waypoints_and_ends_exactly_at_the_last(PathType type)
    {
        using var h = new TestHost();
        // A parent away from the origin tells local from world coordinates: at the end local x is
        // 3.31 and world x 103.31.
        var parent = NewTransform("parent", new Vector3(100, 0, 0));
        var t = NewTransform("child");
        t.SetParent(parent, false);
        t.localPosition = new Vector3(0, 0, 0);
        var path = new[] { new Vector3(0, 4.13f, 0), new Vector3(3.31f, 4.13f, -2.7f) };
        var nearest = float.PositiveInfinity;
        t.TweenLocalPath(path, 1f, type, 10).SetEase(Ease.Linear).OnUpdate(() =>
            nearest = MathF.Min(nearest, Vector3.Distance(t.localPosition, path[0])));
        h.Step(20);
        if (type == PathType.Linear)
        {
            // Constant speed: 40 % of the time is 40 % of the 8.4-unit length, on the first leg.
            Assert.Equal(0.4f * (4.13f + new Vector2(3.31f, -2.7f).magnitude), t.localPosition.y, 2);
            Assert.Equal(0f, t.localPosition.x, 4);
        }
        h.Step(30);
        Assert.Equal(path[1], t.localPosition);
        Assert.Equal(path[1].z, t.localPosition.z);
        Assert.Equal(path[1].x + 100f, t.position.x, 4);
        // On the linear path a frame covers about 8.4 / 50 = 0.17 units, so some frame must come
        // within 0.2 of a waypoint it passes through.
        Assert.True(nearest < 0.2f, $"the path should pass near its first waypoint, came within {nearest}");
    }

    [Fact]
    public void Per_axis_moves_write_only_their_axis_and_rotations_take_the_short_way()
    {
        using var h = new TestHost();
        var t = NewTransform();
        t.TweenMoveY(5f, 1f);
        var r = NewTransform("r");
        r.eulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 is 20 degrees the short way and 340 the long way. The short way is at 0
        // at half time, where the long way would be at 180; the check at i = 24, the 25th frame,
        // tells them apart.
        r.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var snap = NewTransform("snap");
        snap.TweenRotate(new Vector3(-90, 0, 180), 0f);
        for (var i = 0; i < 50; i++)
        {
            // Adds 0.1 to x and 0.2 to z in each of 50 frames, giving 5 and 10. If the y tween
            // wrote the whole position, it would undo this.
            t.position += new Vector3(0.1f, 0, 0.2f); // the object's own motion on the other axes
            h.Step();
            if (i == 24) Assert.Equal(0f, Gyroscope.Wrap180(r.eulerAngles.y), 2);
        }
        Assert.Equal(5f, t.position.y); // exactly the end value
        Assert.Equal(5f, t.position.x, 3);
        Assert.Equal(10f, t.position.z, 3);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 10, 0), r.rotation) < 0.01f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(-90, 0, 180), snap.rotation) < 0.01f);
    }

    [Fact]
    public void From_and_relative_tweens_start_where_they_should()
    {
        using var h = new TestHost();
        var t = NewTransform(position: new Vector3(1, 1, 1));
        t.TweenMove(new Vector3(2, 0, 0), 0.5f).SetRelative();
        var s = NewTransform("s");
        // From swaps the roles: the given scale becomes the start and the scale the object had, 1,
        // becomes the end.
        s.TweenScale(new Vector3(0, 0, 0), 0.5f).From();
        Assert.Equal(Vector3.zero, s.localScale); // shown at once
        h.Step(25);
        Assert.Equal(new Vector3(3, 1, 1), t.position);
        Assert.Equal(Vector3.one, s.localScale);
    }

    private sealed class Fader : Component, IAlphaTarget, IColorTarget
    {
        public float alpha { get; set; } = 1f;
        public Color color { get; set; } = Color.white;
    }

    [Fact]
    public void Fade_and_colour_tweens_drive_the_target_interfaces_and_die_with_their_object()
    {
        using var h = new TestHost();
        var f = new GameObject("f").AddComponent<Fader>();
        ((IAlphaTarget)f).TweenFade(0f, 0.5f);
        ((IColorTarget)f).TweenColor(new Color(1, 0, 0, 1), 0.5f);
        h.Step(25);
        Assert.Equal(0f, f.alpha);
        Assert.Equal(new Color(1, 0, 0, 1), f.color);

        var tw = ((IColorTarget)f).TweenFade(0.5f, 1f);
        h.Step(10);
        Object.Destroy(f.gameObject);
        h.Step(2);
        Assert.False(tw.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(h.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Paused_tweens_start_in_the_frame_they_are_played_and_die_with_their_target()
    {
        using var h = new TestHost();
        var ta = NewTransform("a");
        var tb = NewTransform("b");
        var tc = NewTransform("c");
        // Creation order matters: a is updated ahead of c, so a callback of a can start c in time
        // for c to move in that frame.
        var a = ta.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var b = tb.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).Pause();
        var c = tc.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).Pause();
        var killed = 0;
        c.OnKill(() => killed++);
        h.Step(5);
        Assert.Equal(1f, ta.position.x, 4);
        Assert.Equal(0f, tb.position.x);

        // Played between frames.
        b.Play();
        h.Step();
        Assert.Equal(0.2f, tb.position.x, 4);

        // Played by the callback of a tween before it: it moves in that same frame.
        a.OnUpdate(() => c.Play());
        h.Step();
        Assert.Equal(0.2f, tc.position.x, 4);

        // Paused again, then its target goes.
        a.OnUpdate(null);
        c.Pause();
        h.Step(3);
        Assert.Equal(0.2f, tc.position.x, 4);
        Object.Destroy(tc.gameObject);
        h.Step(2);
        Assert.Equal(1, killed);
        Assert.False(c.IsActive());
        Assert.True(b.IsPlaying());
    }

    [Fact]
    public void A_handle_to_a_killed_tween_never_touches_the_tween_that_reuses_its_storage()
    {
        using var h = new TestHost();
        float a = 0f, b = 0f;
        var old = Tweens.To(() => a, x => a = x, 1f, 1f);
        old.Kill();
        h.Step(); // the killed tween's storage goes back to the pool
        var fresh = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        // Reads the private field by name to prove that both handles share one storage object;
        // without that the stale calls below would test nothing. Renaming _core breaks this
        // lookup.
        var core = typeof(Tween).GetField("_core", BindingFlags.NonPublic | BindingFlags.Instance)!;
        Assert.Same(core.GetValue(old), core.GetValue(fresh));

        // Calls through the stale handle. If one got through, fresh would be paused, finished,
        // rewound or given another ease, and the linear 0.5 after 25 frames would not come out.
        old.Kill(complete: true);
        old.Pause();
        old.Complete();
        old.Rewind();
        old.SetLoops(5).SetEase(Ease.InBounce).OnComplete(() => throw new InvalidOperationException("old callback"));
        Assert.False(old.IsActive());
        Assert.Equal(0f, old.Duration());
        h.Step(25);
        Assert.True(fresh.IsPlaying());
        Assert.Equal(0.5f, b, 3);
        h.Step(25);
        Assert.Equal(1f, b);
        Assert.DoesNotContain(h.Log.Entries, e => e.Message.Contains("old callback", StringComparison.Ordinal));
    }

    [Fact]
    public void Callbacks_come_in_order_are_guarded_and_a_start_callback_that_restarts_its_tween_does_not_repeat()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        var v = 0f;
        // Assigned before the real value because the start callback captures this variable; the
        // callback runs in a later step, when tw holds the real handle.
        var tw = default(Tween);
        // Each loop is 0.04 s, or 2 frames, so two loops give four updates and four logged faults.
        // The throwing update neither stops the tween nor holds back the step callback that
        // follows.
        tw = Tweens.To(() => v, x => v = x, 1f, 0.04f).SetLoops(2)
            .OnStart(() =>
            {
                journal.Add("start");
                tw.Rewind();
                tw.Play();
            })
            .OnPlay(() => journal.Add("play"))
            .OnUpdate(() =>
            {
                journal.Add("update");
                throw new InvalidOperationException("update fault");
            })
            .OnStepComplete(() => journal.Add("step"))
            .OnComplete(() => journal.Add("complete"))
            .OnKill(() => journal.Add("kill"));
        h.Step(6);
        Assert.Equal(["start", "play", "update", "update", "step", "update", "update", "step", "complete", "kill"], journal);
        Assert.Equal(4, h.Log.Entries.Count(e => e.Message.Contains("update fault", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tween_whose_setter_fails_is_logged_once_and_killed()
    {
        using var h = new TestHost();
        // A failing setter is treated differently from a failing callback: the first fault ends
        // the tween, so 5 steps leave one log entry.
        var tw = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter fault"), 1f, 1f);
        h.Step(5);
        Assert.False(tw.IsActive());
        Assert.Single(h.Log.Entries, e => e.Message.Contains("setter fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Int_long_double_and_vector_value_tweens_reach_their_values()
    {
        using var h = new TestHost();
        int i = 0;
        long l = 5;
        double d = 0.1;
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = Color.black;
        var ints = new List<int>();
        Tweens.To(() => i, x => { i = x; ints.Add(x); }, 100, 1f).SetEase(Ease.Linear);
        // 9,000,000,000 is beyond int and cannot be held exactly by a float, so the exact check at
        // the end fails if the value is narrowed to either.
        Tweens.To(() => l, x => l = x, 9_000_000_000L, 1f);
        Tweens.To(() => d, x => d = x, 0.3, 1f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(1, 2), 1f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 1f);
        Tweens.To(() => c, x => c = x, Color.white, 1f);
        h.Step(25);
        Assert.Equal(50, i);
        h.Step(25);
        Assert.Equal((100, 9_000_000_000L, 0.3), (i, l, d));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), Color.white), (v2, v3, c));
        Assert.Equal(ints.OrderBy(x => x), ints); // counts up, never back
    }

    /// <summary>
    /// Starts its next jump in the first Update that finds no tween on its transform. The path runs
    /// on the child, a different target, so it does not hold back the next hop.
    /// </summary>
    private sealed class Hopper : Behaviour
    {
        public int Hops;

        protected override void Update()
        {
            // A one-shot move and a short camera-like path, started as a tween whose handle nobody keeps.
            if (transform.IsTweening()) return;
            Hops++;
            transform.TweenJump(new Vector3(Hops % 3, 0f, Hops), 1f, 1, 0.1f);
            transform.GetChild0().TweenLocalPath(_path, 0.05f);
        }

        /// <summary>
        /// Kept in a field so that a hop creates no array, which the allocation check would count.
        /// </summary>
        private readonly Vector3[] _path = [new Vector3(0f, 2f, 1f), new Vector3(0f, 1f, 0f)];
    }

    [Fact]
    public void Tweens_made_again_and_again_allocate_nothing_and_each_runs_to_its_end()
    {
        using var h = new TestHost();
        Hopper hopper = null!;
        h.Host.Run(() => hopper = NewTransform("hopper").gameObject.AddComponent<Hopper>());
        // Warm-up: the child object and the first pooled tweens are created here, before
        // allocations are measured.
        h.Step(100);
        var hops = hopper.Hops;
        Assert.Null(StepAllocations.Of(1000, _ => h.Step()).Fault);
        Assert.True(hopper.Hops - hops > 100, $"{hopper.Hops - hops} hops");
        // Each hop ends where it was sent before the next starts.
        var z = 0f;
        h.Host.Run(() => z = hopper.transform.position.z);
        // Hop number n goes from z = n - 1 to z = n, so in mid-hop z lies between those two.
        Assert.InRange(z, hopper.Hops - 1, hopper.Hops);
    }

    [Fact]
    public void Fifty_looping_tweens_allocate_nothing_per_frame()
    {
        using var h = new TestHost();
        var values = new float[10];
        var ticks = 0;
        h.Host.Run(() =>
        {
            for (var n = 0; n < 10; n++)
            {
                var t = NewTransform("t" + n);
                t.TweenMove(new Vector3(n, 1, 2), 0.3f + n * 0.01f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => ticks++);
                t.TweenLocalRotate(new Vector3(0, 180, 30), 0.7f).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
                t.TweenJump(new Vector3(3, 0, 3), 2f, 2, 0.5f).SetLoops(-1).SetAutoKill(false).OnStepComplete(() => ticks++);
                t.GetChild0().TweenLocalPath([new Vector3(1, 2, 3), new Vector3(4, 0, 1), new Vector3(0, 0, 0)], 0.9f, PathType.CatmullRom).SetLoops(-1, LoopType.Yoyo);
                // A for loop shares one n among its lambdas; without this copy they would read
                // values[10], past the end of the array, once the loop is over.
                var k = n;
                Tweens.To(() => values[k], x => values[k] = x, 5f, 0.25f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InOutElastic).SetDelay(0.1f);
            }
        });
        Assert.Equal(50, Tweens.ActiveCount);
        h.Step(1000);
        Assert.Null(StepAllocations.Of(10_000, _ => h.Step()).Fault);
        Assert.True(ticks > 10_000);
        Assert.Equal(50, Tweens.PlayingCount);
    }
}

internal static class TweenTestExtensions
{
    /// <summary>A child under the transform, made on first use.</summary>
    public static Transform GetChild0(this Transform t)
    {
        // A child that is already there is returned whoever made it, so repeated calls create one
        // object at most.
        if (t.childCount > 0) return t.GetChild(0);
        var c = new GameObject(t.name + "-child").transform;
        // Passing false keeps the child's local position at zero, so it sits on its parent instead
        // of staying at the world origin.
        c.SetParent(t, false);
        return c;
    }
}
