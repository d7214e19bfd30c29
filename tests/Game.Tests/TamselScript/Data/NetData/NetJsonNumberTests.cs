using System.Text.Json.Nodes;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Data.NetData;

public class NetJsonNumberTests
{
    // A number read from a reply is taken from its element where it is whole and in range; everything else still
    // reads through its text: fractions cut off, texts trimmed, out of range refused.
    [Theory]
    [InlineData("5", true, 5L)]
    [InlineData("-0", true, 0L)]
    [InlineData("-12", true, -12L)]
    [InlineData("5.0", true, 5L)]
    [InlineData("5.7", true, 5L)]
    [InlineData("-5.7", true, -5L)]
    [InlineData("1e3", true, 1000L)]
    [InlineData("9223372036854775807", true, long.MaxValue)]
    [InlineData("-9223372036854775808", true, long.MinValue)]
    [InlineData("9223372036854775808", false, 0L)]
    [InlineData("1E400", false, 0L)]
    [InlineData("\" 42 \"", true, 42L)]
    [InlineData("\"4.5\"", true, 4L)]
    [InlineData("\"x\"", false, 0L)]
    [InlineData("true", false, 0L)]
    [InlineData("null", false, 0L)]
    [InlineData("[1]", false, 0L)]
    public void A_reply_number_reads_as_its_text_reads(string json, bool ok, long want)
    {
        var node = JsonNode.Parse($$"""{"v":{{json}}}""")!["v"];
        Assert.Equal(ok, NetJson.TryLong(node, out var value));
        Assert.Equal(want, value);
    }

    // Values the game built, not read, go through their text as before.
    [Fact]
    public void A_built_number_reads_as_its_text_reads()
    {
        Assert.Equal(12, NetJson.Int(JsonValue.Create(12)));
        Assert.Equal(5, NetJson.Int(JsonValue.Create(5.7)));
        Assert.Equal(-3L, NetJson.Long(JsonValue.Create(-3L)));
        Assert.Equal(7, NetJson.Int(JsonValue.Create(" 7 ")));
    }

    [Theory]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", -1)]
    [InlineData("-2147483649", -1)]
    public void An_int_out_of_range_takes_the_fallback(string json, int want) =>
        Assert.Equal(want, NetJson.Int(JsonNode.Parse(json), -1));
}
