/*
 * Tests the audio manager on simulated time: sounds are registered with a name and a length, and a
 * voice ends when enough frames have been stepped. Most tests create a host, register the same
 * buses and groups through AddSounds, and then measure durations with FramesWhilePlaying. A step
 * is 0.02 s, so one second is 50 frames. AudioManager is static, so it is used while the test's
 * host is alive.
 */
using Engine;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The number of clips matters to the tests: Jump has one clip and so one voice, Crack has two
    /// clips and can sound twice at once. Stage1 is the only looping group and the only one on
    /// BusBgm.
    /// </summary>
    private static void AddSounds()
    {
        AudioManager.AddBus("BusBgm");
        AudioManager.AddBus("BusEffect");
        AudioManager.AddSoundGroup("Stage1", "BusBgm", new[] { new SoundClipInfo("stage1", 30f) }, loop: true);
        AudioManager.AddSoundGroup("Jump", "BusEffect", new[] { new SoundClipInfo("jump", 1f) });
        AudioManager.AddSoundGroup("Crack", "BusEffect", new[] { new SoundClipInfo("crack_a", 0.5f), new SoundClipInfo("crack_b", 0.5f) });
    }

    /// <summary>
    /// Checks before each step, so a group that is not playing gives 0. The limit keeps a looping
    /// or stuck group from running forever; a result equal to max means the group had not ended.
    /// </summary>
    private static int FramesWhilePlaying(TestHost h, string group, int max = 1000)
    {
        var frames = 0;
        while (AudioManager.IsSoundGroupPlaying(group) && frames < max)
        {
            h.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 50)] // a 1 s clip lasts 50 frames of 0.02 s
    [InlineData(2f, 0f, 1f, 25)] // double pitch halves it
    [InlineData(1f, 0.5f, 1f, 75)] // a delay counts as playing
    [InlineData(1f, 0f, 0f, 50)] // time scale 0 (a paused game) does not hold sounds
    public void A_sound_plays_for_its_clip_length_over_pitch_plus_its_delay(float pitch, float delay, float timeScale, int frames)
    {
        using var h = new TestHost();
        AddSounds();
        Time.timeScale = timeScale;
        // The expected frames are (length / pitch + delay) / 0.02. For pitch 1 and a delay of 0.5
        // s that is 1.5 / 0.02 = 75.
        var r = AudioManager.PlaySound("Jump", 1f, pitch, delay);
        Assert.True(r.SoundPlayed);
        Assert.Equal("jump", r.Voice.clipName);
        Assert.Equal(frames, FramesWhilePlaying(h, "Jump"));
        Assert.False(r.Voice.isActive);
    }

    [Fact]
    public void A_looping_group_lasts_until_its_bus_is_stopped_and_other_buses_go_on()
    {
        using var h = new TestHost();
        AddSounds();
        var music = AudioManager.PlaySound("Stage1").Voice;
        AudioManager.PlaySound("Jump");
        h.Step(2000); // 40 s: past the 30 s clip, and the effect has long ended
        Assert.True(AudioManager.IsSoundGroupPlaying("Stage1"));
        Assert.False(AudioManager.IsSoundGroupPlaying("Jump"));

        AudioManager.PlaySound("Jump");
        // Stopping a bus works at once, with no step before the checks, and touches only its own
        // groups: Jump plays on the other bus and goes on.
        AudioManager.StopBus("BusBgm");
        Assert.False(AudioManager.IsSoundGroupPlaying("Stage1"));
        Assert.False(music.isActive);
        Assert.True(AudioManager.IsSoundGroupPlaying("Jump"));

        AudioManager.PlaySound("Stage1");
        AudioManager.StopEverything();
        Assert.False(AudioManager.IsSoundGroupPlaying("Stage1"));
        Assert.False(AudioManager.IsSoundGroupPlaying("Jump"));
    }

    [Fact]
    public void A_paused_bus_holds_its_voices_and_new_ones_until_it_is_resumed()
    {
        using var h = new TestHost();
        AddSounds();
        var first = AudioManager.PlaySound("Jump").Voice;
        h.Step(20); // 0.4 s of 1 s heard
        AudioManager.PauseBus("BusEffect");
        // A paused voice does not count as playing, yet its handle stays active because it still
        // has time left to play.
        Assert.False(AudioManager.IsSoundGroupPlaying("Jump"));
        Assert.True(first.isActive);
        var second = AudioManager.PlaySound("Crack").Voice;
        // Ten seconds pass, far longer than either clip, so any time running on during the pause
        // would end the voices.
        h.Step(500);
        Assert.True(first.isActive);
        Assert.False(second.isPlaying);

        AudioManager.UnpauseBus("BusEffect");
        // Crack was started during the pause and has lost nothing, so its full 0.5 s takes 25
        // frames. Jump had 30 frames left and spends 25 of them here, which leaves the 5 counted
        // below.
        Assert.Equal(25, FramesWhilePlaying(h, "Crack"));
        Assert.True(first.isActive); // 0.5 s more of its remaining 0.6 s
        Assert.Equal(5, FramesWhilePlaying(h, "Jump"));

        AudioManager.PlaySound("Jump");
        AudioManager.PauseEverything();
        h.Step(100);
        AudioManager.UnpauseEverything();
        Assert.Equal(50, FramesWhilePlaying(h, "Jump"));
    }

    [Fact]
    public void Fading_a_group_to_a_volume_moves_it_over_the_time_and_then_calls_back_once()
    {
        using var h = new TestHost();
        AddSounds();
        var done = 0;
        AudioManager.FadeSoundGroupToVolume("Stage1", 0.2f, 1f, () => done++);
        h.Step(25);
        // Half of the one-second fade is done: from 1 towards 0.2 the volume has moved by 0.4,
        // which gives 0.6.
        Assert.Equal(0.6f, AudioManager.GetGroupVolume("Stage1"), 3);
        Assert.Equal(0, done);
        h.Step(25);
        Assert.Equal(0.2f, AudioManager.GetGroupVolume("Stage1"), 5);
        Assert.Equal(1, done);
        h.Step(100);
        Assert.Equal(1, done);
        Assert.Equal(0.2f, AudioManager.GetGroupVolume("Stage1"), 5); // it stays at the target

        // A fade replaced by a newer one, or by a set volume, ends without its callback.
        var replaced = 0;
        AudioManager.FadeSoundGroupToVolume("Stage1", 1f, 1f, () => replaced++);
        h.Step(10);
        // Starts after 10 of the earlier fade's 50 frames and takes its place. Only the new
        // callback runs, so done goes from 1 to 2 while replaced stays 0.
        AudioManager.FadeSoundGroupToVolume("Stage1", 0f, 0.5f, () => done++);
        h.Step(100);
        Assert.Equal(0, replaced);
        Assert.Equal(2, done);
        Assert.Equal(0f, AudioManager.GetGroupVolume("Stage1"));

        // No time: set at once and called at once; a failing callback is logged and the frame goes on.
        AudioManager.FadeSoundGroupToVolume("Stage1", 0.7f, 0f, () => throw new InvalidOperationException("boom"));
        Assert.Equal(0.7f, AudioManager.GetGroupVolume("Stage1"), 5);
        Assert.True(h.Log.Contains("boom"));
    }

    [Fact]
    public void Fading_out_a_group_lowers_each_voice_to_silence_and_then_stops_it()
    {
        using var h = new TestHost();
        AddSounds();
        AudioManager.SetBusVolumeByName("BusBgm", 0.5f);
        AudioManager.MasterVolumeLevel = 0.8f;
        var music = AudioManager.PlaySound("Stage1", 0.5f).Voice;
        // A voice's loudness is the product of its own volume, the bus volume and the master
        // volume, here 0.5 * 0.5 * 0.8 = 0.2 with the group at 1.
        Assert.Equal(0.5f * 0.5f * 0.8f, music.effectiveVolume, 5);
        AudioManager.FadeOutAllOfSound("Stage1", 2f);
        // Halfway through the two-second fade the voice is at half its loudness, 0.1. The other 50
        // frames bring it to silence, and then it stops.
        h.Step(50);
        Assert.Equal(0.5f * 0.5f * 0.5f * 0.8f, music.effectiveVolume, 3);
        Assert.Equal(50, FramesWhilePlaying(h, "Stage1"));
        Assert.Equal(1f, AudioManager.GetGroupVolume("Stage1")); // the group's own volume is untouched

        var again = AudioManager.PlaySound("Stage1").Voice;
        // Muting silences the voice without stopping it, so it keeps its place in the clip and
        // comes back at 1 * 0.5 * 0.8 = 0.4.
        AudioManager.MuteGroup("Stage1");
        Assert.True(again.isPlaying);
        Assert.Equal(0f, again.effectiveVolume);
        AudioManager.UnmuteGroup("Stage1");
        Assert.Equal(0.5f * 0.8f, again.effectiveVolume, 5);
    }

    [Fact]
    public void A_full_group_restarts_its_oldest_voice_and_variations_take_turns()
    {
        using var h = new TestHost();
        AddSounds();
        var a = AudioManager.PlaySound("Jump").Voice;
        // 40 of the clip's 50 frames have been heard. After the restart the group plays for a full
        // 50 frames, not the remaining 10, and the handle from the first play no longer counts as
        // active.
        h.Step(40);
        var b = AudioManager.PlaySound("Jump").Voice; // one clip, one voice: the first is restarted
        Assert.False(a.isActive);
        Assert.True(b.isActive);
        Assert.Equal(1, AudioManager.Mixer.GetVoiceCount("Jump"));
        Assert.Equal(50, FramesWhilePlaying(h, "Jump"));

        var clips = new List<string?>();
        // The third play finds both voices in use, so it takes over the oldest one, crack_a, and
        // the voice count stays at two.
        for (var i = 0; i < 3; i++) clips.Add(AudioManager.PlaySound("Crack").Voice.clipName);
        Assert.Equal(new[] { "crack_a", "crack_b", "crack_a" }, clips);
        Assert.Equal(2, AudioManager.Mixer.GetVoiceCount("Crack"));
        Assert.Equal("crack_b", AudioManager.PlaySound("Crack", variationName: "crack_b").Voice.clipName);
        Assert.Equal(PlaySoundStatus.UnknownVariation, AudioManager.PlaySound("Crack", variationName: "crack_z").Status);
    }

    [Fact]
    public void An_unknown_group_or_bus_is_logged_once_and_ignored()
    {
        using var h = new TestHost();
        AddSounds();
        var r = AudioManager.PlaySound("Nope");
        Assert.False(r.SoundPlayed);
        Assert.Equal(PlaySoundStatus.UnknownGroup, r.Status);
        Assert.False(r.Voice.isActive);
        AudioManager.StopAllOfSound("Nope");
        AudioManager.FadeOutAllOfSound("Nope", 1f);
        // The callback throws so that calling it would leave an exception in the log; the last
        // check, after 100 frames, shows that it was not called.
        AudioManager.FadeSoundGroupToVolume("Nope", 0f, 1f, () => throw new InvalidOperationException());
        AudioManager.SetGroupVolume("Nope", 0.5f);
        AudioManager.MuteGroup("Nope");
        Assert.False(AudioManager.IsSoundGroupPlaying("Nope"));
        Assert.Equal(0f, AudioManager.GetGroupVolume("Nope"));
        AudioManager.PauseBus("NoBus");
        AudioManager.StopBus("NoBus");
        AudioManager.SetBusVolumeByName("NoBus", 0.1f);
        h.Step(100);
        // Many calls used each unknown name, but each name may appear only once in the log.
        Assert.Single(h.Log.Entries, e => e.Message.Contains("\"Nope\""));
        Assert.Single(h.Log.Entries, e => e.Message.Contains("\"NoBus\""));
        Assert.DoesNotContain(h.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_sound_list_in_the_packed_resources_is_read_on_first_use_and_a_damaged_one_changes_nothing()
    {
        // The list mixes good and bad entries: a bus without a name, a clip without a length and a
        // trailing comma. The bad entries are logged and skipped, and the rest still loads.
        const string list = """
            {
              "buses": [ { "name": "BusBgm", "volume": 0.5 }, { "volume": 1 } ],
              "groups": [
                { "name": "BgmTitle", "bus": "BusBgm", "loop": true, "clips": [ { "name": "title", "length": 12 } ] },
                { "name": "Button", "bus": "BusEffect", "volume": 0.8, "clips": [ { "name": "click", "length": 0.2 }, { "name": "bad" } ] },
              ]
            }
            """;
        // The file is written before the host starts, and no load is called; asking for the bus
        // volume is the first use that reads it.
        using var h = new TestHost(writeFiles: d => TestHost.WriteResource(d, AudioMixerState.DefaultSoundListPath + ".json", list));
        Assert.Equal(0.5f, AudioManager.GetBusVolume("BusBgm"));
        var button = AudioManager.Mixer.GetSoundGroup("Button")!;
        Assert.Equal("BusEffect", button.BusName);
        Assert.Equal(0.8f, button.Volume);
        Assert.Equal(new[] { new SoundClipInfo("click", 0.2f) }, button.Clips);
        Assert.True(AudioManager.PlaySound("Button").SoundPlayed); // its bus is not listed: master volume only
        h.Step(10);
        Assert.False(AudioManager.IsSoundGroupPlaying("Button"));
        Assert.True(h.Log.Contains("bus 1 has no name"));
        Assert.True(h.Log.Contains("no valid length"));

        // The text breaks off in the middle. Loading reports false, the groups read earlier
        // remain, and the half-read group X is not added.
        Assert.False(AudioManager.LoadSoundList("{ \"groups\": [ { \"name\": \"X\" "));
        Assert.True(h.Log.Contains("could not be read"));
        Assert.NotNull(AudioManager.Mixer.GetSoundGroup("BgmTitle"));
        Assert.Null(AudioManager.Mixer.GetSoundGroup("X"));
    }
}
