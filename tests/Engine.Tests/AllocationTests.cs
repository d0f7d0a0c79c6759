using Engine;
using Engine.Hosting;

namespace Engine.Tests;

public class AllocationTests
{
    [Fact]
    public void A_steady_scene_of_behaviours_routines_and_an_async_loop_allocates_nothing_per_frame()
    {
        using var h = new TestHost();
        h.Host.Run(() => BusyScenes.BuildBusyScene(1000));
        h.Step(1000); // warm-up: first calls, first growth of every list
        Assert.Null(StepAllocations.Of(10_000, _ => h.Step()).Fault);
    }

    private static object? s_kept;

    [Theory]
    // Steps that allocate (every one, or one), steps that allocate nothing, and steps in which a collection ran.
    [InlineData("every step", 100, 100, 0)]
    [InlineData("step 37", 100, 1, 37)]
    [InlineData("none", 100, 0, -1)]
    public void Step_measures_count_allocating_steps_and_name_the_first(string what, int steps, int allocating, int first)
    {
        var m = StepAllocations.Of(steps, i =>
        {
            if (what == "every step" || (what == "step 37" && i == 37)) s_kept = new byte[100];
        });
        // A collection on another thread may have left a step out: only what was measured is counted.
        Assert.True(m.Measured > steps / 2, m.ToString());
        if (allocating == 0)
        {
            Assert.Null(m.Fault);
            return;
        }
        // The one allocating step may be the one a collection left out.
        if (m.AllocatingSteps == 0 && m.Unmeasured > 0 && allocating == 1) return;
        Assert.NotNull(m.Fault);
        if (m.Unmeasured == 0) Assert.Equal(allocating, m.AllocatingSteps);
        Assert.True(m.Bytes >= 100L * m.AllocatingSteps, m.ToString());
        if (m.Unmeasured == 0) Assert.Equal(first, m.First!.Value.Step);
        Assert.Contains("first at step", m.Fault);
    }

    [Fact]
    public void Steps_in_which_a_collection_paused_the_process_are_left_out_and_too_few_measured_is_a_fault()
    {
        var m = StepAllocations.Of(10, i =>
        {
            s_kept = new byte[100];
            GC.Collect();
        });
        Assert.Equal(10, m.Unmeasured);
        Assert.Equal(0, m.Bytes);
        Assert.Contains("only 0 of 10 steps were measured", m.Fault);
    }

    [Fact]
    public void A_collection_in_the_warm_up_leaves_the_first_measured_step_out_and_the_warm_up_is_never_counted()
    {
        var calls = new List<int>();
        var m = StepAllocations.Of(3, i =>
        {
            calls.Add(i);
            s_kept = new byte[100];
            if (calls.Count == 2) GC.Collect();
        }, warmUp: 2);
        Assert.Equal([0, 1, 0, 1, 2], calls);
        Assert.Equal(3, m.Steps);
        // The first measured step follows the warm-up's collection; another thread's may leave more out.
        Assert.True(m.Unmeasured >= 1, m.ToString());
        Assert.True(m.Bytes <= 200L * m.AllocatingSteps && m.AllocatingSteps <= 2, m.ToString());
    }
}
