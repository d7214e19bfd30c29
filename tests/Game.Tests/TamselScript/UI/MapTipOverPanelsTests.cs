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

    [Fact]
    public async Task The_tile_panels_in_sight_keep_out_of_the_safe_place_notice_while_it_shows()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var drops = GameEntry.UI!.GetForm<FormDrops>(nameof(FormDrops))!;
        RectTransform[] Panels() => drops.InUseViews.TryGetValue(DropUIKind.TileUI, out var v)
            ? v.Select(x => x.Root).OfType<RectTransform>().Where(r => r.SceneObject.ActiveInHierarchy && r.WorldBounds.Overlaps(Screen())).ToArray()
            : [];
        Assert.True(host.StepUntil(() => Panels().Length > 0, 600));

        var tips = GameEntry.UI.GetForm<FormTips>(nameof(FormTips)) ?? GameEntry.UI.OpenFormOfType<FormTips>()!;
        tips.ShowTip(TipsKind.MapTips, 1, 0, 0);
        host.Step(3);
        // The notice is laid right over a panel in sight, wherever the start put that panel.
        var shown = Assert.NotNull(tips.MapTipBounds);
        var under = Panels()[0].WorldBounds;
        var notice = (RectTransform)tips.transMapTips!.Transform;
        var scale = shown.Width / notice.SizeDelta.X;
        notice.AnchoredPosition += (under.Center - shown.Center) / scale;
        Assert.True(Assert.NotNull(tips.MapTipBounds).Overlaps(under));
        host.Step(3);
        var tip = Assert.NotNull(tips.MapTipBounds);
        Assert.All(Panels(), p => Assert.False(p.WorldBounds.Overlaps(tip), $"a tile panel at {p.WorldBounds} under the notice at {tip}"));
    }

    [Fact]
    public async Task A_tile_panel_with_no_room_clear_of_the_notice_is_put_away_until_the_notice_leaves_it_room()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var drops = GameEntry.UI!.GetForm<FormDrops>(nameof(FormDrops))!;
        IDropItem[] Panels() => drops.InUseViews.TryGetValue(DropUIKind.TileUI, out var v)
            ? v.Where(x => x.Root is RectTransform r && r.SceneObject.ActiveInHierarchy && r.WorldBounds.Overlaps(Screen())).ToArray()
            : [];
        Assert.True(host.StepUntil(() => Panels().Length > 0, 600));
        var panel = Panels()[0];

        var tips = GameEntry.UI.GetForm<FormTips>(nameof(FormTips)) ?? GameEntry.UI.OpenFormOfType<FormTips>()!;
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
        Assert.All(Panels(), p => Assert.False(p.Root is RectTransform r && r.WorldBounds.Overlaps(tip), $"a tile panel at {((RectTransform)p.Root).WorldBounds} under the notice"));
        Assert.Contains(panel, drops.InUseViews[DropUIKind.TileUI]);
        Assert.False(panel.Root.SceneObject.ActiveInHierarchy);

        // Once the notice is over, the panel shows again (unless the map has taken it back meanwhile).
        Assert.True(host.StepUntil(() => tips.MapTipBounds is null, 1200));
        host.Step(2);
        Assert.True(!drops.InUseViews[DropUIKind.TileUI].Contains(panel) || panel.Root.SceneObject.ActiveInHierarchy, "the panel stayed away after the notice was over");
    }
}
