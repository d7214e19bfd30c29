/*
 * Checks AESEncryption against the platform's own Aes class in CBC mode with PKCS7 padding, in
 * both directions, and pins how it answers empty, damaged or wrongly sized input. The key is
 * static state inside AESEncryption, so the constructor sets it again before each test and the
 * calls pass only data and an IV. RandomString supplies the IVs for the length sweep and has its
 * own tests for length, alphabet and even spread.
 */
using System.Security.Cryptography;
using System.Text;
using TamselScript.ServerModule;

namespace Game.Tests.TamselScript.ServerModule;

public class AESEncryptionTest
{
    /// <summary>
    /// 32 ASCII characters, so the UTF-8 bytes are exactly the 32 that AES-256 takes; the 16
    /// characters of Iv fill one block in the same way.
    /// </summary>
    private const string Key = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3y12";
    private const string Iv = "ABCDEFGHIJ012345";

    public AESEncryptionTest() => AESEncryption.SetKey(Key);

    /// <summary>
    /// PKCS7 adds 1 to 16 bytes and never none: 15 bytes grow to 16, but 16 gain a whole block and
    /// become 32, and 100 become 112.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(100, 112)]
    public void Cipher_text_is_padded_to_the_next_block_and_decrypts_back(int plainLength, int cipherLength)
    {
        var plain = Enumerable.Range(0, plainLength).Select(i => (byte)i).ToArray();
        var cipher = AESEncryption.Encrypt(plain, Iv)!;
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, AESEncryption.Decrypt(cipher, Iv));
    }

    [Fact]
    public void Matches_a_plain_AES_256_CBC_of_the_key_and_IV_texts()
    {
        // The peer builds its cipher from the same UTF-8 texts; nothing is hex or base64.
        var plain = Encoding.UTF8.GetBytes("{\"cmd\":\"bag/add\"}");
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        var expected = aes.EncryptCbc(plain, Encoding.UTF8.GetBytes(Iv), PaddingMode.PKCS7);
        Assert.Equal(expected, AESEncryption.Encrypt(plain, Iv));
    }

    [Fact]
    public void Every_length_small_and_large_matches_the_plain_cipher_both_ways()
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        var random = new Random(5);
        // Lengths 1 to 300 meet every remainder of the 16-byte block, and 4095 to 4097 lie around
        // a power of two. Zero is left out because empty data gives null, not cipher text.
        foreach (var length in Enumerable.Range(1, 300).Concat([4095, 4096, 4097, 20_000]))
        {
            var plain = new byte[length];
            random.NextBytes(plain);
            var iv = AESEncryption.RandomString(16);
            var ivBytes = Encoding.UTF8.GetBytes(iv);
            var expected = aes.EncryptCbc(plain, ivBytes, PaddingMode.PKCS7);
            Assert.Equal(expected, AESEncryption.Encrypt(plain, iv));
            // Decrypts the platform's cipher text, so a mistake made alike in both directions
            // cannot cancel itself out.
            Assert.Equal(plain, AESEncryption.Decrypt(expected, iv));
        }
    }

    /// <summary>
    /// Each row changes one byte in a block of sixteen 2s, which would end in valid padding. At
    /// index 15, 0x00 and 0x11 (17) fall outside the allowed 1 to 16; at index 14, 0x05 breaks the
    /// pair that the last byte, 2, announces.
    /// </summary>
    public static TheoryData<string, int, byte> DamagedPadding => new()
    {
        { "pad byte 0", 15, 0x00 },
        { "pad byte over a block", 15, 0x11 },
        { "pad bytes that differ", 14, 0x05 },
    };

    [Theory]
    [MemberData(nameof(DamagedPadding))]
    public void Damaged_cipher_text_is_a_cryptographic_error(string what, int index, byte value)
    {
        // The last block deciphers to plain bytes we choose: the padding check must refuse each of these.
        Assert.False(string.IsNullOrEmpty(what));
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        var block = Enumerable.Repeat((byte)2, 16).ToArray();
        block[index] = value;
        // Without PaddingMode.None a valid padding block would follow, and the damaged byte would
        // pass as ordinary data.
        var cipher = aes.EncryptCbc(block, Encoding.UTF8.GetBytes(Iv), PaddingMode.None);
        Assert.ThrowsAny<CryptographicException>(() => AESEncryption.Decrypt(cipher, Iv));
        // 15 bytes here and 17 below are not whole blocks, so they must fail whatever they
        // decipher to.
        Assert.ThrowsAny<CryptographicException>(() => AESEncryption.Decrypt(cipher[..15], Iv));
        Assert.ThrowsAny<CryptographicException>(() => AESEncryption.Decrypt([.. cipher, 1], Iv));
    }

    [Fact]
    public void Empty_data_gives_nothing_whatever_the_IV()
    {
        Assert.Null(AESEncryption.Encrypt([], Iv));
        // The IV is too short, yet the result is null: empty data is answered before the IV's
        // length matters.
        Assert.Null(AESEncryption.Decrypt([], "short"));
    }

    [Theory]
    [InlineData("ABCDEFGHIJ01234")]
    [InlineData("ABCDEFGHIJ0123456")]
    public void An_IV_that_is_not_16_bytes_is_refused(string iv)
    {
        Assert.ThrowsAny<CryptographicException>(() => AESEncryption.Encrypt([1, 2, 3], iv));
    }

    [Fact]
    public void Deciphering_under_another_IV_never_yields_the_plain_text()
    {
        var plain = Encoding.UTF8.GetBytes("{\"result\":2000,\"detail\":\"\",\"data\":{}}");
        var cipher = AESEncryption.Encrypt(plain, Iv)!;
        // CBC mixes the IV into the first block only, so a wrong one garbles the first 16 bytes of
        // the plain text.
        try
        {
            Assert.NotEqual(plain, AESEncryption.Decrypt(cipher, "ZZZZZZZZZZ999999"));
        }
        catch (CryptographicException)
        {
            // a padding error is the other possible outcome
        }
    }

    [Fact]
    public void Random_strings_have_the_length_asked_for_and_only_capitals_and_digits()
    {
        var texts = Enumerable.Range(0, 200).Select(_ => AESEncryption.RandomString(16)).ToList();
        Assert.All(texts, t => Assert.Matches("^[A-Z0-9]{16}$", t));
        Assert.True(texts.Distinct().Count() > 195);
        Assert.Equal("", AESEncryption.RandomString(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => AESEncryption.RandomString(-1));
    }

    [Fact]
    public void Random_strings_draw_every_character_equally_often()
    {
        // 360,000 characters: 10,000 of each expected, a spread of about 100. A modulo bias of the random bytes
        // would give four characters 11,250 each; 600 off is six spreads, which chance does not reach.
        var counts = new Dictionary<char, int>();
        for (var i = 0; i < 22_500; i++)
            foreach (var c in AESEncryption.RandomString(16)) counts[c] = counts.GetValueOrDefault(c) + 1;
        // A character that was never drawn has no entry in counts, so the range check below would
        // not notice it.
        Assert.Equal(AESEncryption.Alphabet.Length, counts.Count);
        Assert.All(counts, kv => Assert.InRange(kv.Value, 9_400, 10_600));
    }

    [Fact]
    public void A_key_of_the_wrong_size_is_refused_when_set()
    {
        // The size is checked in SetKey itself, so a bad key fails here and not at the first
        // Encrypt.
        Assert.Throws<ArgumentException>(() => AESEncryption.SetKey("tooshort"));
    }
}
