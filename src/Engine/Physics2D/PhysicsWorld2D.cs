#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Objects;

namespace Engine.Physics2D;

/// <summary>
/// The live colliders of one runtime: a uniform grid over their bounds, the layer matrix, overlap and ray queries into
/// caller buffers (no allocation in steady state), and the per-frame trigger contacts. World shapes follow transforms
/// by themselves: a query after anything moved looks again at the colliders whose matrix changed.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly List<Collider2D> _colliders = new();
    // Each occupied cell is a chain of nodes, oldest first, from one shared node array: the array grows only with the
    // total of links, not with the crowd of the fullest cell (lists per cell kept growing as each met a fuller one).
    private readonly Dictionary<long, (int Head, int Tail)> _cells = new();
    private CellNode[] _nodes = new CellNode[64];
    private int _nodeCount;
    // Room for every cell the colliders could cover at once, wherever they stand: a collider that moves onto new
    // ground, or onto a corner of four cells, finds the cell table and the node array with room to spare.
    private int _reservedCells;
    private int _cellRoom;
    private int _freeNode = -1;
    private readonly List<Collider2D> _oversize = new();
    // Sized for a query over a crowd: growing it mid-fight, each time a query meets more than ever, costs bytes then.
    private readonly List<Collider2D> _candidates = new(256);
    private readonly int[] _layerMasks = new int[32];
    private readonly RaycastHit2D[] _oneHit = new RaycastHit2D[1];
    private readonly Collider2D[] _oneCollider = new Collider2D[1];
    private int _seenChanges = -1;
    private int _queryStamp;
    private int _nextId;
    private float _cellSize = 2f;

    // This frame's contacts and the last one's, swapped each frame: room for more than a crowded map holds at once,
    // so a new high of contacts in play (a team walking into a pack) grows none of them.
    private const int ContactRoom = 256;
    private List<TriggerPair> _pairs = new(ContactRoom);
    private List<TriggerPair> _previous = new(ContactRoom);
    private HashSet<long> _pairKeys = new(ContactRoom);
    private HashSet<long> _previousKeys = new(ContactRoom);

    private const int MaxCellsPerCollider = 256;

    private readonly record struct TriggerPair(Collider2D A, Collider2D B, long Key);

    public PhysicsWorld2D()
    {
        // A plain loop: the library's fill is vector code the build ahead of time leaves to the JIT.
        for (var i = 0; i < _layerMasks.Length; i++) _layerMasks[i] = -1;
    }

    /// <summary>Every layer, for the mask parameters.</summary>
    public const int AllLayers = -1;

    /// <summary>Whether overlap and ray queries report triggers (contacts always do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>False tests every collider on every query (a baseline for tiny scenes and measurements).</summary>
    public bool UseBroadPhase { get; set; } = true;

    /// <summary>Side of a grid cell in world units; pick about the size of a typical collider.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value));
            _cellSize = value;
            foreach (var c in _colliders) Unlink(c);
            foreach (var c in _colliders) Link(c);
        }
    }

    public int ColliderCount => _colliders.Count;

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1 << layerB);
            _layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1 << layerB;
            _layerMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>Layers that make contacts with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
    }

    // ---- registry and broad phase ----

    internal void Add(Collider2D c)
    {
        if (c.WorldIndex >= 0) return;
        if (c.Id == 0) c.Id = ++_nextId;
        c.WorldIndex = _colliders.Count;
        c.TransformRef = c.Transform;
        _colliders.Add(c);
        c.RefreshShape();
        Link(c);
    }

    internal void Remove(Collider2D c)
    {
        var i = c.WorldIndex;
        if (i < 0) return;
        Unlink(c);
        _reservedCells -= c.ReservedCells;
        c.ReservedCells = 0;
        var last = _colliders[^1];
        _colliders[i] = last;
        last.WorldIndex = i;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.WorldIndex = -1;
    }

    /// <summary>Brings cached world shapes up to date; queries call it themselves.</summary>
    public void SyncTransforms()
    {
        if (_seenChanges == Transform.ChangeCount) return;
        _seenChanges = Transform.ChangeCount;
        // Most colliders did not move: two int compares each, and only the moved ones re-enter the grid.
        var list = _colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.CachedVersion == c.ShapeVersion && c.CachedTransformVersion == c.TransformRef.Version) continue;
            c.RefreshShape();
            CellRange(c, out var x0, out var y0, out var x1, out var y1);
            var over = Oversize(x0, y0, x1, y1);
            if (over == c.InOversize && (over || (x0 == c.CellMinX && y0 == c.CellMinY && x1 == c.CellMaxX && y1 == c.CellMaxY))) continue;
            Unlink(c);
            Link(c);
        }
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / _cellSize), -1e9f, 1e9f);

    private void CellRange(Collider2D c, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(c.MinX); y0 = Cell(c.MinY); x1 = Cell(c.MaxX); y1 = Cell(c.MaxY);
    }

    private static bool Oversize(int x0, int y0, int x1, int y1) => ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > MaxCellsPerCollider;

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private void Reserve(Collider2D c)
    {
        // A box w wide covers at most floor(w / cell) + 2 columns, standing across a boundary on either side.
        var columns = Math.Min(MaxCellsPerCollider, (long)Math.Clamp(MathF.Floor((c.MaxX - c.MinX) / _cellSize), 0f, 1e6f) + 2);
        var rows = Math.Min(MaxCellsPerCollider, (long)Math.Clamp(MathF.Floor((c.MaxY - c.MinY) / _cellSize), 0f, 1e6f) + 2);
        var worst = (int)Math.Min(MaxCellsPerCollider, columns * rows);
        if (!(c.MaxX >= c.MinX && c.MaxY >= c.MinY)) worst = 1;
        if (worst <= c.ReservedCells) return;
        _reservedCells += worst - c.ReservedCells;
        c.ReservedCells = worst;
        // Doubling, so a map's thousands of colliders added one by one copy the tables a few times only.
        if (_reservedCells > _cellRoom) _cellRoom = _cells.EnsureCapacity(Math.Max(_reservedCells, _cellRoom * 2));
        if (_nodes.Length < _reservedCells) Array.Resize(ref _nodes, Math.Max(_reservedCells, _nodes.Length * 2));
    }

    private void Link(Collider2D c)
    {
        Reserve(c);
        CellRange(c, out var x0, out var y0, out var x1, out var y1);
        c.CellMinX = x0; c.CellMinY = y0; c.CellMaxX = x1; c.CellMaxY = y1;
        c.InOversize = Oversize(x0, y0, x1, y1);
        if (c.InOversize) { _oversize.Add(c); return; }
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            var node = NewNode(c);
            ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, Key(x, y), out var had);
            if (had) { _nodes[cell.Tail].Next = node; cell.Tail = node; }
            else cell = (node, node);
        }
    }

    private struct CellNode
    {
        public Collider2D? Collider;
        public int Next;
    }

    private int NewNode(Collider2D c)
    {
        int i;
        if (_freeNode >= 0) { i = _freeNode; _freeNode = _nodes[i].Next; }
        else
        {
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            i = _nodeCount++;
        }
        _nodes[i] = new CellNode { Collider = c, Next = -1 };
        return i;
    }

    private void FreeNode(int i)
    {
        _nodes[i] = new CellNode { Collider = null, Next = _freeNode };
        _freeNode = i;
    }

    private void Unlink(Collider2D c)
    {
        if (c.InOversize) { _oversize.Remove(c); c.InOversize = false; return; }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        for (var y = c.CellMinY; y <= c.CellMaxY; y++)
        {
            var k = Key(x, y);
            ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(_cells, k);
            if (Unsafe.IsNullRef(ref cell)) continue;
            for (int prev = -1, i = cell.Head; i >= 0; prev = i, i = _nodes[i].Next)
            {
                if (!ReferenceEquals(_nodes[i].Collider, c)) continue;
                var next = _nodes[i].Next;
                if (prev < 0) cell.Head = next; else _nodes[prev].Next = next;
                if (cell.Tail == i) cell.Tail = prev;
                FreeNode(i);
                break;
            }
            if (cell.Head < 0) _cells.Remove(k);
        }
    }

    /// <summary>Live colliders whose bounds may touch the box, each once, into <see cref="_candidates"/>.</summary>
    private List<Collider2D> Gather(float minX, float minY, float maxX, float maxY)
    {
        SyncTransforms();
        _candidates.Clear();
        // Unbounded or broken (NaN) ranges scan the list; NaN then matches nothing.
        var finite = float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(maxX) && float.IsFinite(maxY);
        int x0 = finite ? Cell(minX) : 0, y0 = finite ? Cell(minY) : 0, x1 = finite ? Cell(maxX) : 0, y1 = finite ? Cell(maxY) : 0;
        if (!UseBroadPhase || !finite || Oversize(x0, y0, x1, y1))
        {
            foreach (var c in _colliders)
                if (c.MaxX >= minX && c.MinX <= maxX && c.MaxY >= minY && c.MinY <= maxY) _candidates.Add(c);
            return _candidates;
        }
        var stamp = ++_queryStamp;
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            if (!_cells.TryGetValue(Key(x, y), out var cell)) continue;
            for (var i = cell.Head; i >= 0; i = _nodes[i].Next)
            {
                var c = _nodes[i].Collider!;
                if (c.QueryMark == stamp) continue;
                c.QueryMark = stamp;
                if (c.MaxX >= minX && c.MinX <= maxX && c.MaxY >= minY && c.MinY <= maxY) _candidates.Add(c);
            }
        }
        foreach (var c in _oversize)
            if (c.MaxX >= minX && c.MinX <= maxX && c.MaxY >= minY && c.MinY <= maxY) _candidates.Add(c);
        return _candidates;
    }

    private bool Accepts(Collider2D c, int mask) =>
        (mask & (1 << (c.SceneObject.Layer & 31))) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    // ---- overlap queries ----

    /// <summary>Colliders on <paramref name="layerMask"/> containing the point (edges inside); returns the count written.</summary>
    public int OverlapPoint(Vector2 point, int layerMask, Span<Collider2D> results)
    {
        var n = 0;
        foreach (var c in Gather(point.X, point.Y, point.X, point.Y))
        {
            if (n == results.Length) break;
            if (Accepts(c, layerMask) && ShapeMath2D.ShapeContains(c, point)) results[n++] = c;
        }
        return n;
    }

    public int OverlapCircle(Vector2 centre, float radius, int layerMask, Span<Collider2D> results)
    {
        var n = 0;
        foreach (var c in Gather(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius))
        {
            if (n == results.Length) break;
            if (Accepts(c, layerMask) && ShapeMath2D.OverlapsCircle(c, centre, radius)) results[n++] = c;
        }
        return n;
    }

    /// <summary>A box of <paramref name="size"/> about <paramref name="centre"/>, turned <paramref name="angleDegrees"/> anticlockwise.</summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angleDegrees, int layerMask, Span<Collider2D> results)
    {
        Span<Vector2> box = stackalloc Vector2[4];
        BoxCorners(centre, size, angleDegrees, box);
        return OverlapPolygon(box, layerMask, results);
    }

    /// <summary>A closed outline in world space (convex or not, not crossing itself).</summary>
    public int OverlapPolygon(ReadOnlySpan<Vector2> points, int layerMask, Span<Collider2D> results)
    {
        if (points.Length == 0) return 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var n = 0;
        foreach (var c in Gather(minX, minY, maxX, maxY))
        {
            if (n == results.Length) break;
            if (Accepts(c, layerMask) && ShapeMath2D.OverlapsPolygon(c, points)) results[n++] = c;
        }
        return n;
    }

    internal int OverlapCollider(Collider2D self, ContactFilter2D filter, Span<Collider2D> results)
    {
        var n = 0;
        self.RefreshShape();
        foreach (var c in Gather(self.MinX, self.MinY, self.MaxX, self.MaxY))
        {
            if (n == results.Length) break;
            if (ReferenceEquals(c, self)) continue;
            if (filter.UseLayerMask && (filter.LayerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (!filter.UseTriggers && c.IsTrigger) continue;
            if (ShapeMath2D.CollidersOverlap(self, c)) results[n++] = c;
        }
        return n;
    }

    public static void BoxCorners(Vector2 centre, Vector2 size, float angleDegrees, Span<Vector2> corners)
    {
        var a = angleDegrees * (MathF.PI / 180f);
        var (s, co) = MathF.SinCos(a);
        var ax = new Vector2(co, s) * (size.X / 2f);
        var ay = new Vector2(-s, co) * (size.Y / 2f);
        corners[0] = centre - ax - ay;
        corners[1] = centre + ax - ay;
        corners[2] = centre + ax + ay;
        corners[3] = centre - ax + ay;
    }

    // ---- rays ----

    /// <summary>
    /// Colliders on the mask the ray enters within <paramref name="distance"/>, nearest first; when there are more than
    /// the buffer holds, the nearest are kept. A zero direction hits nothing.
    /// </summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> hits)
    {
        if (hits.Length == 0 || direction.LengthSquared() < 1e-12f || distance < 0f || float.IsNaN(distance)) return 0;
        var dir = Vector2.Normalize(direction);
        var end = float.IsPositiveInfinity(distance) ? origin : origin + dir * distance;
        var all = float.IsPositiveInfinity(distance);
        var list = all ? Gather(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity)
            : Gather(MathF.Min(origin.X, end.X), MathF.Min(origin.Y, end.Y), MathF.Max(origin.X, end.X), MathF.Max(origin.Y, end.Y));
        var n = 0;
        foreach (var c in list)
        {
            if (!Accepts(c, layerMask) || !ShapeMath2D.Ray(c, origin, dir, distance, out var t, out var normal)) continue;
            if (n == hits.Length && t >= hits[n - 1].Distance) continue;
            var i = n < hits.Length ? n++ : n - 1;
            while (i > 0 && hits[i - 1].Distance > t) { hits[i] = hits[i - 1]; i--; }
            hits[i] = new RaycastHit2D
            {
                Collider = c, Point = origin + dir * t, Normal = normal, Distance = t,
                Fraction = all || distance == 0f ? 0f : t / distance,
            };
        }
        return n;
    }

    /// <summary>The nearest hit, or a hit with no collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        return Raycast(origin, direction, distance, layerMask, _oneHit) == 1 ? TakeOne() : default;
    }

    /// <summary>A ray from <paramref name="start"/> to <paramref name="end"/>; nearest first.</summary>
    public int Linecast(Vector2 start, Vector2 end, int layerMask, Span<RaycastHit2D> hits)
    {
        var d = end - start;
        var len = d.Length();
        if (len < 1e-6f)
        {
            // A point: what contains it.
            if (hits.Length == 0) return 0;
            if (OverlapPoint(start, layerMask, _oneCollider) == 0) return 0;
            hits[0] = new RaycastHit2D { Collider = _oneCollider[0], Point = start };
            _oneCollider[0] = null!;
            return 1;
        }
        return Raycast(start, d, len, layerMask, hits);
    }

    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers)
    {
        return Linecast(start, end, layerMask, _oneHit) == 1 ? TakeOne() : default;
    }

    private RaycastHit2D TakeOne()
    {
        var h = _oneHit[0];
        _oneHit[0] = default;
        return h;
    }

    // ---- trigger contacts ----

    /// <summary>
    /// Finds the trigger contacts of this frame and tells the handlers on both objects: enter for new contacts and
    /// stay for lasting ones (in contact order), then exit for contacts that ended or whose collider went away.
    /// The runtime calls it once a frame after starts and before updates.
    /// </summary>
    public void StepTriggers()
    {
        SyncTransforms();
        _pairs.Clear();
        _pairKeys.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger) continue;
            var layerMask = _layerMasks[t.SceneObject.Layer & 31];
            foreach (var c in Gather(t.MinX, t.MinY, t.MaxX, t.MaxY))
            {
                if (ReferenceEquals(c, t)) continue;
                if (c.IsTrigger && c.Id < t.Id) continue; // the other trigger finds this pair
                if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
                if (ReferenceEquals(c.SceneObject, t.SceneObject)) continue;
                if (!ShapeMath2D.CollidersOverlap(t, c)) continue;
                var (a, b) = t.Id < c.Id ? (t, c) : (c, t);
                var key = ((long)a.Id << 32) | (uint)b.Id;
                if (_pairKeys.Add(key)) _pairs.Add(new TriggerPair(a, b, key));
            }
        }
        // Sorted by the pair ids, the order is the same however the grid stored them.
        _pairs.Sort(s_byKey);
        foreach (var p in _pairs)
        {
            var stay = _previousKeys.Contains(p.Key);
            Dispatch(p.A, p.B, stay ? Contact.Stay : Contact.Enter);
            Dispatch(p.B, p.A, stay ? Contact.Stay : Contact.Enter);
        }
        foreach (var p in _previous)
        {
            if (_pairKeys.Contains(p.Key)) continue;
            Dispatch(p.A, p.B, Contact.Exit);
            Dispatch(p.B, p.A, Contact.Exit);
        }
        (_previous, _pairs) = (_pairs, _previous);
        (_previousKeys, _pairKeys) = (_pairKeys, _previousKeys);
    }

    private enum Contact { Enter, Stay, Exit }

    // A kept delegate: sorting with a comparer object makes a new delegate of its method on every sort.
    private static readonly Comparison<TriggerPair> s_byKey = static (x, y) => x.Key.CompareTo(y.Key);

    private static void Dispatch(Collider2D self, Collider2D other, Contact kind)
    {
        var owner = self.OwnerOrNull;
        if (owner is null || owner.IsDestroyed) return;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D h) continue;
            if (components[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
            // A tool counting a frame's bytes sees them by handler class.
            var part = Diagnostics.AllocationProbe.BeginPart();
            switch (kind)
            {
                case Contact.Enter: h.OnTriggerEnter2D(other); break;
                case Contact.Stay: h.OnTriggerStay2D(other); break;
                default: h.OnTriggerExit2D(other); break;
            }
            Diagnostics.AllocationProbe.EndPart(h.GetType(), part);
        }
    }
}
