/*
 * Checks the parts that decide when a monster point may spawn and when an entity counts as alive:
 * the locks on a spawner, the live and dead states of an entity, the count of deaths and the timed
 * waits before a reborn. Each test builds these objects by hand, with no game host running. The
 * reborn tests read time from a local variable the manager's clock returns, so time passes only
 * where a test moves it. An expired wait then ends on a Tick, or on an Enter of its map, which
 * finds the points through the lookup it is given.
 */
using System.Numerics;
using Game.Tests.Support;
using TamselScript.WorldModule.Enemy;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

public class SpawnLifeTests
{
    /// <summary>
    /// Locks are flags, so one row can set two at once, and any lock that is set stops the spawn.
    /// </summary>
    [Theory]
    [InlineData(SpawnerLock.None, true)]
    [InlineData(SpawnerLock.Area, false)]
    [InlineData(SpawnerLock.CountMax, false)]
    [InlineData(SpawnerLock.WaitReborn, false)]
    [InlineData(SpawnerLock.DeadMax | SpawnerLock.DeadSave, false)]
    public void A_spawn_point_spawns_only_without_any_lock(SpawnerLock locks, bool canSpawn)
    {
        var s = new EntitySpawner(1, 2001101, Vector2.Zero, 331001, 1);
        s.SetLock(locks, true);
        Assert.Equal(canSpawn, s.CanSpawn);
        // Clearing one lock leaves the others.
        s.SetLock(SpawnerLock.Area, false);
        // The Area row ends with no lock, while the DeadMax and DeadSave row keeps both, as
        // clearing a lock that is not set changes nothing.
        Assert.Equal(locks & ~SpawnerLock.Area, s.Locks);
    }

    [Fact]
    public void Life_runs_each_state_action_once_and_a_dead_entity_released_comes_back_live()
    {
        var log = new List<string>();
        var life = new EntityLife { LiveEnterAction = () => log.Add("live"), DeadEnterAction = () => log.Add("dead") };
        Assert.False(life.IsAlive);
        life.Begin();
        Assert.True(life.IsAlive);
        // The second call finds the entity already dead and must not run the dead action again.
        life.SetDead();
        life.SetDead();
        Assert.Equal(EntityLifeState.DEAD, life.State);
        Assert.False(life.IsAlive);
        // Recycled while dead: back to live (its action runs), waiting for the next Begin.
        life.ResetLive();
        Assert.Equal(EntityLifeState.LIVE, life.State);
        Assert.False(life.IsAlive);
        Assert.Equal(new[] { "live", "dead", "live" }, log);
        // A revive action replaces the live action on revive.
        life.Begin();
        // The log's fourth and fifth entries come from the Begin above and this death: Begin runs
        // the live action even though ResetLive has already put the state back to LIVE.
        life.SetDead();
        life.ReviveAction = () => log.Add("revive");
        life.Revive();
        Assert.Equal(new[] { "live", "dead", "live", "live", "dead", "revive" }, log);
        Assert.True(life.IsAlive);
        // A revive while still live (the actor fell, its death not yet reported) runs the revive action only.
        life.Revive();
        Assert.Equal(new[] { "live", "dead", "live", "live", "dead", "revive", "revive" }, log);
        Assert.Equal(EntityLifeState.LIVE, life.State);
    }

    /// <summary>
    /// Writes the same words as the actions do, so the two logs can be compared entry by entry.
    /// </summary>
    private sealed class Owner(List<string> log) : EntityLife.IOwner
    {
        public void OnLiveEnter() => log.Add("live");
        public void OnDeadEnter() => log.Add("dead");
    }

    [Fact]
    public void A_machine_its_owner_answers_runs_as_one_of_actions_does_and_nothing_once_disposed()
    {
        var byActions = new List<string>();
        var byOwner = new List<string>();
        var lives = new[]
        {
            (new EntityLife { LiveEnterAction = () => byActions.Add("live"), DeadEnterAction = () => byActions.Add("dead") }, byActions),
            (new EntityLife(new Owner(byOwner)), byOwner),
        };
        foreach (var (life, log) in lives)
        {
            life.Begin();
            life.SetDead();
            life.SetDead();
            life.Revive();
            // With no ReviveAction set, a revive of a live entity adds nothing to the log; the one
            // before it, from death, ran the live action.
            life.Revive();
            life.SetDead();
            life.ResetLive();
            log.Add(life.IsAlive ? "alive" : "waiting");
            life.Begin();
            // After Dispose neither state change may reach the actions or the owner, so the last
            // entry stays the live of the Begin above.
            life.Dispose();
            life.SetDead();
            life.SetLive();
        }
        Assert.Equal(["live", "dead", "live", "dead", "live", "waiting", "live"], byActions);
        Assert.Equal(byActions, byOwner);
    }

    /// <summary>
    /// The limit comes in with each death, while IsDeadMax is asked by uid alone. With a limit of
    /// 3, two deaths do not reach it and the third does; with 0, five deaths still count as 0; with
    /// -1, the first death already reaches it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(3, 2, 2, false)]
    [InlineData(3, 3, 3, true)]
    [InlineData(-1, 1, 1, true)]
    public void Deaths_count_against_the_limit_and_a_limit_of_zero_keeps_no_record(int limit, int deaths, int counted, bool reached)
    {
        var records = new EntityDeadRecordMgr();
        for (var i = 0; i < deaths; i++) records.RecordDeath(7, limit);
        Assert.Equal(counted, records.DeathCount(7));
        Assert.Equal(reached, records.IsDeadMax(7));
        // A uid with no recorded death is never at its limit.
        Assert.False(records.IsDeadMax(8));
    }

    [Fact]
    public void Every_point_of_a_map_waiting_at_once_a_first_time_grows_nothing_once_the_map_is_entered()
    {
        var now = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);
        var reborns = new RebornMgr(() => now);
        const int points = 20;
        var map = new Dictionary<int, EntitySpawner>();
        for (var uid = 1; uid <= points; uid++) map[uid] = new EntitySpawner(uid, 1, Vector2.Zero, 0, 1);
        Func<int, EntitySpawner?> spawners = uid => map.GetValueOrDefault(uid);
        // The number of points is passed in so that the room for all the waits is made here,
        // before the measured part.
        reborns.Enter(331, spawners, points);
        // One waits and comes back first.
        reborns.StartReborn(1, 1);
        // Two seconds outlast the one second wait, so one whole start and end has run before bytes
        // are counted.
        now = now.AddSeconds(2);
        reborns.Tick();

        var bytes = ThreadBytes.Of(() =>
        {
            // Waits run from 6 to 25 seconds, so the 30 second step below ends all of them in a
            // single Tick.
            for (var uid = 1; uid <= points; uid++) reborns.StartReborn(uid, 5 + uid);
            now = now.AddSeconds(30);
            reborns.Tick();
        });
        Assert.Equal(0, bytes);
        Assert.Equal(0, reborns.Count(331));
        Assert.All(map.Values, s => Assert.True(s.CanSpawn));
    }

    [Fact]
    public void Ending_the_waits_of_a_list_frees_the_points_that_wait_and_leaves_the_others_locked()
    {
        var now = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);
        var reborns = new RebornMgr(() => now);
        var waiting = new EntitySpawner(1, 1, Vector2.Zero, 0, 1);
        var dead = new EntitySpawner(2, 1, Vector2.Zero, 0, 1);
        dead.SetLock(SpawnerLock.DeadMax, true);
        var map = new Dictionary<int, EntitySpawner> { [1] = waiting, [2] = dead };
        reborns.Enter(331, uid => map.GetValueOrDefault(uid));
        reborns.StartReborn(1, 600);
        // The clock never moves, so only this command can end the 600 second wait. Point 2 is
        // locked but has no wait, and 99 has neither a wait nor a point; both are passed over.
        new CmdRebornEnemies([1, 2, 99], reborns).Execute();
        Assert.True(waiting.CanSpawn);
        Assert.True(dead.Has(SpawnerLock.DeadMax));
        Assert.Equal(0, reborns.Count(331));
    }

    [Fact]
    public void Reborn_waits_keep_their_end_time_across_a_map_trip_and_skip_a_missing_spawn_point()
    {
        var now = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);
        var reborns = new RebornMgr(() => now);
        var a = new EntitySpawner(1, 1, Vector2.Zero, 0, 1);
        var b = new EntitySpawner(2, 1, Vector2.Zero, 0, 1);
        var c = new EntitySpawner(3, 1, Vector2.Zero, 0, 1);
        var map = new Dictionary<int, EntitySpawner> { [1] = a, [2] = b, [3] = c };
        reborns.Enter(331, uid => map.GetValueOrDefault(uid));
        reborns.StartReborn(1, 10);
        reborns.StartReborn(2, 60);
        reborns.StartReborn(3, 60);
        reborns.StartReborn(99, 5); // no spawn point: nothing
        Assert.Equal(3, reborns.Count(331));
        Assert.True(a.Has(SpawnerLock.WaitReborn));

        // On another map the clock runs on; the records stay.
        reborns.Exit();
        reborns.Enter(101, _ => null);
        now = now.AddSeconds(30);
        // Wait 1 ended at 10 seconds and it is now 30, yet its record stays, because this Tick
        // runs while another map is entered.
        reborns.Tick();
        reborns.Exit();
        Assert.Equal(3, reborns.Count(331));

        // Back: the expired wait ends at once, the others lock their fresh points again; a point gone from the
        // map is skipped (its record kept) and the rest still go through.
        a = new EntitySpawner(1, 1, Vector2.Zero, 0, 1);
        c = new EntitySpawner(3, 1, Vector2.Zero, 0, 1);
        map = new Dictionary<int, EntitySpawner> { [1] = a, [3] = c };
        reborns.Enter(331, uid => map.GetValueOrDefault(uid));
        Assert.True(a.CanSpawn);
        Assert.True(c.Has(SpawnerLock.WaitReborn));
        // Left are the records of 2, which has no point now, and 3.
        Assert.Equal(2, reborns.Count(331));
        Assert.True(reborns.TryGetEnd(331, 2, out _));

        // This makes 59 seconds since the start, one short of the end of wait 3.
        now = now.AddSeconds(29);
        reborns.Tick();
        Assert.True(c.Has(SpawnerLock.WaitReborn));
        // At exactly 60 seconds the wait is over: the end time itself counts as reached.
        now = now.AddSeconds(1);
        reborns.Tick();
        Assert.True(c.CanSpawn);
        // A forced reborn of a uid without a record does nothing.
        reborns.Reborn(3);
        // The record left is that of 2: its time is up as well, but it has no point to free.
        Assert.Equal(1, reborns.Count(331));
    }
}
