using System.Numerics;
using Engine.Objects;

namespace Engine.Navigation;

/// <summary>
/// Moves its object over the navigation surface under it, on the x/y plane (z is kept). Each navigation step (after
/// updates) it steers along its path's corners with <see cref="Speed"/> and <see cref="Acceleration"/>, brakes before
/// the end when <see cref="AutoBraking"/>, stops within <see cref="StoppingDistance"/>, and avoids other agents (see
/// <see cref="NavigationWorld"/>). Arrival clears the path, so <see cref="HasPath"/> turns false.
/// </summary>
public sealed class NavAgent2D : Behaviour
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Kept for callers; agents on the plane do not turn.</summary>
    public float AngularSpeed = 120f;
    public float StoppingDistance;
    public float Radius = 0.5f;
    /// <summary>0..99; lower is more important. An agent makes way only for agents at least as important as itself.</summary>
    public int AvoidancePriority = 50;
    public int AreaMask = NavSurface2D.AllAreas;
    public bool AutoBraking = true;
    public bool AvoidanceEnabled = true;
    public bool IsStopped;
    /// <summary>When a destination cannot be reached, walk to the reachable point nearest it.</summary>
    public bool AllowPartialPaths = true;

    // Room for long detours up front, so steering allocates nothing once running.
    internal readonly NavPath Path = new(64);
    internal int Corner;
    internal int PathVersion;
    internal int Order;
    internal Vector2 Preferred;
    internal Vector2 Chosen;
    internal bool Decided;
    internal Vector2 Pos;
    internal float BestRemaining = float.MaxValue;
    internal float StuckTime;
    internal bool Replanned;
    internal bool NeedsReplan;

    public Vector2 Velocity { get; internal set; }
    public Vector2 Destination { get; private set; }
    public bool HasPath => Path.CornerCount > 0;
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    public NavSurface2D? Surface { get; internal set; }
    public bool IsOnNavMesh => Surface is not null && Surface.IsBuilt && OnSurfaceCached;
    internal bool OnSurfaceCached;

    public Vector2 Position2D
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
    }

    /// <summary>The corners of the current path (start first).</summary>
    public ReadOnlySpan<Vector2> Corners => Path.Corners;

    /// <summary>Distance along the rest of the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var d = Vector2.Distance(Position2D, Path.Buffer[Math.Min(Corner, Path.CornerCount - 1)]);
            for (var i = Corner + 1; i < Path.CornerCount; i++) d += Vector2.Distance(Path.Buffer[i - 1], Path.Buffer[i]);
            return d;
        }
    }

    /// <summary>Plans a path to the point; false when there is no surface or no way (the agent then stands).</summary>
    public bool SetDestination(Vector2 target)
    {
        Destination = target;
        BestRemaining = float.MaxValue;
        StuckTime = 0f;
        Replanned = false;
        NeedsReplan = false;
        return Plan(target);
    }

    /// <summary>Plans again to the same destination, keeping the record of how near it got.</summary>
    internal void Replan()
    {
        var best = BestRemaining;
        Plan(Destination);
        BestRemaining = best;
        StuckTime = 0f;
    }

    private bool Plan(Vector2 target)
    {
        var s = Surface ?? EngineRuntime.Current.Navigation.SurfaceAt(Position2D);
        Surface = s;
        Corner = 1;
        if (s is null || !s.CalculatePath(Position2D, target, AreaMask, Path, AllowPartialPaths))
        {
            Path.Clear();
            PathStatus = NavPathStatus.Invalid;
            return false;
        }
        PathVersion = s.Version;
        PathStatus = Path.Status;
        return true;
    }

    public bool SetDestination(Vector3 target) => SetDestination(new Vector2(target.X, target.Y));

    public void ResetPath()
    {
        Path.Clear();
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Puts the agent at a point on the surface (z kept), dropping its path and speed; false when the point is off it.</summary>
    public bool Warp(Vector2 point)
    {
        var s = EngineRuntime.Current.Navigation.SurfaceAt(point);
        ResetPath();
        Velocity = Vector2.Zero;
        if (s is null || !s.SamplePosition(point, s.SnapDistance, AreaMask, out var hit)) { OnSurfaceCached = false; return false; }
        Surface = s;
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(hit.Position, z);
        OnSurfaceCached = true;
        return true;
    }

    /// <summary>A path to the target without following it.</summary>
    public bool CalculatePath(Vector2 target, NavPath path)
    {
        var s = Surface ?? EngineRuntime.Current.Navigation.SurfaceAt(Position2D);
        if (s is null) { path.Clear(); return false; }
        return s.CalculatePath(Position2D, target, AreaMask, path);
    }

    /// <summary>A straight trace over the surface from the agent; true when blocked. No surface: false and a zeroed hit.</summary>
    public bool Raycast(Vector2 target, out NavHit hit)
    {
        var s = Surface ?? EngineRuntime.Current.Navigation.SurfaceAt(Position2D);
        if (s is null) { hit = default; return false; }
        return s.Raycast(Position2D, target, AreaMask, out hit);
    }

    /// <summary>Moves by an offset now, sliding along walls (no path change).</summary>
    public void Move(Vector2 offset)
    {
        var s = Surface ?? EngineRuntime.Current.Navigation.SurfaceAt(Position2D);
        var p = Position2D;
        var next = s is null ? p + offset : NavigationWorld.Slide(s, p, offset, AreaMask);
        Transform.Position = new Vector3(next, Transform.Position.Z);
    }

    /// <summary>
    /// Where a move by an offset from a point ends on this agent's surface: it stops at blocked ground and slides along
    /// it, in steps of at most half a cell so that no wall is stepped over. Nothing moves. A point already off the
    /// walkable ground moves freely (it may only come back); with no built surface the move goes where it leads.
    /// </summary>
    public Vector2 SlideFrom(Vector2 from, Vector2 offset)
    {
        var s = Surface ?? EngineRuntime.Current.Navigation.SurfaceAt(from);
        if (s is null || !s.IsBuilt || !(offset.LengthSquared() > 0f)) return from + offset;
        var steps = (int)MathF.Min(MathF.Ceiling(offset.Length() / (s.CellSize * 0.5f)), 64f);
        var step = offset / steps;
        var p = from;
        for (var i = 0; i < steps; i++) p = NavigationWorld.Slide(s, p, step, AreaMask);
        return p;
    }

    protected internal override void OnEnable()
    {
        var nav = EngineRuntime.Current.Navigation;
        Surface = nav.SurfaceAt(Position2D);
        OnSurfaceCached = Surface is not null && Surface.SamplePosition(Position2D, Surface.SnapDistance, AreaMask, out _);
        nav.Add(this);
    }

    /// <summary>
    /// Back to the settings and state of a new agent, for an object kept for another walker. Only while the agent is
    /// off the surface (its object inactive or it disabled): enabled again, it joins as a new agent joins.
    /// </summary>
    public void RestoreDefaults()
    {
        if (Live) throw new InvalidOperationException("An agent on the surface cannot be restored; deactivate its object first.");
        Speed = 3.5f;
        Acceleration = 8f;
        AngularSpeed = 120f;
        StoppingDistance = 0f;
        Radius = 0.5f;
        AvoidancePriority = 50;
        AreaMask = NavSurface2D.AllAreas;
        AutoBraking = true;
        AvoidanceEnabled = true;
        IsStopped = false;
        AllowPartialPaths = true;
        Path.Clear();
        Corner = 0;
        PathVersion = 0;
        Order = 0;
        Preferred = Vector2.Zero;
        Chosen = Vector2.Zero;
        Decided = false;
        Pos = Vector2.Zero;
        BestRemaining = float.MaxValue;
        StuckTime = 0f;
        Replanned = false;
        NeedsReplan = false;
        Velocity = Vector2.Zero;
        Destination = Vector2.Zero;
        PathStatus = NavPathStatus.Invalid;
        Surface = null;
        OnSurfaceCached = false;
        Enabled = true;
    }

    /// <summary>A disabled agent leaves the surface: its path and speed go; enabling it again puts it back where it stands.</summary>
    protected internal override void OnDisable()
    {
        EngineRuntime.Current.Navigation.Remove(this);
        Velocity = Vector2.Zero;
        ResetPath();
    }
}
