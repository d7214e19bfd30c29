using TamselScript.Battle.AICondition;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>The leader's tool check; a missing tool raises the tool tip, at most once every <see cref="TipSeconds"/>.</summary>
public sealed class IsHaveTools : ConditionNode
{
    public const float TipSeconds = 3f;

    /// <summary>The HUD shows the tool item of a kind and level that is needed (the item's row rides on the event).</summary>
    public static Action<int, int> ShowTip { get; set; } = static (kind, level) =>
        TamselFramework.GameEntry.Event?.CommonEvent.Dispatch(Main.CommonEventDefine.UITipsShowToolsNeed,
            TamselFramework.DataTableManager.Instance?.Sys_ItemId?.FindByKindAndLevel(kind, level));

    private float _tipsDurationCount = -1f;

    protected override void OnRestore() => _tipsDurationCount = -1f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (IsTreeInSee.Chosen(Board) is not { } collect) return BehaviorTreeStatus.FAILURE;
        if (IsHaveCollectTools.IsHaveTool(collect, out var missing)) return BehaviorTreeStatus.SUCCESS;
        var now = FightNode.GameTime(Actor);
        if (_tipsDurationCount > 0 && now < _tipsDurationCount) return BehaviorTreeStatus.FAILURE;
        _tipsDurationCount = now + TipSeconds;
        if (missing is { } need) ShowTip(need.ItemKind, need.Level);
        return BehaviorTreeStatus.FAILURE;
    }
}
