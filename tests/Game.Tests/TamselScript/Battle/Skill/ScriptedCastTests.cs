/*
 * Releases skills by hand through the casting service, then advances the fixture's clock and
 * checks damage, buffs, energy and caster state as time passes. Damage is seen to arrive by three
 * routes: an event in the attack clip, the end of the attack time when the clip has no such event,
 * or a bullet that reaches the target. The last two tests cut a cast short, by stopping it or
 * removing the caster, and then step well past the moment of the hit to show that no leftover
 * callback lands it.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>Casts driven by hand, without AI: the knight against a slime.</summary>
public class ScriptedCastTests
{
    /// <summary>
    /// Throws on an unknown id, so a missing table row fails here by name and not later as a null
    /// reference.
    /// </summary>
    private static SkillEntity Skill(BattleWorld w, Creature c, int id) => w.Skills.FindSkill(c.Uid, id) ?? throw new InvalidOperationException("no skill " + id);

    [Fact]
    public void The_knights_default_skill_lands_by_its_reach_event_then_its_bullet_skill_lands_by_its_collider()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        var body = (ClipBody)slime.Body!;
        var hp = slime.CurHp;
        // The baseline for slot 2, which the basic attack fills and the bullet skill later spends.
        var energy = knight.GetEnergy(2);

        var melee = Skill(w, knight, 10001);
        // Passive cooldowns count from the battle's start.
        f.StepSeconds(1.5f);
        Assert.True(w.Casting.CanReleaseSkill(knight, slime, melee));
        Assert.True(w.Casting.ReleaseSkill(knight, slime, melee));
        Assert.Equal(ActionState.Skill, knight.State);
        Assert.Same(melee, w.Skills.GetCurrentSkill(knight.Uid));
        // The reach event of the attack clip comes at 0.35 s.
        Assert.True(f.StepUntil(() => slime.CurHp < hp, 30));
        // Set when the clip's event applied the hit; the test without a reach event expects false
        // here although damage is dealt.
        Assert.True(melee.Cast.HitApplied);
        Assert.Equal(1, body.HitShakes);
        Assert.Equal(melee.HitDisplayId, body.LastColor);
        Assert.True(w.Buffs.HasBuff(slime.Uid, 40004));
        // The slime's passive answers the damage with a shield.
        Assert.True(w.Buffs.HasBuff(slime.Uid, 40003));
        // Single also proves the slime has just one passive, so the shield seen above must have
        // come from it.
        Assert.Equal(1, Assert.Single(w.Passives.GetPassives(slime.Uid)).FireCount);
        Assert.Equal(energy + 1, knight.GetEnergy(2));
        Assert.True(f.StepUntil(() => knight.State == ActionState.Idle, 60));
        // Returning to idle must also clear the cast from the active list, and the finish is
        // counted once.
        Assert.Empty(w.Skills.ActiveCasts);
        Assert.Equal(1, knight.CastsFinished);

        // The bullet skill needs three energy: two more basic attacks.
        for (var i = 0; i < 2; i++)
        {
            // Lets the basic attack cool down again; the release below is asserted, so too short a
            // wait fails there and not in the energy check.
            f.StepSeconds(1.5f);
            Assert.True(w.Casting.ReleaseSkill(knight, slime, melee));
            Assert.True(f.StepUntil(() => knight.State == ActionState.Idle, 90));
        }
        var wave = Skill(w, knight, 11001);
        Assert.True(w.Casting.IsSkillReady(knight, wave));
        hp = slime.CurHp;
        Assert.True(w.Casting.ReleaseSkill(knight, slime, wave));
        Assert.True(f.StepUntil(() => w.Bullets.Active.Count > 0, 40));
        Assert.True(f.StepUntil(() => slime.CurHp < hp, 40));
        Assert.True(w.Buffs.HasBuff(knight.Uid, 40001));
        // The three points gathered by three basic attacks, one per hit, are spent by the cast: 3
        // - 3 = 0.
        Assert.Equal(0, knight.GetEnergy(2));
        // The knight can be idle while its bullet still flies, so both must be over before the
        // active casts are checked.
        Assert.True(f.StepUntil(() => knight.State == ActionState.Idle && w.Bullets.Active.Count == 0, 120));
        Assert.Empty(w.Skills.ActiveCasts);
    }

    [Fact]
    public void Without_a_reach_event_the_hit_lands_when_the_attack_time_is_over()
    {
        var clips = new BattleClipLibrary();
        // The clip has a length but no events, which forces the hit onto the timed route.
        clips.Add(new BattleClip { Name = "Knight_attack", Length = 0.6f });
        using var f = new BattleFixture(clips: clips);
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        var hp = slime.CurHp;
        var melee = Skill(w, knight, 10001);
        w.Casting.ReleaseSkill(knight, slime, melee);

        // Attack time 0.6 s at the knight's attack speed of 1.
        f.StepSeconds(0.5f);
        // At 0.5 s the 0.6 s attack is still running, so health is untouched; the hit must then
        // come within the next six steps.
        Assert.Equal(hp, slime.CurHp);
        Assert.True(f.StepUntil(() => slime.CurHp < hp, 6));
        Assert.False(melee.Cast.HitApplied);
        Assert.True(w.Buffs.HasBuff(slime.Uid, 40004));
        // The shield buff flashes the body itself when it has a display id, so that one flash is
        // taken off: 1 - 1 or 0 - 0. What remains is zero because the timed route adds no hit
        // flash.
        Assert.Equal(0, ((ClipBody)slime.Body!).ColorFlashes - (w.Buffs.GetConfig(40003)!.DisplayId > 0 ? 1 : 0));
        Assert.True(f.StepUntil(() => knight.State == ActionState.Idle, 30));
        Assert.Empty(w.Skills.ActiveCasts);
    }

    [Fact]
    public void A_stopped_cast_leaves_nothing_behind_that_fires_later()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        var hp = slime.CurHp;
        var melee = Skill(w, knight, 10001);
        w.Casting.ReleaseSkill(knight, slime, melee);
        f.StepSeconds(0.1f);

        // Stopped at 0.1 s, before the 0.35 s reach event, so the hit is still outstanding.
        w.Casting.StopCast(knight.Uid);
        Assert.Equal(ActionState.BattleIdle, knight.State);
        Assert.Equal(1, knight.CastsFinished);
        f.StepSeconds(5f);
        Assert.Equal(hp, slime.CurHp);
        // Still one after 5 s: the stop has already counted the finish, and a late timer must not
        // count it again.
        Assert.Equal(1, knight.CastsFinished);
        Assert.Equal(SkillStateType.Finish, melee.Cast.CurrentState);
        Assert.Equal(ActionState.Idle, knight.State);
    }

    [Fact]
    public void A_creature_taken_out_mid_cast_gets_no_callback_when_time_moves_on()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        var hp = slime.CurHp;
        w.Casting.ReleaseSkill(knight, slime, Skill(w, knight, 10001));
        f.StepSeconds(0.1f);
        // Read before the removal and asserted at the end, to prove that timers were waiting and
        // the test could have failed.
        var pending = w.Timers.Pending;

        w.Remove(knight);
        f.StepSeconds(5f);
        Assert.Equal(hp, slime.CurHp);
        Assert.Empty(w.Skills.ActiveCasts);
        Assert.True(pending > 0);
        // The removed knight stays in BattleIdle, whereas the stopped one above moves on to Idle,
        // because time no longer drives it.
        Assert.Equal(ActionState.BattleIdle, knight.State);
    }
}
