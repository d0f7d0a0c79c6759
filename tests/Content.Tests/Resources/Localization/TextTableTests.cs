/*
 * Checks the text table from three sides: terms the game looks up, terms the store holds, and
 * captions as the screen templates build them. xUnit creates a new instance per test case, so the
 * host in _host is built with the game content before a test body reads the static
 * Engine.Localization.Store. Terms and Screens supply theory cases before an instance exists, so
 * they are static and hand over plain strings. MayEqualEnglish decides which texts may match their
 * English form and has a theory of its own.
 */
using System.Text.RegularExpressions;
using Content;
using Engine;
using Game.Framework.App;

namespace Content.Tests.Resources.Localization;

/// <summary>The text table holds every term the game looks up, in each of the six languages.</summary>
public sealed class TextTableTests : IDisposable
{
    private readonly TestHost _host = new(GameContent.Install);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Terms()
    {
        var data = new TheoryData<string>
        {
            "Common/Common_Notify", "Common/Common_Warning", "Common/Common_On", "Common/Common_Off", "Common/Network_Error", "Common/Stage_X",
            "Popup/Ads_TimeOut", "Popup/No_More_Ads_Info", "Popup/Push_Title", "Popup/Push_Info", "Popup/App_Update_Info", "Popup/App_Update",
            "Popup/Not_Now", "Popup/Popup_Exit_Info", "Popup/Popup_Test_Info", "Popup/Popup_Test0_Info", "Popup/Popup_Test1_Title",
            "Popup/Popup_Test1_Info", "Popup/Popup_Test2_Title", "Popup/Popup_Test2_Info", "Popup/Popup_InputNickName_ErrorTooShort",
            "Popup/Popup_InputNickName_ErrorTooLong", "Setting/Setting_Language_Type",
        };
        // Gives "Tutorial/Tutorial_Title0" to "Tutorial/Tutorial_Tip2"; Next and Exit lack the
        // "Tutorial_" prefix and are added separately.
        foreach (var key in new[] { "Title0", "Title1", "Title2", "Tip0", "Tip1", "Tip2" }) data.Add("Tutorial/Tutorial_" + key);
        data.Add("Tutorial/Next");
        data.Add("Tutorial/Exit");
        // The ranking names each board the result posts to.
        foreach (var board in Content.Templates.InGameUiTemplate.LeaderBoards) data.Add("Page/Board_" + board);
        // The web host's refusal when it plays as many games as it may: one game has a text of its own.
        data.Add("Page/Full");
        data.Add("Page/Full_One");
        // Numbered variants 0 to 4 of title and text, ten terms besides the unnumbered pair above.
        for (var k = 0; k < 5; k++)
        {
            data.Add($"Popup/Push_Title_{k}");
            data.Add($"Popup/Push_Info_{k}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Terms))]
    public void Every_term_has_a_text_in_every_language(string term)
    {
        var store = Engine.Localization.Store;
        // Compared element by element, so the order of the languages counts too; once the lists
        // agree, the loop below covers the store's languages.
        Assert.Equal(BF_Define.aLanguage, store.Languages);
        foreach (var language in BF_Define.aLanguage)
            Assert.False(string.IsNullOrWhiteSpace(store.GetTranslation(term, language)), term + " in " + language);
    }

    // Texts a translation may keep as they are in English: names, and texts with no letters besides format
    // markers ("{0}", "{0}%", "x{0}"). Add a name here only when it is never translated.
    private static readonly HashSet<string> KeptInEveryLanguage = ["RoboBounce"];

    /// <summary>
    /// Format markers are removed before the search for two letters in a row, so letters inside a
    /// marker do not count: "{0:N0} %" leaves " %" and may stay, "x{0}" leaves a single letter and
    /// may stay, "Stage {0}" leaves a word and may not. The name list matches the whole text, case
    /// included.
    /// </summary>
    private static bool MayEqualEnglish(string text)
        => KeptInEveryLanguage.Contains(text) || !Regex.IsMatch(Regex.Replace(text, @"\{\d+(:[^}]*)?\}", ""), @"\p{L}{2,}");

    /// <summary>
    /// Goes through the terms in the store, not the list in Terms, so a text nobody listed is
    /// checked as well.
    /// </summary>
    [Fact]
    public void Every_term_is_translated_into_every_language()
    {
        var store = Engine.Localization.Store;
        var untranslated = new List<string>();
        foreach (var term in store.Terms)
        {
            var english = store.GetTranslation(term, "English")!;
            // Sorted, so a translation may move its markers around, but repeats and format parts
            // count: "{0:N0}" is not matched by "{0}".
            var markers = Regex.Matches(english, @"\{\d+(:[^}]*)?\}").Select(m => m.Value).Order().ToList();
            foreach (var language in BF_Define.aLanguage)
            {
                if (language == "English") continue;
                var text = store.GetTranslation(term, language) ?? "";
                if (text.Trim().Length == 0 || (text == english && !MayEqualEnglish(english)))
                    untranslated.Add(term + " in " + language);
                // A translation keeps every format marker of the English text.
                Assert.Equal(markers, Regex.Matches(text, @"\{\d+(:[^}]*)?\}").Select(m => m.Value).Order().ToList());
            }
        }
        // Gathered first and asserted once, so one failure names the untranslated texts together.
        Assert.Empty(untranslated);
    }

    [Theory]
    [InlineData("{0}", true)]
    [InlineData("x{0}", true)]
    [InlineData("{0:N0} %", true)]
    [InlineData("RoboBounce", true)]
    [InlineData("OK", false)]
    [InlineData("Stage {0}", false)]
    [InlineData("Cancel", false)]
    public void Only_formats_and_names_may_stay_in_english(string text, bool kept)
        => Assert.Equal(kept, MayEqualEnglish(text));

    /// <summary>
    /// Two letters in a row, so it would pass for a word in the caption check and needs its own
    /// exemption.
    /// </summary>
    private const string PauseGlyph = "II";

    public static TheoryData<string> Screens() =>
        ["InGame_Ui", "Title_Ui", "Popup_Common", "Popup", "Popup_ScrollInfo", "Popup_ExitGame", "Popup_Review", "Popup_Tutorial", "Loading"];

    /// <summary>
    /// The discard arm builds the loading screen, so a name added to Screens needs an arm here, or
    /// its case checks the loading screen instead.
    /// </summary>
    private static GameObject BuildScreen(string name) => name switch
    {
        "InGame_Ui" => Content.Templates.InGameUiTemplate.Build(),
        "Title_Ui" => Content.Templates.TitleUiTemplate.Build(),
        "Popup_Common" => Content.Templates.FrameworkUiTemplates.BuildCommon(),
        "Popup" => Content.Templates.FrameworkUiTemplates.BuildBasePopup(),
        "Popup_ScrollInfo" => Content.Templates.FrameworkUiTemplates.BuildScrollInfo(),
        "Popup_ExitGame" => Content.Templates.FrameworkUiTemplates.BuildExitGame(),
        "Popup_Review" => Content.Templates.FrameworkUiTemplates.BuildReview(),
        "Popup_Tutorial" => Content.Templates.FrameworkUiTemplates.BuildTutorial(),
        _ => Content.Templates.FrameworkUiTemplates.BuildLoading(),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_caption_of_a_screen_and_its_popups_comes_from_the_text_table(string name)
    {
        var store = Engine.Localization.Store;
        var untermed = new List<string>();
        _host.Run(() =>
        {
            var screen = BuildScreen(name);
            foreach (var label in screen.GetComponentsInChildren<Text>(includeInactive: true))
            {
                // The developer panel speaks to developers only; the rest are numbers, glyphs or filled in at run time.
                if (IsDeveloperPanel(label.transform.parent) || (label.GetComponentInParent<Button>(true) is var button && button != null && IsDeveloperPanel(button.transform.parent))) continue;
                if (!Regex.IsMatch(label.text, @"\p{L}{2,}") || label.text == PauseGlyph) continue;
                var caption = label.GetComponent<Content.Templates.TextTerm>();
                var term = caption != null ? caption.term : null;
                // Having a term is not enough: the text set by the template must equal the term's
                // English text, so a caption edited in one place alone is reported.
                if (term == null || store.GetTranslation(term, "English") != label.text) untermed.Add(label.name + " \"" + label.text + "\"");
            }
        });
        Assert.True(untermed.Count == 0, string.Join("; ", untermed));
    }

    /// <summary>
    /// The "or" belongs to the name pattern, so the null check guards both names. Only the given
    /// transform is looked at, not its ancestors; the caller therefore passes the label's parent
    /// and the parent of its button.
    /// </summary>
    private static bool IsDeveloperPanel(Transform? t) => t != null && t.name is "Cheat" or "CheatObj";

    /// <summary>
    /// One term with a Hangul syllable satisfies the first check. The second allows no exceptions,
    /// not even those of MayEqualEnglish: a term whose Korean and English are both "{0}" would
    /// fail.
    /// </summary>
    [Fact]
    public void Korean_and_English_are_written_out()
    {
        var store = Engine.Localization.Store;
        Assert.Contains(store.Terms, t => store.GetTranslation(t, "Korean")!.Any(c => c is >= '\uAC00' and <= '\uD7A3'));
        Assert.All(store.Terms, t => Assert.NotEqual(store.GetTranslation(t, "Korean"), store.GetTranslation(t, "English")));
    }
}
