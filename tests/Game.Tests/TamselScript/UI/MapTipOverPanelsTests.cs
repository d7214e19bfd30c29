using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI;

/// <summary>The notice of an area or a safe place shows over the map: the tile panels in sight step off it.</summary>
public class MapTipOverPanelsTests
{
    private static Engine.Rendering.RectF Screen() => new(0f, 0f, UISystem.Current!.ScreenWidth, UISystem.Current.ScreenHeight);

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    /// <summary>The tile panels shown and in sight.</summary>
    private static IDropItem[] Panels(FormDrops drops) => drops.InUseViews.TryGetValue(DropUIKind.TileUI, out var v)
        ? v.Where(x => x.Root is RectTransform r && r.SceneObject.ActiveInHierarchy && r.WorldBounds.Overlaps(Screen())).ToArray()
        : [];

    private static Engine.Rendering.RectF Bounds(IDropItem panel) => ((RectTransform)panel.Root).WorldBounds;

    /// <summary>A fresh game stepped until the team stands and a tile panel is in sight.</summary>
    private static async Task<(HeadlessGame Game, FormDrops Drops)> StartWithAPanelInSight()
    {
        var game = await HeadlessGame.StartAsync();
        try
        {
            Assert.True(game.Host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
            HubWalk.PlaceTeamNearAPanel(Team);
            var drops = GameEntry.UI!.GetForm<FormDrops>(nameof(FormDrops))!;
            Assert.True(game.Host.StepUntil(() => Panels(drops).Length > 0, 600));
            return (game, drops);
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    [Fact]
    public async Task The_tile_panels_in_sight_keep_out_of_the_safe_place_notice_while_it_shows()
    {
        var (game, drops) = await StartWithAPanelInSight();
        await using var _ = game;
        var host = game.Host;
        var tips = GameEntry.UI!.GetForm<FormTips>(nameof(FormTips)) ?? GameEntry.UI.OpenFormOfType<FormTips>()!;
        tips.ShowTip(TipsKind.MapTips, 1, 0, 0);
        host.Step(3);
        // The notice is laid right over a panel in sight, wherever the start put that panel.
        var shown = Assert.NotNull(tips.MapTipBounds);
        var under = Bounds(Panels(drops)[0]);
        var notice = (RectTransform)tips.transMapTips!.Transform;
        var scale = shown.Width / notice.SizeDelta.X;
        notice.AnchoredPosition += (under.Center - shown.Center) / scale;
        Assert.True(Assert.NotNull(tips.MapTipBounds).Overlaps(under));
        host.Step(3);
        var tip = Assert.NotNull(tips.MapTipBounds);
        Assert.All(Panels(drops), p => Assert.False(Bounds(p).Overlaps(tip), $"a tile panel at {Bounds(p)} under the notice at {tip}"));
    }

    [Fact]
    public async Task A_tile_panel_with_no_room_clear_of_the_notice_is_put_away_until_the_notice_is_over()
    {
        var (game, drops) = await StartWithAPanelInSight();
        await using var _ = game;
        var host = game.Host;
        var panel = Panels(drops)[0];
        var tips = GameEntry.UI!.GetForm<FormTips>(nameof(FormTips)) ?? GameEntry.UI.OpenFormOfType<FormTips>()!;
        tips.ShowTip(TipsKind.MapTips, 1, 0, 0);
        host.Step(3);
        // The notice grown over the whole screen: no spot on it is clear.
        var notice = (RectTransform)tips.transMapTips!.Transform;
        var shown = Assert.NotNull(tips.MapTipBounds);
        var scale = shown.Width / notice.SizeDelta.X;
        notice.SizeDelta = new System.Numerics.Vector2(Screen().Width, Screen().Height) * 2f / scale;
        notice.AnchoredPosition += (Screen().Center - shown.Center) / scale;
        host.Step(3);
        var tip = Assert.NotNull(tips.MapTipBounds);
        Assert.True(tip.Contains(Screen().Position) && tip.Contains(Screen().Position + Screen().Size));
        Assert.All(Panels(drops), p => Assert.False(Bounds(p).Overlaps(tip), $"a tile panel at {Bounds(p)} under the notice"));
        Assert.Contains(panel, drops.InUseViews[DropUIKind.TileUI]);
        Assert.False(panel.Root.SceneObject.ActiveInHierarchy);

        // Once the notice is over, the panel shows again (unless the map has taken it back meanwhile).
        Assert.True(host.StepUntil(() => tips.MapTipBounds is null, 1200));
        host.Step(2);
        Assert.True(!drops.InUseViews[DropUIKind.TileUI].Contains(panel) || panel.Root.SceneObject.ActiveInHierarchy, "the panel stayed away after the notice was over");
    }

    [Fact]
    public async Task A_tile_panel_with_no_room_clear_of_the_world_buttons_is_put_away_while_they_crowd_it()
    {
        var (game, drops) = await StartWithAPanelInSight();
        await using var _ = game;
        var host = game.Host;
        var panel = Panels(drops)[0];
        // A world button over the leader, grown past the whole screen: no spot for a panel is clear of it.
        const int mission = 987654;
        var at = Team.Captain!.Position;
        var data = new DropUIData { Kind = DropUIKind.BtnDeliverItem, EntityId = mission, Position = at, Data = new MissionViewData { MissionId = mission, Position = at } };
        drops.ShowDropUI(data);
        var button = drops.FindShown(mission, DropUIKind.BtnDeliverItem);
        Assert.NotNull(button);
        var root = (RectTransform)button.Root;
        var size = root.WorldBounds.Size;
        Assert.True(size.X > 0f && size.Y > 0f);
        root.SizeDelta *= 3f * MathF.Max(Screen().Width / size.X, Screen().Height / size.Y);
        host.Step(3);
        var cover = Bounds(button);
        Assert.True(cover.Overlaps(Screen()));
        Assert.All(Panels(drops), p => Assert.False(Bounds(p).Overlaps(cover), $"a tile panel at {Bounds(p)} under the world button at {cover}"));
        Assert.Contains(panel, drops.InUseViews[DropUIKind.TileUI]);
        Assert.False(panel.Root.SceneObject.ActiveInHierarchy);

        // The button gone, the panel shows again (unless the map has taken it back meanwhile).
        drops.HideDropUI(data);
        host.Step(3);
        Assert.True(!drops.InUseViews[DropUIKind.TileUI].Contains(panel) || panel.Root.SceneObject.ActiveInHierarchy, "the panel stayed away after the button was gone");
    }
}
