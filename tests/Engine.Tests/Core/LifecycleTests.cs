/*
 * Pins down when behaviours get their callbacks, in what order they update, what happens when one
 * throws, what Instantiate copies, and how a Start written as a routine runs. Most lifecycle tests
 * attach a string list to Recorder components, advance frames with Step and compare the list with
 * the exact callbacks expected. The moment the list is attached decides what is seen, since
 * callbacks that ran earlier leave no entry. The clone tests use small behaviours with fields of
 * different kinds and compare references between template and copy.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using on
    /// the discard-like name _.
    /// </summary>
    private static (TestHost host, List<string> journal) Setup()
    {
        var h = new TestHost();
        return (h, new List<string>());
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_once_and_Start_before_the_first_updates()
    {
        var (h, j) = Setup();
        using var _ = h;
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake ran before the journal was attached; attach and check the rest.
        Assert.True(r.isActiveAndEnabled);
        r.Journal = j;
        r.Tag = "a";
        h.Step();
        // Had Awake or OnEnable been put off until the step, they would show up here, as the
        // journal is attached by then.
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, j);
    }

    [Fact]
    public void Callbacks_follow_activation_deactivation_and_destruction()
    {
        var (h, j) = Setup();
        using var _ = h;
        var parent = new GameObject("p");
        // The parent is switched off before the component is added, so AddComponent does not run
        // Awake. That leaves time to attach the journal and catch Awake and OnEnable on
        // activation.
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = j;
        r.Tag = "c";
        h.Step(3);
        Assert.Empty(j); // nothing at all for an object under an inactive parent

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, j);
        j.Clear();

        // No step has run since activation, so Start is still owed when the behaviour is disabled.
        // It is not lost: it comes after the next OnEnable, while Awake is not repeated.
        r.enabled = false;
        h.Step();
        Assert.Equal(new[] { "c.OnDisable" }, j);
        j.Clear();

        r.enabled = true;
        h.Step();
        Assert.Equal(new[] { "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, j);
        j.Clear();

        Object.Destroy(parent);
        Assert.True(child != null); // still alive until the end of the frame
        h.Step();
        // Destroy lets the current frame finish: the updates run once more, and only then do
        // OnDisable and OnDestroy follow.
        Assert.Equal(new[] { "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, j);
        // The variable still holds the reference. The engine's own comparison reports a destroyed
        // object as null, and the conversion to bool below gives false for the same reason.
        Assert.True(child == null);
        Assert.False(r);
        Assert.True(r == null);
    }

    [Fact]
    public void Updates_keep_their_order_through_disables_and_enables_and_steady_toggling_allocates_nothing()
    {
        var (h, j) = Setup();
        using var _ = h;
        var recorders = Enumerable.Range(0, 10).Select(i =>
        {
            var r = new GameObject("r" + i).AddComponent<Recorder>();
            r.Tag = "r" + i;
            return r;
        }).ToList();
        // This step gets the Start calls over with before the journals are attached.
        h.Step();
        foreach (var r in recorders) r.Journal = j;
        string[] Updates()
        {
            j.Clear();
            h.Step();
            // The leading dot keeps out ".FixedUpdate" and ".LateUpdate". Cutting the seven
            // characters of ".Update" turns "r2.Update" into "r2".
            return j.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..^7]).ToArray();
        }

        // A disabled behaviour leaves a gap the others keep their places around; enabled again, it goes last.
        recorders[2].enabled = false;
        recorders[5].enabled = false;
        recorders[2].enabled = true;
        var late = new GameObject("r10").AddComponent<Recorder>();
        late.Tag = "r10";
        late.Journal = j;
        // r5 stays off and is missing. r2 was enabled again before r10 was created, so it comes
        // behind r9 but ahead of r10.
        Assert.Equal(["r0", "r1", "r3", "r4", "r6", "r7", "r8", "r9", "r2", "r10"], Updates());
        // Six of the ten running behaviours go at once, and the four left must keep their order
        // among themselves.
        foreach (var i in new[] { 0, 1, 3, 4, 6, 7 }) recorders[i].enabled = false;
        Assert.Equal(["r8", "r9", "r2", "r10"], Updates());

        // Many behaviours switched off and on frame after frame: the lists neither grow nor make anything.
        foreach (var r in recorders) r.Journal = null;
        // Without a journal the recorders add no strings, which would otherwise count as
        // allocations in the measurement below.
        late.Journal = null;
        var many = Enumerable.Range(0, 300).Select(_ => new GameObject("m").AddComponent<Recorder>()).ToList();
        void Toggle(int frame)
        {
            // Each frame flips every third behaviour, starting at frame % 3: 100 of the 300 per
            // frame, so each one changes every third frame.
            for (var i = frame % 3; i < many.Count; i += 3) many[i].enabled = !many[i].enabled;
            h.Step();
        }
        // Thirty rounds flip each behaviour ten times before anything is measured, so that
        // first-time work such as Start and the growth of lists is already done.
        for (var f = 0; f < 30; f++) Toggle(f);
        Assert.Null(StepAllocations.Of(300, Toggle).Fault);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var h = new TestHost();
        var j = new List<string>();
        // Created first, so it updates before the recorder. If its exception ended the update
        // loop, "ok" would get no Update at all.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Recorder>();
        ok.Journal = j;
        ok.Tag = "ok";
        h.Step(2);
        Assert.Equal(2, j.Count(e => e == "ok.Update"));
        Assert.Contains(h.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_repoints_inner_references()
    {
        using var h = new TestHost();
        var template = new GameObject("T");
        var child = new GameObject("Child");
        child.transform.SetParent(template.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var outside = new GameObject("Outside");
        var linker = template.AddComponent<Linker>();
        linker.inner = child.transform;
        linker.outer = outside;
        // One list holds a reference into the hierarchy and one out of it, so each element has to
        // be decided by itself: the first is repointed, the second kept.
        linker.list = new List<Transform> { child.transform, outside.transform };
        linker.data = new Payload { target = child, count = 7 };
        linker.hidden = 5;

        var copy = Object.Instantiate(template);
        var cl = copy.GetComponent<Linker>()!;
        Assert.Equal("T(Clone)", copy.name);
        var copiedChild = copy.transform.Find("Child")!;
        Assert.NotSame(child.transform, copiedChild);
        Assert.Same(copiedChild, cl.inner);
        Assert.Same(outside, cl.outer);
        Assert.Same(copiedChild, cl.list![0]);
        Assert.Same(outside.transform, cl.list[1]);
        Assert.NotSame(linker.data, cl.data);
        Assert.Same(copiedChild.gameObject, cl.data!.target);
        Assert.Equal(7, cl.data.count);
        Assert.Equal(0, cl.hidden); // run-time state is not part of the copy
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.localPosition);
    }

    [Fact]
    public void Structs_that_hold_references_are_copied_deep_and_the_template_keeps_its_own()
    {
        using var h = new TestHost();
        var template = new GameObject("T");
        var child = new GameObject("Child");
        child.transform.SetParent(template.transform);
        var linker = template.AddComponent<StructLinker>();
        linker.direct = new Holder { items = new List<int> { 1, 2 }, target = child };
        linker.boxed = new Holder { items = new List<int> { 3 }, target = child };

        var cl = Object.Instantiate(template).GetComponent<StructLinker>()!;
        var copiedChild = cl.transform.Find("Child")!.gameObject;
        foreach (var (copy, source) in new[] { (cl.direct, linker.direct), ((Holder)cl.boxed!, (Holder)linker.boxed) })
        {
            // Copying a struct field by plain assignment would leave both sides sharing one list;
            // the copy must have its own list with equal contents.
            Assert.NotSame(source.items, copy.items);
            Assert.Equal(source.items, copy.items);
            Assert.Same(copiedChild, copy.target);
            // Guards the template: repointing must write to the copy, not through to the source's
            // own struct or box.
            Assert.Same(child, source.target);
        }
        Assert.NotSame(linker.boxed, cl.boxed);
    }

    public struct Holder
    {
        public List<int>? items;
        public GameObject? target;
    }

    private sealed class StructLinker : Behaviour
    {
        public Holder direct;
        /// <summary>
        /// Declared as object, so the copy has to go by the type of the value inside the box, not
        /// by the type of the field.
        /// </summary>
        public object? boxed;
    }

    [Serializable]
    public sealed class Payload
    {
        public GameObject? target;
        public int count;
    }

    private sealed class Linker : Behaviour
    {
        public Transform? inner;
        public GameObject? outer;
        public List<Transform>? list;
        public Payload? data;
        /// <summary>
        /// Not public and not marked for serialization, so a clone starts at 0 although the
        /// template holds 5.
        /// </summary>
        internal int hidden;
        public int awakeCount;

        protected override void Awake() => awakeCount++;
    }

    private class RoutineStart : Behaviour
    {
        public readonly List<string> Journal = new();

        /// <summary>
        /// The return type differs from the base's Start, so this hides that method instead of
        /// overriding it. A virtual call would not reach it; the engine has to find it by itself
        /// and run it as a coroutine.
        /// </summary>
        protected new System.Collections.IEnumerator Start()
        {
            Journal.Add("start " + Time.frameCount);
            yield return null;
            Journal.Add("resumed " + Time.frameCount);
            yield return new WaitForSeconds(0.1f);
            Journal.Add("done " + Time.frameCount);
        }

        protected override void Update() => Journal.Add("update " + Time.frameCount);
    }

    /// <summary>
    /// Declares nothing, so its routine is found only if the search goes on to the base class.
    /// </summary>
    private sealed class DerivedRoutineStart : RoutineStart
    {
    }

    [Fact]
    public void A_Start_written_as_a_routine_runs_as_one_and_stops_with_its_object()
    {
        using var h = new TestHost();
        h.Host.FrameStep = 0.05f;
        var a = new GameObject("a").AddComponent<RoutineStart>();
        var b = new GameObject("b").AddComponent<RoutineStart>();
        var c = new GameObject("c").AddComponent<DerivedRoutineStart>();
        h.Step();
        Assert.Equal(new[] { "start 1", "update 1" }, a.Journal);
        b.gameObject.SetActive(false);
        h.Step(3);
        // At 0.05 s a frame, the null wait ends in frame 2 and the 0.1 s wait two frames later, in
        // frame 4. In both frames the routine resumes after Update.
        Assert.Equal(new[] { "start 1", "update 1", "update 2", "resumed 2", "update 3", "update 4", "done 4" }, a.Journal);
        b.gameObject.SetActive(true);
        h.Step(4);
        // Deactivation in frame 1 ended the routine for good. Once active again the object gets
        // its updates, but Start neither resumes nor runs a second time.
        Assert.Equal(new[] { "start 1", "update 1", "update 5", "update 6", "update 7", "update 8" }, b.Journal);
        // Both objects went on updating in frames 5 to 8; the first seven entries span the whole
        // routine.
        Assert.Equal(a.Journal.Take(7), c.Journal.Take(7));
    }
}
