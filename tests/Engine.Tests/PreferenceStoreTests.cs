/*
 * Checks that the preference store brings its entries back from disk, keeps the old file when a
 * save breaks off, and puts an unreadable file aside. The tests write through one store and read
 * through a second one on the same path, so what they see comes from the file and not from memory.
 * The last test goes through PlayerPrefs and a host that saves into the same folder.
 */
using Engine;

namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has a folder of its own, removed in
    /// Dispose.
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
        // The same key is written first as a number and then as text. The later kind replaces the
        // earlier one, so GetInt returns its fallback.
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

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_old_file_whole()
    {
        var s = new PreferenceStore(FilePath);
        s.SetInt("level", 1);
        s.Save();
        s.SetInt("level", 2);
        // Throws after the new content is written and before it takes the old file's place. The
        // error passes out of Save, and the file still holds 1.
        s.BeforeReplace = () => throw new IOException("power lost");
        Assert.Throws<IOException>(s.Save);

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
        using var h = new TestHost(persistent: _dir);
        h.Host.Run(() => PlayerPrefs.SetInt("a", 1));
        h.Host.SetPaused(true);
        // The file is read one step after the pause, and in the same way after the quit below.
        h.Step();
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
}
