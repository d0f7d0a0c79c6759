using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;

namespace Web.Tests;

/// <summary>The page's words: every text it shows is a term of the game's text table, sent to it in the game's language.</summary>
public sealed partial class PageTextsTests
{
    private static readonly string Page = Path.Combine(AppContext.BaseDirectory, "wwwroot");

    private static readonly SystemLanguage[] Languages =
        [SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.ChineseSimplified, SystemLanguage.Japanese, SystemLanguage.Spanish, SystemLanguage.Portuguese];

    // T('term', 'English' ...) and TNode('term', 'English' ...) in the scripts, data-term="term">English< in the page.
    [GeneratedRegex(@"\bT(?:Node)?\(\s*'(?<term>[^']+)'\s*,\s*'(?<english>(?:[^'\\]|\\.)*)'")]
    private static partial Regex ScriptTerm();

    [GeneratedRegex("""data-term="(?<term>[^"]+)"[^>]*>(?<english>[^<]*)<""")]
    private static partial Regex PageTerm();

    // A literal handed straight to what puts text on the page.
    [GeneratedRegex(@"(?:\.textContent\s*=|\b(?:say|toast|showNotice)\(\s*\[?)\s*(?<q>['""`])(?<text>(?:(?!\k<q>)[^\\]|\\.)*)\k<q>")]
    private static partial Regex ShownLiteral();

    private static IEnumerable<(string File, string Text)> Scripts()
        => Directory.GetFiles(Page, "*.js").Where(f => Path.GetFileName(f) != "protocol.js").Order(StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllText(f)));

    [Fact]
    public void Every_term_the_page_and_its_host_name_is_sent_to_the_page_in_every_language_as_the_page_has_it_in_english()
    {
        var named = Scripts().SelectMany(s => ScriptTerm().Matches(s.Text))
            .Concat(PageTerm().Matches(File.ReadAllText(Path.Combine(Page, "index.html"))))
            .Select(m => (Term: m.Groups["term"].Value, English: m.Groups["english"].Value)).ToList();
        Assert.Contains(named, t => t.Term == "Page/Store_Page");
        Assert.Contains(named, t => t.Term == "Page/Tagline");
        // The host's notices, which the page shows by their term.
        var notices = typeof(PageNotice).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(PageNotice)).Select(f => ((PageNotice)f.GetValue(null)!).Term)
            .Append(PageNotice.Full(3).Term).Append(PageNotice.Full(1).Term).Append(PageNotice.PlayersFull(3).Term).Append(PageNotice.PlayersFull(1).Term);

        var texts = PageTexts.Load(Path.Combine(AppContext.BaseDirectory, "Data"), m => Assert.Fail(m));
        var sent = Languages.ToDictionary(l => l, l => JsonNode.Parse(texts.Json(l))!["texts"]!.AsObject());
        var missing = new List<string>();
        foreach (var term in named.Select(t => t.Term).Concat(notices).Distinct())
            missing.AddRange(Languages.Where(l => string.IsNullOrWhiteSpace((string?)sent[l][term])).Select(l => $"{term} in {l}"));
        Assert.Empty(missing);
        // The English a page without its texts shows is the table's.
        Assert.All(named, t => Assert.Equal((t.Term, Regex.Unescape(t.English)), (t.Term, (string?)sent[SystemLanguage.English][t.Term])));
    }

    [Fact]
    public void The_page_shows_no_words_but_its_terms()
    {
        // The figures F2 shows are for the developer, as the game's cheat panel is.
        var own = Scripts().Where(s => s.File != "stats.js")
            .SelectMany(s => ShownLiteral().Matches(s.Text).Where(m => Regex.IsMatch(m.Groups["text"].Value, @"\p{L}{2,}")).Select(m => $"{s.File}: {m.Value}"));
        Assert.Empty(own);
    }
}
