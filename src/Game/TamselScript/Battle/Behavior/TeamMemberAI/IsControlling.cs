/*
 * Succeeds while either steering axis exceeds a small dead zone, and fails otherwise.
 */
namespace TamselScript.Battle.TeamMemberAI;

/// <summary>The player is steering.</summary>
public sealed class IsControlling : ConditionNode
{
    public const float Minis_Distance = 0.001f;

    /// <summary>
    /// The comparison is strict: 0.001 on both axes still counts as not steering.
    /// </summary>
    public static bool IsControllingPlayer(System.Numerics.Vector2 axes) =>
        MathF.Abs(axes.X) > Minis_Distance || MathF.Abs(axes.Y) > Minis_Distance;

    protected override BehaviorTreeStatus OnUpdate() =>
        IsControllingPlayer(World.Steering) ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.FAILURE;
}
