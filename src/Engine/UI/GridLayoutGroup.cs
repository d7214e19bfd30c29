/*
 * Measures and positions child rectangles as equal cells, one axis at a time. The
 * CalculateLayoutInput methods turn the child count and the constraint into column or row counts,
 * and Span turns those into the lengths they report. Both SetLayout methods go through SetCells,
 * which works out the whole grid again and writes one axis of it. Under the Flexible constraint
 * the row count comes from the rectangle's current width, so the width has to be settled before
 * the vertical measuring runs.
 */
using System.Numerics;
using Engine.Serialization;

namespace Engine.UI;

/// <summary>
/// The order matters: SetCells reads value % 2 as right and value / 2 as lower, so LowerRight (3)
/// gives 1 and 1.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in a grid of equal cells, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Serialized] private GridCorner m_StartCorner = GridCorner.UpperLeft;
    [Serialized] private GridAxis m_StartAxis = GridAxis.Horizontal;
    [Serialized] private Vector2 m_CellSize = new(100f, 100f);
    [Serialized] private Vector2 m_Spacing;
    [Serialized] private GridConstraint m_Constraint = GridConstraint.Flexible;
    [Serialized] private int m_ConstraintCount = 2;

    public GridCorner StartCorner { get => m_StartCorner; set => m_StartCorner = value; }
    public GridAxis StartAxis { get => m_StartAxis; set => m_StartAxis = value; }
    public Vector2 CellSize { get => m_CellSize; set => m_CellSize = value; }
    public Vector2 Spacing { get => m_Spacing; set => m_Spacing = value; }
    public GridConstraint Constraint { get => m_Constraint; set => m_Constraint = value; }
    /// <summary>
    /// A minimum of 1 keeps the divisions by this count away from zero.
    /// </summary>
    public int ConstraintCount { get => m_ConstraintCount; set => m_ConstraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Taking off 0.001 before rounding up stops float error in an exact quotient from
                // adding a column: 6 children in 3 rows stay at 2, while 7 still give 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 5 children ask for 3 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        SetLayoutInputForAxis(Span(0, minColumns), Span(0, preferredColumns), -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)m_ConstraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = m_ConstraintCount;
                break;
            default:
                rows = (int)MathF.Ceiling(n / (float)FlexibleColumns() - 0.001f);
                break;
        }
        // Minimum and preferred height are the same, because the row count is already decided
        // here.
        var h = Span(1, rows);
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Length of a run of cells with padding, with one gap fewer than cells: 3 cells of 100 with
    /// gaps of 10 and padding of 20 make 340. Zero cells leave only the padding.
    /// </summary>
    private float Span(int axis, int cells)
    {
        cells = Math.Max(0, cells);
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var cell = axis == 0 ? m_CellSize.X : m_CellSize.Y;
        var gap = axis == 0 ? m_Spacing.X : m_Spacing.Y;
        return padding + cell * cells + gap * Math.Max(0, cells - 1);
    }

    private int FlexibleColumns()
    {
        var width = Rect.Width;
        // Each column is counted as cell plus gap, so one gap is added to the width to make up for
        // the last column having none: 320 wide with cells of 100 and gaps of 10 gives 330 / 110 =
        // 3. A narrower rectangle still gets one column.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
    }

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var n = children.Count;
        // Besides having nothing to place, an empty group would make the clamps to 1..n below
        // throw, since their minimum would exceed their maximum.
        if (n == 0) return;
        int cellsX, cellsY;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = m_ConstraintCount;
                cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = m_ConstraintCount;
                cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
                break;
            default:
                cellsX = FlexibleColumns();
                cellsY = Math.Max(1, (int)MathF.Floor((Rect.Height - Padding.Vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
                break;
        }
        var cornerX = (int)m_StartCorner % 2;
        var cornerY = (int)m_StartCorner / 2;
        int perMain, actualX, actualY;
        if (m_StartAxis == GridAxis.Horizontal)
        {
            perMain = Math.Max(1, cellsX);
            // Fewer children than columns shrink the block, so 2 children in a 5-column grid are
            // aligned as 2 columns wide.
            actualX = Math.Clamp(perMain, 1, n);
            actualY = Math.Clamp(Math.Max(cellsY, (int)MathF.Ceiling(n / (float)perMain)), 1, n);
            if (m_Constraint == GridConstraint.FixedColumnCount) actualY = (int)MathF.Ceiling(n / (float)perMain);
        }
        else
        {
            perMain = Math.Max(1, cellsY);
            actualY = Math.Clamp(perMain, 1, n);
            actualX = Math.Clamp(Math.Max(cellsX, (int)MathF.Ceiling(n / (float)perMain)), 1, n);
            if (m_Constraint == GridConstraint.FixedRowCount) actualX = (int)MathF.Ceiling(n / (float)perMain);
        }
        // Size of the block without padding, unlike Span, which includes it.
        var required = new Vector2(
            actualX * m_CellSize.X + (actualX - 1) * m_Spacing.X,
            actualY * m_CellSize.Y + (actualY - 1) * m_Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // The remainder walks along the start axis and the quotient counts full lines: with 3
            // per row, child 4 lands in column 1, row 1.
            if (m_StartAxis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Starting from the right mirrors the column within the block: with 3 columns, column
            // 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start.X + (m_CellSize.X + m_Spacing.X) * px, m_CellSize.X);
            else SetChildAlongAxis(children[i], 1, start.Y + (m_CellSize.Y + m_Spacing.Y) * py, m_CellSize.Y);
        }
    }
}
