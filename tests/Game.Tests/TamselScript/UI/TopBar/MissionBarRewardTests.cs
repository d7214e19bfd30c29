using Game.Tests.Support;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.Mission;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The mission bar on the hub shows a step's reward and counts again at every kill of the step. Showing gives nothing:
/// the reward is the player's when the step is completed.
/// </summary>
public class MissionBarRewardTests
{
    /// <summary>The hub's mission bar and the main line's first step, which has a reward to show.</summary>
    private static (UITopBarMission Bar, global::TamselScript.Data.Sys_MainlineMissionEntity Row) FirstStep()
    {
        var bar = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!;
        var id = GameEntry.Mission!.CurrentMainlineId;
        var row = MissionModel.MainlineRow(id);
        Assert.True(row is { RewardList.Count: > 0 }, $"the first step {id} has no reward to show");
        return (bar, row!);
    }

    [Fact]
    public async Task Showing_a_steps_reward_and_counts_again_makes_nothing_once_shown()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (bar, _) = FirstStep();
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

    [Fact]
    public async Task Showing_a_reward_that_holds_a_gem_and_a_piece_makes_neither_and_shows_its_first_item()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (bar, row) = FirstStep();
        var shipped = row.RewardList!;
        var first = shipped.First(e => e.DropType == DropHelper.TypeItem);
        // A gem and a random piece each alone in its group, ahead of the step's own items: a roll makes both.
        const int Gem = 60001, Piece = 1;
        var groups = shipped.Max(e => e.DropGroup);
        row.RewardList = [new(DropHelper.TypeGem, groups + 1, Gem, 2, 100), new(DropHelper.TypeRandomEquip, groups + 2, Piece, 1, 100), .. shipped];
        try
        {
            var gems = GemService.Instance.Gems.Count;
            var pieces = RoleEquipService.Instance.Bag.Records.Count;
            for (var i = 0; i < 3; i++) bar.ShowState(3);
            host.Step(2);
            Assert.Equal((gems, pieces), (GemService.Instance.Gems.Count, RoleEquipService.Instance.Bag.Records.Count));
            Assert.Equal(UITopBarMission.RewardCountText(first.DropItemNum), bar.txtRewardCountYellow!.Text);
        }
        finally { row.RewardList = shipped; }
    }
}
