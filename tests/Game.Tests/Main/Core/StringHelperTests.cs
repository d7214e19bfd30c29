/*
 * Covers number formatting, the StringBuilder extension methods, parsing of small text formats,
 * the builder pool and StringFastBuilder. Many tests keep working on one builder or collection
 * from step to step, so the order of their assertions matters. The pool is static state: builders
 * come from AcquireBuilder and go back through ReleaseBuilder, which also clears the caller's
 * reference.
 */
using System.Text;
using Engine.Rendering;
using Main;

namespace Game.Tests.Main.Core;

public class StringHelperTests
{
    /// <summary>
    /// int.MinValue has no positive counterpart in int, so code that negates first and then takes
    /// digits would fail on it.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(0, "0")]
    [InlineData(-17, "-17")]
    [InlineData(int.MaxValue, "2147483647")]
    public void IntToString(int value, string expected) => Assert.Equal(expected, StringHelper.IntToString(value));

    [Fact]
    public void ULongToString_of_the_largest_value() =>
        Assert.Equal("18446744073709551615", StringHelper.ULongToString(ulong.MaxValue));

    /// <summary>
    /// Large and small values must stay in plain decimal form: 10000000 and 0.000001, with no
    /// exponent.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(100f, "100")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1.25f, "1.25")]
    [InlineData(123f, "123")]
    [InlineData(10000000f, "10000000")]
    [InlineData(0.000001f, "0.000001")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(0f, "0")]
    public void FloatToString_writes_no_trailing_zeros(float value, string expected) =>
        Assert.Equal(expected, StringHelper.FloatToString(value));

    [Fact]
    public void Format_replaces_placeholders_in_index_order()
    {
        var sb = new StringBuilder();
        // The builder is reused without clearing, yet each result holds only the new text, so
        // these overloads replace the old content. The overload taking slices, tested last,
        // appends after what is there.
        Assert.Equal("a/b", sb.Format("{0}/{1}", "a", "b").ToString());
        // A null argument leaves its placeholder standing.
        Assert.Equal("{0}/5", sb.Format("{0}/{1}", (object?)null, (object)5).ToString());
        // A boxed double is cut to its whole part, not rounded: 2.9 gives 2.
        Assert.Equal("2", sb.Format("{0}", (object)2.9).ToString());
        Assert.Equal("x-7", sb.Format("{0}-{1}", "x", 7).ToString());
        // Placeholders are filled one index after another, so a "{1}" brought in by the first
        // argument is itself replaced in the second pass.
        Assert.Equal("b/b", sb.Format("{0}/{1}", (object)"{1}", (object)"b").ToString());
        // The number of arguments is limited: 21 are refused even though the format uses only one.
        Assert.Throws<IndexOutOfRangeException>(() => sb.Format("{0}", new object?[21]));
        sb.Clear().Append(">");
        Assert.Equal(">1-2-3", sb.Format("{0}-{1}-{2}", new StringSlice("1"), new StringSlice("2"), new StringSlice("3")).ToString());
    }

    [Fact]
    public void ReplaceAll_does_not_search_inserted_text_and_windowed_replace_keeps_its_end()
    {
        Assert.Equal("aaaa", new StringBuilder("aa").ReplaceAll("a", "aa").ToString());
        // The end stays at 4 while the text shrinks. Matches at 0, 1 and 2 are replaced, giving
        // "xxxab"; the next would span 3 to 5, past the end, and stays.
        Assert.Equal("xxxab", new StringBuilder("abababab").Replace(new StringBuilder("ab"), "x", 0, 4).ToString());
        Assert.Equal("ab", new StringBuilder("ab").ReplaceAll("", "q").ToString());
    }

    [Fact]
    public void Insert_and_search_helpers()
    {
        var sb = new StringBuilder("hed");
        sb.Insert("llo worl", 2);
        Assert.Equal("hello world", sb.ToString());
        // Called by its class name because sb.Insert('!', sb.Length) would bind to StringBuilder's
        // own Insert(int, int), taking the character as index 33.
        StringBuilderExtension.Insert(sb, '!', sb.Length);
        // An index past the end is ignored, leaving the text as it was.
        sb.Insert("zz", 99);
        Assert.Equal("hello world!", sb.ToString());
        Assert.Equal(6, sb.IndexOf("WORLD", 0, ignoreCase: true));
        Assert.Equal(-1, sb.IndexOf("WORLD"));
        Assert.Equal(9, sb.LastIndexOf('l'));
        // Empty search text gives -1 here, but IndexOf throws for it.
        Assert.Equal(-1, sb.LastIndexOf(""));
        Assert.Equal("hehello world!", sb.PrependRange(new StringBuilder("he"), 0, 2).ToString());
        Assert.Throws<IndexOutOfRangeException>(() => sb.IndexOf(""));
    }

    [Fact]
    public void Parsing_list_and_pair_texts()
    {
        var list = new List<int>();
        StringHelper.ParseIntList(list, "(1,2,3)");
        // Brackets are optional for a single number, and parsed values are added to the list
        // without clearing it.
        StringHelper.ParseIntList(list, "1");
        Assert.Equal(new[] { 1, 2, 3, 1 }, list);
        Assert.Throws<FormatException>(() => StringHelper.ParseIntList(list, "4,"));
        // The 4 was added before the empty piece after the comma failed, so a failed parse can
        // leave a partly filled list.
        Assert.Equal(5, list.Count);

        var map = new Dictionary<int, float>();
        StringHelper.ParseIntFloatPairs("(1,0.5)(2,1.5)", map);
        Assert.Equal(new Dictionary<int, float> { [1] = 0.5f, [2] = 1.5f }, map);
        Assert.ThrowsAny<Exception>(() => StringHelper.ParseIntFloatPairs("(1,2)", map));
    }

    [Fact]
    public void Colours_and_file_stems()
    {
        // Six digits carry no alpha, so it becomes 255; hex 80 is 128.
        Assert.Equal(new Color(255, 128, 0, 255), StringHelper.HexToColor("FF8000"));
        Assert.Throws<FormatException>(() => StringHelper.HexToColor("#FF8000"));
        // Nine hex digits do not fit in 32 bits.
        Assert.Throws<OverflowException>(() => StringHelper.HexToColor("1FF8000FF"));
        // The stem runs from the last slash to the first dot after it, so "c.d.e" gives "c" and
        // ".cfg" gives nothing.
        Assert.Equal("c", StringHelper.GetFileStem("a/b/c.d.e").ToString());
        Assert.Equal("file", StringHelper.GetFileStem("file").ToString());
        Assert.Equal("", StringHelper.GetFileStem(".cfg").ToString());
    }

    [Fact]
    public void Builders_are_pooled_up_to_a_hundred_and_the_reference_is_cleared()
    {
        // ToList takes all 105 builders before any goes back, so they are distinct objects and the
        // last five returned find the pool full.
        var lent = Enumerable.Range(0, 105).Select(_ => StringHelper.AcquireBuilder("x")).ToList();
        Assert.All(lent, b => Assert.Equal("x", b.ToString()));
        foreach (var b in lent) { StringBuilder? r = b; StringHelper.ReleaseBuilder(ref r); Assert.Null(r); }
        Assert.Equal(100, StringHelper.PooledBuilderCount);
        // Returned builders held "x", so a reused one must come out empty.
        Assert.Equal("", StringHelper.AcquireBuilder().ToString());
    }

    [Fact]
    public void StringFastBuilder_caches_its_text_and_replaces_in_place()
    {
        var b = new StringFastBuilder();
        var text = "given";
        b.Set(text);
        // Set keeps the given string itself, so ToString needs no new one until the content
        // changes.
        Assert.Same(text, b.ToString());
        b.Append("!");
        Assert.Equal("given!", b.ToString());
        Assert.Same(b.ToString(), b.ToString());
        b.Clear();
        Assert.True(b.IsEmpty);
        Assert.Equal("", b.ToString());
        // IsModified compares with the value it saw last and stores the new one, so asking twice
        // with the same value gives true, then false.
        Assert.True(b.IsModified(5));
        Assert.False(b.IsModified(5));
        Assert.True(b.IsModified((object)"a"));
        Assert.False(b.IsModified((object)"a"));

        // The first "a" starts a match that fails on the second "a". The search must try again
        // from there to find "ab" at index 1.
        b.Set("aab");
        Assert.Equal("aX", b.Replace("ab", "X").ToString());
        b.Set("abab");
        // Only "a" is current content; the "b" of the earlier, longer text must not complete a
        // match beyond the end.
        b.Clear().Append("a");
        Assert.Equal("a", b.Replace("ab", "X").ToString());
        b.Clear().Append(12).Append(" ").Append(3000000000ul).Append(" ").Append(1.5f);
        Assert.Equal("12 3000000000 1.5", b.ToString());
        b.Clear();
        for (var i = 0; i < 40; i++) b.Append("abc");
        Assert.Equal(120, b.ToString().Length);
    }
}
