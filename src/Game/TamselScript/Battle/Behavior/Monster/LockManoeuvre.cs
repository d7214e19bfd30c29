using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// The lock-on manoeuvres: from the locked target's position and reach pick a point, walk there, and on arrival
/// release the lock. The kinds differ in the point, whether the nav ray must be blocked, the speed and the answer.
/// </summary>
public abstract class LockManoeuvre : ActionNode
{
    public const float ArrivalDistance = 0.1f;
    /// <summary>
    /// A walker's agent halts a little short of its goal (its stopping distance, and a path shorter than its arrived
    /// distance); a walk that is over this close to the point has arrived too, or the lock would never be released.
    /// </summary>
    public const float StoppedShortDistance = ActorNavAgent.ArrivedDistance + 0.1f;

    protected abstract float SpeedFactor { get; }
    protected abstract BehaviorTreeStatus ArrivalAnswer { get; }
    /// <summary>The circling kind keeps only points behind an obstacle.</summary>
    protected virtual bool NeedsBlockedRay => false;

    protected abstract Vector2 ChoosePoint(Vector2 targetPos, Vector2 dir, float reach, float radius);

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.FAILURE;
        if (Positions.TryGetValue(AIBoardKeys.AI_InLockTargetPos, out var p3) && p3.LengthSquared() >= 1e-10f)
        {
            var p = new Vector2(p3.X, p3.Y);
            var d = Vector2.Distance(Actor.Position, p);
            if (d < ArrivalDistance || (d < StoppedShortDistance && !Actor.HasPath))
            {
                Board[AIBoardKeys.InLockTarget] = null;
                Positions[AIBoardKeys.AI_InLockTargetPos] = Vector3.Zero;
                return ArrivalAnswer;
            }
            WalkTo(p, Actor.MoveSpeed * SpeedFactor);
            return BehaviorTreeStatus.RUNNING;
        }
        if (Board.GetValueOrDefault(AIBoardKeys.InLockTarget) is not Creature target) return BehaviorTreeStatus.FAILURE;
        var tp = target.Position;
        var reach = target.World.Casting.GetAttackRange(target);
        var dir = DirectionTo(tp, Actor.Position);
        var q = ChoosePoint(tp, dir, reach, target.Radius);
        var blocked = Actor.Raycast(q, out var hit, out _);
        if (NeedsBlockedRay && !blocked) return BehaviorTreeStatus.FAILURE;
        // The walkable way may end under a cloud; a point there is one the walker would stand in locked land at.
        Positions[AIBoardKeys.AI_InLockTargetPos] = new Vector3(OnOpenLand(hit), 0);
        return BehaviorTreeStatus.RUNNING;
    }

    /// <summary>The direction turned 45–135 degrees (left on even frames, right on odd ones), at a distance in [min, max].</summary>
    protected Vector2 RandomPointAround(Vector2 center, Vector2 direction, float min, float max)
    {
        var degrees = 45f + World.RandomRange(0, 9001) / 100f;
        if (World.FrameCount % 2 != 0) degrees = -degrees;
        var a = degrees * MathF.PI / 180f;
        var turned = new Vector2(direction.X * MathF.Cos(a) - direction.Y * MathF.Sin(a), direction.X * MathF.Sin(a) + direction.Y * MathF.Cos(a));
        var k = World.RandomRange(0, 10001) / 10000f;
        return center + turned * (min + (max - min) * k);
    }
}
