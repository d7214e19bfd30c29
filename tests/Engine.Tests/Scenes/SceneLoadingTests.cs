/*
 * Checks scene loading, unloading and replacement, and mixer loading, against asset bundles built
 * in memory. Each test writes JSON into a bundle through LoadBundle, asks the runtime's scene
 * manager for a scene by path, then steps the host until the operation is done. Results are read
 * from the operation itself, from the load and unload events gathered in a list, and from a
 * component that logs its creation and destruction in a static list.
 */
using System.Text;
using Engine.Assets.Bundles;
using Engine.Audio;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Named by its full type name in the scene JSON, so the loader makes it; the test reaches no
    /// instance directly and reads the static list instead.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Label = "";
        protected internal override void OnCreate() => Calls.Add("create " + Label);
        protected internal override void OnDestroy() => Calls.Add("destroy " + Label);
    }

    /// <summary>
    /// The test framework makes a new instance for each test, so the event list starts empty, but
    /// the static call list outlives instances and must be cleared here. Field initializers run
    /// before this body, so the host already exists when the current runtime is read.
    /// </summary>
    public SceneLoadingTests()
    {
        Marker.Calls.Clear();
        var scenes = EngineRuntime.Current.Scenes;
        scenes.SceneLoaded += (s, m) => _events.Add($"loaded {s.Name} {m}");
        scenes.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles();
        _host.Dispose();
    }

    /// <summary>
    /// The mixer entry is added whatever the arguments, so a call with no scenes still gives a
    /// usable bundle. Scene tests ignore the result: the scene manager finds the path among loaded
    /// bundles.
    /// </summary>
    private static AssetBundle LoadBundle(params (string Path, string Json)[] scenes)
    {
        var w = new AssetBundleWriter("game/scenes/test.assetbundle");
        foreach (var (path, json) in scenes) w.Add(new BundleAssetEntry { Path = path, Kind = AssetKind.Scene }, Encoding.UTF8.GetBytes(json));
        w.Add(new BundleAssetEntry { Path = "Assets/Audio/Game.mixer", Kind = AssetKind.AudioMixer },
            Encoding.UTF8.GetBytes("""{ "groups": [ { "name": "BGM", "exposed": "BGMVolume", "volume": -6 } ] }"""));
        return AssetBundle.LoadFromMemory(w.ToBytes())!;
    }

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single braces stay literal
    /// JSON.
    /// </summary>
    private static string Scene(string label) =>
        $$"""{ "objects": [ { "name": "{{label}}Root", "components": [ { "type": "{{typeof(Marker).FullName}}", "fields": { "Label": "{{label}}" } } ] } ] }""";

    [Fact]
    public void A_scene_from_a_bundle_loads_additively_over_frames_with_rising_progress()
    {
        LoadBundle(("Assets/Scenes/Forest.scene", Scene("forest")));
        var scenes = EngineRuntime.Current.Scenes;
        var before = scenes.LoadedScenes.Count;
        var op = scenes.LoadSceneAsync("Assets/Scenes/Forest.scene");
        var progress = new List<float> { op.Progress };
        // One sample before any step and one after each: 0, then 0.5, 0.9 and 1, so the load must
        // take exactly three frames.
        while (!op.IsDone) { _host.Step(); progress.Add(op.Progress); }

        Assert.Equal(new[] { 0f, 0.5f, 0.9f, 1f }, progress);
        Assert.True(op.Succeeded);
        Assert.Equal("Forest", op.Scene!.Name);
        Assert.Equal("Assets/Scenes/Forest.scene", op.Scene.Path);
        Assert.Equal(before + 1, scenes.LoadedScenes.Count);
        Assert.Equal(new[] { "create forest" }, Marker.Calls);
        Assert.Equal(new[] { "loaded Forest Additive" }, _events);
        Assert.NotSame(op.Scene, scenes.ActiveScene);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_on_the_next_frame_and_raises_the_event()
    {
        LoadBundle(("Assets/Scenes/A.scene", Scene("a")), ("Assets/Scenes/B.scene", Scene("b")));
        var scenes = EngineRuntime.Current.Scenes;
        var a = scenes.LoadSceneAsync("Assets/Scenes/A.scene");
        var b = scenes.LoadSceneAsync("Assets/Scenes/B.scene");
        _host.Host.StepUntil(() => a.IsDone && b.IsDone);
        // Making A active first means its unloading must also take the active role from it.
        scenes.SetActiveScene(a.Scene!);
        var root = a.Scene!.RootObjects[0];

        var unload = scenes.UnloadSceneAsync("Assets/Scenes/A.scene");
        Assert.False(unload.IsDone);
        _host.Step();

        Assert.True(unload.Succeeded);
        // A scene object converts to false once destroyed, though the reference itself is not
        // null.
        Assert.False(root);
        Assert.False(a.Scene.IsLoaded);
        Assert.Null(scenes.GetSceneByPath("Assets/Scenes/A.scene"));
        Assert.NotSame(a.Scene, scenes.ActiveScene);
        Assert.Contains("destroy a", Marker.Calls);
        Assert.DoesNotContain("destroy b", Marker.Calls);
        Assert.Equal("unloaded A", _events[^1]);
    }

    [Theory]
    [InlineData("Assets/Scenes/Missing.scene", "no loaded bundle holds it")]
    [InlineData("Assets/Scenes/Broken.scene", "unknown component type")]
    public void A_scene_that_cannot_be_had_fails_with_the_reason(string path, string reason)
    {
        // Missing.scene is in no bundle, while Broken.scene is found but names an unregistered
        // component; both must end as a failed operation that raises no event.
        LoadBundle(("Assets/Scenes/Broken.scene", """{ "objects": [ { "name": "x", "components": [ { "type": "NoSuchComponent" } ] } ] }"""));
        var op = EngineRuntime.Current.Scenes.LoadSceneAsync(path);
        _host.Host.StepUntil(() => op.IsDone, 10);

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Null(op.Scene);
        Assert.Contains(reason, op.Error);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_single_load_replaces_the_other_scenes_and_becomes_active()
    {
        LoadBundle(("Assets/Scenes/A.scene", Scene("a")), ("Assets/Scenes/B.scene", Scene("b")));
        var scenes = EngineRuntime.Current.Scenes;
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossSceneLoads(kept);
        var a = scenes.LoadSceneAsync("Assets/Scenes/A.scene");
        _host.Host.StepUntil(() => a.IsDone);
        var b = scenes.LoadSceneAsync("Assets/Scenes/B.scene", LoadSceneMode.Single);
        _host.Host.StepUntil(() => b.IsDone);

        Assert.Same(b.Scene, scenes.ActiveScene);
        Assert.False(a.Scene!.IsLoaded);
        Assert.True(kept);
        // Being the last entry, the load event must come after any unload event for A.
        Assert.Equal("loaded B Single", _events[^1]);
    }

    [Fact]
    public void A_mixer_in_a_bundle_loads_with_its_groups_and_parameters()
    {
        var bundle = LoadBundle();
        // The asset is found by its bare file name, without folder or extension.
        var mixer = bundle.LoadAsset<AudioMixer>("Game")!;
        Assert.Equal("BGM", mixer.FindMatchingGroups("BGM").Single().Name);
        // The value is looked up by the group's "exposed" name, not by the group name "BGM".
        Assert.True(mixer.GetFloat("BGMVolume", out var db));
        Assert.Equal(-6f, db);
    }
}
