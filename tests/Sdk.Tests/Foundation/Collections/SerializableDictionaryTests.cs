/*
 * Checks a dictionary that keeps its pairs in a public list, in the order they were added, and
 * finds them by key through an index into that list. The tests mostly start from the three pairs
 * of `Abc` and look at what could put list and index out of step: overwriting, removing, clearing
 * and loading a stored list.
 */
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Collections;

public sealed class SerializableDictionaryTests
{
    private static SerializableDictionary<string, int> Abc()
    {
        var d = new SerializableDictionary<string, int>();
        d.Add("a", 1);
        d.Add("b", 2);
        // Setting a key that is not there yet appends it, just as Add does.
        d["c"] = 3;
        return d;
    }

    [Fact]
    public void Setting_an_existing_key_keeps_its_place()
    {
        var d = Abc();
        d["b"] = 20;
        Assert.Equal(3, d.Count);
        Assert.Equal(["a", "b", "c"], d.Keys);
        Assert.Equal([1, 20, 3], d.Values);
        Assert.Equal(20, d.list[1].Value);
    }

    [Theory]
    [InlineData("a", new[] { "b", "c" })]
    [InlineData("b", new[] { "a", "c" })]
    [InlineData("c", new[] { "a", "b" })]
    public void Removing_a_pair_reindexes_the_ones_behind_it(string removed, string[] left)
    {
        var d = Abc();
        Assert.True(d.Remove(removed));
        Assert.False(d.Remove(removed));
        Assert.Equal(left, d.Keys);
        // Each letter's value is its place in the alphabet, "c" giving 3. After "a" is removed "b"
        // moves from index 1 to 0, and an index left stale would yield a neighbour's value.
        foreach (var key in left) Assert.Equal(key[0] - 'a' + 1, d[key]);
        d["z"] = 26;
        Assert.Equal(26, d["z"]);
        // Two pairs were left, so the new one lands at index 2, the end.
        Assert.Equal(2, d.Keys.ToList().IndexOf("z"));
    }

    [Fact]
    public void Add_of_an_existing_key_fails_and_changes_nothing_and_Clear_forgets_all()
    {
        var d = Abc();
        var e = Assert.Throws<ArgumentException>(() => d.Add("a", 9));
        Assert.Equal("An element with the same key already exists in the dictionary.", e.Message);
        Assert.Equal(1, d["a"]);
        Assert.Equal(3, d.Count);
        // Only the key of the pair is compared: "a" holds 1, yet a pair with 12345 is found, and
        // the one with 777 below is removed.
        var foundByKey = d.Contains(new KeyValuePair<string, int>("a", 12345));
        Assert.True(foundByKey);
        Assert.True(d.Remove(new KeyValuePair<string, int>("a", 777)));

        d.Clear();
        Assert.False(d.ContainsKey("b"));
        Assert.False(d.TryGetValue("b", out var missing));
        Assert.Equal(0, missing);
        d.Add("b", 5);
        Assert.Equal(5, d["b"]);
        Assert.Throws<KeyNotFoundException>(() => d["nope"]);
    }

    [Fact]
    public void A_stored_list_with_a_key_twice_finds_the_later_pair_and_counts_both()
    {
        var d = new SerializableDictionary<string, int>();
        d.list.Add(new SerializableKeyValuePair<string, int>("k", 1));
        d.list.Add(new SerializableKeyValuePair<string, int>("k", 2));
        // Adding to the list directly bypasses the lookup, so this call has to build it. The pairs
        // are taken in order and the later one wins, hence 2 for "k", while Count and enumeration
        // go by the list.
        d.OnAfterDeserialize();
        Assert.Equal(2, d["k"]);
        Assert.Equal(2, d.Count);
        Assert.Equal(new[] { new KeyValuePair<string, int>("k", 1), new KeyValuePair<string, int>("k", 2) }, d);
    }

    [Fact]
    public void CopyTo_needs_room_for_every_pair()
    {
        var d = Abc();
        // Three pairs from index 1 fill slots 1 to 3 of four. An array of three has only two slots
        // left from there, and the copy is refused.
        var room = new KeyValuePair<string, int>[4];
        d.CopyTo(room, 1);
        Assert.Equal("c", room[3].Key);
        Assert.Equal("arrayIndex", Assert.Throws<ArgumentException>(() => d.CopyTo(new KeyValuePair<string, int>[3], 1)).Message);
        Assert.False(d.IsReadOnly);
    }
}
