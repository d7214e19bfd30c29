using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Battle.AICondition;

/// <summary>A member's tool check before cutting: every tool the chosen resource asks for is worn at its level.</summary>
public sealed class IsHaveCollectTools : ConditionNode
{
    /// <summary>The star of the worn tool of a kind at a required level, negative when it falls short.</summary>
    public static Func<int, int, int> ToolLevel { get; set; } = ItemTools.CollectToolLevel;

    protected override BehaviorTreeStatus OnUpdate() =>
        Board.TryGetValue(AIBoardKeys.CollectEntity, out var v) && v is Creature { Side: CreateType.Collect } target && IsHaveTool(target, out _)
            ? BehaviorTreeStatus.SUCCESS
            : BehaviorTreeStatus.FAILURE;

    public static bool IsHaveTool(Creature? target, out Proto_RoleConfigEntity.RequireItem? missing) => IsSatisfyToolLevel(target, out missing, false);

    /// <summary>
    /// Whether each requirement of the resource's config row passes; <paramref name="missing"/> is the first that
    /// fails, or the last one checked. Only the worn tool counts when <paramref name="onlyCheckHaveTools"/> is set.
    /// </summary>
    public static bool IsSatisfyToolLevel(Creature? target, out Proto_RoleConfigEntity.RequireItem? missing, bool onlyCheckHaveTools)
    {
        missing = null;
        if (target?.World.Tables.RoleConfig.Get(target.ConfigId) is not { } row) return false;
        foreach (var need in row.RequireItemList)
        {
            missing = need;
            if (ToolLevel(need.ItemKind, onlyCheckHaveTools ? 0 : need.Level) < 0) return false;
        }
        return true;
    }
}
