using System.Numerics;

namespace TamselScript.Battle.Monster;

/// <summary>Out of the active areas: walks home at 1.5 times its speed and waits there.</summary>
public sealed class Deactive : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInStun || FightNode.CreatureOf(Actor)?.State == ActionState.CanHandle) return BehaviorTreeStatus.FAILURE;
        if (!FightNode.TryHome(Positions, out var home)) return BehaviorTreeStatus.RUNNING;
        if (Vector2.DistanceSquared(Actor.Position, home) < 0.04f) return BehaviorTreeStatus.RUNNING;
        WalkTo(home, Actor.MoveSpeed * 1.5f);
        return BehaviorTreeStatus.RUNNING;
    }
}
