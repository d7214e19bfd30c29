using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Npc;
using TamselScript.WorldModule.SceneMission;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The hand-in plates on the hub, headless with the shipped content: a player who came to a plate before having the
/// logs, and gathered them while standing there, once got nothing for it until the game was started again (the
/// healer's hut, and in a wide window the villager's first hand-in).
/// </summary>
public class HutHandInScenarioTests
{
    private const int Hut = 4, HutMission = 3, VillagerMission = 1, Log = 5;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task Logs_that_come_while_the_player_stands_on_the_huts_plate_build_the_hut()
    {
        await using var game = await HeadlessGame.StartAsync();
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true } && BuildingSystem.Current?.FindBuildingByConfigId(Hut) is not null));
        StandEmptyHandedThenGetLogs(game.Host, BuildingSystem.Current!.FindBuildingByConfigId(Hut)!.Board!, HutMission, needed: 12);
    }

    [Fact]
    public async Task Logs_that_come_while_the_player_stands_on_the_villagers_plate_are_handed_in()
    {
        await using var game = await HeadlessGame.StartAsync();
        static NpcLogic? Villager() => NpcSystem.Current?.Npcs.FirstOrDefault(n => n.Board?.MissionId == VillagerMission);
        Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true } && Villager() is not null));
        StandEmptyHandedThenGetLogs(game.Host, Villager()!.Board!, VillagerMission, needed: 3);
    }

    private static void StandEmptyHandedThenGetLogs(TestHost host, StandBoard board, int mission, int needed)
    {
        var lacks = new List<int>();
        GameEntry.Deliver!.ShowLack = (id, _) => lacks.Add(id);
        var logs = GameEntry.Item!.GetItemCount(Log);
        if (logs > 0) GameEntry.Item.CostItems([(Log, logs)], ItemChangeReason.DeliverSceneMission);

        // Nothing of the map pulls the team off the plate (a monster in sight, a tree to fell), the player stands on
        // it every frame, and what opens over the map meanwhile is closed as a player would.
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        var closed = new List<string>();
        var drifted = 0;
        bool Stand()
        {
            Popups.CloseAllBut(closed);
            if (Vector2.Distance(Team.Captain!.Position, board.BoardPosition) > 0.1f)
            {
                drifted++;
                foreach (var m in Team.Members) m.SetPosition(board.BoardPosition);
            }
            return false;
        }
        string Seen() => $"entered {board.Entered}, pay {board.PayProgress:0.00}, leader at {Team.Captain!.Position} (plate {board.BoardPosition}, put back {drifted} times), lacks [{string.Join(",", lacks)}], {Popups.Cover(closed)}";

        // Empty-handed on the plate: told once what is missing, however long the player stands there.
        foreach (var m in Team.Members) m.SetPosition(board.BoardPosition);
        host.StepUntil(Stand, 20 * 12, seconds: 0);
        Assert.True(board.Entered, "not on the plate: " + Seen());
        Assert.True(lacks.SequenceEqual([DeliverMgr.LackTextId]), "not told once what is missing: " + Seen());
        Assert.False(GameEntry.Mission!.IsFinished(mission));

        // Logs come in while the player stands on (a claim, a companion's felling): the plate takes them.
        GameEntry.Item.AddItem(Log, 67, ItemChangeReason.Drops);
        Assert.True(host.StepUntil(() => Stand() || GameEntry.Mission!.IsFinished(mission), 20 * 20), "the plate never took the logs: " + Seen());
        Assert.True(host.StepUntil(() => Stand() || GameEntry.Item.GetItemCount(Log) == 67 - needed, 20 * 20),
            $"logs {GameEntry.Item.GetItemCount(Log)} of 67 left, not {67 - needed}: " + Seen());
        Assert.True(lacks.Count == 1, "told more than once what is missing: " + Seen());
    }
}
