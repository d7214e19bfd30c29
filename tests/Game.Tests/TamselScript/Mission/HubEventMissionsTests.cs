using System.Numerics;
using Game.Tests.Support;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Mission;
using TamselScript.Role;
using TamselScript.WorldModule;
using Xunit.Abstractions;

namespace Game.Tests.TamselScript.Mission;

/// <summary>
/// The hub's missions that wait for something a player does elsewhere, in the running game against the local server:
/// each finishes on its deed (the first main-line claim, a bought patch of land, a passed dungeon, the first ore) and
/// pays its reward once the server confirms it; the first ore also opens the rest spot by the mission box.
/// </summary>
public class HubEventMissionsTests(ITestOutputHelper output)
{
    private const int Gold = 1, Diamond = 2, Ore = 6;
    private const int FirstClaim = 5001, NorthPatch = 5002, FirstDungeon = 5003, BoxMission = 5004, RestSpot = 5005;
    private static readonly Vector2 RestSpotAt = new(5.8f, -0.2f);

    private static readonly (int Id, MissionType Type, SceneMissionFinishType Finish)[] Kinds =
    [
        (FirstClaim, MissionType.WaitMainline, SceneMissionFinishType.MainlineProgress),
        (NorthPatch, MissionType.UnlockArea, SceneMissionFinishType.UnlockTile),
        (FirstDungeon, MissionType.Dungeon, SceneMissionFinishType.Dungeon),
        (BoxMission, MissionType.ReleaseNpc, SceneMissionFinishType.SceneOpenBox),
        (RestSpot, MissionType.UnlockSafeArea, SceneMissionFinishType.FirstGetRes),
    ];

    [Fact]
    public async Task Each_hub_mission_that_waits_for_a_deed_finishes_on_it_and_pays_its_reward()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var missions = GameEntry.Mission!;
        var items = GameEntry.Item!;
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        Assert.True(host.StepUntil(() => team.Captain is not null && tiles.Loaded));
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        GameEntry.Guide?.StopGuide();
        foreach (var (id, type, finish) in Kinds)
        {
            var row = DataTableManager.Instance!.Sys_SceneMission!.Get(id)!;
            Assert.Equal((type, finish), (row.MissionType, (SceneMissionFinishType)row.CompleteKind));
            Assert.False(missions.IsFinished(id), $"mission {id} is finished on a new account");
        }

        // The rest spot by the mission box stays shut until the first ore comes home.
        Assert.False(tiles.IsInLockedLand(RestSpotAt), "the rest spot stands under the clouds");
        Place(team, RestSpotAt);
        host.Step(120);
        Assert.False(team.IsInSafePlace, "the rest spot was open before its mission");
        Pays(host, items, Gold, 50, () => items.AddItem(Ore, 1, ItemChangeReason.DEFAULT));
        Assert.True(missions.IsFinished(RestSpot));
        Assert.True(host.StepUntil(() => team.IsInSafePlace, 300), "the first ore did not open the rest spot");
        Place(team, new Vector2(0, -1));
        Assert.True(host.StepUntil(() => !team.IsInSafePlace, 120));

        // The first main-line step claimed on the top bar.
        Assert.Equal(MissionModel.FirstMainlineMissionId, missions.CurrentMainlineId);
        var step = missions.CurrentMainline.Targets[0];
        missions.AddProgressByKey((MissionTargetType)step.Kind, step.Key, step.Count);
        Assert.Equal(MissionState.Delivered, missions.CurrentMainline.State);
        Pays(host, items, Gold, 100, missions.CompleteMainlineStep);
        Assert.True(missions.IsFinished(FirstClaim));

        // The patch north of the start, bought at its pay point.
        var north = tiles.UnitViews.First(v => v.TileKeys.Contains("-2_3"));
        items.AddItem(Gold, 300, ItemChangeReason.DEFAULT);
        Pays(host, items, Gold, 150 - 300, () => Assert.True(tiles.CompleteUnlock(north)));
        Assert.True(missions.IsFinished(NorthPatch));

        // The first level of the normal dungeon passed: what its last wave raises.
        var level1 = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        Pays(host, items, Gold, 200, () => GameEntry.Event!.CommonEvent.Dispatch(CommonEventDefine.DungeonPassThought, level1));
        Assert.True(missions.IsFinished(FirstDungeon));

        foreach (var line in game.Log.Errors) output.WriteLine("error: " + line);
    }

    /// <summary>The deed, then the item's count changes by exactly the reward once the server has answered.</summary>
    private static void Pays(TestHost host, ItemFactory items, int item, int change, Action deed)
    {
        var before = items.GetItemCount(item);
        deed();
        Assert.True(host.StepUntil(() => items.GetItemCount(item) == before + change, 900),
            $"item {item}: {before} -> {items.GetItemCount(item)}, not {before + change}");
    }

    private static void Place(TeamEntry team, Vector2 at)
    {
        foreach (var m in team.Members) m.SetPosition(at);
    }
}
