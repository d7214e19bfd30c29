using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// Back to the spawn point: walking while the camera target is near, teleported when the monster is at least
/// <see cref="FightNode.RebackRadius"/> from it (nobody sees the jump).
/// </summary>
public sealed class FlashBackSpawn : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.SUCCESS;
        var profile = FightNode.ProfileOf(Actor);
        if (!Positions.ContainsKey(AIBoardKeys.BornPos) && profile is not null) Positions[AIBoardKeys.BornPos] = new Vector3(profile.SpawnPosition, 0);
        if (!FightNode.TryHome(Positions, out var home)) return BehaviorTreeStatus.FAILURE;
        if (Vector2.Distance(Actor.Position, home) < 0.2f)
        {
            Actor.StopMove();
            Positions[AIBoardKeys.MovingToSpawn] = Vector3.Zero;
            return BehaviorTreeStatus.SUCCESS;
        }
        var camera = profile?.CameraTarget() ?? Actor.Position;
        if (Vector2.Distance(Actor.Position, camera) >= FightNode.RebackRadius)
        {
            Positions[AIBoardKeys.MovingToSpawn] = Vector3.Zero;
            Actor.BackToTeam(true, home);
            Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        WalkTo(home, Actor.MoveSpeed);
        Positions[AIBoardKeys.MovingToSpawn] = new Vector3(1, 0, 0);
        return BehaviorTreeStatus.RUNNING;
    }
}
