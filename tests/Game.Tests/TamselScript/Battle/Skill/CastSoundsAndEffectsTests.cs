using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>What a cast sounds and shows: the attack's area effect and sound, the hit sound, the bullet's sounds.</summary>
public class CastSoundsAndEffectsTests
{
    private sealed class Heard
    {
        public readonly List<int> Sounds = new();
        public readonly List<(int Id, Vector3 At, int Angle)> Effects = new();

        public Heard(BattleWorld w)
        {
            w.Sounds = Sounds.Add;
            w.AreaEffects = (id, at, _, parameters, _) => Effects.Add((id, at, parameters[1]));
        }
    }

    [Fact]
    public void The_knights_slash_shows_its_area_effect_toward_the_target_with_the_attack_and_hit_sounds()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var heard = new Heard(w);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        var melee = w.Skills.FindSkill(knight.Uid, 10001)!;
        f.StepSeconds(1.5f);
        var hp = slime.CurHp;
        Assert.True(w.Casting.ReleaseSkill(knight, slime, melee));
        Assert.True(f.StepUntil(() => slime.CurHp < hp, 30));

        // The slash (effect 102) plays at the knight, turned toward the slime straight to its right: 0 - 45 degrees.
        var slash = Assert.Single(heard.Effects, e => e.Id == 102);
        Assert.Equal(new Vector3(knight.Position, 0f), slash.At);
        Assert.Equal(-45, slash.Angle);
        // The hit sound of the skill (on the target) is heard; the attack sound column is empty on this row.
        Assert.Contains(melee.Config.TargetAudioId, heard.Sounds);
    }

    [Fact]
    public void A_bullet_plays_its_start_delay_and_hit_sounds_and_falls_back_to_the_skills_hit_sound()
    {
        var bullet = new global::TamselScript.Data.Sys_BulletEntity
        {
            Id = 1, BulletType = 1, DamageRate = 1, FinishOnEnd = true, Velocity = 12, LiveDuration = 800, CollisionTimes = 1, CollisionCount = 1,
            StopAtFirstHit = true, CountHits = true, StartAudioId = 308, InitAudioId = 307, HitAudioId = 0, DieAudioId = 304,
        };
        using var f = new BattleFixture(tables: BattleFixture.Tables(bullet));
        var w = f.World;
        var heard = new Heard(w);
        var archer = f.Spawn(CreateType.Team, BattleFixture.Archer, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 3f);
        var shot = w.Skills.FindSkill(archer.Uid, 10002)!;
        f.StepSeconds(1.5f);
        var hp = slime.CurHp;
        Assert.True(w.Casting.ReleaseSkill(archer, slime, shot));
        Assert.True(f.StepUntil(() => slime.CurHp < hp, 60));
        Assert.True(f.StepUntil(() => w.Bullets.Active.Count == 0, 60));

        // Start at launch, the delay sound once moving, the skill's own hit sound for a row without one, the death sound last.
        var start = heard.Sounds.IndexOf(308);
        var delay = heard.Sounds.IndexOf(307);
        var hit = heard.Sounds.IndexOf(shot.Config.TargetAudioId);
        Assert.True(start >= 0 && delay > start && hit > delay, string.Join(",", heard.Sounds));
        Assert.Equal(304, heard.Sounds[^1]);
        Assert.Single(heard.Sounds, id => id == 307);
    }

    [Fact]
    public void The_recorder_sees_the_skill_kind_phases_flight_and_area_of_a_fight_and_lists_what_never_ran()
    {
        var recorder = new BattleKindRecorder();
        BattleKindRecorder.Current = recorder;
        try
        {
            using var f = new BattleFixture();
            var w = f.World;
            var archer = f.Spawn(CreateType.Team, BattleFixture.Archer, 0f);
            var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 3f);
            var shot = w.Skills.FindSkill(archer.Uid, 10002)!;
            f.StepSeconds(1.5f);
            var hp = slime.CurHp;
            Assert.True(w.Casting.ReleaseSkill(archer, slime, shot));
            Assert.True(f.StepUntil(() => slime.CurHp < hp && w.Bullets.Active.Count == 0, 90));
        }
        finally
        {
            BattleKindRecorder.Current = null;
        }
        Assert.True(recorder.Ran(BattleKindGroup.Skill, (int)SkillType.BulletSkill));
        Assert.True(recorder.Ran(BattleKindGroup.Phase, (int)SkillStateType.Attack));
        Assert.True(recorder.Ran(BattleKindGroup.Flight, (int)BulletType.Linear));
        Assert.True(recorder.Ran(BattleKindGroup.Area, 0));

        // A word ticked by one script's tree does not count for another script that has it.
        BattleKindRecorder.Current = recorder;
        BattleKindRecorder.RecordLeaf("Wanderer", "Monster.IsAlive");
        BattleKindRecorder.Current = null;
        const string Script = "Selector root\n    Condition Monster.IsAlive\n    Action Monster.Idle";
        var missing = recorder.NeverRan([("Wanderer", Script), ("Sleeper", Script)], [301, 0, 9999]);
        Assert.Contains("leaf:Wanderer/Monster.Idle", missing);
        Assert.DoesNotContain("leaf:Wanderer/Monster.IsAlive", missing);
        Assert.Contains("leaf:Sleeper/Monster.IsAlive", missing);

        // The line keeps leaves no play can reach apart, and says none only when nothing else is left.
        Assert.Equal("battle kinds never run: none; no play can reach: leaf:PetScript/Team.LeaveTeam (shadowed by the safe-place branch before it)",
            BattleKindRecorder.NeverRanLine(["leaf:PetScript/Team.LeaveTeam"]));
        Assert.Equal("battle kinds never run: none", BattleKindRecorder.NeverRanLine([]));
        Assert.StartsWith("battle kinds never run: leaf:Sleeper/Monster.IsAlive; no play can reach: ",
            BattleKindRecorder.NeverRanLine(["leaf:Sleeper/Monster.IsAlive", "leaf:CleverMonsterScript/Monster.Idle"]), StringComparison.Ordinal);
        Assert.Contains("sound:9999", missing);
        Assert.DoesNotContain("skill:BulletSkill", missing);
        Assert.DoesNotContain("flight:Linear", missing);
        Assert.DoesNotContain(missing, m => m == "sound:0" || m.StartsWith("skill:BaseSkill", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skill_with_a_release_tip_readies_it_when_given_shows_it_when_released_and_the_roguelike_pace_cuts_its_cooldown_to_a_third()
    {
        using var f = new BattleFixture();
        var w = f.World;
        var tips = new List<int>();
        var readied = new List<int>();
        w.ReleaseTips = tips.Add;
        w.ReleaseTipReady = readied.Add;
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1.2f);
        // Readied as the skill was given: its first cast in a fight shows a line made already.
        Assert.Equal([900001], readied);
        var whirl = w.Skills.FindSkill(knight.Uid, 11001)!;
        var melee = w.Skills.FindSkill(knight.Uid, 10001)!;
        Assert.True(w.Casting.ReleaseSkill(knight, slime, whirl));
        Assert.Equal([900001], tips);

        // Cooldown 6 s and cost 3 become ceil(6 x 0.33) = 2 s and ceil(3 x 0.33) = 1; the basic attack keeps its own.
        var meleeCooldown = melee.Cooldown;
        w.Casting.SpeedUpSkills(knight);
        Assert.Equal(2f, whirl.Cooldown);
        Assert.Equal(1, whirl.EnergyCost);
        Assert.Equal(meleeCooldown, melee.Cooldown);
    }
}
