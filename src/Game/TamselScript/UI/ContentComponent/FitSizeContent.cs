/*
 * Lays out cells of mixed lengths in a generated container with a layout group, and sizes its own
 * rectangle to their sum plus padding. The owner sets DataSource and then calls Relayout, which
 * builds the container if there is none, destroys the old cells, measures the new ones and asks
 * the source for each view. The source normally calls back into CreateCell during that pass, so
 * the container has to exist by then. Measured lengths include the gaps, which are taken out again
 * when a cell gets its minimum size.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A short row or column of cells of different sizes that sizes its own rectangle to fit them exactly. Every cell is
/// made at once (nothing is recycled); the data source gives their number, their sizes and the cells.
/// </summary>
public sealed class FitSizeContent : Behaviour
{
    public const string ContainerName = "Container";

    /// <summary>A pair of paddings: (top, bottom) or (left, right).</summary>
    public struct Padding
    {
        public int First;
        public int Second;

        public Padding(int first, int second)
        {
            First = first;
            Second = second;
        }
    }

    [Serialized] public ScrollDirection scrollDirection = ScrollDirection.Horizontal;
    [Serialized] public float spacing;
    [Serialized] public Padding topAndDownPadding;
    [Serialized] public Padding leftAndRightPadding;

    private RectTransform? _content;
    private RectTransform? _rect;
    private readonly List<FitSizeContentCellView> _cells = new();
    private readonly List<float> _cellSizes = new();
    private readonly List<float> _cellEnds = new();
    private HorizontalOrVerticalLayoutGroup? _layout;
    /// <summary>
    /// Sum of the cell lengths and gaps, without the padding.
    /// </summary>
    private float _totalSize;
    private bool _initialised;
    private IFitSizeContentDelegate? _dataSource;

    /// <summary>
    /// Setting it draws nothing; the cells change at the next Relayout.
    /// </summary>
    public IFitSizeContentDelegate? DataSource { get => _dataSource; set => _dataSource = value; }

    public RectTransform? ContentTransform => _content;
    public IReadOnlyList<FitSizeContentCellView> Cells => _cells;
    /// <summary>Each cell's length with the spacing in front of it.</summary>
    public IReadOnlyList<float> CellSizes => _cellSizes;
    /// <summary>Running sums of <see cref="CellSizes"/>.</summary>
    public IReadOnlyList<float> CellEnds => _cellEnds;
    public float TotalSize => _totalSize;
    public bool Initialised => _initialised;

    private bool Horizontal => scrollDirection == ScrollDirection.Horizontal;

    protected override void OnCreate()
    {
        if (!_initialised) BuildContent();
    }

    protected override void OnDestroy() => DestroyCells();

    /// <summary>Builds the container when needed; with a data source, makes every cell again.</summary>
    public void Relayout()
    {
        if (!_initialised) BuildContent();
        // Without a source the existing cells and sizes stay as they are.
        if (_dataSource is null) return;
        // Must come before Layout, which makes cells only while the list is empty.
        DestroyCells();
        Layout();
    }

    /// <summary>A copy of a template cell in the container, at its origin.</summary>
    public T CreateCell<T>(T template) where T : FitSizeContentCellView
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_initialised) BuildContent();
        var copy = SceneObject.Instantiate(template, _content);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        return copy;
    }

    public FitSizeContentCellView? FindCellByDataIndex(int dataIndex)
    {
        foreach (var cell in _cells)
            if (cell.dataIndex == dataIndex) return cell;
        return null;
    }

    private void BuildContent()
    {
        _initialised = true;
        // Null on an object without a RectTransform; Layout then skips the resizing.
        _rect = Transform as RectTransform;
        var container = new SceneObject(ContainerName, typeof(RectTransform));
        var content = (RectTransform)container.Transform;
        content.SetParent(_rect, false);
        if (Horizontal)
        {
            var group = container.AddComponent<HorizontalLayoutGroup>();
            group.Padding = new RectOffset(leftAndRightPadding.First, leftAndRightPadding.Second, 0, 0);
            // The group sets each cell's width from its LayoutElement, and without forced
            // expansion no spare width is shared out.
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = false;
            group.ChildAlignment = TextAnchor.MiddleLeft;
            _layout = group;
            // Pinned to the left edge and stretched over the full height; the column case below is
            // pinned to the top and stretched over the width.
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
        }
        else
        {
            var group = container.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectOffset(0, 0, topAndDownPadding.First, topAndDownPadding.Second);
            group.ChildControlHeight = true;
            group.ChildForceExpandHeight = false;
            group.ChildAlignment = TextAnchor.UpperCenter;
            _layout = group;
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
        }
        // Spacing and padding reach the group only here, once, so set those fields before the
        // first build.
        _layout.Spacing = spacing;
        content.LocalPosition = Vector3.Zero;
        content.LocalRotation = Quaternion.Identity;
        content.LocalScale = Vector3.One;
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        _content = content;
    }

    private void Layout()
    {
        _cellSizes.Clear();
        _totalSize = 0;
        // A negative count is treated as an empty list, which leaves the rectangle with its
        // padding alone.
        var count = Math.Max(0, _dataSource!.CellCount(this));
        for (var i = 0; i < count; i++)
        {
            // The first cell has no gap in front. With lengths 100 and 50 and spacing 10, the
            // sizes are 100 and 60, the total 160 and the ends 100 and 160.
            var size = _dataSource.CellSize(this, i) + (i > 0 ? spacing : 0f);
            _cellSizes.Add(size);
            _totalSize += size;
        }
        if (_rect is not null)
        {
            if (Horizontal) _rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _totalSize + leftAndRightPadding.First + leftAndRightPadding.Second);
            else _rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, _totalSize + topAndDownPadding.First + topAndDownPadding.Second);
        }
        _cellEnds.Clear();
        var end = 0f;
        foreach (var size in _cellSizes) _cellEnds.Add(end += size);
        if (_cells.Count == 0)
            for (var i = 0; i < count; i++) CreateCellAt(i, count);
    }

    private void CreateCellAt(int index, int count)
    {
        if (count == 0) return;
        var dataIndex = index % count;
        var cell = _dataSource!.CreateCellView(this, dataIndex, index);
        cell.cellIndex = index;
        cell.dataIndex = dataIndex;
        cell.active = true;
        // Puts the view in the container even if the source created it elsewhere.
        cell.Transform.SetParent(_content, false);
        cell.Transform.LocalScale = Vector3.One;
        var element = cell.SceneObject.GetComponent<LayoutElement>() ?? cell.SceneObject.AddComponent<LayoutElement>();
        // The group adds the spacing itself, so the gap comes off again: 60 - 10 gives 50 for the
        // second cell.
        var own = _cellSizes[index] - (index > 0 ? spacing : 0f);
        if (Horizontal) element.MinWidth = own;
        else element.MinHeight = own;
        _cells.Add(cell);
    }

    private void DestroyCells()
    {
        // A cell may already have been destroyed elsewhere. The rest go immediately, so they take
        // no room beside their replacements.
        foreach (var cell in _cells)
            if (EngineObject.IsAlive(cell)) SceneObject.DestroyImmediate(cell.SceneObject);
        _cells.Clear();
    }
}
