namespace Engine.Tests;

public class FrameSystemTests
{
    /// <summary>Writes the phases it does something in; the others are empty.</summary>
    private sealed class Early(List<string> journal) : IFrameSystem
    {
        public int Order => -10;
        public void BeginFrame() => journal.Add("early begin");

        public void PhysicsStep(float dt)
        {
        }

        public void AfterUpdate()
        {
        }

        public void AfterLateUpdate() => journal.Add("early late");
    }

    private class Quiet : IFrameSystem
    {
        public int Order => 10;

        public void BeginFrame()
        {
        }

        public virtual void PhysicsStep(float dt)
        {
        }

        public void AfterUpdate()
        {
        }

        public void AfterLateUpdate()
        {
        }
    }

    /// <summary>Empty in its base, busy in its override.</summary>
    private sealed class Busy(List<string> journal) : Quiet
    {
        public override void PhysicsStep(float dt) => journal.Add("busy physics");
    }

    /// <summary>Adds another system from inside a phase, once.</summary>
    private sealed class Adder(EngineLoop loop, IFrameSystem later, List<string> journal) : IFrameSystem
    {
        private bool _added;
        public int Order => 0;

        public void BeginFrame()
        {
            journal.Add("adder begin");
            if (_added) return;
            _added = true;
            loop.AddSystem(later);
        }

        public void PhysicsStep(float dt)
        {
        }

        public void AfterUpdate() => journal.Add("adder update");

        public void AfterLateUpdate()
        {
        }
    }

    [Fact]
    public void Systems_run_each_phase_in_order_and_an_override_of_a_phase_empty_in_its_base_runs()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        var loop = h.Engine.Loop;
        loop.AddSystem(new Quiet());
        loop.AddSystem(new Busy(journal));
        loop.AddSystem(new Adder(loop, new Early(journal), journal));
        h.Step();
        journal.Clear();

        h.Step();
        var steps = journal.Count(e => e == "busy physics");
        Assert.True(steps >= 1, string.Join(", ", journal));
        Assert.Equal(["early begin", "adder begin"], journal.Take(2));
        Assert.Equal(["adder update", "early late"], journal.Skip(2 + steps));
    }

    [Fact]
    public void A_system_added_during_begin_frame_is_first_called_after_update()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        var loop = h.Engine.Loop;
        loop.AddSystem(new Adder(loop, new Early(journal), journal));
        h.Step();
        Assert.Equal(["adder begin", "adder update", "early late"], journal);
    }
}
