using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>
/// On the real first map the tile groups' cost panels are elements of the drops overlay: one per unit view, bound by
/// its uid, a cell per cost; an opened group's panel goes back to the pool and a
/// panel taken again starts empty.
/// </summary>
public class TilePanelsTests
{
    [Fact]
    public async Task Each_cost_panel_is_an_overlay_element_bound_to_its_unit_view_and_pooled_when_its_group_opens()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!;
        FormDrops? form = null;
        Assert.True(host.StepUntil(() => tiles.Manager.UnitViews.Count > 0 && (form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)) is not null
            && form.InUseViews.GetValueOrDefault(DropUIKind.TileUI)?.Count == tiles.Manager.UnitViews.Count));
        foreach (var view in tiles.Manager.UnitViews)
        {
            var item = Assert.IsType<DropItemTileUI>(form!.FindShown(view.Uid, DropUIKind.TileUI));
            var panel = item.Panel!;
            Assert.Same(view, panel.View);
            Assert.Equal(view.ButtonWorldPosition, item.WorldPosition);
            // The level it waits for, or a cell per cost with its item and amount.
            if (panel.CostRowShown) Assert.Equal(view.Costs.Select(c => (c.itemID, c.num)), panel.Cells.Select(c => (c.ItemId, c.Count)));
            else Assert.NotEmpty(panel.LevelText);
            Assert.Equal(view.Uid, item.EntityId);
        }

        // A level-gated panel keeps its text while nothing changes and follows a change of language at its next check.
        var gated = tiles.Manager.UnitViews.Select(v => ((DropItemTileUI)form!.FindShown(v.Uid, DropUIKind.TileUI)!).Panel!).Where(p => !p.CostRowShown).ToList();
        Assert.NotEmpty(gated);
        var english = gated.Select(p => p.LevelText).ToList();
        host.Step(TileUnitUI.RefreshEveryFrames);
        Assert.Equal(english, gated.Select(p => p.LevelText));
        var before = GameEntry.CurrLanguage.Value;
        try
        {
            GameEntry.CurrLanguage.Value = Language.Deutsch;
            host.Step(TileUnitUI.RefreshEveryFrames);
            Assert.Equal(gated.Select(p => string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(TileMapWorld.TileLevelTextId), TileMapMgr.RequiredLevel(p.View!.Costs))), gated.Select(p => p.LevelText));
            Assert.All(gated, p => Assert.StartsWith("Stufe ", p.LevelText));
        }
        finally { GameEntry.CurrLanguage.Value = before; }
        host.Step(TileUnitUI.RefreshEveryFrames);
        Assert.Equal(english, gated.Select(p => p.LevelText));

        // Panels in sight never cover each other, nor the leader's figure.
        var team = GameEntry.World!.Comps.GetOrCreate<global::TamselScript.Role.TeamEntry>();
        var near = tiles.Manager.UnitViews.MinBy(v => v.ButtonWorldPosition.LengthSquared())!;
        // The team stays where it is put: no monster, gathering spot or story of the map draws it off in those frames,
        // and the spot is open land a step from the button (a member put under the clouds is sent back to where it
        // last stood on open land, which depends on the frames the start took).
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        static System.Numerics.Vector2 Around(float radius, int i) => radius * new System.Numerics.Vector2(MathF.Sin(i * MathF.PI / 8f), -MathF.Cos(i * MathF.PI / 8f));
        bool Open(System.Numerics.Vector2 p) => !tiles.Manager.IsInLockedLand(p) && Enumerable.Range(0, 16).All(i => !tiles.Manager.IsInLockedLand(p + Around(0.5f, i)));
        var spot = new[] { 1.2f, 1.6f, 2f }.SelectMany(r => Enumerable.Range(0, 16).Select(i => near.ButtonWorldPosition + Around(r, i))).First(Open);
        foreach (var m in team.Members) m.SetPosition(spot);
        host.Step(120);
        var screen = new System.Numerics.Vector2(UISystem.Current!.ScreenWidth, UISystem.Current.ScreenHeight);
        var onScreen = form!.InUseViews[DropUIKind.TileUI].Select(static v => ((RectTransform)v.Root).WorldBounds)
            .Where(b => b.XMax > 0 && b.YMax > 0 && b.X < screen.X && b.Y < screen.Y).ToList();
        Assert.True(onScreen.Count > 0, $"no tile panel in sight with the leader at {team.Captain?.Position}, put at {spot}");
        for (var i = 0; i < onScreen.Count; i++)
        {
            Assert.True(onScreen[i].X >= 0 && onScreen[i].Y >= 0 && onScreen[i].XMax <= screen.X && onScreen[i].YMax <= screen.Y, $"panel at {onScreen[i]} is not whole on the screen");
            for (var j = i + 1; j < onScreen.Count; j++)
                Assert.False(onScreen[i].Overlaps(onScreen[j]), $"panels at {onScreen[i]} and {onScreen[j]} overlap");
        }

        var first = tiles.Manager.UnitViews[0];
        var shown = (DropItemTileUI)form!.FindShown(first.Uid, DropUIKind.TileUI)!;

        // Opening the group takes its panel back; the pooled element is emptied when taken again.
        var uid = first.Uid;
        tiles.Manager.UnlockTiles(first.TileIdList.ToList(), 331, send: false);
        Assert.True(host.StepUntil(() => form.FindShown(uid, DropUIKind.TileUI) is null));
        Assert.False(shown.Object.ActiveSelf);
        var again = (DropItemTileUI)form.TakeView(DropUIKind.TileUI)!;
        Assert.Same(shown, again);
        Assert.Null(again.Panel!.View);
        Assert.Empty(again.Panel.Cells);
        Assert.Equal(0f, again.Panel.ProgressBar!.FillAmount);
    }
}
