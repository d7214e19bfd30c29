using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>
/// Moves the leader: to a cut-scene point, one unit ahead along the steering (pulled off and along a wall the
/// navigation ray meets, so the leader slides along it), or toward the focused target while out of reach.
/// </summary>
public sealed class MoveFollow : ActionNode
{
    /// <summary>The reach at which focus follow stops and the fight takes over.</summary>
    public static float AttackRange { get; set; } = 1.2f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var pos = Actor.Position;
        var speed = Actor.MoveSpeed;
        var movie = Actor.MovieMovePos;
        if (movie.LengthSquared() >= 1e-10f)
        {
            if (Vector2.Distance(pos, movie) <= 0.05f)
            {
                Actor.MovieMovePos = Vector2.Zero;
                return BehaviorTreeStatus.SUCCESS;
            }
            Actor.AimTo(movie - pos);
            Actor.FollowToPos(movie, speed, true);
            return BehaviorTreeStatus.SUCCESS;
        }
        if (Board.TryGetValue(IsControllingForHero.MoveByControlTagKey, out var tag) && tag is not null)
        {
            var axes = World.Steering;
            var dir = Normalized(axes);
            var target = SteerTarget(pos, dir, axes);
            Actor.AimTo(dir);
            Actor.FollowToPos(target, speed, true);
            return BehaviorTreeStatus.SUCCESS;
        }
        if (!Board.TryGetValue(FocusEnemy.LockEnemiesKey, out var locked) || locked is not IBehaviorActor focus) return BehaviorTreeStatus.FAILURE;
        var d = focus.Position - pos;
        if (AttackRange >= d.Length()) return BehaviorTreeStatus.FAILURE;
        Actor.AimTo(d);
        Actor.FollowToPos(focus.Position, speed, true);
        return BehaviorTreeStatus.SUCCESS;
    }

    /// <summary>One unit ahead; at a wall, 0.05 off it and 0.05 along it in the sign of the input.</summary>
    private Vector2 SteerTarget(Vector2 pos, Vector2 dir, Vector2 axes)
    {
        var target = pos + dir;
        if (!Actor.Raycast(target, out var hit, out var normal)) return target;
        target = hit + normal * 0.05f;
        if (MathF.Abs(normal.X) > 0.7f) target.Y += axes.Y >= 0 ? 0.05f : -0.05f;
        else if (MathF.Abs(normal.Y) > 0.7f) target.X += axes.X >= 0 ? 0.05f : -0.05f;
        return target;
    }
}
