using System.Collections.Concurrent;

namespace Web;

/// <summary>
/// The video files one game's players have named, each under a small number the page asks for at
/// /clip/{player}/{number}: the page plays only what the game plays, and no path leaves the host.
/// </summary>
public sealed class ClipRegistry
{
    private readonly ConcurrentDictionary<int, string> _paths = new();
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private int _next;

    /// <summary>The number of a player's URL (a local path or a file:// URL), 0 for none; game thread only.</summary>
    public int IdOf(string? url)
    {
        if (string.IsNullOrEmpty(url)) return 0;
        if (_ids.TryGetValue(url, out var id)) return id;
        var path = LocalPath(url);
        if (path == null) return 0;
        id = ++_next;
        _ids.Add(url, id);
        _paths[id] = path;
        return id;
    }

    /// <summary>The file behind a number, or null; any thread.</summary>
    public string? PathOf(int id) => _paths.GetValueOrDefault(id);

    private static string? LocalPath(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : null;
        return url.Contains("://", StringComparison.Ordinal) || !Path.IsPathFullyQualified(url) ? null : url;
    }
}
