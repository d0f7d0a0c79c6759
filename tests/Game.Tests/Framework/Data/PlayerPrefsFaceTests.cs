/*
 * Checks that BF_PlayerPrefs and EncryptedPlayerPrefs share one stored format. Entry names and
 * stored texts are compared with prepared vectors, and values written through one face are read
 * through the other. To see beneath the faces, tests read and write PlayerPrefs directly under the
 * derived name. The remaining tests cover a damaged value and the members that expose the key
 * material.
 */
using Game.Tests.Support;
using TorvaneGames.Utility;

namespace Game.Tests.Framework.Data;

/// <summary>The framework's face of the encrypted store: the SDK codec's vectors, and the SDK face reading its values.</summary>
public sealed class PlayerPrefsFaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly TestHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds a kind, the plain text and the expected stored text; the kind picks the
    /// setter in the test.
    /// </summary>
    public static TheoryData<string, string, string> ValueVectors() => Vectors.Values();

    public static TheoryData<string, string> NameVectors() => Vectors.Of("name");

    [Theory]
    [MemberData(nameof(NameVectors))]
    public void Entry_names_are_the_codec_vectors(string key, string expectedName)
    {
        BF_PlayerPrefs.SetString(key, "x");
        // The raw store is asked for the vector's name. Reading back through the face alone would
        // still pass if the name derivation changed, although existing entries could then no
        // longer be found.
        Assert.True(PlayerPrefs.HasKey(expectedName));
        Assert.Equal("x", BF_PlayerPrefs.GetSecurityValue(key));
    }

    [Theory]
    [MemberData(nameof(ValueVectors))]
    public void Stored_values_are_the_codec_vectors_both_ways(string kind, string text, string stored)
    {
        const string key = "KEY_VECTOR";
        var name = Vectors.NameOf(key);
        // The typed setters are used so that their conversion to text is checked along with the
        // codec; other kinds store the text as given. The invariant culture keeps the parsing of
        // the vectors the same on each machine.
        switch (kind)
        {
            case "int": BF_PlayerPrefs.SetInt(key, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "float": BF_PlayerPrefs.SetFloat(key, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "bool": BF_PlayerPrefs.SetBool(key, bool.Parse(text)); break;
            default: BF_PlayerPrefs.SetSecurityValue(key, text); break;
        }
        Assert.Equal(stored, PlayerPrefs.GetString(name));

        // With the store emptied and the vector's text put in by hand, the read depends on the
        // vector and not on what the setter left behind.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(name, stored);
        Assert.Equal(text, BF_PlayerPrefs.GetSecurityValue(key));
    }

    [Fact]
    public void A_value_written_by_one_face_reads_through_the_other()
    {
        BF_PlayerPrefs.SetInt("KEY_PLAY_COUNT", 12);
        BF_PlayerPrefs.SetVector3Array("path", [new Vector3(1f, 2f, 3f), new Vector3(-0.5f, 0f, 1E-05f)]);
        BF_PlayerPrefs.SetBool("KEY_TUTORIAL", false);
        Assert.Equal(12, EncryptedPlayerPrefs.GetInt("KEY_PLAY_COUNT"));
        Assert.Equal([new Vector3(1f, 2f, 3f), new Vector3(-0.5f, 0f, 1E-05f)], EncryptedPlayerPrefs.GetVector3Array("path"));
        // The default passed is true, so false can come only from the stored entry.
        Assert.False(EncryptedPlayerPrefs.GetBool("KEY_TUTORIAL", true));

        EncryptedPlayerPrefs.SetString("KEY_UNIQUE_ID", "플레이어-7f3a");
        EncryptedPlayerPrefs.SetColour("tint", new Color(0.25f, 0.5f, 0.75f, 1f));
        EncryptedPlayerPrefs.SetRect("area", new Rect(1f, 2f, 3f, 4f));
        Assert.Equal("플레이어-7f3a", BF_PlayerPrefs.GetString("KEY_UNIQUE_ID"));
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), BF_PlayerPrefs.GetColour("tint"));
        Assert.Equal(new Rect(1f, 2f, 3f, 4f), BF_PlayerPrefs.GetRect("area"));

        BF_PlayerPrefs.DeleteKey("KEY_UNIQUE_ID");
        // The deletion went through the other face, and getting the default shows that both
        // address the same entry.
        Assert.Equal("none", EncryptedPlayerPrefs.GetString("KEY_UNIQUE_ID", "none"));
    }

    [Fact]
    public void A_tampered_value_reads_as_the_default_and_the_log_never_shows_the_secrets()
    {
        BF_PlayerPrefs.SetInt("KEY_PLAY_COUNT", 3);
        var name = Vectors.NameOf("KEY_PLAY_COUNT");
        var stored = PlayerPrefs.GetString(name);
        // Swaps the first character for one that is certain to differ: A becomes B and anything
        // else becomes A.
        PlayerPrefs.SetString(name, (stored[0] == 'A' ? 'B' : 'A') + stored[1..]);

        // The default -1 differs from the stored 3, so the two outcomes cannot be confused.
        Assert.Equal(-1, BF_PlayerPrefs.GetInt("KEY_PLAY_COUNT", -1));
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("KEY_PLAY_COUNT", StringComparison.Ordinal));
        // The log names the key so that the failure can be traced, but these two fragments must
        // appear in none of its entries.
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains("b8e2a6c0", StringComparison.Ordinal)
                                                        || e.Message.Contains("7a5c1e9b", StringComparison.Ordinal));
        Assert.Equal("", BF_PlayerPrefs.mUserID);
        Assert.Equal((256, 128, 32), (BF_PlayerPrefs.mKeySize, BF_PlayerPrefs.mBlockSize, BF_PlayerPrefs.mHashLen));
    }

    [Fact]
    public void The_key_material_members_are_the_derived_vectors_name_the_entries_and_are_the_same_for_the_twin()
    {
        // Single throws when a row is missing or doubled, so a broken vector list fails the test
        // instead of passing unnoticed.
        string Derived(string what) => (string)Vectors.Of("derived").Single(row => (string)row[0] == what)[1];
        Assert.Equal(Derived("suffix"), BF_PlayerPrefs.mSaltForKey);
        Assert.Equal(Convert.FromHexString(Derived("key")), BF_PlayerPrefs.mKeys);
        Assert.Equal(Convert.FromHexString(Derived("iv")), BF_PlayerPrefs.mIv);
        var name = (string)Vectors.Of("name").Single(row => (string)row[0] == "KEY_PLAY_COUNT")[1];
        // The entry name is the hash of the key followed by the suffix, in that order.
        Assert.Equal(name, BF_PlayerPrefs.MakeHash("KEY_PLAY_COUNT" + BF_PlayerPrefs.mSaltForKey));

        // Read-only: a caller changing what it got changes nothing.
        BF_PlayerPrefs.mKeys[0] ^= 0xFF;
        BF_PlayerPrefs.mIv[0] ^= 0xFF;
        // XOR with 0xFF changes any byte, so equality here shows that the change above hit an
        // array other than the one the member returns now.
        Assert.Equal(Convert.FromHexString(Derived("key")), BF_PlayerPrefs.mKeys);
        Assert.Equal(Convert.FromHexString(Derived("iv")), BF_PlayerPrefs.mIv);

        // Both classes must give the same suffix, key and IV, or entries written through one could
        // not be read through the other.
        Assert.Equal(BF_PlayerPrefs.mSaltForKey, Harrowby.HR_PlayerPrefs.mSaltForKey);
        Assert.Equal(BF_PlayerPrefs.mKeys, Harrowby.HR_PlayerPrefs.mKeys);
        Assert.Equal(BF_PlayerPrefs.mIv, Harrowby.HR_PlayerPrefs.mIv);
    }
}
