using Engine.UI;
using Game.Tests.TamselScript.UI;
using TamselScript.Equip;
using TamselScript.UI;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The hero's equipment grid on the shipped form, in screens of the shapes a window gives it.</summary>
public sealed class EquipGridWidthTests
{
    // The grid's columns share the list's width as the scroller's own grids do: as much room left of the first
    // slot as right of the last, and the same gap between any two, however wide the panel is.
    [Theory]
    [InlineData(720, 1280)]    // a phone's shape
    [InlineData(960, 1280)]    // a 768x1024 window
    [InlineData(1080, 1280)]
    public void The_equipment_grid_spreads_its_columns_across_the_whole_list(int width, int height)
    {
        using var c = new ContentForms(width, height);
        var form = c.UI.OpenFormOfType<FormRoleInfo>()!;
        c.Step(3);
        var list = ((RectTransform)form._equopmentScroller!.Transform).WorldBounds;
        var row = Assert.IsType<FormBagCellView>(form._equopmentScroller.ActiveCellViews[0]);
        var slots = row.rowCellViews.Select(s => ((RectTransform)s.Transform).WorldBounds).OrderBy(b => b.X).ToList();
        Assert.Equal(form._slotNumPerRow, slots.Count);
        var left = slots[0].X - list.X;
        var right = list.X + list.Width - (slots[^1].X + slots[^1].Width);
        Assert.True(Math.Abs(left - right) <= 2f, $"{left:0} px left of the first slot, {right:0} px right of the last in a list {list.Width:0} wide");
        var gaps = slots.Zip(slots.Skip(1), (a, b) => b.X - (a.X + a.Width)).ToList();
        Assert.True(gaps.Max() - gaps.Min() <= 2f, "uneven gaps " + string.Join(", ", gaps.Select(g => g.ToString("0", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(slots, s => Assert.True(s.X >= list.X && s.X + s.Width <= list.X + list.Width, "a slot leaves the list"));
    }
}
