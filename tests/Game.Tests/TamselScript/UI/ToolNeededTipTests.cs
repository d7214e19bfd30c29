/*
 * Checks how ToolNeededTip raises its event, pauses the AI and lifts the pause again after a
 * delay. The tip gets its world, leader, event bus and timer as delegates, so the tests pass a
 * recording leader and a queue in place of a clock. Show queues the restore, and a test runs it by
 * hand to stand for the time going by. xUnit makes a new instance for each test, so pauses and
 * recorded calls do not carry over.
 */
using Main;
using TamselScript.UI;
using TamselScript.WorldModule;
using Xunit;

namespace Game.Tests.TamselScript.UI;

public sealed class ToolNeededTipTests
{
    /// <summary>
    /// Logs the calls in one list, so that their order can be checked as well as their number.
    /// </summary>
    private sealed class Leader : IToolPoseLeader
    {
        public List<string> Calls { get; } = new();
        public void StopCast() => Calls.Add("stop");
        public void PlayToolPose() => Calls.Add("pose");
        public void BackToIdle() => Calls.Add("idle");
    }

    private sealed class Later
    {
        public List<(float Seconds, Action Action, Cancel Handle)> Queued { get; } = new();

        public IDisposable After(float seconds, Action action)
        {
            var handle = new Cancel();
            // The handle is tested when the action runs, not when it is queued, so a test can
            // still invoke a cancelled entry and see that it does nothing, as with a disposed
            // timer.
            Queued.Add((seconds, () => { if (!handle.Cancelled) action(); }, handle));
            return handle;
        }
    }

    private sealed class Cancel : IDisposable
    {
        public bool Cancelled { get; private set; }
        public void Dispose() => Cancelled = true;
    }

    private readonly WorldManager _world = new();
    private readonly Leader _leader = new();
    private readonly CommonEvent _bus = new();
    private readonly Later _later = new();
    private readonly List<object?> _raised = new();

    /// <summary>
    /// The listener is added before the tip exists, so even the first Show is recorded. Without a
    /// leader the delegate returns null.
    /// </summary>
    private ToolNeededTip Tip(bool withLeader = true)
    {
        _bus.AddListener(CommonEventDefine.UITipsShowToolsNeed, d => _raised.Add(d));
        return new ToolNeededTip(() => _world, () => withLeader ? _leader : null, () => _bus, _later.After);
    }

    [Fact]
    public void The_leader_pose_pauses_the_AI_and_restores_it_after_the_pose()
    {
        Tip().Show(3001, playPose: true, mode: ToolNeededTip.ModeLeaderPose);
        Assert.Equal([3001], _raised.Cast<int>());
        Assert.True(_world.PauseAI);
        // The running cast is stopped before the pose starts.
        Assert.Equal(["stop", "pose"], _leader.Calls);
        var (seconds, restore, _) = Assert.Single(_later.Queued);
        Assert.Equal(ToolNeededTip.PoseSeconds, seconds);
        restore();
        Assert.False(_world.PauseAI);
        Assert.Equal(["stop", "pose", "idle"], _leader.Calls);
    }

    [Fact]
    public void Mode_two_pauses_only_the_enemies_and_without_the_pose_only_the_tip_is_raised()
    {
        var tip = Tip();
        tip.Show(7, playPose: false, mode: ToolNeededTip.ModeLeaderPose);
        // Without the pose nothing is paused, so there is nothing to restore and no timer is
        // queued.
        Assert.Empty(_later.Queued);
        Assert.False(_world.PauseAI);
        tip.Show(8, playPose: true, mode: ToolNeededTip.ModeEnemiesPause);
        Assert.True(_world.PauseEnemyAI);
        Assert.False(_world.PauseAI);
        // In this mode the leader is left alone, so no pose is played and no idle call is due
        // later.
        Assert.Empty(_leader.Calls);
        _later.Queued.Single().Action();
        Assert.False(_world.PauseEnemyAI);
        Assert.Equal([7, 8], _raised.Cast<int>());
    }

    [Fact]
    public void A_second_tip_within_the_pose_cancels_the_first_restore()
    {
        var tip = Tip();
        tip.Show(1, true, ToolNeededTip.ModeEnemiesPause);
        tip.Show(2, true, ToolNeededTip.ModeLeaderPose);
        Assert.True(_later.Queued[0].Handle.Cancelled);
        // Runs the cancelled entry on purpose, as if its time had come.
        _later.Queued[0].Action();
        // The first restore would have lifted the enemies' pause; only the second one runs.
        Assert.True(_world.PauseEnemyAI);
        _later.Queued[1].Action();
        Assert.False(_world.PauseAI);
        // The single "idle" comes from the second restore, since the first tip never touched the
        // leader.
        Assert.Equal(["stop", "pose", "idle"], _leader.Calls);
    }

    [Fact]
    public void Without_a_leader_nothing_happens()
    {
        Tip(withLeader: false).Show(1, true, ToolNeededTip.ModeLeaderPose);
        // Even the event is held back, so the leader is looked up before the tip is raised.
        Assert.Empty(_raised);
        Assert.False(_world.PauseAI);
        Assert.Empty(_later.Queued);
    }
}
