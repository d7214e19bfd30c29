using System.Numerics;
using Game.Tests.Support;
using TamselScript.WorldModule.Collect;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.RentTrigger;
using TamselScript.WorldModule.TreasureBox;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>The spawn points remember their waits and deaths as long as the app runs, and no longer.</summary>
public sealed class SpawnMemoryTests
{
    private const int Uid = 3310999, Map = 331;

    private static EntitySpawner EnterWith(RebornMgr reborns)
    {
        var spawner = new EntitySpawner(Uid, 2001101, Vector2.Zero, 0, 1);
        reborns.Enter(Map, uid => uid == Uid ? spawner : null);
        return spawner;
    }

    [Fact]
    public void A_new_game_in_the_process_starts_without_the_last_games_waits_deaths_and_clocks()
    {
        using (var first = new TestHost())
        {
            first.Step(3);
            EnterWith(EnemySystem.Reborns);
            EnemySystem.Reborns.StartReborn(Uid, 600);
            EnemySystem.DeadRecords.RecordDeath(Uid, 1);
            CollectSystem.DeadRecords.RecordDeath(Uid, 1);
            // A clock of its own, as a test of the rules alone sets.
            TreasureBoxSystem.Reborns = new RebornMgr(static () => DateTime.UnixEpoch);
            RentTriggerSystem.Reborns = new RebornMgr(static () => DateTime.UnixEpoch);
            first.Step(3);
            // Within one game they last.
            Assert.Equal(1, EnemySystem.Reborns.Count(Map));
            Assert.True(EnemySystem.DeadRecords.IsDeadMax(Uid));
        }

        using var second = new TestHost();
        Assert.Equal(0, EnemySystem.Reborns.Count(Map));
        Assert.False(EnemySystem.DeadRecords.IsDeadMax(Uid));
        Assert.False(CollectSystem.DeadRecords.IsDeadMax(Uid));
        // Every wait of the new game runs on its stepped clock: one second of frames ends a one-second wait.
        foreach (var reborns in new[] { EnemySystem.Reborns, TreasureBoxSystem.Reborns, RentTriggerSystem.Reborns })
        {
            var spawner = EnterWith(reborns);
            reborns.StartReborn(Uid, 1f);
            Assert.True(spawner.Has(SpawnerLock.WaitReborn));
            second.Step(30);
            reborns.Tick();
            Assert.True(spawner.Has(SpawnerLock.WaitReborn));
            second.Step(40);
            reborns.Tick();
            Assert.False(spawner.Has(SpawnerLock.WaitReborn));
        }
    }
}
