using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Command;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.WorldModule.TreasureBox;

namespace Game.Tests.TamselScript.WorldModule.TreasureBox;

/// <summary>
/// Boxes on the real first map as a player meets them, one after another: dropped beside the team, walked into, opened,
/// paid out and gone. A box of a kind met before is set out on the gone one's logic and behaviour and makes nothing
/// from its drop to its going, also long after the last, once idle assets have gone.
/// </summary>
public class TreasureBoxComingAgainTests
{
    private const int WarmRounds = 3, Rounds = 6;
    // The boxes' own frames, and the sounds of their drops' pieces as they fall and land.
    private static readonly string[] Parts = ["TreasureBoxSystem", "drop sounds"];

    // 1001: the map's wooden kind (reborn, never claimed); 1002: the dog's dug kind and 1003: a kill's golden kind of the
    // daily limit, each opened at a spot of its own (a new record and its save).
    [Theory]
    [InlineData(1001)]
    [InlineData(1002)]
    [InlineData(1003)]
    public async Task A_box_of_a_kind_met_before_makes_nothing_from_its_drop_to_its_going(int kind)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "the team never stood ready");
        // The game's log sinks take a line's characters as it is written; a session's first seconds report their play time.
        game.Log.Dispose();
        Assert.True(host.StepUntil(() => GameEntry.Analytics is not { ReportsPlayTime: true }, 3000), "the play-time reports did not end");
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        GameEntry.Guide?.StopGuide();
        var boxes = world.Comps.Find<TreasureBoxSystem>()!;
        var items = GameEntry.Item!;
        var gold = (int)ItemDefine.ResourceId.Golden;
        // A player who has some of what the boxes give besides gold: a kind's first coming into the bag is the bag's.
        foreach (var kindOfItem in new[] { 5, 6 }) items.AddItem(kindOfItem, 1, ItemChangeReason.DEFAULT);
        var start = team.LeaderPosition();
        var bytes = new List<string>();
        TreasureBoxLogic? gone = null;
        TreasureBoxFeature? goneFeature = null;
        var bag = GameEntry.Bag!;
        for (var round = 0; round < Rounds; round++)
        {
            // The bag's changes of the last box (and of anything its opening finished) are told: its kept changes wait.
            Assert.True(host.StepUntil(() => bag.Pending.Count == 0 && bag.Sending.Count == 0, 900), $"round {round}: the bag's saves did not settle");
            // Long after the warm boxes: idle assets have gone.
            if (round == WarmRounds) IdleAssets.LetGo();
            var probe = new Engine.Diagnostics.AllocationProbe();
            long call = 0, purse = 0;
            TreasureBoxLogic box = null!;
            TreasureBoxFeature feature = null!;
            ThreadBytes.Held(() =>
            {
                host.Host.Runtime.Allocations = probe;
                var before = GC.GetAllocatedBytesForCurrentThread();
                new CmdCreateTreasureBox(kind, start + new Vector2(1.5f + round * 0.3f, 1.5f), null).Execute();
                call = GC.GetAllocatedBytesForCurrentThread() - before;
                box = boxes.Boxes.Last();
                var uid = box.Uid;
                feature = box.Feature!;
                if (gone is not null)
                {
                    Assert.Same(gone, box);
                    Assert.Same(goneFeature, feature);
                }
                Assert.True(host.StepUntil(() => feature.IsIdle(), 300), $"round {round}: the box never stood idle");
                purse = items.GetItemCount(gold);
                foreach (var m in team.Members) m.SetPosition(box.SpawnPoint + new Vector2(0.3f, 0.2f));
                Assert.True(host.StepUntil(() => boxes.Get(uid) is null, 900), $"round {round}: the box never went");
                host.Step(60);
                foreach (var m in team.Members) m.SetPosition(start);
                host.Step(30);
                host.Host.Runtime.Allocations = null;
            });
            // It paid as a box does, its gold and its chest's disappearing.
            Assert.True(items.GetItemCount(gold) > purse, $"round {round}: the box paid no gold ({purse} before)");
            (gone, goneFeature) = (box, feature);
            if (round < WarmRounds) continue;
            var made = Parts.Sum(p => probe.Parts.GetValueOrDefault(p));
            if (call != 0 || made != 0)
                bytes.Add($"round {round}: its drop {call} B, its frames {string.Join(", ", Parts.Select(p => $"{p} {probe.Parts.GetValueOrDefault(p)} B"))}");
        }
        Assert.True(bytes.Count == 0, string.Join("; ", bytes));
    }
}
