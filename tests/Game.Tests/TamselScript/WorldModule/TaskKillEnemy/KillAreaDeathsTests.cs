using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TaskKillEnemy;

namespace Game.Tests.TamselScript.WorldModule.TaskKillEnemy;

/// <summary>
/// The deaths a map's kill areas are told of: the first one after the map's entry makes nothing (the walk's list is
/// made at the entry, with room for the map's areas), and each area marks only its own monsters.
/// </summary>
public sealed class KillAreaDeathsTests : IDisposable
{
    public KillAreaDeathsTests() => TableFixture.Manager((typeof(Map_TaskKillEnemyDBModel), [
        new Map_TaskKillEnemyEntity { Id = 1, EnemyIds = "(11,12)" },
        new Map_TaskKillEnemyEntity { Id = 2, EnemyIds = "(21,22)" },
        new Map_TaskKillEnemyEntity { Id = 3, EnemyIds = "(31)" },
    ]));

    public void Dispose() => DataTableManager.Instance = null;

    private static TaskKillEnemySystem Entered()
    {
        ResMapUnit Unit(int uid, int config) => new() { Uid = uid, ConfigID = config, WorldPoint = new Vector2(uid, 0), Size = Vector2.One };
        var system = new TaskKillEnemySystem { MapUnits = _ => [Unit(88101, 1), Unit(88102, 2), Unit(88103, 3)] };
        system.OnWorldEnter(new WorldData { CurrentMapId = 1 });
        return system;
    }

    [Fact]
    public void A_maps_first_death_told_to_its_kill_areas_makes_nothing_and_marks_only_its_area()
    {
        // The code's own first run, on another map's entry.
        Entered().OnEnemyDead(11);
        var system = Entered();

        var bytes = ThreadBytes.Of(() => system.OnEnemyDead(21));

        Assert.Equal(0, bytes);
        Assert.Equal(3, system.Areas.Count);
        Assert.Equal([false, false, true, false, false], new[] { system.Areas[0].Marks[11], system.Areas[0].Marks[12], system.Areas[1].Marks[21], system.Areas[1].Marks[22], system.Areas[2].Marks[31] });
        Assert.DoesNotContain(system.Areas, a => a.Completed);
    }
}
