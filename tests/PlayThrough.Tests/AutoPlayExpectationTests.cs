/*
 * Pins the text form of AutoPlayExpectation: Parse must read back what Format writes, and answers
 * null for text it does not accept. The text is key=value parts split by semicolons: the level,
 * the items as id:count, then named segments.
 */
using TamselFramework;

namespace PlayThrough.Tests;

public class AutoPlayExpectationTests
{
    [Fact]
    public void The_text_reads_back_as_what_was_written()
    {
        // Key 5 goes in before key 1, yet the text lists 1 first: the order of filling does not
        // show.
        var written = new AutoPlayExpectation(3, new Dictionary<int, int> { [5] = 20, [1] = 300 });
        Assert.Equal("level=3;items=1:300,5:20", written.Format());
        var read = AutoPlayExpectation.Parse(written.Format())!;
        Assert.Equal(3, read.PassedLevel);
        Assert.Equal(written.Items.OrderBy(p => p.Key), read.Items.OrderBy(p => p.Key));
        Assert.Empty(AutoPlayExpectation.Parse("level=0;items=")!.Items);
    }

    [Fact]
    public void A_segment_s_text_reads_back_under_its_key()
    {
        // The segment's own text holds '=', so its part may be split at the first '=' only.
        var written = new AutoPlayExpectation(1, new Dictionary<int, int> { [1] = 2 }, new Dictionary<string, string> { [AutoPlay.WorldKey] = "task=7,map=331" });
        Assert.Equal("level=1;items=1:2;world=task=7,map=331", written.Format());
        var read = AutoPlayExpectation.Parse(written.Format())!;
        Assert.Equal("task=7,map=331", read.Segment(AutoPlay.WorldKey));
        Assert.Null(read.Segment(AutoPlay.BattleKey));
    }

    /// <summary>
    /// 99999999999 does not fit an int, and must give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("items=1:2")]
    [InlineData("level=x")]
    [InlineData("level=1;items=1:2,1:3")]
    [InlineData("level=1;items=1:-2")]
    [InlineData("level=1;items=1:2:3")]
    [InlineData("level=1;gold=3")]
    [InlineData("level=99999999999")]
    [InlineData("level=1;world=a;world=b")]
    [InlineData("level=1;=a")]
    public void Any_other_text_is_refused(string? text) => Assert.Null(AutoPlayExpectation.Parse(text));
}
