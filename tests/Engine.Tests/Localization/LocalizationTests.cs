/*
 * Checks the loading of a tab-separated text table and the lookup of its terms by language. The
 * first test has the table on disk as a resource and goes through the static Engine.Localization.
 * The second starts without a table and loads text straight into the store. Both use Table, whose
 * rows hold the irregular cases that the loader must accept.
 */
using Engine;

namespace Engine.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// The text starts with a byte order mark, mixes both kinds of line end, and has a blank line,
    /// a row one cell short, an empty last cell and a repeated term. In the file, \\n is a
    /// backslash and an n, which loading turns into a line break, and a doubled backslash becomes
    /// one.
    /// </summary>
    private const string Table =
        "\uFEFFTerm\tKorean\tEnglish\tChinese (Simplified)\r\n" +
        "Popup/Ads_TimeOut\t광고 시간 초과\tAd timed out\t广告超时\r\n" +
        "Title/Start\t시작\tStart\r\n" +
        "\r\n" +
        "Common/TwoLines\t첫 줄\\n둘째 줄\tFirst\\nsecond \\\\ done\t\r\n" +
        "Title/Start\t중복\tDuplicate\r\n" +
        "Ads_Bare\t키\tKey\n";

    [Fact]
    public void Terms_translate_in_the_current_language_and_follow_a_language_switch()
    {
        using var h = new TestHost(writeFiles: d => TestHost.WriteResource(d, LocalizationStore.DefaultTextTablePath + ".txt", Table));
        Assert.Equal(new[] { "Korean", "English", "Chinese (Simplified)" }, Engine.Localization.Languages);
        // With no language chosen, the first language column is the current one.
        Assert.Equal("Korean", Engine.Localization.CurrentLanguage);
        Assert.Equal("광고 시간 초과", Engine.Localization.GetTranslation("Popup/Ads_TimeOut"));
        Assert.Equal("시작", Engine.Localization.GetTranslation("Title/Start")); // the first of two lines counts
        Assert.Equal("키", Engine.Localization.GetTranslation("Ads_Bare"));

        Engine.Localization.CurrentLanguage = "English";
        Assert.Equal("English", Engine.Localization.CurrentLanguage);
        Assert.Equal("Ad timed out", Engine.Localization.GetTranslation("Popup/Ads_TimeOut"));
        Assert.Equal("First\nsecond \\ done", Engine.Localization.GetTranslation("Common/TwoLines"));

        Engine.Localization.CurrentLanguage = "Chinese (Simplified)";
        Assert.Equal("广告超时", Engine.Localization.GetTranslation("Popup/Ads_TimeOut"));
        Assert.False(Engine.Localization.TryGetTranslation("Title/Start", out var none)); // no cell in this language
        // TryGetTranslation hands out an empty string when it fails, while GetTranslation returns
        // null for a term it cannot translate.
        Assert.Equal("", none);
        Assert.Null(Engine.Localization.GetTranslation("Common/TwoLines")); // an empty cell

        Assert.True(h.Log.Contains("repeats 1 term"));
    }

    [Fact]
    public void A_missing_term_or_unknown_language_is_reported_and_a_damaged_table_changes_nothing()
    {
        using var h = new TestHost();
        var store = Engine.Localization.Store;
        Assert.Equal("", store.CurrentLanguage); // no table in the resources
        Assert.False(store.TryGetTranslation("Popup/Ads_TimeOut", out _));

        Assert.True(store.LoadTextTable(Table));
        Assert.False(store.TryGetTranslation("Popup/Missing", out var missing));
        Assert.Equal("", missing);
        Assert.Null(store.GetTranslation("Popup/Missing"));
        // A null term is answered like a missing one and does not throw.
        Assert.Null(store.GetTranslation(null!));

        store.CurrentLanguage = "English";
        // An unknown language is logged and leaves the earlier choice in place.
        store.CurrentLanguage = "Klingon";
        Assert.Equal("English", store.CurrentLanguage);
        Assert.True(h.Log.Contains("Language \"Klingon\" is not in the text table"));

        // The header line must start with Term, so this table is refused, as is empty text. The
        // table loaded before stays in use.
        Assert.False(store.LoadTextTable("Key\tKorean\nA\tB\n"));
        Assert.False(store.LoadTextTable(""));
        Assert.True(h.Log.Contains("no header line"));
        Assert.Equal("Ad timed out", store.GetTranslation("Popup/Ads_TimeOut"));

        // A new table keeps the current language when it still has it.
        Assert.True(store.LoadTextTable("Term\tJapanese\tEnglish\nTitle/Start\tスタート\tGo\n"));
        // Japanese comes first in the new table, but English is kept because it is still there.
        // The terms are replaced, not merged, so the old ones are gone.
        Assert.Equal("English", store.CurrentLanguage);
        Assert.Equal("Go", store.GetTranslation("Title/Start"));
        Assert.False(store.HasTerm("Popup/Ads_TimeOut"));
    }
}
