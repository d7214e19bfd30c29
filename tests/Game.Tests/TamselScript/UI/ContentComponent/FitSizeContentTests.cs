/*
 * Checks how FitSizeContent sizes itself and lays out its cells from what a data source tells it.
 * The fixture is that data source: it answers count and size from Sizes, clones Template for each
 * cell and logs the requests in Asked. A test sets Sizes and DataSource first and then calls
 * Relayout, which creates the cells and sets the list's length. Positions on screen are read only
 * after further frames have run the layout.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using TamselScript.UI;
using static Game.Tests.TamselScript.UI.UINodes;

namespace Game.Tests.TamselScript.UI.ContentComponent;

/// <summary>The list that sizes itself to its cells.</summary>
public sealed class FitSizeContentTests
{
    private sealed class Fixture : IDisposable, IFitSizeContentDelegate
    {
        public readonly ContentForms C = new();
        public readonly FitSizeContent List;
        public readonly FitSizeContentCellView Template;
        /// <summary>
        /// Cell lengths along the scroll direction. A change shows in the list only after the next
        /// Relayout.
        /// </summary>
        public float[] Sizes = [];
        public readonly List<(int Data, int Cell)> Asked = new();

        /// <summary>
        /// The two paddings are left and right for a horizontal list, top and bottom for a vertical
        /// one.
        /// </summary>
        public Fixture(ScrollDirection direction, float spacing, int first, int second)
        {
            var node = Node("Row", C.Root.Transform, new Vector2(10, 10), active: false);
            List = Add<FitSizeContent>(node);
            List.scrollDirection = direction;
            List.spacing = spacing;
            if (direction == ScrollDirection.Horizontal) List.leftAndRightPadding = new FitSizeContent.Padding(first, second);
            else List.topAndDownPadding = new FitSizeContent.Padding(first, second);
            node.SceneObject.SetActive(true);
            // The template hangs under the canvas root, not under the list, so it never counts
            // among the list's children.
            var cell = Node("Cell", C.Root.Transform, new Vector2(10, 10), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), active: false);
            Add<Image>(cell);
            Template = Add<FitSizeContentCellView>(cell);
        }

        public RectTransform Rect => (RectTransform)List.Transform;

        public int CellCount(FitSizeContent list) => Sizes.Length;
        public float CellSize(FitSizeContent list, int index) => Sizes[index];

        public FitSizeContentCellView CreateCellView(FitSizeContent list, int dataIndex, int cellIndex)
        {
            Asked.Add((dataIndex, cellIndex));
            var cell = list.CreateCell(Template);
            // The template is inactive, so the new cell is switched on here before the list gets
            // it.
            cell.SceneObject.SetActive(true);
            return cell;
        }

        public void Dispose() => C.Dispose();
    }

    /// <summary>
    /// First row: 100 + 50 + 80, two spacings of 10 and paddings of 20 + 20 make 290. The ends
    /// leave out the leading padding: 100, then 100 + 10 + 50 = 160, then 250. With no cells only
    /// the paddings remain, and no spacing is taken off.
    /// </summary>
    [Theory]
    [InlineData(ScrollDirection.Horizontal, new float[] { 100, 50, 80 }, 10, 20, 20, 290, new float[] { 100, 160, 250 })]
    [InlineData(ScrollDirection.Vertical, new float[] { 60, 40 }, 5, 8, 12, 125, new float[] { 60, 105 })]
    [InlineData(ScrollDirection.Horizontal, new float[0], 10, 20, 30, 50, new float[0])]
    [InlineData(ScrollDirection.Vertical, new float[0], 10, 6, 4, 10, new float[0])]
    public void The_list_is_as_long_as_its_cells_their_spacing_and_its_two_paddings(ScrollDirection direction, float[] sizes, float spacing,
        int first, int second, float length, float[] ends)
    {
        using var f = new Fixture(direction, spacing, first, second) { };
        f.Sizes = sizes;
        f.List.DataSource = f;
        f.List.Relayout();

        var horizontal = direction == ScrollDirection.Horizontal;
        Assert.Equal(length, horizontal ? f.Rect.Width : f.Rect.Height);
        Assert.Equal(ends, f.List.CellEnds);
        Assert.Equal(sizes.Length, f.List.Cells.Count);
        // The list passes each size on as the minimum of the cell's LayoutElement, along the
        // scroll direction.
        Assert.Equal(sizes, f.List.Cells.Select(c =>
        {
            var e = c.GetComponent<LayoutElement>()!;
            return horizontal ? e.MinWidth : e.MinHeight;
        }));
        // Each index is asked for once and in order, so setting DataSource has created no cells
        // ahead of the Relayout.
        Assert.Equal(Enumerable.Range(0, sizes.Length).Select(i => (i, i)), f.Asked);
        Assert.All(f.List.Cells, c => Assert.True(c.active));
    }

    [Fact]
    public void After_the_layout_pass_the_cells_stand_one_after_another_at_their_own_widths()
    {
        using var f = new Fixture(ScrollDirection.Horizontal, 10, 20, 20) { Sizes = [100, 50, 80] };
        f.List.DataSource = f;
        f.List.Relayout();
        f.C.Step(2);

        var container = f.List.ContentTransform!;
        Assert.Equal(FitSizeContent.ContainerName, container.Name);
        var left = f.List.Cells.Select(c => ((RectTransform)c.Transform).WorldBounds.X - f.Rect.WorldBounds.X).ToArray();
        // Measured from the list's left edge: the padding of 20, then 20 + 100 + 10 = 130, then
        // 130 + 50 + 10 = 190.
        Assert.Equal([20f, 130f, 190f], left);
        Assert.Equal([100f, 50f, 80f], f.List.Cells.Select(c => ((RectTransform)c.Transform).Width));
    }

    [Fact]
    public void Without_a_data_source_a_relayout_only_builds_the_container()
    {
        using var f = new Fixture(ScrollDirection.Horizontal, 10, 20, 20);
        f.List.Relayout();
        Assert.True(f.List.Initialised);
        Assert.Equal(1, f.Rect.ChildCount);
        Assert.Empty(f.List.Cells);
        // The width keeps its initial 10; without a source not even the paddings of 20 + 20 are
        // applied.
        Assert.Equal(10, f.Rect.Width);
    }

    [Fact]
    public void Every_relayout_makes_the_cells_again_and_a_data_index_without_a_cell_finds_nothing()
    {
        using var f = new Fixture(ScrollDirection.Vertical, 0, 0, 0) { Sizes = [30, 30] };
        f.List.DataSource = f;
        f.List.Relayout();
        var before = f.List.Cells.ToArray();
        Assert.Same(before[1], f.List.FindCellByDataIndex(1));

        f.Sizes = [30, 30, 30];
        f.List.Relayout();
        // No frame runs after the Relayout, so the old cells must be gone at once; otherwise the
        // container would hold five children instead of three.
        Assert.All(before, c => Assert.False(EngineObject.IsAlive(c)));
        Assert.Equal(3, f.List.ContentTransform!.ChildCount);
        Assert.Null(f.List.FindCellByDataIndex(5));
        // Three cells of 30, with neither spacing nor padding.
        Assert.Equal(90, f.Rect.Height);
    }
}
