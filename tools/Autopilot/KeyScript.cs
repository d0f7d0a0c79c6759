using System.Globalization;
using Engine;

namespace Autopilot;

/// <summary>
/// Scripted keys: "T:KEY+" presses KEY and "T:KEY-" releases it, T seconds after the run first reaches play,
/// entries separated by commas, e.g. "0.5:Up+,2:Up-,2:Right+,2.4:Right-". Keys: Up, Down, Left, Right, W, A,
/// S, D and Escape (the back key). Entries may come in any order; equal times keep their written order.
/// </summary>
public sealed class KeyScript
{
    private readonly (float At, KeyCode Key, bool Down)[] _events;
    private int _next;

    private KeyScript((float, KeyCode, bool)[] events) => _events = events;

    public int Count => _events.Length;

    public IReadOnlyList<(float At, KeyCode Key, bool Down)> Events => _events;

    /// <summary>Parses a script; a malformed entry throws <see cref="FormatException"/> naming it.</summary>
    public static KeyScript Parse(string text)
    {
        var list = new List<(float, KeyCode, bool)>();
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = raw.IndexOf(':');
            if (colon <= 0 || raw.Length < colon + 3)
                throw new FormatException($"key entry '{raw}' is not TIME:KEY+ or TIME:KEY-");
            if (!float.TryParse(raw.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !(at >= 0f) || float.IsInfinity(at))
                throw new FormatException($"key entry '{raw}' needs a time of 0 seconds or more");
            var sign = raw[^1];
            if (sign is not ('+' or '-'))
                throw new FormatException($"key entry '{raw}' must end in + (press) or - (release)");
            var name = raw.Substring(colon + 1, raw.Length - colon - 2);
            list.Add((at, KeyOf(name, raw), sign == '+'));
        }
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.Item1).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new KeyScript(ordered);
    }

    private static KeyCode KeyOf(string name, string entry) => name.ToLowerInvariant() switch
    {
        "up" => KeyCode.UpArrow,
        "down" => KeyCode.DownArrow,
        "left" => KeyCode.LeftArrow,
        "right" => KeyCode.RightArrow,
        "w" => KeyCode.W,
        "a" => KeyCode.A,
        "s" => KeyCode.S,
        "d" => KeyCode.D,
        "escape" or "esc" or "back" => KeyCode.Escape,
        _ => throw new FormatException($"key entry '{entry}' names an unknown key '{name}' (Up, Down, Left, Right, W, A, S, D, Escape)"),
    };

    /// <summary>Writes every entry due by <paramref name="playSeconds"/> into the input; returns how many it wrote.</summary>
    public int Apply(InputState input, float playSeconds)
    {
        var written = 0;
        while (_next < _events.Length && _events[_next].At <= playSeconds + 1e-4f)
        {
            var (_, key, down) = _events[_next++];
            input.SetKey(key, down);
            written++;
        }
        return written;
    }

    /// <summary>Back to the first entry, for another run.</summary>
    public void Rewind() => _next = 0;
}
