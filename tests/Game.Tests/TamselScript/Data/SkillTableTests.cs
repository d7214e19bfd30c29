/*
 * Checks how skill, passive skill, treasure box, training camp and blueprint split rows turn their
 * text columns into typed values. Each test builds rows in memory, sends them through Load and
 * reads the parsed members from the row that Get returns, so a test depends on the table it loaded
 * itself. The rules for short, empty or malformed text differ from column to column, and the
 * expected values here record which rule belongs to which column.
 */
using System.Numerics;
using TamselScript.Data;
using static Game.Tests.TamselScript.Data.TableFixture;

namespace Game.Tests.TamselScript.Data;

public class SkillTableTests
{
    /// <summary>
    /// Overwrites Id with 1 on the row passed in, so callers leave Id out and Get(1) finds the only
    /// row loaded.
    /// </summary>
    private static Sys_SkillParamsEntity Params(Sys_SkillParamsEntity row)
    {
        row.Id = 1;
        return Load<Sys_SkillParamsDBModel>(row).Get(1)!;
    }

    [Fact]
    public void Per_level_lists_fill_the_levels_and_only_distances_and_bullets_repeat_their_last_part()
    {
        // With four levels, "301,302" becomes 301, 302, 302, 302, while "1,3" is padded with
        // zeros. The fifth range, 9, lies past MaxLevel and is dropped. A column without text
        // stays null instead of becoming an array of zeros.
        var s = Params(new Sys_SkillParamsEntity { MaxLevel = 4, BulletIdText = "301,302", BulletCountText = "1,3", AtkDistanceText = "5", AoeRangeText = "5,0,0,0,9" });
        Assert.Equal(new[] { 301, 302, 302, 302 }, s.BulletIds);
        Assert.Equal(new[] { 1f, 3f, 0f, 0f }, s.BulletCounts);
        Assert.Equal(new[] { 5f, 5f, 5f, 5f }, s.AtkDistances);
        Assert.Equal(new[] { 5f, 0f, 0f, 0f }, s.AoeRanges);
        Assert.Null(s.DamageRates);
    }

    /// <summary>
    /// Level 2 holds 0, which counts as not set and gives level one's 1.2, as does level 7 past the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(2, 1.2f)]
    [InlineData(3, 1.5f)]
    [InlineData(7, 1.2f)]
    public void A_level_value_of_zero_or_past_the_levels_falls_back_to_level_one(int level, float rate) =>
        Assert.Equal(rate, Params(new Sys_SkillParamsEntity { MaxLevel = 3, DamageRateText = "1.2,0,1.5" }).DamageRate(level));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_level_count_below_two_gives_one_entry_arrays(int maxLevel)
    {
        // A MaxLevel of 0 still yields one entry, so "2,3" keeps only the 2. AoeRange has no text
        // here and must answer 0 without failing on the missing array.
        var s = Params(new Sys_SkillParamsEntity { MaxLevel = maxLevel, DamageRateText = "2,3" });
        Assert.Equal(new[] { 2f }, s.DamageRates);
        Assert.Equal(2f, s.DamageRate(5));
        Assert.Equal(0f, s.AoeRange(1));
    }

    [Fact]
    public void Cost_odds_and_cooldown_are_three_level_lists()
    {
        // Groups split at "|" are mana, odds and cooldown, and commas split levels inside a group.
        // Level 0 reads as level one, so Cd(0) is 3.
        var s = Params(new Sys_SkillParamsEntity { MaxLevel = 2, CostOddsCdText = "10,20|50|3,2.5" });
        Assert.Equal((10, 20), (s.NeedMp(1), s.NeedMp(2)));
        Assert.Equal(50, s.Odds(2));
        Assert.Equal((3f, 3f, 2.5f), (s.Cd(0), s.Cd(1), s.Cd(2)));
    }

    [Fact]
    public void Cost_odds_and_cooldown_without_three_groups_is_an_error_line_and_zero()
    {
        using var log = new LogCapture();
        var s = Params(new Sys_SkillParamsEntity { MaxLevel = 2, CostOddsCdText = "10|50" });
        // The line is already logged before any accessor runs. Two groups reject the whole text,
        // so even the readable 10 and 50 come back as zero.
        Assert.Equal("Framework|Sys_Skill表前置条件配置有错误1", Assert.Single(log.Lines));
        Assert.Equal((0f, 0, 0), (s.Cd(1), s.NeedMp(1), s.Odds(1)));
    }

    /// <summary>
    /// In "8,5,2|1" level 2 names only its type, so 5 and 2 carry over from the level before. A
    /// wholly missing level behaves differently: level 3 of "0,0,0|2,1,1" takes level one's zeros,
    /// not level 2's values.
    /// </summary>
    [Theory]
    [InlineData("8,5,2|1", 2, 1, 5f, 2)]
    [InlineData("0,0,0|2,1,1", 1, 0, 0f, 0)]
    [InlineData("0,0,0|2,1,1", 2, 2, 1f, 1)]
    [InlineData("0,0,0|2,1,1", 3, 0, 0f, 0)]
    [InlineData("3,1.5,4", 1, 3, 1.5f, 4)]
    public void Selection_conditions_carry_missing_parts_and_fall_back_to_level_one(string text, int level, int type, float p1, int p2) =>
        Assert.Equal(new SelectConditionStruct(type, p1, p2), Params(new Sys_SkillParamsEntity { MaxLevel = 3, SelectConditionText = text }).SelectCondition(level));

    [Fact]
    public void Buff_texts_give_ids_and_conditions_per_level()
    {
        // Here "|" separates levels, "#" separates buffs within a level, and commas separate the
        // id from its condition. Buff 7003 has no condition but still gets a default one, which
        // keeps ids and targets aligned by index.
        var s = Params(new Sys_SkillParamsEntity { MaxLevel = 3, BuffText = "7001,1|7002,8,3.5,2#7003", ConnectSkillIdText = "5,6" });
        Assert.Equal(new uint[] { 7001 }, s.BuffIds(1));
        Assert.Equal(new[] { new SelectConditionStruct(1, 0, 0) }, s.BuffTargets(1));
        Assert.Equal(new uint[] { 7002, 7003 }, s.BuffIds(2));
        Assert.Equal(new[] { new SelectConditionStruct(8, 3.5f, 2), new SelectConditionStruct() }, s.BuffTargets(2));
        Assert.Equal(new uint[] { 7001 }, s.BuffIds(3));
        Assert.Equal(new[] { 5, 6 }, s.ConnectSkillIds);
    }

    [Fact]
    public void Passive_levels_take_their_own_entry_and_fall_back_only_past_the_list()
    {
        // Unlike DamageRate above, a passive's own 0 is kept: "5,0" gives 0 at level 2. Only level
        // 3, past the list "5,4", returns to 5. Missing groups read as 0.
        SkillPassive("5,4", out var a);
        Assert.Equal((4f, 5f, 0, 0), (a.Cd(2), a.Cd(3), a.Odds(2), a.RequiredBuffId(2)));
        SkillPassive("5,0|30", out var b);
        Assert.Equal(0f, b.Cd(2));
        Assert.Equal(30, b.Odds(1));
    }

    private static void SkillPassive(string levels, out Sys_SkillPassiveEntity row) =>
        row = Load<Sys_SkillPassiveDBModel>(new Sys_SkillPassiveEntity { Id = 1, MaxLevel = 3, LevelListText = levels, TriggerParamText = "62", BuffText = "|9001" }).Get(1)!;

    [Fact]
    public void Passive_trigger_parameters_and_buffs()
    {
        // The lone "62" leaves the second trigger part at 0. The empty text before "|" makes level
        // one null, not an empty array, so callers must expect null.
        SkillPassive("1", out var p);
        Assert.Equal((62, 0), p.TriggerParam);
        Assert.Null(p.BuffIds(1));
        Assert.Equal(new uint[] { 9001 }, p.BuffIds(2));
        Assert.Null(p.BuffIds(3));
        Assert.Null(p.BuffIds(9));
    }

    [Theory]
    [InlineData("(1,2,3)", 1f, 2f, 3f)]
    [InlineData("1,2,3", 0f, 0f, 0f)]
    public void The_skill_vector_needs_brackets(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Load<Sys_SkillDBModel>(new Sys_SkillEntity { Id = 1, Param17 = text }).Get(1)!.Param17Vector);
}

/// <summary>
/// Malformed text has different outcomes here: limit pairs and effect values become zeros, while a
/// training cost stops the load.
/// </summary>
public class RewardTableTests
{
    [Fact]
    public void Treasure_boxes_remove_after_hundredths_and_parse_their_drops()
    {
        var box = Load<Sys_TreasureBoxDBModel>(new Sys_TreasureBoxEntity { Id = 1, RemoveDelayCs = 150, Reward = "1:(1,10,100)" }).Get(1)!;
        Assert.Equal(1.5f, box.RemoveDelay);
        Assert.Single(box.RewardList!);
        Assert.Null(box.AdRewardList);
    }

    [Theory]
    [InlineData("(1,3)", 1, 3)]
    [InlineData("(2,3)", 2, 3)]
    [InlineData("1,3", 0, 0)]
    [InlineData("", 0, 0)]
    public void Limit_rules_read_one_pair_in_brackets(string text, int group, int max)
    {
        // Starting from (9, 9) shows that unreadable text overwrites the pair with zeros instead
        // of leaving it untouched.
        var pair = (9, 9);
        Sys_TreasureBoxDBModel.ParsePair(text, ref pair);
        Assert.Equal((group, max), pair);
    }

    [Fact]
    public void Training_levels_read_their_effects_and_strict_cost()
    {
        // Effect values take no brackets, so "(5,10)" yields two zeros. The second row also has no
        // Cost and still loads, so only a cost that is present must be valid.
        var t = Load<Sys_TrainingCampDBModel>(
            new Sys_TrainingCampEntity { Id = 1, EffectValuesText = "5,10", Cost = "1, 200" },
            new Sys_TrainingCampEntity { Id = 1001, EffectValuesText = "(5,10)" });
        Assert.Equal(new[] { 5, 10 }, t.Get(1)!.EffectValues);
        Assert.Equal((1, 200), t.Get(1)!.CostPair);
        Assert.Equal(new[] { 0, 0 }, t.Get(1001)!.EffectValues);
        Assert.Equal((true, 1), (t.Get(1001)!.IsRedTrack, t.Get(1001)!.TrackLevel));
    }

    [Theory]
    [InlineData("1,x")]
    [InlineData("1")]
    [InlineData("(1,2)")]
    public void A_training_cost_that_is_not_two_integers_fails_the_table(string cost) =>
        Assert.Equal(("Sys_TrainingCamp", "Cost"), Assert.Throws<DataTableFormatException>(() =>
            Load<Sys_TrainingCampDBModel>(new Sys_TrainingCampEntity { Id = 3, Cost = cost })) is var e ? (e.Table, e.Column) : default);

    [Fact]
    public void Blueprint_splits_always_have_a_reward_list()
    {
        // A row without Reward gives an empty list, whereas AdRewardList of a treasure box is null
        // when unset.
        var t = Load<WeaponStatue_SplitDBModel>(new WeaponStatue_SplitEntity { Id = 1 }, new WeaponStatue_SplitEntity { Id = 2, Reward = "1:(25,10,100)" });
        Assert.Empty(t.Get(1)!.RewardList);
        Assert.Equal(25, t.Get(2)!.RewardList[0].DropItemId);
    }
}
