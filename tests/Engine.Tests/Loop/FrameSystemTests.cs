/*
 * Checks how EngineLoop stores frame systems and in what order it calls them. A system names its
 * place with Order and the callbacks it wants with Phases, and GetOrAdd puts it into the loop,
 * also while a frame is running. The small systems here write to a journal shared with the test,
 * which steps the host and compares the entries. Tie and AddTies build a long chain of distinct
 * types for the test of equal places.
 */
namespace Engine.Tests.Loop;

public class FrameSystemTests
{
    /// <summary>Writes the phases it does something in.</summary>
    private sealed class Early(List<string> journal) : IFrameSystem
    {
        public FrameOrder Order => FrameOrder.Input;

        public FramePhases Phases => FramePhases.BeginFrame | FramePhases.AfterLateUpdate;

        public void BeginFrame() => journal.Add("early begin");

        public void AfterLateUpdate() => journal.Add("early late");
    }

    private class Quiet : IFrameSystem
    {
        public FrameOrder Order => FrameOrder.Loads;

        /// <summary>
        /// Virtual so that a subclass can ask for phases its base does not want; the loop has to go
        /// by the instance's own answer.
        /// </summary>
        public virtual FramePhases Phases => FramePhases.None;

        public virtual void PhysicsStep(float dt)
        {
        }
    }

    /// <summary>Quiet in its base, busy in its override.</summary>
    private sealed class Busy(List<string> journal) : Quiet
    {
        public override FramePhases Phases => FramePhases.PhysicsStep;

        public override void PhysicsStep(float dt) => journal.Add("busy physics");
    }

    /// <summary>Adds another system from inside a phase, once.</summary>
    private sealed class Adder(EngineLoop loop, Early later, List<string> journal) : IFrameSystem
    {
        private bool _added;

        public FrameOrder Order => FrameOrder.Physics;

        public FramePhases Phases => FramePhases.BeginFrame | FramePhases.AfterUpdate;

        public void BeginFrame()
        {
            journal.Add("adder begin");
            // BeginFrame comes round each frame, but only the first one asks the loop to add the
            // system.
            if (_added) return;
            _added = true;
            loop.GetOrAdd(_ => later);
        }

        public void AfterUpdate() => journal.Add("adder update");
    }

    [Fact]
    public void Systems_run_each_phase_in_order_and_an_override_of_a_phase_empty_in_its_base_runs()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        var loop = h.Engine.Loop;
        // Quiet has to be added before Busy. A lookup also matches derived types, so the other way
        // round GetOrAdd would find Busy and no plain Quiet would be made.
        loop.GetOrAdd(_ => new Quiet());
        loop.GetOrAdd(_ => new Busy(journal));
        loop.GetOrAdd(_ => new Adder(loop, new Early(journal), journal));
        // Early joins in the middle of this frame. The journal is cleared afterwards so that the
        // next step shows a frame with all systems present from its start.
        h.Step();
        journal.Clear();

        h.Step();
        // A frame may hold more than one physics step, so they are counted and the rest of the
        // journal is found relative to that count.
        var steps = journal.Count(e => e == "busy physics");
        Assert.True(steps >= 1, string.Join(", ", journal));
        // Early was added last but comes first, since Input is placed before Physics.
        Assert.Equal(["early begin", "adder begin"], journal.Take(2));
        Assert.Equal(["adder update", "early late"], journal.Skip(2 + steps));
    }

    [Fact]
    public void A_system_added_during_begin_frame_is_first_called_after_update()
    {
        using var h = new TestHost();
        var journal = new List<string>();
        var loop = h.Engine.Loop;
        loop.GetOrAdd(_ => new Adder(loop, new Early(journal), journal));
        h.Step();
        // There is no "early begin": the phase in which the system was added is not run again for
        // it, even though its place is earlier. Its later phase in the same frame does run.
        Assert.Equal(["adder begin", "adder update", "early late"], journal);
    }

    /// <summary>Writes its number after update; one type per place in the chain, so each is a system of its own.</summary>
    private sealed class Tie<T>(List<int> journal, int number, FrameOrder order) : IFrameSystem
    {
        public FrameOrder Order => order;

        public FramePhases Phases => FramePhases.AfterUpdate;

        public void AfterUpdate() => journal.Add(number);
    }

    /// <summary>
    /// Adds one system for each number up to last. The loop keeps one system per type, so each call
    /// wraps the type once more: 1 is Tie&lt;int&gt;, 2 is Tie&lt;Tie&lt;int&gt;&gt;, and so on.
    /// </summary>
    private static void AddTies<T>(EngineLoop loop, List<int> journal, int number, int last)
    {
        if (number > last) return;
        // Odd numbers take the later place, added in between the earlier place's systems.
        loop.GetOrAdd(_ => new Tie<T>(journal, number, number % 2 == 0 ? FrameOrder.Physics : FrameOrder.Pools));
        AddTies<Tie<T>>(loop, journal, number + 1, last);
    }

    [Fact]
    public void Systems_of_one_place_run_in_the_order_they_were_added_however_many_there_are()
    {
        using var h = new TestHost();
        var journal = new List<int>();
        AddTies<int>(h.Engine.Loop, journal, 1, 40);
        h.Step();
        var evens = Enumerable.Range(1, 40).Where(n => n % 2 == 0);
        var odds = Enumerable.Range(1, 40).Where(n => n % 2 == 1);
        // The journal must read 2, 4 up to 40 and then 1, 3 up to 39: the earlier place first, and
        // the order of adding kept within each.
        Assert.Equal(evens.Concat(odds), journal);
    }

    [Fact]
    public void GetOrAdd_makes_a_system_once_and_Find_sees_it_by_its_own_type_or_a_base()
    {
        using var h = new TestHost();
        var loop = h.Engine.Loop;
        var journal = new List<string>();
        // Find only looks; it returns null and makes nothing.
        Assert.Null(loop.Find<Busy>());
        var made = 0;
        var first = loop.GetOrAdd(_ => { made++; return new Busy(journal); });
        var again = loop.GetOrAdd(_ => { made++; return new Busy(journal); });
        Assert.Same(first, again);
        Assert.Equal(1, made);
        Assert.Same(first, loop.Find<Quiet>());
        // The Busy already there answers for Quiet, so the factory is not called and its exception
        // is not thrown.
        Assert.Same(first, loop.GetOrAdd<Quiet>(_ => throw new InvalidOperationException("made twice")));
    }
}
