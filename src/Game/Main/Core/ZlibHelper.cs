using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Main;

/// <summary>
/// Whole-buffer zlib (RFC 1950) compression, as the version files and "AssetInfo.bytes" use it, and base64 texts of
/// compressed UTF-8. A stream that is damaged or cut short is an <see cref="InvalidDataException"/>.
/// </summary>
public static class ZlibHelper
{
    public static byte[]? Compress(byte[]? bytes, int level = 1)
    {
        if (bytes is null) return null;
        if (bytes.Length == 0) return EmptyStream(level);
        using var input = new MemoryStream(bytes, writable: false);
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, new ZLibCompressionOptions { CompressionLevel = level }, leaveOpen: true))
            CopyStream(input, z, 2000);
        return output.ToArray();
    }

    /// <summary>What a version file or asset list may inflate to at most; a bomb stops here instead of filling memory.</summary>
    public const int MaxDecompressedBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The inflated bytes; damaged, cut-short or larger than <paramref name="maxBytes"/> is an
    /// <see cref="InvalidDataException"/> (the inflater's own errors included).
    /// </summary>
    public static byte[]? Decompress(byte[]? bytes, int maxBytes = MaxDecompressedBytes)
    {
        if (bytes is null) return null;
        using var input = new MemoryStream(bytes, writable: false);
        using var output = new MemoryStream();
        try
        {
            using var z = new ZLibStream(input, CompressionMode.Decompress, leaveOpen: true);
            try { CopyCapped(z, output, 2000, maxBytes); }
            catch (InvalidDataException e) when (!IsCap(e))
            {
                // One more try with a smaller buffer, from where the input stands.
                CopyCapped(z, output, 1024, maxBytes);
            }
        }
        catch (IOException e)
        {
            // The inflater reports a damaged stream as an IOException of its own, which no reader expects.
            throw new InvalidDataException($"the zlib data is damaged ({e.Message})", e);
        }
        var result = output.ToArray();
        // The inflater stops quietly at the end of a cut-short stream; the Adler-32 trailer tells.
        if (bytes.Length < 6 || BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(bytes.Length - 4)) != Adler32(result))
            throw new InvalidDataException("the zlib data is cut short or damaged (its Adler-32 check does not match)");
        return result;
    }

    private const string CapMessage = "the zlib data inflates to more than ";

    private static bool IsCap(InvalidDataException e) => e.Message.StartsWith(CapMessage, StringComparison.Ordinal);

    private static void CopyCapped(Stream source, MemoryStream destination, int bufferSize, int maxBytes)
    {
        var buffer = new byte[bufferSize];
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (destination.Length + n > maxBytes) throw new InvalidDataException(CapMessage + maxBytes + " bytes");
            destination.Write(buffer, 0, n);
        }
    }

    public static void CopyStream(Stream source, Stream destination, int bufferSize = 2000)
    {
        var buffer = new byte[bufferSize];
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, n);
        destination.Flush();
    }

    public static string? CompressToBase64(string text, int level = -1)
    {
        ArgumentNullException.ThrowIfNull(text);
        var packed = Compress(Encoding.UTF8.GetBytes(text), level);
        return packed is null ? null : Convert.ToBase64String(packed);
    }

    public static string? DecompressFromBase64(string text)
    {
        var bytes = Decompress(Convert.FromBase64String(text));
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    public static string BytesToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    // The platform writes nothing at all for an empty input; a zlib stream of nothing is the header, an empty
    // final block and the Adler-32 of nothing.
    private static byte[] EmptyStream(int level)
    {
        byte flags = level switch { 0 or 1 => 0x01, >= 2 and <= 5 => 0x5E, >= 7 => 0xDA, _ => 0x9C };
        return [0x78, flags, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        const uint mod = 65521;
        uint a = 1, b = 0;
        while (!data.IsEmpty)
        {
            var n = Math.Min(data.Length, 5552);
            foreach (var x in data[..n]) { a += x; b += a; }
            a %= mod;
            b %= mod;
            data = data[n..];
        }
        return (b << 16) | a;
    }
}
