/*
 * Enters the first normal dungeon level from the hub, waits for the minimap and checks that its
 * panel overlaps no button of the top bar.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Dungeon;

/// <summary>The minimap of the first dungeon level on the real game leaves the hub's entries free.</summary>
public sealed class DungeonMinimapPlacementTests
{
    [Fact]
    public async Task The_minimap_covers_no_button_of_the_hub_bar()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var row = DataTableManager.Instance!.Dungeon_Type1_Enter!.Get(1)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Normal, row, "", null));
        // The minimap opens some time after EnterDungeon returns, so the test polls for up to 1200
        // steps.
        Assert.True(host.StepUntil(() => ui.GetForm<FormDungeonMinimap>(nameof(FormDungeonMinimap))?.IsActive() == true, 1200), "no minimap in the run");
        host.Step(10);

        var minimap = ui.GetForm<FormDungeonMinimap>(nameof(FormDungeonMinimap))!;
        // The parent of the drawing area is measured, because it is the panel that would cover the
        // buttons.
        var panel = ((RectTransform)minimap.DrawMinimapParent!.Transform.Parent!).WorldBounds;
        Assert.Empty(HubScreen.TopBarButtonsUnder(panel));
    }
}
