/*
 * Checks the tween component in a running headless engine: settings go on a TweenAnimation, the
 * host is stepped, and transforms, alphas, event calls and the log are compared. A step advances
 * 0.02 s, so durations turn into frame counts, such as 0.5 s into 25. Settings must be in place
 * before the first step, because that is when the component starts and builds its tween. Hud
 * records the methods its events reach, Group gives Fade something to drive, and Add fills in the
 * common settings.
 */
using Engine;
using Engine.Presentation;

namespace Engine.Tests.Tweening;

public class TweenAnimationTests
{
    /// <summary>Methods an animation's events are bound to by name, as a screen's would be.</summary>
    private sealed class Hud : Behaviour
    {
        public readonly List<string> calls = new();

        public void OnStartAni() => calls.Add("start:" + name);

        public void OnStepAni() => calls.Add("step");

        public void OnCompleteAni() => calls.Add("complete");

        public bool OnCompleteWithResult()
        {
            calls.Add("result");
            return true;
        }

        /// <summary>
        /// Throws so that a test can show the listeners bound after it still run and the exception
        /// reaches the log.
        /// </summary>
        public void Explode() => throw new InvalidOperationException("handler fault");
    }

    /// <summary>
    /// Offers an alpha without any drawing, starting opaque so that a fade to 0 has somewhere to
    /// go.
    /// </summary>
    private sealed class Group : Component, IAlphaTarget
    {
        public float alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Sets the fields after AddComponent, which is early enough because the tween is built at the
    /// first step, not on adding. Linear easing keeps values proportional to elapsed frames, so the
    /// expected numbers can be worked out by hand.
    /// </summary>
    private static TweenAnimation Add(GameObject go, TweenAnimationType type, Vector3 end, float duration, bool autoPlay = true, float delay = 0f)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.animationType = type;
        a.endValueV3 = end;
        a.duration = duration;
        a.delay = delay;
        a.easeType = Ease.Linear;
        a.autoPlay = autoPlay;
        return a;
    }

    [Fact]
    public void The_tween_is_built_when_the_component_starts_and_auto_play_plays_it()
    {
        using var h = new TestHost();
        var go = new GameObject("banner");
        var move = Add(go, TweenAnimationType.LocalMove, new Vector3(0, 5, 0), 0.5f);
        var grow = Add(go, TweenAnimationType.Scale, new Vector3(2, 2, 2), 0.5f, autoPlay: false);
        Assert.Null(move.tween);
        Assert.Null(grow.tween);
        h.Step();
        Assert.NotNull(move.tween);
        Assert.NotNull(grow.tween);
        // One 0.02 s frame of 0.5 s is 4 % of the way, and 4 % of 5 is 0.2.
        Assert.Equal(0.2f, go.transform.localPosition.y, 4);
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.False(grow.tween!.Value.IsPlaying());
        h.Step(24);
        Assert.Equal(5f, go.transform.localPosition.y);
        Assert.True(move.tween!.Value.IsComplete());
        Assert.True(move.tween.Value.IsActive()); // kept for replays

        move.Rewind();
        Assert.Equal(0f, go.transform.localPosition.y);
        move.Play();
        grow.Play();
        h.Step(25);
        Assert.Equal((5f, 2f), (go.transform.localPosition.y, go.transform.localScale.x));
    }

    [Fact]
    public void Start_step_and_completion_events_call_the_methods_bound_by_name()
    {
        using var h = new TestHost();
        var screen = new GameObject("hud").AddComponent<Hud>();
        var go = new GameObject("warning");
        var anim = Add(go, TweenAnimationType.Scale, new Vector3(2, 2, 2), 0.1f);
        // Two loops of 0.1 s take 10 frames, so the 12 steps below reach completion with two to
        // spare.
        anim.loops = 2;
        anim.onStart.AddListener(screen, nameof(Hud.OnStartAni));
        anim.onStepComplete.AddListener(screen, nameof(Hud.OnStepAni));
        anim.onStepComplete.AddListener(screen, "NoSuchMethod");
        // Bound ahead of the other two, which must still be called although this one throws.
        anim.onComplete.AddListener(screen, nameof(Hud.Explode));
        anim.onComplete.AddListener(screen, nameof(Hud.OnCompleteAni));
        anim.onComplete.AddListener(screen, nameof(Hud.OnCompleteWithResult));
        h.Step(12);
        Assert.Equal(["start:hud", "step", "step", "complete", "result"], screen.calls);
        // The step event fires twice, yet the missing method is reported once.
        Assert.Single(h.Log.Entries, e => e.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Single(h.Log.Entries, e => e.Message.Contains("handler fault", StringComparison.Ordinal));

        screen.calls.Clear();
        anim.Rewind(); // a rewind raises nothing
        h.Step(5);
        Assert.Empty(screen.calls);
        anim.Play();
        h.Step(12);
        Assert.Equal(["step", "step", "complete", "result"], screen.calls); // the start event belongs to the first play
    }

    [Fact]
    public void A_copy_keeps_the_settings_and_binds_its_events_to_the_copied_objects()
    {
        using var h = new TestHost();
        var root = new GameObject("popup");
        var screen = root.AddComponent<Hud>();
        var child = new GameObject("face");
        child.transform.SetParent(root.transform, false);
        var anim = Add(child, TweenAnimationType.LocalMove, new Vector3(3, 0, 0), 0.2f);
        anim.id = "face";
        anim.loops = 3;
        anim.loopType = LoopType.Yoyo;
        anim.isIndependentUpdate = true;
        anim.onComplete.AddListener(screen, nameof(Hud.OnStartAni));
        // Switched off before any step, so neither the original nor the copy has started and the
        // copy begins with no tween.
        root.SetActive(false);

        var copy = Object.Instantiate(root);
        var copyAnim = copy.transform.Find("face")!.GetComponent<TweenAnimation>()!;
        var copyScreen = copy.GetComponent<Hud>()!;
        Assert.Null(copyAnim.tween);
        Assert.Equal(("face", 3, LoopType.Yoyo, true), (copyAnim.id, copyAnim.loops, copyAnim.loopType, copyAnim.isIndependentUpdate));
        // The listener pointed at a component inside the copied tree, so it must now point at that
        // component's copy, not at the original.
        Assert.Same(copyScreen, copyAnim.onComplete.listeners[0].target);

        copy.SetActive(true);
        Time.timeScale = 0f; // independent update: plays anyway
        h.Step(30);
        Assert.Equal(["start:popup(Clone)"], copyScreen.calls);
        Assert.Empty(screen.calls);
        // One, because the original was never active in a step and built no tween, while the
        // copy's tween outlives its completion and carries the copied id.
        Assert.Equal(1, Tweens.Kill("face"));
    }

    [Fact]
    public void Play_all_and_rewind_all_act_on_every_built_animation_of_the_object()
    {
        using var h = new TestHost();
        var screen = new GameObject("hud").AddComponent<Hud>();
        var go = new GameObject("notice");
        var group = go.AddComponent<Group>();
        // The delay takes 10 frames and the move 20, whereas the fade below has no delay and is
        // half done when the slide sets off.
        var slide = Add(go, TweenAnimationType.LocalMove, new Vector3(4, 0, 0), 0.4f, autoPlay: false, delay: 0.2f);
        slide.onComplete.AddListener(screen, nameof(Hud.OnCompleteAni));
        var fade = Add(go, TweenAnimationType.Fade, default, 0.4f, autoPlay: false);
        fade.endValueFloat = 0f;
        var later = Add(go, TweenAnimationType.Scale, new Vector3(3, 3, 3), 0.4f);
        later.enabled = false; // never started: no tween yet
        h.Step();
        Assert.Null(later.tween);

        TweenAnimation.PlayAll(go);
        h.Step(10); // the slide's delay
        Assert.Equal(0f, go.transform.localPosition.x);
        Assert.Equal(0.5f, group.alpha, 3);
        h.Step(20);
        Assert.Equal((4f, 0f), (go.transform.localPosition.x, group.alpha));
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.Equal(["complete"], screen.calls);

        // Rewinding restores both values at once, without a step, and leaves the tweens stopped,
        // so the completion count stays at one.
        TweenAnimation.RewindAll(go);
        Assert.Equal((0f, 1f), (go.transform.localPosition.x, group.alpha));
        h.Step(5);
        Assert.Equal(["complete"], screen.calls);

        TweenAnimation.PlayAll(go);
        h.Step(10);
        Assert.Equal(0f, go.transform.localPosition.x); // the delay runs again
        h.Step(20);
        Assert.Equal(4f, go.transform.localPosition.x);
        Assert.Equal(["complete", "complete"], screen.calls);
        Assert.DoesNotContain(h.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// A label under a canvas group that starts hidden, faded in from the group: the group is what the fade drives,
    /// whichever component comes first on the object, unless the animation names its target.
    /// </summary>
    [Theory]
    [InlineData("group after the text", false)]
    [InlineData("group before the text", false)]
    [InlineData("text named as the target", true)]
    public void A_fade_on_an_object_with_a_canvas_group_fades_the_group_as_drawn_unless_it_names_its_target(string layout, bool textTarget)
    {
        using var h = new TestHost();
        // Fetched once before any step and read again later, so the test relies on the engine
        // refreshing this same object.
        var snap = PresentationSystem.Of(h.Engine).Latest;
        var canvas = CanvasFixture.Canvas();
        var rect = CanvasFixture.Rect("Notice", canvas, 0, 0, 400, 100);
        CanvasGroup group;
        Text text;
        if (layout == "group before the text")
        {
            group = rect.gameObject.AddComponent<CanvasGroup>();
            text = rect.gameObject.AddComponent<Text>();
        }
        else
        {
            text = rect.gameObject.AddComponent<Text>();
            group = rect.gameObject.AddComponent<CanvasGroup>();
        }
        text.text = "30 seconds left";
        var below = CanvasFixture.Rect("Under", rect, 0, 0, 400, 100).gameObject.AddComponent<Image>();
        // Whatever the fade is to drive starts at 0 and the other alpha at 1, so the drawn alpha
        // shows which of them moved.
        group.alpha = textTarget ? 1f : 0f;
        if (textTarget) text.color = new Color(1f, 1f, 1f, 0f);
        var fade = rect.gameObject.AddComponent<TweenAnimation>();
        fade.animationType = TweenAnimationType.Fade;
        fade.endValueFloat = 1f;
        fade.duration = 0.4f;
        fade.easeType = Ease.Linear;
        if (textTarget) fade.target = text;
        h.Step(10);

        float Drawn(string name) => snap.Ui.ToArray().Single(u => u.Name == name).Color.a;
        Assert.Equal(0.5f, Drawn("Notice"), 2);
        Assert.Equal(textTarget ? 1f : 0.5f, Drawn("Under"), 2); // a group fades the whole subtree, a text only itself
        h.Step(15);
        Assert.Equal((1f, 1f), (Drawn("Notice"), Drawn("Under")));
        Assert.Equal(1f, textTarget ? text.color.a : group.alpha);
    }

    [Fact]
    public void From_relative_shows_the_start_at_once_a_missing_fade_target_is_reported_and_destroy_kills_the_tween()
    {
        using var h = new TestHost();
        var go = new GameObject("text");
        go.transform.localPosition = new Vector3(1, 1, 1);
        var from = Add(go, TweenAnimationType.LocalMove, new Vector3(0, 3, 0), 0.5f);
        // From plus relative makes the end value an offset for the start: it begins at 1 + 3 = 4
        // and returns to 1. After one frame y is 4 - 3 * 0.04 = 3.88.
        from.isFrom = true;
        from.isRelative = true;
        // The object has nothing with an alpha to fade, so no tween is built and one warning is
        // logged.
        var fade = Add(go, TweenAnimationType.Fade, default, 0.5f);
        h.Step();
        Assert.Null(fade.tween);
        Assert.Single(h.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("Fade", StringComparison.Ordinal));
        Assert.True(go.transform.localPosition.y > 3.8f); // started at 4 and coming down
        h.Step(24);
        Assert.Equal(new Vector3(1, 1, 1), go.transform.localPosition);

        // Runs the finished tween again so that it is in mid-flight, 5 of 25 frames in, when its
        // object is destroyed.
        from.Restart();
        h.Step(5);
        Assert.Equal(1, Tweens.ActiveCount);
        Object.Destroy(go);
        h.Step();
        Assert.Equal(0, Tweens.ActiveCount);
        // The component's handle is still set after the kill; only IsActive tells that the tween
        // is gone.
        Assert.False(from.tween!.Value.IsActive());
    }
}
