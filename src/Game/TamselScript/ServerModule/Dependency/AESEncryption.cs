using System.Security.Cryptography;
using System.Text;

namespace TamselScript.ServerModule;

/// <summary>
/// The payload cipher shared with the game server: AES-256-CBC with PKCS#7 padding under one key and a
/// per-request IV text, plus random identifier texts. The key is a setting (<see cref="SetKey"/>); it is
/// never compiled in, logged or shown.
/// </summary>
public static class AESEncryption
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static byte[]? s_key;

    /// <summary>True once a key text has been set.</summary>
    public static bool HasKey => Volatile.Read(ref s_key) is not null;

    /// <summary>
    /// Sets the key text shared with the server. Its UTF-8 form must be 16, 24 or 32 bytes (32: AES-256, the
    /// game's form). The text itself is not kept.
    /// </summary>
    public static void SetKey(string keyText)
    {
        ArgumentNullException.ThrowIfNull(keyText);
        var bytes = Encoding.UTF8.GetBytes(keyText);
        if (bytes.Length is not (16 or 24 or 32))
            throw new ArgumentException($"The payload key must be 16, 24 or 32 bytes of UTF-8; it has {bytes.Length}.", nameof(keyText));
        Volatile.Write(ref s_key, bytes);
    }

    /// <summary>Forgets the key (tests and shutdown).</summary>
    public static void ClearKey() => Volatile.Write(ref s_key, null);

    /// <summary>The cipher text of <paramref name="data"/>, or null when it is empty.</summary>
    public static byte[]? Encrypt(byte[] data, string? ivText) => Run(data, ivText, encrypt: true);

    /// <summary>The plain bytes of <paramref name="data"/>, or null when it is empty. Damaged cipher text throws a <see cref="CryptographicException"/>.</summary>
    public static byte[]? Decrypt(byte[] data, string? ivText) => Run(data, ivText, encrypt: false);

    /// <summary>A new text of <paramref name="length"/> characters drawn from A-Z and 0-9.</summary>
    public static string RandomString(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0) return "";
        // A cryptographic source: the text serves as the CBC IV, which must not be predictable. Each thread
        // draws from a block of its own, since one call of the generator costs more than a whole IV text.
        return string.Create(length, 0, static (chars, _) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = Alphabet[UniformIndex()];
        });
    }

    // Bytes of 252 and up are skipped, so each of the 36 characters is equally likely (252 = 7 × 36).
    private const int Unbiased = 252;

    [ThreadStatic] private static byte[]? t_random;
    [ThreadStatic] private static int t_randomNext;

    private static int UniformIndex()
    {
        while (true)
        {
            if (t_random is null)
            {
                t_random = new byte[256];
                t_randomNext = t_random.Length;
            }
            if (t_randomNext == t_random.Length)
            {
                RandomNumberGenerator.Fill(t_random);
                t_randomNext = 0;
            }
            var b = t_random[t_randomNext++];
            if (b < Unbiased) return b % Alphabet.Length;
        }
    }

    // One cipher object per thread, keyed once: making one per call costs more than the cipher work itself.
    [ThreadStatic] private static Aes? t_aes;
    [ThreadStatic] private static byte[]? t_aesKey;

    private static Aes CipherFor(byte[] key)
    {
        var aes = t_aes ??= Aes.Create();
        if (!ReferenceEquals(t_aesKey, key))
        {
            aes.Key = key;
            t_aesKey = key;
        }
        return aes;
    }

    private static byte[]? Run(byte[] data, string? ivText, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return null;
        var key = Volatile.Read(ref s_key) ?? throw new InvalidOperationException("No payload key is set; configure the network settings first.");
        var aes = CipherFor(key);
        byte[] iv;
        if (ivText is null)
        {
            iv = RandomNumberGenerator.GetBytes(aes.BlockSize / 8); // a random IV: the result pairs with nothing the peer holds
        }
        else
        {
            iv = Encoding.UTF8.GetBytes(ivText);
            if (iv.Length != aes.BlockSize / 8)
                throw new CryptographicException($"The IV must be {aes.BlockSize / 8} bytes; it has {iv.Length}.");
        }
        return encrypt
            ? aes.EncryptCbc(data, iv, PaddingMode.PKCS7)
            : aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }
}
