using System.Numerics;

namespace TamselScript.Battle.SummonAI;

/// <summary>
/// Back to the owner: a circling summon takes one step along its orbit (and hands the tick on); a walking one
/// walks to the owner, or lands next to it when it is more than <see cref="TeleportDistance"/> away.
/// </summary>
public sealed class MoveToOwner : ActionNode
{
    public const float TeleportDistance = 10f;
    /// <summary>The height of the owner's head over its feet, where a head-circling summon turns.</summary>
    public const float OwnerTopHeight = 0.82f;

    private readonly float _speedMultiplier = 1f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        var summon = SummonNode.Of(Actor);
        if (summon is { AI_MOVE_MODE_CIRCLE: true })
        {
            if (summon.GetParentEntity() is { } owner) SummonNode.Teleport(Actor, summon.OrbitPoint(owner.Position, World.FrameCount));
            return BehaviorTreeStatus.FAILURE;
        }
        if (summon is { AI_HEDA_MODE_CIRCLE: true })
        {
            if (summon.GetParentEntity() is { } owner)
                SummonNode.Teleport(Actor, summon.HeadOrbitPoint(owner.Position + new Vector2(0, OwnerTopHeight), World.FrameCount));
            return BehaviorTreeStatus.FAILURE;
        }
        return NormalMove(summon);
    }

    private BehaviorTreeStatus NormalMove(TamselScript.Battle.Summon? summon)
    {
        var aim = summon?.GetParentEntity() is { } owner ? owner.Position : Vector2.Zero;
        if (Vector2.Distance(Actor.Position, aim) > TeleportDistance)
        {
            // One offset on both axes: it lands on the diagonal through the owner.
            var j = -0.4f + 0.8f / 100f * World.RandomRange(0, 101);
            SummonNode.Teleport(Actor, aim + new Vector2(j, j));
            return BehaviorTreeStatus.SUCCESS;
        }
        WalkTo(aim, Actor.MoveSpeed * _speedMultiplier);
        return BehaviorTreeStatus.RUNNING;
    }
}
