/*
 * Checks the listener rules of UiEvent and EventTrigger: which listeners run, with which argument,
 * what a failure does, and what Instantiate copies. Persistent listeners are a target plus a
 * method name, run-time ones are delegates, and several tests mix the two on one event. Listener
 * is the shared target; it writes its calls into a list that the tests compare in order. The tests
 * work inside one Host.Run callback and call Invoke directly, save the EventTrigger test, which
 * clicks through the event system.
 */
using Engine;

namespace Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// Its methods cover no argument, float, int, string, a return value and a throw, so a
    /// persistent call can be bound by name to each shape.
    /// </summary>
    internal sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();

        public void OnClicked() => Calls.Add("clicked");

        public void Take(float v) => Calls.Add("float " + v);

        public void TakeInt(int v) => Calls.Add("int " + v);

        public void TakeText(string v) => Calls.Add("text " + v);

        public bool Answer(int v)
        {
            Calls.Add("answer " + v);
            return true;
        }

        public void Fail() => throw new InvalidOperationException("listener failed");
    }

    [Fact]
    public void Instantiate_copies_persistent_listeners_pointed_at_the_copy_and_leaves_run_time_ones_behind()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var outsider = new GameObject("outsider").AddComponent<Listener>();
            var root = new GameObject("root", typeof(RectTransform));
            var button = root.AddComponent<Button>();
            var inside = new GameObject("inside").AddComponent<Listener>();
            inside.transform.SetParent(root.transform);
            button.onClick.AddPersistentListener(inside, nameof(Listener.OnClicked));
            button.onClick.AddPersistentListener(outsider, nameof(Listener.OnClicked));
            var runtime = 0;
            button.onClick.AddListener(() => runtime++);

            var copy = Object.Instantiate(root);
            var copyButton = copy.GetComponent<Button>()!;
            var copyInside = copy.GetComponentInChildren<Listener>()!;
            Assert.NotSame(inside, copyInside);
            // A target inside the copied tree is swapped for its copy, while one outside it is
            // kept as it is.
            Assert.Same(copyInside, copyButton.onClick.GetPersistentTarget(0));
            Assert.Same(outsider, copyButton.onClick.GetPersistentTarget(1));
            // GetListenerCount leaves persistent listeners out: the copy has two of them and still
            // reports 0.
            Assert.Equal(0, copyButton.onClick.GetListenerCount());
            Assert.NotSame(button.onClick, copyButton.onClick);

            // Invoking the copy must not reach the source's inside listener or its run-time
            // counter, which shows that the two events share no listener list.
            copyButton.onClick.Invoke();
            Assert.Equal(new[] { "clicked" }, copyInside.Calls);
            Assert.Empty(inside.Calls);
            Assert.Equal(new[] { "clicked" }, outsider.Calls);
            Assert.Equal(0, runtime);

            button.onClick.Invoke();
            Assert.Equal(new[] { "clicked" }, inside.Calls);
            Assert.Equal(1, runtime);
        });
    }

    [Fact]
    public void Persistent_listeners_run_before_run_time_ones_and_a_throwing_listener_does_not_stop_the_next()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var l = new GameObject("l").AddComponent<Listener>();
            var e = new UiEvent();
            var order = new List<string>();
            // A throwing listener sits between two good ones here, and Fail comes before OnClicked
            // below, so "runtime 2" and "clicked" prove that the invocation went on.
            e.AddListener(() => order.Add("runtime 1"));
            e.AddListener(() => throw new InvalidOperationException("runtime failed"));
            e.AddListener(() => order.Add("runtime 2"));
            e.AddPersistentListener(l, nameof(Listener.Fail));
            e.AddPersistentListener(l, nameof(Listener.OnClicked));
            // A name that matches no method is accepted without a throw and ends up in the log as
            // Error, while listeners that throw are logged as Exception.
            e.AddPersistentListener(l, "NoSuchMethod");

            e.Invoke();

            Assert.Equal(new[] { "clicked" }, l.Calls);
            Assert.Equal(new[] { "runtime 1", "runtime 2" }, order);
            var logged = h.Log.Entries;
            Assert.Contains(logged, x => x.Type == LogType.Exception && x.Message.Contains("listener failed"));
            Assert.Contains(logged, x => x.Type == LogType.Exception && x.Message.Contains("runtime failed"));
            Assert.Contains(logged, x => x.Type == LogType.Error && x.Message.Contains("NoSuchMethod"));
        });
    }

    [Fact]
    public void Persistent_listeners_take_the_event_argument_or_their_own()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var l = new GameObject("l").AddComponent<Listener>();
            var shown = new GameObject("shown");
            var e = new UiEvent<float>();
            // Take gets the event's own value, 0.5 and then 2. The calls made with WithArgument
            // carry a fixed value, so TakeInt hears 7 both times.
            e.AddPersistentListener(l, nameof(Listener.Take));
            e.AddVoidPersistentListener(l, nameof(Listener.OnClicked));
            e.AddPersistentCall(PersistentCall.WithArgument(l, nameof(Listener.TakeInt), 7));
            e.AddPersistentCall(PersistentCall.WithArgument(l, nameof(Listener.TakeText), "hi"));
            e.AddPersistentCall(PersistentCall.WithArgument(l, nameof(Listener.Answer), 3));
            e.AddPersistentCall(PersistentCall.WithArgument(shown, nameof(GameObject.SetActive), false));

            e.Invoke(0.5f);
            e.Invoke(2f);

            Assert.Equal(new[] { "float 0.5", "clicked", "int 7", "text hi", "answer 3", "float 2", "clicked", "int 7", "text hi", "answer 3" }, l.Calls);
            Assert.False(shown.activeSelf);
        });
    }

    [Fact]
    public void Listeners_added_or_removed_during_an_invocation_count_from_the_next_one()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var e = new UiEvent<int>();
            var seen = new List<string>();
            // Held in a variable because RemoveListener needs the same delegate that was added. On
            // the second round it is called for a listener already gone, which must do no harm.
            Action<int> second = v => seen.Add("second " + v);
            e.AddListener(v =>
            {
                seen.Add("first " + v);
                e.RemoveListener(second);
                e.AddListener(x => seen.Add("late " + x));
            });
            e.AddListener(second);
            // Round one still runs second, though it was removed meanwhile, and not the new
            // listener. Round two runs first and the one late listener from round one; the late
            // one it adds itself has to wait.
            e.Invoke(1);
            e.Invoke(2);
            Assert.Equal(new[] { "first 1", "second 1", "first 2", "late 2" }, seen);
            e.RemoveAllListeners();
            e.Invoke(3);
            Assert.Equal(4, seen.Count);
        });
    }

    [Fact]
    public void Event_trigger_entries_fire_for_their_event_types_and_are_copied_with_their_object()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            CanvasFixture.EventSystem();
            var canvas = CanvasFixture.Canvas();
            var target = CanvasFixture.Image("target", canvas, 0, 0, 100, 100).gameObject;
            var trigger = target.AddComponent<EventTrigger>();
            var seen = new List<string>();
            void Add(EventTriggerType type)
            {
                var entry = new EventTrigger.Entry { eventID = type };
                entry.callback.AddListener(d => seen.Add(type + (d is PointerEventData p ? " " + p.pointerId : "")));
                trigger.triggers.Add(entry);
            }
            Add(EventTriggerType.PointerDown);
            Add(EventTriggerType.PointerClick);
            Add(EventTriggerType.PointerExit);
            var listener = target.AddComponent<Listener>();
            // triggers keeps the order of the Add calls, so index 1 is PointerClick and the
            // listener hears the click alone.
            trigger.triggers[1].callback.AddVoidPersistentListener(listener, nameof(Listener.OnClicked));

            UiTestInput.ClickAt(new Vector2(50, 50));
            Assert.Equal(new[] { "PointerDown 0", "PointerClick 0", "PointerExit 0" }, seen);
            Assert.Equal(new[] { "clicked" }, listener.Calls);

            var copy = Object.Instantiate(target, canvas.transform);
            var copyTrigger = copy.GetComponent<EventTrigger>()!;
            Assert.Equal(3, copyTrigger.triggers.Count);
            // As with Button, the persistent target moves to the copy's own Listener and the
            // run-time listeners stay behind.
            Assert.Same(copy.GetComponent<Listener>(), copyTrigger.triggers[1].callback.GetPersistentTarget(0));
            Assert.Equal(0, copyTrigger.triggers[0].callback.GetListenerCount());
        });
    }
}
