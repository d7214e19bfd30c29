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
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < each.Length; i++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                bar.ShowState(3);
                each[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        });
        Assert.Equal(new long[each.Length], each);
        Assert.Equal(shown, bar.txtRewardCountYellow.Text);
        Assert.Same(UITopBarMission.RewardCountText(7), UITopBarMission.RewardCountText(7));
        Assert.Equal("x7", UITopBarMission.RewardCountText(7));
        host.Step();
    }

    // A step is set at a story moment; its kills show its reward in play: the texts of its counts are made as it is set.
    [Fact]
    public async Task Setting_a_step_makes_the_texts_of_its_reward_counts_its_kills_show()
    {
        await using var game = await HubScreen.StartAsync();
        var (bar, row) = FirstStep();
        var shipped = row.RewardList!;
        var first = shipped.First(e => e.DropType == DropHelper.TypeItem);
        // A count no other step shows, so no earlier show made its text.
        const int Count = 9137;
        row.RewardList = [new(first.DropType, first.DropGroup, first.DropItemId, Count, 100)];
        try
        {
            bar.ShowState(1);
            Assert.Equal(0, ThreadBytes.Of(() => UITopBarMission.RewardCountText(Count)));
            // The first kill of the step shows its reward: the setter of its icon was made with the bar.
            Assert.Equal(0, ThreadBytes.Of(() => bar.ShowState(3)));
            Assert.Equal("x9137", bar.txtRewardCountYellow!.Text);
        }
        finally { row.RewardList = shipped; }
    }

    // While a kill step's monsters are all down the path line looks every second for where the nearest comes back.
    [Fact]
    public async Task Looking_for_where_a_steps_monster_comes_back_makes_nothing()
    {
        await using var game = await HubScreen.StartAsync();
        var rows = DataTableManager.Instance!.Sys_MainlineMission!.GetList();
        var step = rows.First(r => (global::TamselScript.Data.MissionTargetType)r.TargetType == global::TamselScript.Data.MissionTargetType.Monster);
        Assert.NotNull(global::TamselScript.WorldModule.Enemy.EnemySystem.Current);
        var near = new System.Numerics.Vector2(1f, 2f);
        var place = UITopBarMission.SpawnPlaceOf(step.Id, near);
        Assert.Equal(0, ThreadBytes.Of(() => UITopBarMission.SpawnPlaceOf(step.Id, near)));
        Assert.Equal(place, UITopBarMission.SpawnPlaceOf(step.Id, near));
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
    // The bar fills for a step handed in, then its delivered part shows with its sound: the sound is held by the bar, so
    // a step's end long after the last (the asset pool has let every idle asset go) reads nothing from its bundle.
    [Fact]
    public async Task A_steps_end_after_the_asset_pool_let_idle_sounds_go_plays_its_sound_making_next_to_nothing()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        game.Log.Dispose();
        var (bar, _) = FirstStep();
        var pools = GameEntry.Resource!.Pool;
        var clock = pools.Now;
        pools.Now = () => clock() + 100_000f;
        try { pools.ReleaseResourcePools(); }
        finally { pools.Now = clock; }

        var probe = new Engine.Diagnostics.AllocationProbe();
        host.Host.Runtime.Allocations = probe;
        var ends = new List<long>();
        try
        {
            ThreadBytes.Held(() =>
            {
                for (var round = 0; round < 2; round++)
                {
                    bar.ShowState(1);
                    host.Step(5);
                    probe.Reset();
                    bar.ShowState(3);
                    var heard = false;
                    Assert.True(host.StepUntil(() =>
                    {
                        heard |= GameEntry.Audio!.SoundCount((int)UIAudioId.UIMissionYellowPart) > 0;
                        return bar.transMissionDeliveredTarget!.ActiveSelf;
                    }, 200, seconds: 0), "the delivered part never showed");
                    heard |= GameEntry.Audio!.SoundCount((int)UIAudioId.UIMissionYellowPart) > 0;
                    Assert.True(heard, "the step's end was not heard");
                    ends.Add(probe.Behaviours.GetValueOrDefault(typeof(UITopBarMission)));
                }
            });
        }
        finally { host.Host.Runtime.Allocations = null; }

        // The first end shows the delivered part for the first time (its layout); the sound's clip was read ten times that.
        Assert.True(ends[0] < 1024 && ends[1] == 0, $"the ends made {string.Join(", ", ends)} B");
    }
}
