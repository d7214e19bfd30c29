using Game.Tests.Support;
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Core;

/// <summary>
/// A fight that brings in more creatures than the battle ever held grows nothing once the battle made them ready:
/// what each takes as it comes in (its body, passives, skills, search record and rows in the tables) and what the
/// fight then holds at once (buff carriers and modifiers, contexts, timers) was made then.
/// </summary>
public class BattleNewHighsTests
{
    private const int Crowd = 6;

    private static long Bytes(Action act) => ThreadBytes.Of(act);

    [Fact]
    public void A_crowd_bigger_than_any_before_comes_into_a_battle_readied_for_it_making_nothing()
    {
        using var f = new BattleFixture();
        // The engine's physics has held such a crowd already (another battle's): what is judged is the new battle's own.
        var earlier = new List<Creature>();
        for (var i = 0; i < Crowd + 2; i++) earlier.Add(f.Spawn(CreateType.Monster, BattleFixture.Slime, i));
        f.World.Step();
        foreach (var c in earlier) f.World.Remove(c);

        var w = new BattleWorld(f.World.Tables, new SeededRandom(2), BattleFixture.Clips, f.World.Physics);
        // As a map's first spawn readies its battle; the slime has a passive of its own.
        Assert.True(w.Casting.OwnPassivesOf(BattleFixture.Slime) > 0);
        w.KeepCreaturesReady(BattleFixture.Slime, Crowd + 1, asSummon: false);
        w.KeepHostsReady(Crowd + 1, withAgent: false);
        // A spawn point's monster comes back under its uid: its host's name is known by then.
        for (var i = 0; i <= Crowd; i++) w.HostName(5000 + i);
        // One comes and goes first: what any first spawn of a kind does once.
        var first = w.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, uid: 5000, reusable: true)!;
        w.Step();
        w.Remove(first);

        var made = new List<Creature>(Crowd);
        var bytes = new long[Crowd];
        for (var i = 0; i < Crowd; i++)
            bytes[i] = Bytes(() => made.Add(w.Spawn(CreateType.Monster, BattleFixture.Slime, 1, new Vector2(i, 0), uid: 5001 + i, reusable: true)!));
        Assert.Equal(new long[Crowd], bytes);
        // Each stands whole: its own body, its passive, its skills, found by the search.
        Assert.Equal(Crowd, made.Select(c => c.Body).Distinct().Count());
        Assert.All(made, c => Assert.NotEmpty(w.Passives.GetPassives(c.Uid)));
        Assert.All(made, c => Assert.NotEmpty(w.Skills.GetSkills(c.Uid)!));
        var knight = w.Spawn(CreateType.Team, BattleFixture.Knight, 1, new Vector2(-0.5f, 0))!;
        Assert.Same(made[0], w.Search.FindTarget(knight, SelectConditionType.NearbyEnemy));
    }

    [Fact]
    public void A_fight_with_a_crowd_bigger_than_any_before_steps_making_nothing_in_a_battle_readied_for_it()
    {
        using var f = new BattleFixture();
        // The same fight in another battle first: the engine's share (its physics) has been that big before.
        Fight(f.World, null);
        var w = new BattleWorld(f.World.Tables, new SeededRandom(2), BattleFixture.Clips, f.World.Physics);
        var bytes = new List<(int Step, long Bytes)>();
        var steps = Fight(w, bytes);
        Assert.True(steps > 60, $"the fight took {steps} steps");
        Assert.Empty(bytes);
    }

    // A knight against the crowd, each fighter played into reach and its ready skill cast, until the crowd has
    // fallen; the steps that allocated (with a list to fill); the steps it took.
    private static int Fight(BattleWorld w, List<(int Step, long Bytes)>? allocated)
    {
        // As on a map: the team comes in, then the first monster's spawn readies the battle for the map's monsters.
        var knight = w.Spawn(CreateType.Team, BattleFixture.Knight, 1, Vector2.Zero, uid: 5000)!;
        knight.SetNumbers(100000, 40, 1, 1);
        knight.Born();
        w.KeepCreaturesReady(BattleFixture.Slime, Crowd, asSummon: false);
        w.KeepHostsReady(Crowd, withAgent: false);
        for (var i = 1; i <= Crowd; i++) w.HostName(5000 + i);
        for (var i = 1; i <= Crowd; i++) w.Spawn(CreateType.Monster, BattleFixture.Slime, 1, new Vector2(1 + 0.2f * i, 0.3f * i), uid: 5000 + i, reusable: true);
        var step = 0;
        ThreadBytes.Held(() =>
        {
            for (; step < 3000 && w.Creatures.Any(c => c.Side == CreateType.Monster && c.IsAlive); step++)
            {
                var target = w.Search.FindTarget(knight, SelectConditionType.NearbyEnemy);
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < w.Creatures.Count; i++)
                {
                    var c = w.Creatures[i];
                    BattleHarness.DriveFighter(w, c, ReferenceEquals(c, knight) ? target : knight);
                }
                w.Step();
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (made > 0) allocated?.Add((step, made));
            }
        });
        return step;
    }
}
