/*
 * Checks the map editor's components in two ways: loaded from scene JSON, where type names and
 * fields must resolve and ten steps must leave the map object where it was, and added by hand,
 * where their own methods are called. The JSON names types by full namespace, so renaming or
 * moving a component breaks the load test.
 */
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Serialization;
using Game.Tests.Support;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Edit;

namespace Game.Tests.TamselScript.WorldModule.Edit;

/// <summary>The map editor's components: a scene that carries them loads with their fields, and they change nothing in play.</summary>
public class EditComponentsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fields left out here, such as the marker's and the unlock labels' colours, are checked below
    /// at the components' own defaults.
    /// </summary>
    private const string Scene = """
    { "objects": [ { "name": "Map", "components": [
      { "type": "TamselScript.WorldModule.Edit.LandOptimizer" },
      { "type": "TamselScript.WorldModule.Edit.LoadSceneTimer" },
      { "type": "TamselScript.WorldModule.Edit.ObstacleRecorder" },
      { "type": "TamselScript.WorldModule.Edit.TestLeaderRect", "fields": { "Rect": [1, 2, 4, 6] } },
      { "type": "TamselScript.WorldModule.Edit.EditTileMap" },
      { "type": "TamselScript.WorldModule.Edit.EditTileMapUnlock" },
      { "type": "TamselScript.WorldModule.Edit.EditMapUnit" },
      { "type": "TamselScript.WorldModule.Edit.EditMapUnitSceneView" },
      { "type": "TamselScript.WorldModule.Edit.MapAreaEditHandle" },
      { "type": "TamselScript.WorldModule.Edit.BoundBoxDisplay", "fields": { "Size": [3, 2] } },
      { "type": "TamselScript.WorldModule.Edit.EntityCircleDisplay", "fields": { "Radius": 1.5 } },
      { "type": "TamselScript.WorldModule.Edit.MapCircleMarker", "fields": { "Radius": 2 } },
      { "type": "TamselScript.WorldModule.Edit.MapMarkerLine", "fields": { "Direction": [0, 1, 0], "Length": 4 } },
      { "type": "TamselScript.WorldModule.Edit.MapPointMarker" } ] } ] }
    """;

    [Fact]
    public void A_map_scene_carrying_every_edit_component_loads_with_their_fields_and_plays_unchanged()
    {
        var scene = EngineRuntime.Current.Scenes.LoadScene(SceneDocument.Parse(Scene), "EditMap", "EditMap.scene.json", null);
        var map = Assert.Single(scene.RootObjects);
        _host.Step(10);
        // Counts by LandOptimizer's namespace and must equal the number of entries in the JSON; a
        // component added to the scene text needs this number raised too.
        Assert.Equal(14, map.GetComponents<Behaviour>().Count(c => c.GetType().Namespace == typeof(LandOptimizer).Namespace));
        // The rect is x, y, width, height: [1, 2, 4, 6] has its centre at (1 + 4/2, 2 + 6/2) = (3,
        // 5) and its size (4, 6).
        Assert.Equal((new Vector3(3, 5, 0), new Vector3(4, 6, 0)), map.GetComponent<TestLeaderRect>()!.Outline);
        Assert.Equal(new Vector2(3, 2), map.GetComponent<BoundBoxDisplay>()!.Size);
        Assert.Equal(4f, map.GetComponent<MapMarkerLine>()!.Length);
        Assert.Equal(new Engine.Rendering.Color(0, 0, 255, 255), map.GetComponent<MapCircleMarker>()!.CircleCommonColor);
        Assert.Equal(Engine.Rendering.Color.Black, map.GetComponent<EditTileMapUnlock>()!.LabelColor);
        Assert.Same(map.GetComponent<LoadSceneTimer>(), LoadSceneTimer.Instance);
        // After ten steps the object has not moved and has gained no children, which is what
        // playing unchanged means here.
        Assert.Equal(Vector3.Zero, map.Transform.Position);
        Assert.Empty(map.Transform.Children);
    }

    [Fact]
    public void The_optimizer_keeps_the_last_threshold_the_timer_counts_from_its_start_and_unlock_labels_name_their_cells()
    {
        var o = new SceneObject("Edit");
        var optimizer = o.AddComponent<LandOptimizer>();
        optimizer.Optimize(0.25f);
        Assert.Equal((0.25f, 0f), (optimizer.Threshold, optimizer.Saved));

        var now = 1000L;
        var timer = o.AddComponent<LoadSceneTimer>();
        // The clock is replaced before Begin, so start and lap both read the local: 3250 - 1000 =
        // 2250 ms.
        timer.NowMs = () => now;
        timer.Begin();
        now = 3250;
        Assert.Equal(2250, timer.Lap("map 331"));

        var unlock = o.AddComponent<EditTileMapUnlock>();
        unlock.ResData = new ResDataTilemap { UnlockTileIdList = ["0_0", "-2_3"] };
        // No tile is put into this manager, hence the labels without a tile; the points still come
        // out, as they follow from the cell key alone.
        var tiles = new TileMapMgr(null!);
        var labels = unlock.UnlockLabels(tiles);
        Assert.Equal(["0_0", "-2_3"], labels.Select(l => l.Key));
        // The minus sign belongs to the number and the underscore parts the two, so "-2_3" is cell
        // (-2, 3). Labels keep the list's order, which makes index 1 this key.
        Assert.Equal(tiles.CellToPoint(TileMapMgr.ParseTileKey("-2_3")), labels[1].Point);
        Assert.All(labels, l => Assert.False(l.HasTile));

        var parent = new SceneObject("Units");
        EditMapUnitTool.CreateEmpty("a", parent.Transform, new Vector3(1, 2, 0));
        EditMapUnitTool.CreateEmpty("b", parent.Transform, Vector3.Zero);
        Assert.Equal(2, parent.Transform.Children.Count);
        EditMapUnitTool.DestroyChildren(parent.Transform);
        // The children are counted a step after the call, so the test does not ask that they
        // vanish within DestroyChildren.
        _host.Step();
        Assert.Empty(parent.Transform.Children);
        // An object with no map unit on it gives 0 rather than failing.
        Assert.Equal(0, EditMapUnitTool.FindConfigId(parent));
        SceneObject.Destroy(o);
        SceneObject.Destroy(parent);
    }
}
