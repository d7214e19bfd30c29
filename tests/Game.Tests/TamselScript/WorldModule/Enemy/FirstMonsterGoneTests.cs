using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.WorldModule.Enemy;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// The first monster to go on a map (its body lain, its figure and host parked, its bar put away) goes making
/// nothing: what its going keeps things in is made as the map readies its monsters.
/// </summary>
public class FirstMonsterGoneTests
{
    private const int Slime = 2001101;

    [Fact]
    public async Task The_first_monster_to_go_on_a_map_goes_making_nothing()
    {
        var (game, team, enemies, hud) = await MonsterCreatureReuseTests.Start();
        await using var _ = game;
        var host = game.Host;
        // Only the test's monster comes and goes.
        enemies.IsTileLocked = static _ => true;
        hud.ShowNumbers = static () => false;
        // Its script's trees waiting, as a process that has met the script before keeps them: what is measured is
        // the going's own.
        var tables = DataTableManager.Instance!;
        BehaviorBuilder.KeepReady(tables.Proto_RoleConfig!.Get(tables.Proto_Role!.Get(Slime)!.ConfigId)!.AIType, 1);
        // Its vanishing puff too, played and over: the effects' pool has one of it waiting.
        team.Captain!.Creature.Body!.PlayColorEffect(EnemyLogic.VanishColor);
        team.Captain.Creature.Body.PlayEffect(EnemyLogic.VanishEffect, 0, null);
        host.Step(180);
        var e = enemies.Get(enemies.SpawnMonster(Slime, team.LeaderPosition() + new Vector2(9f, 0f), 1))!;
        Assert.True(host.StepUntil(() => e.CanBeFought), "awaited the monster's start");
        hud.Tick(1f / 60f);
        Assert.NotNull(hud.BarOf(e.Uid));
        // The figures the map made ready as it came in wait parked beside it.
        var parked = enemies.Figures.ParkedCount;
        e.Creature.OnHurt(e.Creature.CurHp + 10, 0, 0, HurtFlag.None, 0);
        e.Creature.OnDamage(0);
        Assert.Equal(EntityLifeState.DEAD, e.Life.State);

        // The body lies all but its last moment; the measured tick is the one it goes in.
        enemies.Tick(EnemyLogic.BodyLieSeconds - 0.05f, aiPaused: true);
        Assert.False(e.IsReleased, "the body still lies");
        var going = ThreadBytes.Of(() =>
        {
            enemies.Tick(0.1f, aiPaused: true);
            hud.Tick(1f / 60f);
        });

        Assert.True(e.IsReleased, "the body has lain long enough");
        Assert.Null(hud.BarOf(e.Uid));
        Assert.Equal(parked + 1, enemies.Figures.ParkedCount);
        Assert.Equal(0, going);
    }
}
