/*
 * Checks how the resource dungeon list picks, steps through and enters its difficulties, using
 * plain rows and a delegate that says which map tiles are open, so no world is needed. Rows are
 * loaded into a DungeonEntranceResVM and its choice is read back; the neighbour search is static
 * and needs no model. Entering goes through a DungeonRig, whose service and bag show whether a run
 * began and whether anything was paid. The gate test passes the model's tile conditions to a
 * DungeonLevelGate, so Load must come before the gate is built.
 */
using Game.Tests.TamselScript.DungeonService;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public class DungeonEntranceResVMTests
{
    /// <summary>Group 1 with difficulties 1 to 3 (tiles a, b, c on map 331), group 2 with one row without tiles, one hidden row.</summary>
    private static readonly Dungeon_TypeResources_EnterEntity[] Rows =
    [
        new() { Id = 11, Group = 1, ShowInEntrance = 1, Level = 1, RewardPairs = "(331,a)" },
        new() { Id = 12, Group = 1, ShowInEntrance = 1, Level = 2, RewardPairs = "(331,b)|(331,a)" },
        new() { Id = 13, Group = 1, ShowInEntrance = 1, Level = 3, RewardPairs = "(331,c)" },
        new() { Id = 21, Group = 2, ShowInEntrance = 1, Level = 1 },
        new() { Id = 22, Group = 2, ShowInEntrance = 0, Level = 2, RewardPairs = "(331,a)" },
    ];

    /// <summary>
    /// A row is open when all its tiles are: with just b, row 12 still lacks a, so group 1 falls
    /// back to row 11. With just c, row 13 is listed although 11 and 12 are shut. Row 22 is hidden
    /// and stays out even when a is open.
    /// </summary>
    [Theory]
    [InlineData("a,b", new[] { 12, 21 })]
    [InlineData("", new[] { 11, 21 })]
    [InlineData("a,b,c", new[] { 13, 21 })]
    [InlineData("c", new[] { 13, 21 })]
    [InlineData("b", new[] { 11, 21 })]
    public void Each_group_lists_its_highest_open_difficulty_or_its_first_row(string unlocked, int[] listed)
    {
        var open = unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var model = new DungeonEntranceResVM();
        model.Load(Rows, (map, key) => map == 331 && open.Contains(key));
        Assert.Equal(listed, model.Rows.Select(r => r.Id));
    }

    [Fact]
    public void Difficulty_steps_stay_in_the_group_and_skip_hidden_rows()
    {
        Assert.Equal(12, DungeonEntranceResVM.FindNeighbour(Rows, Rows[0], 1)?.Id);
        Assert.Equal(11, DungeonEntranceResVM.FindNeighbour(Rows, Rows[1], -1)?.Id);
        // Row 13 is the last of group 1 and the row after it belongs to group 2; the only row
        // after 21 in its group, 22, is hidden.
        Assert.Null(DungeonEntranceResVM.FindNeighbour(Rows, Rows[2], 1));
        Assert.Null(DungeonEntranceResVM.FindNeighbour(Rows, Rows[3], 1));
    }

    [Theory]
    [InlineData("a", 5, DungeonEntranceResVM.Entered)]
    [InlineData("", 5, DungeonEntranceResVM.Locked)]
    [InlineData("a", 1, DungeonEntranceResVM.CostMissing)]
    public void Entering_checks_the_tiles_and_the_cost_and_spends_nothing(string unlocked, int held, int expected)
    {
        using var rig = new DungeonRig();
        Game.Tests.TamselScript.Data.TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_TypeResources_GenInfoDBModel), [new Dungeon_TypeResources_GenInfoEntity { Id = 11, RunValue = 921, MonsterPool = "(1001,0)", Area1 = "(1,2,1)" }]));
        // The cost is 2 of item 7, so 5 held is enough and 1 is not.
        rig.Bag.Bag[7] = held;
        var row = new Dungeon_TypeResources_EnterEntity { Id = 11, Group = 1, ShowInEntrance = 1, Level = 1, RewardPairs = "(331,a)", EnterCost = "(7,2)", GenInfoId = 30 };
        var model = new DungeonEntranceResVM();
        model.Load([row], (_, key) => key == unlocked);
        Assert.Equal(expected, model.Enter(rig.Service, row, (_, key) => key == unlocked));
        Assert.Equal(held, rig.Bag.Bag[7]);
        Assert.Equal(expected == DungeonEntranceResVM.Entered, rig.Service.CurrentRun is DungeonResourcesFactory);
    }

    [Theory]
    [InlineData("a", 0, 0)]
    [InlineData("", DungeonLevelGate.LockedByLevel, DungeonLevelGate.TextTileLock)]
    public void A_resource_level_locks_on_its_first_locked_tile_and_asks_no_ticket(string unlocked, int state, int text)
    {
        using var rig = new DungeonRig();
        var row = Rows[1];
        var model = new DungeonEntranceResVM();
        // Row 12 asks for b and then a. Tile b is open in both cases, so the lock hangs on a, the
        // second condition.
        model.Load(Rows, (_, key) => key == unlocked || key == "b");
        var gate = new DungeonLevelGate(rig.Service, row, model.TileConditions, (_, key) => key == unlocked || key == "b");
        gate.RefreshLock();
        Assert.Equal((state, text), (gate.LockState, gate.LockTextId));
        Assert.True(gate.IsStageCleared);
        Assert.Equal((0, 0), gate.Ticket);
        Assert.Equal(state == 0 ? DungeonLevelGate.NotEntered : state, gate.OnEnterClicked());
    }
}
