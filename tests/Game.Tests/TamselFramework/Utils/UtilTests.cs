/*
 * Checks small static helpers for XOR scrambling, lenient number parsing, path and suffix
 * handling, and list search by reference. The tests are independent of each other, but two of them
 * first set shared state: the static scrambling key and the number culture.
 */
using TamselFramework;

namespace Game.Tests.TamselFramework.Utils;

public class UtilTests
{
    /// <summary>
    /// Gives the 22 values 7, 14, up to 154. They are distinct and non-zero, so a wrong key index
    /// changes the result.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 22).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void Descrambling_twice_gives_the_bytes_back_and_the_key_repeats_from_byte_22()
    {
        SecurityUtil.Key = Key;
        var data = Enumerable.Range(0, 50).Select(i => (byte)i).ToArray();
        var copy = (byte[])data.Clone();
        // The work is done in place and the same array is returned, hence the clone that keeps the
        // input for comparison.
        Assert.Same(copy, SecurityUtil.XorBytes(copy));
        // Index 22 wraps to key byte 0: 22 ^ 7 = 17.
        Assert.Equal((byte)(data[22] ^ Key[0]), copy[22]);
        Assert.Equal((byte)(data[3] ^ Key[3]), copy[3]);
        Assert.Equal(data, SecurityUtil.XorBytes(copy));
        var shortFile = new byte[] { 1, 2, 3 };
        SecurityUtil.XorBytes(shortFile);
        Assert.Equal(new[] { (byte)(1 ^ Key[0]), (byte)(2 ^ Key[1]), (byte)(3 ^ Key[2]) }, shortFile);
        // One byte short of 22 is refused when the key is set, not later when it is used.
        Assert.Throws<ArgumentException>(() => SecurityUtil.Key = new byte[21]);
    }

    [Theory]
    [InlineData(null, 7, 7)]
    [InlineData("abc", 7, 7)]
    [InlineData("12", 7, 12)]
    [InlineData(12, 7, 12)]
    public void Lenient_int_parsing_falls_back_to_the_default(object? value, int fallback, int expected) =>
        Assert.Equal(expected, objectUtil.ToInt(value, fallback));

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("x", 0f)]
    [InlineData("", 0f)]
    public void Float_texts_parse_in_the_app_culture_and_anything_else_is_zero(string text, float expected)
    {
        // Must run before the parsing, since the culture decides whether "1.5" is read with a
        // decimal point.
        global::TamselFramework.ProcedureLaunch.SetNumberCulture();
        Assert.Equal(expected, StringUtil.ToFloat(text));
        Assert.Equal(0, StringUtil.ToInt("x"));
        Assert.Equal(123456789012L, StringUtil.ToLong("123456789012"));
    }

    [Theory]
    [InlineData("Assets/UI/Forms/FormBag.template", "FormBag.template")]
    [InlineData("FormBag.template", "FormBag.template")]
    public void The_file_name_is_the_part_after_the_last_slash(string path, string expected) => Assert.Equal(expected, GameUtil.GetFileName(path));

    /// <summary>
    /// The "ab" row covers a suffix longer than the text: a failed search gives -1, and 2 - 3 is
    /// also -1, so comparing positions alone would wrongly match.
    /// </summary>
    [Theory]
    [InlineData("Assets/a/Form.PREFAB", ".prefab", true)]
    [InlineData("Assets/a/Form.prefab.bak", ".prefab", false)]
    [InlineData("ab", "abc", false)]
    public void Ends_with_ignoring_case_looks_at_the_last_occurrence(string text, string end, bool expected) =>
        Assert.Equal(expected, StringUtil.EndsWithIgnoreCase(text, end));

    [Fact]
    public void Identity_contains_does_not_match_equal_copies()
    {
        // Next(1) can only return 0, but the text "x0" is built at run time. The list then holds
        // an equal string that is a different object.
        var a = "x" + Random.Shared.Next(1);
        var list = new System.Collections.ArrayList { new string(a) };
        Assert.False(objectUtil.Contains(list, a));
        list.Add(a);
        Assert.True(objectUtil.Contains(list, a));
    }
}
