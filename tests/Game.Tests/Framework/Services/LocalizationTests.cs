/*
 * Checks how text terms are built and looked up, what a missing term yields, and how the local
 * notifications pick their texts. The constructor writes a small tab-separated text table into the
 * host before a test touches BF_Localization, whose instance then serves the lookups.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

public sealed class LocalizationTests : IDisposable
{
    private readonly TestHost _host = TestHost.Game();

    public LocalizationTests()
    {
        // Three terms end in the same key but differ in prefix, so a lookup that mixes up the
        // categories returns a visibly wrong text.
        _host.WriteResource("Localization/Texts.txt", "Term\tKorean\tEnglish\n"
            + "Popup/Ads_TimeOut\t광고 시간 초과\tAd timed out\n"
            + "Ads_TimeOut\t맨 키\tbare key\n"
            + "null/Ads_TimeOut\t소문자\tlower case\n"
            + "tbl_item/tbl_item_name_7\t물건\tthing\n");
    }

    public void Dispose() => _host.Dispose();

    private static BF_Localization Texts => BF_Localization.Instance;

    [Fact]
    public void A_term_is_the_category_a_slash_and_the_key_in_the_current_language()
    {
        Texts.SetCurrentLanguage("English");
        Assert.Equal("Ad timed out", Texts.GetText("Ads_TimeOut", eTextCategory.Popup));
        Assert.Equal("Ad timed out", Texts.GetTextPopup("Ads_TimeOut"));
        // The enum value Null means no prefix and no slash, while the string "null" in the next
        // lookup is an ordinary category and gives "null/Ads_TimeOut".
        Assert.Equal("bare key", Texts.GetText("Ads_TimeOut", eTextCategory.Null));
        Assert.Equal("lower case", Texts.GetText("Ads_TimeOut", "null"));
        Assert.Equal("thing", BF_TableExtend.GetName(new tbl_item { index = 7 }));

        Texts.SetCurrentLanguage(BF_Define.aLanguage[(int)BF_Enum.eLanguage.Korean]);
        Assert.Equal(("Korean", "광고 시간 초과"), (Texts.GetCurrentLanguage(), Texts.GetTextPopup("Ads_TimeOut")));
    }

    [Fact]
    public void A_missing_term_reads_empty_and_is_reported_once()
    {
        Assert.Equal("", Texts.GetTextCommon("Common_Notify"));
        Assert.Equal("", Texts.GetTextCommon("Common_Notify"));
        // Both lookups miss, yet one log entry names the full term; a repeat in the log would fail
        // Single.
        Assert.Single(_host.Log.Entries, e => e.Message.Contains("Common/Common_Notify", StringComparison.Ordinal));
    }

    [Fact]
    public void The_daily_notifications_take_title_and_text_of_one_index()
    {
        // Replaces the constructor's table before the first lookup. Title and info of index k end
        // in the same digit, such as T3 and I3, so cutting the first letter shows whether a pair
        // belongs together.
        _host.WriteResource("Localization/Texts.txt", "Term\tEnglish\n" + string.Concat(Enumerable.Range(0, 5).Select(k => $"Popup/Push_Title_{k}\tT{k}\nPopup/Push_Info_{k}\tI{k}\n")));
        var connector = new GameObject("Notifications").AddComponent<TorvaneGames.Notification.MobileNotificationConnector>();
        BF_DataManager.Instance.SetLocalPush();
        var models = connector.Pending.Values.ToList();
        Assert.All(models, m => Assert.Equal(m.title[1..], m.desc[1..]));
        // More than one title must occur, which also rules out an empty list that the All checks
        // could accept.
        Assert.True(models.Select(m => m.title).Distinct().Count() > 1);
        Assert.All(models, m => Assert.Matches("^T[0-4]$", m.title));
    }
}
