/*
 * Pins how cell texts are turned into numbers, pairs, points, names and drops. The readers come in
 * two kinds: lenient ones put zero, nothing or null in place of what they cannot read, while
 * strict ones throw TableTextException. A content check, switched on by BeginContentCheck and off
 * again when its scope is disposed, makes lenient readers such as IntPairs and Drops refuse
 * malformed text too. Tests that open a scope must dispose it, or the flag would stay on for later
 * calls.
 */
using System.Numerics;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace Game.Tests.TamselScript.Data;

public class TableTextTests
{
    /// <summary>
    /// Opens and closes are paired by count. In ")(1,2)" the first close stands before the first
    /// open, so reading stops with nothing found; in "(1,2)(3" the second open has no close, and
    /// the first group is kept.
    /// </summary>
    [Theory]
    [InlineData("(1,2)(3,4)", "1,2|3,4")]
    [InlineData("(1,2", "")]
    [InlineData(")(1,2)", "")]
    [InlineData("x(1,2)y(3)", "1,2|3")]
    [InlineData("(1,2)(3", "1,2")]
    [InlineData("", "")]
    public void Parenthesised_groups_pair_the_kth_open_with_the_kth_close_and_stop_at_the_first_misfit(string text, string groups)
    {
        var found = new List<string>();
        foreach (var g in TableText.Groups(text)) found.Add(g.ToString());
        Assert.Equal(groups, string.Join('|', found));
    }

    /// <summary>
    /// A fraction is not cut down to its whole part: "1.5" gives 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("-7", -7)]
    [InlineData("a", 0)]
    [InlineData("1.5", 0)]
    [InlineData("", 0)]
    public void Lenient_ints_accept_blanks_and_a_sign_and_read_anything_else_as_zero(string text, int value) =>
        Assert.Equal(value, TableText.ToInt(text));

    /// <summary>
    /// ")(" holds both brackets but no usable group, so the result is an empty list and not null.
    /// </summary>
    [Theory]
    [InlineData("(1,2)(3,4)", "1,2;3,4")]
    [InlineData("(a,2)", "0,2")]
    [InlineData(")(", "")]
    [InlineData("(101,x)", "101,0")]
    public void Int_pairs_read_each_group_leniently(string text, string pairs) =>
        Assert.Equal(pairs, string.Join(';', TableText.IntPairs(text)!.Select(p => $"{p.Item1},{p.Item2}")));

    /// <summary>
    /// Null means that one or both kinds of bracket are missing, as in "(1,2". Callers have to tell
    /// this apart from an empty list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("30001,5")]
    [InlineData("(1,2")]
    public void Int_pairs_are_absent_without_both_brackets(string text) => Assert.Null(TableText.IntPairs(text));

    /// <summary>
    /// "()" is not empty text, so it does not give null: without its brackets one empty part
    /// remains, and that reads as 0.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("()", "0")]
    [InlineData("(5, x,7)", "5,0,7")]
    [InlineData("1,2,3", "1,2,3")]
    public void Stripped_lists_remove_every_bracket_and_read_leniently(string text, string? list) =>
        Assert.Equal(list, TableText.StrippedInts(text) is { } l ? string.Join(',', l) : null);

    /// <summary>
    /// The split leaves "(1" and "2)", neither of which is an integer, so both read as 0.
    /// </summary>
    [Theory]
    [InlineData("(1,2)", "0,0")]
    [InlineData("5,10", "5,10")]
    public void Comma_lists_keep_the_brackets_so_bracketed_parts_read_zero(string text, string list) =>
        Assert.Equal(list, string.Join(',', TableText.CommaInts(text)!));

    [Theory]
    [InlineData("(1,0.5)(2,1.5)", "1:0.5,2:1.5")]
    [InlineData("", "")]
    public void Attribute_pairs_map_ids_to_values(string text, string map) =>
        Assert.Equal(map, string.Join(',', TableText.AttributePairs(text).Select(kv => $"{kv.Key}:{kv.Value}")));

    [Theory]
    [InlineData("(1,0.5)(1,2)", "the key 1 is given twice")]
    [InlineData("(1)", "needs 2 parts")]
    [InlineData("(1,x)", "\"x\" is not a number")]
    [InlineData("(a,1)", "\"a\" is not an integer")]
    public void Attribute_pairs_are_strict(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<TableTextException>(() => TableText.AttributePairs(text)).Message);

    [Theory]
    [InlineData("(1,2,3)", "1,2,3")]
    [InlineData("4", "4")]
    public void Strict_lists_read_every_part_as_an_integer(string text, string list) =>
        Assert.Equal(list, string.Join(',', TableText.StrictInts(text)));

    /// <summary>
    /// Empty text counts as one empty part and therefore fails, where the lenient lists would give
    /// null or zeros.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,,2")]
    [InlineData("1,2.5")]
    public void Strict_lists_fail_on_an_empty_or_non_integer_part(string text) =>
        Assert.Throws<TableTextException>(() => TableText.StrictInts(text));

    /// <summary>
    /// Each coordinate is read on its own: in "(7,x)" the 7 is kept and the bad part becomes 0.
    /// Without a proper group, both are 0.
    /// </summary>
    [Theory]
    [InlineData("(1.5,-2)", 1.5f, -2f)]
    [InlineData(")1,2(", 0f, 0f)]
    [InlineData("(7,x)", 7f, 0f)]
    [InlineData("1,2", 0f, 0f)]
    public void Points_take_the_first_group_only_when_it_opens_before_it_closes(string text, float x, float y) =>
        Assert.Equal(new Vector2(x, y), TableText.Point(text));

    /// <summary>
    /// The order shows when a folder has a dot. For "A.b/Scene.x", cutting at the first dot leaves
    /// "A", which has no slash to cut after; cutting after the last slash first leaves "Scene.x"
    /// and then "Scene".
    /// </summary>
    [Theory]
    [InlineData("UI/Forms/FormBag.ui", "FormBag", "FormBag")]
    [InlineData("A.b/Scene.x", "A", "Scene")]
    [InlineData("hit_01", "hit_01", "hit_01")]
    [InlineData("Audio/Fight/hit_01.mp3", "hit_01", "hit_01")]
    public void Names_come_from_paths_in_two_orders(string path, string dotFirst, string slashFirst)
    {
        Assert.Equal(dotFirst, TableText.NameBeforeDotThenAfterSlash(path));
        Assert.Equal(slashFirst, TableText.NameAfterSlashThenBeforeDot(path));
    }

    /// <summary>
    /// Key 2 is dropped because "x" holds no pair. When key 1 comes twice, its second list replaces
    /// the first and is not added to it, so the single id left is 102.
    /// </summary>
    [Theory]
    [InlineData("[1:(101,1)][2:x]", "1")]
    [InlineData("[1:(101,1)][1:(102,1)]", "1=102")]
    public void Keyed_pair_lists_keep_groups_that_hold_pairs_and_let_later_keys_win(string text, string expected)
    {
        var map = global::TamselScript.Data.Equip_TemplateDBModel.KeyedPairLists(text);
        Assert.Equal(expected.Split('=')[0], string.Join(',', map.Keys));
        if (expected.Contains('=')) Assert.Equal(102, map[1].Single().Id);
    }

    [Theory]
    [InlineData("]1:2[", "stands before")]
    [InlineData("[12]", "has no \":\"")]
    public void A_bracket_group_out_of_order_or_without_a_colon_fails(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<TableTextException>(() => global::TamselScript.Data.Equip_TemplateDBModel.KeyedIntLists(text)).Message);

    [Theory]
    [InlineData("(1,2", "not a row")]
    [InlineData("(1)", "needs 2 parts")]
    [InlineData("(1,2)(1,3)", "")]
    [InlineData("(1,a)", "is not an integer")]
    [InlineData(")(", "not a row")]
    public void The_content_check_refuses_what_the_game_reads_leniently(string text, string reason)
    {
        // This call runs before the scope opens and must not throw, which shows that the same text
        // passes in lenient mode.
        _ = TableText.IntPairs(text);
        using var scope = TableText.BeginContentCheck();
        // An empty reason marks the text that the check accepts: "(1,2)(1,3)" repeats its first
        // number, which is allowed in pairs though not in attribute pairs.
        if (reason.Length == 0) { Assert.NotNull(TableText.IntPairs(text)); return; }
        Assert.Contains(reason, Assert.Throws<TableTextException>(() => TableText.IntPairs(text)).Message);
    }

    [Fact]
    public void The_content_check_ends_with_its_scope_and_a_default_scope_changes_nothing()
    {
        using (TableText.BeginContentCheck()) Assert.True(TableText.ContentCheck);
        Assert.False(TableText.ContentCheck);
        // Disposing a scope that BeginContentCheck never made must leave the flag as it was.
        using (default(TableText.ContentCheckScope)) { }
        Assert.False(TableText.ContentCheck);
    }
}

public class DropHelperTests
{
    /// <summary>
    /// Each entry reads type/group/id/number/property. The bar has two uses: inside brackets it
    /// parts the ids of one group, so 5 and 6 both get group 1, and outside it starts the next
    /// group. Missing or unreadable numbers become 0, as in "1:(7)", and text after the closing
    /// bracket is ignored.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "1:(1001,5,0)|2:(2001,1,100)", "1/1/1001/5/0 2/2/2001/1/100" },
        { "1:(5,100,60|6,50,40)|2:(1001,1,100)", "1/1/5/100/60 1/1/6/50/40 2/2/1001/1/100" },
        { "1:(7)", "1/1/7/0/0" },
        { "x:(7,a,2)", "0/1/7/0/2" },
        { "", "" },
        { "1:(7,1,1)junk", "1/1/7/1/1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drop_texts_give_one_entry_per_id_with_groups_numbered_from_one(string text, string entries)
    {
        var list = new List<DropItemStruct>();
        DropHelper.ParseDropString(text, list);
        Assert.Equal(entries, string.Join(' ', list.Select(e => $"{e.DropType}/{e.DropGroup}/{e.DropItemId}/{e.DropItemNum}/{e.DropItemProperty}")));
    }

    /// <summary>
    /// The refused texts are a trailing bar, a semicolon in place of a comma, and a group without
    /// its leading type.
    /// </summary>
    [Theory]
    [InlineData("1:(1001,5,0)|2:(2001,1,100)", true)]
    [InlineData("1:(1001,5,0)|", false)]
    [InlineData("1:(1001;5)", false)]
    [InlineData("(1001,5)", false)]
    public void The_content_check_accepts_only_well_formed_drop_texts(string text, bool ok)
    {
        using var scope = TableText.BeginContentCheck();
        if (ok) Assert.NotNull(TableText.Drops(text));
        else Assert.Throws<TableTextException>(() => TableText.Drops(text));
    }
}
