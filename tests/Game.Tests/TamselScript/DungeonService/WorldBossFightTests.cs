using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.WorldModule.Summon;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A boss fight counts a summon's hits for the hero who called it, also those landing after the summon has gone (its
/// time ran out with a shot in the air): they had a row of their own on the damage screen, with no portrait.
/// </summary>
public class WorldBossFightTests
{
    private const int Wolf = 4001101, WolfGroup = 101;

    [Fact]
    public async Task A_summons_hits_count_for_its_owner_while_it_stands_and_after_it_has_gone()
    {
        await using var game = await HeadlessGame.StartAsync();
        var (team, owner, summons, fight) = Ready(game);
        var host = game.Host;
        var wolf = summons.SummonOne(owner, WolfGroup, Wolf, team.LeaderPosition(), 1);
        Assert.True(wolf != 0, "no wolf was summoned");

        Assert.Equal(owner, fight.OwnerOf(wolf));
        Assert.True(host.StepUntil(() => summons.Summons.All(s => s.Uid != wolf), 20000), "the wolf never went");
        Assert.Equal(owner, fight.OwnerOf(wolf));
        // Anyone else's hits stay their own.
        Assert.Equal(owner, fight.OwnerOf(owner));
    }

    /// <summary>
    /// A summoner's long fight on one map: each summon takes a uid of the map, and a gone one's comes back only once
    /// its late shots are down. The uids never run out, none is 0 or a living one's, the walk for a free one stays
    /// short, and a shot still flying from the first summon counts for its owner through it all.
    /// </summary>
    [Fact]
    public async Task A_summoners_long_fight_reuses_gone_summons_uids_and_keeps_a_late_shots_owner()
    {
        await using var game = await HeadlessGame.StartAsync();
        var (team, owner, summons, fight) = Ready(game);
        var battle = team.Battle!;
        var at = team.LeaderPosition();

        var first = summons.SummonOne(owner, WolfGroup, Wolf, at, 1);
        Assert.True(first != 0, "no wolf was summoned");
        var skill = team.Members.SelectMany(m => battle.Skills.GetSkills(m.Uid) ?? []).First(s => s.BulletId > 0);
        var shot = battle.Bullets.Spawn(new BulletRequest { BulletId = skill.BulletId, Skill = skill, CasterUid = first, Start = at, End = at + new System.Numerics.Vector2(30, 0) });
        Assert.NotNull(shot);
        End(summons, first);

        // Four stand at a time; each new one ends the oldest. The summons' own ticks run, the bullets' do not: the shot stays in the air.
        var living = new Queue<int>();
        var highest = first;
        for (var i = 0; i < 20000; i++)
        {
            var uid = summons.SummonOne(owner, WolfGroup, Wolf, at, 1);
            Assert.True(uid != 0, $"summon {i} got no uid");
            Assert.True(uid != first, $"summon {i} took the uid of a gone summon whose shot still flies");
            Assert.DoesNotContain(uid, living);
            highest = Math.Max(highest, uid);
            living.Enqueue(uid);
            if (living.Count > 4) End(summons, living.Dequeue());
        }
        Assert.Equal(owner, fight.OwnerOf(first));
        Assert.True(highest - first < 64, $"the uids walked {highest - first} past the first summon's");
        Assert.True(summons.HeldUids < 16, $"{summons.HeldUids} uids held");

        // Its shot down, the first summon's uid goes back: it is the lowest free one.
        battle.Bullets.Clear();
        summons.Tick(SummonSystem.UidHoldSeconds, aiPaused: true);
        Assert.Equal(first, summons.SummonOne(owner, WolfGroup, Wolf, at, 1));
    }

    // The first map's team stood ready: its captain calls the summons.
    private static (TeamEntry Team, int Owner, SummonSystem Summons, WorldBossFight Fight) Ready(HeadlessGame game)
    {
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        return (team, team.Captain!.Uid, world.Comps.Find<SummonSystem>()!, new WorldBossFight(world));
    }

    // The summon falls and fades within one tick of 7 s of game time: a gone summon's uid is held for several.
    private static void End(SummonSystem summons, int uid)
    {
        foreach (var s in summons.Summons)
            if (s.Uid == uid) s.SetDead();
        summons.Tick(7f, aiPaused: true);
        Assert.DoesNotContain(summons.Summons, s => s.Uid == uid);
    }
}
