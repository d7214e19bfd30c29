namespace Shared.Tests;

public class DropTextFormatTests
{
    public static TheoryData<string?, int, DropEntry[]> Cases => new()
    {
        { null, 0, [] },
        { "", 0, [] },
        { "1:(5,100,60|6,50,40)|2:(1001,1,100)", 0, [new(1, 1, 5, 100, 60), new(1, 1, 6, 50, 40), new(2, 2, 1001, 1, 100)] },
        // Groups number on after the ones a list already holds.
        { "1:(7,3,100)", 4, [new(1, 5, 7, 3, 100)] },
        // Missing and non-numeric parts read as 0; a text without ")" yields nothing.
        { "x:(9,,y)", 0, [new(0, 1, 9, 0, 0)] },
        { "1:(5,100,60", 0, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drop_text_gives_its_entries_in_order_with_their_groups(string? text, int lastGroup, DropEntry[] expected)
    {
        var list = new List<DropEntry>();
        DropTextFormat.Parse(text, lastGroup, list);
        Assert.Equal(expected, list);
    }
}
