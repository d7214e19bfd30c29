using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>
/// The leader at the edge of the clouds, under a cost panel's button: the panel steps up off the leader's figure.
/// It once went up under the mission bar, which hangs deeper than the top bar's own band, so a player paid a
/// price hidden under it. In every window shape the panel stands clear of the top bar, the mission bar and the
/// columns of entries while the leader stands on it.
/// </summary>
public sealed class TilePanelClearOfHudTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    public async Task The_panel_the_leader_stands_on_shows_its_price_clear_of_the_hud(int w, int h)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (tiles, form) = PanelsShownWithNoGold(host, w, h);

        var team = GameEntry.World!.Comps.GetOrCreate<global::TamselScript.Role.TeamEntry>();
        var priced = tiles.Manager.UnitViews.Where(v => ((DropItemTileUI)form.FindShown(v.Uid, DropUIKind.TileUI)!).Panel!.CostRowShown)
            .MinBy(v => v.ButtonWorldPosition.LengthSquared())!;
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        bool Open(Vector2 p) => OpenGround(tiles, p);
        // Just below the button, where the panel would stand over the leader's head, or as near below as the land allows.
        var spot = new[] { 0.6f, 0.8f, 1f, 1.2f, 1.6f }
            .SelectMany(r => new[] { 0f, 0.3f, -0.3f, 0.6f, -0.6f }.Select(a => priced.ButtonWorldPosition + r * new Vector2(MathF.Sin(a), -MathF.Cos(a))))
            .First(Open);
        var shown = (DropItemTileUI)form.FindShown(priced.Uid, DropUIKind.TileUI)!;
        var panel = (RectTransform)shown.Root;
        var bar = (RectTransform)HubScreen.TopBar!.Transform;
        var mission = (RectTransform)HubScreen.TopBar!.SceneObject.GetComponentInChildren<UITopBarMission>()!.Transform;
        var strip = (RectTransform)FormTopStatePanel.Current!.TopBar!.Transform;
        string? under = null;
        var still = 0;
        // Held each frame: the team stays on the spot while the camera comes to rest over it.
        Assert.True(host.StepUntil(() =>
        {
            foreach (var m in team.Members) m.SetPosition(spot);
            under = Under(panel.WorldBounds, [("the mission bar", mission.WorldBounds), ("the top bar", strip.WorldBounds),
                ("the right column", TilePanelPlacement.RightColumn(bar)), ("the left column", TilePanelPlacement.LeftColumn(bar))]);
            still = panel.SceneObject.ActiveInHierarchy && under is null ? still + 1 : 0;
            return still >= 90;
        }, 2400), $"{w}x{h}: with the leader at {team.Captain?.Position} under the button at {priced.ButtonWorldPosition}, the panel at {panel.WorldBounds} "
            + $"(shown {panel.SceneObject.ActiveInHierarchy}) lies under {under}");
        Assert.True(mission.SceneObject.ActiveInHierarchy, $"{w}x{h}: the mission bar is not shown");
        Assert.True(panel.WorldBounds.YMax <= h && panel.WorldBounds.Y >= 0f, $"{w}x{h}: the panel at {panel.WorldBounds} is not whole on the screen");
    }

    /// <summary>
    /// The hub in a window of <paramref name="w"/> x <paramref name="h"/> with every tile panel shown and no gold to pay
    /// with, so a panel stays while the leader stands at it.
    /// </summary>
    internal static (TileMapWorld Tiles, FormDrops Form) PanelsShownWithNoGold(TestHost host, int w, int h)
    {
        host.Host.Recorder.Width = w;
        host.Host.Recorder.Height = h;
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!;
        FormDrops? form = null;
        Assert.True(host.StepUntil(() => tiles.Manager.UnitViews.Count > 0 && (form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)) is not null
            && form.InUseViews.GetValueOrDefault(DropUIKind.TileUI)?.Count == tiles.Manager.UnitViews.Count, 3000, 10), "the tile panels never all showed");
        var items = GameEntry.Item!;
        var gold = (int)ItemDefine.ResourceId.Golden;
        items.CostItem(gold, items.GetItemCount(gold), ItemChangeReason.DEFAULT);
        return (tiles, form!);
    }

    /// <summary>Open land under a point and a step round it, where the leader can stand.</summary>
    internal static bool OpenGround(TileMapWorld tiles, Vector2 p) => !tiles.Manager.IsInLockedLand(p) && !tiles.Manager.IsInLockedLand(p + new Vector2(0f, -0.5f))
        && !tiles.Manager.IsInLockedLand(p + new Vector2(0.4f, 0f)) && !tiles.Manager.IsInLockedLand(p + new Vector2(-0.4f, 0f));

    private static string? Under(RectF mine, ReadOnlySpan<(string Name, RectF Rect)> hud)
    {
        foreach (var (name, rect) in hud)
            if (rect.Width > 0f && rect.Height > 0f && mine.Overlaps(rect)) return $"{name} {rect}";
        return null;
    }
}
