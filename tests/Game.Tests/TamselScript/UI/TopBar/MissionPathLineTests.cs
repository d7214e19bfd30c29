using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The mission bar's path line on the real first map and in the first dungeon level.</summary>
public sealed class MissionPathLineTests
{
    [Fact]
    public async Task The_path_line_leads_to_the_mission_on_the_hub_and_is_gone_inside_a_dungeon()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var mission = HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>();
        Assert.NotNull(mission);
        Assert.True(host.StepUntil(() => mission.PathShown, 600), "no path line on the hub");

        var row = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Normal, row, "", null));
        var map = GameEntry.Dungeon.CurrentRun!.CurrentMapId();
        Assert.True(host.StepUntil(() => WorldManager.Current?.Data.CurrentMapId == map && WorldManager.Current.Captain is not null, 1200));
        // Several refreshes of a second each, and longer than a drawn line lasts.
        for (var i = 0; i < 5 * 60; i++)
        {
            host.Step(1);
            Assert.False(mission.PathShown, "a path line inside the dungeon");
        }
    }
}
