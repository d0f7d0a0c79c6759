/*
 * Checks the localization store against the language list in BF_Define, with a headless host
 * running for the length of each test.
 */
using Engine;
using Engine.Hosting;
using Game.Framework.App;

namespace Content.Tests;

/// <summary>The text table holds every term the game looks up, in each of the six languages.</summary>
public sealed class TextTableTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives 14 cases: four fixed terms and a title and an info text for each of the five push
    /// numbers 0 to 4.
    /// </summary>
    public static TheoryData<string> Terms()
    {
        var data = new TheoryData<string> { "Common/Common_Notify", "Popup/Ads_TimeOut", "Popup/Push_Title", "Popup/Push_Info" };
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
        var store = Localization.Store;
        // The comparison includes order, so the store must list its languages in the same sequence
        // as aLanguage.
        Assert.Equal(BF_Define.aLanguage, store.Languages);
        foreach (var language in BF_Define.aLanguage)
            Assert.False(string.IsNullOrWhiteSpace(store.GetTranslation(term, language)), term + " in " + language);
    }

    [Fact]
    public void Korean_and_English_are_written_out()
    {
        var store = Localization.Store;
        // The range covers the Hangul syllables; one term containing any is enough here, while the
        // next check demands different Korean and English texts for every term.
        Assert.Contains(store.Terms, t => store.GetTranslation(t, "Korean")!.Any(c => c is >= '\uAC00' and <= '\uD7A3'));
        Assert.All(store.Terms, t => Assert.NotEqual(store.GetTranslation(t, "Korean"), store.GetTranslation(t, "English")));
    }
}
