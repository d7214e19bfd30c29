/*
 * Covers buffs that act on a creature's state, skills or HP: controls that hold or push it, a
 * state hidden from target searches, a skill swap and a ticking HP change. A buff is added, the
 * world is stepped, and the creature, the search or its skills are read before and after the buff
 * runs out. Two things do not follow the clock alone: search results are cached for some frames,
 * and the ticking HP buff waits for its first evaluation. One test calls the skill service
 * directly to check a swap that must fail.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Buff;

public class ControlAndSwapBuffTests
{
    [Theory]
    // motion key, whether the carrier is held (CanHandle), whether it moves
    [InlineData(22, true, false)]
    [InlineData(26, true, true)]
    [InlineData(27, true, true)]
    [InlineData(28, true, true)]
    [InlineData(29, true, false)]
    [InlineData(25, false, false)]
    [InlineData(0, false, false)]
    [InlineData(31, false, false)]
    public void Only_the_control_kinds_hold_the_carrier_and_the_knocks_move_it(int key, bool held, bool moves)
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 2, $"#{key},0,30", "1")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        // The knocks need somewhere to go: this point is 2 units from the slime's start. It is set
        // for all keys, so those that do not move the slime are shown to ignore it.
        slime.ForceMovePos = new global::System.Numerics.Vector2(3f, 0);
        var from = slime.Position;
        f.World.Buffs.AddBuff(knight.Uid, slime.Uid, 7001, null, 1);
        Assert.Equal(held, slime.State == ActionState.CanHandle);
        f.StepSeconds(0.1f);
        // After 0.1 s a knock must have covered more than 0.05 units; anything less counts as
        // standing still.
        Assert.Equal(moves, global::System.Numerics.Vector2.Distance(from, slime.Position) > 0.05f);
    }

    [Fact]
    public void An_untargetable_carrier_is_left_out_of_searches_until_its_control_time_ends()
    {
        // The control time of 10 tenths keeps the slime hidden for 1 s although the row's duration
        // is 0.
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 2, "#30,0,10", "0")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        f.World.Buffs.AddBuff(knight.Uid, slime.Uid, 7001, null, 1);
        Assert.NotEqual(ActionState.CanHandle, slime.State);
        f.World.Step();
        Assert.Null(f.World.Search.FindTarget(knight, SelectConditionType.NearbyEnemy));
        f.StepSeconds(1.1f);
        // The empty result found above is cached, so it has to age out before a new search can see
        // the slime again.
        f.StepSeconds(FindEnemyService.CacheFrames * BattleWorld.FixedStep);
        Assert.Same(slime, f.World.Search.FindTarget(knight, SelectConditionType.NearbyEnemy));
    }

    [Fact]
    public void A_skill_swap_puts_the_group_slots_skill_of_its_level_in_and_the_own_one_back_at_its_end()
    {
        // The buff text names group 1001, slot 1 and level 2, which picks the second id of
        // Slot1Skills, 11002.
        var group = new Proto_RoleSkillGroupEntity { Id = 1001, Slot0Skills = "10001", Slot1Skills = "11001,11002,11003", Slot3Skills = "13001", PassiveSkillIds = "60002" };
        using var f = new BattleFixture(tables: BattleFixture.Tables(group, Rows.Buff(7001, 12, "#1001,1,2", "2")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var skills = f.World.Skills;
        var own = skills.FindSkill(knight.Uid, 11001)!;
        var buff = f.World.Buffs.AddBuff(knight.Uid, knight.Uid, 7001, null, 1)!;
        Assert.Equal((11001, 1, 11002), buff.SwapRecord);
        // The own skill is only switched off, not removed, so it can return with its level
        // unchanged.
        Assert.False(own.Enabled);
        var standIn = skills.FindSkill(knight.Uid, 11002)!;
        Assert.True(standIn.Enabled);
        Assert.Equal(own.EnergySlot, standIn.EnergySlot);
        // The slot's first id the creature has is still its own.
        Assert.Same(own, skills.FindGroupSkill(knight.Uid, 1001, 1));
        f.StepSeconds(2.1f);
        Assert.True(own.Enabled);
        Assert.False(standIn.Enabled);
        Assert.Equal(1, own.Level);
    }

    [Fact]
    public void A_swap_of_a_slot_the_creature_has_no_skill_of_changes_nothing()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // The list is a snapshot taken before the call; a lazy query would be read after it and
        // compare the skills with themselves.
        var before = f.World.Skills.GetSkills(knight.Uid)!.Select(s => (s.SkillId, s.Enabled)).ToList();
        Assert.False(f.World.Skills.SwapGroupSkill(knight.Uid, 2, 1001, 1, out _));
        Assert.Equal(before, f.World.Skills.GetSkills(knight.Uid)!.Select(s => (s.SkillId, s.Enabled)));
    }

    [Fact]
    public void A_ticking_hp_buff_changes_hp_at_its_first_evaluation_and_once_more_per_interval_then_ends()
    {
        // 10% of the carrier's 1000 maximum HP gives 100 a tick, and two ticks are allowed.
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 5, "#52,0,10", "10", ticks: 2, intervalMs: 1000, source: (int)ModifierValueSource.CarrierMaxHp)));
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        slime.SetNumbers(1000, 10, 1, 1);
        slime.Born();
        var hits = new List<int>();
        slime.Hurt += (_, amount, _, _) => hits.Add(amount);
        var buff = f.World.Buffs.AddBuff(-1, slime.Uid, 7001, null, 1)!;
        f.StepSeconds(0.5f);
        // Adding the buff does not start its ticks, so half a second passes without a change.
        Assert.Empty(hits);
        // The carrier's next hit reads its hit-HP sums: the first evaluation.
        f.World.Buffs.HitHp(slime.Uid);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { 100 }, hits);
        f.StepSeconds(1f);
        Assert.Equal(new[] { 100, 100 }, hits);
        // The second tick ends the buff after about 1.6 s, well before its 10 s duration.
        Assert.True(buff.IsEnded);
        f.StepSeconds(2f);
        Assert.Equal(2, hits.Count);
    }
}
