/*
 * Gathers bytes in one array that Reset empties but keeps, so later messages reuse its room. A
 * writer takes GetSpan or GetMemory, fills it, then calls Advance; only then does Written include
 * those bytes.
 */
using System.Buffers;

namespace Web;

/// <summary>A growable byte buffer that can be emptied and reused.</summary>
internal sealed class ReusableBuffer : IBufferWriter<byte>
{
    private byte[] _data = new byte[1024];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _data.AsSpan(0, Length);

    public void Reset() => Length = 0;

    public void Advance(int count) => Length += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _data.AsMemory(Length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _data.AsSpan(Length);
    }

    private void Ensure(int sizeHint)
    {
        // At least 256 bytes stay free: with Length 900 of 1024, need is 1156, so the array
        // doubles to 2048.
        var need = Length + Math.Max(sizeHint, 256);
        if (need > _data.Length) Array.Resize(ref _data, Math.Max(need, _data.Length * 2));
    }
}
