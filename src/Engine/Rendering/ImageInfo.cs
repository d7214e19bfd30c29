/*
 * Reads a PNG's size from its leading bytes and builds one-colour PNGs in memory. The reader
 * checks only the signature, the first chunk's type and the two sizes, so success does not prove
 * the rest decodes. The writer compresses one repeated row, then frames header, pixels and end
 * mark as chunks, each closed by a checksum.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

public static class ImageInfo
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads width and height from a PNG header without decoding it.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // The height ends at byte 24: 8 signature, 4 chunk length, 4 type, 4 width, 4 height.
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature)) return false;
        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        // Read as signed, a size with its top bit set is negative and fails here; the out values
        // still hold what was read.
        return width > 0 && height > 0;
    }

    /// <summary>A PNG of one colour (RGB, no alpha): what a device that draws nothing shows of a picture.</summary>
    public static byte[] SolidPng(int width, int height, Color color)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        // A leading filter byte, left 0 for unfiltered, then three bytes a pixel: width 2 gives 7.
        var row = new byte[1 + width * 3];
        for (var x = 0; x < width; x++)
        {
            row[1 + x * 3] = color.R;
            row[2 + x * 3] = color.G;
            row[3 + x * 3] = color.B;
        }
        using var raw = new MemoryStream();
        // Disposed before raw is read, since closing writes the last compressed data and the zlib
        // checksum.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++) z.Write(row);
        using var png = new MemoryStream();
        png.Write(PngSignature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 2;   // RGB
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, raw.ToArray());
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        to.Write(n);
        // The CRC runs on from type into data and leaves out the length.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        to.Write(type);
        to.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(n, crc);
        to.Write(n);
    }

    private static uint Crc(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }
}
