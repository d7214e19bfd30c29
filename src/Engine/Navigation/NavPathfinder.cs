using System.Buffers;
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over the 4-connected cells of a grid, then a funnel through the shared edges of the cell corridor to pull the
/// corners tight. All buffers are kept between queries, so a query allocates nothing once they are sized. The cell
/// buffers (megabytes on a large map) come from the shared array pool and go back to it on <see cref="Release"/>, so
/// the next map's surface takes them instead of allocating them in the frame its map is entered.
/// </summary>
internal sealed class NavPathfinder
{
    private NavGrid _grid;
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapF = Array.Empty<float>();
    private int[] _corridor = Array.Empty<int>();
    private Vector2[] _left = Array.Empty<Vector2>();
    private Vector2[] _right = Array.Empty<Vector2>();
    private int _heapCount;
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        Resize();
    }

    /// <summary>Whether the buffers fit a grid of <paramref name="grid"/>'s size as they are.</summary>
    public bool Fits(NavGrid grid) => grid.Width == _grid.Width && grid.Height == _grid.Height && _g.Length > 0;

    public void SetGrid(NavGrid grid)
    {
        var same = grid.Width == _grid.Width && grid.Height == _grid.Height;
        _grid = grid;
        if (!same) Resize();
    }

    private void Resize()
    {
        Release();
        var n = _grid.Width * _grid.Height;
        _g = ArrayPool<float>.Shared.Rent(n);
        _parent = ArrayPool<int>.Shared.Rent(n);
        // Pooled buffers hold old stamps: a cell must not look seen or closed in the first query.
        _seen = ArrayPool<int>.Shared.Rent(n);
        Array.Clear(_seen);
        _closed = ArrayPool<int>.Shared.Rent(n);
        Array.Clear(_closed);
        _heap = ArrayPool<int>.Shared.Rent(Math.Min(n, 1 << 16));
        _heapF = ArrayPool<float>.Shared.Rent(_heap.Length);
        _corridor = new int[256];
        _left = new Vector2[256];
        _right = new Vector2[256];
        _stamp = 0;
    }

    /// <summary>Gives the cell buffers back to the pool; the finder answers nothing until it is given a grid again.</summary>
    public void Release()
    {
        Return(ref _g);
        Return(ref _parent);
        Return(ref _seen);
        Return(ref _closed);
        Return(ref _heap);
        Return(ref _heapF);
        _heapCount = 0;
    }

    private static void Return<T>(ref T[] buffer)
    {
        if (buffer.Length > 0) ArrayPool<T>.Shared.Return(buffer);
        buffer = Array.Empty<T>();
    }

    /// <summary>
    /// Cells from <paramref name="start"/> to <paramref name="goal"/> (both walkable indices). With no way through, and
    /// <paramref name="allowPartial"/>, the corridor ends at the reached cell nearest the goal. Returns the corridor length
    /// (0: none) and whether it reaches the goal.
    /// </summary>
    public int FindCorridor(int start, int goal, int areaMask, bool allowPartial, out bool complete)
    {
        complete = false;
        var g = _grid;
        var w = g.Width;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        var stamp = _stamp;
        _heapCount = 0;
        int gx = goal % w, gy = goal / w;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, H(start % w, start / w, gx, gy));
        var best = start;
        var bestH = H(start % w, start / w, gx, gy);
        var reached = -1;
        int sx = start % w, sy = start / w;
        float lx = gx - sx, ly = gy - sy;
        var lineLen = MathF.Max(1f, MathF.Sqrt(lx * lx + ly * ly));
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (_closed[cur] == stamp) continue;
            _closed[cur] = stamp;
            if (cur == goal) { reached = cur; break; }
            int cx = cur % w, cy = cur / w;
            var h = H(cx, cy, gx, gy);
            if (h < bestH) { bestH = h; best = cur; }
            for (var k = 0; k < 8; k++)
            {
                int dx = s_dx[k], dy = s_dy[k];
                int nx = cx + dx, ny = cy + dy;
                if (!g.InBounds(nx, ny)) continue;
                var ni = ny * w + nx;
                if (_closed[ni] == stamp || !g.IsWalkable(ni, areaMask)) continue;
                // No cutting a blocked corner: a diagonal needs both cells beside it.
                if (dx != 0 && dy != 0 && (!g.IsWalkable(cy * w + nx, areaMask) || !g.IsWalkable(ny * w + cx, areaMask))) continue;
                var cost = _g[cur] + (dx != 0 && dy != 0 ? Sqrt2 : 1f);
                if (_seen[ni] == stamp && cost >= _g[ni]) continue;
                _seen[ni] = stamp;
                _g[ni] = cost;
                _parent[ni] = cur;
                // Ties go to the cells nearest the straight line, so the corridor holds the direct way where there is one.
                var off = MathF.Abs((nx - sx) * ly - (ny - sy) * lx) / lineLen;
                Push(ni, cost + H(nx, ny, gx, gy) * 1.0001f + off * 0.001f);
            }
        }
        var end = reached;
        if (end < 0)
        {
            if (!allowPartial) return 0;
            end = best;
        }
        complete = end == goal;
        // Each diagonal step becomes two edge steps (through a cell known to be walkable), so every pair of
        // neighbours in the corridor shares an edge for the funnel.
        var n = 0;
        for (var c = end; c >= 0; c = _parent[c]) n += _parent[c] >= 0 && IsDiagonal(c, _parent[c], w) ? 2 : 1;
        if (_corridor.Length < n) _corridor = new int[Math.Max(n, _corridor.Length * 2)];
        var i = n;
        for (var c = end; c >= 0; c = _parent[c])
        {
            _corridor[--i] = c;
            var p = _parent[c];
            if (p >= 0 && IsDiagonal(c, p, w)) _corridor[--i] = (p / w) * w + c % w;
        }
        return n;
    }

    public int CorridorCell(int i) => _corridor[i];

    private const float Sqrt2 = 1.41421356f;
    private static readonly int[] s_dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] s_dy = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private static bool IsDiagonal(int a, int b, int w) => a % w != b % w && a / w != b / w;

    /// <summary>Octile distance: the exact cost over open ground.</summary>
    private static float H(int x, int y, int gx, int gy)
    {
        var dx = Math.Abs(x - gx);
        var dy = Math.Abs(y - gy);
        return Math.Max(dx, dy) + (Sqrt2 - 1f) * Math.Min(dx, dy);
    }

    /// <summary>Corners from <paramref name="from"/> through the corridor to <paramref name="to"/>, pulled tight.</summary>
    public void Funnel(int corridorLength, Vector2 from, Vector2 to, NavPath path)
    {
        path.CornerCount = 0;
        var n = corridorLength + 1;    // start portal, the shared edges, end portal
        if (_left.Length < n)
        {
            _left = new Vector2[Math.Max(n, _left.Length * 2)];
            _right = new Vector2[_left.Length];
        }
        _left[0] = _right[0] = from;
        var g = _grid;
        var w = g.Width;
        var cs = g.CellSize;
        for (var i = 1; i < corridorLength; i++)
        {
            int a = _corridor[i - 1], b = _corridor[i];
            int ax = a % w, ay = a / w, bx = b % w, by = b / w;
            var o = g.Origin;
            if (bx > ax) { var x = o.X + bx * cs; _left[i] = new Vector2(x, o.Y + (ay + 1) * cs); _right[i] = new Vector2(x, o.Y + ay * cs); }
            else if (bx < ax) { var x = o.X + ax * cs; _left[i] = new Vector2(x, o.Y + ay * cs); _right[i] = new Vector2(x, o.Y + (ay + 1) * cs); }
            else if (by > ay) { var y = o.Y + by * cs; _left[i] = new Vector2(o.X + ax * cs, y); _right[i] = new Vector2(o.X + (ax + 1) * cs, y); }
            else { var y = o.Y + ay * cs; _left[i] = new Vector2(o.X + (ax + 1) * cs, y); _right[i] = new Vector2(o.X + ax * cs, y); }
        }
        _left[n - 1] = _right[n - 1] = to;
        // Corners exactly on a wall's corner leave an agent grazing the wall for ever; keep them a little inside.
        var inset = cs * 0.2f;
        for (var i = 1; i < n - 1; i++)
        {
            var d = _right[i] - _left[i];
            var step = d * (inset / cs);
            _left[i] += step;
            _right[i] -= step;
        }

        var apex = from;
        var portalLeft = from;
        var portalRight = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.Add(from);
        for (var i = 1; i < n; i++)
        {
            var left = _left[i];
            var right = _right[i];
            if (TriArea2(apex, portalRight, right) <= 0f)
            {
                if (apex == portalRight || TriArea2(apex, portalLeft, right) > 0f)
                {
                    portalRight = right;
                    rightIndex = i;
                }
                else
                {
                    apex = portalLeft;
                    apexIndex = leftIndex;
                    AddCorner(path, apex);
                    portalLeft = portalRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, portalLeft, left) >= 0f)
            {
                if (apex == portalLeft || TriArea2(apex, portalRight, left) < 0f)
                {
                    portalLeft = left;
                    leftIndex = i;
                }
                else
                {
                    apex = portalRight;
                    apexIndex = rightIndex;
                    AddCorner(path, apex);
                    portalLeft = portalRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(path, to);
    }

    private static void AddCorner(NavPath path, Vector2 p)
    {
        if (path.CornerCount > 0 && Vector2.DistanceSquared(path.Buffer[path.CornerCount - 1], p) < 1e-10f) return;
        path.Add(p);
    }

    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        return ac.X * ab.Y - ab.X * ac.Y;
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        var grown = ArrayPool<T>.Shared.Rent(length);
        Array.Copy(buffer, grown, buffer.Length);
        Return(ref buffer);
        buffer = grown;
    }

    private void Push(int node, float f)
    {
        if (_heapCount == _heap.Length)
        {
            Grow(ref _heap, _heap.Length * 2);
            Grow(ref _heapF, _heap.Length);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heap[i] = _heap[p];
            _heapF[i] = _heapF[p];
            i = p;
        }
        _heap[i] = node;
        _heapF[i] = f;
    }

    private int Pop()
    {
        var top = _heap[0];
        var last = --_heapCount;
        if (last == 0) return top;
        var node = _heap[last];
        var f = _heapF[last];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= last) break;
            if (c + 1 < last && _heapF[c + 1] < _heapF[c]) c++;
            if (_heapF[c] >= f) break;
            _heap[i] = _heap[c];
            _heapF[i] = _heapF[c];
            i = c;
        }
        _heap[i] = node;
        _heapF[i] = f;
        return top;
    }
}
