using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule.TreasureBox;

/// <summary>
/// The first map's mission box in the running game: its plate takes three wood, then the box opens and pays, and the
/// mission that waits for that box to open pays its own reward after it.
/// </summary>
public class MissionBoxOnTheFirstMapTests
{
    private const int BoxRow = 1005, Mission = 5000, OpenedBoxMission = 5004, Wood = 5, Diamond = 2;

    [Fact]
    public async Task The_mission_box_takes_its_wood_on_its_plate_and_opens_a_second_after_the_delivery()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var boxes = world.Comps.Find<TreasureBoxSystem>()!;
        TreasureBoxLogic? box = null;
        Assert.True(host.StepUntil(() => team.Captain is not null && (box = boxes.Boxes.FirstOrDefault(b => b.Row?.Id == BoxRow)) is not null));
        var feature = Assert.IsType<SceneMissionTreasureBox>(box!.Feature);
        var plate = feature.Board!.BoardPosition;
        Assert.True(Vector2.Distance(plate, box.SpawnPoint) > 0.5f, $"the plate at {plate} stands under the box");

        // In the open land around the start, box and plate alike.
        var tiles = world.Comps.Find<global::TamselScript.WorldModule.TileMapWorld>()!.Manager;
        Assert.True(host.StepUntil(() => tiles.Loaded));
        Assert.False(tiles.IsInLockedLand(box.SpawnPoint), "the box stands under the clouds");
        Assert.False(tiles.IsInLockedLand(plate), "the plate stands under the clouds");

        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        GameEntry.Guide?.StopGuide();
        // Near the box without the wood: the deliver button shows, the box stays shut.
        foreach (var m in team.Members) m.SetPosition(box.SpawnPoint + new Vector2(0.6f, 0.3f));
        Assert.True(host.StepUntil(() => feature.DeliverShown, 600), $"state {feature.State.Value} inside {feature.LeaderInside.Value} leader {team.Captain!.Position} box {box.CurrentPosition()}");
        Assert.False(feature.Opened);

        var items = GameEntry.Item!;
        items.AddItem(Wood, 3, ItemChangeReason.DEFAULT);
        var wood = items.GetItemCount(Wood);
        var gold = items.GetItemCount((int)ItemDefine.ResourceId.Golden);
        var diamonds = items.GetItemCount(Diamond);
        foreach (var m in team.Members) m.SetPosition(plate);
        Assert.True(host.StepUntil(() => GameEntry.Mission!.GetMission(Mission, MissionType.PayBox)?.IsFinish == true, 1800),
            "the plate never took the wood");
        Assert.False(feature.Opened);
        Assert.True(host.StepUntil(() => feature.Opened || box.Released, 600), "the box never opened after its mission");
        Assert.True(host.StepUntil(() => items.GetItemCount((int)ItemDefine.ResourceId.Golden) >= gold + 150, 600));
        // The wood leaves the bag when the mission's save is confirmed, which may come after the box's gold.
        Assert.True(host.StepUntil(() => items.GetItemCount(Wood) == wood - 3, 600), $"wood {wood} -> {items.GetItemCount(Wood)}");
        Assert.True(host.StepUntil(() => GameEntry.Mission!.IsFinished(OpenedBoxMission), 600), "the opened box did not finish its waiting mission");
        Assert.True(host.StepUntil(() => items.GetItemCount(Diamond) == diamonds + 10, 600), $"diamonds {diamonds} -> {items.GetItemCount(Diamond)}");
    }
}
