/*
 * Drives the settings screen's switches, language panel and back handling, each test entering from
 * the lobby that the base fixture brought up. A switch is followed through its label, its stored
 * preference and its effect on sound or vibration. Label checks compare all four switches at once,
 * by position.
 */
using Engine;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Samples;
using Game.Framework.Services;
using Game.Framework.Ui;

namespace Content.Tests.Templates;

/// <summary>The sample settings screen, opened from the lobby.</summary>
public sealed class SampleSettingsTests : LobbyFixture
{
    private Setting_Ui OpenSettings() => Open<Setting_Ui>("Button_Setting", BF_Enum.eGameUi.Setting_Ui);

    /// <summary>
    /// The order fixes what the expected arrays mean: music, effects, vibration, push. On, Off, On,
    /// Off therefore says that music and vibration are on.
    /// </summary>
    private static readonly string[] SwitchLabels = ["Text_SoundBgmOnOff", "Text_SoundEffectOnOff", "Text_VibrationOnOff", "Text_PushOnOff"];

    private static string[] Switches(Setting_Ui s) => SwitchLabels.Select(l => Text(s, l)).ToArray();

    /// <summary>
    /// Compared as a difference from an earlier reading, since clicks made on the way to the screen
    /// may already have added voices.
    /// </summary>
    private static int ButtonSounds() => AudioManager.Mixer.GetVoiceCount("Button");

    private IReadOnlyList<Vibration> Vibrations => _vibrator.Played;

    [Fact]
    public void A_fresh_install_shows_every_switch_on_and_each_click_is_stored_and_read_back_on_the_next_showing()
    {
        var s = OpenSettings();
        Assert.Equal(["On", "On", "On", "On"], Switches(s));
        Assert.Equal("English", Text(s, "Text_LanguageType"));
        Assert.Equal("Main", BF_Sound.Instance.nowBgm);

        Click(s, "Button_Bgm");
        Assert.False(AudioManager.IsSoundGroupPlaying("Main"));
        Click(s, "Button_Effect");
        Click(s, "Button_Vibration");
        Click(s, "Button_Push");
        Assert.Equal(["Off", "Off", "Off", "Off"], Switches(s));
        // The default passed is true, so a key that was never written would read as true and fail;
        // only a stored false passes.
        foreach (var key in new[] { BF_Define.KEY_SETTING_SOUND_BGM, BF_Define.KEY_SETTING_SOUND_EFFECT, BF_Define.KEY_SETTING_VIBRATION, BF_Define.KEY_SETTING_PUSH })
            Assert.False(BF_PlayerPrefs.GetBool(key, true), key);
        // Switching vibration off sends a cancel to the device; switching it on again further down
        // plays a one-second pulse as the newest entry.
        Assert.Equal("cancel", Vibrations[^1].Kind);

        // Out to the lobby and back: the labels are read from the store again.
        Click(s, "Button_Back");
        _host.RunFor(0.5f);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        // The screen is fetched anew, so the labels checked next belong to the second showing.
        s = OpenSettings();
        Assert.Equal(["Off", "Off", "Off", "Off"], Switches(s));

        Click(s, "Button_Bgm");
        Assert.True(AudioManager.IsSoundGroupPlaying("Main"));
        Click(s, "Button_Vibration");
        Assert.Equal("one-shot 1000 ms", Vibrations[^1].ToString());
        Assert.Equal(["On", "Off", "On", "Off"], Switches(s));
    }

    [Fact]
    public void The_effects_switch_sounds_only_when_turned_on_and_the_push_switch_sounds_each_time()
    {
        var s = OpenSettings();
        var before = ButtonSounds();
        Click(s, "Button_Effect");
        Assert.Equal(before, ButtonSounds());
        Click(s, "Button_Effect");
        Assert.Equal(before + 1, ButtonSounds());

        Click(s, "Button_Push");
        Click(s, "Button_Push");
        // One sound came from turning the effects on and two from the push clicks, one off and one
        // on, which makes three over the starting count.
        Assert.Equal(before + 3, ButtonSounds());
        // Here the default is false, so the true must have been stored by the second push click.
        Assert.True(BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_PUSH, false));
        Assert.Equal("On", Text(s, "Text_PushOnOff"));
    }

    [Fact]
    public void The_back_key_hides_an_open_language_panel_first_and_then_returns_to_the_lobby()
    {
        var s = OpenSettings();
        Assert.False(s.PopupLanguage!.activeSelf);
        Click(s, "Button_Language");
        Assert.True(s.PopupLanguage.activeSelf);
        Assert.False(_host.Host.Click(s.Buttons!["Button_Bgm"].gameObject)); // the panel's blind covers the switches
        Click(s, "Button_Language3");
        // Choosing this entry leaves the language at English and the panel open, so the back press
        // below has a panel to close.
        Assert.Equal(("English", "English", true), (Text(s, "Text_LanguageType"), Localization.CurrentLanguage, s.PopupLanguage.activeSelf));

        Back();
        Assert.False(s.PopupLanguage.activeSelf);
        // The first press is used up by the panel: the settings screen stays, and the panel no
        // longer counts as an open popup. Closing by button must leave the same count.
        Assert.Equal((BF_Enum.eGameUi.Setting_Ui, 0), (Ui.now_eUi, BF_PopupManager.Instance.GetDialogPopupCount()));
        Click(s, "Button_Language");
        Click(s, "Button_CloseLanguage");
        Assert.Equal((false, 0), (s.PopupLanguage.activeSelf, BF_PopupManager.Instance.GetDialogPopupCount()));

        Back();
        _host.RunFor(0.5f);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        // Leaving must take the settings handler off the back event, or later presses in the lobby
        // would still reach the hidden screen.
        Assert.DoesNotContain(Ui.m_didBack!.GetInvocationList(), d => d.Target is Setting_Ui);
    }
}
