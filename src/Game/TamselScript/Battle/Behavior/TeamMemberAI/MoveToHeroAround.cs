/*
 * Takes its target from Positions, or the leader when that entry is missing or zero, and sets the
 * same come-to-hero flag that MoveToHero uses and IsBeHit reads.
 */
using System.Numerics;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>Runs to the stored point near the hero, else toward the leader; teleports back from farther than 3.</summary>
public sealed class MoveToHeroAround : ActionNode
{
    public const string AroundPosKey = "AI.AI_ComeToHeroAroundPos";

    public MoveToHeroAround() { }

    public MoveToHeroAround(string speedMultiplier) => SpeedMultiplier = TamselFramework.StringUtil.ToFloat(speedMultiplier);

    public float SpeedMultiplier { get; } = 1f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Actor.IsInStun) return BehaviorTreeStatus.FAILURE;
        var stored = Positions.TryGetValue(AroundPosKey, out var s) && s != Vector3.Zero;
        var t = stored ? new Vector2(s.X, s.Y) : World.LeaderPosition;
        var dist = Vector2.Distance(Actor.Position, t);
        // Only a stored point can be arrived at; clearing it makes the next update head for the
        // leader.
        if (stored && dist < 0.1f)
        {
            Positions[AroundPosKey] = Vector3.Zero;
            return BehaviorTreeStatus.SUCCESS;
        }
        // Measured to the chosen target, so a stored point farther than 3 is dropped even when the
        // leader is near.
        if (dist > 3f)
        {
            Actor.BackToTeam(true, Vector2.Zero);
            SetFlag(MoveToHero.ComeToHeroKey, false);
            Positions[AroundPosKey] = Vector3.Zero;
            return BehaviorTreeStatus.SUCCESS;
        }
        WalkTo(t, Actor.MoveSpeed * SpeedMultiplier);
        SetFlag(MoveToHero.ComeToHeroKey, true);
        return BehaviorTreeStatus.RUNNING;
    }
}
