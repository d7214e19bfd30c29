using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Enemy;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// A monster that comes after one that went is made of the gone one's creature and object: a new monster to the player
/// and to the game, while the gone monster, held by its generation, and its bar stay gone.
/// </summary>
public class MonsterCreatureReuseTests
{
    private const int Slime = 2001101;
    // A monster of another tree, and of no kind the first map readies creatures of: a bat fights by script 2, a slime by 3.
    private const int Bat = 2003101;

    /// <summary>The real first map with its team standing ready, its monsters and its HUD.</summary>
    internal static async Task<(HeadlessGame Game, TeamEntry Team, EnemySystem Enemies, global::TamselScript.WorldModule.CombatHud.CombatHud Hud)> Start()
    {
        var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "awaited the team on the map");
        return (game, team, EnemySystem.Current!, GameEntry.World!.Comps.Find<global::TamselScript.WorldModule.CombatHud.CombatHud>()!);
    }

    [Fact]
    public async Task A_monster_made_of_a_fallen_ones_creature_starts_fresh_and_the_fallen_one_holds_it_no_more()
    {
        var (game, team, enemies, hud) = await Start();
        await using var _ = game;
        var host = game.Host;
        // Far from the team, so only the test fights it.
        var at = team.LeaderPosition() + new Vector2(9f, 0f);
        var firstUid = enemies.SpawnMonster(Slime, at, 3);
        var first = enemies.Get(firstUid)!;
        var held = WorldEntityRef.Of(first);
        Assert.True(host.StepUntil(() => first.Start.IsDone), "awaited the first monster's start");
        var creature = first.Creature;
        creature.OnHurt(1, 0, 0, HurtFlag.None, 0);
        creature.SetEnergy(1, 30);
        creature.OnHurt(creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        creature.OnDamage(0);
        Assert.True(host.StepUntil(() => first.IsReleased, 1_200), "awaited the fallen monster taken off the map");
        // Gone, it is gone for good, whoever asks it, and what is still sent to it reaches nobody.
        Assert.Null(held.Entity);
        Assert.False(first.IsAlive);
        Assert.Null(((IRoleEntity)first).Creature);
        Assert.Same(EntityLife.Gone, first.Life);
        Assert.Same(CreatureStartRoutine.Gone, first.Start);
        first.Life.LiveEnterAction = static () => throw new InvalidOperationException("a gone monster's action ran");
        first.SetDead();
        first.Revive();
        first.SetLive();
        Assert.False(first.IsAlive);
        Assert.Null(first.Life.LiveEnterAction);
        Assert.True(first.Start.Tick());

        var secondAt = at + new Vector2(0.5f, 0.5f);
        var second = enemies.Get(enemies.SpawnMonster(Slime, secondAt, 1))!;
        Assert.True(host.StepUntil(() => second.Start.IsDone), "awaited the second monster's start");
        host.Step(5);
        Assert.Same(creature, second.Creature);
        // The new one is the gone one's object in a new generation: a hold of the fallen one still reads it as gone.
        Assert.Same(first, second);
        Assert.Null(held.Entity);
        Assert.False(held.Holds(second));
        Assert.Null(hud.BarOf(firstUid));
        Assert.True(second.IsAlive && second.Start.IsDone && second.HoldsCreature);
        Assert.Equal(EntityLifeState.LIVE, second.Life.State);
        Assert.Null(second.Life.LiveEnterAction);
        // The new one is a new monster: its own uid, level, numbers, skills, place and state, no buffs, a full bar.
        var battle = team.Battle!;
        Assert.True(second.IsAlive && second.CanBeFought);
        Assert.Same(creature, ((IRoleEntity)second).Creature);
        Assert.Equal(second.Uid, creature.Uid);
        Assert.Equal(1, creature.Data.CurLv);
        var fresh = battle.Spawn(CreateType.Monster, Slime, 1, at + new Vector2(0f, 6f), uid: enemies.NextUid(), startNow: false)!;
        Assert.Equal((fresh.GetMaxHpNoBuff(), fresh.GetAtkNoBuff(), fresh.Radius, fresh.AnimPrefix), (creature.GetMaxHpNoBuff(), creature.GetAtkNoBuff(), creature.Radius, creature.AnimPrefix));
        battle.Remove(fresh);
        Assert.Equal(creature.GetMaxHp(), creature.CurHp);
        Assert.Equal(0, creature.GetEnergy(1));
        Assert.Equal((0, 0), (creature.DeathsEntered, creature.DeathsReported));
        Assert.NotEmpty(battle.Skills.GetSkills(second.Uid)!);
        Assert.Equal((0f, 0f), battle.Buffs.GetAttrModifiers(second.Uid, 10002, 10003));
        Assert.True(Vector2.Distance(secondAt, creature.Position) < 1f, $"stands at {creature.Position}, came in at {secondAt}");
        Assert.True(creature.State is ActionState.Idle or ActionState.Move, $"state {creature.State}");
        var bar = hud.BarOf(second.Uid)!;
        Assert.Same(creature.Object!.Transform, bar.Root.Transform.Parent);
        Assert.Equal(1f, bar.Ratio);
        Assert.False(bar.Visible);
        // Its hits show on its own bar.
        creature.OnHurt(1, 0, 0, HurtFlag.None, 0);
        Assert.True(bar.Ratio < 1f && bar.Visible, $"bar at {bar.Ratio}, shown {bar.Visible}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_creature_back_in_the_battle_before_the_hud_looked_again_gets_a_fresh_bar_and_leaves_no_old_one(bool sameUid)
    {
        var (game, team, enemies, hud) = await Start();
        await using var _ = game;
        var host = game.Host;
        var battle = team.Battle!;
        var at = team.LeaderPosition() + new Vector2(9f, 0f);
        var uid = enemies.NextUid();
        var old = battle.Spawn(CreateType.Monster, Slime, 1, at, uid: uid, reusable: true)!;
        Assert.True(host.StepUntil(() => hud.BarOf(uid) is not null, 60), "awaited the bar over the first creature");
        var bars = hud.BarCount;
        old.OnHurt(old.CurHp / 2, 0, 0, HurtFlag.None, 0);
        Assert.True(hud.BarOf(uid)!.Visible, "awaited the hurt bar shown");

        // Out and in again within one frame: the HUD next sees the same creature in a new life.
        battle.Remove(old);
        var newUid = sameUid ? uid : enemies.NextUid();
        var back = battle.Spawn(CreateType.Monster, Slime, 1, at, uid: newUid, reusable: true)!;
        Assert.Same(old, back);
        host.Step(2);
        var bar = hud.BarOf(newUid);
        Assert.NotNull(bar);
        Assert.Equal(1f, bar.Ratio);
        Assert.False(bar.Visible);
        Assert.Equal(bars, hud.BarCount);
        if (!sameUid) Assert.Null(hud.BarOf(uid));
        back.OnHurt(1, 0, 0, HurtFlag.None, 0);
        Assert.True(bar.Visible && bar.Ratio < 1f, $"the new life's hit on its bar: {bar.Ratio}, shown {bar.Visible}");
        battle.Remove(back);
    }
    [Fact]
    public async Task A_monster_made_of_a_fallen_ones_creature_asks_of_its_own_place_what_a_fresh_monster_asks()
    {
        var (game, team, enemies, _) = await Start();
        await using var _ = game;
        var host = game.Host;
        // The fallen one stood in an active area, the next two stand in one that is not.
        var firstAt = team.LeaderPosition() + new Vector2(9f, 0f);
        var nextAt = firstAt + new Vector2(0f, 4f);
        var areaOf = enemies.AreaOf;
        var isActive = enemies.IsAreaActive;
        enemies.AreaOf = p => Vector2.Distance(new Vector2(p.X, p.Y), firstAt) < 0.01f ? 7 : p.Y > nextAt.Y - 1f && p.X > nextAt.X - 1f ? 8 : areaOf(p);
        enemies.IsAreaActive = id => id == 7 || id != 8 && isActive(id);
        var first = enemies.Get(enemies.SpawnMonster(Slime, firstAt, 3))!;
        Assert.True(host.StepUntil(() => first.Start.IsDone), "awaited the first monster's start");
        Assert.True(first.Actor.Monster!.InActiveArea());
        var creature = first.Creature;
        creature.OnHurt(creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        creature.OnDamage(0);
        Assert.True(host.StepUntil(() => first.IsReleased, 1_200), "awaited the fallen monster taken off the map");

        var again = enemies.Get(enemies.SpawnMonster(Bat, nextAt, 1))!;
        var fresh = enemies.Get(enemies.SpawnMonster(Bat, nextAt + new Vector2(0.5f, 0f), 1))!;
        Assert.Same(creature, again.Creature);
        Assert.NotSame(creature, fresh.Creature);
        string Asks(EnemyLogic e)
        {
            var m = e.Actor.Monster!;
            var leader = team.LeaderPosition();
            return $"home={m.SpawnPosition - e.SpawnPosition} sight={m.SightRadius} reach={m.MoveRadius} wander={m.PatrolRadius} ai={m.AIType} retreat={m.RetreatPoint} " +
                   $"area active={m.InActiveArea()} reborning={m.IsReborning()}/{e.IsReborning} camera at leader={Vector2.Distance(m.CameraTarget(), leader) < 0.01f} tree={e.Tree?.Script}:{e.Tree?.LineCount}";
        }
        // In their reborn wait as they come in, and after it, with their trees built.
        Assert.Equal(Asks(fresh), Asks(again));
        Assert.Contains("reborning=True/True", Asks(again));
        Assert.True(host.StepUntil(() => again.Start.IsDone && fresh.Start.IsDone && !again.IsReborning && !fresh.IsReborning, 120), "awaited both started");
        Assert.Equal(Asks(fresh), Asks(again));
        Assert.Contains("area active=False", Asks(again));
        Assert.NotNull(again.Tree);
    }
}
