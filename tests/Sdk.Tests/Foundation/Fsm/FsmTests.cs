/*
 * Drives four kinds of state machine frame by frame through a TestHost and compares the log lines,
 * state names and frame numbers they leave. Walker, Steps and Flow are small machines whose states
 * record when they ran, while MicroFsm is built over a bare Behaviour. A test adds a machine,
 * issues start or change requests, mostly inside _host.Run, then calls _host.Step to let frames
 * pass before asserting. Transitions show up as verbose lines, which Lines reads back from the
 * shared host.
 */
using System.Collections;
using Engine;
using TorvaneGames.Fsm;
using TorvaneGames.Logging;

namespace Sdk.Tests.Foundation.Fsm;

public sealed class FsmTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();
    /// <summary>
    /// Verbose is needed because the machines report transitions as [V] lines; a higher threshold
    /// would drop them and leave Lines empty.
    /// </summary>
    private readonly LogLevelScope _level = new(Log.LogLevel.Verbose);

    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards. The scope goes first and
    /// the host last, the reverse of the order in which the fields are created.
    /// </summary>
    public void Dispose()
    {
        _level.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Keeps the verbose lines of one category and cuts off their prefix. The fixed parts take 5 +
    /// 2 characters, so for AsyncFsm 8 + 7 = 15 are dropped and "Enter : Idle" remains.
    /// </summary>
    private string[] Lines(string category) => _host.Lines(LogType.Log).Where(l => l.StartsWith("[V] [" + category + "] ", StringComparison.Ordinal)).Select(l => l[(category.Length + 7)..]).ToArray();

    private T Add<T>()
        where T : Component
        => _host.Run(() => new GameObject(typeof(T).Name).AddComponent<T>());

    private sealed class Walker : AsyncFsm
    {
        public int Runs;

        /// <summary>
        /// Names its successor and completes synchronously, which lets the round trip Idle, Run,
        /// Idle finish within one step.
        /// </summary>
        private Task Run()
        {
            Runs++;
            ChangeState(Idle);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Returning Task&lt;int&gt; instead of Task keeps this method out of the registered
        /// states; UnknownNames expects its name to be refused.
        /// </summary>
        private Task<int> NotAState() => Task.FromResult(1);

        /// <summary>
        /// Registered as a state, but returns without calling ChangeState, so the loop has no next
        /// name to enter.
        /// </summary>
        private Task Stray() => Task.CompletedTask;
    }

    /// <summary>
    /// The missing successor is reported as an empty name, so nothing stands before the fixed
    /// message text. The second Step(3) shows that the loop has ended, since a loop still running
    /// could log the exception again.
    /// </summary>
    [Fact]
    public void A_state_that_names_no_successor_ends_the_loop_with_the_error_logged()
    {
        var fsm = Add<Walker>();
        _host.Run(() => fsm.ChangeState("Stray"));
        _host.Step(3);
        Assert.Equal(["ArgumentException: 가 존재하지 않습니다."], _host.Lines(LogType.Exception));
        Assert.Equal("", fsm.GetCurrentState());
        _host.Step(3);
        Assert.Single(_host.Lines(LogType.Exception));
    }

    [Fact]
    public void An_async_machine_goes_from_Idle_to_the_named_state_and_back_at_once()
    {
        var fsm = Add<Walker>();
        _host.Step(3);
        Assert.Equal(["Enter : Idle"], Lines("AsyncFsm"));
        _host.Run(() => fsm.ChangeState("Run"));
        _host.Step();
        Assert.Equal(["Enter : Idle", "Exit : Idle", "Enter : Run", "Exit : Run", "Enter : Idle"], Lines("AsyncFsm"));
        Assert.Equal("Idle", fsm.GetCurrentState());
        Assert.True(fsm.IsExecuteState);

        // The name becomes the log category. Idle was entered under the old one, so the Walker
        // lines start with its exit and number four, not five.
        fsm.SetFsmName("Walker");
        _host.Run(() => fsm.ChangeState("Run"));
        _host.Step();
        Assert.Equal(["Exit : Idle", "Enter : Run", "Exit : Run", "Enter : Idle"], Lines("Walker"));
        Assert.Equal(2, fsm.Runs);
    }

    public static TheoryData<string> UnknownNames => new() { "Nothing", "NotAState", "" };

    /// <summary>
    /// The refusal is thrown to the caller of ChangeState or StartFsm and must leave the running
    /// state alone, which the final tuples check after two more frames. Walker gets no StartFsm
    /// because it enters Idle by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void Every_machine_refuses_an_unregistered_name_with_the_same_message_and_goes_on(string unknown)
    {
        var walker = Add<Walker>();
        var steps = Add<Steps>();
        var flow = Add<Flow>();
        _host.Run(() =>
        {
            steps.StartFsm("A");
            flow.StartFsm("Wait");
        });
        _host.Step(2);
        var expected = unknown + "가 존재하지 않습니다.";
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => walker.ChangeState(unknown)).Message);
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => steps.ChangeState(unknown)).Message);
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => flow.ChangeState(unknown)).Message);
        Assert.Equal(expected, Assert.Throws<ArgumentException>(() => _host.Run(() => steps.StartFsm(unknown))).Message);
        _host.Step(2);
        Assert.Equal(("Idle", true), (walker.GetCurrentState(), walker.IsExecuteState));
        Assert.Equal(("A", true), (steps.GetCurrentState(), steps.IsExecuteState));
        Assert.Equal(("Wait", true), (flow.GetCurrentState(), flow.IsExecuteState));
    }

    private sealed class Steps : CoroutineFsm
    {
        public readonly List<string> Trace = new();

        public IReadOnlyCollection<string> States => _cachedStateSet;

        /// <summary>
        /// Loops until a change request clears IsExecuteState; without that check the routine would
        /// not end and B could not begin.
        /// </summary>
        private IEnumerator A()
        {
            Trace.Add("A" + Time.frameCount);
            while (IsExecuteState) yield return null;
        }

        /// <summary>
        /// Lasts one extra frame and then names A itself: entered in frame 4, resumed in 5, with A
        /// following in 6.
        /// </summary>
        private IEnumerator B()
        {
            Trace.Add("B" + Time.frameCount);
            yield return null;
            ChangeState(A);
        }
    }

    [Fact]
    public void A_routine_machine_runs_each_state_routine_to_its_end_before_the_next()
    {
        var fsm = Add<Steps>();
        _host.Run(() => fsm.StartFsm("A"));
        _host.Step(2);
        _host.Run(() => fsm.ChangeState("B"));
        _host.Step(5);
        Assert.Equal(["A0", "B4", "A6"], fsm.Trace);
        Assert.Equal(["Enter : A", "Exit : A", "Enter : B", "Exit : B", "Enter : A"], Lines("CoroutineFsm"));
        Assert.Throws<ArgumentException>(() => fsm.ChangeState("Run"));
        Assert.Equal("A", fsm.GetCurrentState());
        // Every routine method is registered, the loop routine among them.
        Assert.Equal(["A", "B", "FsmMain"], fsm.States.Order());

        // With IsLog off the restart must add no lines, so the count stays at the five above,
        // while the trace proves that B ran. Its letter is compared without the frame number.
        fsm.IsLog = false;
        _host.Run(() => fsm.StartFsm("B"));
        _host.Step(3);
        Assert.Equal(5, Lines("CoroutineFsm").Length);
        Assert.Equal("B", fsm.Trace[3][..1]);
    }

    private sealed class Flow : FlowletAsyncFsm
    {
        public readonly List<int> Entered = new();
        /// <summary>
        /// Token of the latest Wait run; Once does not store its own.
        /// </summary>
        public CancellationToken LastToken;

        protected override void Awake()
        {
            base.Awake();
            RegisterState("Wait", Wait);
            RegisterState("Once", Once);
            LogPrint = true;
        }

        /// <summary>
        /// Polls IsExecuteState after each yield and does nothing with the token except record it,
        /// so that a test can check its cancellation.
        /// </summary>
        private async Task Wait(CancellationToken ct)
        {
            Entered.Add(Time.frameCount);
            LastToken = ct;
            while (IsExecuteState) await GameTask.Yield();
        }

        private Task Once(CancellationToken ct)
        {
            Entered.Add(Time.frameCount);
            ChangeState("Wait");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Asking for the running state changes nothing: IsExecuteState stays true and no extra Exit or
    /// Enter line for Wait appears. Once is requested after three steps, entered in frame 5, and
    /// hands over to Wait in frame 6.
    /// </summary>
    [Fact]
    public void A_flowlet_machine_leaves_a_frame_between_states_and_ignores_its_running_state()
    {
        var fsm = Add<Flow>();
        _host.Run(() => fsm.StartFsm("Wait"));
        _host.Step(3);
        _host.Run(() => fsm.ChangeState("Wait"));
        Assert.True(fsm.IsExecuteState);

        _host.Run(() => fsm.ChangeState("Once"));
        _host.Step(4);
        Assert.Equal([0, 5, 6], fsm.Entered);
        Assert.Equal(["Enter : Wait", "Exit : Wait", "Enter : Once", "Exit : Once", "Enter : Wait"], Lines("AsyncFsm"));
        Assert.Equal(["Flow StartFsm Wait", "Flow FsmMain"], Lines("FlowletAsyncFsm"));
    }

    [Fact]
    public void Stopping_or_restarting_a_flowlet_machine_cancels_the_running_state()
    {
        var fsm = Add<Flow>();
        _host.Run(() => fsm.StartFsm("Wait"));
        _host.Step();
        // Copied now because the next Wait run overwrites LastToken; the copy still observes the
        // same cancellation source.
        var first = fsm.LastToken;
        _host.Run(() => fsm.StartFsm("Once"));
        Assert.True(first.IsCancellationRequested);
        _host.Step(3);
        // Wait, then Once after the restart, then Wait again make three entries.
        Assert.Equal(3, fsm.Entered.Count);

        var running = fsm.LastToken;
        _host.Run(fsm.StopFsm);
        Assert.True(running.IsCancellationRequested);
        // In these five frames a surviving loop could add a fourth entry, and a cancellation
        // treated as a failure would leave an exception line.
        _host.Step(5);
        Assert.Equal(3, fsm.Entered.Count);
        Assert.Empty(_host.Lines(LogType.Exception));
    }

    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void A_micro_machine_runs_one_routine_at_a_time_and_keeps_it_on_an_unknown_name()
    {
        var host = Add<Host>();
        var ticks = new List<string>();
        // Endless on purpose, so it is the machine that has to stop it.
        IEnumerator Tick(string name)
        {
            while (true)
            {
                ticks.Add(name);
                yield return null;
            }
        }

        var fsm = new MicroFsm(host);
        fsm.RegisterState("a", () => Tick("a"));
        fsm.RegisterState("b", () => Tick("b"));
        Assert.False(fsm.IsCurrentState("a"));
        Assert.False(fsm.IsCurrentState(""));

        _host.Run(() => fsm.ChangeState("a"));
        _host.Step(2);
        // The name is logged although its lookup fails, and the routine of a keeps ticking.
        Assert.Throws<KeyNotFoundException>(() => _host.Run(() => fsm.ChangeState("zzz")));
        Assert.True(fsm.IsCurrentState("a"));
        _host.Step();
        _host.Run(() => fsm.ChangeState("b"));
        _host.Step();
        fsm.Stop();
        _host.Step(3);
        // ChangeState itself gives one tick and each step another: a gets 1 + 2 + 1, b gets 1 + 1,
        // and the three steps after Stop add none. Stop leaves CurrentStateName at b.
        Assert.Equal(["a", "a", "a", "a", "b", "b"], ticks);
        Assert.Equal("b", fsm.CurrentStateName);
        Assert.Contains("[V] [MicroFsm] change zzz", _host.Lines(LogType.Log));
    }
}
