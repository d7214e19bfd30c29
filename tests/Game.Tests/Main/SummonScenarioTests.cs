using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Summon;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Main;

/// <summary>
/// Summons on the real first map with the shipped scripts and content, headless: the mage's wolf circles and
/// fights, then each AI kind of summon (walking, attack-once, circling the owner or its head), the life time and
/// the owner's loss.
/// </summary>
public class SummonScenarioTests(ITestOutputHelper output)
{
    private const int Wolf = 4001101, SummonBuff = 40020, WolfConfig = 4001;

    [Fact]
    public async Task The_mage_calls_summons_of_each_kind_that_circle_chase_fight_and_leave()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "the team never stood ready");
        output.WriteLine("team: " + string.Join(", ", team.Members.Select(m => m.ConfigId)));
        var summons = world.Comps.Find<SummonSystem>()!;
        // A fresh account has the knight and the dog; the mage joins the map's team.
        var mage = team.Members.FirstOrDefault(m => m.ConfigId == BattleFixture_Mage) ?? team.Spawn(BattleFixture_Mage, 1, team.LeaderPosition() + new Vector2(0.5f, 0), false)!;
        Assert.True(host.StepUntil(() => mage.Start.IsDone), "the mage never stood ready");
        var battle = team.Battle!;
        var at = new Vector2(1.5f, 1.5f);
        QuietSpot();
        foreach (var m in team.Members) m.SetPosition(at);

        TheWolfCircles(host, summons, battle, mage);
        TheCirclingWolfFights(host, summons, battle, team, at);
        EachKindMovesItsWay(host, summons, battle, mage);
        TheOwnersLossEndsItsSummons(host, summons, battle, team, mage);
        foreach (var line in game.Log.Errors) output.WriteLine("error: " + line);
    }

    private const int BattleFixture_Mage = 1004201;
    /// <summary>The elder's welcome, the story the map plays when the leader first walks onto the east path.</summary>
    public const int ElderWelcome = 1;

    /// <summary>
    /// Only the scenario's own monsters near the spot. How far the fights carry the team depends on the frames the
    /// loads took, so the map's own pulls are taken away: its monsters (a wolf or the team turns on one in sight), its
    /// gathering spots (the team walks off to gather) and the elder's welcome a step east (the player has seen it: it
    /// stops the world until the story is read).
    /// </summary>
    internal static void QuietSpot()
    {
        UserMgr.Instance.MarkDialogShown(ElderWelcome);
        EnemySystem.Current!.Clear();
        global::TamselScript.WorldModule.Collect.CollectSystem.Current?.Clear();
    }

    private static SummonLogic CallOne(TestHost host, SummonSystem summons, BattleWorld battle, HeroEntity owner)
    {
        var before = summons.Summons.Count;
        battle.Buffs.AddBuff(owner.Uid, owner.Uid, SummonBuff, null, 1);
        Assert.True(host.StepUntil(() => summons.Summons.Count > before && summons.Summons[^1].IsStarted, 120),
            $"no summon came up: {summons.Summons.Count} summons, {before} before");
        return summons.Summons[^1];
    }

    private void TheWolfCircles(TestHost host, SummonSystem summons, BattleWorld battle, HeroEntity mage)
    {
        var wolf = CallOne(host, summons, battle, mage);
        Assert.Equal(mage.Uid, wolf.Summon.ThisOwnerUid);
        Assert.Equal(CreateType.Team, wolf.Summon.Side);
        Assert.True(wolf.Summon.AI_MOVE_MODE_CIRCLE, "the wolf does not circle");
        Assert.Equal(101, wolf.Summon.groupId);
        // The orbit turns one degree a battle step, and the battle steps every other frame: 90 frames turn it by
        // about 45 degrees, however far the mage still walks.
        var points = new List<Vector2>();
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            points.Add(wolf.Position - mage.Position);
        }
        // On the orbit, and moving along it.
        Assert.All(points.Skip(2), p => Assert.InRange(p.Length(), 0.2f, 0.45f));
        var turned = MathF.Abs(MathF.Atan2(Cross(points[2], points[^1]), Vector2.Dot(points[2], points[^1]))) * 180f / MathF.PI;
        Assert.True(turned > 20f,
            $"the wolf turned {turned:0} degrees ({wolf.Summon.State}, battle step {battle.Frame}); points " + string.Join(" ", points.Select(p => $"{p.X:0.00},{p.Y:0.00}")));
        output.WriteLine($"the wolf circles the mage at {points[^1].Length():0.00}");
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Steps until the condition holds with the owner kept on the spot it stands on now.</summary>
    private static bool StepHeld(TestHost host, HeroEntity owner, Func<bool> condition, int maxFrames)
    {
        var spot = owner.Position;
        return host.StepUntil(() =>
        {
            owner.SetPosition(spot);
            return condition();
        }, maxFrames);
    }

    private void TheCirclingWolfFights(TestHost host, SummonSystem summons, BattleWorld battle, TeamEntry team, Vector2 at)
    {
        var enemies = EnemySystem.Current!;
        var mage = team.Members.First(m => m.ConfigId == BattleFixture_Mage);
        // The slime's parts load off the main thread, so how far the team has fought it by the time the wolf stands
        // depends on the machine: the team may fell it, or the wolf's life may end, before the wolf strikes. Each try
        // calls a fresh wolf once a fresh slime stands ready.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var slime = enemies.Get(enemies.SpawnMonster(2001101, at + new Vector2(1f, 0), 1))!;
            Assert.True(host.StepUntil(() => slime.Start.IsDone), $"the slime never stood ready (try {attempt + 1})");
            var wolf = CallOne(host, summons, battle, mage);
            var casts = 0;
            host.StepUntil(() =>
            {
                if (wolf.IsAlive) casts = wolf.Summon.CastsStarted;
                return casts > 0 || !wolf.IsAlive || !slime.IsAlive;
            }, 1200, 30);
            if (casts == 0) continue;
            Assert.True(host.StepUntil(() => !slime.IsAlive, 3000, 60),
                $"the slime the wolf struck never fell: HP {slime.Creature.CurHp}, wolf alive {wolf.IsAlive}, leader at {team.LeaderPosition()}");
            output.WriteLine($"the wolf struck {casts} times (try {attempt + 1}); the slime fell");
            return;
        }
        Assert.Fail("the wolf never struck a slime in three tries");
    }

    private void EachKindMovesItsWay(TestHost host, SummonSystem summons, BattleWorld battle, HeroEntity mage)
    {
        var config = DataTableManager.Instance!.Proto_RoleConfig!.Get(WolfConfig)!;
        var shipped = config.AIType;
        // No monster of the map draws the walkers away while they go back to their owner, and the fight's wolves
        // (one per try it took, which depends on the machine) are gone before the other kinds are called.
        EnemySystem.Current!.Clear();
        summons.Clear();
        try
        {
            // Head-circling: above the owner's head.
            config.AIType = 16;
            var head = CallOne(host, summons, battle, mage);
            Assert.True(head.Summon.AI_HEDA_MODE_CIRCLE, "the summon does not circle the head");
            // Within a moment it stands over the owner's head. The owner is held where it stands: where the team still
            // walks after the fight depends on how long its loads took.
            Assert.True(StepHeld(host, mage, () => head.Position.Y > mage.Position.Y + 0.5f, 120),
                $"the head summon at {head.Position} never stood over the mage at {mage.Position} (alive {head.IsAlive})");

            // Walking: beyond its leash (twice its move radius) it walks back; more than 10 away it lands next to the owner.
            config.AIType = 12;
            var walker = CallOne(host, summons, battle, mage);
            walker.Summon.MoveRadius = 1.5f;
            walker.SetPosition(mage.Position + new Vector2(0, -4f));
            var start = walker.Position;
            output.WriteLine($"walker at {walker.Position}, mage at {mage.Position}");
            Assert.True(StepHeld(host, mage, () => Vector2.Distance(walker.Position, mage.Position) <= 3f, 600),
                $"the walker at {walker.Position} never came back within 3 of the mage at {mage.Position}");
            Assert.True(Vector2.Distance(walker.Position, start) > 0.5f,
                $"the walker stayed at {walker.Position} from {start}, the mage at {mage.Position}");
            walker.Summon.MoveRadius = 4f;
            // Across the open land from one corner to the other, both ends outside the clouds.
            var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!.Manager;
            foreach (var m in GameEntry.World.Comps.GetOrCreate<TeamEntry>().Members) m.SetPosition(new Vector2(-4.2f, -3.4f));
            host.Step(2);
            var farPoint = mage.Position + new Vector2(8.2f, 6.6f);
            Assert.False(tiles.IsInLockedLand(mage.Position));
            Assert.False(tiles.IsInLockedLand(farPoint));
            walker.SetPosition(farPoint);
            var far = Vector2.Distance(walker.Position, mage.Position);
            output.WriteLine($"walker at {walker.Position}, mage at {mage.Position}");
            Assert.True(far > 10f, $"the walker stands {far} away");
            Assert.True(StepHeld(host, mage, () => Vector2.Distance(walker.Position, mage.Position) < 1f, 600),
                $"the walker at {walker.Position} never landed by the mage at {mage.Position}");
            output.WriteLine($"the walker walked back from 4 and landed back from {far:0.0}");

            // Attack-once walking: its first cast is its last.
            config.AIType = 11;
            var once = CallOne(host, summons, battle, mage);
            var enemies = EnemySystem.Current!;
            enemies.SpawnMonster(2002101, mage.Position + new Vector2(1.5f, 0), 1);
            Assert.True(host.StepUntil(() => once.Summon.CastsStarted > 0 || !once.IsAlive, 1200, 30),
                $"the attack-once summon neither cast nor left ({once.Summon.State}, {enemies.CountEnemies()} monsters)");
            var casts = once.Summon.CastsStarted;
            host.Step(240);
            if (once.IsAlive) Assert.Equal(casts, once.Summon.CastsStarted);
            output.WriteLine($"kinds: head at {head.Position - mage.Position}, walker back, attack-once {casts} cast");
        }
        finally
        {
            config.AIType = shipped;
        }
    }

    private void TheOwnersLossEndsItsSummons(TestHost host, SummonSystem summons, BattleWorld battle, TeamEntry team, HeroEntity mage)
    {
        var wolf = CallOne(host, summons, battle, mage);
        // The life time runs out.
        var life = wolf.Summon.liveDuration;
        Assert.True(life > 0f, "the wolf has no life time");
        Assert.True(host.StepUntil(() => !summons.Summons.Contains(wolf), (int)(life * 60) + 240, 60), $"the wolf outlived its {life} s");
        var next = CallOne(host, summons, battle, mage);
        mage.Creature.OnHurt(mage.Creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        mage.Creature.OnDamage(0);
        Assert.True(host.StepUntil(() => !summons.Summons.Contains(next), 120), $"the wolf stayed after its owner fell (mage HP {mage.Creature.CurHp})");
        // A summon whose owner is missing never comes up and leaves.
        var orphan = summons.SummonOne(999999, 101, Wolf, mage.Position, 1);
        Assert.NotEqual(0, orphan);
        var made = summons.Summons.Single(s => s.Uid == orphan);
        var creature = made.Summon;
        Assert.True(host.StepUntil(() => !summons.Summons.Contains(made), 120), $"the summon without an owner stayed ({creature.State})");
        Assert.Equal(ActionState.None, creature.State);
        output.WriteLine("a summon left at the end of its life, one with its fallen owner, and one without an owner never came up");
    }
}
