namespace TamselScript.Battle.Team;

/// <summary>The leader looks for a resource around itself, within its cutting reach.</summary>
public sealed class IsTreeInSeeForHero : IsTreeInSee
{
    protected override BehaviorTreeStatus OnUpdate() => CheckTreeInSee(Actor.Position, CutTreeRadius);
}
