namespace TamselScript.Battle.Team;

/// <summary>Swings the creature's axe or pickaxe skill at the chosen resource; a running swing goes on.</summary>
public class CutTree : ActionNode
{
    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInSkillState) return BehaviorTreeStatus.RUNNING;
        if (IsTreeInSee.Chosen(Board) is not { } collect || FightNode.CreatureOf(Actor) is not { } c) return BehaviorTreeStatus.FAILURE;
        var casting = c.World.Casting;
        var skill = casting.GetCollectSkill(c, collect);
        if (!casting.CanReleaseSkill(c, collect, skill)) return BehaviorTreeStatus.FAILURE;
        Actor.AimTo(collect.Position - Actor.Position);
        casting.ReleaseSkill(c, collect, skill!);
        // The axe or the pickaxe comes into the hands for the swing.
        c.SwiftDress((int)skill!.Kind);
        return BehaviorTreeStatus.RUNNING;
    }
}
