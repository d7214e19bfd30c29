using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Summon;
using Xunit;

namespace Game.Tests.Main;

/// <summary>
/// A summoner's summons made ready as it comes onto the real first map: the first calls of a fight wear the hosts,
/// bodies and figures made ready, and stand as summons made from nothing do.
/// </summary>
public class SummonsReadyTests
{
    private const int Mage = 1004201, WolfBuff = 40020, Wolf = 4001101, Wisp = 4004101;

    // The real first map, its team standing with the mage among it, somewhere quiet.
    private static async Task<(HeadlessGame Game, TeamEntry Team, SummonSystem Summons, HeroEntity Mage)> WithMage()
    {
        var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "the team never stood ready");
        SummonScenarioTests.QuietSpot();
        var mage = team.Members.FirstOrDefault(m => m.ConfigId == Mage) ?? team.Spawn(Mage, 1, team.LeaderPosition() + new Vector2(0.5f, 0), false)!;
        Assert.True(game.Host.StepUntil(() => mage.Start.IsDone), "the mage never stood ready");
        return (game, team, GameEntry.World!.Comps.Find<SummonSystem>()!, mage);
    }

    // As above, for counting the world's bytes: the game's log sinks take a line's characters while it is written (the
    // test's own keeps strings), and a session's first seconds report their play time (the screen's bytes).
    private static async Task<(HeadlessGame Game, TeamEntry Team, SummonSystem Summons, HeroEntity Mage)> WithMageCounted()
    {
        var started = await WithMage();
        started.Game.Log.Dispose();
        Assert.True(started.Game.Host.StepUntil(() => GameEntry.Analytics is not { ReportsPlayTime: true }, 3000), "the play-time reports did not end");
        return started;
    }

    [Fact]
    public async Task The_mages_first_two_wolves_wear_what_was_made_ready_as_it_came_in_and_stand_whole()
    {
        var (game, team, summons, mage) = await WithMage();
        await using var _ = game;
        var host = game.Host;
        var world = GameEntry.World!;
        var battle = team.Battle!;
        // As the map is entered with the mage in the team: the calls' worth of each of its two summons that can be out at
        // once, a host each.
        var calls = new List<(int Role, int Count)>();
        battle.FindSummonCalls(mage.Creature, calls);
        var hud = world.Comps.Find<global::TamselScript.WorldModule.CombatHud.CombatHud>()!;
        // The HUD enters first (its bars cleared), its first tick comes after the summoner readied its summons.
        hud.OnWorldEnter(world.Data);
        var hostsBefore = battle.ParkedHosts;
        var barsBefore = hud.ParkedBarCount;
        summons.OnWorldEnter(world.Data);
        host.Step();
        var readied = battle.ParkedHosts - hostsBefore;
        Assert.Equal(Math.Min(calls.Sum(c => Math.Min(c.Count * SummonSystem.CallsReady, FigurePool.KeptPerLook)), BattleWorld.HostsKept - hostsBefore), readied);
        // The wolves' bars too (the spirit shows none), past the HUD's first tick.
        Assert.True(hud.ParkedBarCount >= Math.Min(barsBefore + SummonSystem.CallsReady, global::TamselScript.WorldModule.CombatHud.CombatHud.BarsKeptPerKind),
            $"{hud.ParkedBarCount} bars parked after the entry, {barsBefore} before");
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
            Assert.True(hud.BarOf(wolf.Uid) is { } bar && bar.Root.Transform.IsChildOf(o.Transform), "a wolf's bar rides on its own host");
        }
        Assert.NotSame(wolves[0].Figure, wolves[1].Figure);

        // A map entered again readies again (its pools went with the map before).
        hostsBefore = battle.ParkedHosts;
        summons.OnWorldEnter(world.Data);
        Assert.True(battle.ParkedHosts > hostsBefore, $"nothing made ready at the entry: {battle.ParkedHosts} hosts, {hostsBefore} before");
    }

    [Fact]
    public async Task A_wolf_made_of_a_gone_ones_creature_shows_and_hides_its_own_figure_as_a_fresh_wolf_does()
    {
        var (game, _, summons, mage) = await WithMage();
        await using var _ = game;
        var host = game.Host;
        SummonLogic Call()
        {
            var uid = summons.SummonOne(mage.Uid, 101, Wolf, mage.Position, 1);
            return summons.Summons.Single(s => s.Uid == uid);
        }
        var gone = Call();
        var held = WorldEntityRef.Of(gone);
        var goneUid = gone.Uid;
        Assert.True(host.StepUntil(() => gone.IsStarted, 300), "the first wolf did not start");
        var creature = gone.Summon;
        var goneFigure = gone.Figure;
        creature.OnHurt(creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        creature.OnDamage(0);
        Assert.True(host.StepUntil(() => !summons.Summons.Contains(gone), 600), "the fallen wolf was not taken away");

        var again = Call();
        var fresh = Call();
        Assert.Same(creature, again.Summon);
        Assert.NotSame(creature, fresh.Summon);
        // The new wolf is the gone one's object in a new generation: who held the gone one holds nobody.
        Assert.Same(gone, again);
        Assert.NotEqual(goneUid, again.Uid);
        Assert.Null(held.Entity);
        Assert.False(held.Holds(again));
        Assert.False(GameEntry.World!.Data.Entities.TryGetRoleEntity(goneUid, out var goneEntry), $"uid {goneUid} still names {goneEntry}");
        Assert.True(host.StepUntil(() => again.IsStarted && fresh.IsStarted, 300), "the two wolves did not start");
        var goneShown = goneFigure.Root.SceneObject.ActiveSelf;
        foreach (var shown in new[] { false, true, false })
        {
            again.Summon.ShowRenders(shown);
            fresh.Summon.ShowRenders(shown);
            Assert.Equal((shown, shown), (again.Figure.Root.SceneObject.ActiveSelf, fresh.Figure.Root.SceneObject.ActiveSelf));
            // The gone wolf's figure, parked or worn by another, is not this wolf's to show.
            if (!ReferenceEquals(goneFigure, again.Figure) && !ReferenceEquals(goneFigure, fresh.Figure))
                Assert.Equal(goneShown, goneFigure.Root.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public async Task A_summonings_handle_stops_only_that_summoning_and_nothing_once_it_has_ended()
    {
        var (game, _, summons, mage) = await WithMage();
        await using var _ = game;
        var host = game.Host;
        var at = mage.Position;
        foreach (var ends in new[] { "stopped", "replaced", "done", "done at once" })
        {
            var old = summons.StartSummon(Wolf, mage.Uid, at, ends == "done at once" ? 1 : 3, 1);
            switch (ends)
            {
                case "stopped": summons.StopSummon(old); break;
                case "replaced": break;
                case "done": host.Step(3); break;
            }
            if (ends != "replaced") Assert.Equal(0, summons.RunningRoutines);
            // A new summoning of three wolves, one a frame: the old handle is not its handle.
            var made = summons.Summons.Count;
            var current = summons.StartSummon(Wolf, mage.Uid, at, 3, 1);
            summons.StopSummon(old);
            Assert.Equal(1, summons.RunningRoutines);
            host.Step();
            Assert.Equal(made + 2, summons.Summons.Count);
            summons.StopSummon(current);
            Assert.Equal(0, summons.RunningRoutines);
            host.Step(2);
            Assert.Equal(made + 2, summons.Summons.Count);
            summons.StopSummon(current);
            summons.StopSummon(old);
            Assert.Equal(0, summons.RunningRoutines);
            // The wolves go before the next round.
            foreach (var wolf in summons.Summons.ToList()) wolf.Summon.OnHurt(wolf.Summon.CurHp + 10, 0, 0, HurtFlag.None, 0);
            Assert.True(host.StepUntil(() => summons.Summons.Count == 0, 900), $"{ends}: the wolves did not go");
        }
    }

    [Fact]
    public async Task A_wolf_called_again_and_again_once_the_fight_is_warm_makes_nothing()
    {
        var (game, _, summons, mage) = await WithMage();
        await using var _ = game;
        var host = game.Host;
        // A new summon is the gone one's entity and body in a new generation; the handle its caller keeps is a value.
        // The game's log sinks take a line's characters while it is written (the test's own keeps strings).
        game.Log.Dispose();
        var summonLines = 0;
        void Sink(Engine.Logging.LogLine line)
        {
            if (line.Text.StartsWith("Summon: ")) summonLines++;
        }
        Engine.Logging.EngineLog.LineLogged += Sink;
        var calls = new List<long>();
        try
        {
            for (var round = 0; round < 10; round++)
            {
                // In a long fight a gone wolf's uid has been given back by the next call (its host's name is kept under it).
                if (round >= 3) host.Step((int)(SummonSystem.UidHoldSeconds * 60) + 60);
                calls.Add(Call());
            }
        }
        finally { Engine.Logging.EngineLog.LineLogged -= Sink; }
        Assert.Equal(10, summonLines);
        Assert.True(calls.Skip(4).All(c => c == 0), "bytes of each call: " + string.Join(", ", calls));

        long Call()
        {
            var call = Bytes(() => summons.StartSummon(Wolf, mage.Uid, mage.Position, 1, 1));
            var wolf = summons.Summons[^1];
            Assert.True(host.StepUntil(() => wolf.IsStarted, 300), "the wolf did not start");
            var creature = wolf.Summon;
            creature.OnHurt(creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
            creature.OnDamage(0);
            Assert.True(host.StepUntil(() => !summons.Summons.Contains(wolf), 600), "the fallen wolf was not taken away");
            // Gone for whoever holds it, whatever is sent to it.
            wolf.SetLive();
            wolf.Revive();
            Assert.False(wolf.IsAlive || wolf.Life.IsAlive);
            return call;
        }
    }

    // Two blows: each lands on monsters and calls a wolf for each; the first also brings the mage's passive's wisp. Four
    // wolves from a blow landing twice on two monsters 18 frames apart; or two such blows a second apart, eight wolves
    // standing together as two blows' do when the wolf outlives its blow's cooldown.
    // A call of two wolves goes on into the next frame as a summoning of its own.
    [Theory]
    [InlineData(2, 18, true, 1)]
    [InlineData(4, 60, false, 1)]
    [InlineData(1, 18, false, 2)]
    public async Task Blows_landing_on_monsters_call_wolves_and_a_wisp_beside_them_on_what_the_map_made_ready(int callsABlow, int framesApart, bool wisp, int wolvesACall)
    {
        var (game, team, summons, mage) = await WithMageCounted();
        await using var _ = game;
        var host = game.Host;
        var battle = team.Battle!;
        // One wolf comes and goes first: what a process does once (its first summon, death and sound) is not the map's.
        battle.Buffs.AddBuff(mage.Uid, mage.Uid, WolfBuff, null, 1);
        var first = summons.Summons[^1];
        Assert.True(host.StepUntil(() => first.IsStarted, 300), "the first wolf did not start");
        first.Summon.OnHurt(first.Summon.CurHp + 10, 0, 0, HurtFlag.None, 0);
        Assert.True(host.StepUntil(() => summons.Summons.Count == 0, 600), "the first wolf did not go");

        var probe = new Engine.Diagnostics.AllocationProbe();
        var calls = 0L;
        ThreadBytes.Held(() =>
        {
            host.Host.Runtime.Allocations = probe;
            // Each blow calls a wolf for each monster it lands on (its buff's summoning, as the buff starts it); the wisp
            // is the mage's passive's, wearing the wolf's body.
            for (var blow = 0; blow < 2; blow++)
            {
                calls += Bytes(() =>
                {
                    for (var hit = 0; hit < callsABlow; hit++) summons.StartSummon(Wolf, mage.Uid, mage.Position, wolvesACall, 1);
                    if (blow == 0 && wisp) summons.StartSummon(Wisp, mage.Uid, mage.Position, 1, 1);
                });
                host.Step(framesApart);
            }
            Assert.Equal(2 * callsABlow * wolvesACall + (wisp ? 1 : 0), summons.Summons.Count);
            Assert.True(host.StepUntil(() => summons.Summons.All(s => s.IsStarted), 300), "the summons did not start");
            // Each whole, on a body of its own, the wisp in the wolf's look as it always came.
            Assert.All(summons.Summons, s => Assert.Equal(s.Summon.GetMaxHp(), s.Summon.CurHp));
            Assert.Equal(summons.Summons.Count, summons.Summons.Select(s => s.Body).Where(b => b is not null).Distinct().Count());
            Assert.All(summons.Summons, s => Assert.Equal("SpiritWolf", s.Figure.AnimName));
            host.Step(30);
            foreach (var s in summons.Summons) s.Summon.OnHurt(s.Summon.CurHp + 10, 0, 0, HurtFlag.None, 0);
            Assert.True(host.StepUntil(() => summons.Summons.Count == 0, 600), "the summons did not go");
            host.Host.Runtime.Allocations = null;
        });

        var parts = string.Join(", ", probe.Parts.Where(p => p.Value > 0).Select(p => $"{p.Key} {p.Value}"));
        Assert.True(calls == 0 && probe.World == 0, $"the calls made {calls} B, the frames' world {probe.World} B ({parts})");
    }

    [Fact]
    public async Task A_wolf_called_after_a_gone_one_makes_nothing_from_its_call_to_its_going_and_comes_as_a_new_one()
    {
        var (game, team, summons, mage) = await WithMageCounted();
        await using var _ = game;
        var host = game.Host;
        var battle = team.Battle!;
        SummonLogic? wolf = null;
        Func<bool> started = () => wolf!.IsStarted;
        Func<bool> gone = () => !summons.Summons.Contains(wolf!);
        BehaviorTree? goneTree = null;
        Creature? goneCreature = null;
        for (var round = 0; round < 4; round++)
        {
            var probe = new Engine.Diagnostics.AllocationProbe();
            long call = 0;
            Summon creature = null!;
            BehaviorTree tree = null!;
            ThreadBytes.Held(() =>
            {
                host.Host.Runtime.Allocations = probe;
                var before = GC.GetAllocatedBytesForCurrentThread();
                // As the mage's blow calls it: the wolf buff on the mage.
                battle.Buffs.AddBuff(mage.Uid, mage.Uid, WolfBuff, null, 1);
                call = GC.GetAllocatedBytesForCurrentThread() - before;
                wolf = summons.Summons[^1];
                Assert.True(host.StepUntil(started, 300), $"round {round}: the wolf did not start");
                creature = wolf.Summon;
                tree = wolf.Tree!;
                // It comes as a wolf from nothing would: whole, its tree from its root, nothing on its boards but where
                // it was born, its owner's and level's numbers.
                Assert.True(creature.IsAlive && wolf.IsAlive, $"round {round}: the wolf is not alive");
                Assert.Equal(creature.GetMaxHp(), creature.CurHp);
                Assert.Equal((mage.Uid, 1), (creature.ThisOwnerUid, creature.Data.CurLv));
                if (round > 0)
                {
                    Assert.Same(goneCreature, creature);
                    Assert.Same(goneTree, tree);
                }
                host.Step(30);
                // Its life runs out in the fight, its death's sound plays, it fades and goes.
                Assert.True(host.StepUntil(gone, 1200), $"round {round}: the wolf did not go");
                host.Host.Runtime.Allocations = null;
            });
            goneTree = tree;
            goneCreature = creature;
            if (round == 0) continue;
            var parts = string.Join(", ", probe.Parts.Where(p => p.Value > 0 && probe.IsWorldPart(p.Key)).Select(p => $"{p.Key} {p.Value}"));
            Assert.True(call == 0 && probe.World == 0, $"round {round}: the call made {call} B, the frames' world {probe.World} B ({parts})");
        }
    }

    private static long Bytes(Action act) => ThreadBytes.Of(act);
}
