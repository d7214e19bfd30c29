using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests.Fonts;

public class TrueTypeFaceTests
{
    [Theory]
    [InlineData(0x0041, 0)]   // A
    [InlineData(0x00E9, 0)]   // é
    [InlineData(0x0416, 0)]   // Cyrillic Zhe
    [InlineData(0x20AC, 0)]   // euro sign
    [InlineData(0x4E2D, 1)]   // CJK 中
    [InlineData(0x9F8D, 1)]   // CJK 龍
    [InlineData(0x3042, 1)]   // hiragana あ
    [InlineData(0x30A2, 1)]   // katakana ア
    [InlineData(0x3002, 1)]   // ideographic full stop
    [InlineData(0xD55C, 2)]   // Hangul 한
    [InlineData(0xB294, 2)]   // Hangul 는
    [InlineData(0x0E01, 3)]   // Thai ko kai
    [InlineData(0x0E48, 3)]   // Thai tone mark mai ek
    [InlineData(0x10FFFD, -1)] // private use, in no face
    public void A_character_comes_from_the_first_face_whose_character_map_has_it(int codepoint, int expectedFace)
    {
        var r = TestFonts.Set.Resolve(codepoint);

        Assert.Equal(expectedFace, r.Face);
        if (expectedFace >= 0)
        {
            Assert.InRange(r.Glyph, 1, TestFonts.Set.Faces[expectedFace].GlyphCount - 1);
            for (var earlier = 0; earlier < expectedFace; earlier++)
                Assert.False(TestFonts.Set.Faces[earlier].HasGlyph(codepoint), $"face {earlier} should not have U+{codepoint:X4}");
        }
    }

    [Theory]
    [InlineData(0xAC00)]   // 가
    [InlineData(0xD7A3)]   // 힣
    public void A_face_with_a_few_stray_letters_of_a_script_gives_way_to_the_face_that_has_the_script(int codepoint)
    {
        // The CJK face has these Hangul syllables but almost no others; taking them from it would mix typefaces inside a word.
        Assert.True(TestFonts.Set.Faces[1].HasGlyph(codepoint));

        Assert.Equal(2, TestFonts.Set.Resolve(codepoint).Face);

        // With no better face in the list, the stray glyph still beats a missing one.
        var withoutHangul = new FontFaceSet([TestFonts.Set.Faces[0], TestFonts.Set.Faces[1]]);
        Assert.Equal(1, withoutHangul.Resolve(codepoint).Face);
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf", 4, 1000)]
    [InlineData("DroidSansFallbackFull.ttf", 12, 256)]
    [InlineData("NanumGothic.ttf", 4, 1000)]
    [InlineData("NotoSansThai-Regular.ttf", 4, 1000)]
    public void The_shipped_faces_read_with_their_character_map_and_metrics(string file, int cmapFormat, int unitsPerEm)
    {
        var face = TrueTypeFace.Load(TestFonts.Path(file));

        Assert.Equal(cmapFormat, face.CharacterMapFormat);
        Assert.Equal(unitsPerEm, face.UnitsPerEm);
        Assert.True(face.Ascender > 0 && face.Descender < 0);
        Assert.True(face.GlyphCount > 1);
    }

    [Fact]
    public void Advances_come_from_the_metrics_table()
    {
        var latin = TestFonts.Set.Faces[0];
        var thai = TestFonts.Set.Faces[3];

        // Proportional Latin: "W" is wider than "i"; a Thai tone mark sits on the letter before it and takes no room.
        Assert.True(latin.AdvanceWidth(latin.GlyphIndex('W')) > latin.AdvanceWidth(latin.GlyphIndex('i')));
        Assert.Equal(0, thai.AdvanceWidth(thai.GlyphIndex(0x0E48)));
        Assert.True(thai.AdvanceWidth(thai.GlyphIndex(0x0E01)) > 0);
    }

    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "collections")]
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 }, "not a TrueType")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 }, "table directory")]
    public void Data_that_is_not_a_usable_font_is_refused_with_a_reason(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(data, "bad.ttf"));

        Assert.Contains("bad.ttf", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_truncated_or_damaged_file_is_refused_or_read_but_never_crashes()
    {
        var whole = File.ReadAllBytes(TestFonts.Path("NotoSansThai-Regular.ttf"));
        var rng = new Random(7);
        for (var n = 0; n < 300; n++)
        {
            var data = whole.AsSpan(0, rng.Next(whole.Length)).ToArray();
            if (n % 2 == 1 && data.Length > 0)
                for (var k = 0; k < 20; k++) data[rng.Next(data.Length)] = (byte)rng.Next(256);
            TrueTypeFace face;
            try
            {
                face = TrueTypeFace.Parse(data, "cut.ttf");
            }
            catch (InvalidDataException)
            {
                continue;
            }
            foreach (var cp in new[] { 0x20, 0x41, 0x0E01, 0x0E48, 0xFFFF, 0x10000, 0x10FFFF })
                Assert.InRange(face.AdvanceWidth(face.GlyphIndex(cp)), 0, ushort.MaxValue);
        }
    }
}
