/*
 * Works out a video's frame count and average frame rate by walking the nested boxes of an MP4
 * file. TryRead loads the body of the movie box through FindTopLevel, then descends by type with
 * Children and First, which both step from sibling to sibling through Next. Each level is only a
 * box's body, so offsets count from just after the box header. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads how many frames an MP4 file's first video track holds and its duration, from the file's boxes (moov,
/// trak, mdia: hdlr, mdhd, minf, stbl, stsz). Nothing is decoded; any other file gives false.
/// </summary>
internal static class Mp4Header
{
    // The movie box of a short clip is a few KB; a larger one is not worth reading for two numbers.
    private const long MaxMovieBox = 4 << 20;

    /// <summary>
    /// On false both results stay 0, since they are assigned only once every check has passed.
    /// </summary>
    public static bool TryRead(string path, out ulong frameCount, out float frameRate)
    {
        frameCount = 0;
        frameRate = 0f;
        try
        {
            using var file = File.OpenRead(path);
            var movie = FindTopLevel(file, "moov");
            if (movie == null) return false;
            foreach (var track in Children(movie, "trak"))
            {
                var media = First(track, "mdia");
                if (media.IsEmpty) continue;
                var handler = First(media, "hdlr");
                // The handler type sits at bytes 8 to 11 of the body. Tracks of another type are
                // skipped, but a video track with unusable data ends the search with false.
                if (handler.Length < 12 || !Is(handler.Slice(8, 4), "vide")) continue;
                if (!TryDuration(First(media, "mdhd"), out var seconds) || seconds <= 0) return false;
                // A missing box gives an empty span, and searching that gives another, so one
                // length check covers the whole chain.
                var sizes = First(First(First(media, "minf"), "stbl"), "stsz");
                if (sizes.Length < 12) return false;
                var count = BinaryPrimitives.ReadUInt32BigEndian(sizes.Slice(8, 4));
                if (count == 0) return false;
                frameCount = count;
                // An average over the track: 300 samples lasting 10 seconds give 30.
                frameRate = (float)(count / seconds);
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private static bool TryDuration(ReadOnlySpan<byte> mdhd, out double seconds)
    {
        seconds = 0;
        if (mdhd.Length < 4) return false;
        uint scale;
        ulong duration;
        // Version 1 stores 64-bit times, which moves the scale from byte 12 to byte 20 and widens
        // the duration.
        if (mdhd[0] == 1)
        {
            if (mdhd.Length < 32) return false;
            scale = BinaryPrimitives.ReadUInt32BigEndian(mdhd.Slice(20, 4));
            duration = BinaryPrimitives.ReadUInt64BigEndian(mdhd.Slice(24, 8));
        }
        else
        {
            if (mdhd.Length < 20) return false;
            scale = BinaryPrimitives.ReadUInt32BigEndian(mdhd.Slice(12, 4));
            duration = BinaryPrimitives.ReadUInt32BigEndian(mdhd.Slice(16, 4));
        }
        if (scale == 0) return false;
        // The scale is units per second: 6000 units at 600 give 10 seconds.
        seconds = duration / (double)scale;
        return true;
    }

    /// <summary>The body of the first top-level box of a type, read whole.</summary>
    private static byte[]? FindTopLevel(FileStream file, string type)
    {
        Span<byte> head = new byte[16];
        var at = 0L;
        while (at + 8 <= file.Length)
        {
            file.Position = at;
            file.ReadExactly(head[..8]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(head);
            var headerSize = 8;
            // Size 1 means a 64-bit size follows the type; size 0 means the box runs to the end of
            // the file.
            if (size == 1)
            {
                file.ReadExactly(head.Slice(8, 8));
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head.Slice(8, 8));
                headerSize = 16;
            }
            else if (size == 0) size = file.Length - at;
            // A size below its own header, or negative after the cast, would keep the walk from
            // moving forward.
            if (size < headerSize || at + size > file.Length) return null;
            if (Is(head.Slice(4, 4), type))
            {
                if (size - headerSize > MaxMovieBox) return null;
                var body = new byte[size - headerSize];
                file.ReadExactly(body);
                return body;
            }
            at += size;
        }
        return null;
    }

    private static ReadOnlySpan<byte> First(ReadOnlySpan<byte> parent, string type)
    {
        var at = 0;
        while (Next(parent, ref at, out var start, out var length))
            if (Is(parent.Slice(start - 4, 4), type)) return parent.Slice(start, length);
        return default;
    }

    /// <summary>
    /// Bodies are copied because a list cannot hold spans.
    /// </summary>
    private static List<byte[]> Children(byte[] parent, string type)
    {
        var found = new List<byte[]>();
        var at = 0;
        while (Next(parent, ref at, out var start, out var length))
            if (Is(parent.AsSpan(start - 4, 4), type)) found.Add(parent.AsSpan(start, length).ToArray());
        return found;
    }

    /// <summary>The next child box: where its body starts (its type is the 4 bytes before) and how long it is.</summary>
    private static bool Next(ReadOnlySpan<byte> parent, ref int at, out int start, out int length)
    {
        start = length = 0;
        if (at + 8 > parent.Length) return false;
        var size = BinaryPrimitives.ReadUInt32BigEndian(parent.Slice(at, 4));
        // Sizes 0 and 1 end the walk here. The upper bound also keeps the casts to int in range.
        if (size < 8 || size > parent.Length - at) return false;
        // With at 0 and size 20, the body starts at 8, is 12 long, and at becomes 20.
        start = at + 8;
        length = (int)size - 8;
        at += (int)size;
        return true;
    }

    private static bool Is(ReadOnlySpan<byte> type, string name)
        => type.Length == 4 && type[0] == name[0] && type[1] == name[1] && type[2] == name[2] && type[3] == name[3];
}
