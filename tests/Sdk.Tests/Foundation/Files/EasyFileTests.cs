/*
 * Tests saving, loading and deleting single JSON files with EasyFile, and BundleSystem, which
 * keeps one object per registered type and saves them to such files. Both classes give their host
 * a fresh temporary folder as persistent storage, so a file name passed to the code under test can
 * also be inspected directly on disk. The bundle tests follow its required order: Register, then
 * Load, and only then GetBundle or Save. Clear must come before types are registered or loaded
 * again.
 */
using System.Text;
using Engine;
using Sdk.Tests.Foundation.Utility;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Files;

public sealed class EasyFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TestHost _host;

    public EasyFileTests() => _host = TestHost.Sdk(persistent: _folder.Path);

    public void Dispose()
    {
        // The host goes first, so that nothing in it still uses the folder when that is removed.
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Covers the rules for what is saved: public fields and private ones marked SerializeField
    /// are, while properties and NonSerialized fields are not. Declaration order sets the order in
    /// the JSON, so moving a field breaks the expected text below.
    /// </summary>
    public class Record
    {
        public string title = "";
        public int score;
        public Vector3 spot;
        public List<int> marks = new();
        [SerializeField] private float _hidden;
        public float speed;
        public int Ignored { get; set; }
        [NonSerialized] public int notSaved;

        public float Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    /// <summary>
    /// Hides the File class within this type, which is why the tests write System.IO.File in full.
    /// </summary>
    private string File(string name) => Path.Combine(_folder.Path, name);

    [Fact]
    public void An_object_round_trips_as_json_of_its_saved_fields_without_a_bom()
    {
        _host.Run(() =>
        {
            var record = new Record { title = "한글", score = 7, spot = new Vector3(1, 2, 3), marks = [4, 5], Hidden = 0.5f, Ignored = 9, notSaved = 3 };
            EasyFile.Save("record.json", record, FileType.Json);
            var bytes = System.IO.File.ReadAllBytes(File("record.json"));
            // 0xEF is the first byte of a UTF-8 byte order mark.
            Assert.NotEqual(0xEF, bytes[0]);
            Assert.Equal("{\"title\":\"한글\",\"score\":7,\"spot\":{\"x\":1,\"y\":2,\"z\":3},\"marks\":[4,5],\"_hidden\":0.5,\"speed\":0}", Encoding.UTF8.GetString(bytes));

            // The file is loaded as Binary although it was saved as Json, and the object still
            // comes back. The property and the NonSerialized field return as 0 despite being set
            // to 9 and 3.
            var back = EasyFile.Load<Record>("record.json", FileType.Binary)!;
            Assert.Equal(("한글", 7, new Vector3(1, 2, 3), 0.5f, 0, 0), (back.title, back.score, back.spot, back.Hidden, back.Ignored, back.notSaved));
            Assert.Equal([4, 5], back.marks);
        });
        // The wildcard would also match a temporary file left beside the saved one.
        Assert.Equal([File("record.json")], Directory.GetFiles(_folder.Path, "record.json*"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("{\"title\": ")]
    [InlineData("not json at all")]
    [InlineData("{\"score\":\"seven\"}")]
    public void A_missing_or_unparsable_file_gives_null(string content)
    {
        if (content != "missing") System.IO.File.WriteAllText(File("bad.json"), content);
        Assert.Null(_host.Run(() => EasyFile.Load<Record>("bad.json", FileType.Json)));
        // A missing file is an ordinary case and logs nothing; content that exists but cannot be
        // parsed logs one warning naming the file.
        Assert.Equal(content == "missing" ? 0 : 1, _host.Lines(LogType.Warning).Count(l => l.Contains("bad.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_that_cannot_be_read_counts_as_missing()
    {
        Directory.CreateDirectory(File("folder.json"));
        System.IO.File.WriteAllText(File("locked.json"), "{}");
        // The content is valid JSON, so the null comes from the undefined file type alone.
        Assert.Null(_host.Run(() => EasyFile.Load<Record>("locked.json", (FileType)7)));
        // FileShare.None keeps the file closed to other opens while the stream lives, so the load
        // fails on access and not on content.
        using (new FileStream(File("locked.json"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Null(_host.Run(() => EasyFile.Load<Record>("locked.json", FileType.Json)));
        }
        Assert.Null(_host.Run(() => EasyFile.Load<Record>("folder.json", FileType.Json)));
    }

    [Fact]
    public void A_failed_save_leaves_the_previous_file_whole()
    {
        // A name with room for itself but not for the temporary file a save writes beside it first, so every save
        // of it fails; the file there was written before, by other means.
        var save = new string('s', 240) + ".json";
        System.IO.File.WriteAllText(File(save), "{\"title\":\"kept\",\"score\":1}");
        var before = System.IO.File.ReadAllText(File(save));

        // NaN has no JSON form, so this save already fails while making the text, with a different
        // exception from the file failure below.
        Assert.Throws<ArgumentException>(() => _host.Run(() => EasyFile.Save(save, new Record { speed = float.NaN }, FileType.Json)));
        Assert.Equal(before, System.IO.File.ReadAllText(File(save)));

        var failure = Xunit.Record.Exception(() => _host.Run(() => EasyFile.Save(save, new Record { title = "new" }, FileType.Json)));
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());
        Assert.Equal(before, System.IO.File.ReadAllText(File(save)));

        _host.Run(() =>
        {
            EasyFile.Save("save.json", new Record { title = "new" }, FileType.Json);
            Assert.Equal("new", EasyFile.Load<Record>("save.json", FileType.Json)!.title);
            // An undefined file type still creates the file but writes nothing into it, as the
            // length of 0 below confirms.
            EasyFile.Save("empty.dat", new Record(), (FileType)5);
            EasyFile.Delete("save.json");
            // Deleting a file that does not exist must not throw.
            EasyFile.Delete("never.json");
        });
        Assert.False(System.IO.File.Exists(File("save.json")));
        Assert.Equal(0, new FileInfo(File("empty.dat")).Length);
    }

    [Fact]
    public void Saves_of_one_file_from_several_threads_each_leave_it_whole()
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        _host.Run(() =>
        {
            var engine = EngineContext.Current;
            Parallel.For(0, 8, writer =>
            {
                // The worker threads do not inherit the current engine, so each iteration sets the
                // one captured outside the loop before using EasyFile.
                engine.MakeCurrent();
                for (var i = 0; i < 25; i++)
                {
                    try
                    {
                        EasyFile.Save("shared.json", new Record { title = "writer " + writer, score = i }, FileType.Json);
                    }
                    catch (Exception e)
                    {
                        // Exceptions are collected rather than thrown, so one failure does not end
                        // the loop early and hide the others.
                        failures.Enqueue(e);
                    }
                }
            });
        });
        Assert.Empty(failures);
        var last = _host.Run(() => EasyFile.Load<Record>("shared.json", FileType.Json))!;
        // Whichever writer saves last, its own final save has i = 24, so the score is certain
        // while the title is not.
        Assert.Equal(24, last.score);
        Assert.Equal([File("shared.json")], Directory.GetFiles(_folder.Path, "shared.json*"));
    }
}

/// <summary>
/// Exercises BundleSystem within one host per test; its instance belongs to the host, so
/// registrations do not carry over between tests.
/// </summary>
public sealed class BundleSystemTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TestHost _host;

    public BundleSystemTests() => _host = TestHost.Sdk(persistent: _folder.Path);

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    public sealed class Progress : IBundle
    {
        public int level;
        /// <summary>
        /// Left out of the file, so after a load it counts only the Initialize calls made on that
        /// new object.
        /// </summary>
        [NonSerialized] public int initialised;

        public void Initialize() => initialised++;
    }

    public sealed class Options : IBundle
    {
        public bool sound = true;
        [NonSerialized] public int initialised;

        public void Initialize() => initialised++;
    }

    private BundleSystem Bundles => _host.Run(() => BundleSystem.Instance);

    [Fact]
    public void Without_files_each_type_gets_a_fresh_initialised_object_and_a_save_round_trips()
    {
        _host.Run(() =>
        {
            var b = BundleSystem.Instance;
            b.Register<Progress>("progress.json");
            b.Register<Options>("options.json");
            b.Load();
            Assert.Equal((0, 1), (b.GetBundle<Progress>().level, b.GetBundle<Progress>().initialised));
            Assert.True(b.GetBundle<Options>().sound);

            b.GetBundle<Progress>().level = 12;
            b.Save(false);
            b.Clear();
            Assert.Throws<KeyNotFoundException>(() => b.GetBundle<Progress>());
            // Clear dropped the registration as well as the object; otherwise this second Register
            // would throw as a duplicate.
            b.Register<Progress>("progress.json");
            b.Load();
            // The level of 12 comes from disk, and the count of 1 shows that a loaded object is
            // initialised once, just like a fresh one.
            Assert.Equal((12, 1), (b.GetBundle<Progress>().level, b.GetBundle<Progress>().initialised));
        });
    }

    [Fact]
    public void Save_functions_make_the_saved_object_only_when_asked()
    {
        _host.Run(() =>
        {
            var b = BundleSystem.Instance;
            b.Register<Progress>("progress.json");
            b.RegisterSaveFunc(() => new Progress { level = 99 });
            b.Load();
            b.GetBundle<Progress>().level = 5;
            // False writes the object currently held and leaves the save function uncalled, so 5
            // is stored and not 99.
            b.Save(false);
            Assert.Equal(5, b.GetBundle<Progress>().level);
            Assert.Equal(5, EasyFile.Load<Progress>("progress.json", FileType.Json)!.level);

            // True calls the save function first, and its result replaces the held object as well
            // as the file's content.
            b.Save(true);
            Assert.Equal(99, b.GetBundle<Progress>().level);
            Assert.Equal(99, EasyFile.Load<Progress>("progress.json", FileType.Json)!.level);

            b.GetBundle<Progress>().level = 1;
            // ToJson also goes through the save function: the level of 1 just set is lost, and the
            // held object becomes the new one with 99.
            Assert.Equal("{\"level\":99}", b.ToJson<Progress>());
            Assert.Equal(99, b.GetBundle<Progress>().level);

            b.FromJson<Progress>("{\"level\":3}");
            // FromJson swaps in the parsed object and initialises it once.
            Assert.Equal((3, 1), (b.GetBundle<Progress>().level, b.GetBundle<Progress>().initialised));
            Assert.Throws<ArgumentException>(() => b.RegisterSaveFunc(() => new Progress()));
        });
    }

    [Fact]
    public void Duplicates_and_missing_objects_are_errors_and_Delete_keeps_the_registry()
    {
        _host.Run(() =>
        {
            var b = BundleSystem.Instance;
            b.Register<Progress>("progress.json");
            Assert.Throws<ArgumentException>(() => b.Register<Progress>("again.json"));
            // Registering alone creates no object, so saving before Load has nothing to write and
            // throws.
            Assert.Throws<KeyNotFoundException>(() => b.Save(false));
            b.Load();
            b.Save(false);
            b.Delete();
            // Delete removed the file but not the objects in memory, so loading again without
            // Clear is refused.
            Assert.Throws<ArgumentException>(() => b.Load());
            Assert.NotNull(b.GetBundle<Progress>());
            b.Clear();
            b.Load();
            // After Clear no type is registered, so Load succeeds without creating anything.
            Assert.Throws<KeyNotFoundException>(() => b.GetBundle<Progress>());
        });
        Assert.False(File.Exists(Path.Combine(_folder.Path, "progress.json")));
        using var other = TestHost.Sdk();
        Assert.NotSame(Bundles, other.Run(() => BundleSystem.Instance));
    }
}
