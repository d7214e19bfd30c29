using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule.Building;

/// <summary>
/// The hub's three waystones a player builds, in the running game against the local server: each waits under the
/// clouds of its patch, is built on its plate with the wood and ore its mission asks, then serves the world map, and
/// each one built lifts the teleport fund a level, from the three that stand from the start to its last level, 6.
/// </summary>
public class WaystoneFundTests
{
    private const int Hub = 331, LastFundLevel = 6;

    private static readonly (int Building, int Mission, string Tile)[] Waystones = [(12, 5006, "-2_4"), (13, 5007, "4_1"), (14, 5008, "-2_-5")];

    [Fact]
    public async Task Each_waystone_opens_with_its_land_is_built_on_its_plate_and_lifts_the_teleport_fund_a_level()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true } && tiles.Loaded
            && Waystones.All(w => BuildingSystem.Current?.FindBuildingByConfigId(w.Building) is not null)));
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        GameEntry.Guide?.StopGuide();
        var fund = NetDataFund.Current!;
        Assert.Equal(LastFundLevel - Waystones.Length, fund.Host.Progress(NetDataFund.TeleportFund));
        Assert.Equal(FundRewardState.LockedByLevel, fund.FreeState(NetDataFund.TeleportFund, fund.Host.Progress(NetDataFund.TeleportFund), LastFundLevel));

        var built = LastFundLevel - Waystones.Length;
        foreach (var (id, mission, key) in Waystones)
        {
            var stone = BuildingSystem.Current!.FindBuildingByConfigId(id)!;
            Assert.Equal(BuildingType.Teleport, (BuildingType)stone.Row!.BuildingType);
            // It stands inside the patch its tile opens, under the clouds until then.
            var patch = tiles.TryGetTile(key)!.GroupID;
            Assert.Equal(patch, tiles.TryGetTileAt(tiles.PointToCell(stone.Position))!.GroupID);
            Assert.True(host.StepUntil(() => stone.WaitingForTile, 60), $"waystone {id} stands in the open before its land");
            tiles.UnlockTiles([.. tiles.Tiles.Where(t => t.GroupID == patch).Select(t => t.ID)], Hub, send: true);
            Assert.True(host.StepUntil(() => !stone.WaitingForTile, 120), $"waystone {id} stayed hidden after its land opened");
            // A site still to build, not a finished waystone.
            Assert.Equal(0, stone.Behaviour!.CurrentLevel);
            var board = stone.Board!;
            Assert.False(tiles.IsInLockedLand(board.BoardPosition), $"waystone {id}'s plate lies under the clouds");

            foreach (var (item, count) in DataTableManager.Instance!.Sys_SceneMission!.Get(mission)!.Targets)
                GameEntry.Item!.AddItem(item, count, ItemChangeReason.DEFAULT);
            foreach (var m in team.Members) m.SetPosition(board.BoardPosition);
            Assert.True(host.StepUntil(() => GameEntry.Mission!.IsFinished(mission), 1800), $"waystone {id}'s plate took nothing");
            built++;
            Assert.True(host.StepUntil(() => stone.FunctionBoard, 300), $"built waystone {id} does not serve the world map");
            Assert.Equal(1, stone.Behaviour.CurrentLevel);
            Assert.Equal(FormWorldMap.TeleportFuncId, stone.Row.FuncId);
            Assert.Equal(built, fund.Host.Progress(NetDataFund.TeleportFund));
            Assert.True(BuildingSystem.IsBuilt(id));
        }
        Assert.Equal(FundRewardState.Unlocked, fund.FreeState(NetDataFund.TeleportFund, fund.Host.Progress(NetDataFund.TeleportFund), LastFundLevel));
    }
}
