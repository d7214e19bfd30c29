using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>Runs to the run-away point until there or out of time; where it stops becomes its home.</summary>
public sealed class RunAwayToRetreatPoint : ActionNode
{
    private static readonly object s_noRun = -1f;

    /// <summary>When the run ends, in game seconds: the picking leaf's box, or a number set on the board as itself.</summary>
    public static float StopAt(Dictionary<string, object?> board) => board.GetValueOrDefault(AIBoardKeys.AI_RunAwayStopTimer) switch
    {
        BoardNumber box => box.Value,
        float f => f,
        _ => 0f,
    };

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.FAILURE;
        if (!Positions.TryGetValue(AIBoardKeys.AI_InRunAwayTargetPos, out var p3) || p3.LengthSquared() < 1e-10f) return BehaviorTreeStatus.SUCCESS;
        var p = new Vector2(p3.X, p3.Y);
        var stop = StopAt(Board);
        var over = Vector2.Distance(Actor.Position, p) < 0.5f || (stop > 0f && stop < FightNode.GameTime(Actor));
        if (!over)
        {
            WalkTo(p, Actor.MoveSpeed);
            return BehaviorTreeStatus.RUNNING;
        }
        Positions[AIBoardKeys.BornPos] = new Vector3(Actor.Position, 0);
        Positions[AIBoardKeys.AI_InRunAwayTargetPos] = Vector3.Zero;
        if (Board.GetValueOrDefault(AIBoardKeys.AI_RunAwayStopTimer) is BoardNumber box) box.Value = -1f;
        else Board[AIBoardKeys.AI_RunAwayStopTimer] = s_noRun;
        Actor.StopMove();
        return BehaviorTreeStatus.SUCCESS;
    }
}
