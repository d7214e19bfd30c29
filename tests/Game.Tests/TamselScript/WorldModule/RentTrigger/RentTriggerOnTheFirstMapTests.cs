using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.RentTrigger;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.RentTrigger;

/// <summary>The rental stall of the first map in the running game: walk up, the lease tab opens, take it, the stall goes.</summary>
[Collection(nameof(RentTriggerSystem))]
public class RentTriggerOnTheFirstMapTests
{
    [Fact]
    public async Task Walking_up_to_the_stall_offers_its_lease_and_taking_it_sends_the_stall_away()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var stalls = world.Comps.Find<RentTriggerSystem>()!;
        Assert.True(host.StepUntil(() => team.Captain is not null && stalls.Triggers.Any()));
        // The hub's hero stall; the meadow's tool stalls stand farther west.
        var stall = Assert.Single(stalls.Triggers, static t => t.ConfigId == 2);
        Assert.Equal([2, 3, 4], stalls.Triggers.Select(static t => t.ConfigId).Order());
        Assert.Equal("RentTrigger_" + stall.Uid, stall.Render!.Object.Name);
        Assert.False(GameEntry.UI!.IsFormOpen(24122));

        // Nothing near pulls the team off the spot (trees, monsters, the elder's story): the leader stops on it.
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        foreach (var m in team.Members) m.SetPosition(stall.Position + new Vector2(0.3f, 0));
        // The offer waits for an uncovered map: what else opens over it meanwhile is closed as a player would.
        var closed = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            if (GameEntry.UI.IsFormOpen(24122)) return true;
            Popups.CloseAllBut(closed, typeof(FormLease));
            return false;
        }), $"no lease offer: leader at {team.Captain!.Position} (stall {stall.Position}), {Popups.Cover(closed)}");
        var form = GameEntry.UI.GetForm<FormLease>("FormLease")!;
        Assert.Equal(LeasePanelKind.PanelLease, form.Shown);
        Assert.Equal(1003, form.panelLease!.RentId);
        Assert.Equal(stall.Uid, form.panelLease.TriggerId);

        form.panelLease.TakeFree();
        Assert.True(host.StepUntil(() => stalls.Triggers.All(t => t.Uid != stall.Uid)));
        Assert.False(GameEntry.UI.IsFormOpen(24122));
        Assert.True(stalls.GetSpawner(stall.Uid)!.Has(SpawnerLock.WaitReborn));
        Assert.Contains(LeaseMgr.Current!.Leases, l => l.Kind == LeaseKind.RoleCard || l.Kind == LeaseKind.Pet);
    }

    [Fact]
    public async Task A_lease_taken_in_one_run_is_neither_shown_nor_announced_on_the_hub_of_the_next()
    {
        await using (var game = await HeadlessGame.StartAsync())
        {
            LeaseMgr.Current!.StartLeaseByConfig(1003);
            Assert.NotEmpty(LeaseMgr.Current.Leases);
        }
        using var next = new global::Game.Tests.TamselScript.UI.ContentForms();
        Assert.Null(LeaseMgr.Current);
        var bar = next.UI.OpenFormOfType<FormTopBar>()!;
        next.Step(3);
        Assert.Empty(bar.SceneObject.GetComponentInChildren<RentBoard>(true)!.Slots);
        Assert.False(bar.SceneObject.GetComponentInChildren<CenterNotice>(true)!.IsPlaying);
    }
}
