/*
 * Keeps answering running: it walks until within 0.2 of the point held in Positions, then releases
 * the skill kept on the board.
 */
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>Walks to the dig point and, there, casts the dig skill once.</summary>
public sealed class MoveClosedDigTarget : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        var t3 = Positions.GetValueOrDefault(AIBoardKeys.AI_DoggeDigTarget);
        var t = new Vector2(t3.X, t3.Y);
        if (Vector2.Distance(Actor.Position, t) > 0.2f)
        {
            Actor.AimTo(DirectionTo(Actor.Position, t));
            Actor.FollowToPos(t, World.Team?.ClosedTargetSpeed ?? 1f, false);
            return BehaviorTreeStatus.RUNNING;
        }
        if (Board.GetValueOrDefault(AIBoardKeys.SkillChoice) is SkillEntity skill && FightNode.CreatureOf(Actor) is { } c)
        {
            Actor.StopMove();
            c.World.Casting.ReleaseSkill(c, null, skill);
            // Clearing the choice keeps later ticks at the point from releasing the skill again;
            // IsPrepareDigTarget stores one when it picks a point.
            Board[AIBoardKeys.SkillChoice] = null;
        }
        return BehaviorTreeStatus.RUNNING;
    }
}
