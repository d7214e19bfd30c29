/*
 * Keeps its timer and counter in the positions board, not in fields. The first tick stamps the
 * time and waits; each later pass needs 2 more seconds, stamps again and fails.
 */
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>After a 2 s pause, walks home, giving a fresh order every eleventh step; fails so the tree goes on.</summary>
public sealed class MoveToSpawn : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.FAILURE;
        var now = FightNode.GameTime(Actor);
        if (!Positions.TryGetValue(AIBoardKeys.MoveBackIdleTime, out var idle)) Positions[AIBoardKeys.MoveBackIdleTime] = idle = new Vector3(now, 0, 0);
        if (now - idle.X < 2f) return BehaviorTreeStatus.RUNNING;
        Positions[AIBoardKeys.MoveBackIdleTime] = new Vector3(now, 0, 0);
        var found = Positions.TryGetValue(AIBoardKeys.MovingFrameCount, out var frames);
        var count = (int)frames.X;
        // No stored count means the first pass, which orders at once when home is known. After an
        // order sets 0, eleven passes count up to 11 and the next orders again.
        if ((!found || count > 10) && FightNode.TryHome(Positions, out var home))
        {
            WalkTo(home, Actor.MoveSpeed);
            count = 0;
        }
        else count++;
        Positions[AIBoardKeys.MovingFrameCount] = new Vector3(count, 0, 0);
        return BehaviorTreeStatus.FAILURE;
    }
}
