/*
 * Checks how the text columns of a buff row turn into numbers: level pairs, rounded attribute
 * changes, three-part parameters and durations. Parse builds a row, lets the factory pick the
 * config class from the row's type and runs ParseConfig before a getter is read. The last theory
 * hands raw bytes to BuffsFactory.ParseBuffText instead and passes as long as nothing throws.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Buff;

public class BuffConfigTests
{
    private static T Parse<T>(int type, string values, int levels = 1, string durations = "5") where T : BuffsCfgBase
    {
        var row = Rows.Buff(1, type, values, durations);
        row.LevelCount = levels;
        // The cast also checks the factory's choice: a type number that gives another class than T
        // throws here, before an assert is reached.
        var cfg = (T)BuffsFactory.CreateConfig(row);
        cfg.ParseConfig();
        return cfg;
    }

    [Theory]
    [InlineData("#3,0,25", 3f, 25f)]
    [InlineData("1#3,0,25", 3f, 25f)]
    [InlineData("3,0,25", 0f, 0f)]
    [InlineData("#3,0", 3f, 0f)]
    public void A_one_level_pair_reads_fields_one_and_three_after_the_hash(string text, float key, float value) =>
        Assert.Equal((key, value), Parse<BuffsDefaultTypeCfg>(2, text).GetPair(1));

    [Fact]
    public void A_multi_level_text_gives_one_entry_per_level_and_nothing_past_them()
    {
        var cfg = Parse<BuffsDefaultTypeCfg>(2, "#3,0,25|#3,0,30|#3,0,40", levels: 3);
        Assert.Equal(new[] { 25f, 30f, 40f }, new[] { 1, 2, 3 }.Select(l => cfg.GetPair(l).Value));
        Assert.Equal((0f, 0f), cfg.GetPair(4));
        // One entry for three levels does not match the level count, so no per-level table is
        // kept.
        Assert.Null(Parse<BuffsDefaultTypeCfg>(2, "#3,0,25", levels: 3).LevelPairs);
    }

    [Theory]
    // op, number, stored value, shown value, percent
    [InlineData(11, 2.5f, 2f, 2f, false)]
    [InlineData(11, 3.5f, 4f, 4f, false)]
    [InlineData(12, 7.5f, -8f, 8f, false)]
    [InlineData(13, 20f, 0.2f, 20f, true)]
    [InlineData(14, 20f, -0.2f, 20f, true)]
    [InlineData(99, 7.5f, 7.5f, 8f, false)]
    public void Attribute_changes_round_halves_to_even_and_keep_shares_for_percent(int op, float number, float stored, float shown, bool percent)
    {
        var cfg = Parse<BuffsSetValueTypeCfg>(1, FormattableString.Invariant($"#{op},10013,{number}"));
        // Op 12 turns 7.5 into 8 and stores it negated, op 13 stores 20 as the share 0.2 but shows
        // 20, and op 99 stores 7.5 as it is and rounds only what it shows.
        Assert.Equal(stored, cfg.GetPair(1).Value, 4);
        Assert.Equal(10013f, cfg.GetPair(1).Key);
        Assert.Equal(shown, cfg.GetValue(1));
        Assert.Equal(percent, cfg.IsPercent);
    }

    [Fact]
    public void Three_parameters_and_durations_read_with_zero_for_what_does_not_parse()
    {
        var cfg = Parse<BuffsThreeCustomParamTypeCfg>(4, "#41,-1,20", durations: "5,x");
        // A one-level row answers for level 3 with its single entry.
        Assert.Equal((41, -1, 20), (cfg.GetParam1(3), cfg.GetParam2(3), cfg.GetParam3(3)));
        Assert.Equal(20f, cfg.GetValue(1));
        Assert.Equal(new[] { 5f, 0f }, cfg.Durations);
        Assert.Equal(5f, cfg.GetDuration(3));
        Assert.Equal(0f, Parse<BuffsThreeCustomParamTypeCfg>(4, "#41,-1,20", durations: "").GetDuration(1));
    }

    [Theory]
    [InlineData(4, 3, "#41,-1|#|||#,,,,\n1,,x")]
    [InlineData(1, 2, "#13,10013")]
    [InlineData(2, 1, "##|#\n-")]
    [InlineData(3, 0, "")]
    public void Malformed_buff_texts_read_as_defaults_without_throwing(byte kind, byte levels, string text) =>
        BuffsFactory.ParseBuffText([kind, levels, .. System.Text.Encoding.UTF8.GetBytes(text)]);
}
