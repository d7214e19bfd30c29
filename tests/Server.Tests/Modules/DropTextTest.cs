/*
 * Covers reward texts in two steps: Parse turns a text into a flat list of entries, and Roll draws
 * from each group of that list into a DropRoll. The percent source is passed in as a function, so
 * a fixed number replaces chance and serves every group of the text.
 */
using Server.Modules;

namespace Server.Tests.Modules;

public class DropTextTest
{
    /// <summary>
    /// Groups are numbered from 1 by position. A missing weight or unreadable number becomes 0, and
    /// reading stops where the "|" between groups is missing.
    /// </summary>
    [Theory]
    [InlineData("1:(5,100,60|6,50,40)|2:(1001,1,100)", "1,1,5,100,60;1,1,6,50,40;2,2,1001,1,100")]
    [InlineData("1:(5,10)", "1,1,5,10,0")]
    [InlineData("1:(5,1,100)2:(6,1,100)", "1,1,5,1,100")]
    [InlineData("x:(5,a,3)", "0,1,5,0,3")]
    [InlineData("", "")]
    public void Drop_texts_parse_into_numbered_groups(string text, string expected)
    {
        var entries = DropText.Parse(text).Select(e => $"{e.Type},{e.Group},{e.Id},{e.Num},{e.Weight}");
        Assert.Equal(expected, string.Join(";", entries));
    }

    /// <summary>
    /// An entry wins when the percent is at most its running share: with weights 60 and 40, 60
    /// takes the first and 61 the second. Zero weights never win, and equal ids add up (3 + 4 = 7).
    /// </summary>
    [Theory]
    [InlineData("1:(5,100,60|6,50,40)", 60, "5:100")]
    [InlineData("1:(5,100,60|6,50,40)", 61, "6:50")]
    [InlineData("1:(5,10,1)", 0, "5:10")]
    [InlineData("1:(5,10)", 100, "")]
    [InlineData("1:(5,1,0|6,1,0)", 50, "")]
    [InlineData("1:(5,1,0|6,1,30|7,1,70)", 30, "6:1")]
    [InlineData("1:(5,1,0|6,1,30|7,1,70)", 31, "7:1")]
    [InlineData("1:(5,100,60|6,50,40)|1:(7,10,100)|200:(1001201,1,100)", 100, "6:50,7:10,1001201:1")]
    [InlineData("1:(5,3,100)|1:(5,4,100)", 0, "5:7")]
    // the top draw on totals that 15 / 100 * 100 rounds above: still the last entry
    [InlineData("1:(5,1,5|6,1,5|7,1,5)", 100, "7:1")]
    [InlineData("1:(5,1,10|6,1,20)", 100, "6:1")]
    public void A_group_yields_one_entry_by_its_share_of_the_weight(string text, int percent, string expected)
    {
        var roll = new DropRoll();
        DropText.Roll(DropText.Parse(text), () => percent, roll);
        Assert.Equal(expected, string.Join(",", roll.Items.Select(i => $"{i.Key}:{i.Value}")));
    }

    [Fact]
    public void Boxes_drop_once_and_equipment_is_left_to_the_client()
    {
        var roll = new DropRoll();
        DropText.Roll(DropText.Parse("2:(1001,3,100)|2:(1001,1,100)|100:(7,2,100)|300:(40001,1,100)"), () => 50, roll);
        Assert.Equal([1001], roll.Boxes);
        Assert.Empty(roll.Items);
        Assert.Equal([100, 300], roll.Skipped.Select(e => e.Type));
    }
}
