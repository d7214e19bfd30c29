/*
 * Starts the hub, raises the tip for map 1 and waits until it is active. It then compares the
 * tip's world bounds with the hub's buttons and with the resource strip.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The map's name, shown on arrival, on the real first map: it leaves the hub's buttons and the resource strip free.</summary>
public sealed class MapTipPlacementTests
{
    [Fact]
    public async Task The_map_name_covers_no_button_of_the_hub_and_not_the_resource_strip()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        UIExtension.ShowMapTips(1);
        Assert.True(host.StepUntil(() => ui.GetForm<FormTips>(nameof(FormTips)) is { } t && t.transMapTips!.SceneObject.ActiveInHierarchy, 120));
        // Twenty more frames pass before measuring, because the wait above ends as soon as the tip
        // is active, which says nothing of its final place.
        host.Step(20);

        var tip = ((RectTransform)ui.GetForm<FormTips>(nameof(FormTips))!.transMapTips!.Transform).WorldBounds;
        Assert.Empty(HubScreen.TopBarButtonsUnder(tip));
        var strip = ui.GetForm<FormTopStatePanel>(nameof(FormTopStatePanel))!.TopBar!;
        Assert.False(((RectTransform)strip.Transform).WorldBounds.Overlaps(tip), "the map name covers the resource strip");
    }
}
