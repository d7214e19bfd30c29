using System.Numerics;
using Engine.Navigation;
using Engine.Objects;

namespace TamselScript.Battle;

/// <summary>
/// A creature's navigation agent. The base priority is the game's grade (higher is more important: the leader 100,
/// members and monsters their AI grade), given to the avoidance as 100 minus it, which wants lower as more important.
/// A node that sets a priority while it acts (a companion following at 80, an idle monster at 1) sets the avoidance
/// priority itself, so a follower gives way to its leader; 0 puts the base back. Walks repath only when the goal moves.
/// </summary>
public sealed class ActorNavAgent
{
    /// <summary>The goal moves this far before the path is planned again.</summary>
    public const float RepathDistance = 0.15f;
    /// <summary>A path shorter than this counts as arrived.</summary>
    public const float ArrivedDistance = 0.2f;
    /// <summary>A walker stops this share of its radius short of the goal, so followers do not push into what they reach.</summary>
    public const float StoppingShare = 0.49f;

    private int _basePriority;
    private bool _hasGoal;
    private Vector2 _goal;

    public ActorNavAgent(SceneObject host, float radius, int basePriority) => Rebind(host, radius, basePriority);

    // An agent made ahead for a creature still to come: bound to its host when the creature is placed (Rebind).
    internal ActorNavAgent() { }

    /// <summary>On a creature's new host, as a new agent made there: no goal, the radius and priority given.</summary>
    public void Rebind(SceneObject host, float radius, int basePriority)
    {
        // A host kept from a gone creature brings its agent, restored to a new one's settings.
        Agent = host.GetComponent<NavAgent2D>() ?? host.AddComponent<NavAgent2D>();
        Agent.Radius = radius;
        SetStoppingDistance(radius * StoppingShare);
        Agent.Acceleration = 30f;
        _basePriority = basePriority;
        _hasGoal = false;
        _goal = default;
        SetPriority(0);
    }

    public NavAgent2D Agent { get; private set; } = null!;
    public Vector2 Position => Agent.Position2D;
    public bool HasPath => _hasGoal && Agent.HasPath && Agent.RemainingDistance > ArrivedDistance;
    /// <summary>Where the walk under way ends; none while the agent stands.</summary>
    public Vector2? Goal => HasPath ? _goal : null;
    public void SetBasePriority(int priority)
    {
        _basePriority = priority;
        SetPriority(0);
    }

    /// <summary>The avoidance priority while a node acts (lower gives way less); 0 puts the base back.</summary>
    public void SetPriority(int priority) =>
        Agent.AvoidancePriority = Math.Clamp(priority == 0 ? 100 - _basePriority : priority, 0, 100);

    public void SetAgentEnabled(bool on) => Agent.Enabled = on;

    public void SetAreaMask(int mask) => Agent.AreaMask = mask;

    public bool Warp(Vector2 point)
    {
        _hasGoal = false;
        return Agent.Warp(point);
    }

    /// <summary>Enabled and standing on the navigation surface: only then do moves act.</summary>
    public bool IsUsable => Agent.Enabled && Agent.IsOnNavMesh;

    /// <summary>How near a walk that does not stop short comes to its point.</summary>
    public const float SteerStoppingDistance = 0.02f;

    private float _stoppingDistance;

    /// <summary>
    /// Walks toward the point, stopping short by the stopping distance unless <paramref name="stopShort"/> is false (the
    /// player's steering, which walks right up to a wall); a switched-off agent, or one off the surface, keeps its
    /// speed and destination.
    /// </summary>
    public void MoveTo(Vector2 point, float speed, bool stopShort = true)
    {
        if (!IsUsable) return;
        Agent.StoppingDistance = stopShort ? _stoppingDistance : SteerStoppingDistance;
        Agent.Speed = speed;
        Agent.IsStopped = false;
        if (_hasGoal && Agent.HasPath && Vector2.DistanceSquared(_goal, point) < RepathDistance * RepathDistance) return;
        _goal = point;
        _hasGoal = Agent.SetDestination(point);
    }

    /// <summary>The path the corner queries fill, and the first corners of the last one.</summary>
    public NavPath Path { get; } = new(32);
    public Vector2[] Corners { get; } = new Vector2[5];

    /// <summary>
    /// Plans a path to the target without walking it: its first corners (at most 5) go into <see cref="Corners"/>
    /// (slots past them keep their old values); answers the path's whole corner count, 0 without a path.
    /// </summary>
    public int CalculatePathCorners(Vector2 target)
    {
        if (!Agent.CalculatePath(target, Path)) return 0;
        var corners = Path.Corners;
        for (var i = 0; i < Math.Min(corners.Length, Corners.Length); i++) Corners[i] = corners[i];
        return corners.Length;
    }

    /// <summary>Puts the agent down a little off the point (each axis within ±0.2), so creatures set down together do not stack.</summary>
    public bool WarpNear(Vector2 point, Func<float, float, float> range) => Warp(point + new Vector2(range(-0.2f, 0.2f), range(-0.2f, 0.2f)));

    public void SetStoppingDistance(float distance) => Agent.StoppingDistance = _stoppingDistance = distance;

    public void StopMove()
    {
        _hasGoal = false;
        Agent.ResetPath();
    }

    /// <summary>True when the walkable ground ends before the point, with where and the face normal.</summary>
    public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal)
    {
        var blocked = Agent.Raycast(target, out var h);
        hit = blocked ? h.Position : target;
        normal = blocked ? h.Normal : Vector2.Zero;
        return blocked;
    }
}
