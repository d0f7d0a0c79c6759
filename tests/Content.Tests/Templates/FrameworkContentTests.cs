/*
 * Boots the game's content on a headless engine and checks that tables, templates, sounds and
 * texts agree with the names the code looks up. The constructor loads the entry scene and steps a
 * few frames, because the tests reach for managers through their Instance properties and expect
 * them to be up. Each test then spawns or opens something through those managers and inspects the
 * live objects. Engine state is mostly touched inside the host's Run, with frames stepped between
 * two such calls when something needs time to appear.
 */
using System.Text.Json;
using Content.Templates;
using Engine;
using Game.Framework.App;
using Game.Framework.Services;
using Game.Framework.Tables;
using Game.Framework.Ui;
using Game.Gameplay;
using Game.Screens;

namespace Content.Tests.Templates;

/// <summary>The framework's shipped content: the Ui pool's popups, the robot's character, the sound list, the texts.</summary>
public sealed class FrameworkContentTests : IDisposable
{
    private readonly TestHost _host;

    /// <summary>
    /// The device language is set to Korean, which is why the quit popup's caption is later
    /// compared with a Korean sentence. The scene is loaded before the three frames, so they are
    /// spent on bringing it up.
    /// </summary>
    public FrameworkContentTests()
    {
        _host = new TestHost(GameContent.Install, device: new DeviceFacts { SystemLanguage = SystemLanguage.Korean, DeviceUniqueIdentifier = "content-test" });
        _host.Run(() => Engine.SceneManagement.SceneManager.LoadScene(0));
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shorthand for reading a single value on the host, for use inside an assertion.
    /// </summary>
    private T Get<T>(Func<T> read) => _host.Run(read);

    /// <summary>The popups' templates and the widgets each one looks up by name.</summary>
    public static TheoryData<string, Type, string[]> Popups() => new()
    {
        { "Popup_Common", typeof(Popup_Common), ["Blind", "Button_Cancel", "Button_Ok", "Text_Info"] },
        { "Popup", typeof(BasePopup), ["Blind", "Button_Bg", "Button_Cancel", "Button_Ok", "Text_Title", "Text_Info"] },
        { "Popup_ScrollInfo", typeof(Popup_ScrollInfo), ["Blind", "Button_Bg", "Button_Cancel", "Button_Ok", "Text_Title", "Text_Info"] },
        { "Popup_BandNotice", typeof(Popup_BandNotice), ["Text_Info"] },
        { "Popup_Loading", typeof(Popup_Loading), ["Image_Loading"] },
        { "Popup_Tutorial", typeof(Popup_Tutorial), ["Text_Title", "Text_Tip", "Text_Page", "Button_Next"] },
        { "Popup_ExitGame", typeof(Popup_ExitGame), ["Blind", "Button_Cancel", "Button_Ok"] },
        { "Popup_Review", typeof(Popup_Review), ["Button_Cancel", "Button_Ok", "Button_Star1", "Button_Star5", "Image_Star5"] },
        { "BlockTouchTransparency", typeof(Image), [] },
        { "Loading", typeof(Image), ["Image_Loading"] },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Each_shared_popup_is_a_row_of_the_ui_pool_with_its_component_and_named_widgets(string template, Type component, string[] widgets)
    {
        _host.Run(() =>
        {
            // Single fails on a missing row and on a duplicate one, so a template name must be
            // unique across the whole pool table, not just within "Ui".
            var row = BF_Table.Instance.m_tblPool.Values.Single(r => r.prefabName == template);
            Assert.Equal(("Ui", "UIRoot"), (row.category, row.parentName));
            var inst = BF_PoolManager.Instance.SpawnUi(template)!;
            Assert.NotNull(inst.GetComponent(component));
            // Widgets are found by object name, so renaming one in a template breaks this lookup
            // even if the popup still looks right.
            foreach (var w in widgets) Assert.NotNull(BF_Util.FindObject(inst.gameObject, w, true));
            BF_PoolManager.Instance.DeSpawnUi(inst, 0f);
        });
    }

    [Fact]
    public void Every_caption_of_the_templates_has_its_text_in_every_language_and_shows_in_the_current_one()
    {
        // Collects the terms from the templates themselves, inactive children included, so
        // captions that start hidden are checked too.
        var terms = new List<string>();
        _host.Run(() =>
        {
            foreach (var row in BF_Table.Instance.m_tblPool.Values.Where(r => r.category == "Ui"))
            {
                var template = Engine.Resources.Load<GameObject>(row.path + row.prefabName)!;
                terms.AddRange(template.GetComponentsInChildren<TextTerm>(true).Select(t => t.term));
            }
            // Opened here so that the frame stepped afterwards can put the translated caption in
            // place before it is read at the end.
            BF_PopupManager.Instance.OpenExitGame();
        });
        _host.Step();
        // Guards the loop below: had the scan found no terms at all, the templates' captions would
        // pass without being checked.
        Assert.Contains("Popup/Popup_Exit_Info", terms);
        var store = Localization.Store;
        // The tutorial's terms are listed separately and added to the scanned ones. Distinct keeps
        // a term shared by several templates from being looked up again.
        foreach (var term in terms.Concat(TutorialTerms()).Distinct())
            foreach (var language in BF_Define.aLanguage)
                Assert.False(string.IsNullOrWhiteSpace(store.GetTranslation(term, language)), term + " in " + language);
        _host.Run(() =>
        {
            var quit = BF_PopupManager.Instance.m_popupList.Single();
            Assert.Equal("게임을 종료하시겠어요?", BF_Util.FindObject(quit.gameObject, "Text_Info")!.GetComponent<Text>()!.text);
        });
    }

    /// <summary>
    /// Gives eight terms: a title and a tip for each of the pages 0, 1 and 2, then the two button
    /// captions.
    /// </summary>
    private static IEnumerable<string> TutorialTerms()
    {
        for (var i = 0; i < 3; i++)
        {
            yield return "Tutorial/Tutorial_Title" + i;
            yield return "Tutorial/Tutorial_Tip" + i;
        }
        yield return "Tutorial/Next";
        yield return "Tutorial/Exit";
    }

    [Fact]
    public void The_robot_of_row_8_is_its_body_with_a_head_and_a_jet_pack_skinned_to_the_body_bones()
    {
        _host.Run(() =>
        {
            var robot = BF_CharacterManager.Instance.CharacterLoad(8, "");
            var character = robot.GetComponent<BF_Character>()!;
            var body = character.baseBody!;
            Assert.Equal(("Robot", "RobotBody"), (robot.name, body.name));
            Assert.NotNull(character.animator);
            // The order counts as well: the part of type 1 has to be listed before the part of
            // type 2.
            Assert.Equal([1, 2], character.partsSystem.partsTblList.Select(p => p.type));
            // The skeleton is taken to be the body's first child, so the order of children in the
            // body template matters. The set holds that child and everything below it.
            var bodyBones = body.transform.GetChild(0).GetComponentsInChildren<Transform>(true).ToHashSet();
            foreach (var part in character.partsSystem.partsObjList)
            {
                var skin = part!.GetComponent<SkinnedMeshRenderer>()!;
                Assert.Same(body.transform, skin.transform.parent);
                Assert.NotEmpty(skin.bones);
                // Compares the transforms themselves, not their names. A part that brought its own
                // copy of the skeleton would fail here, and would not follow the body's animation.
                Assert.All(skin.bones, b => Assert.Contains(b!, bodyBones));
                Assert.Contains(skin.rootBone!, bodyBones);
            }
            foreach (var bone in BF_Define.aAccessoriesBoneName) Assert.NotNull(BF_Util.FindObject(body, bone));
            // Exactly one object is out of the "Parts" pool, although two part types are listed
            // above.
            Assert.Single(SpawnPools.Get("Parts")!.spawned);
        });
        Assert.DoesNotContain(_host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_sound_list_holds_every_sound_name_on_its_bus_and_the_music_loops()
    {
        var mixer = Get(() => AudioManager.Mixer);
        string[] buses = ["BusBgm", "BusEffect", "BusVoice"];
        // The mixer's names are sorted before comparing, so the array above has to stay in
        // alphabetical order.
        Assert.Equal(buses, mixer.Buses.Select(b => b.Name).Order());
        // Both enums are cleared of the bus names and of MAX, for which no sound group is
        // expected. A sound added to either enum is therefore checked here without changing the
        // test.
        var names = Enum.GetNames<QL_Enum.eSoundType>().Except(buses).Where(n => n != "MAX")
            .Concat(Enum.GetNames<BF_Enum.eSound>().Except(buses).Where(n => n != "MAX"));
        foreach (var name in names)
        {
            var group = mixer.GetSoundGroup(name);
            Assert.True(group != null, name);
            Assert.Contains(group!.BusName, buses);
            Assert.All(group.Clips, c => Assert.True(c.Length > 0f, name));
        }
        foreach (var music in new[] { "Title", "Main", "Stage1", "Stage3a", "BgmInGame" })
            Assert.Equal((true, "BusBgm"), (mixer.GetSoundGroup(music)!.Loop, mixer.GetSoundGroup(music)!.BusName));
        Assert.Equal((false, "BusEffect"), (mixer.GetSoundGroup("Button")!.Loop, mixer.GetSoundGroup("Button")!.BusName));
        // Compares the loaded groups with the raw list on disk, so an entry dropped or merged
        // while loading shows up as a different count.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Resources", "Audio", "SoundList.json")));
        Assert.Equal(mixer.Groups.Count, doc.RootElement.GetProperty("groups").GetArrayLength());
    }

    [Fact]
    public void The_back_key_on_the_started_app_opens_the_quit_popup_in_front_and_a_second_press_closes_it()
    {
        void Press() => _host.PressKey(KeyCode.Escape);
        // The first title's version check holds the back key for up to 3 s.
        Assert.True(_host.RunUntil(() => BF_PopupManager.Instance.IsActiveBackKey, 5f));
        Press();
        _host.Run(() =>
        {
            var quit = BF_PopupManager.Instance.m_popupList.Single();
            Assert.Same(BF_UiManager.Instance.transform, quit.parent);
            // The last sibling is drawn over the others. With five children, for example, the
            // popup must be at index 4.
            Assert.Equal(quit.parent!.childCount - 1, quit.GetSiblingIndex());
        });
        Press();
        // The popup must have gone back to its pool, not merely been hidden. The next check makes
        // sure that the second press did not count as a yes to quitting.
        Assert.Equal(0, Get(() => SpawnPools.Get("Ui")!.GetTemplatePool("Popup_ExitGame")!.spawned.Count));
        Assert.False(_host.Engine.Application.QuitRequested);
    }

    [Fact]
    public void The_top_bar_shows_the_players_gold_and_gems_when_it_is_shown()
    {
        _host.Run(() =>
        {
            // The amounts are set before the bar is shown, and no frame is stepped in between, so
            // the labels must already be right when SetActive returns.
            var player = Game.Framework.Data.BF_DataManager.Instance.playerData;
            (player.gold, player.dia) = (1234, 56);
            var top = BF_UiManager.Instance.topInfo!;
            top.SetActive(true);
            Assert.Equal(("1234", "56"), (top.Labels!["Text_GoldCount"].text, top.Labels["Text_DiaCount"].text));
            Assert.NotNull(top.Sprites!["Button_PlayerImage"]);
        });
    }
}
