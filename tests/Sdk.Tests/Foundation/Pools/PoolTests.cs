/*
 * Checks three pools: the generic ObjectPool, the static ListPool with its disposable smart list,
 * and SimplePrefabPool for scene objects. The shared rules are that the last object released is
 * the first handed out again, and that a second release of an idle object must not put it in
 * twice, or two callers would receive the same one. Refusals are seen as error lines on the host
 * or through object identity and child counts.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Pools;

public sealed class PoolTests
{
    /// <summary>
    /// Compared with the logged line as a whole, so any change of wording in the pool has to be
    /// repeated here.
    /// </summary>
    private const string DoubleRelease = "Internal error. Trying to destroy object that is already released to pool.";

    private sealed class Item
    {
        public int Gets;
        public int Releases;
    }

    /// <summary>
    /// The first callback runs on Get and the second on Release, so the counters show how often an
    /// object went through.
    /// </summary>
    private static ObjectPool<Item> NewPool() => new(i => i.Gets++, i => i.Releases++);

    [Fact]
    public void Get_makes_new_objects_when_empty_and_returns_the_last_released_first()
    {
        var pool = NewPool();
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 2, 0), (pool.CountAll, pool.CountActive, pool.CountInActive));
        pool.Release(a);
        pool.Release(b);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        // Item a was handed out twice and released once; doubling the releases makes both numbers
        // 2.
        Assert.Equal((2, 2), (a.Gets, a.Releases * 2));

        // An object the pool did not make is accepted as idle, and CountActive drops to 1 although
        // a and b are both still out.
        pool.Release(new Item());
        Assert.Equal(1, pool.CountInActive);
        Assert.Equal(1, pool.CountActive);
    }

    public static TheoryData<string, int[]> Releases => new()
    {
        { "twice in a row", [0, 0] },
        { "twice with another in between", [0, 1, 0] },
        { "three times around others", [0, 1, 0, 2, 0] },
    };

    /// <summary>
    /// For the order 0, 1, 0, 2, 0 there are three distinct items, so three are idle and 5 - 3 = 2
    /// error lines appear. A refused release must not run the callback either, hence one release
    /// for item 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void A_second_release_of_the_same_object_is_refused_with_the_error_line(string how, int[] order)
    {
        using var host = TestHost.Sdk();
        var pool = NewPool();
        var items = new[] { pool.Get(), pool.Get(), pool.Get() };
        host.Run(() =>
        {
            foreach (var i in order) pool.Release(items[i]);
        });
        var distinct = order.Distinct().Count();
        Assert.Equal(distinct, pool.CountInActive);
        Assert.Equal(order.Length - distinct, host.Lines(LogType.Error).Count(l => l == DoubleRelease));
        Assert.Equal(1, items[0].Releases);

        // Takes the idle items and one more; an item pooled twice would come out twice and lower
        // the distinct count.
        var handedOut = Enumerable.Range(0, distinct + 1).Select(_ => pool.Get()).ToList();
        Assert.Equal(handedOut.Count, handedOut.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.NotNull(how);
    }

    [Fact]
    public void A_smart_list_goes_back_empty_when_disposed_and_cannot_be_pooled_twice()
    {
        using var host = TestHost.Sdk();
        List<int> borrowed;
        using (var smart = ListPool<int>.GetSmart())
        {
            smart.Add(1);
            smart.AddRange([2, 3]);
            Assert.Equal(3, smart.Count);
            int[] copy = smart;
            Assert.Equal([1, 2, 3], copy);
            // Kept past the dispose just to compare identity. The next Get must return this same
            // list, emptied, which holds as long as nothing else uses ListPool<int> in between.
            borrowed = smart;
        }
        var again = ListPool<int>.Get();
        Assert.Same(borrowed, again);
        Assert.Empty(again);

        var other = ListPool<int>.Get();
        host.Run(() =>
        {
            ListPool<int>.Release(again);
            ListPool<int>.Release(other);
            // The other list was released in between, so comparing with the last released one
            // would not be enough to detect this.
            ListPool<int>.Release(again);
        });
        Assert.Single(host.Lines(LogType.Error));
        Assert.NotSame(ListPool<int>.Get(), ListPool<int>.Get());
    }

    [Fact]
    public void The_prefab_pool_numbers_its_copies_and_reuses_idle_ones()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var home = new GameObject("Home").transform;
            var shelf = new GameObject("Shelf").transform;
            var template = new GameObject("Cell");
            var pool = new SimplePrefabPool(home, template, 0) { IsSmartName = true };
            Assert.False(template.activeSelf);

            var first = pool.Spawn(shelf);
            Assert.Same(shelf, first.transform.parent);
            var second = pool.Spawn(shelf);
            var third = pool.Spawn(shelf);
            Assert.Equal(["Item 1", "Item 2", "Item 3"], new[] { first.name, second.name, third.name });

            pool.Despawn(second);
            // Must have no effect. If the copy were idle twice, the spawn for made below would
            // return it again and home would end with three children, not four.
            pool.Despawn(second);
            Assert.False(second.activeSelf);
            Assert.Same(home, second.transform.parent);
            var reused = pool.Spawn(shelf);
            Assert.Same(second, reused);
            // The name follows the new place on the shelf, not the copy's former number: it
            // returns as the last child, index 2, and so becomes "Item 3".
            Assert.Equal("Item 3", reused.name);
            Assert.Equal(2, reused.transform.GetSiblingIndex());
            Assert.True(reused.activeSelf);
            Assert.Equal(3, shelf.childCount);

            var made = pool.Spawn(shelf);
            Assert.Equal("Item 4", made.name);

            pool.ForceDespawnAll();
            Assert.Equal(4, home.childCount);
            foreach (Transform t in home) Assert.False(t.gameObject.activeSelf);
            // The newest copy was put back last and is therefore handed out first.
            Assert.Same(made, pool.Spawn(shelf));
        });
    }

    [Fact]
    public void A_preloaded_prefab_pool_waits_under_its_home()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var home = new GameObject("Home").transform;
            var pool = new SimplePrefabPool(home, new GameObject("Cell"), 3);
            Assert.Equal(3, home.childCount);
            // Spawned under home itself and then moved, so that the next spawn shows whether the
            // local position is reset on reuse.
            var spawned = pool.Spawn(home);
            spawned.transform.localPosition = new Vector3(5, 5, 5);
            pool.Despawn(spawned);
            Assert.Equal(Vector3.zero, pool.Spawn(home).transform.localPosition);
        });
    }
}
