using Engine;

namespace Game.Framework.Services;

/// <summary>
/// Turns a key of a text category into the text of the current language. The term is the category's name, a
/// slash and the key. A term the texts lack reads as the empty text, never null.
/// </summary>
public sealed class BF_Localization : BF_Singleton<BF_Localization>
{
    public bool bInit;

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public void Init() => bInit = true;

    public void SetCurrentLanguage(string _language) => Localization.CurrentLanguage = _language;

    public string GetCurrentLanguage() => Localization.CurrentLanguage;

    public string GetText(string _key, string _category)
    {
        var term = string.Equals(_category, nameof(eTextCategory.Null), StringComparison.Ordinal) ? _key : Term(_category, _key);
        if (Localization.Store.TryGetTranslation(term, out var text)) return LocalizationStore.FixRightToLeft(text);
        // Once per term: labels may ask every frame.
        if (_reportedMissing.Add(term)) Debug.LogWarning("No text for \"" + term + "\" in " + Localization.CurrentLanguage + "; it shows empty.");
        return "";
    }

    // Kept: labels in play ask every time they change (a time gain's text). A term reads the same in every
    // culture and language.
    private static string Term(string category, string key) => s_terms.Keep((category, key), null);

    private static readonly KeptTexts.Maker<(string Category, string Key), string> s_terms = new(static (k, _) => k.Category + "/" + k.Key);

    public string GetText(string _key, eTextCategory _eCategory) => GetText(_key, _eCategory.ToString());

    public string GetTextInGame(string _key) => GetText(_key, nameof(eTextCategory.InGame));
    public string GetTextTutorial(string _key) => GetText(_key, nameof(eTextCategory.Tutorial));
    public string GetTextCommon(string _key) => GetText(_key, nameof(eTextCategory.Common));
    public string GetTextTitle(string _key) => GetText(_key, nameof(eTextCategory.Title));
    public string GetTextOption(string _key) => GetText(_key, nameof(eTextCategory.Option));
    public string GetTextResult(string _key) => GetText(_key, nameof(eTextCategory.Result));
    public string GetTextPopup(string _key) => GetText(_key, nameof(eTextCategory.Popup));
}
