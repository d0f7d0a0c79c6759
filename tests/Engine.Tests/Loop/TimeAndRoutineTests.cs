/*
 * Drives the engine's coroutines, named delayed calls and fixed steps frame by frame through a
 * TestHost, and reads the results from counters that small Behaviour doubles raise. A step is 0.02
 * s by default, so 50 steps make one second and a 0.1 s wait spans five frames. A started routine
 * runs at once to its first yield, which is why a count taken after n steps can be n + 1. The
 * allocation tests step 100 frames before they measure, so that one-time costs stay out of the
 * figure.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Loop;

public class TimeAndRoutineTests
{
    /// <summary>A wait of 0.1 s then a count, as one reusable routine that marks itself free when disposed.</summary>
    private sealed class Reusable : System.Collections.IEnumerator, IDisposable
    {
        private static readonly WaitForSeconds Wait = new(0.1f);
        /// <summary>
        /// 0 is freshly restarted, 1 is waiting and 2 is ended; a MoveNext in state 2 returns false
        /// again without counting.
        /// </summary>
        private int _step;
        public int Finished;
        public bool Free = true;

        public object? Current => _step == 1 ? Wait : null;

        /// <summary>
        /// Has to come before the routine is handed to StartPooledCoroutine again: after a finished
        /// run _step is 2, and the next MoveNext would end at once.
        /// </summary>
        public void Restart()
        {
            _step = 0;
            Free = false;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            if (_step == 1) Finished++;
            _step = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>
        /// Free is set here and not at the end of MoveNext, so it shows that the engine disposed
        /// the routine, whether it finished or was stopped.
        /// </summary>
        public void Dispose() => Free = true;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The routine is a test double whose Dispose only marks it free.")]
    private sealed class Restarter : Behaviour
    {
        public readonly Reusable Routine = new();

        protected override void Update()
        {
            if (!Routine.Free) return;
            Routine.Restart();
            StartPooledCoroutine(Routine);
        }
    }

    [Fact]
    public void A_routine_started_over_and_over_without_a_handle_runs_each_time_and_allocates_nothing()
    {
        using var h = new TestHost();
        Restarter r = null!;
        h.Host.Run(() => r = new GameObject("r").AddComponent<Restarter>());
        h.Step(100);
        var finishedBefore = r.Routine.Finished;
        Assert.Null(StepAllocations.Of(1000, _ => h.Step()).Fault);
        // Started in the frame it ended in, the routine waits 0.1 s: five frames and a frame to be seen free.
        Assert.InRange(r.Routine.Finished - finishedBefore, 1000 / 6 - 1, 1000 / 5 + 1);

        // Stopped halfway: disposed, never counted.
        h.Host.Run(() => r.enabled = false);
        h.Step(10);
        Assert.True(r.Routine.Free);
        h.Host.Run(() =>
        {
            r.Routine.Restart();
            r.StartPooledCoroutine(r.Routine);
            r.StopAllCoroutines();
        });
        var finished = r.Routine.Finished;
        // Twenty frames are 0.4 s, so a routine that had survived the stop would have counted by
        // then.
        h.Step(20);
        Assert.True(r.Routine.Free);
        Assert.Equal(finished, r.Routine.Finished);
        Assert.Equal(0, h.Engine.Routines.ActiveCount);
    }

    private sealed class Repeater : Behaviour
    {
        public int Calls;

        protected override void Update()
        {
            // Asking IsInvoking first keeps at most one call pending. The delay of 0.05 s ends
            // between the second and third frame, so calls come every few frames and 1000 frames
            // give well over 100.
            if (!IsInvoking(nameof(Call))) Invoke(nameof(Call), 0.05f);
        }

        private void Call() => Calls++;
    }

    [Fact]
    public void A_method_invoked_by_name_again_and_again_allocates_nothing()
    {
        using var h = new TestHost();
        Repeater r = null!;
        h.Host.Run(() => r = new GameObject("r").AddComponent<Repeater>());
        h.Step(100);
        var calls = r.Calls;
        Assert.Null(StepAllocations.Of(1000, _ => h.Step()).Fault);
        Assert.True(r.Calls - calls > 100, $"{r.Calls - calls} calls");
    }

    private sealed class Counter : Behaviour
    {
        public int fixedSteps;
        public int invoked;
        public int scaledWaits;
        public int unscaledWaits;

        protected override void FixedUpdate() => fixedSteps++;

        public void Ping() => invoked++;

        public IEnumerator ScaledLoop()
        {
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                yield return wait;
                scaledWaits++;
            }
        }

        public IEnumerator UnscaledLoop()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.1f);
                unscaledWaits++;
            }
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_scaled_waits_and_delayed_calls_but_not_unscaled_waits()
    {
        using var h = new TestHost();
        var c = new GameObject("c").AddComponent<Counter>();
        c.StartCoroutine(c.ScaledLoop());
        c.StartCoroutine(c.UnscaledLoop());
        c.InvokeRepeating("Ping", 0.1f, 0.1f);
        h.Step(50); // one second
        Assert.Equal(50, c.fixedSteps);
        // One second holds ten periods of 0.1 s; nine is accepted too, as the tenth falls right on
        // the end of the second.
        Assert.InRange(c.scaledWaits, 9, 10);
        Assert.InRange(c.unscaledWaits, 9, 10);
        Assert.InRange(c.invoked, 9, 10);

        var (f, s, u, i) = (c.fixedSteps, c.scaledWaits, c.unscaledWaits, c.invoked);
        Time.timeScale = 0f;
        h.Step(50);
        Assert.Equal(f, c.fixedSteps);
        Assert.Equal(s, c.scaledWaits);
        Assert.Equal(i, c.invoked);
        Assert.InRange(c.unscaledWaits - u, 9, 10);

        Time.timeScale = 1f;
        h.Step(50);
        // Exactly 50 more: the frozen second isn't made up for once time runs again.
        Assert.Equal(f + 50, c.fixedSteps);
        Assert.InRange(c.scaledWaits - s, 9, 10);
    }

    /// <summary>
    /// At a fixed step of 0.02 s a frame of 0.04 s yields 2 steps, while 0.2 s would need 10 and
    /// gets 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.04f, 2)]
    [InlineData(0.2f, 5)] // capped: the extra time is dropped
    public void Fixed_steps_follow_scaled_time_with_a_cap(float frame, int expectedSteps)
    {
        using var h = new TestHost();
        var c = new GameObject("c").AddComponent<Counter>();
        h.Host.FrameStep = frame;
        h.Step();
        Assert.Equal(expectedSteps, c.fixedSteps);
    }

    private sealed class Nester : Behaviour
    {
        public readonly List<(string what, int frame)> Marks = new();

        public IEnumerator Outer()
        {
            Marks.Add(("outer-start", Time.frameCount));
            yield return StartCoroutine(Inner());
            Marks.Add(("outer-resumed", Time.frameCount));
            yield return Inner2();
            Marks.Add(("outer-after-nested", Time.frameCount));
        }

        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add(("inner-end", Time.frameCount));
        }

        private IEnumerator Inner2()
        {
            Marks.Add(("inner2", Time.frameCount));
            yield break;
        }
    }

    /// <summary>
    /// With the start in frame f, Inner ends in f + 1, Outer resumes in f + 2 and runs Inner2 in
    /// that same frame, then goes on in f + 3. Even Inner2, which yields nothing, costs its waiter
    /// one frame.
    /// </summary>
    [Fact]
    public void A_routine_waiting_on_a_routine_resumes_a_frame_after_it_ends()
    {
        using var h = new TestHost();
        var n = new GameObject("n").AddComponent<Nester>();
        h.Step();
        n.StartCoroutine(n.Outer());
        h.Step(5);
        var f = n.Marks.ToDictionary(m => m.what, m => m.frame);
        Assert.Equal(f["outer-start"] + 1, f["inner-end"]);
        Assert.Equal(f["inner-end"] + 1, f["outer-resumed"]);
        Assert.Equal(f["outer-resumed"], f["inner2"]);
        Assert.Equal(f["inner2"] + 1, f["outer-after-nested"]);
    }

    private sealed class Looper : Behaviour
    {
        public int ticks;

        public IEnumerator Loop()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                // The loop has no exit of its own, so this value shows that the enumerator was
                // disposed, and a routine still running would count up from it.
                ticks = -100;
            }
        }
    }

    [Fact]
    public void Deactivating_an_object_stops_and_disposes_its_routines()
    {
        using var h = new TestHost();
        var l = new GameObject("l").AddComponent<Looper>();
        l.StartCoroutine(l.Loop());
        h.Step(3);
        // One tick at the start and one in each of three frames.
        Assert.Equal(4, l.ticks);
        l.gameObject.SetActive(false);
        // Read before the next step, so the disposal has to happen inside SetActive.
        Assert.Equal(-100, l.ticks);
        l.gameObject.SetActive(true);
        h.Step(3);
        Assert.Equal(-100, l.ticks);
    }

    [Fact]
    public void Routines_started_and_stopped_by_name()
    {
        using var h = new TestHost();
        var l = new GameObject("l").AddComponent<Looper>();
        l.StartCoroutine("Loop");
        h.Step(2);
        Assert.Equal(3, l.ticks);
        l.StopCoroutine("Loop");
        Assert.Equal(-100, l.ticks);
        h.Step(2);
        Assert.Equal(-100, l.ticks);
    }

    [Fact]
    public void Delayed_calls_by_name_can_be_cancelled_and_queried()
    {
        using var h = new TestHost();
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke("Ping", 0.05f);
        Assert.True(c.IsInvoking("Ping"));
        // Two frames are 0.04 s, short of the 0.05 s delay; four are 0.08 s.
        h.Step(2);
        Assert.Equal(0, c.invoked);
        h.Step(2);
        Assert.Equal(1, c.invoked);
        Assert.False(c.IsInvoking());
        c.Invoke("Ping", 0.05f);
        c.CancelInvoke("Ping");
        h.Step(10);
        Assert.Equal(1, c.invoked);
    }
}
