using Game.Tests.Support;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// A run's first kill on the map makes nothing: its death's listeners (the death's analytics event among them) and
/// its loot (the bag's change put on its way to the server) find what they keep their work in made ahead.
/// </summary>
public class FirstKillTests
{
    [Fact]
    public async Task A_runs_first_kill_of_a_map_monster_reports_its_death_and_sends_its_loot_making_nothing()
    {
        var (game, team, enemies, _) = await MonsterCreatureReuseTests.Start();
        await using var _ = game;
        GameEntry.Guide?.StopGuide();
        Assert.True(game.Host.StepUntil(() => enemies.Enemies.Any(e => e.CanBeFought && enemies.GetSpawner(e.Uid) is not null)), "awaited a monster of the map");
        var monster = enemies.Enemies.First(e => e.CanBeFought && enemies.GetSpawner(e.Uid) is not null);
        var bag = GameEntry.Item!.Bag;
        Assert.False(bag.FlushScheduled, "a change of the bag went out before the first kill");
        var leader = team.Captain!.Uid;
        // Not the death's own: the main line's first step counts the kill once an account (its bar's text moves), and
        // the die sound takes a copy of the sound pool, whose spare copies go by the clock.
        global::Main.OnEntityEventTrigger mission = GameEntry.Mission!.OnEntityDead;
        GameEntry.Event!.WorldEvent.RemoveListener(global::Main.WorldEventDefine.EntityDead, mission);
        GameEntry.Audio!.SoundEffectsOn = false;

        var bytes = ThreadBytes.Of(() =>
        {
            monster.Creature.OnHurt(monster.Creature.CurHp + 10, 0, 0, HurtFlag.None, leader);
            monster.Creature.OnDamage(leader);
        });

        Assert.Equal(EntityLifeState.DEAD, monster.Life.State);
        Assert.Equal(AnalyticsEvent.ROLE_DEAD, GameEntry.Analytics!.CurrentEvent);
        Assert.True(bag.FlushScheduled, "the loot's change of the bag is not on its way");
        // Its change goes out a few seconds on, the bag's first batch of the run: the frames' bytes of the bag's own call.
        var probe = new Engine.Diagnostics.AllocationProbe();
        ThreadBytes.Held(() =>
        {
            game.Host.Host.Runtime.Allocations = probe;
            try { Assert.True(game.Host.StepUntil(() => bag.Sending.Count > 0, 600), "the loot's change never went out"); }
            finally { game.Host.Host.Runtime.Allocations = null; }
        });
        Assert.True(probe.Parts.ContainsKey(nameof(BagMgr)), "the batch went out of no call of the bag's");
        Assert.Equal((0L, 0L), (bytes, probe.Parts[nameof(BagMgr)]));
    }
}
