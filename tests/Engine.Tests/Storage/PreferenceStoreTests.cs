/*
 * Exercises PreferenceStore through real files in a temporary folder made and deleted for each
 * test. Most tests change a store, save it, and open a second store on the same path, because only
 * a new instance shows what reached the disk. Others put a file there first and check which of
 * three ways it goes: loaded, moved aside under a ".bad" name, or left alone with saving refused.
 * A store reads its file on first use or when Open is called, so the order of creating a store,
 * attaching a log sink and touching the store matters in the tests that check messages.
 */
using System.Text.Json;
using Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void Entries_survive_a_reload_and_keep_their_kind()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("name", "로봇");
        s.SetInt("count", 42);
        s.SetFloat("volume", 0.25f);
        // The same key is set as an int and then as a string; the later call must remove the int,
        // which is why GetInt falls back to -1 below.
        s.SetInt("kind", 1);
        s.SetString("kind", "now text");
        s.Save();

        var r = new PreferenceStore(FilePath);
        Assert.Equal("로봇", r.GetString("name"));
        Assert.Equal(42, r.GetInt("count"));
        Assert.Equal(0.25f, r.GetFloat("volume"));
        Assert.Equal("now text", r.GetString("kind"));
        Assert.Equal(-1, r.GetInt("kind", -1)); // a key holds one kind at a time
        Assert.Equal("fallback", r.GetString("missing", "fallback"));
        r.DeleteKey("name");
        Assert.False(r.HasKey("name"));
    }

    // Entry sets a save writes: kind (s, i or f), key, value.
    public static TheoryData<string, (char Kind, string Key, string Value)[]> EntrySets() => new()
    {
        { "empty", [] },
        {
            "text to escape",
            [('s', "b", "로봇 \"quoted\" <tag> & 'x' \\ / \n\t\u0001 é 😀"), ('s', "a+b", "ab+c/d=="), ('s', "", ""), ('s', "Z", "z"), ('s', "é", "\ud800")]
        },
        { "ints", [('i', "max", "2147483647"), ('i', "min", "-2147483648"), ('i', "zero", "0"), ('i', "KEY", "7")] },
        {
            "floats",
            [('f', "a", "0.25"), ('f', "b", "-0"), ('f', "c", "NaN"), ('f', "d", "Infinity"), ('f', "e", "-Infinity"),
             ('f', "f", "3.4028235E+38"), ('f', "g", "1E-45"), ('f', "h", "0.1"), ('f', "i", "16777217"), ('f', "j", "-1.17549435E-38")]
        },
        { "all three", [('s', "name", "robot"), ('i', "count", "3"), ('f', "volume", "0.5"), ('s', "count2", ""), ('i', "a", "-1")] },
    };

    /// <summary>
    /// Builds the same entries twice, in the store and in a StoreFile for the serializer, and
    /// compares the resulting files. The ordinal dictionaries fix the key order: the text set comes
    /// out as the empty key, Z, a+b, b, é, whatever order the keys were set in.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntrySets))]
    public void A_saved_file_is_byte_for_byte_what_the_serializer_writes_of_the_entries(string name, (char Kind, string Key, string Value)[] entries)
    {
        Assert.NotNull(name);
        var s = new PreferenceStore(FilePath);
        var file = new PreferenceStore.StoreFile
        {
            strings = new SortedDictionary<string, string>(StringComparer.Ordinal),
            ints = new SortedDictionary<string, int>(StringComparer.Ordinal),
            floats = new SortedDictionary<string, float>(StringComparer.Ordinal),
        };
        foreach (var (kind, key, value) in entries)
        {
            switch (kind)
            {
                case 's':
                    s.SetString(key, value);
                    file.strings[key] = value;
                    break;
                case 'i':
                    // Parsed with the invariant culture so that the machine's regional settings
                    // cannot change what a sample means.
                    s.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    file.ints[key] = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                    break;
                default:
                    s.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    file.floats[key] = float.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }
        // A store with nothing in it is saved once something was changed.
        s.SetInt("touch", 1);
        // Setting and deleting a key leaves the entries as they were but counts as a change;
        // without it the empty set would have nothing to save.
        s.DeleteKey("touch");
        s.Save();
        var expected = JsonSerializer.SerializeToUtf8Bytes(file, PreferenceStore.StoreJson.Options);
        // The text is compared first because its failure is readable. The bytes are compared as
        // well since ReadAllText drops a byte order mark, which would otherwise go unnoticed.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), File.ReadAllText(FilePath));
        Assert.Equal(expected, File.ReadAllBytes(FilePath));

        // And what it wrote reads back whole (as the serializer reads it: a lone surrogate was written as U+FFFD),
        // then saves again unchanged.
        var read = JsonSerializer.Deserialize<PreferenceStore.StoreFile>(expected, PreferenceStore.StoreJson.Options)!;
        var r = new PreferenceStore(FilePath);
        Assert.Null(r.KeptAside);
        // Expected values come from what the serializer read back, not from the samples, because
        // the lone surrogate changes on its way through the file. The fallbacks differ from every
        // sample, so a lost key cannot pass for a stored one.
        foreach (var (kind, key, _) in entries)
        {
            if (kind == 's') Assert.Equal(read.strings![key], r.GetString(key, "missing"));
            else if (kind == 'i') Assert.Equal(read.ints![key], r.GetInt(key, -99));
            else Assert.Equal(read.floats![key], r.GetFloat(key, -99f));
        }
        r.SetInt("touch", 1);
        r.DeleteKey("touch");
        r.Save();
        Assert.Equal(expected, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_file_as_earlier_versions_wrote_it_loads_and_is_written_back_as_it_was()
    {
        const string earlier = """
            {
              "strings": {
                "a\u002Bb": "\uB85C\uBD07 ab\u002Bc/d=",
                "name": "robot"
              },
              "ints": {
                "count": 42,
                "low": -7
              },
              "floats": {
                "nan": "NaN",
                "volume": 0.25
              }
            }
            """;
        // Line endings are set to "\n" so that the expected bytes don't depend on how this source
        // file was checked out.
        File.WriteAllText(FilePath, earlier.ReplaceLineEndings("\n"));
        var s = new PreferenceStore(FilePath);
        Assert.Equal("로봇 ab+c/d=", s.GetString("a+b"));
        Assert.Equal("robot", s.GetString("name"));
        Assert.Equal(42, s.GetInt("count"));
        Assert.Equal(-7, s.GetInt("low"));
        Assert.True(float.IsNaN(s.GetFloat("nan")));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        // Going from 42 to 41 and back gives the save a change to write while the entries end up
        // as loaded.
        s.SetInt("count", 41);
        s.SetInt("count", 42);
        s.Save();
        Assert.Equal(earlier.ReplaceLineEndings("\n"), File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_old_file_whole()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("level", 1);
        s.Save();
        s.SetInt("level", 2);
        // The hook runs once the new content is written and before it takes the old file's place.
        // Its exception leaves Save, whereas a failure of the file system is recorded in
        // LastSaveError.
        s.BeforeReplace = () => throw new IOException("power lost");
        Assert.Throws<IOException>(s.Save);

        // The first store still has 2 in memory, so only a new store can show that the file kept
        // 1.
        var r = new PreferenceStore(FilePath);
        Assert.Equal(1, r.GetInt("level"));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(FilePath, "{ this is not json");
        var log = new EngineLog();
        var sink = new ListLogSink();
        log.AddSink(sink);
        var s = new PreferenceStore(FilePath, log);
        // This first question makes the store read its file, which is what moves the damaged file;
        // the checks below depend on it.
        Assert.False(s.HasKey("anything"));
        Assert.False(File.Exists(FilePath));
        Assert.Equal("{ this is not json", File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(sink.Entries, e => e.Type == LogType.Warning && e.Message.Contains("could not be read"));
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void The_store_is_saved_on_pause_and_on_quit()
    {
        // The host keeps its preferences in this test's folder, so a separate store can read the
        // file while the game is still running.
        using var h = new TestHost(persistent: _dir);
        h.Host.Run(() => PlayerPrefs.SetInt("a", 1));
        h.Host.SetPaused(true);
        h.Step();
        // No code here calls PlayerPrefs.Save; the value can be on disk only because pausing saved
        // it. The quit below is checked the same way with 2.
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
        h.Host.Run(() =>
        {
            PlayerPrefs.SetInt("a", 2);
            Application.Quit();
        });
        h.Step();
        Assert.True(h.Host.HasQuit);
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("a"));
    }

    /// <summary>
    /// The rows range from text that doesn't parse to valid JSON of the wrong shape: unknown,
    /// miscased or missing sections, a null string, a fraction among the ints, a section given
    /// twice, one key in two kinds, a root that is an array or null, and an empty file.
    /// </summary>
    public static TheoryData<string> NotOurStores() => new()
    {
        "{ this is not json",
        """{"hello":"world"}""",
        """{"Strings":{"a":"b"},"ints":{},"floats":{}}""",
        """{"strings":{"a":"b"}}""",
        """{"strings":{"a":null},"ints":{},"floats":{}}""",
        """{"strings":{},"ints":{"a":1.5},"floats":{}}""",
        """{"strings":{"a":"b"},"strings":{},"ints":{},"floats":{}}""",
        """{"strings":{"a":"b"},"ints":{"a":1},"floats":{}}""",
        "[]",
        "null",
        "",
    };

    [Theory]
    [MemberData(nameof(NotOurStores))]
    public void A_store_not_exactly_ours_is_kept_aside_under_a_new_name_with_a_warning_naming_it(string text)
    {
        // With the first name taken, the store must move on to ".bad1" and leave the earlier copy
        // unchanged.
        File.WriteAllText(Path.Combine(_dir, "prefs.json.bad"), "an earlier kept copy");
        File.WriteAllText(FilePath, text);
        var log = new EngineLog();
        var s = new PreferenceStore(FilePath, log);
        var sink = new ListLogSink();
        log.AddSink(sink); // attached after the store was made: it loads on first use

        // Reading Keys is the first use, so the file is loaded and moved here, when the sink is
        // already listening.
        Assert.Empty(s.Keys);
        var kept = FilePath + ".bad1";
        Assert.Equal(kept, s.KeptAside);
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Equal("an earlier kept copy", File.ReadAllText(FilePath + ".bad"));
        var warning = Assert.Single(sink.Entries, e => e.Type == LogType.Warning);
        Assert.Contains($"kept as '{kept}'", warning.Message);

        s.SetInt("fresh", 1);
        s.Save();
        // Saving creates a new file at the store's path and must not touch the copy that was kept.
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void A_store_with_a_byte_order_mark_loads()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("name", "로봇");
        s.Save();
        // Puts the three bytes of the UTF-8 mark before a store that is otherwise whole. A reader
        // that took them for content would treat the file as damaged and set KeptAside.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(FilePath)]);

        var r = new PreferenceStore(FilePath);
        Assert.Equal("로봇", r.GetString("name"));
        Assert.Null(r.KeptAside);
    }

    [Fact]
    public void A_failed_save_is_logged_once_keeps_the_entries_and_is_retried_at_the_next_save()
    {
        var log = new EngineLog();
        var sink = new ListLogSink();
        log.AddSink(sink);
        var s = new PreferenceStore(FilePath, log);
        s.SetInt("level", 1);
        s.Save();
        // Read after a successful save, and used by the later ones too: the test works only if the
        // store writes to this same path again.
        var blocker = s.TemporaryPath!;
        // A folder can't be opened as a file for writing, so each save fails before it reaches the
        // real file.
        Directory.CreateDirectory(blocker); // the temporary path is unusable
        s.SetInt("level", 2);
        s.Save();
        s.SetInt("level", 3);
        s.Save();

        Assert.NotNull(s.LastSaveError);
        Assert.Equal(3, s.GetInt("level"));
        // Two saves failed, yet one error is logged; the repeat of a failure stays quiet.
        Assert.Single(sink.Entries, e => e.Type == LogType.Error && e.Message.Contains("tried again at the next save"));
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("level"));

        Directory.Delete(blocker);
        // Nothing was changed since the failed save, so this writes only because a failure leaves
        // the entries marked as unsaved. Success also clears LastSaveError.
        s.Save();
        Assert.Null(s.LastSaveError);
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_store_whose_folder_is_a_file_fails_its_saves_without_throwing()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        // The store's parent is a regular file, so no folder can be made there. The store is also
        // given no log, and LastSaveError is then the way to learn of the failure.
        var s = new PreferenceStore(Path.Combine(blocker, PreferenceStore.FileName));
        s.SetInt("a", 1);
        s.Save();
        Assert.NotNull(s.LastSaveError);
        Assert.Equal(1, s.GetInt("a"));
    }

    public static TheoryData<string, string> UnusableStores()
    {
        // The {0} in a fault stands for the store's path, which is known only inside the test and
        // is filled in there.
        var cases = new TheoryData<string, string>
        {
            { "a folder", "is a folder, not a file" },
            { "a link to nothing", "cannot be opened (it is a link to '{0}.gone', which is not there)" },
        };
        // Root reads every file; the Cli's tests run a real denial as another user.
        if (!Environment.IsPrivilegedProcess) cases.Add("a file it may not read", "cannot be opened (permission denied)");
        return cases;
    }

    /// <summary>
    /// Separates a file that can't be opened from a damaged one: its content is unknown, so it may
    /// be neither moved nor replaced. Open reports this by throwing, while first use logs it and
    /// carries on with an empty store.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableStores))]
    public void A_store_that_cannot_be_opened_is_named_with_its_cause_and_never_kept_aside_nor_saved_over(string what, string fault)
    {
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(FilePath, FilePath + ".gone");
                break;
            default:
                File.WriteAllText(FilePath, """{"strings":{},"ints":{"level":7},"floats":{}}""");
                // Takes every permission away, from the owner too, so that opening is denied to an
                // ordinary user.
                File.SetUnixFileMode(FilePath, UnixFileMode.None);
                break;
        }
        // Taken before the store exists and compared after the save, so a ".bad" copy, a temporary
        // file or a new target for the link would show up.
        var listing = Directory.GetFileSystemEntries(_dir);
        var log = new EngineLog();
        var sink = new ListLogSink();
        log.AddSink(sink);
        var s = new PreferenceStore(FilePath, log);

        var e = Assert.Throws<UnusableFileException>(s.Open);
        Assert.Equal($"'{FilePath}' " + string.Format(System.Globalization.CultureInfo.InvariantCulture, fault, FilePath), e.Message);
        // Opened, the store's exception is the one account of it: its host says that and stops.
        Assert.DoesNotContain(sink.Entries, l => l.Message.Contains(e.Message, StringComparison.Ordinal));
        Assert.Null(s.KeptAside);
        Assert.Empty(s.Keys);
        // The entry is accepted in memory, and only the save is refused, with its reason in
        // LastSaveError.
        s.SetInt("level", 1);
        s.Save();
        Assert.Equal("the file there could not be opened, so it is left as it is", s.LastSaveError);
        Assert.Equal(listing, Directory.GetFileSystemEntries(_dir));
        Assert.Equal(what == "a folder", Directory.Exists(FilePath));
        // The link must still point where it did; a save that replaced it would leave a regular
        // file with no target.
        Assert.Equal(what == "a link to nothing" ? FilePath + ".gone" : null, new FileInfo(FilePath).LinkTarget);

        // Read on first use, the game goes on without it, and the log says how.
        var firstUse = new ListLogSink();
        var firstUseLog = new EngineLog();
        firstUseLog.AddSink(firstUse);
        // A second store skips Open and is read directly, so the same fault now arrives as a
        // single log entry built around the same message.
        Assert.Empty(new PreferenceStore(FilePath, firstUseLog).Keys);
        Assert.Equal($"Preference store {e.Message}; it is left as it is, and the store starts empty in memory and is not saved over it.", Assert.Single(firstUse.Entries).Message);
    }

    public static TheoryData<string, string?> StoresBySize() => new()
    {
        { "exactly the limit", null },
        { "a byte over the limit", "it is larger than 4 MiB" },
        { FileInPlace.LinkToDevZero, "it is a link to '/dev/zero', a character device, not a regular file" },
        { FileInPlace.Fifo, "it is a FIFO, not a regular file" },
    };

    /// <summary>
    /// Here, unlike with a file that can't be opened, Open doesn't throw: what is too long or no
    /// regular file is moved aside and the store starts empty. A null reason marks the one case
    /// that must load.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoresBySize))]
    public void A_store_file_is_read_no_further_than_its_limit_and_a_longer_one_or_no_regular_file_is_kept_aside_as_damaged(string what, string? why)
    {
        if (what is FileInPlace.LinkToDevZero or FileInPlace.Fifo)
        {
            FileInPlace.Put(FilePath, what);
        }
        else
        {
            // A whole store, padded with white space to its size.
            var store = """{"strings":{},"ints":{"level":7},"floats":{}}""";
            // The sample is plain ASCII, so characters equal bytes and the padding hits the limit
            // exactly or passes it by one. JSON allows white space after the value, which leaves
            // size as the only thing wrong.
            var size = PreferenceStore.MaxFileBytes + (what == "exactly the limit" ? 0 : 1);
            File.WriteAllText(FilePath, store + new string(' ', size - store.Length));
        }
        var log = new EngineLog();
        var sink = new ListLogSink();
        log.AddSink(sink);
        var s = new PreferenceStore(FilePath, log);
        // A FIFO opened to read waits for a writer.
        Deadline.Run(s.Open);

        if (why == null)
        {
            Assert.Equal(7, s.GetInt("level"));
            Assert.Null(s.KeptAside);
            return;
        }
        Assert.Empty(s.Keys);
        Assert.Equal(FilePath + ".bad", s.KeptAside);
        Assert.Contains(sink.Entries, l => l.Type == LogType.Warning && l.Message.Contains($"({why})", StringComparison.Ordinal));
        // The link itself was renamed, so under its new name it still leads to the device. The
        // other cases were never links and have no target.
        Assert.Equal(what == FileInPlace.LinkToDevZero ? "/dev/zero" : null, new FileInfo(FilePath + ".bad").LinkTarget);
        s.SetInt("fresh", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void A_store_grown_past_its_limit_is_not_saved_so_the_next_start_does_not_keep_it_aside()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("level", 1);
        s.Save();
        // The value alone is as long as the limit, so with its key and the JSON around it the file
        // must exceed it.
        s.SetString("huge", new string('x', PreferenceStore.MaxFileBytes));
        s.Save();
        Assert.Equal("the store has grown past its limit of 4 MiB", s.LastSaveError);
        // The refused save left the earlier file in place, so a new store finds level 1 and has
        // nothing to keep aside.
        var r = new PreferenceStore(FilePath);
        Assert.Equal(1, r.GetInt("level"));
        Assert.Null(r.KeptAside);
    }
}
