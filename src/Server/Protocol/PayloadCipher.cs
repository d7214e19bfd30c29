using System.Security.Cryptography;
using System.Text;

namespace Server.Protocol;

/// <summary>
/// The server's side of the payload cipher: AES-256-CBC with PKCS#7 under the shared key; the IV is the
/// UTF-8 of a 16-character text of A-Z and 0-9 sent beside the body ("authiv" in, "Authiv" out).
/// </summary>
public sealed class PayloadCipher
{
    public const string IvAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    public const int IvLength = 16;

    private readonly byte[] _key;

    public PayloadCipher(string keyText)
    {
        ArgumentNullException.ThrowIfNull(keyText);
        _key = Encoding.UTF8.GetBytes(keyText);
        if (_key.Length is not (16 or 24 or 32))
            throw new ArgumentException($"The payload key must be 16, 24 or 32 bytes of UTF-8; it has {_key.Length}.", nameof(keyText));
    }

    /// <summary>A fresh IV text for one reply.</summary>
    public static string NewIv() => RandomNumberGenerator.GetString(IvAlphabet, IvLength);

    /// <summary>True for a text of 16 characters of A-Z and 0-9.</summary>
    public static bool IsValidIv(string? iv)
    {
        if (iv is null || iv.Length != IvLength) return false;
        foreach (var c in iv)
            if (c is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9'))) return false;
        return true;
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain, string iv) =>
        Cipher().EncryptCbc(plain, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);

    /// <summary>The plain bytes; throws <see cref="CryptographicException"/> for damaged cipher text.</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher, string iv) =>
        Cipher().DecryptCbc(cipher, Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7);

    // One cipher object per thread, keyed once: making one per call costs more than the cipher work itself.
    [ThreadStatic] private static Aes? t_aes;
    [ThreadStatic] private static byte[]? t_key;

    private Aes Cipher()
    {
        var aes = t_aes ??= Aes.Create();
        if (!ReferenceEquals(t_key, _key))
        {
            aes.Key = _key;
            t_key = _key;
        }
        return aes;
    }
}
