using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.TeamMemberAI;

/// <summary>
/// The dog picks a dig point half a unit around the leader (where the walkable ground allows) with its dig skill,
/// then, standing there, counts the dig time down; it succeeds when the time is over.
/// </summary>
public sealed class IsPrepareDigTarget : ConditionNode
{
    public const string DogsAnim = "Dogge_attack_03_M";

    public float DogsDigTime { get; private set; } = 1f;

    protected override void OnRestore() => DogsDigTime = 1f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (Positions.TryGetValue(AIBoardKeys.AI_DoggeDigTarget, out var t) && t.LengthSquared() >= 1e-10f)
        {
            var target = new Vector2(t.X, t.Y);
            if (Vector2.Distance(Actor.Position, target) > 0.2f && !Actor.IsInSkillState) return BehaviorTreeStatus.FAILURE;
            var r = DogsDigTime - World.DeltaTime;
            if (r > 0f)
            {
                DogsDigTime = r;
                return BehaviorTreeStatus.FAILURE;
            }
            DogsDigTime = 1f;
            return BehaviorTreeStatus.SUCCESS;
        }
        if (FightNode.CreatureOf(Actor) is { } c)
        {
            if (!c.World.Casting.TryGetReadySkill(c, out var skill) || skill is null) return BehaviorTreeStatus.RUNNING;
            Board[AIBoardKeys.SkillChoice] = skill;
        }
        var to = World.LeaderPosition + 0.5f * World.RandomInsideUnitCircle();
        if (Actor.Raycast(to, out var hit, out _)) to = hit;
        Positions[AIBoardKeys.AI_DoggeDigTarget] = new Vector3(to, 0);
        return BehaviorTreeStatus.FAILURE;
    }
}
