using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Summon;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// A summoner's summons made ready as it comes onto the real first map: the first calls of a fight wear the hosts,
/// bodies and figures made ready, and stand as summons made from nothing do.
/// </summary>
public class SummonsReadyTests
{
    private const int Mage = 1004201, WolfBuff = 40020;

    [Fact]
    public async Task The_mages_first_two_wolves_wear_what_was_made_ready_as_it_came_in_and_stand_whole()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "the team never stood ready");
        var summons = world.Comps.Find<SummonSystem>()!;
        var battle = team.Battle!;
        SummonScenarioTests.QuietSpot();
        var mage = team.Members.FirstOrDefault(m => m.ConfigId == Mage) ?? team.Spawn(Mage, 1, team.LeaderPosition() + new Vector2(0.5f, 0), false)!;
        Assert.True(host.StepUntil(() => mage.Start.IsDone), "the mage never stood ready");
        // As the map is entered with the mage in the team: two calls' worth of each of its two summons, a host each.
        var hostsBefore = battle.ParkedHosts;
        summons.OnWorldEnter(world.Data);
        var readied = battle.ParkedHosts - hostsBefore;
        Assert.Equal(Math.Min(2 * SummonSystem.CallsReady, BattleWorld.HostsKept - hostsBefore), readied);
        var figures = summons.Figures.ParkedCount;

        // Two calls in one frame, as a skill that hits twice makes them; each summon's first comes at once.
        var before = summons.Summons.Count;
        hostsBefore = battle.ParkedHosts;
        battle.Buffs.AddBuff(mage.Uid, mage.Uid, WolfBuff, null, 1);
        battle.Buffs.AddBuff(mage.Uid, mage.Uid, WolfBuff, null, 1);
        Assert.Equal(before + 2, summons.Summons.Count);
        Assert.Equal(hostsBefore - 2, battle.ParkedHosts);
        // Each figure is the one its body built as it was made ready, or one parked for it: none is built now.
        Assert.True(figures == 0 || summons.Figures.ParkedCount == figures - 2, $"{summons.Figures.ParkedCount} figures parked, {figures} before");
        Assert.True(host.StepUntil(() => summons.Summons.Skip(before).All(s => s.IsStarted), 300), "the two wolves did not start");
        var wolves = summons.Summons.Skip(before).Take(2).ToList();
        Assert.NotSame(wolves[0].Summon.Object, wolves[1].Summon.Object);
        foreach (var wolf in wolves)
        {
            var o = wolf.Summon.Object!;
            Assert.True(o.ActiveInHierarchy, "a wolf's host is on");
            Assert.Equal("Battle " + wolf.Uid, o.Name);
            Assert.Same(wolf.Summon, o.GetComponent<Engine.Physics2D.CircleCollider2D>()!.Owner);
            Assert.Single(o.Components, c => c is Engine.Navigation.NavAgent2D);
            // Its figure stands under its own host, lit and upright, as a figure built for it would.
            Assert.True(wolf.Figure.Root.SceneObject.ActiveInHierarchy, "a wolf's figure is shown");
            Assert.True(wolf.Figure.Root.IsChildOf(o.Transform), "a wolf's figure hangs on its own host");
            Assert.Equal(Vector3.One, wolf.Figure.Root.LocalScale);
            Assert.True(wolf.Body is null || wolf.Body.Transform.IsChildOf(o.Transform), "a wolf's body hangs on its own host");
        }
        Assert.NotSame(wolves[0].Figure, wolves[1].Figure);

        // A map entered again readies again (its pools went with the map before).
        hostsBefore = battle.ParkedHosts;
        summons.OnWorldEnter(world.Data);
        Assert.True(battle.ParkedHosts > hostsBefore, $"nothing made ready at the entry: {battle.ParkedHosts} hosts, {hostsBefore} before");
    }
}
