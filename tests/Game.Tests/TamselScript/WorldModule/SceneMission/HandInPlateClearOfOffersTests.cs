using System.Numerics;
using Game.Tests.Support;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Npc;
using TamselScript.WorldModule.SceneMission;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule.SceneMission;

/// <summary>
/// A box whose opening puts up a form (the one-time ad offer, the reward popup) opens each time the leader walks into
/// its circle. Beside the healer's hut's plate that offer came up again and again while the player stood there to hand
/// in, and the hand-in's bar emptied under it each time: a whole session stalled. No hand-in plate of the hub reaches
/// into such a circle.
/// </summary>
public sealed class HandInPlateClearOfOffersTests
{
    [Fact]
    public async Task No_hand_in_plate_on_the_hub_lies_where_a_box_puts_up_its_offer()
    {
        await using var game = await HubScreen.StartAsync();
        Assert.True(game.Host.StepUntil(() => TreasureBoxSystem.Current?.Boxes.Any() == true && BuildingSystem.Current?.Buildings.Count > 0));
        game.Host.Step(20);
        var plates = NpcSystem.Current!.Npcs.Select(n => (Name: $"NPC {n.Uid}", n.Board))
            .Concat(BuildingSystem.Current!.Buildings.Select(b => (Name: $"building {b.ConfigId}", b.Board)))
            .Where(p => p.Board is { MissionId: > 0 })
            .Select(p => (p.Name, At: p.Board!.BoardPosition)).ToList();
        var offers = TreasureBoxSystem.Current!.Boxes.Where(b => b.Feature is AdTreasureBox or AdOptionBox && b.Row is not null).ToList();
        Assert.Contains(plates, p => p.Name == "building 4");
        Assert.NotEmpty(offers);
        var clashes = new List<string>();
        foreach (var (name, at) in plates)
            foreach (var box in offers)
            {
                var reach = box.Row!.TriggerRadius + InteractBehaviour.EnterDistance;
                var d = Vector2.Distance(at, box.SpawnPoint);
                if (d <= reach) clashes.Add($"the hand-in plate of {name} at {at} is {d:0.00} from box {box.Row.Id} at {box.SpawnPoint}, whose offer opens within {reach:0.00}");
            }
        Assert.Empty(clashes);
    }
}
