using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.Main;

/// <summary>
/// The battle's sounds stay loaded through the asset pool's timed release: a fight long after the last plays its hits
/// without reading their clips from their bundles again.
/// </summary>
public class BattleSoundsHeldTests
{
    [Fact]
    public async Task A_fights_sounds_after_the_asset_pool_let_idle_assets_go_play_making_nothing()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        game.Log.Dispose();
        var tables = GameEntry.DataTable!;
        var ids = BattleKindRecorder.TableSoundIds(tables.Sys_Skill!.GetList(), tables.Sys_Bullet!.GetList(), tables.Proto_RoleConfig!.GetList())
            .Where(id => id >= 1 && tables.Sys_Audio!.Get(id, log: false) is not null).Distinct().ToArray();
        Assert.True(ids.Length >= 5, $"only {ids.Length} battle sounds in the tables");
        var audio = GameEntry.Audio!;
        bool AllEnded() => ids.All(id => audio.SoundCount(id) == 0);

        // Each heard once, as a fight plays them, and ended.
        foreach (var id in ids) audio.PlayAudio(id);
        Assert.True(host.StepUntil(AllEnded, 3_000), "the sounds never ended");
        IdleAssets.LetGo();

        var made = new List<string>();
        var unheard = new List<int>();
        ThreadBytes.Held(() =>
        {
            foreach (var id in ids)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                audio.PlayAudio(id);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) made.Add($"{id}: {bytes} B");
                if (audio.SoundCount(id) == 0) unheard.Add(id);
            }
        });
        Assert.True(made.Count == 0, "read again: " + string.Join(", ", made));
        Assert.True(unheard.Count == 0, "not heard: " + string.Join(", ", unheard));
        Assert.All(ids, id => Assert.True(audio.Held.ContainsKey(id), $"sound {id} is not held"));
    }
}
