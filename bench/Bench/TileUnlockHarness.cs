using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Objects;
using TamselScript.WorldModule;

namespace Bench;

/// <summary>
/// "tile-unlock [--rounds N]": map 331's walkable surfaces (the team's and the world's, both carved by the clouds) and
/// tile map, headless, with 20 agents walking towards the clouds. Each round buys a 13-tile group and steps frames until its clouds are gone and the agents have planned
/// again: the frames hold the unlock itself (costs, save, frontier, panels), the six-a-frame cloud clearing with its
/// obstacle removal, and the navigation step. Prints the longest and the median frame of the unlocks beside the
/// longest frame of the same walk without an unlock (the baseline).
/// </summary>
public static class TileUnlockHarness
{
    private const float Dt = 1f / 60f;

    private sealed class Stores : ITileStores
    {
        public readonly HashSet<string> Unlocked = new(StringComparer.Ordinal);
        public int GetItemCount(int itemId) => 1_000_000;
        public int PlayerLevel => 99;
        public string ItemName(int itemId) => "";
        public void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs) { }
        public bool IsTileUnlocked(string key, int mapId) => Unlocked.Contains(key);
        public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send) => Unlocked.UnionWith(keys);
    }

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1]) : 30;
        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-tiles-" + Guid.NewGuid().ToString("N")) });
        host.Initialize();
        var map = MapFileReader.Read(File.ReadAllBytes(Path.Combine(FindContent(), "maps", "map_331.json")), out var errors);
        if (map?.Land is null || map.Tilemap is null) { Console.Error.WriteLine("map 331 does not read: " + string.Join("; ", errors)); return 1; }
        // The north group cut to 13 tiles (the rest a group of their own).
        var tiles = map.Tilemap;
        var north = tiles.TileGroupDatas.First(g => g.Id == 3);
        tiles.TileGroupDatas.Add(new MapTileGroup { Id = 99, Tiles = north.Tiles.Skip(13).ToList(), CosumeDatas = north.CosumeDatas });
        north.Tiles = north.Tiles.Take(13).ToList();

        var unlock = new List<double>();
        var baseline = new List<double>();
        var sw = new Stopwatch();
        var tileWork = 0.0;
        for (var round = -3; round < rounds; round++)
        {
            foreach (var withUnlock in new[] { false, true })
            {
                // As on the map: the surface the team walks on and the world's own, which answers path queries; a
                // cloud blocks both.
                var surfaces = new[] { new SceneObject("nav").AddComponent<NavSurface2D>(), new SceneObject("paths").AddComponent<NavSurface2D>() };
                foreach (var s in surfaces)
                {
                    MapNavigation.Build(s, map.Land, map.Obstacles, Vector2.Zero);
                    s.Build();
                }
                var mgr = new TileMapMgr(new Stores());
                var carves = new Dictionary<string, int[]>(StringComparer.Ordinal);
                mgr.AddCloudObstacle = (key, p) => carves[key] = Array.ConvertAll(surfaces, s => s.AddCarve(p, mgr.Layout.CellSize.X / 2f));
                mgr.RemoveCloudObstacle = key =>
                {
                    if (!carves.Remove(key, out var ids)) return;
                    for (var i = 0; i < ids.Length; i++) surfaces[i].RemoveCarve(ids[i]);
                };
                mgr.TileUnlockAnalytics = static (_, _) => { };
                mgr.Load(331, tiles, Vector2.Zero);
                var agents = new List<SceneObject>();
                for (var i = 0; i < 20; i++)
                {
                    var o = new SceneObject("agent");
                    o.Transform.Position = new Vector3(-2f + (i % 5), -2f + i / 5, 0);
                    var a = o.AddComponent<NavAgent2D>();
                    a.AllowPartialPaths = true;
                    agents.Add(o);
                }
                host.Step(1);
                foreach (var o in agents) o.GetComponent<NavAgent2D>()!.SetDestination(new Vector2(0, 12));
                for (var f = 0; f < 10; f++) { host.Runtime.Navigation.Step(Dt); }
                var view = mgr.UnitViews.First(v => v.GroupId == 3);
                var longest = 0.0;
                for (var f = 0; f < 8; f++)
                {
                    sw.Restart();
                    if (f == 0 && withUnlock) mgr.CompleteUnlock(view);
                    mgr.StepClearing();
                    var tileMs = sw.Elapsed.TotalMilliseconds;
                    host.Runtime.Navigation.Step(Dt);
                    sw.Stop();
                    longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
                    if (withUnlock && round >= 0) tileWork = Math.Max(tileWork, tileMs);
                }
                if (round >= 0) (withUnlock ? unlock : baseline).Add(longest);
                foreach (var o in agents) SceneObject.Destroy(o);
                foreach (var s in surfaces) SceneObject.Destroy(s.SceneObject);
                host.Step(1);
            }
        }
        unlock.Sort();
        baseline.Sort();
        Console.WriteLine($"13-tile unlock, {rounds} rounds: longest frame {unlock[^1]:0.00} ms, median of the longest frames {unlock[unlock.Count / 2]:0.00} ms");
        Console.WriteLine($"of which the tile map's own work (unlock, frontier, clouds): at most {tileWork:0.00} ms a frame; the rest is the navigation step (carves lifted, 20 agents planning again)");
        Console.WriteLine($"same walk without an unlock: longest frame {baseline[^1]:0.00} ms, median {baseline[baseline.Count / 2]:0.00} ms (ratio of medians {unlock[unlock.Count / 2] / Math.Max(1e-6, baseline[baseline.Count / 2]):0.0})");
        return 0;
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "maps"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("the content folder is not above the bench");
    }
}
