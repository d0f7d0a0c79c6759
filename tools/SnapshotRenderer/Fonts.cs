using Engine;
using SkiaSharp;

namespace SnapshotRendering;

/// <summary>
/// Typefaces loaded from the machine's font files (the native drawing library here has no system font lookup):
/// a Latin sans serif for each style, and for text it cannot show (Hangul, kana, ideographs) the first font file
/// that has the character. With no font files at all, text is drawn as bars where its runs lie.
/// </summary>
internal static class Fonts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<FontStyle, SKTypeface?> Latin = new();
    private static readonly Dictionary<(int Block, FontStyle Style), SKTypeface?> Fallbacks = new();
    private static List<string>? s_files;

    private static readonly string[] Folders =
    [
        "/usr/share/fonts", "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"),
        "/System/Library/Fonts", "/Library/Fonts", Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
    ];

    private static List<string> Files()
    {
        if (s_files is not null) return s_files;
        var files = new List<string>();
        foreach (var folder in Folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
                    if (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
                        files.Add(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        files.Sort(StringComparer.Ordinal);
        return s_files = files;
    }

    private static string StyleSuffix(FontStyle style) => style switch
    {
        FontStyle.Bold => "-Bold",
        FontStyle.Italic => "-Oblique",
        FontStyle.BoldAndItalic => "-BoldOblique",
        _ => "",
    };

    private static SKTypeface? Load(string path)
    {
        try
        {
            return SKTypeface.FromFile(path);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            return null;
        }
    }

    private static SKTypeface? LatinFor(FontStyle style)
    {
        if (Latin.TryGetValue(style, out var cached)) return cached;
        var files = Files();
        string? pick = null;
        foreach (var name in new[] { "LiberationSansNarrow-" + (style == FontStyle.Normal ? "Regular" : style.ToString()), "DejaVuSans" + StyleSuffix(style), "LiberationSans-" + (style == FontStyle.Normal ? "Regular" : style.ToString()), "NotoSans-Regular", "DejaVuSans", "Arial" })
        {
            pick = files.FirstOrDefault(f => string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase));
            if (pick is not null) break;
        }
        pick ??= files.FirstOrDefault();
        var typeface = pick is null ? null : Load(pick);
        Latin[style] = typeface;
        return typeface;
    }

    /// <summary>A typeface for the text in a style; null when the machine has no font files.</summary>
    public static SKTypeface? For(string text, FontStyle style)
    {
        lock (Gate)
        {
            var latin = LatinFor(style);
            if (latin is null) return null;
            using var font = new SKFont(latin);
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                if (char.IsWhiteSpace(c) || char.IsSurrogate(c) || font.ContainsGlyph(c)) continue;
                var block = c >> 8;
                if (!Fallbacks.TryGetValue((block, style), out var fallback))
                {
                    fallback = FindFallback(c, style);
                    Fallbacks[(block, style)] = fallback;
                }
                return fallback ?? latin;
            }
            return latin;
        }
    }

    private static SKTypeface? FindFallback(char c, FontStyle style)
    {
        var files = Files();
        var bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        // Likely candidates first, bold files first for bold text; then every file.
        var ordered = files
            .OrderBy(f => Path.GetFileName(f).Contains("Nanum", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).Contains("CJK", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) == bold ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f).Contains("Gothic", StringComparison.OrdinalIgnoreCase) ? 0 : 1);
        foreach (var f in ordered)
        {
            var typeface = Load(f);
            if (typeface is null) continue;
            using var font = new SKFont(typeface);
            if (font.ContainsGlyph(c)) return typeface;
            typeface.Dispose();
        }
        return null;
    }
}
