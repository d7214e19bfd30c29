using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.Role;
using Xunit;

namespace Game.Tests.Main;

/// <summary>Every effect kind kept ready on the real first map, so that a fight's first effects build none.</summary>
public class EffectsReadyTests
{
    [Fact]
    public async Task The_teams_entry_keeps_each_effect_kind_ready_and_a_fights_first_effects_wear_those()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        var pool = GameEntry.Pool!.SceneObjectPool;
        Assert.True(host.StepUntil(() => team.Captain is not null && team.Members.All(m => m.Start.IsDone) && pool.EffectsLoading == 0),
            $"the team never stood ready with its effects loaded ({pool.EffectsLoading} still loading)");
        var rows = DataTableManager.Instance!.Sys_EffectId!.GetList();
        Assert.NotEmpty(rows);
        // The team's arrival puffs play out first: those out count among the kept.
        var effects = pool.PoolGroups[rows[0].PoolId].Pool!.TemplatePoolList;
        Assert.True(host.StepUntil(() => effects.All(tp => tp.Spawned.Count == 0)),
            "effects still out: " + string.Join(", ", effects.Where(tp => tp.Spawned.Count > 0).Select(tp => tp.templateObject?.Name)));

        // As many of each kind at once as are kept ready: none is made now.
        var got = new List<(int Row, PoolObj? Obj)>();
        foreach (var row in rows)
            for (var i = 0; i < ActorEffectPoolService.ReadyPerKind; i++) pool.SpawnEffectAsync(row, o => got.Add((row.Id, o)));
        Assert.Equal(rows.Count * ActorEffectPoolService.ReadyPerKind, got.Count);
        Assert.All(got, g => Assert.True(g.Obj is { IsNew: false }, $"effect {g.Row} was made new, not worn from those kept ready"));
        foreach (var (_, obj) in got) obj!.Despawn();

        // A creature coming in later asks again: what is kept is enough, nothing is added.
        var spawnedBefore = pool.SpawnedCount;
        Assert.Equal(0, ThreadBytes.Of(() => GameEntry.ActorEffect!.KeepReady()));
        Assert.Equal(0, pool.EffectsLoading);
        Assert.Equal(spawnedBefore, pool.SpawnedCount);
        foreach (var row in rows) pool.SpawnEffectAsync(row, o => Assert.True(o is { IsNew: false }, $"effect {row.Id} was made new after a second ask"));
    }
}
