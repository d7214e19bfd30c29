using Game.Tests.Support;
using TamselFramework;
using TamselScript.Mission;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The mission bar on the hub shows a step's reward and counts again at every kill of the step.</summary>
public class MissionBarRewardTests
{
    [Fact]
    public async Task Showing_a_steps_reward_and_counts_again_makes_nothing_once_shown()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var bar = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!;
        var missions = GameEntry.Mission!;
        var row = MissionModel.MainlineRow(missions.CurrentMainlineId);
        Assert.True(row is { RewardList.Count: > 0 }, $"the first step {missions.CurrentMainlineId} has no reward to show");
        bar.ShowState(3);
        var shown = bar.txtRewardCountYellow!.Text;
        Assert.StartsWith("x", shown);
        var each = new long[6];
        for (var i = 0; i < each.Length; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            bar.ShowState(3);
            each[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        Assert.Equal(new long[each.Length], each);
        Assert.Equal(shown, bar.txtRewardCountYellow.Text);
        Assert.Same(UITopBarMission.RewardCountText(7), UITopBarMission.RewardCountText(7));
        Assert.Equal("x7", UITopBarMission.RewardCountText(7));
        host.Step();
    }
}
