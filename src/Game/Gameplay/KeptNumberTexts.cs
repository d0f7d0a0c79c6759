namespace Game.Gameplay;

/// <summary>
/// The texts of a label that shows a number, kept for the whole process in slots keyed by the number's digits:
/// a text shown again, in this run or a later one and in any engine, is the same string. A slot holds one text;
/// another text with the same digits (another culture's separator) takes the slot over. Engines on other
/// threads may share it: a slot is read whole and compared before it is used.
/// </summary>
internal sealed class KeptNumberTexts
{
    private readonly string?[] _slots;

    public KeptNumberTexts(int slots) => _slots = new string?[slots];

    /// <summary>The kept string equal to <paramref name="shown"/>; made (and kept when its digits fit a slot) when new.</summary>
    public string Get(ReadOnlySpan<char> shown)
    {
        var key = 0;
        foreach (var c in shown)
        {
            if (c is < '0' or > '9') continue;
            key = key * 10 + (c - '0');
            if (key >= _slots.Length) return shown.ToString();
        }
        var kept = _slots[key];
        if (kept != null && shown.SequenceEqual(kept)) return kept;
        kept = shown.ToString();
        _slots[key] = kept;
        return kept;
    }
}
