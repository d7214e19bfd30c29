using System.Numerics;

namespace TamselScript.Battle.Team;

/// <summary>
/// Moves the leader: to a cut-scene point, one unit ahead along the steering (turned along a wall or a cloud's
/// edge it meets, so the leader slides along it), or toward the focused target while out of reach.
/// </summary>
public sealed class MoveFollow : ActionNode
{
    /// <summary>
    /// Where focus follow stops and the fight takes over: a step inside the chosen skill's range of the target's
    /// middle (the largest float while none is chosen), where the leader's own search for a target sees it, and a
    /// target stepping back stays in it.
    /// </summary>
    public static float StopRange(IBehaviorActor actor) =>
        FightNode.CreatureOf(actor) is { } c ? MathF.Max(0f, c.World.Casting.GetAttackRange(c) - InsideReach) : float.MaxValue;

    /// <summary>How far inside its skill's range the leader stops.</summary>
    public const float InsideReach = 0.4f;

    // As a new tree has it: made on first use.
    protected override void OnRestore() => _raycast = null;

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
            var dir = Normalized(World.Steering);
            if (dir == Vector2.Zero)
            {
                // The stick resting a moment between presses: the leader waits where it stands.
                Actor.StopMove();
                return BehaviorTreeStatus.SUCCESS;
            }
            // Steered off the plate it was left on, the leader is no longer held there.
            _ = World.HeldPlate(Actor);
            var (target, share) = WallSlide.Aim(pos, dir, _raycast ??= (Vector2 to, out Vector2 hit) => Actor.Raycast(to, out hit, out _));
            Actor.AimTo(dir);
            Actor.SteerToPos(target, speed * share);
            return BehaviorTreeStatus.SUCCESS;
        }
        var focus = Board.TryGetValue(FocusEnemy.LockEnemiesKey, out var locked) ? locked as IBehaviorActor : null;
        if (World.HeldPlate(Actor) is { } plate && (focus is null || !World.BlocksHeldPlate(plate, focus.Position)))
            return BackOnPlate(pos, plate, speed);
        if (focus is null) return BehaviorTreeStatus.FAILURE;
        var d = focus.Position - pos;
        if (StopRange(Actor) >= d.Length()) return BehaviorTreeStatus.FAILURE;
        Actor.AimTo(d);
        Actor.FollowToPos(focus.Position, speed, true);
        return BehaviorTreeStatus.SUCCESS;
    }

    /// <summary>
    /// Left on a plate, the leader does not walk off after monsters that do not block it: off the plate (its own
    /// swing or a chase of a blocker carried it) it walks back once no cast runs; on it, the fight or the felling
    /// goes on from where it stands.
    /// </summary>
    private BehaviorTreeStatus BackOnPlate(Vector2 pos, Vector2 plate, float speed)
    {
        if (Actor.IsInSkillState || Vector2.Distance(pos, plate) <= BackOnDistance) return BehaviorTreeStatus.FAILURE;
        Actor.AimTo(plate - pos);
        Actor.FollowToPos(plate, speed, true);
        return BehaviorTreeStatus.SUCCESS;
    }

    /// <summary>How near the plate's centre the leader stops on its way back: well inside the plate's reach.</summary>
    public const float BackOnDistance = 0.1f;

    private WallSlide.RaycastFn? _raycast;
}
