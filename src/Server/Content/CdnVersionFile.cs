/*
 * Converts version files between their compressed bytes and a version with its records. The
 * readers inflate the whole input first and then walk it with the cursor "at", which Take checks
 * and advances, so fields have to be read in exactly the order the writers put them. Truncated or
 * damaged input ends in an InvalidDataException, which ContentServer.Publish relies on when it
 * reads the content folder. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Server.Content;

/// <summary>One file record of a version file.</summary>
public sealed record CdnRecord(string Name, string Md5, ulong Size, bool IsFirstData, bool IsEncrypt);

/// <summary>
/// The binary version files the game reads: one zlib stream of an int32 entry count N (the version counted), the version,
/// then N − 1 records of name, MD5, uint64 size and two flag bytes; strings are a uint16 byte count and UTF-8; numbers
/// little-endian. "VersionNumFile.bytes" holds only the version.
/// </summary>
public static class CdnVersionFile
{
    public static (string Version, List<CdnRecord> Records) Read(byte[] file)
    {
        var data = Inflate(file);
        var at = 0;
        var n = ReadInt32(data, ref at);
        var records = new List<CdnRecord>();
        // A count of zero or less gives an empty version and no records; nothing after the count
        // is read.
        if (n <= 0) return ("", records);
        var version = ReadString(data, ref at).Trim();
        // Starts at 1 because the version is counted too: n = 3 means the version and two records.
        // Bytes after the last record are ignored.
        for (var i = 1; i < n; i++)
        {
            var name = ReadString(data, ref at);
            var md5 = ReadString(data, ref at);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(Take(data, ref at, 8));
            // Only the value 1 means true; every other byte reads as false.
            var first = Take(data, ref at, 1)[0] == 1;
            var encrypt = Take(data, ref at, 1)[0] == 1;
            records.Add(new CdnRecord(name, md5, size, first, encrypt));
        }
        return (version, records);
    }

    public static byte[] Write(string version, IEnumerable<CdnRecord> records)
    {
        // Ordinal order makes the output independent of the order in which the caller passes
        // differently named records.
        var list = records.OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
        using var ms = new MemoryStream();
        // The extra one stands for the version, so two records are written as 3 and an empty list
        // as 1.
        WriteInt32(ms, list.Count + 1);
        WriteString(ms, version);
        // Allocated once outside the loop, since stack memory is only released when the method
        // returns.
        Span<byte> eight = stackalloc byte[8];
        foreach (var r in list)
        {
            WriteString(ms, r.Name);
            WriteString(ms, r.Md5);
            BinaryPrimitives.WriteUInt64LittleEndian(eight, r.Size);
            ms.Write(eight);
            ms.WriteByte(r.IsFirstData ? (byte)1 : (byte)0);
            ms.WriteByte(r.IsEncrypt ? (byte)1 : (byte)0);
        }
        return Compress(ms.ToArray());
    }

    public static string ReadVersionNumber(byte[] file)
    {
        var data = Inflate(file);
        var at = 0;
        return ReadString(data, ref at).Trim();
    }

    public static byte[] WriteVersionNumber(string version)
    {
        using var ms = new MemoryStream();
        WriteString(ms, version);
        return Compress(ms.ToArray());
    }

    /// <summary>A version file inflates to far less than this; a bomb stops here.</summary>
    public const int MaxInflatedBytes = 16 * 1024 * 1024;

    /// <summary>The inflated bytes; damaged or too large is an <see cref="InvalidDataException"/>, the inflater's own errors included.</summary>
    private static byte[] Inflate(byte[] file)
    {
        using var raw = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            using var z = new ZLibStream(new MemoryStream(file), CompressionMode.Decompress);
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                // Checked before the chunk is stored, so raw never grows past the limit; exactly
                // the limit still passes.
                if (raw.Length + n > MaxInflatedBytes) throw new InvalidDataException($"The version file inflates to more than {MaxInflatedBytes} bytes.");
                raw.Write(buffer, 0, n);
            }
        }
        catch (IOException e)
        {
            // InvalidDataException does not derive from IOException, so the size error thrown
            // above passes this catch unwrapped.
            throw new InvalidDataException($"The version file is not a readable zlib stream ({e.Message}).", e);
        }
        return raw.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        using var output = new MemoryStream();
        // The inner using must end before ToArray: disposing the zlib stream writes its last block
        // and checksum, and leaveOpen keeps that from closing output.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    private static ReadOnlySpan<byte> Take(byte[] data, ref int at, int count)
    {
        // The sum cannot overflow: data is at most 16 MiB and the largest count is a string's
        // 65535. The cursor stays put when this throws.
        if (at + count > data.Length) throw new InvalidDataException("The version file ends early.");
        var span = data.AsSpan(at, count);
        at += count;
        return span;
    }

    private static int ReadInt32(byte[] data, ref int at) => BinaryPrimitives.ReadInt32LittleEndian(Take(data, ref at, 4));

    private static string ReadString(byte[] data, ref int at)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(Take(data, ref at, 2));
        return Encoding.UTF8.GetString(Take(data, ref at, length));
    }

    private static void WriteInt32(Stream s, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        s.Write(four);
    }

    private static void WriteString(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The limit counts UTF-8 bytes, not characters: 30000 characters of three bytes each make
        // 90000 bytes and are refused. Without it the cast below would cut the length and shift
        // every later field.
        if (bytes.Length > ushort.MaxValue) throw new InvalidDataException($"A string of {bytes.Length} bytes does not fit a version file.");
        Span<byte> two = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(two, (ushort)bytes.Length);
        s.Write(two);
        s.Write(bytes);
    }
}
