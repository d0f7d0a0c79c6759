/*
 * Fills one test world with 300 primitives, some with particle systems or animators, plus a
 * trigger, falling bodies and a shaking camera rig, then checks that stepping it yields no
 * allocation fault. Driver keeps the animators changing state in the physics step, and
 * SnapshotReader reads renderers, particles and the camera in LateUpdate. Everything is built
 * inside one Host.Run call; after that the test only steps the host and reads the log.
 */
using Engine;
using Engine.Hosting;
using Engine.Tests.Animation;
using Engine.Tests.CameraRig;
using Engine.Tests.Physics;

namespace Engine.Tests;

public class WorldAllocationTests
{
    /// <summary>Writes an animator parameter each physics step, as the robot's state machine does.</summary>
    internal sealed class Driver : Behaviour
    {
        public Animator? anim;
        public int step;

        protected override void FixedUpdate()
        {
            step++;
            // step is raised first, so it starts at 1: PlayerState is 17 on steps 1 and 2, 0 until
            // step 89, then 17 again on steps 90 to 92.
            anim!.SetInteger("PlayerState", step % 90 < 3 ? 17 : 0);
            anim.SetBool("Jump", step % 80 < 40);
            _ = anim.GetCurrentAnimatorStateInfo(0).IsName("JetAccel_Start");
        }
    }

    /// <summary>Reads what a presentation snapshot would read, by slot.</summary>
    internal sealed class SnapshotReader : Behaviour
    {
        /// <summary>
        /// Collects the values read, so that the reads feed a result; no assertion looks at it.
        /// </summary>
        public float sum;

        protected override void LateUpdate()
        {
            var world = RenderWorld.Of(EngineContext.Current);
            var set = world.Renderers;
            for (var i = 0; i < set.SlotCount; i++)
            {
                var r = set.At(i);
                // A slot can be empty, so the loop runs to SlotCount and skips null entries as
                // well as inactive renderers.
                if (r == null || !r.isActiveAndEnabled) continue;
                sum += r.bounds.center.x + r.transform.position.y;
                var m = r.sharedMaterial;
                if (m != null) sum += m.color.r;
                _ = r.meshName;
            }
            for (var i = 0; i < world.ParticleSystems.SlotCount; i++)
            {
                var p = world.ParticleSystems.At(i);
                if (p != null && p.isPlaying) sum += p.time;
            }
            var cam = Camera.main;
            if (cam != null)
            {
                sum += cam.WorldToScreenPoint(Vector3.zero).x + cam.projectionMatrix.m00 + cam.worldToCameraMatrix.m03;
            }
        }
    }

    [Fact]
    public void A_busy_world_allocates_nothing_per_frame()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var controller = AnimatorTests.RobotLike();
            for (var i = 0; i < 300; i++)
            {
                var go = GameObject.CreatePrimitive(i % 3 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
                // Integer division picks the row of eleven: i = 25 gives column 3 and row 2, hence
                // position (6, 0, 4).
                go.transform.position = new Vector3(i % 11 * 2f, 0f, i / 11 * 2f);
                if (i % 10 == 0)
                {
                    var fx = go.AddComponent<ParticleSystem>();
                    var main = fx.main;
                    main.loop = i % 20 == 0;
                    main.duration = 1f;
                }
                if (i % 50 == 0)
                {
                    var a = go.AddComponent<Animator>();
                    a.runtimeAnimatorController = controller;
                    // Driver uses anim without a null check, so it has to be set before the first
                    // physics step.
                    go.AddComponent<Driver>().anim = a;
                }
            }
            var ship = new GameObject("ship");
            var trigger = ship.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(4f, 400f, 4f);
            ship.AddComponent<TriggerLog>();
            for (var i = 0; i < 20; i++)
            {
                var body = new GameObject("body" + i);
                body.transform.position = new Vector3(i * 0.1f, 50f + i, 0f);
                body.AddComponent<Rigidbody>();
                body.AddComponent<CapsuleCollider>();
            }
            var (rig, _, _) = CameraRigTests.Build();
            rig.Shake(0.2f, 1f, 1f, 1000f);
            new GameObject("reader").AddComponent<SnapshotReader>();
        });
        // These steps run before the measured 10,000, so whatever the opening frames allocate is
        // not counted.
        h.Step(1000);
        Assert.Null(StepAllocations.Of(10_000, _ => h.Step()).Fault);
        // A world that logged errors could pass the allocation check while doing little work, so
        // the log must hold no warning or worse.
        Assert.DoesNotContain(h.Log.Entries, e => e.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }
}
