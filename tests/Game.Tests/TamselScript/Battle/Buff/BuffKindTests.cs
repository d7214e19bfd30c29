/*
 * Runs four buff kinds through the battle world from being added to their effect: a shield, a
 * bleed, a stun and a stacking element. The rows supply the kind and its numbers, AddBuff starts
 * the buff, and StepSeconds moves time on where a timer matters. Results come from the creature,
 * the buff service or events, and event handlers are attached before AddBuff because the first
 * event comes with that call or right after it.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Buff;

public class BuffKindTests
{
    [Fact]
    public void A_shield_holds_its_share_of_max_hp_and_keeps_what_it_took()
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 6, "#0,0,20", "10"), Rows.Buff(7002, 1, "#13,10013,10", "10")));
        var t = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        // 20% of 999 is 199.8, so the expected pool of 200 also shows that the share is brought to
        // a whole number.
        t.SetNumbers(999, 10, 1, 1);
        var buffs = f.World.Buffs;
        buffs.AddBuff(-1, t.Uid, 7001, null, 1);
        Assert.Equal(200f, buffs.ShieldPool(t.Uid));
        buffs.AbsorbShield(t.Uid, 150);
        // Another buff's change rebuilds the sums; the shield does not refill.
        buffs.AddBuff(-1, t.Uid, 7002, null, 1);
        Assert.Equal(50f, buffs.ShieldPool(t.Uid));
    }

    [Fact]
    public void A_bleed_ticks_at_once_then_each_interval_and_stops_after_its_ticks()
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 10, "#52,1,10", "5.5", ticks: 3, intervalMs: 1000)));
        var t = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        t.SetNumbers(1000, 10, 1, 1);
        t.Born();
        var times = new List<double>();
        t.Hurt += (_, amount, _, _) => times.Add(Math.Round(f.World.Time, 1));
        f.World.Buffs.AddBuff(-1, t.Uid, 7001, null, 1);
        f.StepSeconds(5f);
        // The 5 s stepped and the 5.5 s duration leave room for more ticks, so it is the count of
        // 3 that stops the bleed. Rounding to whole seconds lets a tick come a step late.
        Assert.Equal(new[] { 0.0, 1.0, 2.0 }, times.Select(x => Math.Round(x)));
        // Each tick takes 10% of the 1000 maximum HP.
        Assert.Equal(1000 - 3 * 100, t.CurHp);
    }

    [Fact]
    public void A_stun_stops_the_cast_and_holds_the_carrier_for_its_control_time()
    {
        // The third value is the control time in tenths of a second: 15 holds for 1.5 s, longer
        // than the row's own duration of 1 s.
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 2, "#22,0,15", "1")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        f.World.Casting.ReleaseSkill(knight, slime, f.World.Skills.FindSkill(knight.Uid, 10001)!);
        f.World.Buffs.AddBuff(slime.Uid, knight.Uid, 7001, null, 1);
        Assert.Equal(ActionState.CanHandle, knight.State);
        Assert.Empty(f.World.Skills.ActiveCasts);
        f.StepSeconds(1.4f);
        Assert.Equal(ActionState.CanHandle, knight.State);
        f.StepSeconds(0.2f);
        // The knight gets a few more steps to return to idle, as the change need not fall on the
        // exact step.
        Assert.True(f.StepUntil(() => knight.State == ActionState.Idle, 3));
    }

    [Fact]
    public void Three_stacks_fire_the_result_buff_with_an_element_event_each_the_last_telling_the_stacks_spent()
    {
        // Three stacks of buff 11 are spent to give 7002.
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(11, 3, "#31,3,7002", "4", rule: 3, group: 1), Rows.Buff(7002, 1, "#13,10013,10", "4")));
        var t = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        var events = new List<(int Element, int Stacks)>();
        f.World.ElementChanged += (uid, element, stacks) => events.Add((element, stacks));
        for (var i = 0; i < 3; i++) f.World.Buffs.AddBuff(-1, t.Uid, 11, null, 1);
        // The element is the buff's group.
        Assert.Equal(new[] { (1, 1), (1, 2), (1, -1) }, events);
        Assert.True(f.World.Buffs.HasBuff(t.Uid, 7002));
        Assert.False(f.World.Buffs.HasBuff(t.Uid, 11));
    }
}
