using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>
/// The tile pay bar on the real hub, headless: walking over a panel fills nothing, and neither does standing on it
/// while a form covers the map or in the moment after it closes; only a leader that has stopped there with the map
/// free starts paying.
/// </summary>
public class TilePaySettleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_pay_bar_fills_only_after_the_leader_has_stood_on_the_panel_a_moment_with_no_form_open(bool rentalsForm)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var tiles = world.Comps.Find<TileMapWorld>()!;
        Assert.True(host.StepUntil(() => team.Captain is not null && tiles.Manager.Loaded && tiles.Manager.UnitViews.Count > 0));
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        var covered = false;
        // The Rentals form itself over the map, or any cover as the map's rule sees it.
        if (!rentalsForm) tiles.FormOpen = () => covered;
        FormLease? rentals = null;
        void Cover(bool on)
        {
            covered = on;
            if (!rentalsForm) return;
            if (on) rentals = GameEntry.UI!.OpenFormOfType<FormLease>(new LeaseOpenInfo(LeasePanelKind.PanelLease));
            else rentals?.Close();
        }
        // The north group's panel (300 gold, no level asked), the gold for it, and a walk that crosses its button.
        var view = tiles.Manager.UnitViews.Single(v => v.TileKeys.Contains("0_6"));
        GameEntry.Item!.AddItem(1, 1000, global::TamselScript.ItemModule.ItemChangeReason.Drops);
        host.Step(10);
        // Just outside a frontier cell of the group, on the open land beside it: there the leader holds the group's bar.
        var m = tiles.Manager;
        var edge = m.CellToPoint(m.FrontierCells.First(c => m.TryGetTileAt(c) is { } t && view.TileKeys.Contains(t.ID)));
        var open = m.Tiles.Where(t => m.IsTileUnlocked(t.ID)).Select(t => m.CellToPoint(t.pos)).OrderBy(p => Vector2.Distance(p, edge)).First();
        var button = edge + Vector2.Normalize(open - edge) * (Vector2.Distance(open, edge) / 2f + 0.25f);
        void Put(Vector2 at)
        {
            foreach (var m in team.Members) m.SetPosition(at);
        }

        // Walking across: a step each frame, never still, nothing filled.
        for (var i = -30; i <= 30; i++)
        {
            Put(button + new Vector2(i * 0.03f, 0));
            host.Step();
        }
        Assert.Equal(0f, view.Progress);

        // Standing there while a form covers the map, then just after it closed: still nothing.
        Put(button);
        Cover(true);
        host.Step(60);
        Assert.True(!rentalsForm || GameEntry.MapCovered(), "the Rentals form covers the map");
        Assert.Equal(0f, view.Progress);
        Cover(false);
        Assert.True(host.StepUntil(() => !GameEntry.MapCovered(), 120), "the map free once the form closed");
        host.Step((int)(TileMapWorld.SettleSeconds * 60) - 6);
        Assert.Equal(0f, view.Progress);
        // A moment later, the map free and the leader still, the bar fills.
        Assert.True(host.StepUntil(() => view.Progress > 0f, 120));
    }
}
