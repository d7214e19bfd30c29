using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;

namespace TamselScript.UI;

/// <summary>
/// The tip that a tool is needed: raised on the common bus for the tip widget, and with the pose the leader
/// holds still for <see cref="PoseSeconds"/> (mode 1: the AI pauses and the leader shows the get-item pose;
/// mode 2: only the enemies' AI pauses). A second tip within that time cancels the first one's restore.
/// </summary>
public sealed class ToolNeededTip
{
    public const float PoseSeconds = 1.2f;
    public const int ModeLeaderPose = 1;
    public const int ModeEnemiesPause = 2;

    private readonly Func<WorldManager?> _world;
    private readonly Func<IToolPoseLeader?> _leader;
    private readonly Func<CommonEvent?> _bus;
    private readonly Func<float, Action, IDisposable> _after;
    private IDisposable? _restore;

    public ToolNeededTip(Func<WorldManager?> world, Func<IToolPoseLeader?> leader, Func<CommonEvent?> bus, Func<float, Action, IDisposable> after)
    {
        _world = world;
        _leader = leader;
        _bus = bus;
        _after = after;
    }

    /// <summary>The running game's tip: the root's world and bus, restored on the main thread.</summary>
    public static ToolNeededTip Game { get; } = new(static () => WorldManager.Current, static () => WorldManager.Current?.Captain, static () => GameEntry.Event?.CommonEvent, static (seconds, action) => MainThread.After(seconds, action));

    public void Show(int toolItemId, bool playPose, int mode)
    {
        _restore?.Dispose();
        _restore = null;
        var world = _world();
        if (world is null || _leader() is not { } leader) return;
        _bus()?.Dispatch(CommonEventDefine.UITipsShowToolsNeed, toolItemId);
        if (!playPose) return;
        switch (mode)
        {
            case ModeEnemiesPause:
                world.SetPauseEnemyAI(true);
                break;
            case ModeLeaderPose:
                world.SetPauseAI(true);
                leader.StopCast();
                leader.PlayToolPose();
                break;
        }
        _restore = _after(PoseSeconds, () =>
        {
            _restore = null;
            switch (mode)
            {
                case ModeEnemiesPause:
                    world.SetPauseEnemyAI(false);
                    break;
                case ModeLeaderPose:
                    world.SetPauseAI(false);
                    leader.BackToIdle();
                    break;
            }
        });
    }
}
