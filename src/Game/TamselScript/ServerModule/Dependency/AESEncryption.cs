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
    public static byte[]? Encrypt(byte[] data, string? ivText)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Run(data, null, ivText, encrypt: true);
    }

    /// <summary>The same for bytes in a caller's buffer.</summary>
    public static byte[]? Encrypt(ReadOnlySpan<byte> data, string? ivText) => Run(data, null, ivText, encrypt: true);

    /// <summary>The length of the cipher text of <paramref name="plainLength"/> bytes: whole blocks, padding included (0 for none).</summary>
    public static int CipherLength(int plainLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(plainLength);
        return plainLength == 0 ? 0 : (plainLength / Block + 1) * Block;
    }

    /// <summary>
    /// The cipher text of <paramref name="data"/>, the bytes <see cref="Encrypt(ReadOnlySpan{byte}, string?)"/> gives, written
    /// to the start of <paramref name="destination"/> (at least <see cref="CipherLength"/> bytes); answers its length, 0 for
    /// an empty <paramref name="data"/>.
    /// </summary>
    public static int EncryptInto(ReadOnlySpan<byte> data, string? ivText, byte[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (data.Length == 0) return 0;
        var length = CipherLength(data.Length);
        if (destination.Length < length) throw new ArgumentException($"The cipher text needs {length} bytes; the buffer has {destination.Length}.", nameof(destination));
        var key = RequireKey();
        Span<byte> iv = stackalloc byte[Block];
        IvBytes(ivText, iv);
        if (data.Length <= ChainedLimit)
        {
            EncryptChained(key, data, iv, destination, length);
            return length;
        }
        return CipherFor(key).EncryptCbc(data, iv, destination, PaddingMode.PKCS7);
    }

    /// <summary>Throws, with the message a cipher call without a key gives, unless a key is set.</summary>
    public static byte[] RequireKey() =>
        Volatile.Read(ref s_key) ?? throw new InvalidOperationException("No payload key is set; configure the network settings first.");

    /// <summary>The plain bytes of <paramref name="data"/>, or null when it is empty. Damaged cipher text throws a <see cref="CryptographicException"/>.</summary>
    public static byte[]? Decrypt(byte[] data, string? ivText)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Run(data, data, ivText, encrypt: false);
    }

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

    // whole: the same bytes as an array, where the caller has one (the block decryptor reads arrays only).
    private static byte[]? Run(ReadOnlySpan<byte> data, byte[]? whole, string? ivText, bool encrypt)
    {
        if (data.Length == 0) return null;
        var key = RequireKey();
        var aes = CipherFor(key);
        // The IV's bytes on the stack: a call makes only its result.
        Span<byte> iv = stackalloc byte[Block];
        IvBytes(ivText, iv);
        if (data.Length <= ChainedLimit)
        {
            if (!encrypt) return DecryptChained(key, whole ?? data.ToArray(), iv);
            var output = new byte[CipherLength(data.Length)];
            EncryptChained(key, data, iv, output, output.Length);
            return output;
        }
        return encrypt
            ? aes.EncryptCbc(data, iv, PaddingMode.PKCS7)
            : aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    private static void IvBytes(string? ivText, Span<byte> iv)
    {
        if (ivText is null)
        {
            RandomNumberGenerator.Fill(iv); // a random IV: the result pairs with nothing the peer holds
            return;
        }
        var length = Encoding.UTF8.GetByteCount(ivText);
        if (length != Block)
            throw new CryptographicException($"The IV must be {Block} bytes; it has {length}.");
        Encoding.UTF8.GetBytes(ivText, iv);
    }

    // Payloads up to this size (every request and reply of the game) are chained here, block by block, over a block
    // cipher keyed once per thread: the one-shot call sets a native cipher up for each payload, which costs more than
    // a small payload's blocks. Larger ones take the one-shot call. Both give the same CBC with PKCS#7 padding.
    private const int ChainedLimit = 4096;
    private const int Block = 16;

    [ThreadStatic] private static ICryptoTransform? t_blockEncrypt;
    [ThreadStatic] private static ICryptoTransform? t_blockDecrypt;
    [ThreadStatic] private static byte[]? t_blockKey;
    [ThreadStatic] private static byte[]? t_block;

    private static void BlockCiphersFor(byte[] key)
    {
        if (ReferenceEquals(t_blockKey, key) && t_blockEncrypt is not null) return;
        t_blockEncrypt?.Dispose();
        t_blockDecrypt?.Dispose();
        using var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.None;
        aes.Key = key;
        t_blockEncrypt = aes.CreateEncryptor();
        t_blockDecrypt = aes.CreateDecryptor();
        t_blockKey = key;
        t_block ??= new byte[Block];
    }

    // Into the first `length` bytes of output (length: the cipher length of data).
    private static void EncryptChained(byte[] key, ReadOnlySpan<byte> data, ReadOnlySpan<byte> iv, byte[] output, int length)
    {
        BlockCiphersFor(key);
        var encryptor = t_blockEncrypt!;
        var block = t_block!;
        data.CopyTo(output);
        output.AsSpan(data.Length, length - data.Length).Fill((byte)(length - data.Length));
        ReadOnlySpan<byte> previous = iv;
        for (var at = 0; at < length; at += Block)
        {
            for (var i = 0; i < Block; i++) block[i] = (byte)(output[at + i] ^ previous[i]);
            encryptor.TransformBlock(block, 0, Block, output, at);
            previous = output.AsSpan(at, Block);
        }
    }

    private static byte[] DecryptChained(byte[] key, byte[] data, ReadOnlySpan<byte> iv)
    {
        if (data.Length % Block != 0) throw new CryptographicException("The cipher text is not a whole number of blocks.");
        BlockCiphersFor(key);
        var plain = new byte[data.Length];
        t_blockDecrypt!.TransformBlock(data, 0, data.Length, plain, 0);
        for (var i = 0; i < Block; i++) plain[i] ^= iv[i];
        for (var i = Block; i < plain.Length; i++) plain[i] ^= data[i - Block];
        int pad = plain[^1];
        var bad = pad is < 1 or > Block;
        for (var i = plain.Length - Math.Clamp(pad, 1, Block); i < plain.Length; i++) bad |= plain[i] != pad;
        if (bad) throw new CryptographicException("Padding is invalid and cannot be removed.");
        return plain[..^pad];
    }
}
