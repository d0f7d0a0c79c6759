/*
 * Pins down the exact behaviour of the TessalExtension helpers for collections, colours,
 * transforms, layers, components, strings, times, vectors and delegates. Helpers on plain values
 * are called directly, while those touching game objects run inside a host's Run. Small nested
 * types make hidden behaviour visible: Recorder logs the random draws asked for, Tracked shows
 * whether an enumerator was disposed, and Marker is an empty component to search for. Many
 * expected values record edge cases that callers may rely on, such as missing partners, short
 * input and destroyed objects.
 */
using System.ComponentModel;
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Extensions;

public sealed class TessalExtensionTests
{
    private sealed class Recorder(params int[] answers)
    {
        private int _i;
        public readonly List<int> Asked = new();

        public int Next(int n)
        {
            Asked.Add(n);
            // Answers repeat from the start once used up, and at least one is needed, since an
            // empty array would divide by zero here.
            return answers[_i++ % answers.Length];
        }
    }

    [Fact]
    public void Shuffle_copies_and_draws_from_the_top_down()
    {
        var source = new List<string> { "a", "b", "c" };
        // With draws of 0, the last slot swaps with slot 0, giving c, b, a; then slot 1 swaps with
        // slot 0, giving b, c, a. The upper bounds asked for are therefore 3 and then 2.
        var draws = new Recorder(0, 0);
        var shuffled = TessalExtension.Shuffle((IEnumerable<string>)source, draws.Next);
        Assert.Equal([3, 2], draws.Asked);
        Assert.Equal(["b", "c", "a"], shuffled);
        Assert.Equal(["a", "b", "c"], source);

        // One or zero elements need no swap, so the random source must not be asked at all.
        var none = new Recorder(0);
        Assert.Equal(["x"], TessalExtension.Shuffle((IEnumerable<string>)["x"], none.Next));
        Assert.Empty(TessalExtension.Shuffle(Array.Empty<int>(), none.Next));
        Assert.Empty(none.Asked);

        var array = new[] { 1, 2, 3 };
        var inPlace = new Recorder(0, 0);
        // Unlike the sequence overload, the array overload shuffles the caller's own array and
        // returns that same instance.
        Assert.Same(array, TessalExtension.Shuffle(array, inPlace.Next));
        Assert.Equal([3, 2], inPlace.Asked);
        Assert.Equal([2, 3, 1], array);
        // The order is random without a supplied source, so only the set of elements can be
        // checked, by sorting it.
        Assert.Equal([1, 2, 3, 4], new[] { 4, 3, 2, 1 }.Shuffle().Order());
    }

    [Fact]
    public void Find_gives_the_default_pair_of_a_dictionary_and_Choice_of_nothing_fails()
    {
        var dict = new Dictionary<string, string> { ["k"] = "v" };
        // KeyValuePair is a struct, so a failed search cannot return null; it returns a pair whose
        // key and value are both null, and callers have to test the members.
        var missing = dict.Find(p => p.Value == "none");
        Assert.Null(missing.Key);
        Assert.Null(missing.Value);
        Assert.Equal([2, 4], new[] { 1, 2, 3, 4 }.FindAll(x => x % 2 == 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Array.Empty<int>().Choice());
    }

    /// <summary>
    /// The finally block runs when the iterator is disposed or runs out, so Closed being true after
    /// an early exception proves that ForEach disposed the enumerator.
    /// </summary>
    private sealed class Tracked(int[] items) : IEnumerable<int>
    {
        public bool Closed;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                foreach (var i in items) yield return i;
            }
            finally
            {
                Closed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void ForEach_stops_at_a_throwing_element_and_closes_the_enumeration()
    {
        var source = new Tracked([1, 2, 3]);
        var seen = new List<int>();
        Assert.Throws<InvalidOperationException>(() => source.ForEach(i =>
        {
            seen.Add(i);
            if (i == 2) throw new InvalidOperationException();
        }));
        Assert.Equal([1, 2], seen);
        Assert.True(source.Closed);

        var indexed = new List<(string, int)>();
        new[] { "a", "b" }.ForEach((s, i) => indexed.Add((s, i)));
        Assert.Equal([("a", 0), ("b", 1)], indexed);
    }

    [Fact]
    public void ZipForEach_calls_once_per_element_of_the_first_even_past_the_other_s_end()
    {
        var pairs = new List<(int, string?)>();
        // The first sequence sets the number of calls; once the second runs out its argument is
        // the type's default, null for strings here and 0 for integers below.
        new[] { 1, 2, 3 }.ZipForEach(new[] { "a" }, (a, b) => pairs.Add((a, b)));
        Assert.Equal([(1, "a"), (2, null), (3, null)], pairs);

        var indexed = new List<(int, int, int)>();
        new[] { 1, 2, 3 }.ZipForEach(new List<int> { 9, 8 }, (a, b, i) => indexed.Add((a, b, i)));
        Assert.Equal([(1, 9, 0), (2, 8, 1), (3, 0, 2)], indexed);
    }

    [Fact]
    public void Buffer_chunks_lazily_and_checks_its_arguments_at_the_call()
    {
        var chunks = Enumerable.Range(1, 7).Buffer(3).ToList();
        Assert.Equal([3, 3, 1], chunks.Select(c => c.Count));
        Assert.Equal([7], chunks[2]);
        Assert.Empty(Array.Empty<int>().Buffer(2));
        // The result is not enumerated here, so the exception must come from the call itself. A
        // plain iterator method would put its checks off until the first MoveNext.
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1 }.Buffer(0));
        Assert.Throws<ArgumentNullException>(() => ((int[])null!).Buffer(2));
        Assert.Equal([("a", 0), ("b", 1)], new[] { "a", "b" }.WithIndex());
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
    }

    /// <summary>
    /// Two digits per channel: 80 is 128 and gives alpha 128/255, while six digits leave alpha at
    /// 255. In the third case the lone seventh digit makes no pair and is ignored.
    /// </summary>
    [Theory]
    [InlineData("FF000080", 1f, 0f, 0f, 128)]
    [InlineData("00FF00", 0f, 1f, 0f, 255)]
    [InlineData("0000FF7", 0f, 0f, 1f, 255)]
    public void Hex_codes_read_red_green_blue_and_an_optional_alpha(string hex, float r, float g, float b, int alpha)
        => Assert.Equal(new Color(r, g, b, alpha / 255f), hex.HexadecimalToColor());

    [Fact]
    public void Malformed_or_short_hex_codes_fail_and_RGB_hex_is_clamped()
    {
        Assert.Throws<FormatException>(() => "GG0000".HexadecimalToColor());
        Assert.Throws<ArgumentOutOfRangeException>(() => "FFF".HexadecimalToColor());
        // Red 1.5 clamps to FF and blue -1 to 00; green 0.5 is 127.5 of 255 and is cut to 7F, not
        // rounded up to 80. Alpha is left out.
        Assert.Equal("#FF7F00", new Color(1.5f, 0.5f, -1f, 0.2f).ToRGBHex());
        Assert.Equal("<color=#FF0000>hi</color>", "hi".AddTag("color", "#FF0000"));
    }

    [Fact]
    public void FindRecurrent_searches_a_child_s_subtree_before_the_next_child()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var root = new GameObject("root").transform;
            var first = new GameObject("first").transform;
            first.SetParent(root);
            var grandchild = new GameObject("target").transform;
            grandchild.SetParent(first);
            var later = new GameObject("target").transform;
            later.SetParent(root);
            // Two objects are called "target". The deeper one wins because it lies under the first
            // child, even though the other is a direct child of root.
            Assert.Same(grandchild, root.FindRecurrent("target"));
            Assert.Null(root.FindRecurrent("nothing"));
            Assert.Equal(1, root.GetChildIndex(later));
            // Only direct children have an index; a grandchild gives -1.
            Assert.Equal(-1, root.GetChildIndex(grandchild));

            root.gameObject.ChangeLayersRecursively(5);
            Assert.Equal(5, grandchild.gameObject.layer);

            root.position = new Vector3(1, 2, 3);
            // The root has no parent, so its local z equals its world z, and the two chained
            // setters can be checked together through position.
            root.SetPositionX(7).SetLocalPositionZ(9);
            Assert.Equal(new Vector3(7, 2, 9), root.position);
            later.localPosition = new Vector3(4, 4, 4);
            later.SetParentLocalReset(first);
            Assert.Equal(Vector3.zero, later.localPosition);
            Assert.Same(first, later.parent);
        });
    }

    [Fact]
    public void ChangeLayers_moves_the_whole_tree_to_a_named_layer_and_leaves_it_for_an_unknown_name()
    {
        using var host = TestHost.Sdk(setup: e => e.Layers.SetName(8, "Player"));
        host.Run(() =>
        {
            var root = new GameObject("root");
            var hidden = new GameObject("hidden");
            hidden.transform.SetParent(root.transform);
            // Inactive objects and their descendants must change layer too, so the tree has an
            // inactive middle node.
            hidden.SetActive(false);
            var deep = new GameObject("deep");
            deep.transform.SetParent(hidden.transform);
            root.ChangeLayers("Player");
            Assert.Equal(new[] { 8, 8, 8 }, new[] { root.layer, hidden.layer, deep.layer });
            root.ChangeLayers("UI");
            Assert.Equal(5, deep.layer);
            // An unknown name leaves the layers at 5 from the previous call and logs a warning
            // holding the name, rather than throwing.
            root.ChangeLayers("NoSuchLayer");
            Assert.Equal(new[] { 5, 5, 5 }, new[] { root.layer, hidden.layer, deep.layer });
        });
        Assert.Contains(host.Lines(LogType.Warning), l => l.Contains("NoSuchLayer", StringComparison.Ordinal));
    }

    [Fact]
    public void Components_are_found_by_object_name_or_added_when_missing()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var root = new GameObject("root");
            var hidden = new GameObject("Button");
            hidden.transform.SetParent(root.transform);
            var tag = hidden.AddComponent<Marker>();
            hidden.SetActive(false);
            // The object is inactive, so it is found only when the second argument asks for
            // inactive ones as well.
            Assert.Null(root.GetComponentInChildren<Marker>("Button", false));
            Assert.Same(tag, root.GetComponentInChildren<Marker>("Button", true));

            var added = root.GetOrAddComponent<Marker>();
            Assert.Same(added, root.GetOrAddComponent<Marker>());
            Object.DestroyImmediate(added);
            // A destroyed component is still a non-null C# reference: IsFakeNull detects that
            // state, IsNull looks past it and gives false, and IsAssigned gives false. The
            // add-or-get call below must therefore make a new component instead of returning the
            // destroyed one.
            Assert.True(added.IsFakeNull());
            Assert.False(added.IsNull());
            Assert.False(added.IsAssigned());
            Assert.NotSame(added, root.AddOrGetComponent<Marker>());
        });
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Stack_removal_keeps_the_order_of_the_others()
    {
        var stack = new Stack<string>(["a", "b", "a", "c"]);
        // A stack enumerates from the top, so it starts as c, a, b, a. Remove takes out only the
        // match nearest the top, leaving c, b, a.
        stack.Remove("a");
        Assert.Equal(["c", "b", "a"], stack);
        stack.Remove(null!);
        stack.RemoveAll(s => s == "b");
        Assert.Equal(["c", "a"], stack);

        var dict = new Dictionary<string, List<int>>();
        // The first call stores a new list under the key and the second returns that same list, so
        // both additions end up in the dictionary.
        dict.GetOrAdd("k").Add(1);
        dict.GetOrAdd("k").Add(2);
        Assert.Equal([1, 2], dict["k"]);
        dict.SetOrAdd("k", [3]);
        Assert.Equal([3], dict["k"]);
    }

    [Theory]
    [InlineData(1, 1, 3, true, false)]
    [InlineData(2, 1, 3, true, true)]
    [InlineData(3, 1, 3, true, false)]
    [InlineData(4, 1, 3, false, false)]
    public void Between_includes_or_excludes_the_ends(int x, int a, int b, bool between, bool strictly)
    {
        Assert.Equal(between, x.IsBetween(a, b));
        Assert.Equal(strictly, x.IsBetweenThan(a, b));
    }

    [Fact]
    public void Float_tests_are_in_effect_exact()
    {
        Assert.True(0f.IsZero());
        Assert.False(1e-30f.IsZero());
        Assert.True(0d.IsZero());
        Assert.True(0.1f.IsEqual(0.1f));
        // Neighbouring floats near 0.1 are about 7.5e-9 apart, so the five additions move the
        // value by a few steps, and even that little makes it unequal.
        Assert.False(0.1f.IsEqual(0.1f + 1e-8f + 1e-8f + 1e-8f + 1e-8f + 1e-8f));
    }

    private enum Described
    {
        [Description("First value")]
        First,
        Second,
    }

    [Fact]
    public void Texts_and_time_texts()
    {
        Assert.Equal("player_name", "PlayerName".CamelToSnakeCase());
        Assert.Equal("a_b_c", "aBC".CamelToSnakeCase());
        Assert.Equal("Hello WORLD Abc", "hello WORLD abc".LowerToUpperCase());
        Assert.Equal("ab--", "ab".AddCharacter('-', 2));
        Assert.Equal("2024/3/7", new DateTime(2024, 3, 7).DateTimeToString());
        Assert.Equal("none", ((DateTime?)null).DateTimeToString("none"));
        // The number counts minutes and the text shows hours and minutes: 90 is 01:30. Whole days
        // are dropped, so 1500 minutes, or 25 hours, reads 01:00, and the fraction in 45.5 is
        // dropped as well.
        Assert.Equal("01:30", 90.IntToTimeSpan(':'));
        Assert.Equal("01:00", 1500.IntToTimeSpan(':'));
        Assert.Equal("00h45", 45.5f.FloatToTimeSpan('h'));
        Assert.Equal("First value", Described.First.GetDescription());
        // Second has no Description attribute, so its member name is used.
        Assert.Equal("Second", Described.Second.GetDescription());
    }

    [Fact]
    public void Vectors_and_safe_calls()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 3), v.Xz());
        Assert.Equal(new Vector3(0, 2, 3), v.FilterYz());
        Assert.Equal(new Vector3(1, 0, 3), v.FilterXz());
        // A positive angle in radians turns x towards y. The cosine of a float quarter turn is not
        // exactly zero, hence the comparison to 5 decimals.
        var turned = new Vector2(1, 0).Rotate(MathF.PI / 2);
        Assert.Equal(0f, turned.x, 5);
        Assert.Equal(1f, turned.y, 5);
        Assert.Equal(90f, Vector3.zero.CalculateAngle(new Vector3(-1, 0, 0)), 3);

        Action? none = null;
        // Extension methods accept a null receiver, so a missing delegate is skipped, and one with
        // a result yields null.
        none.CallSafe();
        Func<int, string>? noFunc = null;
        Assert.Null(noFunc.CallSafe(1));
        var sum = 0;
        ((Action<int, int, int, int>)((a, b, c, d) => sum = a + b + c + d)).CallSafe(1, 2, 3, 4);
        Assert.Equal(10, sum);
        ((IDisposable?)null).DisposeSafe();
        Assert.Same(v.Obj().GetType(), typeof(Vector3));
    }
}
