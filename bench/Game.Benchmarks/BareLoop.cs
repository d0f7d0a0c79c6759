using Engine;
using Engine.Hosting;

namespace Game.Benchmarks;

/// <summary>
/// The engine alone at the weight of a stage in play: the census's counts of behaviours by phase, static
/// colliders in a grid of blocks nested as the maps nest them, one static trigger, bodies bouncing over the
/// blocks and through the trigger, looping tweens (playing and paused as counted) and animators with controllers of
/// the counted states and any-state transitions, with trivial updates. What the game adds on top of
/// this is the game's own cost.
/// </summary>
public sealed class BareLoop : IDisposable
{
    private readonly HeadlessHost _host;

    public BareLoop(StageCensus census)
    {
        _host = HeadlessHost.Start();
        _host.Run(() => Build(census));
        _host.Step(50);
    }

    public HeadlessHost Host => _host;

    /// <summary>Steps the frames and returns the wall seconds they took.</summary>
    public double Time(int frames)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.Step(frames);
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public void Dispose() => _host.Dispose();

    private static void Build(StageCensus census)
    {
        var map = new GameObject("Map").transform;
        var blocks = census.StaticColliders;
        var width = 7;
        for (var i = 0; i < blocks; i++)
        {
            var root = new GameObject("Block_" + i).transform;
            root.SetParent(map, false);
            root.localPosition = new Vector3(2f * (i % width), 0f, 2f * (i / width));
            var block = new GameObject("Block").transform;
            block.SetParent(root, false);
            var box = block.gameObject.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 1f, 2f);
            box.center = new Vector3(0f, -0.5f, 0f);
        }
        var length = 2f * Math.Max(1, (blocks + width - 1) / width);
        for (var i = 0; i < census.StaticTriggers; i++)
        {
            var ship = new GameObject("Trigger_" + i).transform;
            ship.SetParent(map, false);
            ship.localPosition = new Vector3(6f, 0f, length * (i + 1) / (census.StaticTriggers + 1));
            var trigger = ship.gameObject.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(2f, 3f, 2f);
            trigger.center = new Vector3(0f, 1.5f, 0f);
        }
        for (var i = 0; i < Math.Max(census.Bodies, census.BodyColliders); i++)
        {
            var robot = new GameObject("Robot_" + i).transform;
            var body = new GameObject("Body").transform;
            body.SetParent(robot, false);
            body.localPosition = new Vector3(2f * (i % width), 0.5f, 0f);
            var rb = body.gameObject.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            rb.velocity = new Vector3(0.7f, 4f, 3f);
            var capsule = body.gameObject.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0f, 0.55f, 0f);
            capsule.radius = 0.35f;
            capsule.height = 1.1f;
            body.gameObject.AddComponent<Bouncer>().Length = length;
        }
        // The bouncers count among the fixed behaviours and the enabled ones.
        var bouncers = Math.Max(census.Bodies, census.BodyColliders);
        var fixedLeft = census.FixedBehaviours - bouncers;
        var updateLeft = census.UpdateBehaviours;
        var lateLeft = census.LateBehaviours;
        var holder = new GameObject("Behaviours").transform;
        // Animators are enabled behaviours too: they are made below, with controllers of the counted size.
        for (var i = 0; i < census.Behaviours - bouncers - census.Animators; i++)
        {
            var go = new GameObject("B" + i);
            go.transform.SetParent(holder, false);
            if (fixedLeft-- > 0) go.AddComponent<FixedTick>();
            else if (updateLeft-- > 0) go.AddComponent<UpdateTick>();
            else if (lateLeft-- > 0) go.AddComponent<LateTick>();
            else go.AddComponent<Idle>();
        }
        for (var i = 0; i < census.Animators; i++)
        {
            var go = new GameObject("Animated" + i);
            go.transform.SetParent(holder, false);
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = Controller(Share(census.AnimatorStates, census.Animators, i), Share(census.AnyStateTransitions, census.Animators, i));
        }
        // Playing tweens, and paused ones up to the live count: a stage's screens hold tweens waiting to be played.
        for (var i = 0; i < Math.Max(census.Tweens, census.LiveTweens); i++)
        {
            var go = new GameObject("Tweened" + i);
            go.transform.SetParent(holder, false);
            var tween = go.transform.TweenLocalMoveY(1f, 1f).SetLoops(-1, LoopType.Yoyo);
            if (i >= census.Tweens) tween.Pause();
        }
    }

    /// <summary>The i-th of <paramref name="parts"/> shares of <paramref name="total"/>.</summary>
    private static int Share(int total, int parts, int i) => total / parts + (i < total % parts ? 1 : 0);

    /// <summary>
    /// A controller of that many states, an idle one looping and the others each reached from any state when an
    /// integer parameter takes its number, as a robot's animation ids are; the parameter stays 0, so every frame
    /// tests the conditions and none fires.
    /// </summary>
    private static AnimatorController Controller(int states, int anyStateTransitions)
    {
        var c = new AnimatorController("Bare");
        c.AddParameter("Id", AnimatorControllerParameterType.Int);
        var m = c.AddLayer("Base Layer").stateMachine;
        var idle = m.AddState("Idle", 1f, loop: true);
        m.defaultState = idle;
        for (var k = 1; k < Math.Max(states, anyStateTransitions + 1); k++)
        {
            var state = m.AddState("S" + k, 0.6f);
            var back = state.AddTransition(idle);
            back.hasExitTime = true;
            back.exitTime = 1f;
            if (k > anyStateTransitions) continue;
            var to = m.AddAnyStateTransition(state);
            to.AddCondition(AnimatorConditionMode.Equals, k, "Id");
            to.canTransitionToSelf = false;
        }
        return c;
    }

    /// <summary>Bounces off the blocks' top and goes round the grid, as a robot hopping forward does.</summary>
    private sealed class Bouncer : Behaviour
    {
        private Rigidbody? _rb;

        public float Length;

        protected override void Start() => _rb = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            var t = transform;
            var p = t.localPosition;
            var v = _rb!.velocity;
            if (p.y < 0f && v.y < 0f) v.y = 4f;
            if (p.x < 0f || p.x > 12f) v.x = -v.x;
            if (p.z > Length) p.z = 0f;
            _rb.velocity = v;
            t.localPosition = p;
        }

        public int Entered;

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    private sealed class FixedTick : Behaviour
    {
        private int _n;

        protected override void FixedUpdate() => _n++;
    }

    private sealed class UpdateTick : Behaviour
    {
        private int _n;

        protected override void Update() => _n++;
    }

    private sealed class LateTick : Behaviour
    {
        private int _n;

        protected override void LateUpdate() => _n++;
    }

    private sealed class Idle : Behaviour
    {
    }
}

/// <summary>The bare engine loop at the weight of stage 30 in play: a frame of it.</summary>
[BenchmarkDotNet.Attributes.MemoryDiagnoser]
public class BareLoopBenchmark : IDisposable
{
    private BareLoop _loop = null!;

    [BenchmarkDotNet.Attributes.GlobalSetup]
    public void Setup() => _loop = new BareLoop(StageCensus.Take(30));

    [BenchmarkDotNet.Attributes.GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _loop.Dispose();
        GC.SuppressFinalize(this);
    }

    [BenchmarkDotNet.Attributes.Benchmark]
    public void OneFrame() => _loop.Host.Step();
}
