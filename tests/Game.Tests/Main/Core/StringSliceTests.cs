/*
 * Exercises StringSlice, a view on part of a string or StringBuilder, given by a start and an
 * exclusive end. Searching, parsing, comparing and splitting must look only inside that range and
 * give the same answers for either kind of source. Lists of slices are pooled in static state,
 * taken with GetList and handed back with ReleaseList.
 */
using System.Text;
using Main;

namespace Game.Tests.Main.Core;

public class StringSliceTests
{
    /// <summary>
    /// Turns slices into strings, so that pieces are compared by content and not by their source
    /// and range.
    /// </summary>
    private static string[] Pieces(IEnumerable<StringSlice> s) => s.Select(x => x.ToString()).ToArray();

    /// <summary>
    /// The last piece allowed by the limit keeps the rest unsplit: with 2, "a,b,c" gives "a" and
    /// "b,c". Limits of 0 and 1 act like 2. An empty piece in the middle stays; only one at the end
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("a,,b,", 100, "a||b")]
    [InlineData("", 100, "")]
    [InlineData("abc", 100, "abc")]
    [InlineData("a,b,c", 2, "a|b,c")]
    [InlineData("a,b,c", 0, "a|b,c")]
    [InlineData("a,b,c", 1, "a|b,c")]
    public void Split_stops_at_its_limit_and_drops_a_trailing_empty_piece(string text, int maxCount, string expected)
    {
        var pieces = Pieces(new StringSlice(text).Split(',', maxCount));
        Assert.Equal(expected, string.Join("|", pieces));
        // Joining no pieces and joining one empty piece both give "", so the count needs its own
        // check.
        if (text.Length == 0) Assert.Empty(pieces);
    }

    [Fact]
    public void SplitToList_has_no_limit_at_zero_and_recycles_at_most_ten_lists()
    {
        // Here 0 means no limit, unlike in Split.
        var list = new StringSlice("a,b,c").SplitToList(',', 0);
        Assert.Equal(new[] { "a", "b", "c" }, Pieces(list));
        List<StringSlice>? l = list;
        StringSlice.ReleaseList(ref l);
        Assert.Null(l);

        // All twelve lists are out before the first is returned, so twelve distinct lists compete
        // for ten places.
        var many = Enumerable.Range(0, 12).Select(_ => StringSlice.GetList()).ToList();
        foreach (var m in many) { List<StringSlice>? x = m; StringSlice.ReleaseList(ref x); }
        Assert.Equal(10, StringSlice.PooledListCount);
    }

    /// <summary>
    /// The number is the run of digits that ends at the first dot, or at the end of the text: "4 2"
    /// gives 2 and "ab-42" gives -42. A minus sign makes the unsigned result 0, and no digits at
    /// all also give 0.
    /// </summary>
    [Theory]
    [InlineData("-42", -42, 0ul)]
    [InlineData("ab-42", -42, 0ul)]
    [InlineData("4 2", 2, 2ul)]
    [InlineData("+7", 7, 7ul)]
    [InlineData("", 0, 0ul)]
    [InlineData(".", 0, 0ul)]
    [InlineData("12.9", 12, 12ul)]
    public void Integer_parsing_reads_the_digits_left_of_the_first_dot(string text, int asInt, ulong asULong)
    {
        var s = new StringSlice(text);
        Assert.Equal(asInt, s.ParseInt());
        Assert.Equal(asInt, s.ParseLong());
        Assert.Equal(asULong, s.ParseULong());
    }

    /// <summary>
    /// Compared to ten decimal places, since a fraction built up digit by digit may differ in its
    /// last bits.
    /// </summary>
    [Theory]
    [InlineData("-1.25", -1.25)]
    [InlineData("3", 3.0)]
    [InlineData(".5", 0.5)]
    [InlineData("10.05", 10.05)]
    public void Double_parsing(string text, double expected) =>
        Assert.Equal(expected, new StringSlice(text).ParseDouble(), 10);

    [Fact]
    public void A_slice_in_the_middle_of_a_text_uses_positions_relative_to_its_start()
    {
        var s = new StringSlice("xy12.5", 2, 6);
        Assert.Equal("12.5", s.ToString());
        Assert.Equal((12, 12L, 12.5), (s.ParseInt(), s.ParseLong(), s.ParseDouble()));
        Assert.Equal(2, s.IndexOf('.'));
        // Counted from the start of the whole text: slice start 2 plus relative index 2.
        Assert.Equal(4, s.IndexOfInSource('.'));
        Assert.Equal("2.5", s.Slice(1).ToString());
        // The second argument of Slice is a length, whereas the constructor takes an end position.
        Assert.Equal("2.", s.Slice(1, 2).ToString());
    }

    /// <summary>
    /// Empty search text is found at 0, and text longer than the slice is never found. "aab" checks
    /// that a failed partial match resumes at the next character.
    /// </summary>
    [Theory]
    [InlineData("ab", "ab", 0)]
    [InlineData("ab", "b", 1)]
    [InlineData("ab", "abc", -1)]
    [InlineData("ab", "", 0)]
    [InlineData("aab", "ab", 1)]
    public void IndexOf_finds_text_lying_wholly_inside(string text, string find, int expected) =>
        Assert.Equal(expected, new StringSlice(text).IndexOf(find));

    [Fact]
    public void Equality_hash_and_ordering()
    {
        var ab = new StringSlice("xab", 1, 3);
        Assert.True(ab.Equals((object)"ab"));
        // An empty slice counts as equal to null.
        Assert.True(new StringSlice("").Equals((object?)null));
        Assert.False(ab.Equals((object)12));
        Assert.Equal(new StringSlice("ab").GetHashCode(), ab.GetHashCode());
        // Starting from 0, each character is added and the sum multiplied by 31: 97 × 31 + 98 =
        // 3105, and 3105 × 31 = 96255. Only the characters count, so slices of different sources
        // agree.
        Assert.Equal(unchecked((('a' * 31) + 'b') * 31), ab.GetHashCode());
        Assert.Equal(-1, StringSlice.Compare(new StringSlice("ab"), new StringSlice("ac")));
        // When one text is the beginning of the other, the shorter sorts first.
        Assert.Equal(-1, StringSlice.Compare(new StringSlice("ab"), new StringSlice("abc")));
        Assert.Equal(1, StringSlice.Compare(new StringSlice("b"), new StringSlice("a")));
        Assert.True(ab.StartsWith("a"));
        Assert.False(ab.StartsWith("abc"));
    }

    [Fact]
    public void TrimStart_keeps_trailing_space_and_gives_an_empty_slice_for_blank_text()
    {
        Assert.Equal("x ", new StringSlice("  x ").TrimStart().ToString());
        var blank = new StringSlice("   ").TrimStart();
        Assert.Equal(0, blank.Length);
        Assert.False(blank.HasContent);
    }

    [Fact]
    public void A_builder_backed_slice_behaves_like_a_text_backed_one()
    {
        var sb = new StringBuilder("k=-3.5,z");
        // The range 2 to 6 leaves out "k=" and ",z", so parsing must stop at the slice's end and
        // not at the builder's.
        var s = new StringSlice(sb, 2, 6);
        Assert.Equal("-3.5", s.ToString());
        Assert.Equal(-3, s.ParseInt());
        Assert.Equal(-3.5, s.ParseDouble());
        Assert.True(s.Equals("-3.5"));
        Assert.Equal(new[] { "k=-3.5", "z" }, Pieces(new StringSlice(sb).Split(',')));
    }
}
