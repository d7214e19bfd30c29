using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>Casts the chosen skill at the target through the battle's skill service; a running cast goes on.</summary>
public sealed class Attack : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.SkillTarget(Board) is not { } target || FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.FAILURE;
        if (Actor.IsInSkillState) return BehaviorTreeStatus.RUNNING;
        var skill = FightNode.Skill(Board);
        if (skill is not null && c.World.Casting.CanReleaseSkill(c, target, skill))
        {
            Actor.StopMove();
            Actor.AimTo(target.Position - Actor.Position);
            if (c.World.Casting.ReleaseSkill(c, target, skill)) return BehaviorTreeStatus.RUNNING;
        }
        Board[AIBoardKeys.SkillChoice] = null;
        return BehaviorTreeStatus.FAILURE;
    }
}
