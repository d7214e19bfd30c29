using Game.Tests.Support;
using TamselFramework;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>
/// The cost panels' sounds stay loaded through the asset pool's timed release: a leader who comes back to a panel
/// long after the last hold hears it start (or be refused) without its clip read from its bundle again.
/// </summary>
public class TileSoundsHeldTests
{
    [Fact]
    public async Task A_panels_sounds_after_the_asset_pool_let_idle_assets_go_play_making_nothing()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        game.Log.Dispose();
        var tiles = GameEntry.World!.Comps.Find<TileMapWorld>()!.Manager;
        Assert.True(tiles.Loaded, "the hub has no tile map");
        var audio = GameEntry.Audio!;
        var ids = TileMapWorld.HeldSounds.Select(static id => (int)id).ToArray();
        bool AllEnded() => ids.All(id => audio.SoundCount(id) == 0);

        // Each heard once through the panels' own feedback, and ended.
        foreach (var id in TileMapWorld.HeldSounds) tiles.Feedback(0, "", id);
        Assert.True(host.StepUntil(AllEnded, 3_000), "the sounds never ended");
        IdleAssets.LetGo();

        var made = new List<string>();
        var unheard = new List<int>();
        ThreadBytes.Held(() =>
        {
            foreach (var id in TileMapWorld.HeldSounds)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                tiles.Feedback(0, "", id);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0) made.Add($"{id}: {bytes} B");
                if (audio.SoundCount((int)id) == 0) unheard.Add((int)id);
            }
        });
        Assert.True(made.Count == 0, "read again: " + string.Join(", ", made));
        Assert.True(unheard.Count == 0, "not heard: " + string.Join(", ", unheard));
        Assert.All(ids, id => Assert.True(audio.Held.ContainsKey(id), $"sound {id} is not held"));
    }
}
