/*
 * Covers the life of a single cast: how the end of a bullet can finish it, what a finished cast
 * refuses, and how the slots of target positions are reordered for each hit. WaveCast starts a
 * bullet skill whose bullet ends long before the attack time does, which lets the tests tell the
 * two endings apart. The remaining test works on a cast that was never released.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

public class CastStateMachineTests
{
    /// <summary>
    /// The bullet lives 300 ms against an attack time of 2 s, so its end comes first. The caller
    /// disposes the returned fixture.
    /// </summary>
    private static (BattleFixture F, Creature Knight, Creature Slime, SkillEntity Wave) WaveCast(bool finishOnEnd)
    {
        var bullet = Rows.Bullet(4, 1, velocity: 9, lifeMs: 300, maxHits: 3);
        bullet.FinishOnEnd = finishOnEnd;
        var f = new BattleFixture(tables: BattleFixture.Tables(bullet, Rows.Skill(11001, attackTime: 2f),
            Rows.Params(11001, SkillTypeCode.Bullet, isDefault: false, bulletId: "4", costOddsCd: "0|0|6")));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 5f);
        var wave = f.World.Skills.FindSkill(knight.Uid, 11001)!;
        Assert.True(f.World.Casting.ReleaseSkill(knight, slime, wave));
        return (f, knight, slime, wave);
    }

    [Theory]
    // the bullet row ends the cast with its first bullet, or the cast runs its own 2 s attack time
    [InlineData(true, SkillCastPhase.BulletLiving)]
    [InlineData(false, SkillCastPhase.BulletFinished)]
    public void The_first_ended_bullet_ends_the_cast_only_when_its_row_says_so(bool finishOnEnd, SkillCastPhase phase)
    {
        var (f, knight, _, wave) = WaveCast(finishOnEnd);
        using (f)
        {
            // The reach event at 0.35 s fires the wave; it flies 0.3 s after its 0.1 s wait.
            Assert.True(f.StepUntil(() => wave.Cast.Phase != SkillCastPhase.Begin, 60));
            // A cast ended by its bullet stays at BulletLiving, as it finishes before the phase
            // moves on. Otherwise the phase becomes BulletFinished and the attack goes on.
            Assert.Equal(phase, wave.Cast.Phase);
            Assert.Equal(finishOnEnd, wave.Cast.CurrentState == SkillStateType.Finish);
            Assert.Equal(finishOnEnd ? 1 : 0, knight.CastsFinished);
            // The attack timer of a finished cast asks for the next phase in vain.
            f.StepSeconds(2.5f);
            // The 2.5 s outlast the 2 s attack timer. Both rows must now stand at exactly one
            // finished cast: the timer ends the second, but must not count the first again.
            Assert.Equal(SkillStateType.Finish, wave.Cast.CurrentState);
            Assert.Equal(1, knight.CastsFinished);
            Assert.Empty(f.World.Skills.ActiveCasts);
        }
    }

    [Fact]
    public void A_finished_cast_refuses_every_phase_but_a_new_start()
    {
        var (f, knight, slime, wave) = WaveCast(true);
        using (f)
        {
            wave.Cast.Stop();
            // Start is refused as well, so changing state alone cannot revive a finished cast.
            foreach (var s in new[] { SkillStateType.Keep, SkillStateType.Start, SkillStateType.Dispacement, SkillStateType.Attack, SkillStateType.Hit, SkillStateType.DamageCountCheck })
            {
                wave.Cast.ChangeState(s);
                Assert.Equal(SkillStateType.Finish, wave.Cast.CurrentState);
            }
            Assert.Equal(1, knight.CastsFinished);
            // A bullet reporting under an earlier serial belongs to another run of the cast, so
            // the phase stays at Begin.
            wave.Cast.OnBulletFinished(wave.Cast.Serial - 1);
            Assert.Equal(SkillCastPhase.Begin, wave.Cast.Phase);
        }
    }

    /// <summary>
    /// Hit 2 swaps slots 0 and 2. Hit 13 wraps round to slot 1, whose position is copied to the
    /// front and also stays where it was.
    /// </summary>
    [Theory]
    // hit count, slot 0 after, the hit's slot after
    [InlineData(2, 2f, 0f)]
    [InlineData(13, 1f, 1f)]
    public void The_hit_target_comes_to_the_front(int hitCount, float front, float other)
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var cast = f.World.Skills.FindSkill(knight.Uid, 10001)!.Cast;
        for (var i = 0; i < SkillStateManager.SlotCount; i++) cast.TargetPositions[i] = new Vector2(i, 0f);
        // The Y of 0.5 keeps slot 0 from being a zero vector, which would read as empty, while its
        // X stays 0 for the checks.
        cast.TargetPositions[0] = new Vector2(0f, 0.5f);
        cast.Skill.HitCount = hitCount;
        cast.BringHitTargetToFront();
        Assert.Equal(front, cast.TargetPositions[0].X);
        Assert.Equal(other, cast.TargetPositions[hitCount % SkillStateManager.SlotCount].X);
        // A zero slot holds no target, so hit 3 leaves the front as it is.
        cast.TargetPositions[3] = Vector2.Zero;
        cast.Skill.HitCount = 3;
        var before = cast.TargetPositions[0];
        cast.BringHitTargetToFront();
        Assert.Equal(before, cast.TargetPositions[0]);
    }
}
