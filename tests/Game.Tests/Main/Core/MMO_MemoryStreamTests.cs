/*
 * Pins the binary layout that MMO_MemoryStream writes and reads. Numbers are little-endian, and a
 * string is a two-byte count of its UTF-8 bytes followed by those bytes. Nothing in the data marks
 * a value's type, so reads must follow the order of the writes. One set of tests compares raw
 * bytes, another round-trips values, and the rest cover the limits: oversized strings, data that
 * ends early, malformed text and a fixed-size backing array.
 */
using System.Text;
using Main;

namespace Game.Tests.Main.Core;

public class MMO_MemoryStreamTests
{
    /// <summary>
    /// Each row holds a label, one write and the expected bytes in hex; the spaces are only for
    /// reading and are removed before comparing. A changed row means that data already stored in
    /// this layout would read differently.
    /// </summary>
    public static TheoryData<string, Action<MMO_MemoryStream>, string> Golden => new()
    {
        { "int 1", s => s.WriteInt(1), "01 00 00 00" },
        { "int -1", s => s.WriteInt(-1), "FF FF FF FF" },
        { "short -2", s => s.WriteShort(-2), "FE FF" },
        { "ushort 258", s => s.WriteUShort(258), "02 01" },
        { "uint max", s => s.WriteUInt(uint.MaxValue), "FF FF FF FF" },
        { "long -2", s => s.WriteLong(-2), "FE FF FF FF FF FF FF FF" },
        { "ulong max", s => s.WriteULong(ulong.MaxValue), "FF FF FF FF FF FF FF FF" },
        { "float 1.0", s => s.WriteFloat(1f), "00 00 80 3F" },
        { "double 1.0", s => s.WriteDouble(1.0), "00 00 00 00 00 00 F0 3F" },
        { "bool true", s => s.WriteBool(true), "01" },
        { "bool false", s => s.WriteBool(false), "00" },
        { "byte 200", s => s.WriteUInt8(200), "C8" },
        { "empty string", s => s.WriteUTF8String(""), "00 00" },
        { "absent string", s => s.WriteUTF8String(null), "00 00" },
        { "U+5B57", s => s.WriteUTF8String("\u5B57"), "03 00 E5 AD 97" },
        { "ascii", s => s.WriteUTF8String("ab"), "02 00 61 62" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Writes_the_file_layout_byte_for_byte(string what, Action<MMO_MemoryStream> write, string hex)
    {
        using var s = new MMO_MemoryStream();
        write(s);
        // The label is passed as the failure message, so a failing row names itself.
        Assert.True(Convert.ToHexString(s.ToArray()) == hex.Replace(" ", ""), what);
    }

    [Fact]
    public void Reads_back_every_kind_in_order()
    {
        using var w = new MMO_MemoryStream();
        // Extreme values are used so that a lost sign or a dropped high byte shows up.
        w.WriteShort(-2); w.WriteUShort(65535); w.WriteInt(int.MinValue); w.WriteUInt(uint.MaxValue);
        w.WriteLong(long.MinValue); w.WriteULong(ulong.MaxValue); w.WriteFloat(-0.25f); w.WriteDouble(Math.PI);
        w.WriteBool(true); w.WriteUInt8(7); w.WriteUTF8String("字a"); w.WriteUTF8String(null);

        using var r = new MMO_MemoryStream(w.ToArray());
        Assert.Equal(-2, r.ReadShort());
        Assert.Equal(65535, r.ReadUShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(uint.MaxValue, r.ReadUInt());
        Assert.Equal(long.MinValue, r.ReadLong());
        Assert.Equal(ulong.MaxValue, r.ReadULong());
        Assert.Equal(-0.25f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.True(r.ReadBool());
        Assert.Equal(7, r.ReadUInt8());
        Assert.Equal("字a", r.ReadUTF8String());
        // Null was written here, but it shares the bytes 00 00 with the empty string, so the
        // difference is lost on reading.
        Assert.Equal("", r.ReadUTF8String());
        // Ending exactly at the length proves that each read consumed as many bytes as its write
        // produced.
        Assert.Equal(r.Length, r.Position);
    }

    [Theory]
    [InlineData(0x00, false)]
    [InlineData(0x01, true)]
    [InlineData(0x02, false)]
    [InlineData(0xFF, false)]
    public void A_bool_is_true_only_for_the_byte_1(byte stored, bool expected)
    {
        using var r = new MMO_MemoryStream(new[] { stored });
        Assert.Equal(expected, r.ReadBool());
    }

    [Fact]
    public void The_longest_string_is_65535_bytes_and_one_more_fails_without_writing()
    {
        var longest = new string('x', 65535);
        using var s = new MMO_MemoryStream();
        s.WriteUTF8String(longest);
        // 65535 bytes of text plus the two count bytes.
        Assert.Equal(65537, s.Length);

        // The size has to be checked before the count is written; otherwise a refused string would
        // leave stray bytes that shift all later reads.
        var before = (s.Length, s.Position);
        var e = Assert.Throws<InvalidCastException>(() => s.WriteUTF8String(longest + "y"));
        Assert.Equal("字符串超出范围", e.Message);
        Assert.Equal(before, (s.Length, s.Position));

        // Counted in UTF-8 bytes, not characters: 21845 three-byte characters fit, one more does not.
        s.WriteUTF8String(new string('字', 21845));
        // 21845 × 3 = 65535 just fits the count, while 21846 × 3 = 65538 does not.
        Assert.Throws<InvalidCastException>(() => s.WriteUTF8String(new string('字', 21846)));

        // The two accepted strings must follow each other directly, which holds only if both
        // refused writes left nothing between them.
        using var r = new MMO_MemoryStream(s.ToArray());
        Assert.Equal(longest, r.ReadUTF8String());
        Assert.Equal(new string('字', 21845), r.ReadUTF8String());
    }

    /// <summary>
    /// Data that stops inside a value or before it. In the last row the count promises five bytes,
    /// but only two follow.
    /// </summary>
    public static TheoryData<string, byte[], Func<MMO_MemoryStream, object>> ShortReads => new()
    {
        { "int from an empty file", Array.Empty<byte>(), s => s.ReadInt() },
        { "int with two bytes left", new byte[] { 1, 2 }, s => s.ReadInt() },
        { "bool at the end", Array.Empty<byte>(), s => s.ReadBool() },
        { "ulong with seven bytes", new byte[7], s => s.ReadULong() },
        { "string count cut", new byte[] { 5 }, s => s.ReadUTF8String() },
        { "string bytes cut", new byte[] { 5, 0, 0x61, 0x62 }, s => s.ReadUTF8String() },
    };

    [Theory]
    [MemberData(nameof(ShortReads))]
    public void A_read_past_the_end_is_an_end_of_data_error(string what, byte[] data, Func<MMO_MemoryStream, object> read)
    {
        using var s = new MMO_MemoryStream(data);
        // Assert.Throws wants this exact exception type, so callers can catch it as the one sign
        // of truncated data.
        var e = Assert.Throws<EndOfStreamException>(() => read(s));
        Assert.Contains("end of data", e.Message);
        // Even after a failed read the position may not lie beyond the data.
        Assert.True(s.Position <= data.Length, what);
    }

    [Fact]
    public void Invalid_utf8_decodes_to_the_replacement_character()
    {
        // The count is 2. C3 opens a two-byte sequence, but 28 cannot continue it, so C3 becomes
        // U+FFFD and 28 is read on its own as "(".
        using var s = new MMO_MemoryStream(new byte[] { 2, 0, 0xC3, 0x28 });
        Assert.Equal("\uFFFD(", s.ReadUTF8String());
    }

    [Fact]
    public void A_stream_over_an_array_cannot_grow()
    {
        var data = new byte[4];
        // The stream writes straight into the caller's array, not into a copy. The first int fills
        // all four bytes, so the second would need growth and is refused.
        using var s = new MMO_MemoryStream(data);
        s.WriteInt(0x01020304);
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, data);
        Assert.Throws<NotSupportedException>(() => s.WriteInt(1));
        Assert.Equal(4, s.Length);
    }

    [Fact]
    public void Reading_a_growable_stream_after_writing_it()
    {
        using var s = new MMO_MemoryStream();
        s.WriteUTF8String("hello");
        s.WriteInt(42);
        // Reading and writing share one position, so it must be rewound before the data can be
        // read back.
        s.Position = 0;
        Assert.Equal("hello", s.ReadUTF8String());
        Assert.Equal(42, s.ReadInt());
        // The range 2..7 skips the two count bytes and takes the five letters. ToArray returns the
        // whole content wherever the position stands.
        Assert.Equal(Encoding.UTF8.GetBytes("hello"), s.ToArray()[2..7]);
    }
}
