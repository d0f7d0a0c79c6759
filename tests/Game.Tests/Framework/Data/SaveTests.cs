/*
 * Exercises the ways BF_Save stores data: objects as JSON text in the encrypted preferences,
 * objects in files, and dates as plain preference entries. Each test case has its own TestHost and
 * temporary folder, and Dispose removes both. Much of it fixes what a caller gets when nothing
 * usable is stored, which is an empty string, null or the given default, depending on the method.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;

namespace Game.Tests.Framework.Data;

public sealed class SaveTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();
    /// <summary>
    /// The system picks a unique folder name, so test runs side by side do not share files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("game-save-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Objects_are_stored_as_compact_json_and_loaded_as_their_text()
    {
        var calls = 0;
        BF_Save.SaveStringLocalData("KEY_LIST", new List<int> { 3, 1 }, () => calls++);
        BF_Save.SaveStringLocalData("KEY_NUMBER", 42, null);
        // Only the first save passes a callback. A count of 1 shows that it ran once before the
        // call returned, and the second save shows that null is accepted.
        Assert.Equal(1, calls);
        Assert.Equal("[3,1]", BF_PlayerPrefs.GetString("KEY_LIST"));
        Assert.Equal("[3,1]", BF_Save.LoadStringLocalData("KEY_LIST", ""));
        Assert.Equal("42", BF_Save.LoadStringLocalData("KEY_NUMBER", "_defaultValue"));
    }

    [Fact]
    public void Nothing_stored_and_a_text_equal_to_the_default_both_load_as_empty()
    {
        // The second argument is not handed back when the entry is missing; a text equal to it is
        // treated as nothing stored, and the caller gets an empty string.
        Assert.Equal("", BF_Save.LoadStringLocalData("KEY_NEVER", "_defaultValue"));
        BF_PlayerPrefs.SetString("KEY_SAME", "_defaultValue");
        Assert.Equal("", BF_Save.LoadStringLocalData("KEY_SAME", "_defaultValue"));
        BF_Save.ClearStringLocalData("KEY_SAME");
        Assert.Equal("gone", BF_PlayerPrefs.GetString("KEY_SAME", "gone"));
    }

    [Fact]
    public void Files_missing_empty_and_rewritten_shorter()
    {
        var path = Path.Combine(_folder, "data.bin");
        Assert.Null(BF_Save.LoadBinary(path));
        Assert.Null(BF_Save.LoadBinaryLocalData(path));
        Assert.Null(BF_Save.LoadBinaryLocalData<MyRecord>(path));
        // For the raw read an empty file differs from a missing one, giving an empty array and not
        // null. The typed read gives null for both.
        File.WriteAllBytes(path, []);
        Assert.Empty(BF_Save.LoadBinary(path)!);
        Assert.Null(BF_Save.LoadBinaryLocalData<MyRecord>(path));

        // The second record is far shorter than the first. If saving left the old length in place,
        // the rest of the 200 characters would follow the new record and spoil the read.
        BF_Save.SaveBinaryLocalData(path, new MyRecord { str = new string('x', 200), score = 1 });
        BF_Save.SaveBinaryLocalData<MyRecord>(path, new MyRecord { str = "y", score = 2 });
        Assert.Equal(("y", 2), (BF_Save.LoadBinaryLocalData<MyRecord>(path)!.str, BF_Save.LoadBinaryLocalData<MyRecord>(path)!.score));
        // Without a type argument the content comes back as a JSON node, so members are looked up
        // by name.
        Assert.Equal(2, ((JsonNode)BF_Save.LoadBinaryLocalData(path)!)["score"]!.GetValue<int>());
    }

    [Fact]
    public void Plain_date_entries_round_trip_and_unreadable_ones_give_the_default()
    {
        var fallback = new DateTime(2000, 1, 1);
        var when = new DateTime(2024, 3, 14, 18, 0, 0, DateTimeKind.Local);
        BF_Save.SaveDateTime("stamp", when);
        Assert.Equal(when, BF_Save.LoadDateTime("stamp", fallback));
        Assert.Equal(fallback, BF_Save.LoadDateTime("never", fallback));
        // Dates are kept under their plain name, so the unreadable text can be put there directly.
        PlayerPrefs.SetString("stamp", "yesterday");
        Assert.Equal(fallback, BF_Save.LoadDateTime("stamp", fallback));
    }

    public sealed class MyRecord
    {
        /// <summary>
        /// System.Text.Json skips public fields by default, so the file tests also depend on the
        /// save code including them.
        /// </summary>
        public string str = "myData";
        public int score;
    }
}
