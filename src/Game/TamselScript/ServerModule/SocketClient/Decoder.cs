namespace TamselScript.ServerModule;

/// <summary>The varint reading primitives of the schema codec.</summary>
public static class Decoder
{
    /// <summary>
    /// Reads a varint from <paramref name="offset"/>: the value and the bytes read. Reading stops after the first
    /// byte below 0x80 or at the end of the buffer; an offset at or past the end reads 0 with zero bytes. At most
    /// five bytes belong to a 32-bit varint; a longer run is not one.
    /// </summary>
    public static (uint Value, int Length) varint(int offset, ReadOnlySpan<byte> bytes)
    {
        uint value = 0;
        var i = 0;
        while (offset + i < bytes.Length)
        {
            var b = bytes[offset + i];
            if (i == 5) throw new InvalidDataException("A varint longer than five bytes.");
            value |= (uint)(b & 0x7F) << (7 * i);
            i++;
            if (b < 0x80) break;
        }
        return (value, i);
    }

    /// <summary>Even v gives v / 2, odd v gives −((v − 1) / 2) − 1.</summary>
    public static int zigzag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);
}
