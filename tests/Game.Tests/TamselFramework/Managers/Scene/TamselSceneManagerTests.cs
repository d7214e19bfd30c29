/*
 * Drives a TamselSceneManager over a fixture that ships one bundle of four scenes, and checks
 * loading, switching, refusal, failure and the shown progress. The constructor starts the
 * fixture's loader, then hands the manager its table, loader, pool and world before calling Init;
 * xUnit builds a new instance for each test, so the fields start fresh. A test asks for a scene
 * group and pumps Frame through FramesUntil until a callback or task reports the end. The outcome
 * is read from the world's recorded calls, the release counter, the progress values and the
 * captured log.
 */
using Engine;
using Engine.Assets.Bundles;
using Engine.Scenes;
using Game.Tests.Support;
using Game.Tests.TamselFramework.Managers.Pool;
using Game.Tests.TamselFramework.Managers.Resource;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.Scene;

public sealed class TamselSceneManagerTests : IDisposable
{
    /// <summary>
    /// Records its calls in order, so a test can tell that the refresh came after the scenes were
    /// reported. Nothing here changes the two properties: the map stays not ready and the teleport
    /// stays idle.
    /// </summary>
    private sealed class World : IWorldMap
    {
        public readonly List<string> Calls = new();
        public ReadOnlyReactiveProperty<bool> MapReady { get; } = new ReactiveProperty<bool>(false);
        public ReadOnlyReactiveProperty<bool> TeleportIdle { get; } = new ReactiveProperty<bool>(true);
        public void OnSceneLoaded(Engine.Scenes.Scene scene, LoadSceneMode mode) => Calls.Add("loaded " + scene.Name);
        public void RefreshTargetMapId() => Calls.Add("refresh");
    }

    private const string Bundle = "game/test/scenes.assetbundle";
    private readonly ContentFixture _c = new();
    private readonly TamselSceneManager _m = new();
    private readonly World _world = new();
    private readonly List<float> _shown = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added; the
    /// listener sits on the statically reached MainEntry.SysDataMgr, not on this instance.
    /// </summary>
    private readonly OnActionHandler _onProgress;
    private readonly LogCapture _log = new();
    private int _releases;

    public TamselSceneManagerTests()
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay JSON:
        // Scene("A1") holds one object named A1Root.
        static string Scene(string n) => $$"""{ "objects": [ { "name": "{{n}}Root" } ] }""";
        _c.Ship(Bundle, ContentFixture.Bundle(Bundle,
            ("Assets/Scenes/A1.scene", AssetKind.Scene, Scene("A1")),
            ("Assets/Scenes/A2.scene", AssetKind.Scene, Scene("A2")),
            ("Assets/Scenes/A3.scene", AssetKind.Scene, Scene("A3")),
            ("Assets/Scenes/B1.scene", AssetKind.Scene, Scene("B1"))));
        foreach (var s in new[] { "A1", "A2", "A3", "B1" }) _c.Asset($"Assets/Scenes/{s}.scene", Bundle);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        // Three rows share the group Test and one has HeroTest. Dungeon gets no row, which the
        // failure test relies on.
        var tables = new DataTableManager().Fill<Sys_SceneDBModel>(
            new Sys_SceneEntity { Id = 1, GroupName = "Test", ScenePath = "Assets/Scenes/A1.scene" },
            new Sys_SceneEntity { Id = 2, GroupName = "Test", ScenePath = "Assets/Scenes/A2.scene" },
            new Sys_SceneEntity { Id = 3, GroupName = "Test", ScenePath = "Assets/Scenes/A3.scene" },
            new Sys_SceneEntity { Id = 4, GroupName = "HeroTest", ScenePath = "Assets/Scenes/B1.scene" });
        _c.Pool.SceneObjectPool.PoolGroupSettings = [];
        // Counts the manager's pool releases: 0 after a first load, 1 after a switch of groups.
        _c.Pool.ReleaseClassObjects = () => _releases++;
        _m.SceneTable = () => tables.Sys_Scene;
        _m.Loader = _c.Loader;
        _m.Pool = _c.Pool;
        _m.World = _world;
        _m.Init();
        _onProgress = p => _shown.Add((float)p!);
        MainEntry.SysDataMgr.AddListener(CheckVersionEvent.LoadingSceneUpdate, _onProgress);
    }

    public void Dispose()
    {
        MainEntry.SysDataMgr.RemoveListener(CheckVersionEvent.LoadingSceneUpdate, _onProgress);
        // The manager goes before the fixture, whose loader and pool it was given.
        _m.Dispose();
        _log.Dispose();
        _c.Dispose();
    }

    /// <summary>
    /// The manager updates last, after the host and the loader have had their turn in the same
    /// frame.
    /// </summary>
    private void Frame()
    {
        _c.Host.RunFrame();
        _c.Loader.OnUpdate();
        _m.OnUpdate();
    }

    private bool FramesUntil(Func<bool> done, int max = 600)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The two limits are joined by "or", so waiting ends only when both are used up: 600 quick
        // frames taking one second still leave 59 seconds of pumping for work that runs on real
        // time.
        for (var i = 0; i < max || watch.Elapsed.TotalSeconds < 60; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    private static IEnumerable<string> LoadedPaths() => EngineRuntime.Current.Scenes.LoadedScenes.Select(s => s.Path).Where(p => p.Length > 0);

    [Theory]
    [InlineData(1, new[] { "Assets/Scenes/A1.scene" })]
    [InlineData(-1, new[] { "Assets/Scenes/A1.scene", "Assets/Scenes/A2.scene", "Assets/Scenes/A3.scene" })]
    public void A_first_load_brings_the_counted_scenes_in_at_once_and_the_first_becomes_active(int count, string[] expected)
    {
        var completed = 0;
        Assert.True(_m.LoadScene(SceneId.Test, count, () => completed++));
        Assert.True(FramesUntil(() => completed > 0));

        // Sorted before comparing, so the order in which the scenes finished loading does not
        // matter; the active scene is checked separately.
        Assert.Equal(expected, LoadedPaths().Order());
        Assert.Equal("Assets/Scenes/A1.scene", EngineRuntime.Current.Scenes.ActiveScene.Path);
        Assert.NotNull(_c.Pool.SceneObjectPool.Root);
        Assert.Equal(0, _releases);
        // One "loaded" call for each scene plus the closing "refresh": 2 calls for a count of 1,
        // and 4 for -1, which takes the whole group.
        Assert.Equal(expected.Length + 1, _world.Calls.Count);
        Assert.Equal("refresh", _world.Calls[^1]);
        Assert.Equal(1, completed);
        Assert.Equal(SceneId.Test, _m.CurrSceneGroup);
    }

    [Fact]
    public void The_shown_progress_never_falls_creeps_while_stalled_stays_below_the_cap_and_ends_at_one()
    {
        _m.DeltaTime = () => 0.06f;
        var done = false;
        _m.LoadScene(SceneId.Test, -1, () => done = true);
        Assert.True(FramesUntil(() => done));

        Assert.Equal(1f, _shown[^1]);
        Assert.Single(_shown, 1f);
        for (var i = 1; i < _shown.Count; i++)
        {
            Assert.True(_shown[i] >= _shown[i - 1], $"progress fell at {i}: {string.Join(", ", _shown)}");
            // The last entry is left out because it is the final 1, above the cap that holds for
            // the values before it.
            if (i < _shown.Count - 1) Assert.True(_shown[i] <= 0.95f);
        }
        // At 0.06 s a frame a stall longer than 0.1 s creeps by 0.01 every second frame.
        Assert.Equal(0f, _shown[0]);
        Assert.Equal(0.01f, _shown[1], 4);
    }

    [Fact]
    public void A_second_request_while_loading_is_refused_and_the_running_load_goes_on()
    {
        var done = 0;
        _m.LoadScene(SceneId.Test, -1, () => done++);
        var refusedCalls = 0;
        Assert.False(_m.LoadScene(SceneId.HeroTest, -1, () => refusedCalls++));
        // The awaitable form has no bool to return, so its refusal shows as a faulted task.
        var refusedTask = _m.LoadSceneAsync(SceneId.HeroTest, -1);

        Assert.Contains("tamselLog==Framework==场景Test正在加载中", _log.Errors);
        Assert.Equal(ETTaskState.Faulted, refusedTask.State);
        Assert.True(FramesUntil(() => done > 0));
        Assert.Equal(0, refusedCalls);
        Assert.DoesNotContain("Assets/Scenes/B1.scene", LoadedPaths());
    }

    [Fact]
    public void The_current_group_again_completes_at_once_and_a_switch_unloads_releases_and_loads()
    {
        var done = 0;
        _m.LoadScene(SceneId.Test, 2, () => done++);
        Assert.True(FramesUntil(() => done == 1));

        Assert.True(_m.LoadScene(SceneId.Test, 2, () => done++));
        // No frame has run since the request, so the callback was called inside LoadScene, which
        // also returned true despite the logged error.
        Assert.Equal(2, done);
        Assert.Contains("tamselLog==Framework==正在重复加载场景Test", _log.Errors);

        var switched = _m.LoadSceneAsync(SceneId.HeroTest, -1);
        Assert.True(FramesUntil(() => switched.IsCompleted));
        Assert.Equal(ETTaskState.Succeeded, switched.State);
        Assert.Equal(new[] { "Assets/Scenes/B1.scene" }, LoadedPaths());
        Assert.Equal(1, _releases);
        var lines = _log.Lines.ToList();
        var unload = lines.FindIndex(l => l.StartsWith("Scene group Test: unloading 2"));
        var release = lines.FindIndex(l => l.StartsWith("Scene group unloaded: releasing the pools"));
        var load = lines.FindIndex(l => l.StartsWith("Scene group HeroTest: loading 1"));
        // FindIndex gives -1 for a missing line, so this chain also proves that the release and
        // load lines exist.
        Assert.True(unload >= 0 && unload < release && release < load, string.Join("\n", lines));
    }

    [Fact]
    public void A_group_without_scenes_fails_and_frees_the_loader()
    {
        var failed = new List<string>();
        _m.LoadScene(SceneId.Dungeon, -1, () => failed.Add("completed"), failed.Add);
        // Both callbacks write to the same list, so equality also shows that completion was not
        // reported. The failure arrives during the call, before a frame is pumped.
        Assert.Equal(new[] { "scene group Dungeon has no scenes in Sys_Scene" }, failed);
        Assert.False(_m.IsLoading);

        var ok = _m.LoadSceneAsync(SceneId.HeroTest, -1);
        Assert.True(FramesUntil(() => ok.IsCompleted));
        Assert.Equal(ETTaskState.Succeeded, ok.State);
    }
}
