/*
 * Plays the creature that leaves give orders to, without a battle behind it. A move order only
 * stores a target; the test then calls Step to walk there, and HasPath stays true until arrival,
 * StopMove or BackToTeam clears it. Flags are set by the test, and counters show what the leaf
 * asked for.
 */
using System.Numerics;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>A creature on an open plane with an optional wall at x = WallX: walks straight at its speed, warps on teleports.</summary>
public sealed class FakeBehaviorActor : IBehaviorActor
{
    public int Uid { get; set; } = 1;
    public Dictionary<string, object?> SharedData { get; } = new();
    public Vector2 Position { get; set; }
    public float MoveSpeed { get; set; } = 2f;
    public bool IsInStun { get; set; }
    public bool IsInSkillState { get; set; }
    public bool IsDead { get; set; }
    public bool IsInHitState { get; set; }
    public bool IsTeamLeader { get; set; }
    public bool HasPath => Target is not null;
    public float RegLastedNearLockedRadius { get; set; }
    public Vector2 MovieMovePos { get; set; }
    public float? WallX { get; set; }
    public Vector2? Target { get; private set; }
    public int Teleports { get; private set; }
    public int Priority { get; private set; }
    public bool Hurt { get; set; }
    public Func<Vector2> Leader { get; set; } = () => Vector2.Zero;

    /// <summary>
    /// Reading clears the report, so one Hurt set by a test is seen by one call only.
    /// </summary>
    public bool TakeHurtReport()
    {
        var h = Hurt;
        Hurt = false;
        return h;
    }

    /// <summary>How often a held hand skill was let go.</summary>
    public int HandReleases { get; private set; }
    public void ReleasePendingHandSkill() => HandReleases++;

    public void AimTo(Vector2 direction) { }
    public void FollowToPos(Vector2 point, float speed, bool enterMoveState) => Target = point;
    public void StopMove() => Target = null;

    public void BackToTeam(bool teleport, Vector2 point)
    {
        Teleports++;
        // A zero point stands for the leader's place, so the origin itself cannot be asked for as
        // a destination.
        Position = point == Vector2.Zero ? Leader() : point;
        Target = null;
    }

    public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal)
    {
        hit = target;
        normal = Vector2.Zero;
        // No hit when both ends are on one side; x equal to the wall counts as the right. Past
        // this check the x values differ, so the division below has a nonzero divisor. From (0,0)
        // to (4,2) with the wall at 1, t is 0.25 and the hit is (1, 0.5).
        if (WallX is not { } w || (Position.X < w) == (target.X < w)) return false;
        var t = (w - Position.X) / (target.X - Position.X);
        hit = Position + (target - Position) * t;
        normal = new Vector2(Position.X < w ? -1 : 1, 0);
        return true;
    }

    public void SetPriority(int priority) => Priority = priority;

    /// <summary>One fixed step of walking toward the target; arrival clears it.</summary>
    public void Step(float dt)
    {
        if (Target is not { } t) return;
        var d = t - Position;
        var len = d.Length();
        var step = MoveSpeed * dt;
        if (len <= step) { Position = t; Target = null; return; }
        var next = Position + d / len * step;
        // A step across the wall stops 0.001 short of it but keeps its y movement and target, so
        // the walker slides along and HasPath stays true.
        if (WallX is { } w && (Position.X < w) != (next.X < w)) next.X = Position.X < w ? w - 0.001f : w + 0.001f;
        Position = next;
    }
}
