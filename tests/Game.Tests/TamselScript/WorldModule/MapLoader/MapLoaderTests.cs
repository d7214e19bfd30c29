/*
 * Drives a WorldManager through whole map loads and switches on a headless engine and checks the
 * order of load states and what each leaves behind. The constructor fills the tables, serves map
 * files from a dictionary, replaces the screens with a recorder and lets a Ticker object call the
 * world's Tick each frame. Tests enter the first map with EnterFirstMap, call SwitchMap, then step
 * the host until the loader reaches EnterFinish for the expected map. The shared lists _states,
 * Steps and GroupLoads hold what happened, in order.
 */
using Engine.Objects;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using global::TamselFramework;
using global::TamselScript.Data;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.MapLoader;

/// <summary>The map loader's roads on a headless engine: four maps over two scene groups, scenes stood in by their controllers.</summary>
public sealed class MapLoaderTests : IDisposable
{
    private const int First = 331;      // Main group, scene 1
    private const int SameScene = 332;  // Main group, scene 1 too
    private const int OtherScene = 333; // Main group, scene 2
    private const int Home = 101;       // Island group, scene 3

    /// <summary>Loads scene groups by creating their scenes' controllers a frame later, and records what it was asked.</summary>
    private sealed class Screens(WorldManager world) : WorldScreens
    {
        public readonly List<SceneId> GroupLoads = new();
        public readonly List<SceneCtrl> Scenes = new();
        public readonly List<string> Steps = new();
        /// <summary>The young and the older young collections counted when the cover was told to open, one entry per opening.</summary>
        public readonly List<(int Young, int Older)> HoleOpenedAtCollections = new();
        /// <summary>The older young collections counted as each entry's components began (the drops overlay opens first).</summary>
        public readonly List<int> ComponentsEnteredAtCollections = new();

        public override void OpenLoading() { }
        /// <summary>
        /// Taken at the moment of opening, so a test can tell a collection under the cover from a
        /// later one. Collecting an older generation also raises the count of the younger ones.
        /// </summary>
        public override void OpenLoadingHole() => HoleOpenedAtCollections.Add((GC.CollectionCount(0), GC.CollectionCount(1)));
        public override void OpenForm(string name)
        {
            if (name == "FormDrops") ComponentsEnteredAtCollections.Add(GC.CollectionCount(1));
        }
        /// <summary>
        /// Calls back inside the call, so a load that waits for the closed cover goes on in the
        /// same frame.
        /// </summary>
        public override void CloseLoadingHole(Action closed) => closed();
        /// <summary>
        /// The current map id is noted at the time of the call, which shows whether the old map was
        /// still the current one.
        /// </summary>
        public override void DestroyDrops() => Steps.Add("drops destroyed on map " + world.Data.CurrentMapId);

        public override void LoadSceneGroup(SceneId group)
        {
            GroupLoads.Add(group);
            // The old controllers go at once and the new ones come a frame later, so the loader
            // has to live through a time without any scene.
            foreach (var s in Scenes) SceneObject.Destroy(s.SceneObject);
            Scenes.Clear();
            WorldRoutines.NextFrame(() => LoadGroupNow(group));
        }

        /// <summary>
        /// Makes one controller for each scene row of the group: two for Main, one for Island.
        /// Tests call it directly for the first map, where the loader asks for no group load.
        /// </summary>
        public void LoadGroupNow(SceneId group)
        {
            foreach (var row in DataTableManager.Instance!.Sys_Scene!.GetList().Where(r => r.GroupName == group.ToString()))
            {
                var root = new SceneObject("Scene" + row.Id);
                var map = new SceneObject("RootMap");
                map.Transform.SetParent(root.Transform, false);
                var ctrl = root.AddComponent<SceneCtrl>();
                ctrl._rootMap = map.Transform;
                ctrl.World = world;
                ctrl.SetSceneId(row.Id);
                Scenes.Add(ctrl);
            }
        }
    }

    /// <summary>Ticks the world each frame, as the framework root does.</summary>
    private sealed class Ticker : Behaviour
    {
        public Action? Tick;
        protected override void OnUpdate() => Tick?.Invoke();
    }

    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly WorldManager _world = new();
    private readonly Screens _screens;
    private readonly List<MapLoadState> _states = new();
    /// <summary>
    /// Looked up anew at each read, so a test can swap or null an entry between loads; null stands
    /// for a missing file.
    /// </summary>
    private readonly Dictionary<string, byte[]?> _files = new();

    public MapLoaderTests()
    {
        TableFixture.Manager(
            (typeof(Sys_SceneDBModel), [
                new Sys_SceneEntity { Id = 1, GroupName = "Main", ScenePath = "Scenes/A.scene" },
                new Sys_SceneEntity { Id = 2, GroupName = "Main", ScenePath = "Scenes/B.scene" },
                new Sys_SceneEntity { Id = 3, GroupName = "Island", ScenePath = "Scenes/C.scene" },
            ]),
            (typeof(Sys_ResDBModel), [
                new Sys_ResEntity { Id = 1, Path = "Assets/Maps/331.json" },
                new Sys_ResEntity { Id = 2, Path = "Assets/Maps/332.json" },
                new Sys_ResEntity { Id = 3, Path = "Assets/Maps/333.json" },
                new Sys_ResEntity { Id = 4, Path = "Assets/Maps/101.json" },
            ]),
            (typeof(Map_WorldBasicDBModel), [
                Row(First, 1, 1), Row(SameScene, 1, 2), Row(OtherScene, 2, 3), Row(Home, 3, 4),
            ]));
        // Resource ids run from 1 to 4 and differ from the map ids, so a mix-up of the two would
        // read the wrong file or none.
        foreach (var (id, res) in new[] { (First, 1), (SameScene, 2), (OtherScene, 3), (Home, 4) })
            _files[$"Assets/Maps/{res switch { 1 => 331, 2 => 332, 3 => 333, _ => 101 }}.json"] = MapFixture.Bytes(id);
        _world.ConfigData.LoadBytes = (path, done) => done(_files.GetValueOrDefault(path));
        _screens = new Screens(_world);
        _world.Screens = _screens;
        // A fixed step of a sixtieth of a second keeps the world's timing independent of how fast
        // the test machine runs.
        _world.DeltaTime = static () => 1f / 60f;
        _world.Init();
        // Hooked up after Init and before the first map starts, so the recorded road begins with
        // the Empty state of that load.
        _world.MapLoader.StateEntered += _states.Add;
        // Puts the leader in the middle cell of the fixture's 3 × 3 grid, which reaches from -2 to
        // 2 on both axes.
        _world.CamFollow!.LeaderPosition = static () => new System.Numerics.Vector2(0.5f, 0.5f);
        var ticker = new SceneObject("WorldTicker");
        // The ticker must outlive scene changes, or the world would stop being ticked in the
        // middle of a switch.
        SceneObject.KeepAcrossSceneLoads(ticker);
        ticker.AddComponent<Ticker>().Tick = _world.Tick;
    }

    private static Map_WorldBasicEntity Row(int id, int scene, int res) =>
        new() { Id = id, SceneConfigId = scene, AreaDataResId = res, TilemapResId = res, LandDataResId = res, EnemyUnitsResId = res };

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    private static readonly MapLoadState[] FirstRoad =
        [MapLoadState.Empty, MapLoadState.PreLoad, MapLoadState.LoadScene, MapLoadState.LoadMap, MapLoadState.EnterMap, MapLoadState.EnterFinish];

    /// <summary>
    /// A switch runs the two unload states first and then the same states as a first load.
    /// </summary>
    private static readonly MapLoadState[] SwitchRoad =
        [MapLoadState.Empty, MapLoadState.UnloadMap, MapLoadState.UnloadFinish, MapLoadState.PreLoad, MapLoadState.LoadScene, MapLoadState.LoadMap, MapLoadState.EnterMap, MapLoadState.EnterFinish];

    /// <summary>
    /// Starts the first map and creates the Main scenes by hand, then waits up to 600 frames. On a
    /// timeout the failure shows the states reached and the last ten log lines.
    /// </summary>
    private void EnterFirstMap()
    {
        _world.MapLoader.SetTargetMap(First);
        _world.StartFirstMap([]);
        _screens.LoadGroupNow(SceneId.Main);
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.EnterFinish, 600), string.Join(",", _states) + " | " + string.Join("\n", _log.Lines.TakeLast(10)));
    }

    [Fact]
    public void The_first_map_goes_through_every_load_state_and_the_world_is_ready()
    {
        EnterFirstMap();
        Assert.Equal(FirstRoad, _states);
        Assert.Equal(First, _world.Data.CurrentMapId);
        Assert.Equal(First, _world.MapLoader.LoadedMapId);
        Assert.True(_world.Data.IsReady && _world.MapReady.CurrentValue && _world.MapEntered.CurrentValue);
        Assert.NotNull(_world.Data.MapRootOf(First)!.Find(MapLandBuilder.LandRootName));
        // The navigation surface is the map's walkable land: across the grass yes, into the water no.
        var surface = _world.Data.NavMeshRoot!.SceneObject.GetComponent<Engine.Navigation.NavSurface2D>()!;
        Assert.True(surface.IsBuilt);
        var path = new Engine.Navigation.NavPath();
        Assert.True(surface.CalculatePath(new System.Numerics.Vector2(-4, -4), new System.Numerics.Vector2(4, 4), -1, path, false));
        // The goal lies in the land's top left cell, x from -6 to -5 and y from 5 to 6, which
        // belongs to the water ring.
        Assert.False(surface.CalculatePath(new System.Numerics.Vector2(-4, -4), new System.Numerics.Vector2(-5.7f, 5.7f), -1, path, false));
        // The placed units' uids are taken; the leader's area and its neighbours are active after a tick.
        Assert.Equal(3310003, _world.Uids.Next(First));
        _host.Step();
        // The leader's middle cell and its eight neighbours are the whole grid.
        Assert.Equal(9, _world.Areas.ActiveAreas.Count);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_navigation_made_during_the_load_is_the_one_the_enter_would_build(bool ahead)
    {
        _world.MapLoader.SetTargetMap(First);
        _world.StartFirstMap([]);
        _screens.LoadGroupNow(SceneId.Main);
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.LoadScene, 600));
        // Made ahead and finished, or gone (as for a load that never started it).
        if (ahead) SpinWait.SpinUntil(() => _world.Data.NavAhead.IsDone);
        else
        {
            var file = _world.ConfigData.GetMapFile(First);
            // Taking a result also removes it, so the enter finds nothing made ahead and has to
            // build the navigation itself.
            Assert.NotNull(_world.Data.NavAhead.TakeRoot(First, file));
            Assert.NotNull(_world.Data.NavAhead.TakeWalk(First, file, _world.Data.MapPosition(First)));
        }
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.EnterMap, 600));
        // A finished bake lets the enter go on in the frame it starts.
        if (ahead) Assert.True(_world.Data.IsReady);
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.EnterFinish, 600));

        var entered = _world.Data.NavMeshRoot!.SceneObject.GetComponent<Engine.Navigation.NavSurface2D>()!;
        // A surface built here from the same map file is the reference for both cases.
        var cold = new SceneObject("Cold").AddComponent<Engine.Navigation.NavSurface2D>();
        cold.Load(MapNavBuilder.Describe(_world.ConfigData.GetMapFile(First), First)!);
        cold.Build();
        Assert.Equal(cold.Bounds, entered.Bounds);
        var (a, b) = (cold.Grid!, entered.Grid!);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // One index runs through the grid row by row: in a grid 10 wide, i = 23 is column 3, row
        // 2.
        for (var i = 0; i < a.Width * a.Height; i++) Assert.Equal(a.AreaAt(i % a.Width, i / a.Width), b.AreaAt(i % a.Width, i / a.Width));
        // The enter must leave nothing behind that a later load of this map could take by mistake.
        Assert.Null(_world.Data.NavAhead.TakeRoot(First, _world.ConfigData.GetMapFile(First)));
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<int, bool> Switches => new()
    {
        { Home, true },         // another scene group: the group is swapped
        { OtherScene, false },  // the same group, another main scene: nothing is reloaded
        { SameScene, false },   // the same main scene: it stays marked loaded
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_unloads_the_old_map_then_loads_the_new_one_swapping_the_group_only_when_it_differs(int target, bool groupSwap)
    {
        EnterFirstMap();
        // A copy is needed: the recorder clears and refills its own list, which would otherwise be
        // compared with itself.
        var scenesBefore = _screens.Scenes.ToList();
        _states.Clear();
        _world.SwitchMap(target);
        // Readiness must drop inside the SwitchMap call, before any frame runs on the map that is
        // going away.
        Assert.False(_world.Data.IsReady);
        // The state alone is not enough, as it may still be EnterFinish from the first map; the
        // map id makes sure the switch has happened.
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.EnterFinish && _world.Data.CurrentMapId == target, 600));
        Assert.Equal(SwitchRoad, _states);
        // GroupLoads was not cleared after the first map, so this also shows that entering it
        // asked for no group.
        Assert.Equal(groupSwap ? [SceneId.Island] : Array.Empty<SceneId>(), _screens.GroupLoads);
        Assert.Equal(groupSwap, !scenesBefore.SequenceEqual(_screens.Scenes));
        Assert.Equal(target, _world.MapLoader.LoadedMapId);
        Assert.True(_world.Data.IsReady && _world.MapEntered.CurrentValue);
        // The map left frees its uids; the land of the new map stands under its own root.
        Assert.Equal(3310001, _world.Uids.Next(First));
        Assert.NotNull(_world.Data.MapRootOf(target)!.Find(MapLandBuilder.LandRootName));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A watched switch's young collection comes in two frames under the cover: the older generation (the map left, the
    /// new land) once the land stands and before the entry's components, then the youngest before the cover opens.
    /// </summary>
    [Fact]
    public void A_watched_switch_collects_the_new_maps_young_objects_before_its_cover_opens()
    {
        // The budget is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        var budget = ProcedureEnterMap.EnterBudgetMilliseconds;
        try
        {
            EnterFirstMap();
            // The first map's cover may open after EnterFinish; waiting for it keeps that opening
            // out of the lists cleared below.
            Assert.True(_host.StepUntil(() => _screens.HoleOpenedAtCollections.Count > 0, 60), "the cover over the first map never opened");
            ProcedureEnterMap.EnterBudgetMilliseconds = ProcedureEnterMap.WindowEnterBudgetMilliseconds;
            // -1 means the state was never reached, which the assertions reject instead of
            // comparing against it.
            int atLand = -1, atEntry = -1;
            _world.MapLoader.StateEntered += s =>
            {
                if (s == MapLoadState.LoadMap) atLand = GC.CollectionCount(1);
                if (s == MapLoadState.EnterFinish) atEntry = GC.CollectionCount(0);
            };
            _screens.HoleOpenedAtCollections.Clear();
            _screens.ComponentsEnteredAtCollections.Clear();
            // An earlier test's background full collection may still run in a whole-suite run; the switch's own young
            // collection is then not taken as a separate one. Start from a settled heap.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            // Both base counts are taken by the state handler during this switch, so the forced
            // collection above cannot pass for one of the switch's own.
            _world.SwitchMap(Home);
            Assert.True(_host.StepUntil(() => _screens.HoleOpenedAtCollections.Count > 0, 600),
                "the cover over the switch to the home map never opened: " + string.Join(",", _states));
            // The components must begin exactly once, with the older count already above its value
            // at the start of LoadMap.
            Assert.True(atLand >= 0 && _screens.ComponentsEnteredAtCollections.Count == 1 && _screens.ComponentsEnteredAtCollections[0] > atLand,
                $"no older young collection between the land ({atLand}) and the entry's components ({string.Join(",", _screens.ComponentsEnteredAtCollections)})");
            // Measured from EnterFinish, because from LoadMap the older collection alone would
            // have raised this count.
            Assert.True(atEntry >= 0 && _screens.HoleOpenedAtCollections[0].Young > atEntry,
                $"no young collection between the entry ({atEntry}) and the cover opening ({_screens.HoleOpenedAtCollections[0].Young})");
        }
        finally
        {
            ProcedureEnterMap.EnterBudgetMilliseconds = budget;
        }
    }

    [Fact]
    public void Leaving_a_map_destroys_its_drops_overlay_once_before_the_exit_completes()
    {
        EnterFirstMap();
        // Only a true value is noted, and it goes into the same list as the drops, so one
        // comparison checks both the order and that each came once.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(_world.ExitComplete, done => { if (done) _screens.Steps.Add("exit complete"); });
        // Neither the first load nor the new subscription may have added a step, or the final list
        // would not describe the switch alone.
        Assert.Empty(_screens.Steps);
        _world.SwitchMap(Home);
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.EnterFinish && _world.Data.CurrentMapId == Home, 600));
        Assert.Equal(["drops destroyed on map " + First, "exit complete"], _screens.Steps);
    }

    [Fact]
    public void The_old_map_goes_one_object_per_frame()
    {
        EnterFirstMap();
        var root = _world.Data.MapRootOf(First)!;
        // Four extra children make the unload long enough for its pace to be seen.
        for (var i = 0; i < 4; i++) new SceneObject("Extra" + i).Transform.SetParent(root, false);
        var count = root.ChildCount;
        _world.SwitchMap(SameScene);
        Assert.True(_host.StepUntil(() => _world.MapLoader.CurrentState == MapLoadState.UnloadMap, 60));
        // One child count per frame. Each is paired with the next to get the loss between frames:
        // 5, 4, 4, 3 gives 1, 0, 1. The limit of 100 ends the loop if the unload hangs.
        var seen = new List<int>();
        while (_world.MapLoader.CurrentState == MapLoadState.UnloadMap && seen.Count < 100)
        {
            _host.Step();
            seen.Add(root.ChildCount);
        }
        // Never more than one fewer per frame, down to none.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.First - p.Second, 0, 1));
        Assert.Contains(0, seen);
        // With only one or two children the rule of one per frame would prove little, so the root
        // must have started with at least six.
        Assert.True(count >= 6);
    }

    [Fact]
    public void A_second_switch_during_a_load_waits_and_runs_after_it()
    {
        EnterFirstMap();
        _world.SwitchMap(Home);
        // Asked for before a single frame has passed, so the switch to Home is still pending or
        // under way and this one has to wait.
        _world.SwitchMap(OtherScene);
        // The limit is doubled because two whole switches may run before the last map stands.
        Assert.True(_host.StepUntil(() => _world.Data.CurrentMapId == OtherScene && _world.MapLoader.CurrentState == MapLoadState.EnterFinish, 1200));
        Assert.Equal(OtherScene, _world.MapLoader.LoadedMapId);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_damaged_or_missing_map_file_is_logged_and_the_load_still_completes()
    {
        // The JSON stops after the areas key. It is set before the map is entered, because the
        // reader looks the file up when it is asked.
        _files["Assets/Maps/331.json"] = "{\"format\": 1, \"id\": 331, \"areas\": "u8.ToArray();
        EnterFirstMap();
        // A JSON path begins with $, so the error must also say where in the file the reading
        // failed.
        Assert.Contains(_log.Errors, e => e.Contains("map file Assets/Maps/331.json is damaged") && e.Contains("$"));
        // The load reaches EnterFinish even so, but a map without a readable file has no areas.
        Assert.Empty(_world.Areas.AllAreas);

        // A null entry makes the reader answer null, just as it does for a path it does not know.
        _files["Assets/Maps/101.json"] = null;
        _world.SwitchMap(Home);
        Assert.True(_host.StepUntil(() => _world.Data.CurrentMapId == Home && _world.MapLoader.CurrentState == MapLoadState.EnterFinish, 600));
        Assert.Contains(_log.Errors, e => e.Contains("AreaResData文件不存在, Assets/Maps/101.json"));
    }
}
