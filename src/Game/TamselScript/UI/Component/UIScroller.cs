using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>
/// A single-column or single-row list of equal cells that keeps alive only the cells of the visible window
/// (<see cref="ViewCount"/>, the viewport's length in cells plus a fifth) and reuses the others. The owner fills a
/// cell's content whenever it is given an entry (<see cref="OnItemCreate"/>). The content should be anchored at the
/// top (vertical) or the left (horizontal), and the template's pivot at its top or left edge.
/// </summary>
public class UIScroller : Behaviour
{
    public enum MovementType
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Share of the viewport's length kept alive beyond what it shows.</summary>
    public const float WindowFactor = 1.2f;

    [Serialized] public MovementType _movement = MovementType.Vertical;
    [Serialized] public float cellPadiding;
    [Serialized] public RectTransform? itemTemplate;
    [Serialized] public ScrollRect? ScrollRect;

    private float _cellWidth;
    private float _cellHeight;
    private int _viewCount;
    private int _firstIndex = -1;
    private List<UIScrollIndex>? _itemList;
    private Queue<UIScrollIndex>? _pool;
    private int _itemCount;
    private RectTransform? _content;
    private Action<Vector2>? _onScroll;

    /// <summary>Called with (entry index, cell object) whenever a cell is given an entry.</summary>
    public Action<int, SceneObject>? OnItemCreate;

    public int ViewCount => _viewCount;
    public int ItemCount => _itemCount;
    public float CellWidth => _cellWidth;
    public float CellHeight => _cellHeight;
    public int FirstVisibleIndex => _firstIndex;
    /// <summary>The live cells, in the order they were given their entries.</summary>
    public IReadOnlyList<UIScrollIndex> Items => _itemList ?? (IReadOnlyList<UIScrollIndex>)[];
    public int PooledCount => _pool?.Count ?? 0;
    protected RectTransform? Content => _content;
    protected bool IsVertical => _movement == MovementType.Vertical;

    protected override void OnCreate()
    {
        _itemList = new List<UIScrollIndex>();
        _pool = new Queue<UIScrollIndex>();
        _content = ScrollRect?.Content;
        Measure();
        if (ScrollRect is not null)
        {
            _onScroll = _ => Refresh();
            ScrollRect.OnValueChanged.AddListener(_onScroll);
        }
    }

    protected override void OnStart()
    {
        // Sizes set by the parent's layout may have been unknown at creation.
        if (_viewCount <= 0) Measure();
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (ScrollRect is not null && _onScroll is not null) ScrollRect.OnValueChanged.RemoveListener(_onScroll);
        itemTemplate = null;
        _content = null;
        _itemList = null;
        _pool = null;
        OnItemCreate = null;
    }

    private void Measure()
    {
        if (itemTemplate is not null)
        {
            var rect = itemTemplate.Rect;
            _cellWidth = rect.Width;
            _cellHeight = rect.Height;
        }
        var view = ScrollRect is null ? null : ScrollRect.Viewport ?? ScrollRect.Transform as RectTransform;
        if (view is null) return;
        var cell = IsVertical ? _cellHeight : _cellWidth;
        var length = IsVertical ? view.Height : view.Width;
        _viewCount = cell > 0f ? (int)MathF.Ceiling(length / cell * WindowFactor) : 0;
    }

    /// <summary>Stores the number of entries and sizes the content to hold them.</summary>
    public void SetCount(int count)
    {
        _itemCount = Math.Max(0, count);
        ResizeContent();
    }

    protected void ResizeContent()
    {
        if (_content is null) return;
        var gaps = Math.Max(_itemCount - 1, 0);
        if (IsVertical) _content.SetSizeWithCurrentAnchors(RectAxis.Vertical, _cellHeight * _itemCount + cellPadiding * gaps);
        else _content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, cellPadiding * gaps + _cellWidth * _itemCount);
    }

    /// <summary>Destroys every cell and starts again at the top.</summary>
    public void Clear()
    {
        _firstIndex = -1;
        if (_content is not null)
            for (var i = _content.ChildCount - 1; i >= 0; i--)
            {
                var child = _content.GetChild(i).SceneObject;
                if (child.GetComponent<UIScrollIndex>() is not null) SceneObject.DestroyImmediate(child);
            }
        _itemList?.Clear();
        _pool?.Clear();
        if (_content is not null) _content.AnchoredPosition = new Vector2(0, 1);
        Refresh();
    }

    public Vector3 CellPosition(int index) => IsVertical
        ? new Vector3(0, -index * (_cellHeight + cellPadiding), 0)
        : new Vector3(index * (_cellWidth + cellPadiding), 0, 0);

    private int FirstVisible()
    {
        var p = _content!.AnchoredPosition;
        var step = IsVertical ? _cellHeight + cellPadiding : -(_cellWidth + cellPadiding);
        return step == 0f ? 0 : (int)MathF.Floor((IsVertical ? p.Y : p.X) / step);
    }

    /// <summary>Moves the window to the content's position: cells that left it go to the pool, missing ones are made.</summary>
    public void Refresh()
    {
        if (_itemList is null || _pool is null || _content is null) return;
        var first = FirstVisible();
        if (first < 0 || first == _firstIndex) return;
        _firstIndex = first;
        for (var n = _itemList.Count - 1; n >= 0; n--)
        {
            var cell = _itemList[n];
            if (cell.Index >= first && cell.Index < first + _viewCount) continue;
            _itemList.RemoveAt(n);
            _pool.Enqueue(cell);
        }
        for (var j = first; j < first + _viewCount; j++)
        {
            if (j < 0 || j > _itemCount - 1 || HasLive(j)) continue;
            CreateCell(j);
        }
    }

    private bool HasLive(int index)
    {
        foreach (var cell in _itemList!)
            if (cell.Index == index) return true;
        return false;
    }

    private void CreateCell(int index)
    {
        UIScrollIndex? cell = null;
        while (cell is null && _pool!.TryDequeue(out var pooled))
            if (EngineObject.IsAlive(pooled)) cell = pooled;
        if (cell is null)
        {
            if (itemTemplate is null) return;
            var copy = SceneObject.Instantiate(itemTemplate.SceneObject, _content);
            cell = copy.GetComponent<UIScrollIndex>() ?? copy.AddComponent<UIScrollIndex>();
            if (!copy.ActiveSelf) copy.SetActive(true);
        }
        cell.Place(index, CellPosition(index));
        _itemList!.Add(cell);
        OnItemCreate?.Invoke(index, cell.SceneObject);
    }
}
