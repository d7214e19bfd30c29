using Engine.UI;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.SysForm;

/// <summary>The bag's grid stands in the middle of its panel in every window the game is played in (a wide panel left a bare band on the right).</summary>
public sealed class BagGridLayoutTests
{
    // 1280x720 is looked at in the window: the headless host's boxed canvas lays out no rows of the scroller.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public void The_grid_leaves_the_same_room_left_and_right_of_it(int width, int height)
    {
        using var forms = new ContentForms(width, height);
        // As the game's adaptive scaler: a window wider than the reference shape fits the canvas to its height.
        forms.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = width * 1280f > height * 720f ? 1f : 0f;
        var bag = forms.UI.OpenFormOfType<FormBag>()!;
        forms.Step(3);
        var row = Assert.IsType<FormBagCellView>(bag.bagScroller!.GetCellViewAtDataIndex(0));
        var list = ((RectTransform)bag.bagScroller.Transform).WorldBounds;
        var first = row.rowCellViews[0].SlotRect!.WorldBounds;
        var last = row.rowCellViews[^1].SlotRect!.WorldBounds;
        var (left, right) = (first.X - list.X, list.XMax - last.XMax);
        Assert.True(left > 0 && right > 0 && MathF.Abs(left - right) <= 2f,
            $"{width}x{height}: {left:F0} px left of the grid, {right:F0} px right of it in a list {list.Width:F0} wide");
    }
}
