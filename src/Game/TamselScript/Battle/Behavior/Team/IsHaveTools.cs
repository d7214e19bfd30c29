using TamselScript.Battle.AICondition;
using TamselScript.Data;

namespace TamselScript.Battle.Team;

/// <summary>The leader's tool check; a missing tool raises the tool tip, at most once every <see cref="TipSeconds"/>.</summary>
public sealed class IsHaveTools : ConditionNode
{
    public const float TipSeconds = 3f;

    /// <summary>Shows the tip naming the tool item that is needed.</summary>
    public static Action<int> ShowTip { get; set; } = static id => UI.UIExtension.ShowToolNeededTip(id, false, UI.ToolNeededTip.ModeLeaderPose);

    private float _tipsDurationCount = -1f;

    protected override BehaviorTreeStatus OnUpdate()
    {
        if (IsTreeInSee.Chosen(Board) is not { } collect) return BehaviorTreeStatus.FAILURE;
        if (IsHaveCollectTools.IsHaveTool(collect, out var missing)) return BehaviorTreeStatus.SUCCESS;
        var now = FightNode.GameTime(Actor);
        if (_tipsDurationCount > 0 && now < _tipsDurationCount) return BehaviorTreeStatus.FAILURE;
        _tipsDurationCount = now + TipSeconds;
        var row = missing is { } need ? TamselFramework.DataTableManager.Instance?.Sys_ItemId?.FindByKindAndLevel(need.ItemKind, need.Level) : null;
        ShowTip(row?.Id ?? 0);
        return BehaviorTreeStatus.FAILURE;
    }
}
