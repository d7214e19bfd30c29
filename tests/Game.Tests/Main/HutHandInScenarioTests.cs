using Game.Tests.Support;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.SceneMission;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// The healer's hut on the hub, headless with the shipped content: a player who came to its plate before having the
/// logs, and gathered them while standing there, once got nothing for it until the game was started again.
/// </summary>
public class HutHandInScenarioTests
{
    private const int Hut = 4, HutMission = 3, Log = 5;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task Logs_that_come_while_the_player_stands_on_the_huts_plate_build_the_hut()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && BuildingSystem.Current?.FindBuildingByConfigId(Hut) is not null));
        var hut = BuildingSystem.Current!.FindBuildingByConfigId(Hut)!;
        var board = hut.Board!;
        var lacks = new List<int>();
        GameEntry.Deliver!.ShowLack = (id, _) => lacks.Add(id);
        var logs = GameEntry.Item!.GetItemCount(Log);
        if (logs > 0) GameEntry.Item.CostItems([(Log, logs)], ItemChangeReason.DeliverSceneMission);

        // Empty-handed on the plate: told once what is missing, however long the player stands there.
        foreach (var m in Team.Members) m.SetPosition(board.BoardPosition);
        host.Step(20 * 12);
        Assert.True(board.Entered);
        Assert.Equal([DeliverMgr.LackTextId], lacks);
        Assert.False(GameEntry.Mission!.IsFinished(HutMission));

        // Logs come in while the player stands on (a claim, a companion's felling): the plate takes them.
        GameEntry.Item.AddItem(Log, 67, ItemChangeReason.Drops);
        Assert.True(host.StepUntil(() => GameEntry.Mission!.IsFinished(HutMission), 20 * 20));
        Assert.True(host.StepUntil(() => GameEntry.Item.GetItemCount(Log) == 67 - 12, 20 * 20));
        Assert.Single(lacks);
    }
}
