/*
 * Runs the bulk tween calls on TweenAnimation (play, rewind, restart, restart by id) and the
 * number-counting tweens on Text. Objects are made and calls sent through a TestHost's Run, while
 * Step and RunFor move its time on. A component has no tween when just added, so the tests step
 * the host once before they use the tweens of new components.
 */
using Engine;
using TorvaneGames;

namespace Sdk.Tests.Foundation.Tweens;

public sealed class GlidekitExtTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Nothing moves until a test plays it, because autoPlay is off. One second of linear easing
    /// makes the position proportional to the time played: half a second gives half of the end
    /// value.
    /// </summary>
    private TweenAnimation Add(GameObject go, Vector3 end, float delay = 0f, string id = "")
    {
        var a = go.AddComponent<TweenAnimation>();
        a.animationType = TweenAnimationType.LocalMove;
        a.endValueV3 = end;
        a.duration = 1f;
        a.delay = delay;
        a.autoPlay = false;
        a.easeType = Ease.Linear;
        a.id = id;
        return a;
    }

    [Fact]
    public void Play_all_plays_every_built_tween_and_skips_the_unbuilt_one()
    {
        var (first, late) = _host.Run(() =>
        {
            var go = new GameObject("Popup");
            var a = Add(go, new Vector3(1, 0, 0));
            Add(go, new Vector3(0, 1, 0));
            return (a, (TweenAnimation?)null);
        });
        _host.Step();
        // Added after the step, so this component still has a null tween when DOPlayAll meets it.
        late = _host.Run(() => Add(first.gameObject, new Vector3(0, 0, 1)));
        Assert.Null(late.tween);

        _host.Run(first.DOPlayAll);
        var all = _host.Run(() => first.GetComponents<TweenAnimation>());
        Assert.Equal([true, true, false], all.Select(a => a.tween?.IsPlaying() ?? false));
        // The null component is bound as the extension method's first argument, so DOPlayAll
        // itself has to accept null without throwing.
        _host.Run(((TweenAnimation)null!).DOPlayAll);
    }

    [Fact]
    public void Rewind_all_goes_back_to_before_the_start_delay()
    {
        var anim = _host.Run(() => Add(new GameObject("Notice"), new Vector3(4, 0, 0), delay: 0.5f));
        _host.Step();
        _host.Run(anim.DOPlayAll);
        // The delay of 0.5 s and the duration of 1 s both fit in 1.75 s, so x reaches 4.
        _host.RunFor(1.75f);
        Assert.Equal(4f, anim.transform.localPosition.x, 3);

        _host.Run(anim.DORewindAll);
        Assert.Equal(0f, anim.transform.localPosition.x, 3);
        _host.Run(anim.DOPlayAll);
        // Still inside the 0.5 s delay. Had the rewind skipped the delay, x would be 1 by now.
        _host.RunFor(0.25f);
        Assert.Equal(0f, anim.transform.localPosition.x, 3);
        // One second in total less the 0.5 s delay is half the duration, so x is 2.
        _host.RunFor(0.75f);
        Assert.Equal(2f, anim.transform.localPosition.x, 2);
    }

    [Fact]
    public void Restart_all_returns_the_last_tween_and_by_id_restarts_only_its_own()
    {
        var (first, second, third) = _host.Run(() =>
        {
            var go = new GameObject("Result");
            return (Add(go, Vector3.one, id: "stars"), Add(go, Vector3.one, id: "score"), Add(go, Vector3.one, id: "stars"));
        });
        _host.Step();
        Assert.NotNull(third.tween);
        // Shows that two tweens on one object compare as different; the checks on returned tweens
        // below would prove nothing without it.
        Assert.NotEqual(first.tween, third.tween);
        Assert.Equal(third.tween, _host.Run(() => second.DORestartAll(true, false)));
        Assert.Equal(first.tween, _host.Run(() => second.DORestartAll(false, true)));

        _host.Run(() =>
        {
            // With all three paused, IsPlaying afterwards tells which ones the restart by id
            // reached. The caller's own id, "score", plays no part.
            foreach (var a in new[] { first, second, third }) a.tween!.Value.Pause();
        });
        _host.Run(() => second.DORestartAllByIdEx("stars"));
        Assert.Equal([true, false, true], new[] { first, second, third }.Select(a => a.tween!.Value.IsPlaying()));
    }

    [Fact]
    public void A_label_counts_up_within_its_duration()
    {
        var label = _host.Run(() => new GameObject("Score", typeof(RectTransform)).AddComponent<Text>());
        var seen = new List<string>();
        _host.Run(() => label.DOTextInt(0, 100, 1f, "{0}").OnUpdate(() => seen.Add(label.text)));
        _host.RunFor(1f);
        Assert.Equal("100", label.text);
        var numbers = seen.Select(int.Parse).ToList();
        // A sequence equal to its sorted self never went down, and more than 10 distinct values
        // rules out a jump straight to 100.
        Assert.Equal(numbers.Order(), numbers);
        Assert.True(numbers.Distinct().Count() > 10);

        _host.Run(() => label.DOTextDouble(1.5, 3.0, 0.5f, v => v.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)));
        _host.RunFor(0.5f);
        Assert.Equal("3.0", label.text);
    }
}
