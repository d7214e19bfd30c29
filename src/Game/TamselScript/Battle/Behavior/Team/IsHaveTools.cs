using TamselScript.Battle.AICondition;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>The leader's tool check; a missing tool raises the tool tip, at most once every <see cref="TipSeconds"/>.</summary>
public sealed class IsHaveTools : ConditionNode
{
    public const float TipSeconds = 3f;

    /// <summary>Shows the tip naming the tool item of a kind and level (item 0 when no item matches).</summary>
    public static Action<int, int> ShowTip { get; set; } = static (kind, level) =>
        UI.UIExtension.ShowToolNeededTip(TamselFramework.DataTableManager.Instance?.Sys_ItemId?.FindByKindAndLevel(kind, level)?.Id ?? 0, false, UI.ToolNeededTip.ModeLeaderPose);

    private float _tipsDurationCount = -1f;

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
