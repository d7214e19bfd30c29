/*
 * Tests zlib compression in memory: round trips at several levels, null and empty input, damaged
 * streams and the cap on output size. Each kind of bad input must surface as InvalidDataException,
 * so callers have one exception type to handle. The damaged samples are made by compressing good
 * data first and then cutting or changing the result.
 */
using Main;

namespace Game.Tests.Main.Core;

public class ZlibHelperTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    public void Decompress_gives_back_what_was_compressed_at_every_level(int level)
    {
        var data = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7 % 251)).ToArray();
        var packed = ZlibHelper.Compress(data, level)!;
        // The first header byte names the method and window size, so it stays the same whatever
        // the level.
        Assert.Equal(0x78, packed[0]);
        Assert.Equal(data, ZlibHelper.Decompress(packed));
    }

    [Fact]
    public void An_empty_input_is_a_complete_stream_ending_in_the_adler_of_nothing()
    {
        var packed = ZlibHelper.Compress(Array.Empty<byte>())!;
        // Adler-32 starts at 1, so with no data the four closing bytes, high byte first, are
        // 00000001.
        Assert.Equal("00000001", Convert.ToHexString(packed[^4..]));
        Assert.Empty(ZlibHelper.Decompress(packed)!);
        Assert.Null(ZlibHelper.Compress(null));
        Assert.Null(ZlibHelper.Decompress(null));
    }

    [Theory]
    [InlineData("three bytes")]
    [InlineData("cut in half")]
    [InlineData("trailer cut")]
    [InlineData("checksum flipped")]
    public void Damaged_or_cut_streams_are_errors(string how)
    {
        var data = new byte[5000];
        // The fixed seed makes the data repeatable, and random bytes hardly shrink, so cutting the
        // stream in half loses real content.
        new Random(3).NextBytes(data);
        var packed = ZlibHelper.Compress(data)!;
        // "trailer cut" removes two of the four checksum bytes and Flip changes one bit of the
        // last, so in both the compressed data itself is intact and only checking the trailer
        // reveals the damage.
        var bad = how switch
        {
            "three bytes" => new byte[] { 1, 2, 3 },
            "cut in half" => packed[..(packed.Length / 2)],
            "trailer cut" => packed[..^2],
            _ => Flip(packed),
        };
        Assert.Throws<InvalidDataException>(() => ZlibHelper.Decompress(bad));

        static byte[] Flip(byte[] p) { var c = (byte[])p.Clone(); c[^1] ^= 1; return c; }
    }

    /// <summary>A valid header, then a block the inflater itself rejects.</summary>
    internal static readonly byte[] InflaterError = Convert.FromHexString("58E239423AD9");

    /// <summary>A small stream of zeros that inflates past the cap.</summary>
    internal static byte[] Bomb() => ZlibHelper.Compress(new byte[ZlibHelper.MaxDecompressedBytes + 1], 9)!;

    [Fact]
    public void The_inflaters_own_errors_and_output_past_the_cap_are_invalid_data()
    {
        Assert.Throws<InvalidDataException>(() => ZlibHelper.Decompress(InflaterError));
        var bomb = Bomb();
        // The stream is small, so its input size gives no warning; the limit has to be applied to
        // the bytes coming out.
        Assert.True(bomb.Length < 64 * 1024);
        var e = Assert.Throws<InvalidDataException>(() => ZlibHelper.Decompress(bomb));
        Assert.Contains("more than", e.Message);
        // The cap is inclusive: 100 bytes pass a limit of 100, and 101 do not.
        Assert.Equal(100, ZlibHelper.Decompress(ZlibHelper.Compress(new byte[100]), maxBytes: 100)!.Length);
        Assert.Throws<InvalidDataException>(() => ZlibHelper.Decompress(ZlibHelper.Compress(new byte[101]), maxBytes: 100));
    }

    /// <summary>
    /// The rows include empty text and characters of several UTF-8 bytes, which come back intact
    /// only if both directions use the same encoding.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("字符串 with ünïcödé")]
    public void Base64_round_trip(string text) =>
        Assert.Equal(text, ZlibHelper.DecompressFromBase64(ZlibHelper.CompressToBase64(text)!));
}
