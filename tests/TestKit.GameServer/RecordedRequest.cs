using System.Text;

namespace TestKit;

/// <summary>One request as it arrived: method, path, query, headers in the order the server saw them, raw body.</summary>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[] Body)
{
    /// <summary>The value of a header (names compared case-insensitively), or null.</summary>
    public string? Header(string name)
    {
        foreach (var h in Headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>The names of the headers in arrival order.</summary>
    public IEnumerable<string> HeaderNames => Headers.Select(h => h.Key);

    public string BodyText => Encoding.UTF8.GetString(Body);
}
