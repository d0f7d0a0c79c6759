using System.Buffers.Binary;

namespace MapTool;

/// <summary>
/// One stage map as stored in ROUNDnn.BIN: a 10-byte header (width, height and start time as little-endian int16,
/// then the block-side colour R, G, B, A) followed by width × height cell codes, line by line from the start line.
/// </summary>
public sealed record MapFile
{
    public const int HeaderSize = 10;

    public MapFile(short width, short height, short startTime, MapColor sideColor, byte[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"a map needs a positive size, got {width} x {height}");
        if (cells.Length != width * height)
            throw new ArgumentException($"expected {width * height} cells for {width} x {height}, got {cells.Length}", nameof(cells));
        Width = width;
        Height = height;
        StartTime = startTime;
        SideColor = sideColor;
        Cells = cells;
    }

    public short Width { get; }
    public short Height { get; }

    /// <summary>Time limit in thirtieths of a second.</summary>
    public short StartTime { get; }

    public MapColor SideColor { get; }

    /// <summary>Cell codes, index line × width + column.</summary>
    public byte[] Cells { get; }

    public byte this[int column, int line] => Cells[line * Width + column];

    /// <summary>The time limit in whole seconds as the game reads it.</summary>
    public int TimeLimitSeconds => StageSeconds(StartTime);

    /// <summary>
    /// Whole seconds for a stored start time: integer division by 30 (toward zero), and 99 from 3000 on.
    /// </summary>
    public static int StageSeconds(int startTime) => startTime >= 3000 ? 99 : startTime / 30;

    public ReadOnlySpan<byte> Line(int line) => Cells.AsSpan(line * Width, Width);

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderSize + Cells.Length];
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(0), Width);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2), Height);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(4), StartTime);
        bytes[6] = SideColor.R;
        bytes[7] = SideColor.G;
        bytes[8] = SideColor.B;
        bytes[9] = SideColor.A;
        Cells.CopyTo(bytes, HeaderSize);
        return bytes;
    }

    /// <summary>Parses a map file. Bytes after the last cell are ignored, as the game ignores them.</summary>
    /// <exception cref="MapFormatException">The bytes cannot be a map.</exception>
    public static MapFile Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize)
            throw new MapFormatException($"file is {bytes.Length} bytes, shorter than the {HeaderSize}-byte header");
        short width = BinaryPrimitives.ReadInt16LittleEndian(bytes);
        short height = BinaryPrimitives.ReadInt16LittleEndian(bytes[2..]);
        short startTime = BinaryPrimitives.ReadInt16LittleEndian(bytes[4..]);
        if (width < 1 || height < 1)
            throw new MapFormatException($"size {width} x {height} is not positive");
        int needed = HeaderSize + width * height;
        if (bytes.Length < needed)
            throw new MapFormatException($"file is {bytes.Length} bytes, but {width} x {height} cells need {needed}");
        var color = new MapColor(bytes[6], bytes[7], bytes[8], bytes[9]);
        return new MapFile(width, height, startTime, color, bytes.Slice(HeaderSize, width * height).ToArray());
    }

    public static MapFile Load(string path) => Read(File.ReadAllBytes(path));

    public void Save(string path) => File.WriteAllBytes(path, ToBytes());

    public bool Equals(MapFile? other) =>
        other is not null && Width == other.Width && Height == other.Height && StartTime == other.StartTime
        && SideColor == other.SideColor && Cells.AsSpan().SequenceEqual(other.Cells);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Width);
        hash.Add(Height);
        hash.Add(StartTime);
        hash.Add(SideColor);
        hash.AddBytes(Cells);
        return hash.ToHashCode();
    }
}
