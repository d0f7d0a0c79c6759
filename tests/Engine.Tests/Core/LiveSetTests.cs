/*
 * Exercises a set that keeps items in numbered slots, leaves holes on removal and can be walked
 * while its members change. Each item stores its own slot number, which the set reads and writes
 * through a ref. Slots renders the layout as names with "-" for a hole, so tests compare positions
 * as well as membership, and OnCall lets an item change the set in the middle of a walk.
 */
namespace Engine.Tests.Core;

public sealed class LiveSetTests
{
    private sealed class Item(string name)
    {
        public readonly string Name = name;
        /// <summary>
        /// -1 means not in a set. The set writes here on adding, on removal and when closing holes
        /// moves the item.
        /// </summary>
        public int Slot = -1;
        public Action? OnCall;
    }

    private static void Record(Item item, List<string> calls)
    {
        calls.Add(item.Name);
        item.OnCall?.Invoke();
    }

    private static LiveSet<Item> SetOf(int capacity, params Item[] items)
    {
        var set = new LiveSet<Item>(static i => ref i.Slot, capacity);
        foreach (var i in items) set.Add(i);
        return set;
    }

    private static string[] Slots(LiveSet<Item> set)
        => Enumerable.Range(0, set.SlotCount).Select(i => set.At(i)?.Name ?? "-").ToArray();

    [Fact]
    public void Removal_leaves_a_hole_until_half_the_slots_are_holes_then_they_close_in_order()
    {
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d"), e = new("e"), f = new("f");
        var set = SetOf(16, a, b, c, d, e, f);
        set.Add(b); // already in: stays where it is
        set.Remove(b);
        set.Remove(b); // no longer in: nothing happens
        set.Remove(c);
        set.Remove(e);
        Assert.Equal(new[] { "a", "-", "-", "d", "-", "f" }, Slots(set));
        Assert.Equal(3, set.Count);
        Assert.False(set.Contains(b));
        Assert.Equal(-1, b.Slot);

        // Three holes in six slots were still left alone. The fourth tips the balance: d moves
        // from slot 3 to 0 and f from 5 to 1, each with its stored number updated.
        set.Remove(a);
        Assert.Equal(new[] { "d", "f" }, Slots(set));
        Assert.Equal((0, 1), (d.Slot, f.Slot));
        Assert.True(set.Contains(f));

        set.Add(b);
        Assert.Equal(new[] { "d", "f", "b" }, Slots(set));
    }

    [Fact]
    public void A_full_set_with_holes_closes_them_before_it_grows()
    {
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d"), e = new("e");
        var set = SetOf(4, a, b, c, d);
        set.Remove(b);
        // All four slots are used but one is a hole, so c and d move down by one and e takes slot
        // 3 without the set growing.
        set.Add(e);
        Assert.Equal(new[] { "a", "c", "d", "e" }, Slots(set));
        Assert.Equal(3, e.Slot);
    }

    [Fact]
    public void A_guarded_walk_calls_what_is_added_skips_what_is_removed_logs_a_throw_and_closes_holes_after()
    {
        using var h = new TestHost();
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d"), e = new("e"), f = new("f");
        var set = SetOf(16, a, b, c, d, e);
        var calls = new List<string>();
        string[]? midWalk = null;
        a.OnCall = () => set.Remove(c); // before its turn: not called
        b.OnCall = () => throw new InvalidOperationException("b failed");
        d.OnCall = () =>
        {
            set.Remove(a); // already called
            set.Remove(d); // itself
            // f lands in slot 5, ahead of the walk's position, so this same walk still reaches it.
            set.Add(f); // called in this walk
        };
        e.OnCall = () => set.Remove(b);
        f.OnCall = () => midWalk = Slots(set);

        set.CallEach(Record, calls);

        Assert.Equal(new[] { "a", "b", "d", "e", "f" }, calls);
        Assert.Contains(h.Log.Entries, x => x.Type == LogType.Exception && x.Message.Contains("b failed"));
        // Four holes in six slots: kept while the walk ran, so its indexes held, and closed once it ended.
        Assert.Equal(new[] { "-", "-", "-", "-", "e", "f" }, midWalk);
        Assert.Equal(new[] { "e", "f" }, Slots(set));
        Assert.Equal((0, 1), (e.Slot, f.Slot));
    }

    [Fact]
    public void A_walk_inside_a_walk_leaves_the_holes_to_the_outer_one()
    {
        Item a = new("a"), b = new("b"), c = new("c");
        var set = SetOf(16, a, b, c);
        var calls = new List<string>();
        string[]? afterInner = null;
        a.OnCall = () =>
        {
            // Cleared first because the inner walk calls a again; otherwise each call would start
            // another walk without end.
            a.OnCall = null;
            set.Remove(b);
            set.Remove(c);
            set.CallEach(Record, calls);
            afterInner = Slots(set);
        };

        set.CallEach(Record, calls);

        Assert.Equal(new[] { "a", "a" }, calls);
        // Two of three slots are holes when the inner walk ends, yet closing them then would shift
        // slots under the outer walk.
        Assert.Equal(new[] { "a", "-", "-" }, afterInner);
        Assert.Equal(new[] { "a" }, Slots(set));
    }
}
