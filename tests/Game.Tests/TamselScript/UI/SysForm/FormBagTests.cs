using System.Text.Json.Nodes;
using Game.Tests.TamselScript.ItemModule;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.SysForm;

/// <summary>The bag of the authored template over a bag of the authored item table.</summary>
public sealed class FormBagTests : IDisposable
{
    private readonly ContentForms _ui = new();
    // Coins, meat, a card box and weapon material are counted; a sword and an enchantment are bag entries. (An
    // old fragment item would be traded for its hero's cards as the bag loads.)
    private readonly ContentBag _items = new("""
        [{"item_id":1,"item_uid":1,"num":1250},{"item_id":3,"item_uid":3,"num":4},{"item_id":503,"item_uid":503,"num":2},
         {"item_id":30001,"item_uid":30001,"num":6},{"item_id":30101,"item_uid":7001,"num":1},{"item_id":60001,"item_uid":60001,"num":1}]
        """);

    public void Dispose()
    {
        _items.Dispose();
        _ui.Dispose();
    }

    [Theory]
    [InlineData(0, 23)]
    [InlineData(92, 23)]
    [InlineData(93, 24)]
    [InlineData(201, 51)]
    public void The_grid_has_the_bag_slots_rows_at_least_and_grows_with_the_records(int shown, int rows) =>
        Assert.Equal(rows, FormBag.RowCount(shown));

    [Theory]
    // Row end relative to the view's top beyond (view - slot): the tip opens upward.
    [InlineData(0, 212f, 0f, 800f, 136f, false, 1)]
    [InlineData(1, 700f, 0f, 800f, 136f, true, 1)]
    [InlineData(2, 900f, 300f, 800f, 136f, false, -1)]
    [InlineData(3, 1000f, 100f, 800f, 136f, true, -1)]
    [InlineData(3, 764f, 100f, 800f, 136f, false, -1)]
    public void The_tip_opens_up_or_down_by_where_the_row_sits_and_beside_the_slot_by_its_column(
        int column, float rowEnd, float scroll, float visible, float slot, bool upward, int side) =>
        Assert.Equal((upward, side), FormBag.TipPlacement(column, rowEnd, scroll, visible, slot));

    private FormBag Open()
    {
        var form = _ui.UI.OpenFormOfType<FormBag>()!;
        _ui.Step(3);
        return form;
    }

    private static int[] Ids(FormBag bag) => bag.Shown.Select(r => r.ItemId).ToArray();

    [Fact]
    public void Each_tab_lists_its_own_kind_and_the_equipment_tab_only_equipment()
    {
        var bag = Open();
        Assert.Equal([1, 3, 30001, 503, 30101, 60001], Ids(bag));
        Assert.Equal(FormBag.RowCount(6), bag.bagScroller!.NumberOfCells);

        bag._toggles[1].IsOn = true;
        Assert.Equal([1, 3, 30001], Ids(bag));
        bag._toggles[2].IsOn = true;
        Assert.Equal([30101], Ids(bag));
        Assert.Equal(7001, bag.Shown[0].Uid);
        bag._toggles[3].IsOn = true;
        Assert.Equal([503], Ids(bag));
        // Every record reports its place in the shown list.
        bag._toggles[0].IsOn = true;
        Assert.Equal(Enumerable.Range(0, 6), bag.Shown.Select(r => r.Index));
    }

    [Fact]
    public void A_tap_opens_the_tip_beside_the_slot_a_second_tap_closes_it_and_a_third_opens_it_again()
    {
        var bag = Open();
        var row = (FormBagCellView)bag.bagScroller!.GetCellViewAtDataIndex(0)!;
        var tip = bag._itemTips!;

        row.rowCellViews[0].Clickable!(0);
        Assert.True(bag.TipShown);
        Assert.True(tip.Visible);
        Assert.Contains("T100001", tip.txtDynamic!.Text);
        // Coins have no note: the tip ends at the description, with no empty "Note:" line.
        Assert.DoesNotContain("T30107", tip.txtDynamic.Text);
        Assert.EndsWith("T200001", tip.txtDynamic.Text);
        // Columns 0 and 1 open to the right of the slot's anchor, 2 and 3 to the left.
        var anchor = row.rowCellViews[0].DownPoint!.Position;
        Assert.True(tip.Transform.Position.X > anchor.X);

        row.rowCellViews[0].Clickable!(0);
        Assert.False(bag.TipShown);
        row.rowCellViews[0].Clickable!(0);
        Assert.True(bag.TipShown);

        row.rowCellViews[2].Clickable!(2);
        Assert.Equal(2, bag.TipIndex);
        var left = row.rowCellViews[2];
        var point = (bag.TipShown && tip.Transform.Position.Y > left.Transform.Position.Y ? left.UpPoint : left.DownPoint)!.Position;
        Assert.True(tip.Transform.Position.X < point.X);
    }

    [Fact]
    public void Slots_show_quality_frames_counts_and_the_empty_look_past_the_records()
    {
        var bag = Open();
        var row = (FormBagCellView)bag.bagScroller!.GetCellViewAtDataIndex(0)!;
        Assert.Equal("1250", row.rowCellViews[0]._count!.Text);
        Assert.Equal(3, row.rowCellViews[3].Row!.Quality);
        var lastRow = (FormBagCellView)bag.bagScroller.GetCellViewAtDataIndex(1)!;
        Assert.Equal(30101, lastRow.rowCellViews[0].Item!.ItemId);
        Assert.Null(lastRow.rowCellViews[2].Item);
        Assert.Equal("", lastRow.rowCellViews[2]._count!.Text);
    }
}
