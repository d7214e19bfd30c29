/*
 * Takes skills and passives away from a creature in the middle of a battle and checks that their
 * effects end with them. Removing an active skill has to stop its running cast, clear it as the
 * current and chosen skill, and keep its bullet from appearing. Removing a passive has to lift the
 * buff it gave and leave nothing that reacts to later damage.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>A piece of equipment or an enchantment comes off: its skill stops and goes, its passive fires no more.</summary>
public class SkillRemovalTests
{
    [Fact]
    public void Removing_a_casting_skill_stops_its_cast_and_the_creature_picks_again()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        var whirl = w.Skills.FindSkill(knight.Uid, 11001)!;
        Assert.True(w.Casting.ReleaseSkill(knight, slime, whirl));
        Assert.Same(whirl, w.Skills.GetCurrentSkill(knight.Uid));

        // Removed while the cast runs and before its bullet is made, so the removal itself must
        // end the cast.
        Assert.True(w.Skills.RemoveSkill(knight.Uid, 11001));
        Assert.Null(w.Skills.GetCurrentSkill(knight.Uid));
        Assert.Null(w.Skills.FindSkill(knight.Uid, 11001));
        Assert.NotEqual(ActionState.Skill, knight.State);
        Assert.NotSame(whirl, w.Skills.GetChosenSkill(knight.Uid));
        // No bullet of the stopped cast comes later.
        f.StepSeconds(1f);
        Assert.Empty(w.Bullets.Active);
        // A second removal finds nothing and reports false without throwing.
        Assert.False(w.Skills.RemoveSkill(knight.Uid, 11001));
    }

    [Fact]
    public void Removing_a_passive_takes_its_buff_off_and_it_fires_no_more()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        // The slime's passive answers damage with a shield (buff 40003).
        var melee = w.Skills.FindSkill(knight.Uid, 10001)!;
        f.StepSeconds(1.5f);
        Assert.True(w.Casting.ReleaseSkill(knight, slime, melee));
        // The passive must have fired once before it goes, or the buff's absence below would prove
        // nothing.
        Assert.True(f.StepUntil(() => w.Buffs.HasBuff(slime.Uid, 40003), 30));

        Assert.True(w.Passives.RemovePassiveSkill(slime.Uid, 60001));
        Assert.False(w.Buffs.HasBuff(slime.Uid, 40003));
        Assert.Empty(w.Passives.GetPassives(slime.Uid));
        f.StepUntil(() => knight.State == ActionState.Idle, 60);
        f.StepSeconds(1.5f);
        // The same attack that raised the shield before is repeated, so the removed passive is the
        // one difference.
        Assert.True(w.Casting.ReleaseSkill(knight, slime, melee));
        // Long enough for the clip's hit at 0.35 s to land and for a surviving passive to answer
        // it.
        f.StepSeconds(1f);
        Assert.False(w.Buffs.HasBuff(slime.Uid, 40003));
    }
}
