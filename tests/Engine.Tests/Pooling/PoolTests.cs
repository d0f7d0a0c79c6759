/*
 * Drives spawn pools through a test host and checks which copy a spawn hands out, where it stands
 * and when it wakes. MakeHost registers a template and two scenes, MakePool builds a pool over
 * that template, and a Noter inside the copies writes their callbacks into a journal that the test
 * reads. The host has to exist before a pool is made, because the template is loaded from the
 * resources the host registers. The timed tests count steps of 0.02 s, so 25 steps make 0.5 s.
 */
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Engine.Tests.Pooling;

public class PoolTests
{
    /// <summary>A journal the copies share: an asset reference survives cloning, a list field would be copied.</summary>
    internal sealed class Journal : ScriptableObject
    {
        public readonly List<string> Lines = new();
    }

    internal sealed class Noter : Behaviour
    {
        public Journal? journal;

        private void Note(string what)
        {
            // The factory sets the journal after AddComponent has returned, so a callback that
            // runs inside AddComponent finds null here and must pass without a note.
            if (journal != null) journal.Lines.Add(what);
        }

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void OnDisable() => Note("OnDisable");
    }

    /// <summary>
    /// The pose differs from the origin and from identity, so a spawn at the template's own pose
    /// can be told from a plain spawn.
    /// </summary>
    private static readonly Vector3 s_templatePos = new(1f, 2f, 3f);
    private static readonly Quaternion s_templateRot = Quaternion.Euler(0f, 90f, 0f);

    /// <summary>A host with the template "Block" (a recorder on a child, placed at a pose of its own) and two scenes.</summary>
    private static TestHost MakeHost(Journal journal) => new(e =>
    {
        // Pools are asked for "Block", the name of the object, while this path serves only to load
        // the template.
        e.Resources.RegisterTemplate("Pool/Block", () =>
        {
            var go = new GameObject("Block");
            go.transform.SetPositionAndRotation(s_templatePos, s_templateRot);
            var child = new GameObject("Face");
            child.transform.SetParent(go.transform, false);
            child.AddComponent<Noter>().journal = journal;
            return go;
        });
        // Each scene holds one object. Tests parent things under HolderA and then load "B" to have
        // them destroyed with scene "A".
        e.Scenes.Register("A", 0, () => _ = new GameObject("HolderA"));
        e.Scenes.Register("B", 1, () => _ = new GameObject("HolderB"));
    }, firstScene: "A");

    private static Transform Template => Resources.Load<GameObject>("Pool/Block")!.transform;

    /// <summary>
    /// Builds a pool that outlives scene loads, so that after LoadScene only what a test moved
    /// under a scene object is gone. The pool and its one template are both called "Block":
    /// SpawnPools looks up the pool by that name, and Spawn looks up the template.
    /// </summary>
    private static SpawnPool MakePool(int preload = 0, bool limit = false, int limitAmount = 0, bool fifo = false)
    {
        var pool = SpawnPools.Create("Block");
        Object.DontDestroyOnLoad(pool.gameObject);
        pool.AddTemplatePool(new TemplatePool(Template) { preloadAmount = preload, limitInstances = limit, limitAmount = limitAmount, limitFIFO = fifo });
        return pool;
    }

    [Fact]
    public void Preloaded_copies_wait_inactive_under_the_group_and_wake_on_their_first_spawn()
    {
        var j = new Journal();
        using var h = MakeHost(j);
        var journal = j.Lines;
        var pool = MakePool(preload: 3);
        var sub = pool.GetTemplatePool("Block")!;
        Assert.Equal(3, sub.despawned.Count);
        Assert.All(sub.despawned, t => Assert.False(t.gameObject.activeSelf));
        Assert.All(sub.despawned, t => Assert.Same(pool.group, t.parent));
        // Making the copies must not wake them. They are inactive from the start, so Awake is
        // still owed and comes with the first spawn.
        Assert.Empty(journal);

        var a = pool.Spawn("Block")!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, journal);
        Assert.True(a.gameObject.activeInHierarchy);
        Assert.True(pool.IsSpawned(a));
        journal.Clear();
        Assert.True(pool.Despawn(a));
        Assert.False(pool.Despawn(a)); // a second despawn does nothing
        Assert.Equal(new[] { "OnDisable" }, journal);
        Assert.False(a.gameObject.activeSelf);

        // Counts copies by identity, so the result does not hang on how Transform defines
        // equality.
        var copies = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        // Three copies are waiting, the one just returned among them, so the fourth spawn has to
        // make a new one and the total goes from 3 to 4.
        for (var i = 0; i < 4; i++) copies.Add(pool.Spawn("Block")!);
        Assert.Equal(4, copies.Count);
        Assert.Equal(4, sub.totalCount); // three preloaded, one made when they ran out
        Assert.Equal(4, pool.Count);
        pool.DespawnAll();
        Assert.Equal(0, pool.Count);
        Assert.Equal(4, sub.despawned.Count);
    }

    [Fact]
    public void Preloaded_copies_go_out_all_at_once_and_back_on_timers_the_first_time_without_growing_any_book()
    {
        using var h = new TestHost(e => e.Resources.RegisterTemplate("Pool/Spark", () =>
        {
            var go = new GameObject("Spark");
            new GameObject("Glow").transform.SetParent(go.transform, false);
            return go;
        }));
        // Some timed despawns done and gone, so the registry's own first use is behind.
        var warm = SpawnPools.Create("Warm");
        warm.AddTemplatePool(new TemplatePool(Resources.Load<GameObject>("Pool/Spark")!.transform) { preloadAmount = 1 });
        warm.Despawn(warm.Spawn("Spark"), 0.1f);
        // 30 steps are 0.6 s, well past the 0.1 s timer, so the warm-up despawn has run before
        // anything is measured.
        h.Step(30);
        const int copies = 24;
        var pool = SpawnPools.Create("Sparks");
        pool.AddTemplatePool(new TemplatePool(Resources.Load<GameObject>("Pool/Spark")!.transform) { preloadAmount = copies });

        // The measured part is the very first use of these copies: 24 spawns and 24 timers in a
        // row. A null Fault is the pass.
        var spawns = StepAllocations.Of(copies, i =>
        {
            var spark = pool.Spawn("Spark", new Vector3(i, 0f, 0f), Quaternion.identity)!;
            // The timers are staggered from 0.5 s to 0.73 s (0.5 + 23 * 0.01), so the copies come
            // back over several frames. The 60 steps below cover 1.2 s and see the last of them
            // return.
            pool.Despawn(spark, 0.5f + i * 0.01f);
        });
        Assert.Null(spawns.Fault);
        Assert.Equal(copies, pool.Count);
        Assert.Null(StepAllocations.Of(60, _ => h.Step()).Fault);
        Assert.Equal(0, pool.Count);
        // The total still equals the preload, so no spawn had to make an extra copy.
        Assert.Equal(copies, pool.GetTemplatePool("Spark")!.totalCount);
    }

    [Fact]
    public void Reserved_copies_wait_unwoken_and_go_out_only_where_a_new_copy_would_be_made()
    {
        var j = new Journal();
        using var h = MakeHost(j);
        var journal = j.Lines;
        var pool = MakePool(preload: 1);
        var sub = pool.GetTemplatePool("Block")!;
        // Reserve takes the wanted total and returns how many copies it made. One copy is
        // preloaded, so asking for 4 makes 3, asking again makes none, and an unknown template
        // gives 0.
        Assert.Equal(3, pool.Reserve("Block", 4));
        Assert.Equal(0, pool.Reserve("Block", 4));
        Assert.Equal(0, pool.Reserve("Missing", 4));
        // Reserved copies are booked apart from the despawned ones, yet both count in the total: 3
        // + 1 = 4.
        Assert.Equal((4, 3, 1), (sub.totalCount, sub.reservedCount, sub.despawned.Count));
        Assert.Empty(journal);
        Assert.Equal(4, pool.group.childCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(pool.group.GetChild(i).gameObject.activeSelf));

        // A returned copy goes out again before any reserved one, as it would with no reserve.
        var a = pool.Spawn("Block")!;
        pool.Despawn(a);
        Assert.Same(a, pool.Spawn("Block"));
        Assert.Equal(3, sub.reservedCount);

        // ToList makes the three spawns happen here and once. A lazy query would spawn again
        // whenever it was read.
        var more = Enumerable.Range(0, 3).Select(_ => pool.Spawn("Block")!).ToList();
        Assert.Equal(4, more.Append(a).Distinct().Count());
        Assert.Equal((4, 0), (sub.totalCount, sub.reservedCount));
        // Four copies give four Awake notes although the first copy was spawned twice, so a copy
        // wakes once in its life.
        Assert.Equal(4, journal.Count(l => l == "Awake"));
        pool.Spawn("Block");
        Assert.Equal(5, sub.totalCount); // past the reserve a copy is made as before

        // A limit caps the reserve.
        var capped = SpawnPools.Create("Capped");
        var limited = capped.AddTemplatePool(new TemplatePool(Template) { preloadAmount = 0, limitInstances = true, limitAmount = 2 });
        // The limit of 2 wins over the 5 asked for. Both reserved copies can go out, and the third
        // spawn gets null because limitFIFO was not set.
        Assert.Equal(2, capped.Reserve("Block", 5));
        Assert.Equal(2, limited.totalCount);
        capped.Spawn("Block");
        capped.Spawn("Block");
        Assert.Null(capped.Spawn("Block"));
    }

    [Fact]
    public void A_limited_template_recycles_its_oldest_copy_with_FIFO_and_refuses_without_it()
    {
        var j = new Journal();
        using var h = MakeHost(j);
        var journal = j.Lines;
        var pool = MakePool(limit: true, limitAmount: 2, fifo: true);
        var a = pool.Spawn("Block")!;
        var b = pool.Spawn("Block")!;
        pool.Despawn(a, 5f); // a pending despawn dies with the recycling
        journal.Clear();
        // Both allowed copies are out, so the pool takes back the oldest and hands it out again.
        // The journal shows OnDisable and then OnEnable, without a second Awake.
        var c = pool.Spawn("Block")!;
        Assert.Same(a, c);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, journal);
        Assert.Equal(2, pool.GetTemplatePool("Block")!.totalCount);
        // The recycled copy moves to the end of the spawned list, which keeps the list ordered
        // from oldest to newest use. The next one to be recycled would be b.
        Assert.Equal(new[] { b, c }, pool.spawned);
        Assert.False(SpawnPools.Registry.IsDespawnPending(c));

        // The flag is changed on a pool in use and counts from the next spawn on: null and a log
        // entry in place of a recycled copy.
        pool.GetTemplatePool("Block")!.limitFIFO = false;
        Assert.Null(pool.Spawn("Block"));
        Assert.True(h.Log.Contains("at its limit of 2"));
    }

    [Fact]
    public void Copies_spawn_at_the_origin_at_a_given_pose_or_at_the_templates_own_pose()
    {
        using var h = MakeHost(new Journal());
        var pool = MakePool();
        var holder = new GameObject("Holder").transform;
        // The holder stands away from the origin, so the check on the placed copy proves that a
        // given position is in world space and not relative to the parent.
        holder.position = new Vector3(10f, 0f, 0f);

        var atOrigin = pool.Spawn("Block")!;
        Assert.Equal(Vector3.zero, atOrigin.position);
        Assert.Equal(Quaternion.identity, atOrigin.rotation);
        Assert.Same(pool.group, atOrigin.parent);

        var own = pool.SpawnAtTemplatePose("Block")!;
        Assert.True((own.position - s_templatePos).magnitude < 1e-5f);
        Assert.True(Quaternion.Angle(own.rotation, s_templateRot) < 1e-3f);

        var placed = pool.Spawn("Block", new Vector3(0f, 5f, 0f), Quaternion.identity, holder)!;
        Assert.Same(holder, placed.parent);
        Assert.True((placed.position - new Vector3(0f, 5f, 0f)).magnitude < 1e-5f);

        // With a parent given, the despawned copy waits under that parent and not under the pool's
        // group.
        pool.Despawn(placed, holder); // re-parented as asked, and waiting
        Assert.Same(holder, placed.parent);
        Assert.False(placed.gameObject.activeSelf);

        Assert.Null(pool.Spawn("Nope"));
        Assert.True(h.Log.Contains("has no template \"Nope\""));
    }

    /// <summary>
    /// Cases for the pending despawn test. It compares against "timed again" and takes the other
    /// path for any other text, so that wording has to match in both places.
    /// </summary>
    public static IEnumerable<object[]> EarlyReturns()
    {
        yield return new object[] { "returned early, then spawned again" };
        yield return new object[] { "timed again" };
    }

    [Fact]
    public void A_timed_despawn_leaves_the_copy_out_for_its_time_on_scaled_time()
    {
        using var h = MakeHost(new Journal());
        var pool = MakePool();
        var x = pool.Spawn("Block")!;
        pool.Despawn(x, 0.5f);
        // 24 steps are 0.48 s, just short of the 0.5 s timer, and the next step reaches it.
        h.Step(24);
        Assert.True(pool.IsSpawned(x));
        Assert.True(x.gameObject.activeSelf);
        h.Step(1);
        Assert.False(pool.IsSpawned(x));
        Assert.False(x.gameObject.activeSelf);
        Assert.Same(pool.group, x.parent);

        var y = pool.Spawn("Block")!;
        pool.Despawn(y, 0.1f);
        Time.timeScale = 0f; // a paused game holds it
        // At time scale 0 these 100 steps add nothing to the timer. After the scale is back at 1
        // the full 0.1 s is still to run, which takes 5 steps.
        h.Step(100);
        Assert.True(pool.IsSpawned(y));
        Time.timeScale = 1f;
        h.Step(5);
        Assert.False(pool.IsSpawned(y));
    }

    [Theory]
    [MemberData(nameof(EarlyReturns))]
    public void A_pending_timed_despawn_never_hits_the_copys_next_use(string how)
    {
        using var h = MakeHost(new Journal());
        var pool = MakePool();
        var x = pool.Spawn("Block")!;
        pool.Despawn(x, 0.5f);
        h.Step(10);
        if (how == "timed again")
        {
            pool.Despawn(x, 1f); // replaces the first: due 1 s from now
            // The first timer had 15 steps left when it was replaced. The copy is still out after
            // 40, so that timer is gone, and the new one ends at step 50, which is 1 s.
            h.Step(40);
            Assert.True(pool.IsSpawned(x));
            h.Step(10);
            Assert.False(pool.IsSpawned(x));
            return;
        }
        pool.Despawn(x);
        var again = pool.Spawn("Block")!;
        // The pool must hand out the very same copy, otherwise a leftover timer would have nothing
        // to hit and the check below would prove nothing. The 100 steps are 2 s, far past the old
        // due time.
        Assert.Same(x, again);
        h.Step(100);
        Assert.True(pool.IsSpawned(again));
        Assert.True(again.gameObject.activeSelf);
    }

    [Fact]
    public void Copies_destroyed_with_a_scene_or_by_anyone_leave_the_books_and_are_never_handed_out()
    {
        using var h = MakeHost(new Journal());
        var pool = MakePool(preload: 2);
        var holder = GameObject.Find("HolderA")!.transform;
        var moved = pool.Spawn("Block")!;
        moved.SetParent(holder, false); // a caller puts it under a scene object
        // This copy stays under the pool's group, which survives the load, while the moved one
        // dies with HolderA.
        var kept = pool.Spawn("Block")!;
        pool.Despawn(moved, 1f);

        SceneManager.LoadScene("B");
        h.Step(2);
        Assert.False(Object.IsAlive(moved));
        Assert.False(pool.IsSpawned(moved));
        // Despawning a destroyed copy returns false and does not throw.
        Assert.False(pool.Despawn(moved));
        Assert.Equal(new[] { kept }, pool.spawned);
        h.Step(60); // the timer of the dead copy passes quietly

        pool.Despawn(kept);
        Object.DestroyImmediate(kept.gameObject); // destroyed while waiting
        // Both preloaded copies are destroyed by now, one with its scene and one while waiting.
        // The spawn must pass over the dead one and make a new copy, and the total then counts
        // that one alone.
        var next = pool.Spawn("Block")!;
        Assert.True(Object.IsAlive(next));
        Assert.NotSame(kept, next);
        Assert.NotSame(moved, next);
        Assert.Equal(1, pool.GetTemplatePool("Block")!.totalCount);
        Assert.DoesNotContain(h.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void The_registry_holds_one_pool_per_name_until_its_object_is_destroyed()
    {
        using var h = MakeHost(new Journal());
        var ui = SpawnPools.Create("Ui");
        Assert.Same(ui, SpawnPools.Create("Ui"));
        Assert.True(SpawnPools.ContainsKey("Ui"));
        Assert.True(SpawnPools.TryGetValue("Ui", out var got) && ReferenceEquals(got, ui));
        Assert.Equal("Ui", ui.group.name);

        var other = MakePool();
        // A copy belongs to the pool that spawned it. Another pool answers false and leaves it
        // out, so a wrong pool cannot take it back.
        var foreign = other.Spawn("Block")!;
        Assert.False(ui.IsSpawned(foreign));
        Assert.False(ui.Despawn(foreign));
        Assert.True(other.IsSpawned(foreign));

        // A pool that lives under a scene object goes with that scene.
        ui.group.SetParent(GameObject.Find("HolderA")!.transform, true);
        SceneManager.LoadScene("B");
        h.Step(2);
        Assert.False(SpawnPools.ContainsKey("Ui"));
        // This pool was marked by MakePool to outlive scene loads, so it stays registered while
        // "Ui" goes.
        Assert.True(SpawnPools.ContainsKey("Block"));
        Assert.NotSame(ui, SpawnPools.Create("Ui"));
    }
}
