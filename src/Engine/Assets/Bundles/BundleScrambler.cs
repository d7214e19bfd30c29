using System.Globalization;

namespace Engine.Assets.Bundles;

/// <summary>
/// The scrambling of flagged bundle files: byte i of the file is byte i of the bundle XOR key[i mod key length].
/// Its own inverse; works in place.
/// </summary>
public static class BundleScrambler
{
    public static byte[] Xor(byte[] data, ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty) throw new ArgumentException("The scramble key is empty.", nameof(key));
        for (var i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
        return data;
    }

    /// <summary>A key written as hexadecimal digits (spaces allowed between bytes).</summary>
    public static byte[] ParseHexKey(string hex)
    {
        var digits = hex.Replace(" ", "").Replace("-", "");
        if (digits.Length == 0 || digits.Length % 2 != 0 || !digits.All(Uri.IsHexDigit))
            throw new FormatException("a scramble key must be an even number of hexadecimal digits");
        var key = new byte[digits.Length / 2];
        for (var i = 0; i < key.Length; i++) key[i] = byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return key;
    }
}
