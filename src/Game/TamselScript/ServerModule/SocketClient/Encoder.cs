using System.Globalization;

namespace TamselScript.ServerModule;

/// <summary>The varint primitives of the schema codec (base-128, low group first).</summary>
public static class Encoder
{
    public static byte[] varint(uint value)
    {
        Span<byte> buffer = stackalloc byte[5];
        var n = WriteVarint(buffer, value);
        return buffer[..n].ToArray();
    }

    public static byte[] varint(string value) => varint(uint.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));

    /// <summary>n ≥ 0 gives 2n, n &lt; 0 gives 2|n| − 1, as a varint.</summary>
    public static byte[] zigzag(int value) => varint(ZigZag(value));

    public static byte[] zigzag(string value) => zigzag(int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    /// <summary>Writes the varint of <paramref name="value"/> at the start of <paramref name="target"/>; returns its byte count (at most 5).</summary>
    public static int WriteVarint(Span<byte> target, uint value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            target[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        target[i++] = (byte)value;
        return i;
    }
}
