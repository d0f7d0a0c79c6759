/*
 * Exercises BF_Sound against a real AudioManager filled from a small JSON sound list. The tests
 * set switches or volumes through the facade or straight in BF_PlayerPrefs, start sounds by group
 * name, and then compare what AudioManager reports with what the facade remembers and what was
 * stored. Music has a memory, nowBgm, which outlives a stop and is what PlayNowBgm and
 * ResumeNowBgm go by. The sound list must be loaded before any group can be played, which the
 * constructor does.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.App;

/// <summary>The sound facade's switches, stored volumes and music memory over the engine's audio manager.</summary>
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Group names are what the tests play by, and the bus decides which volume or pause reaches
    /// them. The music groups loop, so they do not end by themselves during a test.
    /// </summary>
    private const string List = """
        {
          "buses": [ { "name": "BusBgm" }, { "name": "BusEffect" }, { "name": "BusVoice" } ],
          "groups": [
            { "name": "Title", "bus": "BusBgm", "loop": true, "clips": [ { "name": "title", "length": 90 } ] },
            { "name": "Stage1", "bus": "BusBgm", "loop": true, "clips": [ { "name": "stage1", "length": 90 } ] },
            { "name": "Button", "bus": "BusEffect", "clips": [ { "name": "button", "length": 0.2 } ] },
            { "name": "Go", "bus": "BusVoice", "clips": [ { "name": "go", "length": 0.8 } ] },
            { "name": "BgmTitle", "bus": "BusBgm", "loop": true, "clips": [ { "name": "t", "length": 90 } ] }
          ]
        }
        """;

    private readonly TestHost _host = TestHost.Game();

    /// <summary>
    /// The field initialiser has already made the host here, so AudioManager has an engine to load
    /// into.
    /// </summary>
    public SoundTests() => Assert.True(AudioManager.LoadSoundList(List));

    public void Dispose() => _host.Dispose();

    private static BF_Sound Sound => BF_Sound.Instance;

    private static bool Playing(string group) => AudioManager.IsSoundGroupPlaying(group);

    /// <summary>
    /// Null means that nothing is stored. Zero is a valid volume and must stay silent: only a
    /// missing or negative value turns into 1 and is written back.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, true)]
    [InlineData(-0.5f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0.35f, 0.35f, false)]
    public void A_stored_volume_below_zero_or_none_reads_as_one_and_is_written_back(float? stored, float expected, bool written)
    {
        if (stored is { } s) BF_PlayerPrefs.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, s);
        Assert.Equal(expected, Sound.LoadBgmValue(true));
        Assert.Equal(expected, Sound.bgmValue);
        // The fallback of -9 matches no expected value, so a volume that was returned but never
        // stored fails here.
        Assert.Equal(written ? 1f : stored!.Value, BF_PlayerPrefs.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, -9f));

        if (stored is { } e) BF_PlayerPrefs.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, e);
        Assert.Equal(expected, Sound.LoadEffectValue(false));
    }

    [Fact]
    public void Play_bgm_stops_the_remembered_music_and_music_off_keeps_the_memory()
    {
        Sound.PlayBgm("Title");
        Sound.PlayBgm("Stage1");
        Assert.Equal((false, true, "Stage1"), (Playing("Title"), Playing("Stage1"), Sound.nowBgm));

        Sound.StopNowBgm();
        // The stop ends the sound but leaves the name, which PlayNowBgm needs later.
        Assert.Equal((false, "Stage1"), (Playing("Stage1"), Sound.nowBgm));

        Sound.SaveBgmOnOff(false);
        Sound.PlayBgm("Title");
        // With music off, PlayBgm neither plays nor changes the memory, so Stage1 is what comes
        // back once music is on again.
        Assert.Equal((false, "Stage1"), (Playing("Title"), Sound.nowBgm));
        Sound.PlayNowBgm();
        Assert.False(Playing("Stage1"));

        Sound.SaveBgmOnOff(true);
        Sound.PlayNowBgm();
        Assert.True(Playing("Stage1"));
        Assert.True(BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND_BGM, false));
    }

    [Fact]
    public void Stop_now_bgm_before_any_music_does_nothing_and_play_now_bgm_adds_a_voice_without_stopping()
    {
        // No music is remembered yet, and the call must get by without a group to stop.
        Sound.StopNowBgm();
        Sound.PlayBgm("Title");
        Sound.PlayNowBgm();
        Assert.Equal(1, AudioManager.Mixer.GetVoiceCount("Title"));
        Assert.True(Playing("Title"));
    }

    [Fact]
    public void Resuming_the_music_leaves_a_sounding_one_where_it_is_and_plays_a_stopped_one_again()
    {
        Sound.ResumeNowBgm();
        Sound.PlayBgm("Title");
        var voices = new List<SoundVoice>();
        AudioManager.Mixer.GetVoices(voices);
        // Holding the voice itself tells a sound left running from one restarted, which asking the
        // group alone would not show.
        var first = voices.Single();
        Sound.ResumeNowBgm();
        Assert.True(first.isPlaying);

        Sound.StopNowBgm();
        Sound.ResumeNowBgm();
        // The old voice stays stopped while the group sounds, so resuming started a new voice.
        Assert.Equal((false, true), (first.isPlaying, Playing("Title")));
    }

    [Fact]
    public void The_switches_hold_back_effects_but_play_and_forget_ignores_them()
    {
        Sound.SaveEffectOnOff(false);
        Sound.PlayUiButtonSound();
        Assert.False(Playing("Button"));
        Sound.SaveEffectOnOff(true);
        // The effect switch is on again at this point, so it is the overall sound switch alone
        // that holds the effect back.
        Sound.SaveSoundOnOff(false);
        Sound.PlayEffect("Button");
        Assert.False(Playing("Button"));

        Sound.PlaySoundAndForget("Button", 0.5f, null, 0f, "");
        Assert.True(Playing("Button"));
        // Each fallback is the opposite of the expected value, so a switch that was never stored
        // would fail.
        Assert.Equal((false, true), (BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND, true), BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_SOUND_EFFECT, false)));
    }

    [Fact]
    public void Stored_switches_load_at_start_up_and_the_buses_take_the_stored_volumes()
    {
        // Stored before Init, which reads the switches; the two that are not stored come up as on.
        BF_PlayerPrefs.SetBool(BF_Define.KEY_SETTING_SOUND_BGM, false);
        Sound.Init();
        Assert.Equal((false, true, true), (Sound.IsBGM, Sound.IsEffect, Sound.IsSound));

        Sound.SaveBgmValue(0.25f);
        Sound.SaveEffectValue(0.5f);
        Sound.SetBusVolume(nameof(BF_Enum.eSound.BusBgm), Sound.LoadBgmValue(true));
        Sound.SetBusVolume(nameof(BF_Enum.eSound.BusEffect), Sound.LoadEffectValue(true));
        // Voices have no stored volume of their own here; their bus takes the effect volume, hence
        // 0.5 twice.
        Sound.SetBusVolume(nameof(BF_Enum.eSound.BusVoice), Sound.LoadEffectValue(true));
        Assert.Equal((0.25f, 0.5f, 0.5f), (AudioManager.GetBusVolume("BusBgm"), AudioManager.GetBusVolume("BusEffect"), AudioManager.GetBusVolume("BusVoice")));

        Sound.PlayEffect("Go");
        Sound.PauseBus("BusVoice");
        // A paused bus makes its group read as not playing, just like a stopped one. No frame runs
        // in this test, so the clip of 0.8 seconds cannot end by itself in between.
        Assert.False(Playing("Go"));
        Sound.UnpauseBus("BusVoice");
        Assert.True(Playing("Go"));
        Sound.StopBus("BusVoice");
        Assert.False(Playing("Go"));
    }

    [Fact]
    public void Is_playing_asks_the_group_of_the_value_name_and_a_group_without_voices_is_not_playing()
    {
        // The enum value's name is the group name, so BgmTitle finds the group of that name in the
        // list, while EffectArrow has none there and reads as not playing.
        Assert.False(Sound.IsPlaying(BF_Enum.eSound.BgmTitle));
        Sound.PlayBgm("BgmTitle");
        Assert.True(Sound.IsPlaying(BF_Enum.eSound.BgmTitle));
        Assert.False(Sound.IsPlaying(BF_Enum.eSound.EffectArrow));
    }

    [Fact]
    public void A_group_faded_to_a_volume_stays_there_and_the_action_runs_once()
    {
        var done = 0;
        Sound.FadeSoundGroupToVolume("Title", 0.2f, 1f, () => done++);
        // Runs half a second past the one-second fade, which would show a volume that springs back
        // or an action that runs again on later frames.
        _host.RunFor(1.5f);
        Assert.Equal((0.2f, 1), (Sound.GetGroupVolume("Title"), done));
    }
}
