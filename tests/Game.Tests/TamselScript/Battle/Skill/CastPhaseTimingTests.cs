/*
 * Measures how long each phase of a cast lasts by stepping a battle world and checking just before
 * and just after the expected moment. The Cast helper builds a fixture from custom table rows,
 * releases the knight's basic attack at a slime and hands both back with the skill. Because the
 * clips carry no events, phases can only advance on their timers. Each test owns the fixture it
 * receives and must dispose it.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>When the phases of a cast move on, on a clip library whose clips raise no events.</summary>
public class CastPhaseTimingTests
{
    /// <summary>
    /// The lengths matter as fallbacks: a row without an attack time lasts as long as its clip, 0.6
    /// s for Knight_attack.
    /// </summary>
    private static BattleClipLibrary SilentClips()
    {
        var clips = new BattleClipLibrary();
        foreach (var (name, length) in new[] { ("Knight_attack", 0.6f), ("keep", 0.3f), ("back", 0.5f) })
            clips.Add(new BattleClip { Name = name, Length = length });
        return clips;
    }

    /// <summary>
    /// Attack speed is set on the knight before the release, so the phase timers already see it.
    /// The cast has begun when this returns, but no time has been stepped.
    /// </summary>
    private static (BattleFixture F, Creature Knight, Creature Slime, SkillEntity Skill) Cast(float atkSpeed, params global::TamselFramework.DataTableEntityBase[] rows)
    {
        var f = new BattleFixture(tables: BattleFixture.Tables(rows), clips: SilentClips());
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        knight.SetNumbers(800, 60, atkSpeed, 4);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        var skill = f.World.Skills.FindSkill(knight.Uid, 10001)!;
        Assert.True(f.World.Casting.ReleaseSkill(knight, slime, skill));
        return (f, knight, slime, skill);
    }

    /// <summary>
    /// 0.8 / 2 gives 0.4 s and 0.8 / 1 gives 0.8 s. An attack time of 0 falls back to the clip's
    /// 0.6 s.
    /// </summary>
    [Theory]
    // attack time, attack speed, seconds to the hit
    [InlineData(0.8f, 2f, 0.4f)]
    [InlineData(0.8f, 1f, 0.8f)]
    [InlineData(0f, 1f, 0.6f)]
    public void The_attack_lasts_its_time_over_attack_speed_or_else_the_clip(float attackTime, float atkSpeed, float seconds)
    {
        var (f, _, slime, _) = Cast(atkSpeed, Rows.Skill(10001, attackTime: attackTime), Rows.Params(10001, SkillTypeCode.Attack));
        using (f)
        {
            var hp = slime.CurHp;
            // Stops 0.05 s short of the hit, then passes it by 0.05 s, so a hit that is early or
            // late by more than that fails.
            f.StepSeconds(seconds - 0.05f);
            Assert.Equal(hp, slime.CurHp);
            f.StepSeconds(0.1f);
            Assert.True(slime.CurHp < hp);
        }
    }

    /// <summary>
    /// The damage count sets the number of hits: 3 gives three even with a repeat phase of 0, and 1
    /// gives one even with a repeat phase of 3.
    /// </summary>
    [Theory]
    // damage count, repeat phase, releases, hit count
    [InlineData("3", 3f, 3, 3)]
    [InlineData("3", 0f, 3, 3)]
    [InlineData("1", 3f, 1, 1)]
    public void A_cast_makes_its_hits_from_its_repeat_phase(string damageCount, float repeat, int releases, int hits)
    {
        var (f, knight, slime, skill) = Cast(1f, Rows.Skill(10001, attackTime: 0.3f),
            Rows.Params(10001, SkillTypeCode.Attack, damageCount: damageCount, repeatPhase: repeat, rate: 0.1f));
        using (f)
        {
            // Waiting for Idle lets every repeat finish before the counters are read. The knight's
            // energy serves as the count of releases here, one for each.
            Assert.True(f.StepUntil(() => knight.State == ActionState.Idle, 200));
            Assert.Equal(releases, knight.GetEnergy(3));
            Assert.Equal(hits, skill.HitCount);
            Assert.Empty(f.World.Skills.ActiveCasts);
        }
    }

    [Fact]
    public void The_keep_phase_lasts_its_time_over_attack_speed()
    {
        // 1.5 s at attack speed 1.5 makes 1 s, checked at 0.95 s and 1.05 s. The keep clip is only
        // 0.3 s long, so the row's time wins over the clip.
        var (f, _, _, skill) = Cast(1.5f, Rows.Skill(10001, keepAnim: "keep", keepTime: 1.5f), Rows.Params(10001, SkillTypeCode.Attack));
        using (f)
        {
            Assert.Equal(SkillStateType.Keep, skill.Cast.CurrentState);
            f.StepSeconds(0.95f);
            Assert.Equal(SkillStateType.Keep, skill.Cast.CurrentState);
            f.StepSeconds(0.1f);
            Assert.Equal(SkillStateType.Attack, skill.Cast.CurrentState);
        }
    }

    [Fact]
    public void The_closing_of_an_attack_lasts_its_motion_time_over_attack_speed()
    {
        var (f, knight, _, skill) = Cast(1.5f, Rows.Skill(10001, attackTime: 0.3f, hitAnim: "back", hitTime: 0.6f), Rows.Params(10001, SkillTypeCode.Attack));
        using (f)
        {
            Assert.True(f.StepUntil(() => skill.Cast.CurrentState == SkillStateType.Hit, 30));
            // The clock is read on entering the closing phase, which leaves the 0.3 s attack
            // before it out of the measure. The range around 0.267 s allows for whole simulation
            // steps.
            var entered = f.World.Time;
            Assert.True(f.StepUntil(() => skill.Cast.CurrentState == SkillStateType.Finish, 60));
            // 0.6 × (1 / 1.5) / 1.5 = 0.267 s
            Assert.InRange(f.World.Time - entered, 0.25, 0.31);
            Assert.Equal(ActionState.BattleIdle, knight.State);
        }
    }

    [Fact]
    public void A_skill_with_no_animation_in_any_phase_ends_instead_of_waiting()
    {
        var (f, knight, _, _) = Cast(1f, Rows.Skill(10001, attackAnim: ""), Rows.Params(10001, SkillTypeCode.Attack));
        using (f)
        {
            // No step has run yet, so the cast must already have ended inside the release call
            // itself.
            Assert.Empty(f.World.Skills.ActiveCasts);
            Assert.True(f.StepUntil(() => knight.State == ActionState.Idle, 5));
        }
    }

    /// <summary>
    /// The displacement time acts as an upper limit: a target 3 units away takes the full 0.4 s,
    /// while one at 0.8 units is reached sooner, in 0.2 s or 0.1 s.
    /// </summary>
    [Theory]
    // displacement time, target distance, seconds of the dash
    [InlineData(0.4f, 0.8f, 0.2f)]
    [InlineData(0.4f, 3f, 0.4f)]
    [InlineData(0.15f, 0.8f, 0.1f)]
    public void A_dash_moves_the_caster_onto_its_target_with_the_dash_buff(float time, float distance, float seconds)
    {
        var skill = Rows.Skill(10001, attackTime: 0.3f);
        skill.DisplacementAnim = "Knight_attack";
        skill.DisplacementTime = time;
        // The skill's distance of 5 covers the farthest target, at 3 units. The fixture is built
        // here because the Cast helper always places its slime at 1 unit.
        var f = new BattleFixture(tables: BattleFixture.Tables(skill, Rows.Params(10001, SkillTypeCode.Attack, distance: 5f)), clips: SilentClips());
        using (f)
        {
            var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
            var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, distance);
            var cast = f.World.Skills.FindSkill(knight.Uid, 10001)!.Cast;
            f.World.Casting.ReleaseSkill(knight, slime, cast.Skill);
            Assert.Equal(SkillStateType.Dispacement, cast.CurrentState);
            Assert.True(f.World.Buffs.HasBuff(knight.Uid, BuffDataService.DashBuffId));
            // Checks 0.04 s before the end of the dash and 0.04 s after it.
            f.StepSeconds(seconds - 0.04f);
            Assert.Equal(SkillStateType.Dispacement, cast.CurrentState);
            f.StepSeconds(0.08f);
            Assert.Equal(SkillStateType.Attack, cast.CurrentState);
            Assert.Equal(distance, knight.Position.X, 3);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_cast_that_stalls_is_stopped_after_seven_seconds_for_the_leader_only(bool leader, bool stopped)
    {
        // A keep phase of 20 s: the cast holds its caster far longer than the watchdog allows.
        var (f, knight, _, skill) = Cast(1f, Rows.Skill(10001, keepAnim: "keep", keepTime: 20f), Rows.Params(10001, SkillTypeCode.Attack));
        using (f)
        {
            // Leadership is set after the release, so the world has to ask for it while the cast
            // is running.
            f.World.IsLeader = uid => leader && uid == knight.Uid;
            f.StepSeconds(6.9f);
            Assert.Equal(ActionState.Skill, knight.State);
            // This brings the total to 7.2 s, past the limit of seven but far short of the 20 s
            // keep phase, so only the watchdog can have ended the cast.
            f.StepSeconds(0.3f);
            Assert.Equal(stopped, knight.State != ActionState.Skill);
            Assert.Equal(stopped, f.World.Skills.GetCurrentSkill(knight.Uid) is null);
        }
    }
}
