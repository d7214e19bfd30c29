/*
 * Checks the resource portal's model, which holds a single row found by id through a lookup
 * delegate. Load fills the loaded flag, the materials and the entry cost, and Enter then starts
 * the run on the rig's service or returns the reason it did not. Enter depends on the last Load,
 * so the second test makes sure that a failed lookup leaves nothing of the earlier row behind.
 */
using Game.Tests.TamselScript.DungeonService;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public class DungeonEntranceResWorldVMTests
{
    private static readonly Dungeon_TypeResources_EnterEntity Row = new()
    {
        Id = 11, Group = 1, ShowInEntrance = 1, Level = 1, RewardPairs = "(331,a)", MaterialIds = "(6,5)", EnterCost = "(7,2)", GenInfoId = 30,
    };

    [Theory]
    [InlineData(11, 5, DungeonEntranceResWorldVM.Entered)]
    [InlineData(11, 1, DungeonEntranceResWorldVM.LacksCost)]
    [InlineData(99, 5, DungeonEntranceResWorldVM.NotEntered)]
    public void The_portal_enters_a_known_row_with_its_cost_held_and_spends_nothing(int rowId, int held, int expected)
    {
        using var rig = new DungeonRig();
        Game.Tests.TamselScript.Data.TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_TypeResources_GenInfoDBModel), [new Dungeon_TypeResources_GenInfoEntity { Id = 11, RunValue = 921, MonsterPool = "(1001,0)", Area1 = "(1,2,1)" }]));
        rig.Bag.Bag[7] = held;
        using var model = new DungeonEntranceResWorldVM();
        // Id 99 makes the lookup return null: the model stays unloaded, keeps no materials for
        // that id, and Enter answers NotEntered however much is held.
        model.Load(rowId, id => id == Row.Id ? Row : null);
        Assert.Equal(rowId == Row.Id, model.Loaded.Value);
        Assert.Equal(rowId == Row.Id ? new List<int> { 6, 5 } : null, model.Materials.GetValueOrDefault(rowId));
        Assert.Equal(expected, model.Enter(rig.Service));
        Assert.Equal(held, rig.Bag.Bag[7]);
        Assert.Equal(expected == DungeonEntranceResWorldVM.Entered, rig.Service.CurrentRun is DungeonResourcesFactory);
    }

    [Fact]
    public void Loading_another_row_forgets_the_last_one()
    {
        // The first Load fills the row, materials and cost, so the empty values below can only
        // come from the second one.
        using var model = new DungeonEntranceResWorldVM();
        model.Load(Row.Id, _ => Row);
        model.Load(5, _ => null);
        Assert.False(model.Loaded.Value);
        Assert.Null(model.Row);
        Assert.Empty(model.Materials);
        Assert.Equal((0, 0), model.EnterCost);
    }
}
