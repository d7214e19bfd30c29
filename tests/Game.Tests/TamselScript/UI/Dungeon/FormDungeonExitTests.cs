using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The result screen of a passed level on the real game: the collected items as bag cells, five a row.</summary>
public sealed class FormDungeonExitTests
{
    private const int FiveARow = 5;

    [Fact]
    public async Task The_collected_items_show_as_cells_with_icons_and_counts_five_a_row()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        // Seven kinds: one full row and two cells of the second.
        var collected = new Dictionary<int, int> { [1] = 370, [2] = 5, [5] = 29, [6] = 6, [7] = 2, [15] = 1, [25] = 3 };
        GameEntry.Item!.CollectRunItems(collected);
        var row = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        var exit = ui.OpenFormOfType<FormDungeonExit>(row)!;
        Assert.True(host.StepUntil(() => exit.IsActive() && Cells(exit).Count == 2 * FiveARow, 600));
        if (!host.StepUntil(() => Cells(exit).Count(c => c._icon?.Sprite is not null) == collected.Count, 600))
            Assert.False(HubScreen.IconsLoad(host), "the icons load, yet the cells stayed without them");

        Assert.Equal(collected.Keys.Order(), exit.ShownDrops.Select(d => d.ItemId).Order());
        var cells = Cells(exit);
        Assert.Equal(2 * FiveARow, cells.Count);
        foreach (var (cell, i) in cells.Select((c, i) => (c, i)))
        {
            if (i < collected.Count)
            {
                var item = exit.ShownDrops[i];
                Assert.Contains(item.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), cell._count!.Text);
            }
            else Assert.True(cell._count!.Text.Length == 0 || !cell._count.SceneObject.ActiveInHierarchy, $"cell {i} past the end shows a count");
        }
        Assert.False(exit.txtLoot!.SceneObject.ActiveInHierarchy);
        Assert.Contains("x370", exit.LootText);

        exit.btnExit!.ClickAction!();
        host.Step(5);
        Assert.False(exit.IsActive());
    }

    /// <summary>The shown rows' cells, top row first.</summary>
    private static List<FormBagRowCellView> Cells(FormDungeonExit exit) =>
        exit.ScrollerRewardsContent!.SceneObject.GetComponentsInChildren<FormBagCellView>()
            .Where(r => r.SceneObject.ActiveInHierarchy)
            .OrderByDescending(r => ((RectTransform)r.Transform).WorldBounds.Y)
            .SelectMany(r => r.rowCellViews).ToList();
}
