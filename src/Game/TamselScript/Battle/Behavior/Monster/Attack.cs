using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// Casts the chosen skill at the target through the battle's skill service; the monsters that circle their
/// target (AI 7, 8, 9) may lock on to it, as often as their AI priority in percent.
/// </summary>
public sealed class Attack : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.Skill(Board) is not { } skill || FightNode.Target(Board) is not { } target || FightNode.CreatureOf(Actor) is not { } c)
            return BehaviorTreeStatus.FAILURE;
        if (!c.World.Casting.CanReleaseSkill(c, target, skill)) return BehaviorTreeStatus.FAILURE;
        Actor.StopMove();
        Actor.AimTo(target.Position - Actor.Position);
        c.World.Casting.ReleaseSkill(c, target, skill);
        if (!ValidateToLockedAI(c)) return BehaviorTreeStatus.RUNNING;
        if (!Board.ContainsKey(AIBoardKeys.InLockTarget))
        {
            Board[AIBoardKeys.InLockTarget] = null;
            Positions[AIBoardKeys.AI_InLockTargetPos] = Vector3.Zero;
        }
        Board[AIBoardKeys.InLockTarget] = target;
        // The cast outlasts this run of the tree (a casting monster's run ends and its boards are emptied): the
        // lock waits on the monster itself until the cast is over.
        Actor.SharedData[AIBoardKeys.InLockTarget] = target;
        return BehaviorTreeStatus.RUNNING;
    }

    private bool ValidateToLockedAI(Creature c)
    {
        var ai = FightNode.ProfileOf(Actor)?.AIType ?? 0;
        if (ai is not (7 or 8 or 9)) return false;
        return World.RandomRange(0, 101) < Creature.AIHandlePriority(2, 0);
    }
}
