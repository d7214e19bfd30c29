using System.Collections;
using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle.Monster;

/// <summary>
/// Whether at most <c>minPartner</c> monsters of the creature's kind stand nearer than it to the first candidate
/// target: the nearest few go in, the others hold back. Downed or held monsters count only within sight of it.
/// </summary>
public sealed class IsNoPartnerArround(string partnerCount) : ConditionNode
{
    private readonly int _minPartner = int.TryParse(partnerCount, out var n) ? n : 0;
    private readonly List<Creature> _found = new();

    protected override void OnRestore() => _found.Clear();

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (FightNode.CreatureOf(Actor) is not { } self || FirstPosition(Board.GetValueOrDefault(AIBoardKeys.SkillTargetList)) is not { } centre)
            return BehaviorTreeStatus.FAILURE;
        var sight = self.World.Tables.Role.Get(self.Data.ProtoRoleId, log: false)?.SightRadius ?? 0f;
        _found.Clear();
        var all = self.World.Creatures;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Side != CreateType.Monster) continue;
            var down = !c.IsAlive || c.State == ActionState.CanHandle;
            if (down && (Vector2.Distance(c.Position, centre) > sight || _found.Contains(c))) continue;
            _found.Add(c);
        }
        if (_found.Count == 0) return BehaviorTreeStatus.SUCCESS;
        WorldModule.WorldTool.SortByDistance(centre, _found, static c => c.Position);
        var nearer = 0;
        foreach (var c in _found)
        {
            if (c.Uid == self.Uid) break;
            if (c.Side == self.Side) nearer++;
        }
        return nearer > _minPartner ? BehaviorTreeStatus.FAILURE : BehaviorTreeStatus.SUCCESS;
    }

    /// <summary>The position of the list's first entry (a creature or a role entity); none for a missing or empty list.</summary>
    private static Vector2? FirstPosition(object? list)
    {
        if (list is not IEnumerable items) return null;
        foreach (var item in items)
            return item switch
            {
                Creature c => c.Position,
                WorldModule.Entity.IRoleEntity r => r.Position,
                _ => null,
            };
        return null;
    }
}
