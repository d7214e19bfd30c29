using System.Numerics;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>Runs back to the leader at the speed times the multiplier; teleports back from farther than 3.</summary>
public class MoveToHero : ActionNode
{
    public const string ComeToHeroKey = "AI.AI_ComeToHero";
    public const string DigTargetKey = "AI.AI_DoggeDigTarget";

    public MoveToHero() { }

    public MoveToHero(string speedMultiplier) => SpeedMultiplier = TamselFramework.StringUtil.ToFloat(speedMultiplier);

    public float SpeedMultiplier { get; } = 1f;

    /// <summary>Whether an arrival stops the walk (the steered kind keeps walking).</summary>
    protected virtual bool StopOnArrival => true;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInStun) return BehaviorTreeStatus.FAILURE;
        var t = World.LeaderPosition;
        var dist = Vector2.Distance(Actor.Position, t);
        if (dist < 0.5f)
        {
            SetFlag(ComeToHeroKey, false);
            if (StopOnArrival) Actor.StopMove();
            return BehaviorTreeStatus.SUCCESS;
        }
        if (dist > 3f)
        {
            Actor.BackToTeam(true, Vector2.Zero);
            SetFlag(ComeToHeroKey, false);
            Positions[DigTargetKey] = Vector3.Zero;
            return BehaviorTreeStatus.SUCCESS;
        }
        WalkTo(t, Actor.MoveSpeed * SpeedMultiplier);
        SetFlag(ComeToHeroKey, true);
        return BehaviorTreeStatus.RUNNING;
    }
}
