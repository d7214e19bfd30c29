/*
 * Moves a real building title onto the hub's bars and checks where the form finally places it.
 * Each test sets the screen size, waits until FormDrops has a title in use, and measures the bar
 * through TilePanelPlacement. A chosen screen point is then turned into a world position for the
 * title, frames are stepped, and the title's resulting box is compared with the bar, the screen
 * edges and the requested point.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>On the real first map in a wide window: a building's title is never cut by the hub's bars.</summary>
public sealed class BuildingTitleHudTests
{
    /// <summary>
    /// Three spots are tried with one title, each starting from wherever the previous one left it,
    /// so every round sets the position anew before it measures.
    /// </summary>
    [Fact]
    public async Task A_building_title_over_the_bottom_bar_or_under_the_top_bar_stands_clear_of_them()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        // The size is set before stepping so that the bars are measured in the 1280 by 720 layout.
        host.Host.Recorder.Width = 1280;
        host.Host.Recorder.Height = 720;
        host.Step(3);
        FormDrops? form = null;
        // The condition stores the form while polling and asks for a non-empty list, which is what
        // makes taking element 0 below valid.
        Assert.True(host.StepUntil(() => (form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)) is not null
                                         && form.InUseViews.TryGetValue(DropUIKind.BuildingTitle, out var list) && list.Count > 0, 600, 5));
        var title = form!.InUseViews[DropUIKind.BuildingTitle][0];
        var bar = (RectTransform)HubScreen.TopBar!.Transform;
        var bottom = TilePanelPlacement.BottomBar(bar);
        // A bar without width would leave the overlap check with nothing to prove.
        Assert.True(bottom.Width > 0f, "the bottom bar is not shown");
        var camera = WorldManager.Current!.Camera.SceneCamera!;
        var screen = new Vector2(1280, 720);
        // This is a height taken down from the top edge, not a rectangle, so it is subtracted from
        // the screen height below.
        var topBar = TilePanelPlacement.MeasureHud()!.Value.TopBar;
        // Where the title would stand, in UI screen pixels: the bottom bar's middle and its left end, just under the top bar.
        foreach (var (name, at) in new[]
                 {
                     ("the bottom bar's middle", bottom.Center),
                     ("the bottom bar's left end", new Vector2(bottom.X + 20f, bottom.Center.Y)),
                     ("the top bar", new Vector2(screen.X / 3f, screen.Y - 10f)),
                 })
        {
            // UI screen y grows upwards: the third spot is about (427, 710), ten pixels under the
            // top edge. The title takes a world position, hence the conversion through the scene
            // camera.
            var world = RectTransformUtility.ScreenPointToWorld(camera, at);
            title.SetWorldPosition(new Vector2(world.X, world.Y));
            host.Step(2);
            var box = ((RectTransform)title.Root).WorldBounds;
            Assert.True(box.Width > 0f, name);
            Assert.False(box.Overlaps(bottom), $"over {name} the title {box} is cut by the bottom bar {bottom}");
            // Half a pixel of rounding is allowed: with a top bar 60 high, the title's upper edge
            // may reach 660.5.
            Assert.True(box.YMax <= screen.Y - topBar + 0.5f, $"over {name} the title {box} reaches under the top bar");
            Assert.True(box.X >= 0f && box.XMax <= screen.X && box.Y >= 0f, $"over {name} the title {box} leaves the screen");
            // Near where it was asked for: it steps off the bar, it does not jump across the map.
            Assert.True(Vector2.Distance(box.Center, at) < bottom.Height + box.Height + topBar, $"over {name} the title went to {box}");
        }
    }

    /// <summary>
    /// Run in a wide and a tall window, since the column takes a different share of the width in
    /// each.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public async Task A_building_title_under_the_left_column_of_entries_stands_clear_of_it(int width, int height)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        host.Host.Recorder.Width = width;
        host.Host.Recorder.Height = height;
        FormDrops? form = null;
        Assert.True(host.StepUntil(() => (form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)) is not null
                                         && form.InUseViews.TryGetValue(DropUIKind.BuildingTitle, out var list) && list.Count > 0, 600, 5),
            "awaited a building's title on the first map");
        var bar = (RectTransform)HubScreen.TopBar!.Transform;
        // A player some way in: the store, gift and task entries stand down the left edge.
        var entries = bar.Find("SideBar/EventEntries")!;
        // Activates up to three entries directly, without needing a player with that progress;
        // Math.Min covers a list with fewer children.
        for (var i = 0; i < Math.Min(3, entries.ChildCount); i++) entries.GetChild(i).SceneObject.SetActive(true);
        host.Step(3);
        // Measured after the steps above, so the newly activated entries have been laid out.
        var column = TilePanelPlacement.LeftColumn(bar);
        Assert.True(column.Width > 0f, $"{width}x{height}: the left column is not shown");
        var title = form!.InUseViews[DropUIKind.BuildingTitle][0];
        var camera = WorldManager.Current!.Camera.SceneCamera!;
        // The second spot is 20 pixels below the column's upper edge, as YMax is the top.
        foreach (var (name, at) in new[] { ("its middle", column.Center), ("its top entry", new Vector2(column.Center.X, column.YMax - 20f)) })
        {
            var world = RectTransformUtility.ScreenPointToWorld(camera, at);
            title.SetWorldPosition(new Vector2(world.X, world.Y));
            host.Step(2);
            var box = ((RectTransform)title.Root).WorldBounds;
            Assert.True(box.Width > 0f, name);
            Assert.False(box.Overlaps(column), $"{width}x{height}: over {name} the title {box} lies under the left column {column}");
            Assert.True(box.X >= 0f && box.XMax <= width && box.Y >= 0f, $"{width}x{height}: over {name} the title {box} leaves the screen");
            // The limit grows with both widths: a column 100 wide and a title 120 wide let the
            // centre move less than 220 pixels.
            Assert.True(Vector2.Distance(box.Center, at) < column.Width + box.Width, $"{width}x{height}: over {name} the title went to {box}");
        }
    }
}
