/*
 * Pins how the entrance tables' bracketed texts are parsed into caches keyed by row id. The tests
 * call the static parsers on fresh dictionaries and read the entries back, covering repeated calls
 * for one id, surplus fields, fields that are not numbers and empty text.
 */
using System.Numerics;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public class DungeonEntranceVMExtensionTests
{
    [Fact]
    public void List_parsers_append_and_the_others_keep_their_first_parse()
    {
        var pairs = new Dictionary<int, List<(int, int)>>();
        DungeonEntranceVMExtension.ParsePairLists(pairs, 1, "(301,2)|(302,1)");
        DungeonEntranceVMExtension.ParsePairLists(pairs, 1, "(5,6)");
        // A pair takes its first two fields, so the 3 is dropped.
        DungeonEntranceVMExtension.ParsePairLists(pairs, 2, "(1,2,3)");
        Assert.Equal([(301, 2), (302, 1), (5, 6)], pairs[1]);
        Assert.Equal([(1, 2)], pairs[2]);

        var points = new Dictionary<int, List<Vector2>>();
        DungeonEntranceVMExtension.ParsePointLists(points, 1, "(10,50)|(11,25)");
        DungeonEntranceVMExtension.ParsePointLists(points, 1, "(9,9)");
        Assert.Equal([new Vector2(10, 50), new Vector2(11, 25)], points[1]);

        var texts = new Dictionary<int, List<(int, string)>>();
        DungeonEntranceVMExtension.ParseIdTextLists(texts, 1, "(3, 12_7)");
        Assert.Equal([(3, " 12_7")], texts[1]);
    }

    /// <summary>
    /// The text is cut at commas alone, so "(1,2)|(3,4)" gives 1, "2)|(3" and 4, and the middle
    /// field reads as 0. A blank text is one unreadable field, while an empty one stores no entry.
    /// </summary>
    [Theory]
    [InlineData("(1,2)|(3,4)", new[] { 1, 0, 4 })]
    [InlineData(" ", new[] { 0 })]
    [InlineData("", null)]
    public void An_int_list_reads_every_field_and_a_non_number_as_0(string text, int[]? expected)
    {
        var ints = new Dictionary<int, List<int>>();
        DungeonEntranceVMExtension.ParseIntList(ints, 7, text);
        Assert.Equal(expected, ints.TryGetValue(7, out var list) ? list.ToArray() : null);
    }

    /// <summary>
    /// The pair parser does not cut at the bar either: the second field of "(1,2)|(3,4)" is
    /// "2)|(3", hence (1, 0).
    /// </summary>
    [Theory]
    [InlineData("(1,2)|(3,4)", true, 1, 0)]
    [InlineData("(15,3)", true, 15, 3)]
    [InlineData("(15)", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void A_pair_needs_two_fields(string text, bool stored, int a, int b)
    {
        var cache = new Dictionary<int, (int, int)>();
        DungeonEntranceVMExtension.ParsePair(cache, 1, text);
        Assert.Equal(stored, cache.ContainsKey(1));
        if (stored) Assert.Equal((a, b), cache[1]);
    }
}
