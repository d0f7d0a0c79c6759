/*
 * Holds a text as bytes and as a string: built from bytes, it decodes on the first read of text
 * and keeps the string.
 */
using System.Text;

namespace Engine;

/// <summary>A text file of the packed resources.</summary>
public sealed class TextAsset : Object
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes) => _bytes = bytes;

    public string text => _text ??= DecodeUtf8(_bytes);

    public byte[] bytes => _bytes;

    public long dataSize => _bytes.LongLength;

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        // Drops a leading UTF-8 byte order mark, which would otherwise decode to U+FEFF.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
