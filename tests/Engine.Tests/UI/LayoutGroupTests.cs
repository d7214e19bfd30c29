/*
 * Checks how layout groups and the content size fitter place and size child rectangles. Each test
 * builds a scene, sets its properties, then calls Step, and only after that reads the results, so
 * a changed setting is expected to show after the next Step. The group tests create their nodes
 * through Group and read them back through Cells, which turns world rectangles into short strings
 * measured from the group's top-left corner. The two fitter tests build their nodes by hand and
 * compare sizes directly, because there the size of the node itself is the result.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>Rectangles of the children relative to the group's top-left corner (x right, y down), as "x,y,w,h".</summary>
    private static string[] Cells(RectTransform group)
    {
        // World y grows upward, so the distance down from the group's top is the difference of the
        // two YMax values, not of the Y values. Inactive children are left out, and the rest keep
        // child order, which the tests rely on when they index the result. Numbers are rounded to
        // whole units.
        var b = group.WorldBounds;
        return group.Children.OfType<RectTransform>().Where(c => c.SceneObject.ActiveSelf).Select(c =>
        {
            var r = c.WorldBounds;
            return $"{r.X - b.X:0},{b.YMax - r.YMax:0},{r.Width:0},{r.Height:0}";
        }).ToArray();
    }

    /// <summary>
    /// Adds the layout component before the children exist and does not call Step, so the caller
    /// can still set the group's properties before the first layout. Children are named C0, C1 and
    /// so on, in the order of the sizes given.
    /// </summary>
    private static RectTransform Group<T>(UITestScene ui, Vector2 size, params Vector2[] children) where T : LayoutGroup, new()
    {
        var g = ui.Node("Group", size: size);
        ui.Add<T>(g);
        for (var i = 0; i < children.Length; i++) ui.Node("C" + i, g, children[i]);
        return g;
    }

    [Theory]
    // control size, force expand, alignment, expected cells
    [InlineData(false, false, TextAnchor.UpperLeft, "10,20,100,50 10,80,150,30")]
    [InlineData(false, false, TextAnchor.MiddleCenter, "100,105,100,50 75,165,150,30")]   // centred inside the padding
    [InlineData(true, false, TextAnchor.UpperLeft, "10,20,0,0 10,30,0,0")]   // controlled, nothing preferred and nothing flexible: no size
    [InlineData(true, true, TextAnchor.UpperLeft, "10,20,280,125 10,155,280,125")] // expanded to share the space
    public void A_vertical_group_stacks_children_with_padding_and_spacing(bool control, bool expand, TextAnchor align, string expected)
    {
        // The inner area is 280 x 260 after padding. In the centred case the stack is 50 + 10 + 30
        // = 90 high, so it starts at 20 + (260 - 90) / 2 = 105, and each child is centred in x by
        // itself: 10 + (280 - 100) / 2 = 100 and 10 + (280 - 150) / 2 = 75. Expanded, each child
        // gets (260 - 10) / 2 = 125.
        using var ui = new UITestScene();
        var g = Group<VerticalLayoutGroup>(ui, new Vector2(300, 300), new Vector2(100, 50), new Vector2(150, 30));
        var layout = g.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(10, 10, 20, 20);
        layout.Spacing = 10;
        layout.ChildAlignment = align;
        layout.ChildControlWidth = layout.ChildControlHeight = control;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = expand;
        ui.Step();
        Assert.Equal(expected.Split(' '), Cells(g));
    }

    [Fact]
    public void A_horizontal_group_uses_layout_elements_and_shares_flexible_space()
    {
        using var ui = new UITestScene();
        var g = Group<HorizontalLayoutGroup>(ui, new Vector2(500, 100), new Vector2(10, 10), new Vector2(10, 10), new Vector2(10, 10));
        var layout = g.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.Spacing = 20;
        // The children's own 10 x 10 sizes do not count once the group controls width and height;
        // the sizes then come from these layout elements.
        var fixedWidth = ui.Add<LayoutElement>((RectTransform)g.GetChild(0));
        fixedWidth.PreferredWidth = 100;
        fixedWidth.PreferredHeight = 40;
        var flexible = ui.Add<LayoutElement>((RectTransform)g.GetChild(1));
        flexible.FlexibleWidth = 1;
        var ignored = ui.Add<LayoutElement>((RectTransform)g.GetChild(2));
        ignored.IgnoreLayout = true;
        ui.Step();
        var cells = Cells(g);
        Assert.Equal("0,0,100,40", cells[0]);
        // The flexible child takes what is left of the width, 500 - 100 - 20 = 380. Its height is
        // 0 because it has no preferred height and forced expansion is off.
        Assert.Equal("120,0,380,0", cells[1]);
        Assert.Equal("245,45,10,10", cells[2]);   // left where it was (centred)
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, "0,0 60,0 0,60 60,60 0,120")]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, "0,0 60,0 120,0 0,60 60,60")]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperRight, "60,0 0,0 60,60 0,60 60,120")]
    public void A_grid_fills_rows_from_its_start_corner(GridConstraint constraint, int count, GridCorner corner, string expected)
    {
        using var ui = new UITestScene();
        // The size fits two columns and three rows exactly: 2 x 50 + 10 = 110 and 3 x 50 + 2 x 10
        // = 170. With two fixed rows, five children need three columns, so the third column starts
        // at 120, beyond the group's width.
        var g = Group<GridLayoutGroup>(ui, new Vector2(110, 170), Enumerable.Repeat(new Vector2(5, 5), 5).ToArray());
        var grid = g.SceneObject.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(50, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.StartCorner = corner;
        ui.Step();
        // Only x and y are compared; the width and height parts of each cell are dropped.
        Assert.Equal(expected.Split(' '), Cells(g).Select(c => string.Join(",", c.Split(',').Take(2))).ToArray());
    }

    [Fact]
    public void A_content_size_fitter_grows_a_group_to_its_wrapped_text()
    {
        using var ui = new UITestScene();
        var box = ui.Node("Box", size: new Vector2(200, 10));
        var vertical = ui.Add<VerticalLayoutGroup>(box);
        vertical.Padding = new RectOffset(0, 0, 5, 5);
        vertical.ChildControlWidth = vertical.ChildControlHeight = true;
        vertical.ChildForceExpandHeight = false;
        ui.Add<ContentSizeFitter>(box).VerticalFit = FitMode.PreferredSize;
        var text = ui.Node("Text", box);
        var label = ui.Add<Label>(text);
        label.FontSize = 20;   // the recording font: 10 units per character, 20 per line
        label.Text = "one two three four five six";
        ui.Step();
        // 200 units hold 19 characters: "one two three four" / "five six" -> two lines.
        Assert.Equal(2, label.LineCount);
        // Two lines of 20 plus 5 of padding above and below. The box starts at a height of 10, so
        // the fitter must have replaced it.
        Assert.Equal(50f, box.Height, 1);
        Assert.Equal(200f, text.Width, 1);

        label.Text = "one";
        ui.Step();
        // Changing the text alone has to trigger a new layout, and the fitter must shrink the box
        // as well as grow it: 20 + 10 = 30.
        Assert.Equal(30f, box.Height, 1);
    }

    [Fact]
    public void A_fitter_sizes_a_label_to_its_preferred_width()
    {
        using var ui = new UITestScene();
        var text = ui.Node("Text", size: new Vector2(10, 10));
        var label = ui.Add<Label>(text);
        label.FontSize = 20;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Text = "<b>Gold</b> <color=#ffcc00>1.5K</color>";
        var fitter = ui.Add<ContentSizeFitter>(text);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Step();
        // The markup tags take no width: the visible text "Gold 1.5K" has 9 characters of 10
        // units, one line high.
        Assert.Equal(new Vector2(90, 20), text.Size);
    }
}
