/*
 * Checks how StaticCover paints a map's forbidden tiles: nothing before the tile data arrives,
 * then batches of eleven, one per frame. A WorldManager is fed a JSON map from memory, and the
 * tilemap's tile count is read after each host step.
 */
using Engine.Objects;
using Engine.TileMaps;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using global::TamselScript.Data;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class StaticCoverTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// 25 tiles give running totals of 11, 22 and 25, the last batch holding the 3 left over.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 11, 22, 25 })]
    [InlineData(0, new[] { 0, 0 })]
    public void Forbidden_tiles_are_painted_eleven_per_frame_once_the_tile_data_is_in(int forbidden, int[] perFrame)
    {
        TableFixture.Manager(
            (typeof(Sys_ResDBModel), [new Sys_ResEntity { Id = 1, Path = "Assets/Maps/7.json" }]),
            (typeof(Map_WorldBasicDBModel), [new Map_WorldBasicEntity { Id = 7, SceneConfigId = 1, AreaDataResId = 1, TilemapResId = 1 }]));
        var json = MapFixture.Json(7);
        var tiles = json["tilemap"]!.AsObject();
        var keys = new System.Text.Json.Nodes.JsonArray();
        // Keys run 0_0, 1_-1, 2_-2 and so on, all different, so no tile hides another in the
        // count.
        for (var i = 0; i < forbidden; i++) keys.Add($"{i}_{-i}");
        tiles["forbidden"] = keys;
        var world = new WorldManager();
        // Calls done at once, so the load needs no frame of its own.
        world.ConfigData.LoadBytes = (_, done) => done(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()));
        world.Init();
        world.MapLoader.SetTargetMap(7);
        var map = new SceneObject("TileCover").AddComponent<Tilemap>();
        var cover = new SceneObject("Scene").AddComponent<StaticCover>();
        cover._tilemap = map;
        cover.World = world;
        _host.Step();
        Assert.Equal(0, map.Count);

        // The routine's first batch goes at once, the rest one batch per frame.
        world.ConfigData.LoadMapConfigs(7, () => { });
        var counts = new List<int> { map.Count };
        while (counts.Count < perFrame.Length)
        {
            _host.Step();
            counts.Add(map.Count);
        }
        Assert.Equal(perFrame, counts);
        Assert.False(world.ConfigData.TileDataLoaded);
    }
}
