/*
 * Tests the static EncryptedPlayerPrefs face over the preference store of a TestHost's engine. The
 * tests write through the face and then look at the same data from another side: raw PlayerPrefs,
 * a second EncryptedStore, or a PreferenceStore reopened from the file. Names and values depend on
 * EncryptedStoreSettings.Current, which belongs to the running engine, so a test that replaces it
 * on the shared host has to put it back.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Utility;

public sealed class EncryptedPlayerPrefsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A second face over the same engine store, with key material of its own.</summary>
    private EncryptedStore OtherFace()
        => new(new PreferenceStoreBackend(_host.Engine.Prefs), new EncryptedStoreCodec(EncryptedStoreSettings.Default));

    /// <summary>
    /// Single throws unless exactly one row has this input, so a missing or doubled vector fails
    /// the test instead of giving a wrong expectation.
    /// </summary>
    private static string Vector(string kind, string input)
        => (string)StoreVectors.Of(kind).Single(row => (string)row[0] == input)[1];

    [Fact]
    public void Values_written_through_this_face_read_through_another_and_back()
    {
        Assert.Equal("", EncryptedPlayerPrefs.UniqueId);
        var other = OtherFace();

        EncryptedPlayerPrefs.SetInt("KEY_LOGIN_STATE", 2);
        EncryptedPlayerPrefs.SetString("KEY_UNIQUE_ID", "player-7f3a");
        EncryptedPlayerPrefs.SetColour32Array("palette", [new Color32(1, 2, 3, 4)]);
        EncryptedPlayerPrefs.SetQuaternion("spin", Quaternion.Euler(0f, 90f, 0f));
        // Checking the raw entry against the reference pins both name and value. Two faces that
        // agreed with each other could still share one mistake.
        Assert.Equal(Vector("int", "2"), PlayerPrefs.GetString(Vector("name", "KEY_LOGIN_STATE")));
        Assert.Equal(Vector("string", "player-7f3a"), PlayerPrefs.GetString(Vector("name", "KEY_UNIQUE_ID")));
        Assert.Equal(2, other.GetInt("KEY_LOGIN_STATE"));
        Assert.Equal("player-7f3a", other.GetString("KEY_UNIQUE_ID", "default"));
        Assert.Equal([new Color32(1, 2, 3, 4)], other.GetColour32Array("palette"));
        // Compared by angle, because a rotation rebuilt from its stored parts need not have
        // exactly the same components.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), other.GetQuaternion("spin")) < 0.01f);

        other.SetFloatArray("speeds", [0.5f, -1E-05f]);
        other.SetRect("area", new Rect(1f, 2f, 3f, 4f));
        other.SetBool("KEY_TUTORIAL", true);
        Assert.Equal([0.5f, -1E-05f], EncryptedPlayerPrefs.GetFloatArray("speeds"));
        Assert.Equal(new Rect(1f, 2f, 3f, 4f), EncryptedPlayerPrefs.GetRect("area"));
        Assert.True(EncryptedPlayerPrefs.GetBool("KEY_TUTORIAL"));
        Assert.Equal("True", EncryptedPlayerPrefs.GetSecurityValue("KEY_TUTORIAL"));
    }

    [Fact]
    public void Writes_are_saved_to_the_store_file_at_once_and_deletes_at_the_next_save()
    {
        var file = _host.Engine.Prefs.Path!;
        PlayerPrefs.SetString("CheckedSecondsForVideoPlay", "plain");
        EncryptedPlayerPrefs.SetInt("KEY_PLAY_COUNT", 7);
        // A new PreferenceStore on the same path sees what is on disk, so reading 7 shows that
        // SetInt saved without a call to Save.
        Assert.Equal(7, new EncryptedStore(new PreferenceStoreBackend(new PreferenceStore(file))).GetInt("KEY_PLAY_COUNT"));

        EncryptedPlayerPrefs.DeleteKey("KEY_PLAY_COUNT");
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("KEY_PLAY_COUNT"));
        // The delete has reached memory, where the read above gives 0, but the file keeps the
        // entry until the next save.
        Assert.True(new PreferenceStore(file).HasKey(Vector("name", "KEY_PLAY_COUNT")));
        EncryptedPlayerPrefs.DeleteAll();
        // DeleteAll also removes entries that were written plainly through PlayerPrefs.
        Assert.False(PlayerPrefs.HasKey("CheckedSecondsForVideoPlay"));
        EncryptedPlayerPrefs.Save();
        Assert.Empty(new PreferenceStore(file).Keys);
    }

    [Fact]
    public void A_damaged_entry_is_reported_once_by_its_key_and_never_with_the_secrets()
    {
        const string key = "KEY_REPORT_ONCE";
        EncryptedPlayerPrefs.SetInt(key, 5);
        var name = TestStore.DefaultCodec.EntryName("", key);
        // The text "5" and its 32-character hash fill 48 cipher bytes, or 64 Base64 characters.
        // Dropping 4 leaves valid Base64 of 45 bytes, which is not a whole number of 16-byte
        // blocks.
        PlayerPrefs.SetString(name, PlayerPrefs.GetString(name)[..^4]);

        for (var i = 0; i < 3; i++) Assert.Equal(9, EncryptedPlayerPrefs.GetInt(key, 9));
        var warning = Assert.Single(_host.Log.Entries, e => e.Type == LogType.Warning);
        Assert.Contains(key, warning.Message, StringComparison.Ordinal);

        // A good write followed by new damage is reported again, so the count of warnings goes
        // from 1 to 2.
        EncryptedPlayerPrefs.SetInt(key, 6);
        PlayerPrefs.SetString(name, "not Base64!");
        Assert.Equal(9, EncryptedPlayerPrefs.GetInt(key, 9));
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Type == LogType.Warning));
        // Case is ignored, so a secret printed as hex in either case would be found.
        foreach (var secret in new[] { "b884b73e4bdea75b2899dee6407bb87b", "7af4f63de14e63d84815381473dd2eaa", "5a13476b6228ff84" })
            Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_host_can_replace_the_secrets_for_every_face()
    {
        var replaced = new EncryptedStoreSettings("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210", [8, 7, 6, 5, 4, 3, 2, 1]);
        EncryptedPlayerPrefs.SetInt("KEY_PLAY_COUNT", 1);
        try
        {
            EncryptedStoreSettings.Current = replaced;
            // Other secrets lead to another entry name, so the 1 written before is not found and
            // the read gives 0.
            Assert.Equal(0, EncryptedPlayerPrefs.GetInt("KEY_PLAY_COUNT"));
            EncryptedPlayerPrefs.SetInt("KEY_PLAY_COUNT", 2);
            Assert.True(PlayerPrefs.HasKey(new EncryptedStoreCodec(replaced).EntryName("", "KEY_PLAY_COUNT")));
        }
        finally
        {
            // Needed for the check below as well: back on the default secrets, the first entry
            // must still hold 1, untouched by the 2.
            EncryptedStoreSettings.Current = EncryptedStoreSettings.Default;
        }
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("KEY_PLAY_COUNT"));
    }

    [Fact]
    public void Secrets_replaced_in_one_engine_leave_another_on_the_default_ones()
    {
        var replaced = new EncryptedStoreSettings("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210", [8, 7, 6, 5, 4, 3, 2, 1]);
        // The secrets are replaced during this host's own setup, so they apply to its engine and
        // not to _host.
        using var other = TestHost.Sdk(setup: _ => EncryptedStoreSettings.Current = replaced);
        other.Run(() => EncryptedPlayerPrefs.SetInt("KEY_PLAY_COUNT", 3));
        // Both engines write the same key before either is read, so shared settings or a shared
        // store would show up as a wrong value below.
        _host.Run(() => EncryptedPlayerPrefs.SetInt("KEY_PLAY_COUNT", 4));

        _host.Run(() =>
        {
            Assert.Same(EncryptedStoreSettings.Default, EncryptedStoreSettings.Current);
            Assert.Equal(4, EncryptedPlayerPrefs.GetInt("KEY_PLAY_COUNT"));
            Assert.True(PlayerPrefs.HasKey(TestStore.DefaultCodec.EntryName("", "KEY_PLAY_COUNT")));
        });
        other.Run(() =>
        {
            Assert.Same(replaced, EncryptedStoreSettings.Current);
            Assert.Equal(3, EncryptedPlayerPrefs.GetInt("KEY_PLAY_COUNT"));
            Assert.True(PlayerPrefs.HasKey(new EncryptedStoreCodec(replaced).EntryName("", "KEY_PLAY_COUNT")));
        });
    }
}
