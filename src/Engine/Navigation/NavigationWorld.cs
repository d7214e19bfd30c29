#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The surfaces, agents and carving obstacles of one runtime, and the navigation step the runtime runs once a frame
/// after updates: finished builds go in, carving circles follow their objects, then every agent steers.
/// <para>
/// Avoidance is priority-ordered sampled velocity obstacles. Agents decide in order of importance (lower
/// <see cref="NavAgent2D.AvoidancePriority"/> first); each scores a fan of candidate velocities around the one its path
/// wants by how far they turn from it and how soon they would meet a neighbour, and keeps the best. Neighbours that are
/// more important count with the velocity they just chose (the agent gives way); equals count reciprocally (each takes
/// half); less important ones are ignored, as they will give way. A last pass pushes apart agents that still overlap,
/// the less important one moving. Chosen over reciprocal velocity obstacles because it honours the priorities the
/// game sets per actor, needs no per-agent linear programme, is deterministic for a fixed step and cheap at a few
/// hundred agents; over plain separation because agents turn before contact instead of bumping.
/// </para>
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavSurface2D> _surfaces = new();
    private readonly List<NavSurface2D> _building = new();
    // Room for a crowded fight from the start: a summon or a reborn monster past the most so far grew these in play.
    private const int AgentRoom = 64;
    private readonly List<NavAgent2D> _agents = new(AgentRoom);
    private readonly List<NavObstacle2D> _carving = new();
    // The agents by importance; the first _orderCount are this step's. Grown only: agents come and go in fights.
    private NavAgent2D[] _order = new NavAgent2D[AgentRoom];
    private int _orderCount;
    private int[] _bucketHead = new int[4096];
    private int[] _next = new int[AgentRoom];
    private float _bucketSize = 2f;
    private int _registrations;

    /// <summary>Seconds ahead within which a meeting counts.</summary>
    public float TimeHorizon = 1.5f;

    public IReadOnlyList<NavSurface2D> Surfaces => _surfaces;
    public IReadOnlyList<NavAgent2D> Agents => _agents;

    internal void Add(NavSurface2D s) { if (!_surfaces.Contains(s)) _surfaces.Add(s); }
    internal void Remove(NavSurface2D s) => _surfaces.Remove(s);
    internal void Track(NavSurface2D s) { if (!_building.Contains(s)) _building.Add(s); }

    internal void Add(NavAgent2D a)
    {
        a.Order = ++_registrations;
        _agents.Add(a);
    }

    internal void Remove(NavAgent2D a) => _agents.Remove(a);
    internal void AddCarving(NavObstacle2D o) => _carving.Add(o);
    internal void RemoveCarving(NavObstacle2D o) => _carving.Remove(o);

    /// <summary>The first enabled surface whose bounds hold the point.</summary>
    public NavSurface2D? SurfaceAt(Vector2 p)
    {
        foreach (var s in _surfaces)
            if (s.Bounds.Contains(p)) return s;
        return null;
    }

    public void Step(float dt)
    {
        for (var i = _building.Count - 1; i >= 0; i--)
        {
            _building[i].PollBuild();
            if (!_building[i].IsBuilding) _building.RemoveAt(i);
        }
        foreach (var o in _carving) o.Follow();
        if (_agents.Count == 0 || dt <= 0f) return;
        _replans = 0;
        SortByImportance();
        var n = _orderCount;
        var maxReach = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = _order[i];
            a.Pos = a.Position2D;
            a.Decided = false;
            Prefer(a, dt);
            maxReach = MathF.Max(maxReach, 2f * a.Radius + a.Speed * TimeHorizon * 0.5f);
        }
        Bucket(MathF.Max(maxReach, 0.5f));
        for (var i = 0; i < n; i++)
        {
            var a = _order[i];
            a.Chosen = a.AvoidanceEnabled ? Avoid(a, i) : a.Preferred;
            a.Decided = true;
        }
        for (var i = 0; i < n; i++) Integrate(_order[i], dt);
        Separate();
        for (var i = 0; i < n; i++)
        {
            var a = _order[i];
            a.Transform.Position = new Vector3(a.Pos, a.Transform.Position.Z);
            Arrive(a, dt);
        }
    }

    private void SortByImportance()
    {
        if (_order.Length < _agents.Count) _order = new NavAgent2D[Math.Max(_agents.Count, _order.Length * 2)];
        // No hold on agents that have gone.
        if (_orderCount > _agents.Count) Array.Clear(_order, _agents.Count, _orderCount - _agents.Count);
        _orderCount = _agents.Count;
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            var j = i;
            while (j > 0 && Before(a, _order[j - 1])) { _order[j] = _order[j - 1]; j--; }
            _order[j] = a;
        }
    }

    private static bool Before(NavAgent2D a, NavAgent2D b) =>
        a.AvoidancePriority != b.AvoidancePriority ? a.AvoidancePriority < b.AvoidancePriority : a.Order < b.Order;

    /// <summary>Path plans the step may make for agents whose way changed or who are stuck; the rest wait a step.</summary>
    public int MaxReplansPerStep = 8;

    private int _replans;

    /// <summary>The velocity the path asks for: toward the next corner, braking before the last.</summary>
    private void Prefer(NavAgent2D a, float dt)
    {
        a.Preferred = Vector2.Zero;
        var s = a.Surface;
        a.OnSurfaceCached = s is not null && s.IsBuilt && s.IsWalkable(a.Pos, a.AreaMask);
        if (s is null || !a.HasPath) return;
        if (s.Version != a.PathVersion)
        {
            // The surface changed: plan again when the way ahead is now cut, or when a way to a goal out of reach may have opened.
            a.PathVersion = s.Version;
            if (a.PathStatus == NavPathStatus.Partial || WayCut(s, a)) a.NeedsReplan = true;
        }
        if (a.NeedsReplan && _replans < MaxReplansPerStep)
        {
            _replans++;
            a.NeedsReplan = false;
            a.Replan();
        }
        if (!a.HasPath || a.IsStopped) return;
        var corners = a.Path.Buffer;
        var last = a.Path.CornerCount - 1;
        var reach = MathF.Max(0.01f, a.Speed * dt);
        while (a.Corner < last && Vector2.Distance(a.Pos, corners[a.Corner]) <= reach) a.Corner++;
        var target = corners[Math.Min(a.Corner, last)];
        var toTarget = target - a.Pos;
        var dist = toTarget.Length();
        if (dist < 1e-5f) return;
        var speed = a.Speed;
        if (a.Corner >= last)
        {
            var left = MathF.Max(0f, dist - a.StoppingDistance);
            if (a.AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * left));
            speed = MathF.Min(speed, left / dt);
        }
        a.Preferred = toTarget / dist * speed;
    }

    private static bool WayCut(NavSurface2D s, NavAgent2D a)
    {
        var c = a.Path.Buffer;
        var from = a.Pos;
        for (var k = Math.Max(1, a.Corner); k < a.Path.CornerCount; k++)
        {
            if (s.Raycast(from, c[k], a.AreaMask, out _)) return true;
            from = c[k];
        }
        return false;
    }

    private void Bucket(float size)
    {
        _bucketSize = size;
        // Every head -1, all bits set: filled as bytes (a plain memset), as the library's fill of ints is vector code
        // the build ahead of time leaves to the JIT.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(_bucketHead.AsSpan()).Fill(0xFF);
        if (_next.Length < _orderCount) _next = new int[_order.Length];
        for (var i = 0; i < _orderCount; i++)
        {
            var p = _order[i].Pos;
            var h = Hash((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size));
            _next[i] = _bucketHead[h];
            _bucketHead[h] = i;
        }
    }

    private static int Hash(int x, int y) => (int)((uint)(x * 73856093 ^ y * 19349663) & 4095);

    private static readonly float[] s_angles = { 0f, 25f, -25f, 50f, -50f, 80f, -80f, 115f, -115f };
    private static readonly float[] s_speeds = { 1f, 0.5f };

    // The neighbours one agent scores its candidates against, gathered once per agent.
    private Vector2[] _nPos = new Vector2[32], _nVel = new Vector2[32];
    private float[] _nRadius = new float[32];
    private bool[] _nShared = new bool[32];

    /// <summary>Best of a fan of velocities around the preferred one, scored against the neighbours this agent yields to.</summary>
    private Vector2 Avoid(NavAgent2D a, int self)
    {
        var pref = a.Preferred;
        var prefLen = pref.Length();
        if (prefLen < 1e-4f) return pref;
        var cx = (int)MathF.Floor(a.Pos.X / _bucketSize);
        var cy = (int)MathF.Floor(a.Pos.Y / _bucketSize);
        var count = 0;
        for (var dy = -1; dy <= 1; dy++)
        for (var dx = -1; dx <= 1; dx++)
        for (var j = _bucketHead[Hash(cx + dx, cy + dy)]; j >= 0; j = _next[j])
        {
            if (j == self) continue;
            var b = _order[j];
            var shared = b.AvoidancePriority == a.AvoidancePriority;
            if (!shared && Before(a, b)) continue;   // less important: it gives way
            var rel = b.Pos - a.Pos;
            var reach = a.Radius + b.Radius + a.Speed * TimeHorizon;
            if (rel.LengthSquared() > reach * reach) continue;
            if (count == _nPos.Length)
            {
                Array.Resize(ref _nPos, count * 2);
                Array.Resize(ref _nVel, count * 2);
                Array.Resize(ref _nRadius, count * 2);
                Array.Resize(ref _nShared, count * 2);
            }
            _nPos[count] = rel;
            _nVel[count] = b.Decided ? b.Chosen : b.Velocity;
            _nRadius[count] = a.Radius + b.Radius;
            _nShared[count] = shared;
            count++;
        }
        if (count == 0) return pref;
        var best = pref;
        var bestCost = float.MaxValue;
        var soonest = 0;
        for (var si = 0; si < s_speeds.Length; si++)
        for (var ai = 0; ai < s_angles.Length; ai++)
        {
            var cand = Rotate(pref, ai) * s_speeds[si];
            var turn = Vector2.Distance(cand, pref) / prefLen;
            if (turn >= bestCost) continue;
            var ttc = float.PositiveInfinity;
            // Equals share the turn: each counts on the other doing half.
            var shared = 2f * cand - a.Velocity;
            // The cost only grows as the time to meet shrinks: once it cannot beat the best, the rest is not scored.
            // The neighbour that met soonest for the last candidate goes first: it most often rules this one out too.
            var bar = bestCost - 1e-6f;
            var first = soonest;
            for (var step = 0; step < count; step++)
            {
                var k = step == 0 ? first : step <= first ? step - 1 : step;
                var t = TimeToMeet(_nPos[k], (_nShared[k] ? shared : cand) - _nVel[k], _nRadius[k]);
                if (!(t < ttc)) continue;
                ttc = t;
                soonest = k;
                if (ttc < TimeHorizon && !(Cost(turn, ttc) < bar)) break;
            }
            var cost = Cost(turn, ttc);
            if (cost < bar) { bestCost = cost; best = cand; }
        }
        return best;
    }

    private float Cost(float turn, float ttc) => turn + (ttc < TimeHorizon ? 3f * (TimeHorizon - ttc) / TimeHorizon : 0f);

    // The fan's sines and cosines, worked out once.
    private static readonly (float Sin, float Cos)[] s_turns = Array.ConvertAll(s_angles, d => MathF.SinCos(d * (MathF.PI / 180f)));

    private static Vector2 Rotate(Vector2 v, int angle)
    {
        if (s_angles[angle] == 0f) return v;
        var (s, c) = s_turns[angle];
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Seconds until circles <paramref name="r"/> apart in sum meet, moving with relative velocity <paramref name="u"/>.</summary>
    private static float TimeToMeet(Vector2 rel, Vector2 u, float r)
    {
        var c = rel.LengthSquared() - r * r;
        var b = Vector2.Dot(rel, u);
        if (c <= 0f) return b > 0f ? 0f : float.PositiveInfinity;   // touching: only closing in counts
        var a = u.LengthSquared();
        if (a < 1e-8f || b <= 0f) return float.PositiveInfinity;
        var disc = b * b - a * c;
        if (disc < 0f) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / a;
    }

    private static void Integrate(NavAgent2D a, float dt)
    {
        var v = a.Velocity;
        var dv = a.Chosen - v;
        var maxDv = a.Acceleration * dt;
        if (dv.LengthSquared() > maxDv * maxDv) dv = Vector2.Normalize(dv) * maxDv;
        v += dv;
        if (a.IsStopped && !a.AutoBraking) v = Vector2.Zero;
        var s = a.Surface;
        var next = s is null || !s.IsBuilt ? a.Pos + v * dt : Slide(s, a.Pos, v * dt, a.AreaMask);
        a.Velocity = (next - a.Pos) / dt;
        a.Pos = next;
    }

    /// <summary>A move that stops at walls and slides along them axis by axis.</summary>
    internal static Vector2 Slide(NavSurface2D s, Vector2 from, Vector2 move, int mask)
    {
        var to = from + move;
        if (s.IsWalkable(to, mask) || !s.IsWalkable(from, mask)) return to;
        var xOnly = new Vector2(to.X, from.Y);
        if (move.X != 0f && s.IsWalkable(xOnly, mask)) return xOnly;
        var yOnly = new Vector2(from.X, to.Y);
        if (move.Y != 0f && s.IsWalkable(yOnly, mask)) return yOnly;
        return from;
    }

    private void Separate()
    {
        for (var i = 0; i < _orderCount; i++)
        {
            var a = _order[i];
            var cx = (int)MathF.Floor(a.Pos.X / _bucketSize);
            var cy = (int)MathF.Floor(a.Pos.Y / _bucketSize);
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            for (var j = _bucketHead[Hash(cx + dx, cy + dy)]; j >= 0; j = _next[j])
            {
                if (j <= i) continue;   // each pair once; a (earlier) is at least as important as b
                var b = _order[j];
                if (!a.AvoidanceEnabled || !b.AvoidanceEnabled) continue;
                var d = b.Pos - a.Pos;
                var r = a.Radius + b.Radius;
                var d2 = d.LengthSquared();
                if (d2 >= r * r) continue;
                var len = MathF.Sqrt(d2);
                var n = len > 1e-5f ? d / len : new Vector2(1f, 0f);
                var overlap = r - len;
                var share = a.AvoidancePriority == b.AvoidancePriority ? 0.5f : 1f;
                b.Pos = Push(b, n * overlap * share);
                if (share < 1f) a.Pos = Push(a, -n * overlap * share);
            }
        }
    }

    private static Vector2 Push(NavAgent2D a, Vector2 by)
    {
        var s = a.Surface;
        return s is null || !s.IsBuilt ? a.Pos + by : Slide(s, a.Pos, by, a.AreaMask);
    }

    /// <summary>Seconds without getting nearer before an agent gives up its way: it stops when close, else plans again.</summary>
    public float StuckSeconds = 1f;

    private void Arrive(NavAgent2D a, float dt)
    {
        if (!a.HasPath) return;
        var last = a.Path.CornerCount - 1;
        if (a.Corner >= last && Vector2.Distance(a.Pos, a.Path.Buffer[last]) <= MathF.Max(a.StoppingDistance, 0.01f) + 1e-4f)
        {
            Arrived(a);
            return;
        }
        if (a.IsStopped) { a.StuckTime = 0f; return; }
        // A crowd standing on the goal, or a push into a wall corner, can hold an agent in place for good.
        var left = a.RemainingDistance;
        if (left < a.BestRemaining - 0.02f)
        {
            if (a.BestRemaining < float.MaxValue) a.Replanned = false;
            a.BestRemaining = left;
            a.StuckTime = 0f;
            return;
        }
        a.StuckTime += dt;
        if (a.StuckTime < StuckSeconds) return;
        // Close, or stuck again after planning anew: stop where it is. Else one fresh plan from here.
        if (left <= a.StoppingDistance + 4f * a.Radius || a.Replanned) Arrived(a);
        else
        {
            a.NeedsReplan = true;
            a.Replanned = true;
        }
    }

    private static void Arrived(NavAgent2D a)
    {
        a.Path.CornerCount = 0;   // no path; the status stays
        a.Velocity = Vector2.Zero;
    }
}
