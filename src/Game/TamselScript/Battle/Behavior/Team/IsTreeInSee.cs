using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>
/// A member picks a resource around the captain when nothing is to be fought: no live fight target on the board,
/// no monster right next to it, and a tree or stone within the members' sight of the captain.
/// </summary>
public class IsTreeInSee : ConditionNode
{
    public const float EnemyNearDistance = 1f;

    public static float SeeRadius => BattleConstDefine.Instance?.Team_See_Radius ?? 5f;
    public static float CutTreeRadius => BattleConstDefine.Instance?.TeamLeader_CutTree_Radius ?? 1.5f;

    protected override BehaviorTreeStatus OnUpdate() => CheckTreeInSee(World.LeaderPosition, SeeRadius);

    public BehaviorTreeStatus CheckTreeInSee(Vector2 pos, float radius)
    {
        if (FightNode.SkillTarget(Board) is not null || FightNode.CreatureOf(Actor) is not { } self) return BehaviorTreeStatus.FAILURE;
        var search = self.World.Search;
        if (search.FindNearestTarget(self.Uid, pos, EnemyNearDistance, CreateType.Monster) is { } m && Vector2.Distance(m.Position, Actor.Position) < EnemyNearDistance)
            return BehaviorTreeStatus.FAILURE;
        if (search.FindNearestTarget(self.Uid, pos, radius, CreateType.Collect) is not { } c) return BehaviorTreeStatus.FAILURE;
        Board[AIBoardKeys.CollectEntity] = c;
        return BehaviorTreeStatus.SUCCESS;
    }

    /// <summary>The live resource on the board, or none.</summary>
    internal static Creature? Chosen(Dictionary<string, object?> board) =>
        board.TryGetValue(AIBoardKeys.CollectEntity, out var v) && v is Creature { Side: CreateType.Collect, IsAlive: true } c ? c : null;
}
