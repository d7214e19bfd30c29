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
            if (c.World.Casting.ReleaseSkill(c, target, skill))
            {
                // The weapon (or the tool a swing needs) comes into the hands.
                c.SwiftDress((int)skill.Kind);
                SetFlag(AIBoardKeys.AI_AttackOnceFlag, true);
                // A circling summon's run ends with the cast, so it strikes again when its skill is ready.
                return c is TamselScript.Battle.Summon { IsCircling: true } ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.RUNNING;
            }
        }
        Board[AIBoardKeys.SkillChoice] = null;
        return BehaviorTreeStatus.FAILURE;
    }
}
