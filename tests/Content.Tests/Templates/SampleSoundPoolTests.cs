/*
 * Exercises the sound test screen and the object pool screen, both opened from the lobby by the
 * base fixture. Taps go through the event system, and their outcome is read from two sides: the
 * state of the buttons and labels, and the mixer or spawn pools behind them. Fades run on
 * simulated time, so the tests stop halfway and again just past the end. The last test renders
 * both screens and checks the tint of a disabled button.
 */
using Engine;
using Game.Framework.App;
using Game.Framework.Samples;
using Game.Framework.Services;
using Game.Framework.Ui;

namespace Content.Tests.Templates;

/// <summary>The sample sound and pool tests, opened from the lobby and driven by taps through the event system.</summary>
public sealed class SampleSoundPoolTests : LobbyFixture
{
    /// <summary>
    /// Enabled reports names in this order, so the expected strings in the tests must list them the
    /// same way.
    /// </summary>
    private static readonly string[] MusicButtons = ["Button_PlayBgm", "Button_StopBgm", "Button_MuteBgm", "Button_FadeOutBgm1", "Button_FadeOutBgm2"];

    private AudioMixerState Mixer => AudioMixerState.Of(_host.Engine);

    private void Tap(IBaseUi screen, string button)
    {
        // Checks the tap itself before stepping a frame, so a covered button fails by name here
        // and not through a confusing state later.
        Assert.True(_host.Host.Click(screen.Buttons![button].gameObject), button + " takes the tap");
        _host.Step();
    }

    /// <summary>
    /// Joins the interactable buttons' names without their prefix; the result is empty when none
    /// can be pressed. With only Button_PlayBgm enabled it gives "PlayBgm".
    /// </summary>
    private static string Enabled(IBaseUi screen) => string.Join(" ", MusicButtons.Where(n => screen.Buttons![n].interactable).Select(n => n["Button_".Length..]));

    private float Loudest(string group)
    {
        var voices = new List<SoundVoice>();
        Mixer.GetVoices(voices);
        // Takes the effective volume of playing voices only. DefaultIfEmpty makes a silent group
        // read as 0, where Max on an empty sequence would throw.
        return voices.Where(v => v.groupName == group && v.isPlaying).Select(v => v.effectiveVolume).DefaultIfEmpty(0f).Max();
    }

    [Fact]
    public void The_music_buttons_follow_play_mute_and_both_fades_over_simulated_time()
    {
        var ui = Open<Sound_Ui>("Button_Sound", BF_Enum.eGameUi.Sound_Ui);
        Assert.Equal("PlayBgm", Enabled(ui));
        Assert.False(ui.Buttons!["Button_StopBusBgm"].interactable);

        // Each tap, then the buttons it leaves enabled and whether the lobby music is heard.
        (string Tap, string Enabled, bool Playing)[] steps =
        [
            ("Button_PlayBgm", "StopBgm MuteBgm FadeOutBgm1 FadeOutBgm2", true),
            ("Button_MuteBgm", "MuteBgm", true),
            ("Button_MuteBgm", "StopBgm MuteBgm FadeOutBgm1 FadeOutBgm2", true),
            ("Button_StopBgm", "PlayBgm", false),
            ("Button_PlayBgm", "StopBgm MuteBgm FadeOutBgm1 FadeOutBgm2", true),
        ];
        // The steps build on one another and cannot be reordered. A muted group still counts as
        // playing, which is why the mute steps expect true.
        foreach (var (button, enabled, playing) in steps)
        {
            Tap(ui, button);
            Assert.Equal((enabled, playing), (Enabled(ui), AudioManager.IsSoundGroupPlaying("BgmLobby")));
            // The screen's own mute flag and the mixer group must agree after every tap, not just
            // after the mute button.
            Assert.Equal(ui.bMute, Mixer.GetSoundGroup("BgmLobby")!.IsMuted);
        }
        Assert.Equal("BgmLobby", BF_Sound.Instance.nowBgm);
        Assert.False(AudioManager.IsSoundGroupPlaying("Main"));

        // The first fade lowers the music itself and stops it after 3 s; nothing can be pressed meanwhile.
        Tap(ui, "Button_FadeOutBgm1");
        Assert.Equal("", Enabled(ui));
        _host.RunFor(1.5f);
        // Half of the 3 s fade has passed, so the volume should be near 0.5; the range leaves room
        // for frame timing.
        Assert.InRange(Loudest("BgmLobby"), 0.3f, 0.7f);
        Assert.Equal("", Enabled(ui));
        // Brings the total to 3.1 s, just past the end of the fade.
        _host.RunFor(1.6f);
        Assert.Equal(("PlayBgm", false), (Enabled(ui), AudioManager.IsSoundGroupPlaying("BgmLobby")));

        // The second fades the group's volume and, done, restores it before the stop.
        Tap(ui, "Button_PlayBgm");
        Tap(ui, "Button_FadeOutBgm2");
        _host.RunFor(1.5f);
        // This fade is read from the group's volume, where the first one was read from the voices.
        Assert.InRange(AudioManager.GetGroupVolume("BgmLobby"), 0.3f, 0.7f);
        Assert.Equal(("", true), (Enabled(ui), AudioManager.IsSoundGroupPlaying("BgmLobby")));
        _host.RunFor(1.6f);
        Assert.Equal(("PlayBgm", false, 1f), (Enabled(ui), AudioManager.IsSoundGroupPlaying("BgmLobby"), AudioManager.GetGroupVolume("BgmLobby")));
        Tap(ui, "Button_PlayBgm");
        // Playing again at full volume shows that neither fade left the group turned down; the 3
        // is the number of decimals compared.
        Assert.Equal(1f, Loudest("BgmLobby"), 3);
    }

    [Fact]
    public void Every_music_group_then_the_bus_stop_the_effect_and_the_dot_and_music_switched_off_still_moves_the_buttons()
    {
        var ui = Open<Sound_Ui>("Button_Sound", BF_Enum.eGameUi.Sound_Ui);
        Tap(ui, "Button_PlayAllBgm");
        // Each group in turn became the music and stopped the one before: the last is left playing.
        Assert.Equal((false, false, true), (AudioManager.IsSoundGroupPlaying("BgmTitle"), AudioManager.IsSoundGroupPlaying("BgmLobby"), AudioManager.IsSoundGroupPlaying("BgmInGame")));
        Assert.Equal("BgmInGame", BF_Sound.Instance.nowBgm);
        Assert.Equal((false, true), (ui.Buttons!["Button_PlayAllBgm"].interactable, ui.Buttons["Button_StopBusBgm"].interactable));
        // The last group is silenced by hand and PlayAllBgm called directly, since its button is
        // disabled and would refuse a tap. If the call did anything, BgmInGame would be playing
        // again.
        _host.Run(() =>
        {
            AudioManager.StopAllOfSound("BgmInGame");
            ui.PlayAllBgm(); // a second time does nothing before the bus stop
        });
        Assert.False(AudioManager.IsSoundGroupPlaying("BgmInGame"));
        // Gives the bus stop something to silence, as the music was just stopped by hand.
        _host.Run(() => BF_Sound.Instance.PlayBgm("BgmTitle"));
        Tap(ui, "Button_StopBusBgm");
        // Looks at every group on the bus, so a group missing from the list above would be caught
        // as well.
        Assert.DoesNotContain(Mixer.Groups, g => g.BusName == "BusBgm" && AudioManager.IsSoundGroupPlaying(g.Name));
        Assert.Equal((true, false), (ui.Buttons["Button_PlayAllBgm"].interactable, ui.Buttons["Button_StopBusBgm"].interactable));

        Tap(ui, "Button_ClickSound");
        Assert.True(AudioManager.IsSoundGroupPlaying("EffectArrow"));

        // The dot is shown until pressed again, also when the screen is shown again.
        var dot = ui.Buttons["Button_Dot"].gameObject;
        Assert.False(dot.activeSelf);
        Tap(ui, "Button_ViewDot");
        Assert.True(dot.activeSelf);
        Click(ui, "Button_Back");
        // Asserted after the click's single step: this back button returns to the lobby without an
        // animation to wait for.
        Assert.NotNull(Ui.ActiveUI(BF_Enum.eGameUi.Lobby_Ui));
        ui = Open<Sound_Ui>("Button_Sound", BF_Enum.eGameUi.Sound_Ui);
        Assert.True(ui.Buttons!["Button_Dot"].gameObject.activeSelf);
        Tap(ui, "Button_ViewDot");
        // The reference taken before leaving still follows the tap, so the reopened screen works
        // on the same dot object.
        Assert.False(dot.activeSelf);

        // With the music switched off nothing is heard, but the buttons follow the presses.
        _host.Run(() => BF_Sound.Instance.SaveBgmOnOff(false));
        Tap(ui, "Button_PlayBgm");
        // The buttons reflect what was pressed and not what is heard: play counts as pressed
        // although the group is silent.
        Assert.Equal(("StopBgm MuteBgm FadeOutBgm1 FadeOutBgm2", false), (Enabled(ui), AudioManager.IsSoundGroupPlaying("BgmLobby")));
    }

    [Fact]
    public void The_pool_test_returns_player_objects_newest_first_and_switches_the_two_others_with_their_labels()
    {
        var ui = Open<Pool_Ui>("Button_Pool", BF_Enum.eGameUi.Pool_Ui);
        var players = SpawnPools.Get("Player")!;
        var fish = SpawnPools.Get("Fish")!;
        Assert.False(ui.Buttons!["Button_DespawnPlayer"].interactable);
        for (var i = 0; i < 3; i++) Tap(ui, "Button_SpawnPlayer");
        // A copy is needed because the screen's own list shrinks with each despawn, while the loop
        // below still looks up the removed objects.
        var spawned = ui.goPlayer!.ToList();
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.All(spawned, t => Assert.True(players.IsSpawned(t!) && t!.name.StartsWith("Sample_Player", StringComparison.Ordinal)));
        Assert.True(ui.Buttons["Button_DespawnPlayer"].interactable);
        // Counts down because the newest object goes first: at i = 2 the third one returns to the
        // pool, and the first two must still be out.
        for (var i = 2; i >= 0; i--)
        {
            Assert.True(ui.Buttons["Button_DespawnPlayer"].interactable);
            Tap(ui, "Button_DespawnPlayer");
            Assert.False(players.IsSpawned(spawned[i]!));
            Assert.All(spawned.Take(i), t => Assert.True(players.IsSpawned(t!)));
        }
        Assert.Empty(ui.goPlayer!);
        Assert.False(ui.Buttons["Button_DespawnPlayer"].interactable);

        var labels = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            Tap(ui, "Button_Fish1");
            labels.Add(ui.Labels!["Text_Fish1"].text);
            // The same button toggles: the first tap spawns the fish and the second returns it.
            // The label names what the next tap will do, so it reads "Despawn Fish1" after the
            // spawn.
            Assert.Equal(i == 0, fish.IsSpawned(ui.goFish1!));
        }
        Assert.Equal(["Despawn Fish1", "Spawn Fish1"], labels);
        Tap(ui, "Button_Fish2");
        var second = ui.goFish2!;
        // Only the start of the name is compared, so anything the pool appends to it does not
        // matter.
        Assert.Equal(("Despawn Fish2", "Sample_Fish2"), (ui.Labels!["Text_Fish2"].text, second.name[.."Sample_Fish2".Length]));

        // Left with an object out, it stays out and the screen remembers it.
        Tap(ui, "Button_SpawnPlayer");
        Click(ui, "Button_Back");
        Assert.True(fish.IsSpawned(second));
        Assert.True(players.IsSpawned(ui.goPlayer![0]!));
        ui = Open<Pool_Ui>("Button_Pool", BF_Enum.eGameUi.Pool_Ui);
        // The reopened screen must derive its label and button state from the objects still out,
        // or the next tap would spawn where it should despawn.
        Assert.Equal(("Despawn Fish2", true), (ui.Labels!["Text_Fish2"].text, ui.Buttons!["Button_DespawnPlayer"].interactable));
        Tap(ui, "Button_Fish2");
        Assert.Equal("Spawn Fish2", ui.Labels["Text_Fish2"].text);
        Assert.False(fish.IsSpawned(second));
    }

    [Fact]
    public void The_test_screens_draw_their_buttons_with_the_disabled_ones_dimmed()
    {
        var sound = Open<Sound_Ui>("Button_Sound", BF_Enum.eGameUi.Sound_Ui);
        Tap(sound, "Button_PlayBgm");
        Tap(sound, "Button_ViewDot");
        _host.RunFor(0.3f); // the buttons' tints settle
        SnapshotRendering.SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("sample-sound.png"), new SnapshotRendering.SnapshotRenderOptions { Scale = 0.5f });
        var nodes = global::Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest.Ui.ToArray();
        Assert.Contains(nodes, u => u.Name == "Button_Dot" && u.Drawn);
        var play = nodes.Single(u => u.Name == "Button_PlayBgm");
        var stop = nodes.Single(u => u.Name == "Button_StopBgm");
        // Compares the red channel of the two tints; the lower value is the darker button. Play is
        // disabled here because the music is already playing.
        Assert.True(play.Color.r < stop.Color.r, "the disabled play button is dimmed");

        Click(sound, "Button_Back");
        var pool = Open<Pool_Ui>("Button_Pool", BF_Enum.eGameUi.Pool_Ui);
        Tap(pool, "Button_Fish2");
        _host.RunFor(0.3f);
        // The pool image is written without a check on its content; what the test demands is that
        // the screen opens and renders.
        SnapshotRendering.SnapshotRenderer.RenderToPng(_host.Host, Shots.PathOf("sample-pool.png"), new SnapshotRendering.SnapshotRenderOptions { Scale = 0.5f });
    }
}
