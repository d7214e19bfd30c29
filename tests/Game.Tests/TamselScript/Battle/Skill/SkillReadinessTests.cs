/*
 * Checks when a skill may be cast and which one a creature picks. Readiness joins two conditions,
 * the time since the last cast against the cooldown and the energy in the skill's slot against its
 * cost, and each is varied here while the other is met. Cooldown and cost come from the row's
 * "cost|odds|cooldown" text, scaled by the skill's speed-up share.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

public class SkillReadinessTests
{
    /// <summary>
    /// At speed 2 the wait is 2 / 2 = 1 s, so 0.9 s is too soon and 1.1 s is enough; at speed 1 it
    /// is still 2 s. Speed 0 must not block the skill.
    /// </summary>
    [Theory]
    // attack speed, seconds since the cast, ready: the default skill's 2 s cooldown shrinks with attack speed.
    [InlineData(2f, 0.9f, false)]
    [InlineData(2f, 1.1f, true)]
    [InlineData(1f, 1.1f, false)]
    [InlineData(0f, 0.1f, true)]
    public void The_default_skill_cools_down_by_attack_speed(float atkSpeed, float since, bool ready)
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Params(10001, SkillTypeCode.Attack, costOddsCd: "0|0|2", buffs: "40004,0")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        knight.SetNumbers(800, 60, atkSpeed, 4);
        var skill = f.World.Skills.FindSkill(knight.Uid, 10001)!;
        // Marks the skill as cast now without running a cast, so the step below is exactly the
        // time since.
        skill.LastCastTime = f.World.Time;
        f.StepSeconds(since);
        Assert.Equal(ready, f.World.Casting.IsSkillReady(knight, skill));
    }

    [Theory]
    // energy in the slot, ready: the knight's wave costs 3 and has cooled down.
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_skill_with_a_cost_needs_its_energy(int energy, bool ready)
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var wave = f.World.Skills.FindSkill(knight.Uid, 11001)!;
        f.StepSeconds(7f);
        knight.SetEnergy(wave.EnergySlot, energy);
        Assert.Equal(ready, f.World.Casting.IsSkillReady(knight, wave));
    }

    /// <summary>
    /// A non-zero share is the part that remains, rounded up: 10 x 0.33 = 3.3 gives 4 s, and 3 x
    /// 0.33 = 0.99 gives 1 energy. Share 0 leaves the row as it is, apart from the floor that lifts
    /// 0.05 s to 0.1 s.
    /// </summary>
    [Theory]
    // row cooldown, row cost, speed-up share, cooldown, cost
    [InlineData("3|0|10", 0f, 10f, 3)]
    [InlineData("3|0|10", 0.33f, 4f, 1)]
    [InlineData("0|0|0.05", 0f, 0.1f, 0)]
    [InlineData("5|0|0.05", 0.33f, 1f, 2)]
    public void Speed_up_takes_a_share_rounded_up_and_the_cooldown_never_falls_below_a_tenth(string costOddsCd, float speedUp, float cooldown, int cost)
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Params(11001, SkillTypeCode.Bullet, isDefault: false, costOddsCd: costOddsCd, bulletId: "4")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var skill = f.World.Skills.FindSkill(knight.Uid, 11001)!;
        skill.SpeedUpScale = speedUp;
        Assert.Equal(cooldown, skill.Cooldown, 3);
        Assert.Equal(cost, skill.EnergyCost);
    }

    [Fact]
    public void The_pick_takes_the_highest_ready_slot_and_always_has_the_default_skill()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var skills = f.World.Skills;
        // With no energy and no time passed, the choice already falls on the default skill, so it
        // is not null.
        Assert.Equal(10001, skills.GetChosenSkill(knight.Uid)!.SkillId);
        f.StepSeconds(7f);
        knight.SetEnergy(2, 3);
        // Both conditions of the wave are met before the pick is run again: its cooldown is over
        // and its three energy are there.
        skills.SelectBestSkill(knight, false);
        Assert.Equal(11001, skills.GetChosenSkill(knight.Uid)!.SkillId);
    }
}
