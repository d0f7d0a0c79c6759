using System.Text.RegularExpressions;

namespace TorvaneGames;

/// <summary>
/// Checks for text from the game server before it names a file or a preference entry: an app's package id
/// (the icon cache's file name and entry key) or a plain name (a video's file name). Anything else, such as
/// "../x" or an absolute path, is refused, so a reply can never write outside its folder or overwrite another
/// setting of the game.
/// </summary>
public static partial class ServerText
{
    [GeneratedRegex("^[A-Za-z0-9_]+(\\.[A-Za-z0-9_]+)+\\z")]
    private static partial Regex PackageIdForm();

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9 _.-]{0,99}\\z")]
    private static partial Regex PlainNameForm();

    /// <summary>A package id such as com.studio.game: two or more parts of letters, digits and underscores.</summary>
    public static bool IsPackageId(string? text) => text is { Length: <= 150 } && PackageIdForm().IsMatch(text);

    /// <summary>A file name without folders: letters, digits, blanks, "_", "." and "-", not starting with a dot, no "..".</summary>
    public static bool IsPlainName(string? text) =>
        text != null && PlainNameForm().IsMatch(text) && !text.Contains("..", StringComparison.Ordinal) && !text.EndsWith('.') && !text.EndsWith(' ');

    /// <summary>The full path of the file in the folder, or null when the name would lead outside it.</summary>
    public static string? PathInside(string folder, string fileName)
    {
        if (!IsPlainName(fileName)) return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal) && path.Length > prefix.Length ? path : null;
    }
}
