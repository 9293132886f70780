using System.Buffers.Binary;
using System.IO.Compression;

namespace TetherGlide.Platform.Media;

/// <summary>
/// What a PNG claims, read before its pixels are decoded: the size in its header chunk, and how far its
/// compressed rows unpack. StbImageSharp grows its buffer for as long as the data keeps unpacking, so a few
/// megabytes of zeros behind a one-pixel header would take gigabytes; here they are counted, not kept.
/// </summary>
internal static class PngLayout
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Null when <paramref name="data"/> is within the limits, else the reason.</summary>
    public static string? Check(byte[] data)
    {
        if (data.Length < 33 || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return "PNG without a header";
        int width = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16));
        int height = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20));
        var error = ImageLimits.Check(width, height, 1);
        if (error != null) return error;
        // Eight bytes a pixel (16-bit RGBA) and a filter byte per row in each of the seven interlace passes.
        long most = (long)height * width * 8 + 7L * (height + 1);
        using var rows = new ZLibStream(CompressedRows(data), CompressionMode.Decompress);
        Span<byte> scratch = stackalloc byte[4096];
        long unpacked = 0;
        for (int read; (read = rows.Read(scratch)) > 0;)
            if ((unpacked += read) > most) return $"PNG of {width}x{height} unpacks to more than its rows can hold";
        return null;
    }

    /// <summary>The image data chunks, joined; a chunk cut short ends them.</summary>
    private static MemoryStream CompressedRows(byte[] data)
    {
        var joined = new MemoryStream();
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = data.AsSpan(pos + 4, 4);
            if (type.SequenceEqual("IEND"u8) || pos + 8 + length > data.Length) break;
            if (type.SequenceEqual("IDAT"u8)) joined.Write(data, pos + 8, (int)length);
            pos += 12 + (int)length;
        }
        joined.Position = 0;
        return joined;
    }
}
