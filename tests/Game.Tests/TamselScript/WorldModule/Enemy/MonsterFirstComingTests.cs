using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule.Enemy;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Enemy;

/// <summary>
/// The creatures a map readies for its monsters are worn once as it readies them: a crowd larger than the map had out
/// before (an area the team walks into) comes on them as gone monsters come back, making nothing, and stands whole.
/// </summary>
public class MonsterFirstComingTests
{
    // As the team walks into every area of the map in turn: each point not yet out brings its monster, more than the map
    // had out at once before.
    [Fact]
    public async Task Every_point_of_the_map_out_at_once_comes_on_the_readied_creatures_making_nothing_and_stands_whole()
    {
        var game = await HeadlessGame.StartAsync();
        await using var _ = game;
        var host = game.Host;
        // The map has readied and worn its creatures as it spawned its first monsters; from here nobody fights and the
        // map's own points spawn nothing: only the test's monsters come. Their numbers rise in the HUD's own tests.
        var enemies = EnemySystem.Current!;
        enemies.IsTileLocked = static _ => true;
        GameEntry.World!.SetPauseAI(true, "test");
        var team = GameEntry.World.Comps.GetOrCreate<TeamEntry>();
        var hud = GameEntry.World.Comps.Find<global::TamselScript.WorldModule.CombatHud.CombatHud>()!;
        hud.ShowNumbers = static () => false;
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone)), "awaited the team on the map");
        // Past the first monsters' coming (their puffs over), as a walk's first fight is.
        host.Step(150);
        var points = enemies.Spawners.Where(s => enemies.Get(s.Uid) is null).ToArray();
        Assert.True(points.Length > EnemySystem.CreaturesReady, $"{points.Length} points not out");
        var uids = points.Select(_ => enemies.NextUid()).ToArray();
        for (var i = 0; i < points.Length; i++) enemies.AddEnemy(uids[i], points[i].ConfigId, points[i].Level, points[i].Position);

        // A pair at a time, each pair's puffs over before the next comes (an area's monsters come a few at a time).
        const int group = 2;
        var coming = new long[points.Length];
        var starts = new List<long>();
        for (var first = 0; first < points.Length; first += group)
        {
            for (var i = first; i < Math.Min(first + group, points.Length); i++) coming[i] = Bytes(() => enemies.SpawnEnemy(uids[i]));
            starts.Add(Bytes(() =>
            {
                for (var f = 0; f < 4; f++) enemies.Tick(1f / 60f, aiPaused: true);
            }));
            host.Step(150);
        }
        Assert.True(coming.All(b => b == 0) && starts.All(b => b == 0), $"each coming {string.Join(", ", coming.Select((b, i) => $"{points[i].ConfigId}:{b}"))}; the groups' starts {string.Join(", ", starts)}");

        // Whole: each its own creature and figure, of its own kind's look, started, a target at full health with a tree.
        var crowd = uids.Select(enemies.Get).ToArray();
        Assert.All(crowd, e => Assert.True(e is { IsAlive: true, CanBeFought: true, Tree: not null } && e.Creature.CurHp == e.Creature.GetMaxHp(), $"monster {e?.Uid}"));
        Assert.Equal(points.Select(p => p.ConfigId), crowd.Select(e => e!.Pid));
        Assert.Equal(crowd.Length, crowd.Select(e => e!.Creature).Distinct().Count());
        Assert.Equal(crowd.Length, crowd.Select(e => e!.Figure).Distinct().Count());
        host.Step(2);
        Assert.All(crowd, e => Assert.NotNull(hud.BarOf(e!.Uid)));
    }

    private static long Bytes(Action act) => ThreadBytes.Of(act);
}
