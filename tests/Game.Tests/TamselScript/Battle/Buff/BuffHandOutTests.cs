/*
 * Each test builds a small battle from its own rows, calls a BuffData method directly and reads
 * the outcome from the world's buffs or from the hit context. Setup supplies the caster and target
 * for the hand-out and shield tests, and Held turns what both carry into one string, so that
 * expected results can be written as text. For a hit, the context's fields are filled first, then
 * ApplyDamageModifiers changes that same context, which the test reads back.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle.Buff;

/// <summary>Who receives a row's buffs by their conditions, the extra buff lists' selectors, and the shield and display id of a hit.</summary>
public class BuffHandOutTests
{
    /// <summary>
    /// Hands over a running fixture, which the calling test has to dispose.
    /// </summary>
    private static (BattleFixture F, Creature Caster, Creature Target) Setup()
    {
        // Ids 7001 to 7005 are the buffs given out. 3001 only serves as the buff a condition looks
        // for and 7010 as the shield; both lie outside the range Held lists, so they do not show
        // up in the expected strings.
        var rows = Enumerable.Range(7001, 5).Select(id => (global::TamselFramework.DataTableEntityBase)Leveled(Rows.Buff(id, 1, "#13,10013,10", "-1")))
            .Append(Rows.Buff(3001, 1, "#13,10013,5", "-1")).Append(Rows.Buff(7010, 6, "#0,0,4", "-1")).ToArray();
        var f = new BattleFixture(tables: BattleFixture.Tables(rows));
        var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var target = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        // The 1000 is the maximum HP from which the 4% shield gets its 40 points.
        target.SetNumbers(1000, 10, 1, 4);
        target.Born();
        return (f, caster, target);
    }

    /// <summary>
    /// Gives the row five levels, so the levels up to 4 that the cases ask for exist. The row keeps
    /// a single value entry, which does not matter here because the hand-out tests compare ids,
    /// levels and casters, not attribute numbers.
    /// </summary>
    private static Sys_BuffEntity Leveled(Sys_BuffEntity row)
    {
        row.LevelCount = 5;
        return row;
    }

    /// <summary>The buffs of the 7000s each holds: "k" the caster, "g" the target, as "who:id@level".</summary>
    private static string Held(BattleFixture f, Creature caster, Creature target) => string.Join(" ",
        new[] { ("k", caster), ("g", target) }.SelectMany(p => f.World.Buffs.GetBuffs(p.Item2.Uid)
            .Where(b => b.BuffId is > 7000 and < 7010 && !b.IsEnded).Select(b => $"{p.Item1}:{b.BuffId}@{b.Level}")));

    /// <summary>
    /// Conditions are separated by spaces and matched to ids by position. In "5,1,0 0,1,0" the
    /// first belongs to 7001, which is dropped for its unknown kind 5, and the second to 7002,
    /// which goes to the target at level 1.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string> RowCases => new()
    {
        // conditions "type,level,buff" per id 7001.., the target carries 3001, a direct cast, who gets what
        { "to the target at its level", "0,2,0", false, false, "g:7001@2" },
        { "to the caster, level at least 1", "1,0,0", false, false, "k:7001@1" },
        { "to the caster while the target carries 3001", "2,1,3001", true, false, "k:7001@1" },
        { "not while it does not", "2,1,3001", false, false, "" },
        { "to the caster always with -1", "2,3,-1", false, false, "k:7001@3" },
        { "to the target while it carries 3001", "3,1,3001", true, false, "g:7001@1" },
        { "not while it does not", "3,1,3001", false, false, "" },
        { "an unknown kind adds nothing and the next goes on", "5,1,0 0,1,0", false, false, "g:7002@1" },
        { "ids past the conditions go to the target", "1,1,0", false, false, "k:7001@1 g:7002@1" },
        { "a direct cast skips the caster's and takes level 1", "1,1,0 0,4,0", false, true, "g:7002@1" },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_rows_buffs_go_by_their_conditions(string what, string conds, bool carries, bool direct, string held)
    {
        var (f, caster, target) = Setup();
        using (f)
        {
            // The target must carry 3001 before the hand-out, because kinds 2 and 3 look for it
            // while AddRowBuffs runs.
            if (carries) f.World.Buffs.AddBuff(-1, target.Uid, 3001, null, 1);
            var parsed = conds.Split(' ').Select(c => c.Split(',')).Select(p => new SelectConditionStruct(int.Parse(p[0]), float.Parse(p[1]), int.Parse(p[2]))).ToArray();
            // The description is read as data here: a text starting with "ids past" gives two ids
            // for its one condition, leaving 7002 without any. Rewording that case would drop 7002
            // from the test.
            uint[] ids = what.StartsWith("ids past") ? [7001, 7002] : parsed.Select((_, i) => (uint)(7001 + i)).ToArray();
            f.World.BuffData.AddRowBuffs(caster.Uid, target.Uid, ids, parsed, direct);
            // The strings are compared by hand so that a failure names the case and shows what was
            // really held.
            Assert.True(Held(f, caster, target) == held, $"{what}: {Held(f, caster, target)}");
        }
    }

    [Fact]
    public void An_extra_buff_list_goes_by_its_selector()
    {
        var (f, caster, target) = Setup();
        using (f)
        {
            // Each vector is buff id, selector and level. Selector 1 gives 7001 to the caster at
            // level 2, 0 gives 7002 to the target, 2 gives 7003 to the caster, and 4 gives 7004 to
            // nobody.
            f.World.BuffData.AddBuffList(caster.Uid, target.Uid, [new Vector3(7001, 1, 2), new Vector3(7002, 0, 1), new Vector3(7003, 2, 1), new Vector3(7004, 4, 1)]);
            Assert.Equal("k:7001@2 k:7003@1 g:7002@1", Held(f, caster, target));
            // Selector 2 turns the roles round: the caster carries the buff, but the target is
            // recorded as the one who gave it.
            Assert.Equal(target.Uid, f.World.Buffs.GetBuffs(caster.Uid).Single(b => b.BuffId == 7003).CasterUid);
        }
    }

    [Theory]
    // shield pool (0 none; 40 from a 4% shield of 1000), damage -> shield of the hit, pool after (at most)
    [InlineData(false, 100, 0, 0)]
    [InlineData(true, 100, 40, 0)]
    [InlineData(true, 30, 40, 10)]
    [InlineData(true, 0, 40, 40)]
    public void A_hit_keeps_the_shield_it_met_and_takes_the_pool_down_by_its_damage(bool shielded, int damage, int shieldHp, int pool)
    {
        var (f, caster, target) = Setup();
        using (f)
        {
            if (shielded) f.World.Buffs.AddBuff(-1, target.Uid, 7010, null, 1);
            var ctx = f.World.BuffData.TakeContext();
            ctx.CasterUid = caster.Uid;
            ctx.TargetUid = target.Uid;
            ctx.DamageType = 1;
            ctx.Damage = damage;
            f.World.BuffData.ApplyDamageModifiers(ctx);
            // The damage itself stays as it was; the context only records the shield met before
            // the hit. A hit of 30 on a pool of 40 records 40 and leaves 10.
            Assert.Equal((damage, shieldHp), (ctx.Damage, ctx.ShieldHp));
            // A hit of 100 on a pool of 40 may leave zero or less, so that case only sets an upper
            // bound, while a target without a shield must read exactly 0.
            if (pool > 0 || !shielded) Assert.Equal(pool, f.World.Buffs.ShieldPool(target.Uid));
            else Assert.True(f.World.Buffs.ShieldPool(target.Uid) <= 0f);
            f.World.BuffData.ReturnContext(ctx);
        }
    }

    [Theory]
    // the target's taken rate for type 1 (negative raises it) -> the hit's display id
    [InlineData(0, 102)]
    [InlineData(-50, 110)]
    [InlineData(50, 102)]
    public void A_raised_taken_rate_shows_its_types_display_when_that_ranks_higher(int taken, int display)
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 4, $"#42,1,{taken}", "-1")));
        var target = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        if (taken != 0) f.World.Buffs.AddBuff(-1, target.Uid, 7001, null, 1);
        // Only slot 11 holds 110. The 107 in the other two slots would show up in the result if
        // the display were taken from one of them.
        f.World.BuffData.DamageDisplayIds[11] = 110;
        f.World.BuffData.DamageDisplayIds[21] = 107;
        f.World.BuffData.DamageDisplayIds[1] = 107;
        var ctx = f.World.BuffData.TakeContext();
        ctx.TargetUid = target.Uid;
        ctx.DamageType = 1;
        ctx.Damage = 100;
        // The hit starts with 102, which must survive when the rate is untouched or lowered. At
        // -50 the raised rate offers 110, and that takes its place.
        ctx.DisplayId = 102;
        f.World.BuffData.ApplyDamageModifiers(ctx);
        Assert.Equal(display, ctx.DisplayId);
    }

    [Theory]
    // the hit's display id, the one offered -> the hit's display id after (9100 ranks 0, 9101 ranks 1, 9102 and 9103 rank 2)
    [InlineData(0, 9100, 9100)]
    [InlineData(9101, 9102, 9102)]
    [InlineData(9102, 9101, 9102)]
    [InlineData(9102, 9103, 9102)]
    public void An_offered_display_replaces_the_hits_only_when_it_ranks_higher_or_the_hit_has_none(int current, int offered, int after)
    {
        // The position gives the id, so 9102 and 9103 share rank 2. That tie shows that an equal
        // rank does not replace the display already there.
        var ranks = new[] { 0, 1, 2, 2 }.Select((p, i) => (DataTableEntityBase)new Sys_DisplayDataEntity { Id = 9100 + i, Priority = p }).ToArray();
        using var f = new BattleFixture(tables: BattleFixture.Tables(ranks));
        var ctx = f.World.BuffData.TakeContext();
        ctx.DisplayId = current;
        // For a hit with display 0 the rank is not what decides: 9100 has rank 0, the lowest in
        // the table, and is still taken.
        f.World.BuffData.OfferDisplay(ctx, offered);
        Assert.Equal(after, ctx.DisplayId);
    }
}
