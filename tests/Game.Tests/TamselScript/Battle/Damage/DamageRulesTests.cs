/*
 * Sets a knight of the team against a goblin, both with 100 attack, and checks what a hit does to
 * HP, events and the hurt window. Tests pass table rows to Setup, since the fixture takes its
 * tables when built; buffs and passives then act only once added to a creature by id. Dealt lands
 * a hit and measures the HP lost, while tests that need the answer call the damage methods
 * directly. There 1 means a hit that landed, and -1 covers a refused hit, a dead or missing target
 * and a kill by a skill. Whoever calls Setup disposes the fixture.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle.Damage;

/// <summary>The rules a hit's number rests on: bullet rates, each rate by its owner and type, the attacker's HP, the passives a hit raises, the hurt window.</summary>
public class DamageRulesTests
{
    /// <summary>
    /// Hits by either party use this one skill, so a case that swaps attacker and target keeps the
    /// same type and rate.
    /// </summary>
    private const int Skill = 10001;

    /// <summary>
    /// With 100 attack and a rate of 1, damage reads directly as a percentage. The goblin's 100,000
    /// HP lets it outlive several hits; tests about falling lower it and call Born again to start
    /// from the new maximum. The knight has to be spawned first, because Dealt looks for it at
    /// index 0.
    /// </summary>
    private static (BattleFixture F, Creature Knight, Creature Goblin) Setup(params DataTableEntityBase[] rows)
    {
        var f = new BattleFixture(tables: BattleFixture.Tables(rows));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        knight.SetNumbers(1000, 100, 1, 4);
        knight.Born();
        goblin.SetNumbers(100_000, 100, 1, 4);
        goblin.Born();
        return (f, knight, goblin);
    }

    /// <summary>
    /// Measures the change in HP instead of trusting the answer, so a refused hit gives 0 and a
    /// heal would give a negative number. The skill comes from the knight even when the goblin is
    /// the source.
    /// </summary>
    private static int Dealt(BattleFixture f, Creature source, Creature target, int bulletId = 0)
    {
        var before = target.CurHp;
        f.World.Damage.CalcDamageBySkill(source, target.Uid, f.World.Skills.FindSkill(f.World.Creatures[0].Uid, Skill)!, bulletId);
        return before - target.CurHp;
    }

    private static Sys_BulletEntity Bullet(int id, float rate)
    {
        var row = Rows.Bullet(id, 1);
        row.DamageRate = rate;
        return row;
    }

    /// <summary>
    /// Only 8001 and 8002 have rows: 100 * 2.5 = 250 and 100 * 0.5 = 50. No bullet, a negative id
    /// and an id without a row all leave the skill's own rate as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(8001, 250)]
    [InlineData(8002, 50)]
    [InlineData(-8001, 100)]
    [InlineData(8999, 100)]
    public void A_bullets_damage_rate_scales_the_skills_own(int bulletId, int damage)
    {
        var (f, knight, goblin) = Setup(Bullet(8001, 2.5f), Bullet(8002, 0.5f));
        using (f) Assert.Equal(damage, Dealt(f, knight, goblin, bulletId));
    }

    /// <summary>
    /// The hit is of type 1, so rates for type 1 and for -1 count and those for type 2 do not. A
    /// dealt rate on the target or a taken rate on the attacker must change nothing, which is why
    /// some cases put them on the wrong party.
    /// </summary>
    public static TheoryData<string, string, int> RateCases => new()
    {
        // Buffs as "who:attribute,type,percent" (k the attacker, g the target); 42 lowers what is taken, so -50 raises it.
        { "none", "", 100 },
        { "dealt for the hit's type", "k:41,1,50", 150 },
        { "dealt for every type", "k:41,-1,50", 150 },
        { "dealt for another type", "k:41,2,50", 100 },
        { "taken for the hit's type, raised", "g:42,1,-50", 150 },
        { "taken for the hit's type, lowered", "g:42,1,30", 70 },
        { "taken for every type, lowered", "g:42,-1,30", 70 },
        { "taken for another type", "g:42,2,-50", 100 },
        { "dealt rates of the target", "g:41,1,50 g:41,-1,50", 100 },
        { "taken rates of the attacker", "k:42,1,-50 k:42,-1,-50", 100 },
        // 100 * 1.25 = 125, * 1.5 = 187.5 -> 187, * 1.2 = 224.4 -> 224, * 0.9 = 201.6 -> 201
        { "all four, each step truncated", "k:41,1,25 k:41,-1,50 g:42,1,-20 g:42,-1,10", 201 },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void Dealt_rates_are_the_attackers_and_taken_rates_the_targets_for_the_hits_type_and_for_all(string what, string buffs, int damage)
    {
        var specs = buffs.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Cutting the first two characters turns "k:41,1,50" into "#41,1,50". The position in the
        // list gives the buff id, 7101 for the first, and the loop below relies on the same
        // numbering to give each buff to its party.
        var rows = specs.Select((s, i) => (DataTableEntityBase)Rows.Buff(7101 + i, 4, "#" + s[2..], "-1")).ToArray();
        var (f, knight, goblin) = Setup(rows);
        using (f)
        {
            for (var i = 0; i < specs.Length; i++) f.World.Buffs.AddBuff(-1, specs[i][0] == 'k' ? knight.Uid : goblin.Uid, 7101 + i, null, 1);
            Assert.True(Dealt(f, knight, goblin) == damage, $"{what}: {Dealt(f, knight, goblin)}");
        }
    }

    /// <summary>
    /// The knight stands at 700 of 1000 when it hits. Buff 52 takes 100 more and leaves 600, buff
    /// 51 gives 100 and makes 800. With attack 0 the hit does no damage, so the heal does not come
    /// and 700 stays.
    /// </summary>
    [Theory]
    // the attacker's hit-HP buff (52 loses, 51 heals, 10% of its 1000 max HP), its attack, its HP after the hit
    [InlineData(52, 100, 600)]
    [InlineData(51, 100, 800)]
    [InlineData(51, 0, 700)]
    [InlineData(0, 100, 700)]
    public void A_hit_changes_the_attackers_hp_by_its_hit_hp_buffs_when_it_did_damage(int key, int atk, int hp)
    {
        var (f, knight, goblin) = Setup(Rows.Buff(7001, 5, $"#{key},0,10", "-1"));
        using (f)
        {
            knight.SetNumbers(1000, atk, 1, 4);
            // The wound comes before the hit so that a heal has room; at full health the maximum
            // would hide it.
            knight.OnHurt(300, 0, 0, HurtFlag.None, 0);
            if (key != 0) f.World.Buffs.AddBuff(-1, knight.Uid, 7001, null, 1);
            Dealt(f, knight, goblin);
            Assert.Equal(hp, knight.CurHp);
            Assert.Equal(100_000 - atk, goblin.CurHp);
        }
    }

    private static readonly PassiveTriggerType[] Watched =
    [
        PassiveTriggerType.OnBaseSkillRelease, PassiveTriggerType.OnAnySkillRelease, PassiveTriggerType.OnCureCalc, PassiveTriggerType.OnDamageCalc,
        PassiveTriggerType.OnKillSomeone, PassiveTriggerType.OnHurtAtMonsterFlag, PassiveTriggerType.OnHurtFormMonsterFlag,
        PassiveTriggerType.OnHurtByCareerFlag, PassiveTriggerType.OnHurtFromMonsterByCareerFlag,
    ];

    /// <summary>
    /// The expected text is compared whole, so the order of the events counts as much as their
    /// owners. A rate of 0 goes the way of a heal and raises OnCureCalc, with none of the damage
    /// events. In the kill case 100 damage meets 100 HP, and OnKillSomeone comes last.
    /// </summary>
    public static TheoryData<string, bool, bool, float, int, string> PassiveCases => new()
    {
        // who hits (k the knight of the team, g the goblin), a base skill, its rate, the target's HP, the passives that fire (owner:trigger)
        { "the team hits a monster", true, true, 1f, 100_000, "k:OnBaseSkillRelease k:OnAnySkillRelease g:OnDamageCalc k:OnHurtAtMonsterFlag k:OnHurtByCareerFlag" },
        { "a skill that is not the base one", false, true, 1f, 100_000, "k:OnAnySkillRelease g:OnDamageCalc k:OnHurtAtMonsterFlag k:OnHurtByCareerFlag" },
        { "a monster hits the team", true, false, 1f, 100_000, "g:OnBaseSkillRelease g:OnAnySkillRelease k:OnDamageCalc k:OnHurtFormMonsterFlag k:OnHurtFromMonsterByCareerFlag" },
        { "a heal", true, true, -1f, 100_000, "k:OnBaseSkillRelease k:OnAnySkillRelease g:OnCureCalc" },
        { "a rate of 0", true, true, 0f, 100_000, "k:OnBaseSkillRelease k:OnAnySkillRelease g:OnCureCalc" },
        { "a kill", false, true, 1f, 100, "k:OnAnySkillRelease g:OnDamageCalc k:OnHurtAtMonsterFlag k:OnHurtByCareerFlag k:OnKillSomeone" },
    };

    [Theory]
    [MemberData(nameof(PassiveCases))]
    public void A_hit_raises_the_passive_events_of_its_kind_for_the_party_they_belong_to(string what, bool baseSkill, bool teamHits, float rate, int targetHp, string fired)
    {
        // Each watched trigger gets a passive of its own with an id of 9000 plus its number, so an
        // event that fires can be told apart by id.
        var passives = Watched.Select(t => (DataTableEntityBase)new Sys_SkillPassiveEntity
        {
            Id = 9000 + (int)t, MaxLevel = 1, TriggerType = (int)t, TriggerParamText = "", LevelListText = "0|0|0", BuffText = "",
        });
        var (f, knight, goblin) = Setup([Rows.Params(Skill, SkillTypeCode.Bullet, isDefault: baseSkill, rate: rate), .. passives]);
        using (f)
        {
            // Both parties carry the full set. An event raised for the wrong one then appears
            // under the wrong letter instead of going unseen.
            foreach (var t in Watched)
            {
                f.World.Passives.AddPassiveSkill(knight.Uid, 9000 + (int)t, 1);
                f.World.Passives.AddPassiveSkill(goblin.Uid, 9000 + (int)t, 1);
            }
            var (source, target) = teamHits ? (knight, goblin) : (goblin, knight);
            target.SetNumbers(targetHp, 100, 1, 4);
            target.Born();
            var seen = new List<string>();
            f.World.Passives.Fired += (owner, p) =>
            {
                // The id test leaves out passives that the creatures have from elsewhere, such as
                // the knight's own kill passive.
                if (p.Id > 9000) seen.Add((owner == knight ? "k:" : "g:") + p.TriggerType);
            };
            // Passive cooldowns count from the battle's start.
            f.StepSeconds(0.1f);
            Dealt(f, source, target);
            Assert.True(string.Join(" ", seen) == fired, $"{what}: {string.Join(" ", seen)}");
        }
    }

    /// <summary>
    /// Rate 5 on attack 100 would do 500, but quality -1 limits the loss to one point. From 1 HP
    /// the goblin falls and the answer is -1; from 2 HP it keeps 1 and the answer is 1. Neither
    /// fires the kill passive, unlike an ordinary kill.
    /// </summary>
    [Theory]
    // the one-point creature's HP before the hit -> the answer, its HP after, whether the kill passive fires
    [InlineData(1, -1, 0, false)]
    [InlineData(2, 1, 1, false)]
    public void A_creature_that_loses_one_point_a_hit_gives_no_kill_passive_when_it_falls(int hp, int answer, int left, bool killFired)
    {
        var kill = new Sys_SkillPassiveEntity
        {
            Id = 9000 + (int)PassiveTriggerType.OnKillSomeone, MaxLevel = 1, TriggerType = (int)PassiveTriggerType.OnKillSomeone,
            TriggerParamText = "", LevelListText = "0|0|0", BuffText = "",
        };
        var (f, knight, goblin) = Setup([Rows.Params(Skill, SkillTypeCode.Bullet, rate: 5f), kill]);
        using (f)
        {
            f.World.Passives.AddPassiveSkill(knight.Uid, kill.Id, 1);
            goblin.Quality = -1;
            goblin.SetNumbers(hp, 100, 1, 4);
            goblin.Born();
            var fired = false;
            f.World.Passives.Fired += (_, p) => fired |= p.Id == kill.Id;
            f.StepSeconds(0.1f);
            Assert.Equal(answer, f.World.Damage.CalcDamageBySkill(knight, goblin.Uid, f.World.Skills.FindSkill(knight.Uid, Skill)!, 0));
            Assert.Equal(left, goblin.CurHp);
            Assert.Equal(killFired, fired);
        }
    }

    /// <summary>
    /// Two counted hits fill a window. At exactly its end a hit is no longer refused, yet it still
    /// joins the old window: the count goes from 2 to 3 and the end stays. Just past the end a new
    /// window opens, so a count of 5 becomes 1 and the end moves to 0.5 s from now. Other skills
    /// and monster targets leave both fields alone.
    /// </summary>
    public static TheoryData<string, int, bool, double, int, int, int, double> WindowCases => new()
    {
        // what, skill kind (3 an attack, 5 a bullet), a team target, window end from now, count before, answer, count after, window end from now after
        { "inside a full window", 3, true, 0.1, 2, -1, 2, 0.1 },
        { "inside a window with room", 3, true, 0.1, 1, 1, 2, 0.1 },
        { "on the window's last instant", 3, true, 0, 2, 1, 3, 0 },
        { "after the window", 3, true, -0.1, 5, 1, 1, 0.5 },
        { "a skill other than an attack", 5, true, 0.1, 2, 1, 2, 0.1 },
        { "a monster target", 3, false, 0.1, 2, 1, 2, 0.1 },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void Only_attack_hits_on_the_team_count_in_the_hurt_window(string what, int kind, bool team, double end, int count, int answer, int countAfter, double endAfter)
    {
        var (f, knight, goblin) = Setup(Rows.Params(Skill, (SkillTypeCode)kind));
        using (f)
        {
            f.StepSeconds(1f);
            var (source, target) = team ? (goblin, knight) : (knight, goblin);
            var now = f.World.Time;
            // The window is written straight into the target relative to the present time, so each
            // case starts from an exact state without landing hits first.
            target.HurtWindowEnd = now + end;
            target.HurtWindowCount = count;
            var hp = target.CurHp;
            var result = f.World.Damage.CalcDamageBySkill(source, target.Uid, f.World.Skills.FindSkill(knight.Uid, Skill)!, 0);
            Assert.True((answer, countAfter) == (result, target.HurtWindowCount), $"{what}: {result}, {target.HurtWindowCount}");
            Assert.Equal(now + endAfter, target.HurtWindowEnd, 6);
            // A refused hit must also cost no HP, so the loss is checked against the answer.
            Assert.Equal(answer == 1, target.CurHp < hp);
        }
    }

    /// <summary>
    /// The share is 0.1 of the 1000 HP set here, even after buff 7001 has raised the maximum. The
    /// first hit therefore takes 100. Once the taken rate of -50 is added the next takes 150, which
    /// makes 250 in all.
    /// </summary>
    [Fact]
    public void An_environment_hit_takes_its_share_of_the_max_hp_without_buffs_through_the_targets_taken_rates()
    {
        var (f, knight, goblin) = Setup(Rows.Params(Skill, (SkillTypeCode)21, rate: 0.1f), Rows.Buff(7001, 1, "#13,10003,100", "-1"),
            Rows.Buff(7002, 4, "#42,-1,-50", "-1"), Rows.Buff(7003, 4, "#41,-1,50", "-1"));
        using (f)
        {
            goblin.SetNumbers(1000, 10, 1, 4);
            goblin.Born();
            var skill = f.World.Skills.FindSkill(knight.Uid, Skill)!;
            f.World.Buffs.AddBuff(-1, goblin.Uid, 7001, null, 1);
            Assert.True(goblin.GetMaxHp() > 1000);
            // Its own dealt rates are no attacker's.
            f.World.Buffs.AddBuff(-1, goblin.Uid, 7003, null, 1);
            // Read after the buff on maximum HP, so that any change the buff makes to current HP
            // stays out of the sums.
            var hp = goblin.CurHp;
            Assert.Equal(1, f.World.Damage.CalcDamageByEnvSkill(goblin.Uid, skill));
            Assert.Equal(100, hp - goblin.CurHp);
            f.World.Buffs.AddBuff(-1, goblin.Uid, 7002, null, 1);
            Assert.Equal(1, f.World.Damage.CalcDamageByEnvSkill(goblin.Uid, skill));
            Assert.Equal(250, hp - goblin.CurHp);

            // A share that takes the rest kills; a dead target takes no more.
            goblin.OnHurt(goblin.CurHp - 10, 0, 0, HurtFlag.None, 0);
            // The goblin has 10 HP left and the share is 150. Its state is checked again after a
            // short step, since the fall need not be complete when the call returns.
            f.World.Damage.CalcDamageByEnvSkill(goblin.Uid, skill);
            Assert.True(goblin.CurHp <= 0 || goblin.State == ActionState.Die, $"{goblin.CurHp} {goblin.State}");
            f.StepSeconds(0.1f);
            Assert.Equal(ActionState.Die, goblin.State);
            Assert.Equal(-1, f.World.Damage.CalcDamageByEnvSkill(goblin.Uid, skill));
        }
    }

    /// <summary>
    /// The skill belongs to the knight, so its uid is reported as the source of the goblin's hit.
    /// When the knight is hit by its own skill the source is 0.
    /// </summary>
    [Fact]
    public void An_environment_hit_counts_for_the_one_who_called_it_and_for_no_one_on_its_caller()
    {
        var (f, knight, goblin) = Setup(Rows.Params(Skill, (SkillTypeCode)21, rate: 0.1f));
        using (f)
        {
            goblin.SetNumbers(1000, 10, 1, 4);
            goblin.Born();
            var hits = new List<(int Target, int From)>();
            f.World.CreatureHit += (c, _, from) => hits.Add((c.Uid, from));
            var skill = f.World.Skills.FindSkill(knight.Uid, Skill)!;
            Assert.Equal(1, f.World.Damage.CalcDamageByEnvSkill(goblin.Uid, skill));
            Assert.Equal(1, f.World.Damage.CalcDamageByEnvSkill(knight.Uid, skill));
            Assert.Equal([(goblin.Uid, knight.Uid), (knight.Uid, 0)], hits);
        }
    }

    /// <summary>
    /// The order matters: the ordinary hit goes first, so an attacker kept from it would show in
    /// the next. The knight's 50% dealt rate would then raise the environment hit from 100 to 150.
    /// </summary>
    [Fact]
    public void An_environment_hit_after_a_hit_carries_none_of_that_hits_attacker()
    {
        var (f, knight, goblin) = Setup(Rows.Params(Skill, (SkillTypeCode)21, rate: 0.1f), Rows.Buff(7001, 4, "#41,-1,50", "-1"));
        using (f)
        {
            goblin.SetNumbers(1000, 10, 1, 4);
            goblin.Born();
            f.World.Buffs.AddBuff(-1, knight.Uid, 7001, null, 1);
            var skill = f.World.Skills.FindSkill(knight.Uid, Skill)!;
            // 10% of the knight's attack of 100, raised by half
            Assert.Equal(15, Dealt(f, knight, goblin));
            var hp = goblin.CurHp;
            Assert.Equal(1, f.World.Damage.CalcDamageByEnvSkill(goblin.Uid, skill));
            Assert.Equal(100, hp - goblin.CurHp);
        }
    }

    /// <summary>
    /// No time passes between the two hits, so the second must be refused on the state the first
    /// one left. Both answer -1, and only the unchanged HP and the single kill event tell them
    /// apart.
    /// </summary>
    [Fact]
    public void A_fallen_target_takes_no_second_hit_in_the_same_frame_and_gives_one_kill()
    {
        var kill = new Sys_SkillPassiveEntity
        {
            Id = 9000 + (int)PassiveTriggerType.OnKillSomeone, MaxLevel = 1, TriggerType = (int)PassiveTriggerType.OnKillSomeone,
            TriggerParamText = "", LevelListText = "0|0|0", BuffText = "",
        };
        var (f, knight, goblin) = Setup(kill);
        using (f)
        {
            f.World.Passives.AddPassiveSkill(knight.Uid, kill.Id, 1);
            goblin.SetNumbers(100, 100, 1, 4);
            goblin.Born();
            var kills = 0;
            f.World.Passives.Fired += (_, p) => kills += p.Id == kill.Id ? 1 : 0;
            f.StepSeconds(0.1f);
            var skill = f.World.Skills.FindSkill(knight.Uid, Skill)!;
            Assert.Equal(-1, f.World.Damage.CalcDamageBySkill(knight, goblin.Uid, skill, 0));
            var hp = goblin.CurHp;
            Assert.Equal(-1, f.World.Damage.CalcDamageBySkill(knight, goblin.Uid, skill, 0));
            Assert.Equal((hp, 1), (goblin.CurHp, kills));
            // Nor does a creature that is gone.
            Assert.Equal(-1, f.World.Damage.CalcDamageBySkill(knight, 987_654, skill, 0));
        }
    }
}
