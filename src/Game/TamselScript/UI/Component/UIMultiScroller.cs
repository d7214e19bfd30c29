using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A grid of equal cells in lines of up to <see cref="maxPerLine"/> that keeps cells only for the lines of the
/// visible window (<see cref="LineCount"/>, the viewport in lines plus a fifth) and reuses the cells that leave it.
/// The owner sets <see cref="OnItemCreate"/> and <see cref="ItemCount"/> before the first frame; a cell is filled
/// only when it is placed, so a data change shows once the first visible line moves.
/// </summary>
public class UIMultiScroller : Behaviour
{
    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Share of the viewport's length kept alive beyond what it shows.</summary>
    public const float WindowFactor = 1.2f;

    [Serialized] public Movement _movement = Movement.Horizontal;
    [Serialized] public int maxPerLine = 5;
    [Serialized] public int spacingX = 5;
    [Serialized] public int spacingY = 5;
    [Serialized] public RectTransform? itemTemplate;

    private ScrollRect? _scrollView;
    private RectTransform? _content;
    private List<UIScrollIndex>? _activeCells;
    private Queue<UIScrollIndex>? _freeCells;
    private int _itemCount;
    private Action<Vector2>? _onValueChanged;
    private bool _started;

    /// <summary>Called with (item index, cell object) for every cell placed, new or reused.</summary>
    public Action<int, SceneObject>? OnItemCreate;

    public ScrollRect? ScrollView => _scrollView;
    public RectTransform? Content => _content;
    public float CellWidth { get; private set; }
    public float CellHeight { get; private set; }
    /// <summary>Lines that hold cells at one time; 6 until the first frame measures the viewport.</summary>
    public int LineCount { get; private set; } = 6;
    public int FirstLine { get; private set; } = -1;
    public IReadOnlyList<UIScrollIndex> ActiveCells => _activeCells ?? (IReadOnlyList<UIScrollIndex>)[];
    public int FreeCount => _freeCells?.Count ?? 0;

    private bool IsVertical => _movement == Movement.Vertical;
    private int PerLine => Math.Max(1, maxPerLine);

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            _itemCount = Math.Max(0, value);
            ResizeContent();
        }
    }

    protected override void OnCreate()
    {
        // The scroll view's value-changed event drives the window, as its asset binds it.
        _scrollView = GetComponent<ScrollRect>();
        _content = _scrollView?.Content;
        if (_scrollView is not null)
        {
            _onValueChanged = OnScroll;
            _scrollView.OnValueChanged.AddListener(_onValueChanged);
        }
    }

    protected override void OnStart()
    {
        _activeCells = new List<UIScrollIndex>();
        _freeCells = new Queue<UIScrollIndex>();
        _scrollView ??= GetComponent<ScrollRect>();
        _content = _scrollView?.Content;
        if (itemTemplate is not null)
        {
            var rect = itemTemplate.Rect;
            CellWidth = rect.Width;
            CellHeight = rect.Height;
        }
        var view = _scrollView is null ? null : _scrollView.Viewport ?? _scrollView.Transform as RectTransform;
        if (view is not null)
        {
            var cell = IsVertical ? CellHeight : CellWidth;
            var length = IsVertical ? view.Height : view.Width;
            if (cell > 0f) LineCount = (int)MathF.Ceiling(WindowFactor * length / cell);
        }
        _started = true;
        ResizeContent();
        OnScroll(Vector2.Zero);
    }

    protected override void OnDestroy()
    {
        if (_scrollView is not null && _onValueChanged is not null) _scrollView.OnValueChanged.RemoveListener(_onValueChanged);
        itemTemplate = null;
        _content = null;
        _activeCells = null;
        _freeCells = null;
        OnItemCreate = null;
        _started = false;
    }

    private void ResizeContent()
    {
        if (_content is null) return;
        var lines = (_itemCount + PerLine - 1) / PerLine;
        var gaps = Math.Max(lines - 1, 0);
        if (IsVertical) _content.SetSizeWithCurrentAnchors(RectAxis.Vertical, CellHeight * lines + spacingY * gaps);
        else _content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, CellWidth * lines + spacingY * gaps);
    }

    /// <summary>The first line the content's scroll position shows.</summary>
    public int FirstVisibleLine()
    {
        if (_content is null) return -1;
        var p = _content.AnchoredPosition;
        var step = IsVertical ? CellHeight + spacingY : -(CellWidth + spacingY);
        return step == 0f ? 0 : (int)MathF.Floor((IsVertical ? p.Y : p.X) / step);
    }

    /// <summary>Where item <paramref name="index"/> stands inside the content.</summary>
    public Vector3 CellPosition(int index)
    {
        var column = index % PerLine;
        var line = index / PerLine;
        if (IsVertical)
            return new Vector3(CellWidth * column + (index % 2 == 1 ? spacingX : 0), -(CellHeight + spacingY) * line, 0);
        return new Vector3((CellWidth + spacingY) * line, -(CellHeight + spacingY) * column, 0);
    }

    /// <summary>Moves the window to the scroll position: cells that left it wait for reuse, missing items get one.</summary>
    public void OnScroll(Vector2 _)
    {
        if (!_started || _activeCells is null || _freeCells is null) return;
        var line = FirstVisibleLine();
        if (line < 0 || line == FirstLine) return;
        FirstLine = line;
        var from = line * PerLine;
        var to = (line + LineCount) * PerLine;
        for (var n = _activeCells.Count - 1; n >= 0; n--)
        {
            var cell = _activeCells[n];
            if (cell.Index >= from && cell.Index < to) continue;
            _activeCells.RemoveAt(n);
            _freeCells.Enqueue(cell);
        }
        for (var i = from; i < to; i++)
        {
            if (i > _itemCount - 1 || Holds(i)) continue;
            PlaceCell(i);
        }
    }

    /// <summary>
    /// Places the window afresh for the list as it is now (a screen opened again with other items): every cell is
    /// placed and filled again, and cells left over beyond the count are hidden until reused.
    /// </summary>
    public void Refill()
    {
        if (!_started || _activeCells is null || _freeCells is null) return;
        foreach (var cell in _activeCells)
        {
            if (!EngineObject.IsAlive(cell)) continue;
            cell.SceneObject.SetActive(false);
            _freeCells.Enqueue(cell);
        }
        _activeCells.Clear();
        FirstLine = -1;
        OnScroll(Vector2.Zero);
    }

    private bool Holds(int index)
    {
        foreach (var cell in _activeCells!)
            if (cell.Index == index) return true;
        return false;
    }

    private void PlaceCell(int index)
    {
        UIScrollIndex? cell = null;
        while (cell is null && _freeCells!.TryDequeue(out var free))
            if (EngineObject.IsAlive(free)) cell = free;
        if (cell is null)
        {
            if (itemTemplate is null || _content is null) return;
            var copy = SceneObject.Instantiate(itemTemplate.SceneObject, _content);
            cell = copy.AddComponent<UIScrollIndex>();
            if (!copy.ActiveSelf) copy.SetActive(true);
        }
        if (!cell.SceneObject.ActiveSelf) cell.SceneObject.SetActive(true);
        cell.Place(index, CellPosition(index));
        _activeCells!.Add(cell);
        OnItemCreate?.Invoke(index, cell.SceneObject);
    }
}
