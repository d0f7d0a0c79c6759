/*
 * Checks how GameTask ties work and awaits to the frames of a test host. Nothing advances by
 * itself: a test starts or posts work, calls Step to run frames, and then looks at what was
 * recorded. The cases cover posting from another thread, delays under a stopped clock,
 * cancellation, failures nobody awaits, and the token of a destroyed component.
 */
using Engine;

namespace Engine.Tests.Tasks;

public class TaskTests
{
    [Fact]
    public void Posted_work_runs_on_the_main_thread_in_post_order_and_work_posted_during_the_pump_waits_a_frame()
    {
        using var h = new TestHost();
        var order = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Post from another thread, as the ad SDK's callbacks do.
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // A for loop has one variable for all its rounds, so without this copy the
                // callbacks, which run later, would all see its final value, 3.
                var n = i;
                GameTask.Post(h.Engine, () =>
                {
                    order.Add("w" + n);
                    threads.Add(Environment.CurrentManagedThreadId);
                    // Posted while the queue is being run, so it must wait for the second Step
                    // even though it already comes from the main thread.
                    if (n == 2) GameTask.RunOnMainThread(() => order.Add("late"));
                });
            }
        });
        worker.Start();
        // Joining first means all three callbacks are queued before the frame runs, which makes
        // the expected order certain.
        worker.Join();
        h.Step();
        Assert.Equal(new[] { "w0", "w1", "w2" }, order);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        h.Step();
        Assert.Equal(new[] { "w0", "w1", "w2", "late" }, order);
    }

    [Fact]
    public void Await_resumes_inside_frames_with_scaled_and_unscaled_delays_and_cancellation()
    {
        using var h = new TestHost();
        var marks = new List<(string, int)>();
        using var cts = new CancellationTokenSource();
        async Task Scaled()
        {
            await GameTask.Delay(0.1f);
            marks.Add(("scaled", Time.frameCount));
        }
        async Task Unscaled()
        {
            await GameTask.Delay(0.1f, ignoreTimeScale: true);
            marks.Add(("unscaled", Time.frameCount));
        }
        async Task Cancelled()
        {
            try
            {
                await GameTask.Delay(10f, false, cts.Token);
                marks.Add(("not cancelled", Time.frameCount));
            }
            catch (OperationCanceledException)
            {
                marks.Add(("cancelled", Time.frameCount));
            }
        }
        async Task Frames()
        {
            // Holding the starting frame turns the mark into a difference, so the test can expect
            // exactly one frame whatever the counter stood at.
            var start = Time.frameCount;
            await GameTask.NextFrame();
            marks.Add(("next-frame+" + (Time.frameCount - start), Time.frameCount));
        }
        h.Host.Run(() =>
        {
            Scaled().Forget();
            Unscaled().Forget();
            Cancelled().Forget();
            Frames().Forget();
            // Time is stopped before any frame is stepped, so the scaled delay can't progress
            // while the unscaled one still runs out.
            Time.timeScale = 0f;
        });
        h.Step(10);
        Assert.Contains(marks, m => m.Item1 == "unscaled");
        Assert.DoesNotContain(marks, m => m.Item1 == "scaled");
        Assert.Contains(marks, m => m.Item1 == "next-frame+1");
        // Once time runs again the scaled delay finishes from where it stood; the next ten steps
        // also let the cancelled wait record its exception.
        h.Host.Run(() => Time.timeScale = 1f);
        cts.Cancel();
        h.Step(10);
        Assert.Contains(marks, m => m.Item1 == "scaled");
        Assert.Contains(marks, m => m.Item1 == "cancelled");
        Assert.DoesNotContain(marks, m => m.Item1 == "not cancelled");
    }

    [Fact]
    public void A_fire_and_forget_failure_reaches_the_log()
    {
        using var h = new TestHost();
        async Task Fail()
        {
            // The wait makes the failure happen after Forget has returned, so it can't surface
            // through the call and must reach the log.
            await GameTask.NextFrame();
            throw new InvalidOperationException("lost?");
        }
        h.Host.Run(() => Fail().Forget());
        h.Step(2);
        Assert.Contains(h.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("lost?"));
    }

    /// <summary>
    /// An empty component is enough here, as the token comes from the base class.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    [Fact]
    public void The_destroy_token_cancels_when_the_component_goes()
    {
        using var h = new TestHost();
        var o = new GameObject("o").AddComponent<Owner>();
        var token = o.destroyCancellationToken;
        Object.Destroy(o.gameObject);
        // Destroy only marks the object; the token is cancelled when the next frame carries the
        // removal out.
        Assert.False(token.IsCancellationRequested);
        h.Step();
        Assert.True(token.IsCancellationRequested);
    }
}
