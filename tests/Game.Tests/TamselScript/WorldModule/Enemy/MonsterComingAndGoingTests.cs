using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;
using Xunit;
using Hud = global::TamselScript.WorldModule.CombatHud.CombatHud;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// A map's monsters come, fall and go all through play: a monster that has gone leaves nothing behind, and once the
/// map is warm its coming, its fall and its going make nothing.
/// </summary>
public class MonsterComingAndGoingTests
{
    private const int Slime = 2001101, Goblin = 2002101, Coin = 1;

    private static async Task<(HeadlessGame Game, TeamEntry Team, EnemySystem Enemies, Hud Hud)> Start()
    {
        var started = await MonsterCreatureReuseTests.Start();
        // The map's own points spawn nothing meanwhile: only the test's monster comes and goes.
        started.Enemies.IsTileLocked = static _ => true;
        return started;
    }

    private static void Fell(Creature c)
    {
        c.OnHurt(c.CurHp + 10, 0, 0, HurtFlag.None, 0);
        c.OnDamage(0);
    }

    [Fact]
    public async Task A_monster_that_fell_and_went_leaves_no_effects_kept_under_its_uid()
    {
        var (game, team, enemies, _) = await Start();
        await using var _ = game;
        var host = game.Host;
        var effects = GameEntry.ActorEffect!;
        var before = effects.OwnerCount;
        var fallen = new List<EnemyLogic>();
        for (var i = 0; i < 3; i++)
        {
            var e = enemies.Get(enemies.SpawnMonster(Slime, team.LeaderPosition() + new Vector2(9f, 2f * i), 1))!;
            Assert.True(host.StepUntil(() => e.Start.IsDone), "awaited the monster's start");
            Assert.True(effects.OwnerCount > before, "a monster on the map keeps its effects");
            fallen.Add(e);
        }
        foreach (var e in fallen) Fell(e.Creature);
        Assert.True(host.StepUntil(() => fallen.All(e => e.IsReleased), 1_200), "awaited the fallen monsters taken off the map");
        host.Step(2);
        Assert.Equal(before, effects.OwnerCount);
    }

    // A slime drops experience (the overlay's own drop change) and 10 or 20 coins and has passives; a goblin drops a
    // fixed loot without experience, has no passives, and no mission counts it.
    [Theory]
    [InlineData(Slime, 2)]
    [InlineData(Goblin, 1)]
    public async Task A_monster_made_again_and_again_makes_nothing_coming_falling_or_going(int kind, int coinAmounts)
    {
        var (game, team, enemies, hud) = await Start();
        await using var _ = game;
        var host = game.Host;
        // The rising numbers keep their texts themselves (the HUD's own tests).
        hud.ShowNumbers = static () => false;
        var at = team.LeaderPosition() + new Vector2(9f, 0f);
        var uid = enemies.NextUid();
        // A new monster is the gone one's entity, body over its figure and point in a new generation, its live/dead
        // machine and start begun again: it makes nothing of its own.
        // The loot is rolled, and a roll's first of a kind (a coin amount, more notices than a kept list held, what a
        // level reached brings) makes its own once, at any round: the coin amounts are awaited first, and of the
        // rounds judged two in three must make nothing (a cost of every kill shows in each).
        var seenAmounts = new HashSet<int>();
        var judged = new List<(long Coming, long Fall, long Going)>();
        for (var round = 0; round < 80 && judged.Count < Judged; round++)
        {
            enemies.AddEnemy(uid, kind, 1, at);
            var coming = Bytes(() =>
            {
                enemies.SpawnEnemy(uid);
                hud.Tick(1f / 60f);
            });
            var e = enemies.Get(uid)!;
            Assert.True(host.StepUntil(() => e.CanBeFought), "awaited the monster's start");
            var coins = GameEntry.Item!.GetItemCount(Coin);
            var mainline = Mainline();
            var fall = Bytes(() => Fell(e.Creature));
            Assert.Equal(EntityLifeState.DEAD, e.Life.State);
            var newAmount = seenAmounts.Add(GameEntry.Item.GetItemCount(Coin) - coins);
            var going = Bytes(() =>
            {
                enemies.Tick(EnemyLogic.BodyLieSeconds + 0.1f, aiPaused: true);
                hud.Tick(1f / 60f);
            });
            Assert.True(e.IsReleased, "the body has lain long enough");
            Assert.Null(hud.BarOf(uid));
            // A kill the main line counts goes to the server at once (its record's request), and the step it ends
            // brings the next: those rounds are not judged.
            if (round >= 3 && !newAmount && seenAmounts.Count >= coinAmounts && Mainline() == mainline) judged.Add((coming, fall, going));
            // As a player waits for the next: what the fall set going (its vanishing puff, its drops flying in) ends.
            host.Step(180);
            Assert.True(host.StepUntil(() => GameEntry.Item.DeferredKeyCount == 0, 1_200), "awaited the drops landed");
        }
        var seen = string.Join("; ", judged);
        Assert.Equal(Judged, judged.Count);
        Assert.True(judged.Count(r => r == (0, 0, 0)) >= Judged * 2 / 3, "(coming, fall, going) in bytes: " + seen);
    }

    private const int Judged = 15;

    private static (int Id, int Total, int Progress) Mainline()
    {
        var missions = GameEntry.Mission!;
        var total = missions.MainlineProgress(out var progress);
        return (missions.CurrentMainlineId, total, progress);
    }

    // Any creature's numbers changing (a level-up, a worn piece, a monster made or gone) has the team take its heroes'
    // numbers again in the next update: once warm that makes nothing.
    [Fact]
    public async Task The_team_taking_its_heroes_numbers_again_after_a_change_makes_nothing_once_warm()
    {
        var (game, team, _, _) = await Start();
        await using var _ = game;
        var host = game.Host;
        Assert.NotEmpty(team.Members);
        // Past the first seconds' play-time reports and the start's loading cover (on a slow start the reports, a wall
        // clock's ten seconds, are over while the cover still opens over the map), and a change or two that warm what a
        // first refresh makes.
        Assert.True(host.StepUntil(() => GameEntry.Analytics is not { ReportsPlayTime: true }, 1_200), "awaited the first seconds' reports");
        Assert.True(host.StepUntil(static () => !GameEntry.UI!.OpenForms.Any(static f => f is global::TamselScript.UI.FormLoading), 3_600), "the start's loading screen never went");
        for (var i = 0; i < 2; i++)
        {
            NumbersDataFactory.DeCreateCreatureData(-1);
            host.Step(2);
        }
        var quiet = Bytes(() => host.Step());
        var changed = new long[4];
        for (var i = 0; i < changed.Length; i++)
        {
            // No creature of that uid: only the numbers' version moves.
            NumbersDataFactory.DeCreateCreatureData(-1);
            changed[i] = Bytes(() => host.Step());
        }
        Assert.Equal(0, quiet);
        Assert.All(changed, b => Assert.Equal(0, b));
    }

    private static long Bytes(Action act) => ThreadBytes.Of(act);
}
