using System.Numerics;
using Engine.Objects;
using Engine.Serialization;

namespace Engine.UI;

public enum ScrollDirection { Vertical, Horizontal }

public enum CellViewPosition { Before, After }

/// <summary>
/// A long list inside a <see cref="ScrollRect"/> (on the same object) that keeps views only for the cells in view
/// (plus <see cref="LookAhead"/> on both sides) and reuses the views of cells that scroll out. Cells may differ in
/// size; the delegate gives the count, the sizes and the views. Scroll positions are canvas units from the start
/// of the list (top, or left). With <see cref="CellsPerRow"/> above 1 the cells fill rows across the list (columns of
/// a vertical list, rows of a horizontal one), each row as long as its longest cell; the cell index handed to the
/// delegate is then the row.
/// </summary>
public class RecyclingScroller : Behaviour
{
    [Serialized] private ScrollDirection m_ScrollDirection = ScrollDirection.Vertical;
    [Serialized] private float m_Spacing;
    [Serialized] private RectOffset m_Padding;
    [Serialized] private float m_LookAhead;
    [Serialized] private int m_CellsPerRow = 1;
    [Serialized] private float m_CrossSpacing;

    private ScrollRect? _scrollRect;
    private IRecyclingScrollerDelegate? _delegate;
    private float[] _offsets = Array.Empty<float>();
    private float[] _sizes = Array.Empty<float>();
    private int _count;
    private int _rows;
    private float _contentLength;
    private readonly List<RecyclingCellView> _active = new();
    private readonly Dictionary<string, Stack<RecyclingCellView>> _recycled = new(StringComparer.Ordinal);
    private Action<Vector2>? _onScroll;
    private bool _scrolling;

    public ScrollDirection ScrollDirection { get => m_ScrollDirection; set => m_ScrollDirection = value; }
    public float Spacing { get => m_Spacing; set => m_Spacing = value; }
    public RectOffset Padding { get => m_Padding; set => m_Padding = value; }
    /// <summary>Canvas units beyond the viewport (each side) whose cells are kept alive too.</summary>
    public float LookAhead { get => m_LookAhead; set => m_LookAhead = MathF.Max(0f, value); }

    /// <summary>Cells side by side across the scroll direction (1: a plain list).</summary>
    public int CellsPerRow { get => m_CellsPerRow; set => m_CellsPerRow = Math.Max(1, value); }
    /// <summary>Gap between cells side by side.</summary>
    public float CrossSpacing { get => m_CrossSpacing; set => m_CrossSpacing = value; }

    private int PerRow => Math.Max(1, m_CellsPerRow);

    public IRecyclingScrollerDelegate? Delegate { get => _delegate; set => _delegate = value; }

    /// <summary>Raised when the list moved: (scroller, normalized scroll-view position, scroll position).</summary>
    public event Action<RecyclingScroller, Vector2, float>? Scrolled;
    /// <summary>Raised when the list starts or stops moving (dragged or coasting).</summary>
    public event Action<RecyclingScroller, bool>? ScrollingChanged;
    /// <summary>Raised once for every view made from a template.</summary>
    public event Action<RecyclingScroller, RecyclingCellView>? CellViewInstantiated;
    /// <summary>Raised when a view starts showing a cell or goes back to the reuse pool.</summary>
    public event Action<RecyclingCellView>? CellViewVisibilityChanged;

    public ScrollRect ScrollRect => Init() ?? throw new InvalidOperationException($"RecyclingScroller on {Name} needs a ScrollRect with a content rectangle on the same object.");

    public int NumberOfCells => _count;

    /// <summary>The live views, in no particular order.</summary>
    public IReadOnlyList<RecyclingCellView> ActiveCellViews => _active;

    /// <summary>First and last data index with a live view (-1 when none).</summary>
    public int StartDataIndex { get; private set; } = -1;
    public int EndDataIndex { get; private set; } = -1;

    public bool IsScrolling => _scrolling;

    private bool Vertical => m_ScrollDirection == ScrollDirection.Vertical;

    /// <summary>Length of the viewport along the scroll direction.</summary>
    public float ScrollRectSize
    {
        get
        {
            var sr = Init();
            if (sr is null) return 0f;
            var view = sr.Viewport ?? (RectTransform)sr.Transform;
            return Vertical ? view.Height : view.Width;
        }
    }

    /// <summary>How far the list can scroll.</summary>
    public float ScrollSize => MathF.Max(0f, _contentLength - ScrollRectSize);

    public float ScrollPosition
    {
        get
        {
            var content = Init()?.Content;
            if (content is null) return 0f;
            var p = content.AnchoredPosition;
            return Vertical ? p.Y : -p.X;
        }
        set
        {
            var content = Init()?.Content;
            if (content is null) return;
            var v = Math.Clamp(value, 0f, ScrollSize);
            var p = content.AnchoredPosition;
            content.AnchoredPosition = Vertical ? new Vector2(p.X, v) : new Vector2(-v, p.Y);
            // The scroll rect reports only a move it sees between frames: a jump back to where it last stood (a
            // reload restoring its place) would leave the rows of the reload's own position.
            Refresh(force: false);
        }
    }

    public float NormalizedScrollPosition => ScrollSize > 0f ? Math.Clamp(ScrollPosition / ScrollSize, 0f, 1f) : 0f;

    /// <summary>
    /// A view for a cell from <paramref name="template"/>: a recycled one of the same identifier, or a new copy under
    /// the content.
    /// </summary>
    public T GetCellView<T>(T template) where T : RecyclingCellView
    {
        ArgumentNullException.ThrowIfNull(template);
        var key = template.CellIdentifier.Length > 0 ? template.CellIdentifier : template.Name;
        if (_recycled.TryGetValue(key, out var pool))
        {
            while (pool.Count > 0)
            {
                var view = pool.Pop();
                if (EngineObject.IsAlive(view) && view is T typed) return typed;
            }
        }
        var content = ScrollRect.Content!;
        var copy = SceneObject.Instantiate(template, content);
        copy.PoolKey = key;
        if (!copy.SceneObject.ActiveSelf) copy.SceneObject.SetActive(true);
        CellViewInstantiated?.Invoke(this, copy);
        return copy;
    }

    /// <summary>Asks the delegate for the cells again and shows them from <paramref name="scrollPositionFactor"/> (0 start, 1 end).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        var sr = Init();
        if (sr?.Content is null) return;
        RecycleAll();
        Measure();
        sr.StopMovement();
        ScrollPosition = Math.Clamp(scrollPositionFactor, 0f, 1f) * ScrollSize;
        Refresh(force: true);
    }

    /// <summary>Calls <see cref="RecyclingCellView.RefreshCellView"/> on every live view.</summary>
    public void RefreshActiveCellViews()
    {
        for (var i = 0; i < _active.Count; i++) _active[i].RefreshCellView();
    }

    /// <summary>Destroys every view, live and recycled.</summary>
    public void ClearAll()
    {
        foreach (var v in _active) if (EngineObject.IsAlive(v)) SceneObject.DestroyImmediate(v.SceneObject);
        _active.Clear();
        foreach (var pool in _recycled.Values)
            foreach (var v in pool)
                if (EngineObject.IsAlive(v)) SceneObject.DestroyImmediate(v.SceneObject);
        _recycled.Clear();
        StartDataIndex = EndDataIndex = -1;
    }

    public RecyclingCellView? GetCellViewAtDataIndex(int dataIndex)
    {
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].DataIndex == dataIndex) return _active[i];
        return null;
    }

    /// <summary>The scroll position of a cell's start (Before) or end (After).</summary>
    public float GetScrollPositionForDataIndex(int dataIndex, CellViewPosition position)
    {
        if (_count == 0) return 0f;
        var i = Math.Clamp(dataIndex, 0, _count - 1) / PerRow;
        return position == CellViewPosition.Before ? _offsets[i] : _offsets[i] + _sizes[i];
    }

    /// <summary>
    /// Scrolls at once so that the point <paramref name="cellOffset"/> (fraction) into the cell sits
    /// <paramref name="scrollerOffset"/> (fraction) into the viewport.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f)
    {
        if (_count == 0) return;
        var i = Math.Clamp(dataIndex, 0, _count - 1) / PerRow;
        Init()?.StopMovement();
        ScrollPosition = _offsets[i] + cellOffset * _sizes[i] - scrollerOffset * ScrollRectSize;
        Refresh(force: false);
    }

    private ScrollRect? Init()
    {
        if (_scrollRect is not null && EngineObject.IsAlive(_scrollRect)) return _scrollRect.Content is null ? null : _scrollRect;
        _scrollRect = GetComponent<ScrollRect>();
        if (_scrollRect is null) return null;
        _onScroll ??= OnScroll;
        _scrollRect.OnValueChanged.AddListener(_onScroll);
        return _scrollRect.Content is null ? null : _scrollRect;
    }

    private void Measure()
    {
        var d = _delegate;
        _count = d is null ? 0 : Math.Max(0, d.CellCount(this));
        var per = PerRow;
        _rows = (_count + per - 1) / per;
        if (_offsets.Length < _rows)
        {
            _offsets = new float[Math.Max(_rows, _offsets.Length * 2)];
            _sizes = new float[_offsets.Length];
        }
        var pos = Vertical ? (float)m_Padding.Top : m_Padding.Left;
        for (var r = 0; r < _rows; r++)
        {
            var s = 0f;
            for (var i = r * per; i < Math.Min(_count, (r + 1) * per); i++) s = MathF.Max(s, d!.CellSize(this, i));
            _offsets[r] = pos;
            _sizes[r] = s;
            pos += s + (r < _rows - 1 ? m_Spacing : 0f);
        }
        _contentLength = pos + (Vertical ? m_Padding.Bottom : m_Padding.Right);
        var sr = Init()!;
        sr.Vertical = Vertical;
        sr.Horizontal = !Vertical;
        var content = sr.Content!;
        if (Vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, _contentLength);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(_contentLength, 0f);
        }
    }

    private void OnScroll(Vector2 normalized)
    {
        Refresh(force: false);
        Scrolled?.Invoke(this, normalized, ScrollPosition);
    }

    private void Refresh(bool force)
    {
        if (_delegate is null || _count == 0)
        {
            RecycleAll();
            StartDataIndex = EndDataIndex = -1;
            return;
        }
        var pos = ScrollPosition;
        var lo = pos - m_LookAhead;
        var hi = pos + ScrollRectSize + m_LookAhead;
        var firstRow = FirstEndingAfter(lo);
        var lastRow = LastStartingBefore(hi);
        int start = -1, end = -1;
        if (lastRow >= firstRow)
        {
            start = firstRow * PerRow;
            end = Math.Min(_count - 1, lastRow * PerRow + PerRow - 1);
        }
        if (!force && start == StartDataIndex && end == EndDataIndex) return;
        StartDataIndex = start;
        EndDataIndex = end;

        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (v.DataIndex >= start && v.DataIndex <= end && EngineObject.IsAlive(v)) continue;
            _active.RemoveAt(i);
            Recycle(v);
        }
        if (start < 0) return;
        for (var index = start; index <= end; index++)
        {
            if (GetCellViewAtDataIndex(index) is not null) continue;
            var view = _delegate.CellView(this, index, index / PerRow);
            if (view is null || !EngineObject.IsAlive(view)) continue;
            Show(view, index);
        }
    }

    private void Show(RecyclingCellView view, int index)
    {
        var per = PerRow;
        var row = index / per;
        var col = index % per;
        view.DataIndex = index;
        view.CellIndex = row;
        view.Active = true;
        if (view.Transform is RectTransform rt)
        {
            rt._parked = false;
            // Each cell spans 1/per of the content across; the padding and the gaps come off in equal shares.
            if (Vertical)
            {
                var k = (m_Padding.Horizontal + m_CrossSpacing * (per - 1)) / per;
                rt.AnchorMin = new Vector2(col / (float)per, 1f);
                rt.AnchorMax = new Vector2((col + 1) / (float)per, 1f);
                rt.Pivot = new Vector2(0.5f, 1f);
                rt.SizeDelta = new Vector2(-k, _sizes[row]);
                rt.AnchoredPosition = new Vector2(m_Padding.Left + col * (m_CrossSpacing - k) - k / 2f, -_offsets[row]);
            }
            else
            {
                var k = (m_Padding.Vertical + m_CrossSpacing * (per - 1)) / per;
                rt.AnchorMin = new Vector2(0f, 1f - (col + 1) / (float)per);
                rt.AnchorMax = new Vector2(0f, 1f - col / (float)per);
                rt.Pivot = new Vector2(0f, 0.5f);
                rt.SizeDelta = new Vector2(_sizes[row], -k);
                rt.AnchoredPosition = new Vector2(_offsets[row], -(m_Padding.Top + col * (m_CrossSpacing - k) - k / 2f));
            }
        }
        _active.Add(view);
        CellViewVisibilityChanged?.Invoke(view);
    }

    private void Recycle(RecyclingCellView view)
    {
        if (!EngineObject.IsAlive(view)) return;
        view.Active = false;
        view.DataIndex = -1;
        if (view.Transform is RectTransform rt) rt._parked = true;
        var key = view.PoolKey.Length > 0 ? view.PoolKey : view.CellIdentifier.Length > 0 ? view.CellIdentifier : view.Name;
        if (!_recycled.TryGetValue(key, out var pool)) _recycled[key] = pool = new Stack<RecyclingCellView>();
        pool.Push(view);
        CellViewVisibilityChanged?.Invoke(view);
    }

    private void RecycleAll()
    {
        for (var i = _active.Count - 1; i >= 0; i--) Recycle(_active[i]);
        _active.Clear();
        StartDataIndex = EndDataIndex = -1;
    }

    private int FirstEndingAfter(float lo)
    {
        int a = 0, b = _rows - 1, result = _rows;
        while (a <= b)
        {
            var m = (a + b) >> 1;
            if (_offsets[m] + _sizes[m] > lo) { result = m; b = m - 1; }
            else a = m + 1;
        }
        return result;
    }

    private int LastStartingBefore(float hi)
    {
        int a = 0, b = _rows - 1, result = -1;
        while (a <= b)
        {
            var m = (a + b) >> 1;
            if (_offsets[m] < hi) { result = m; a = m + 1; }
            else b = m - 1;
        }
        return result;
    }

    protected internal override void OnCreate() => Init();

    protected internal override void OnLateUpdate()
    {
        var sr = _scrollRect;
        if (sr is null) return;
        var moving = sr.IsDragging || sr.Velocity.LengthSquared() > 1f;
        if (moving == _scrolling) return;
        _scrolling = moving;
        ScrollingChanged?.Invoke(this, moving);
    }

    protected internal override void OnDestroy()
    {
        if (_scrollRect is not null && _onScroll is not null && EngineObject.IsAlive(_scrollRect)) _scrollRect.OnValueChanged.RemoveListener(_onScroll);
        _delegate = null;
    }
}
