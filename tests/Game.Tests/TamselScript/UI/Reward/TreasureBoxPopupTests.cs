using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Reward;

/// <summary>
/// The ad box's reward popup as shipped: its rewards stand as item slots five to a line, only the lines in view
/// holding slots; the popup opened again for another box shows that box's rewards and no slot of the last one.
/// </summary>
public class TreasureBoxPopupTests
{
    [Fact]
    public async Task The_rewards_fill_a_recycled_grid_of_slots_that_is_placed_afresh_for_the_next_box()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var popup = FormNewTreasureBox.Open()!;
        var many = Enumerable.Range(0, 12).ToDictionary(static i => 1 + i, static i => 10 * (i + 1));
        popup.SetRewards(many, new Dictionary<int, int> { [1] = 5 });
        host.Step(3);
        var grid = popup.ScrollerRewardsContent!;
        Assert.Equal(12, grid.ItemCount);
        // Two lines show; the window keeps the lines in view and no more.
        var placed = grid.ActiveCells.OrderBy(static c => c.Index).ToList();
        Assert.InRange(placed.Count, 5, 11);
        Assert.Equal(Enumerable.Range(0, placed.Count), placed.Select(static c => c.Index));
        Assert.All(placed, c => Assert.Equal((many.Keys.ElementAt(c.Index), many.Values.ElementAt(c.Index)),
            (c.SceneObject.GetComponent<FormBagRowCellView>()!.Item!.ItemId, c.SceneObject.GetComponent<FormBagRowCellView>()!.Item!.Count)));
        var first = placed[0].Transform.LocalPosition;
        var sixth = placed.First(static c => c.Index == 5).Transform.LocalPosition;
        Assert.Equal(first.X, sixth.X, 3);
        Assert.True(sixth.Y < first.Y);

        popup.OnCloseClicked();
        host.Step(3);
        var again = FormNewTreasureBox.Open()!;
        again.SetRewards(new Dictionary<int, int> { [5] = 3, [6] = 4 }, null);
        host.Step(3);
        var shown = again.ScrollerRewardsContent!.ActiveCells.Where(static c => c.SceneObject.ActiveSelf).OrderBy(static c => c.Index).ToList();
        Assert.Equal([(5, 3), (6, 4)], shown.Select(static c => (c.SceneObject.GetComponent<FormBagRowCellView>()!.Item!.ItemId, c.SceneObject.GetComponent<FormBagRowCellView>()!.Item!.Count)));
        var content = again.ScrollerRewardsContent.Content!;
        var visible = Enumerable.Range(0, content.ChildCount).Count(i => content.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal(2, visible);
    }
}
