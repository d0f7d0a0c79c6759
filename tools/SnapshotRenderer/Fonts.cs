using System.Text;
using Engine;
using SkiaSharp;

namespace SnapshotRendering;

/// <summary>
/// Typefaces loaded from the machine's font files (the native drawing library here has no system font lookup):
/// a Latin sans serif for each style, and for each character it cannot show (Hangul, kana, ideographs, symbols) the
/// first font file that has the character. With no font files at all, text is drawn as bars where its runs lie.
/// </summary>
internal static class Fonts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<FontStyle, SKTypeface?> Latin = new();
    private static readonly Dictionary<(int CodePoint, FontStyle Style), SKTypeface> Chosen = new();
    private static readonly Dictionary<bool, List<SKTypeface>> Ordered = new();
    private static readonly Dictionary<string, SKTypeface?> Loaded = new(StringComparer.Ordinal);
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
        var typeface = pick is null ? null : LoadedOnce(pick);
        Latin[style] = typeface;
        return typeface;
    }

    /// <summary>
    /// The text in pieces, each with the typeface it is drawn in: the style's Latin face for the characters it has,
    /// and for each other character the first font file that has that very character (spaces, and characters no
    /// file has, stay with the piece before them). Null when the machine has no font files.
    /// </summary>
    public static List<(string Text, SKTypeface Typeface)>? Pieces(string text, FontStyle style)
    {
        lock (Gate)
        {
            var latin = LatinFor(style);
            if (latin is null) return null;
            var pieces = new List<(string Text, SKTypeface Typeface)>();
            SKTypeface? current = null;
            var start = 0;
            for (var i = 0; i < text.Length;)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length);
                var face = Rune.IsWhiteSpace(rune) ? current ?? latin : FaceFor(rune.Value, style, latin);
                if (current is not null && !ReferenceEquals(face, current))
                {
                    pieces.Add((text[start..i], current));
                    start = i;
                }
                current = face;
                i += length;
            }
            if (current is not null) pieces.Add((text[start..], current));
            return pieces;
        }
    }

    // By character, not by block: one block holds symbols that one file has and the next lacks (the top bar's
    // star and the settings gear).
    private static SKTypeface FaceFor(int codePoint, FontStyle style, SKTypeface latin)
    {
        if (Chosen.TryGetValue((codePoint, style), out var chosen)) return chosen;
        chosen = Has(latin, codePoint) ? latin : Candidates(style).FirstOrDefault(t => Has(t, codePoint)) ?? latin;
        Chosen[(codePoint, style)] = chosen;
        return chosen;
    }

    private static bool Has(SKTypeface typeface, int codePoint)
    {
        using var font = new SKFont(typeface);
        return font.ContainsGlyph(codePoint);
    }

    /// <summary>Every font file, loaded once: likely candidates first, bold files first for bold text.</summary>
    private static List<SKTypeface> Candidates(FontStyle style)
    {
        var bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        if (Ordered.TryGetValue(bold, out var cached)) return cached;
        var ordered = Files()
            .OrderBy(f => Path.GetFileName(f).Contains("Nanum", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).Contains("CJK", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase) == bold ? 0 : 1)
            .ThenBy(f => Path.GetFileName(f).Contains("Gothic", StringComparison.OrdinalIgnoreCase) ? 0 : 1)
            .Select(LoadedOnce)
            .OfType<SKTypeface>()
            .ToList();
        Ordered[bold] = ordered;
        return ordered;
    }

    private static SKTypeface? LoadedOnce(string path)
    {
        if (!Loaded.TryGetValue(path, out var typeface)) Loaded[path] = typeface = Load(path);
        return typeface;
    }
}
