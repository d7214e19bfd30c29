/*
 * Runs the headless game to check two ways in which the home map's east field opens: walking up to
 * it on map 101, and loading that map after mission 1 is finished. Both tests take the tile keys
 * from row 1 of Map_TilePatchUnlock and compare two records of the same land, the unlocked tiles
 * in MapDataMgr and the clouds in the tile map manager. In the scene the unlock comes first and
 * the clouds go over later frames, so that test also waits for Clearing to end.
 */
using System.Numerics;
using Game.Tests.Support;
using global::TamselFramework;
using global::TamselScript.Data;
using global::TamselScript.Role;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

/// <summary>The home map's cut-scene that lifts the mist over its east field, in the running game.</summary>
public sealed class HomeMistPatchTests
{
    [Fact]
    public async Task Walking_up_to_the_east_field_plays_the_scene_that_opens_its_patch_on_this_device()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is not null));
        world.SwitchMap(101);
        // The map id is checked beside MapEntered so that the wait cannot end on the map being
        // left; the captain is needed because the team is moved below.
        Assert.True(host.StepUntil(() => world.MapEntered.CurrentValue && world.Data.CurrentMapId == 101 && team.Captain is not null));

        var patch = GameEntry.DataTable!.Map_TilePatchUnlock!.Get(1)!.TileKeyList!;
        // The fixed count also guards the checks below: Assert.All and Assert.DoesNotContain would
        // pass on an empty list.
        Assert.Equal(25, patch.Count);
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        var maps = WorldStores.Instance.MapDataMgr;
        Assert.All(patch, key => Assert.True(tiles.HasCloud(TileMapMgr.ParseTileKey(key))));

        // A payload that is not a key list is refused with the error and opens nothing.
        GameEntry.Event!.CommonEvent.Dispatch(nameof(GameEventId.UnlockTilesByDialogue), 9);
        Assert.Contains(game.Log.Lines, l => l.Contains("UnlockTilesByDialogue event error !! userdata is not a IReadOnlyList<string> ! it is a Int32"));
        Assert.DoesNotContain(patch, key => maps.IsTileUnlocked(key, 101));

        var pool = GameEntry.Pool!.SceneObjectPool;
        // Taken before the walk, so the puffs can be counted as a difference: at least 25 more
        // once the clouds are gone.
        var pooled = pool.SpawnedCount;
        foreach (var m in team.Members) m.SetPosition(new Vector2(6.8f, 0.4f));
        // Only the first key is waited for. The others are checked with no further step, so the
        // whole patch has to be unlocked together.
        Assert.True(host.StepUntil(() => maps.IsTileUnlocked(patch[0], 101)));
        Assert.All(patch, key => Assert.True(maps.IsTileUnlocked(key, 101)));
        // Six clouds a frame after a frame's pause, each with its puff.
        Assert.True(host.StepUntil(() => !tiles.Clearing));
        Assert.All(patch, key => Assert.False(tiles.HasCloud(TileMapMgr.ParseTileKey(key))));
        Assert.True(pool.SpawnedCount >= pooled + patch.Count);
        Assert.True(host.StepUntil(() => game.Log.Lines.Contains("Cut-scene: dialog 2 ended.")));
        // The reborn point that waits for the field's middle tile is taken with it.
        Assert.True(host.StepUntil(() => world.RebornPoints.RebornPosition(101) == new Vector2(18, 6)));
    }

    [Fact]
    public async Task Once_the_villagers_mission_is_finished_the_home_map_restores_the_east_field_at_load()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var missions = GameEntry.Mission!;
        var maps = WorldStores.Instance.MapDataMgr;
        var patch = GameEntry.DataTable!.Map_TilePatchUnlock!.Get(1)!.TileKeyList!;
        var tiles = world.Comps.Find<TileMapWorld>()!.Manager;
        // The mission has to exist before progress can be committed to it, so the wait covers it
        // as well as the captain.
        Assert.True(host.StepUntil(() => world.Comps.GetOrCreate<TeamEntry>().Captain is not null && missions.GetMission(1, MissionType.MissionNPC) is not null));
        // The home follow-up of the villager's mission carries the field's keys.
        Assert.Equal(patch, tiles.PendingTilePatches[4]);

        for (var i = 0; i < 3; i++) missions.CommitMission(1, [(5, 1)]);
        Assert.True(host.StepUntil(() => missions.IsFinished(1)));
        // Finishing the mission opens nothing by itself, so the unlock seen further down comes
        // from going to map 101.
        Assert.DoesNotContain(patch, key => maps.IsTileUnlocked(key, 101));

        world.SwitchMap(101);
        Assert.True(host.StepUntil(() => world.MapEntered.CurrentValue && world.Data.CurrentMapId == 101));
        Assert.All(patch, key => Assert.True(maps.IsTileUnlocked(key, 101)));
        // No wait for Clearing here: by the time the map counts as entered, the clouds must
        // already be gone.
        Assert.All(patch, key => Assert.False(tiles.HasCloud(TileMapMgr.ParseTileKey(key))));
    }
}
