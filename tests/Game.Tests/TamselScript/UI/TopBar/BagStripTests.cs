/*
 * Starts the real hub screen, opens the bag with the bar's button and compares the resource
 * counters above it with separately loaded icons. Icons arrive through callbacks, so the test
 * steps the host until they come or 600 steps have passed.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>The bag opened from the hub bar on the real first map, with the resource strip drawn over it.</summary>
public sealed class BagStripTests
{
    [Fact]
    public async Task The_bag_shows_its_resource_counters_with_their_icons_and_none_covers_its_close_button()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var expected = new Dictionary<int, Sprite?>();
        // Asks for the icons of items 5 and 6 by itself; an entry appears only when its callback
        // runs, so a count of 2 means both have answered.
        foreach (var id in new[] { 5, 6 }) UIExtension.LoadItemIcon(id, s => expected[id] = s);

        ui.GetForm<FormTopBar>(nameof(FormTopBar))!.btnBag!.ClickAction!();
        Assert.True(host.StepUntil(() => ui.GetForm<FormBag>(nameof(FormBag))?.IsActive() == true, 600));
        var loaded = host.StepUntil(() => expected.Count == 2, 600);
        // Missing icons are accepted only if the host cannot load icons at all; the sprite
        // comparison below is then skipped.
        if (!loaded) Assert.False(HubScreen.IconsLoad(host), "the icons load, yet the counters' icons never came");
        host.Step(10);

        var bag = ui.GetForm<FormBag>(nameof(FormBag))!;
        var strip = ui.GetForm<FormTopStatePanel>(nameof(FormTopStatePanel))!.TopBar!;
        // Inactive counters are dropped, as only those on screen can cover the button.
        var counters = strip.resourceDetails.Where(d => d.SceneObject.ActiveInHierarchy).ToArray();
        Assert.Equal([5, 6], counters.Select(d => d.ResourceId));
        var close = (RectTransform)bag.btnClose!.Transform;
        foreach (var counter in counters)
        {
            Assert.NotNull(counter.ItemIcon);
            if (loaded) Assert.Same(expected[counter.ResourceId], counter.ItemIcon.Sprite);
            // The counter and the button belong to different forms, so their bounds are compared
            // in world space.
            Assert.False(((RectTransform)counter.Transform).WorldBounds.Overlaps(close.WorldBounds), $"the counter of {counter.ResourceId} covers the bag's close button");
        }
    }
}
