/*
 * Forwards to the LocalizationStore of EngineContext.Current, looked up on each call; the first
 * look-up for an engine creates its store and tries to load the default text table.
 */
namespace Engine;

/// <summary>The translations of the current engine.</summary>
public static class Localization
{
    private static LocalizationStore S => LocalizationStore.Of(EngineContext.Current);

    public static LocalizationStore Store => S;

    public static string CurrentLanguage
    {
        get => S.CurrentLanguage;
        set => S.CurrentLanguage = value;
    }

    public static IReadOnlyList<string> Languages => S.Languages;

    public static bool HasLanguage(string language) => S.HasLanguage(language);

    public static bool TryGetTranslation(string term, out string translation) => S.TryGetTranslation(term, out translation);

    public static string? GetTranslation(string term, bool fixRightToLeft = true) => S.GetTranslation(term, fixRightToLeft);

    /// <summary>
    /// Needs no current engine: the store's method is static and returns the text unchanged.
    /// </summary>
    public static string FixRightToLeft(string text) => LocalizationStore.FixRightToLeft(text);

    public static bool LoadTextTable(string table) => S.LoadTextTable(table);
}
