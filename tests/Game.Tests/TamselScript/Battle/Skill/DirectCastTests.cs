/*
 * Covers skills that fire their bullet straight at a point, with no cast held by the caster. They
 * can be started by CastSkillAt or by a buff, and both ways scale the damage by a bonus
 * percentage. The tests compare the slime's health with a known start of 1000.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

public class DirectCastTests
{
    [Theory]
    // damage bonus %, damage of the blast (rate 1 × the knight's attack of 60)
    [InlineData(0f, 60)]
    [InlineData(50f, 90)]
    public void A_direct_cast_fires_its_bullet_at_a_point_without_a_cast(float bonus, int damage)
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Skill(19001), Rows.Params(19001, (SkillTypeCode)24, isDefault: false, bulletId: "3", distance: 5f)));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 3f);
        slime.SetNumbers(1000, 10, 1, 1);
        slime.Born();
        Assert.True(f.World.Casting.CastSkillAt(knight, 19001, 1, slime.Position, bonus));
        // Checked before any step: the caster stays idle and no cast is registered, though the
        // bullet is already on its way.
        Assert.Empty(f.World.Skills.ActiveCasts);
        Assert.Equal(ActionState.Idle, knight.State);
        Assert.True(f.StepUntil(() => slime.CurHp < 1000, 30));
        Assert.Equal(1000 - damage, slime.CurHp);
        Assert.True(f.StepUntil(() => f.World.Bullets.Active.Count == 0, 60));
    }

    // A buff that fires a weapon's direct bullet skill takes the bonus the caster's skills carry for that skill.
    [Theory]
    [InlineData("", 60)]
    [InlineData("19001,50", 90)]
    public void A_buff_fires_a_direct_bullet_skill_with_its_casters_bonus_for_it(string levelUps, int damage)
    {
        var tables = BattleFixture.Tables(Rows.Skill(19001), Rows.Params(19001, (SkillTypeCode)24, isDefault: false, bulletId: "3", distance: 5f),
            Rows.Buff(7101, 14, "#19001,0,1", durations: "0"));
        // Here the slime stands 1 unit away and no target point is passed, as the buff fires the
        // skill itself.
        using var f = new BattleFixture(tables: tables);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        slime.SetNumbers(1000, 10, 1, 1);
        slime.Born();
        // The upgrade sits on the basic attack but names skill 19001, so the bonus must be looked
        // up across the caster's skills: 60 x 1.5 = 90.
        f.World.Skills.FindSkill(knight.Uid, 10001)!.ApplyUpgrade(16, 0, levelUps);
        f.World.Buffs.AddBuff(knight.Uid, knight.Uid, 7101, null, 1);
        Assert.True(f.StepUntil(() => slime.CurHp < 1000, 30));
        Assert.Equal(1000 - damage, slime.CurHp);
    }

    [Fact]
    public void A_skill_of_another_kind_is_not_fired_directly()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // Skill 10001 exists but is of another kind, and 424242 matches no skill. Both are
        // refused, and the half second afterwards shows that no bullet follows late.
        Assert.False(f.World.Casting.CastSkillAt(knight, 10001, 1, new Vector2(2, 0), 0f));
        Assert.False(f.World.Casting.CastSkillAt(knight, 424242, 1, new Vector2(2, 0), 0f));
        f.StepSeconds(0.5f);
        Assert.Empty(f.World.Bullets.Active);
    }
}
