/*
 * Runs hits through the battle world's damage calculator and checks the number, the flag, the
 * answer and the HP left. Setup builds a knight of the team against a goblin and finds the
 * knight's skill 10001; a test then adds buffs or changes the target and calls CalcDamageBySkill,
 * CalcDamageByEnvSkill or OnHurt. An answer of 1 means the target was hit and still stands, -1
 * that it fell or that the hit was refused.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Damage;

public class DamagePipelineTests
{
    /// <summary>
    /// The rows must come in here because the fixture takes its tables when it is built. Born
    /// follows SetNumbers so that current HP starts at the new maximum. The fixture is returned
    /// undisposed, and the caller owns it.
    /// </summary>
    private static (BattleFixture F, Creature Source, Creature Target, SkillEntity Skill) Setup(int atk, int targetHp, params global::TamselFramework.DataTableEntityBase[] rows)
    {
        var f = new BattleFixture(tables: BattleFixture.Tables(rows));
        var source = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var target = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        source.SetNumbers(1000, atk, 1, 4);
        source.Born();
        target.SetNumbers(targetHp, 10, 1, 4);
        target.Born();
        return (f, source, target, f.World.Skills.FindSkill(source.Uid, 10001)!);
    }

    [Theory]
    // attack, dealt rate %, taken rate % (negative raises it), damage: each step truncated
    [InlineData(101, 25, 0, 126)]
    [InlineData(101, 25, -50, 189)]
    [InlineData(100, 100, 0, 200)]
    [InlineData(100, 0, -99, 199)]
    public void Rates_scale_the_damage_step_by_step_and_twice_the_base_reads_as_critical(int atk, int dealt, int taken, int damage)
    {
        var (f, source, target, skill) = Setup(atk, 10_000, Rows.Buff(7001, 4, $"#41,1,{dealt}", "-1"), Rows.Buff(7002, 4, $"#42,-1,{taken}", "-1"));
        using (f)
        {
            // Each rate sits on the party it counts for: 41 on the attacker, 42 on the target.
            // Attack 101 with 25 dealt gives 126.25, cut to 126; a taken rate of -50 then makes it
            // 189.
            f.World.Buffs.AddBuff(-1, source.Uid, 7001, null, 1);
            f.World.Buffs.AddBuff(-1, target.Uid, 7002, null, 1);
            var seen = new List<(int, HurtFlag)>();
            f.World.Damage.Hit += (_, _, amount, flag) => seen.Add((amount, flag));
            Assert.Equal(1, f.World.Damage.CalcDamageBySkill(source, target.Uid, skill, 0));
            // 200 is twice the base of 100. The rows with attack 101 stay below it, so one limit
            // serves them all.
            Assert.Equal((damage, damage >= 200 ? HurtFlag.Crit : HurtFlag.None), Assert.Single(seen));
            Assert.Equal(10_000 - damage, target.CurHp);
        }
    }

    /// <summary>
    /// The target starts at 100 HP. Damage 50 against shield 30 costs 20 and leaves 80; with damage
    /// 20 the unused 10 of the shield heals nothing.
    /// </summary>
    [Theory]
    // damage, shield, hp after
    [InlineData(50, 30, 80)]
    [InlineData(20, 30, 100)]
    [InlineData(50, 0, 50)]
    public void A_shield_takes_its_part_of_a_hit(int damage, int shield, int hp)
    {
        var (f, _, target, _) = Setup(10, 100);
        using (f)
        {
            target.OnHurt(damage, 102, shield, HurtFlag.None, 0);
            Assert.Equal(hp, target.CurHp);
            // A negative amount heals and stops at the maximum. The call passes display id 0, yet
            // 101 is recorded, so a heal picks its own id.
            target.OnHurt(-500, 0, 0, HurtFlag.None, 0);
            Assert.Equal(100, target.CurHp);
            Assert.Equal(101, target.LastDisplayId);
        }
    }

    [Fact]
    public void A_team_member_takes_only_so_many_basic_hits_in_its_hurt_window()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        var stab = f.World.Skills.FindSkill(goblin.Uid, 12002)!;
        var damage = f.World.Damage;
        f.StepSeconds(0.1f);
        // ToList lands the three hits once, in order and with no time passing between them, so the
        // third meets a window already holding two.
        var results = Enumerable.Range(0, 3).Select(_ => damage.CalcDamageBySkill(goblin, knight.Uid, stab, 0)).ToList();
        Assert.Equal(new[] { 1, 1, -1 }, results);
        f.StepSeconds(damage.HurtWindowSeconds + 0.05f);
        Assert.Equal(1, damage.CalcDamageBySkill(goblin, knight.Uid, stab, 0));
    }

    [Fact]
    public void A_quality_minus_one_target_takes_one_and_a_kill_answers_minus_one_with_its_event()
    {
        var (f, source, target, skill) = Setup(100, 150);
        using (f)
        {
            target.Quality = -1;
            // Attack 100 would cost 100 HP, but quality -1 cuts the hit to one: 150 becomes 149.
            // At quality 0 the next hit leaves 49 and the one after it kills.
            f.World.Damage.CalcDamageBySkill(source, target.Uid, skill, 0);
            Assert.Equal(149, target.CurHp);
            target.Quality = 0;
            // Passive cooldowns count from the battle's start.
            f.StepSeconds(1.5f);
            var died = new List<int>();
            f.World.CreatureDied += (c, killer) => died.Add(killer);
            Assert.Equal(1, f.World.Damage.CalcDamageBySkill(source, target.Uid, skill, 0));
            Assert.Equal(-1, f.World.Damage.CalcDamageBySkill(source, target.Uid, skill, 0));
            Assert.Equal(ActionState.Die, target.State);
            Assert.Equal(new[] { source.Uid }, died);
            Assert.Equal(-1, f.World.Damage.CalcDamageBySkill(source, target.Uid, skill, 0));
            // The knight's kill passive answers with its attack buff.
            Assert.True(f.World.Buffs.HasBuff(source.Uid, 40001));
        }
    }

    [Fact]
    public void An_environment_skill_takes_its_share_of_the_targets_max_hp()
    {
        var (f, _, target, _) = Setup(10, 1000, Rows.Params(10001, (SkillTypeCode)21, rate: 0.1f));
        using (f)
        {
            // The knight was spawned first, so it is at index 0. It only supplies the skill: the
            // damage is 0.1 of the goblin's 1000 HP, not a share of the knight's attack of 10.
            var knight = f.World.Creatures[0];
            Assert.Equal(1, f.World.Damage.CalcDamageByEnvSkill(target.Uid, f.World.Skills.FindSkill(knight.Uid, 10001)!));
            Assert.Equal(900, target.CurHp);
        }
    }
}
