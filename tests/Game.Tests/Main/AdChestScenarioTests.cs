using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule.TreasureBox;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>The ad chest by the start of the first map, in the running game: walking in opens its one-time offer, and its coins come only with a finished ad.</summary>
public class AdChestScenarioTests(ITestOutputHelper output)
{
    private const int Chest = 3310051;

    [Fact]
    public async Task Walking_into_the_ad_chest_offers_its_coins_for_a_finished_ad_only()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && TreasureBoxSystem.Current?.Get(Chest) is not null));
        var boxes = TreasureBoxSystem.Current!;
        var box = boxes.Get(Chest)!;
        Assert.True(host.StepUntil(() => box.Feature?.IsIdle() == true));
        var gold = GameEntry.Item!.GetItemCount(1);
        // Nothing of the map pulls the team off the spot (a monster in sight, a tree to fell): the offer waits for a
        // leader standing still, and how soon a monster's parts come in depends on the machine.
        SummonScenarioTests.QuietSpot();
        var spot = box.SpawnPoint + new Vector2(0.5f, 0);
        foreach (var m in team.Members) m.SetPosition(spot);
        // The team is held in the chest's circle; a pop-up that opens meanwhile is closed as a player would, so
        // the offer's wait for an uncovered map does not hang on something no one dismisses.
        var closed = new List<string>();
        FormADIncreaseResOnce? form = null;
        Assert.True(host.StepUntil(() =>
        {
            if ((form = GameEntry.UI!.GetForm<FormADIncreaseResOnce>(nameof(FormADIncreaseResOnce))) is { } f && f.IsActive()) return true;
            Popups.CloseAllBut(closed, typeof(FormADIncreaseResOnce));
            if (team.Captain is { } c && Vector2.Distance(c.Position, spot) > 1f)
                foreach (var m in team.Members) m.SetPosition(spot);
            return false;
        }, 1200),
            $"no offer: leader at {team.Captain?.Position} (chest {box.SpawnPoint}), inside {box.Feature?.LeaderInside.Value}, idle {box.Feature?.IsIdle()}, {Popups.Cover(closed)}");
        if (closed.Count > 0) output.WriteLine("closed while waiting for the offer: " + string.Join(",", closed));
        Assert.Equal((Chest, 1042), (form!.BoxUid, form.AdId));

        form.OnAdFinished(false);
        form.OnAdFinal(false);
        host.Step(30);
        // Not claimed: the chest stands, closed, and waits for the next try.
        Assert.Same(box, boxes.Get(Chest));
        Assert.True(box.Feature!.IsIdle());

        form.OnAdFinished(true);
        form.OnAdFinal(true);
        Assert.True(host.StepUntil(() => boxes.Get(Chest) is null, 600));
        // Its 200 coins (a monster felled meanwhile may add its own).
        Assert.True(GameEntry.Item!.GetItemCount(1) >= gold + 200);
        output.WriteLine($"ad chest opened: gold {gold} -> {GameEntry.Item!.GetItemCount(1)}");
    }
}
