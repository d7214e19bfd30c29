/*
 * Tests when passive skills fire. Each test builds a battle with its own passive rows, gives
 * passives to the owner, offers events through DispatchEvent and reads the result from a fire
 * count or from buff 7001, which the passives put on. Cooldowns run on the battle's clock, so a
 * test has to step the world before it can expect a passive with a cooldown to fire.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle.Passive;

public class PassiveSkillServiceTests
{
    /// <summary>
    /// The level text holds cooldown in seconds, odds and required buff, split by bars. Odds of 0
    /// or a buff of 0 switch that gate off: a row with 1|0|0 fires on its cooldown alone.
    /// </summary>
    private static Sys_SkillPassiveEntity Row(int id, int trigger, string cdOddsBuff, int scope = 0, string param = "") => new()
    {
        Id = id, Scope = scope, MaxLevel = 1, TriggerType = trigger, TriggerParamText = param, LevelListText = cdOddsBuff, BuffText = "7001,1",
    };

    /// <summary>
    /// The caller owns the returned fixture and disposes it with using. The owner stands on the
    /// team at 0 and the monster at 1.
    /// </summary>
    private static (BattleFixture F, Creature Owner, Creature Other) Setup(params global::TamselFramework.DataTableEntityBase[] rows)
    {
        var f = new BattleFixture(tables: BattleFixture.Tables([Rows.Buff(7001, 1, "#13,10013,10", "0.1"), Rows.Buff(7002, 1, "#13,10013,5", "-1"), .. rows]));
        return (f, f.Spawn(CreateType.Team, BattleFixture.Knight, 0f), f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f));
    }

    [Fact]
    public void Asking_for_the_passives_of_a_creature_without_any_makes_nothing()
    {
        var (f, owner, other) = Setup(Row(9001, (int)PassiveTriggerType.OnDamageCalc, "1|0|0"));
        using (f)
        {
            var p = f.World.Passives;
            p.AddPassiveSkill(owner.Uid, 9001, 1);
            Assert.Empty(p.GetPassives(other.Uid));
            // Zero bytes over a hundred rounds means that neither lookup, with or without
            // passives, builds a list per call.
            Assert.Equal(0, ThreadBytes.Of(() =>
            {
                for (var i = 0; i < 100; i++) _ = p.GetPassives(other.Uid).Count + p.GetPassives(owner.Uid).Count;
            }));
            Assert.Contains(p.GetPassives(owner.Uid), x => x.Id == 9001);
        }
    }

    // A fight's first hit offered to the team's passives (one still cooling down) makes nothing.
    [Fact]
    public void The_first_event_offered_to_a_team_passive_makes_nothing()
    {
        var (f, owner, other) = Setup(Row(9001, (int)PassiveTriggerType.OnDamageCalc, "5|0|0", scope: PassiveSkillService.TeamPassiveScope));
        using (f)
        {
            var p = f.World.Passives;
            p.AddPassiveSkill(owner.Uid, 9001, 1);
            // The dispatch is measured on its very first run, so lazily created state would show
            // up here. The 5 second cooldown has not passed, hence no buff afterwards.
            Assert.Equal(0, ThreadBytes.Of(() => p.DispatchEvent(PassiveTriggerType.OnDamageCalc, owner, other)));
            Assert.False(f.World.Buffs.HasBuff(owner.Uid, 7001));
        }
    }

    [Fact]
    public void The_cooldown_is_strict_and_counts_from_the_battles_start()
    {
        var (f, owner, other) = Setup(Row(9001, (int)PassiveTriggerType.OnDamageCalc, "1|0|0"));
        using (f)
        {
            var p = f.World.Passives;
            p.AddPassiveSkill(owner.Uid, 9001, 1);
            var cfg = p.GetPassives(owner.Uid).Single(x => x.Id == 9001);
            // No time has passed since the battle began, so the one second cooldown still blocks
            // this event although the passive has not fired before.
            p.DispatchEvent(PassiveTriggerType.OnDamageCalc, owner, other);
            Assert.Equal(0, cfg.FireCount);
            // Past the cooldown the first event fires and restarts it, so the second one at the
            // same moment is blocked and the count stays at 1.
            f.StepSeconds(1.05f);
            p.DispatchEvent(PassiveTriggerType.OnDamageCalc, owner, other);
            p.DispatchEvent(PassiveTriggerType.OnDamageCalc, owner, other);
            Assert.Equal(1, cfg.FireCount);
            Assert.True(f.World.Buffs.HasBuff(owner.Uid, 7001));
        }
    }

    [Fact]
    public void A_required_buff_and_the_odds_gate_the_firing()
    {
        // The bare 5 is the trigger OnDamageCalc that the loop dispatches.
        var (f, owner, other) = Setup(Row(9001, 5, "0|0|7002"), Row(9002, 5, "0|50|0"));
        using (f)
        {
            var p = f.World.Passives;
            p.AddPassiveSkill(owner.Uid, 9001, 1);
            p.AddPassiveSkill(owner.Uid, 9002, 1);
            var (needsBuff, odds) = (p.GetPassives(owner.Uid).Single(x => x.Id == 9001), p.GetPassives(owner.Uid).Single(x => x.Id == 9002));
            var fired = 0;
            for (var i = 0; i < 200; i++)
            {
                // Stepping before the dispatch puts each event at a later time than the one
                // before.
                f.World.Step();
                // The required buff arrives halfway, leaving the events 100 to 199 able to fire
                // the first passive, hence a count of about 100.
                if (i == 100) f.World.Buffs.AddBuff(-1, owner.Uid, 7002, null, 1);
                p.DispatchEvent(PassiveTriggerType.OnDamageCalc, owner, other);
            }
            fired = odds.FireCount;
            // Two missed events are tolerated, but one firing before the buff arrives would push a
            // full count to 101 and fail.
            Assert.InRange(needsBuff.FireCount, 98, 100);
            // About half the draws of 0..100 fall below 50.
            Assert.InRange(fired, 70, 130);
        }
    }

    [Fact]
    public void A_team_passive_shares_one_cooldown_and_the_boss_flag_tests_the_other_party()
    {
        var (f, owner, other) = Setup(Row(9001, 5, "5|0|0", scope: PassiveSkillService.TeamPassiveScope),
            Row(9002, (int)PassiveTriggerType.OnHurtAtMonsterFlag, "0|0|0", param: "1,2"));
        using (f)
        {
            var p = f.World.Passives;
            var mate = f.Spawn(CreateType.Team, BattleFixture.Archer, -1f);
            p.AddPassiveSkill(owner.Uid, 9001, 1);
            p.AddPassiveSkill(owner.Uid, 9002, 1);
            f.StepSeconds(5.1f);
            p.DispatchEvent(PassiveTriggerType.OnDamageCalc, mate, other);
            // The mate's event has just used up the shared cooldown, so the owner gets nothing
            // although the passive was added to him. The buff went to the creature whose event
            // fired it.
            p.DispatchEvent(PassiveTriggerType.OnDamageCalc, owner, other);
            Assert.True(f.World.Buffs.HasBuff(mate.Uid, 7001));
            Assert.False(f.World.Buffs.HasBuff(owner.Uid, 7001));
            p.DispatchEvent(PassiveTriggerType.OnHurtAtMonsterFlag, owner, other);
            Assert.False(f.World.Buffs.HasBuff(owner.Uid, 7001));
            // The same event is repeated with the target's boss flag as the one change, so the
            // flag alone decides the outcome.
            other.IsBoss = true;
            p.DispatchEvent(PassiveTriggerType.OnHurtAtMonsterFlag, owner, other);
            Assert.True(f.World.Buffs.HasBuff(owner.Uid, 7001));
        }
    }
}
