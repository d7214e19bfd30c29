/*
 * Compares two ways to get a map's land: MapLandBuilder.Prebuild builds it ahead under an inactive
 * holder named PrebuiltLand, and LoadLand then takes that land in or builds one on the spot. Both
 * are frame routines driven by Run, and a load can only take in what the same builder instance has
 * built ahead. The tests turn the finished trees into text and expect the same text either way,
 * with no holder left in the loaded scenes.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>A land built ahead (hidden, while the loading bar runs) and taken in by the map's load, against one built on the spot.</summary>
public sealed class MapLandBuilderTests : IDisposable
{
    /// <summary>
    /// Gives the builder a map root to put a land under without loading a scene; there is no root
    /// for entities.
    /// </summary>
    private sealed class Scene : IGameScene
    {
        public Scene(Transform? parentOfRoot = null)
        {
            var map = new SceneObject("RootMap");
            // With a parent, the map root stands at the parent's place instead of the world's
            // origin, which is how a moved map root is made.
            if (parentOfRoot is not null) map.Transform.SetParent(parentOfRoot, false);
            RootMap = map.Transform;
        }

        public int SceneId => 1;
        public Transform? RootMap { get; }
        public Transform? RootEntities => null;
        public SceneObject? LandObstacle { get; set; }
    }

    private readonly TestHost _host = new();
    private readonly global::TamselScript.WorldModule.MapFile _file;

    public MapLandBuilderTests()
    {
        var json = MapFixture.Json();
        var decorations = json["land"]!["decorations"]!.AsArray();
        // Two decorations beside the fixture's tree: the lamp gives the land a glow to follow its
        // light, and the rock is later looked up as rock_3, its kind and uid.
        decorations.Add(new JsonObject { ["uid"] = 2, ["kind"] = "lamp", ["position"] = new JsonArray(-2, 3) });
        decorations.Add(new JsonObject { ["uid"] = 3, ["kind"] = "rock", ["position"] = new JsonArray(0, -3) });
        // Reading errors fail in the constructor, before a test could mistake a broken map for a
        // builder fault.
        _file = MapFileReader.Read(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()), out var errors)!;
        Assert.Empty(errors);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Frames for the lights to come on after a land stands.</summary>
    private const int LightFrames = 3;

    /// <summary>Runs a frame routine to its end, a host frame between its steps; the steps it took.</summary>
    private int Run(IEnumerator routine)
    {
        // A routine that ends on its first MoveNext counts 0 steps and lets no frame pass.
        var steps = 0;
        while (routine.MoveNext())
        {
            steps++;
            _host.Step();
        }
        return steps;
    }

    /// <summary>The land of map 331 built on the spot by a builder of its own, its lights on.</summary>
    private Scene OnTheSpot()
    {
        var spot = new Scene();
        Run(new MapLandBuilder().LoadLand(331, spot, _file, () => { }));
        _host.Step(LightFrames);
        return spot;
    }

    /// <summary>The builder's load of map 331 into <paramref name="scene"/> finishes and stands as <paramref name="reference"/>, no holder left.</summary>
    private void LoadsAs(MapLandBuilder builder, Scene scene, Scene reference)
    {
        var done = false;
        Run(builder.LoadLand(331, scene, _file, () => done = true));
        Assert.True(done);
        // The reference was given the same frames for its lights, so both trees are described with
        // their lights on.
        _host.Step(LightFrames);
        Assert.Equal(TreeText.Describe(reference.RootMap!), TreeText.Describe(scene.RootMap!));
        Assert.False(Holders());
    }

    /// <summary>
    /// Looks through the root objects of the loaded scenes by name; the IsAlive check leaves out a
    /// holder that is destroyed but still listed.
    /// </summary>
    private static IEnumerable<SceneObject> HoldersInScenes() =>
        Engine.EngineRuntime.Current.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Where(o => o.Name == "PrebuiltLand" && EngineObject.IsAlive(o));

    private static bool Holders() => HoldersInScenes().Any();

    [Fact]
    public void A_land_built_ahead_is_taken_in_as_it_would_be_built_on_the_spot_and_shows_nothing_before()
    {
        var spot = new Scene();
        var done = false;
        var spotSteps = Run(new MapLandBuilder().LoadLand(331, spot, _file, () => done = true));
        Assert.True(done);
        _host.Step(LightFrames);

        var builder = new MapLandBuilder();
        Run(builder.Prebuild(331, _file));
        // Built but hidden: no part of it is live before its map loads.
        var holder = HoldersInScenes().Single();
        // An inactive holder switches off everything below it, so the parts need no hiding of
        // their own.
        Assert.False(holder.ActiveInHierarchy);
        Assert.True(holder.Transform.ChildCount > 0);

        var ahead = new Scene();
        done = false;
        var aheadSteps = Run(builder.LoadLand(331, ahead, _file, () => done = true));
        Assert.True(done);
        _host.Step(LightFrames);
        // Building ahead may not make the load itself take more frames than building on the spot.
        Assert.True(aheadSteps <= spotSteps);
        Assert.Equal(TreeText.Describe(spot.RootMap!), TreeText.Describe(ahead.RootMap!));
        // The lamp's glow follows the land's light, as on the spot.
        Assert.NotNull(ahead.RootMap!.Find(MapLandBuilder.DecorationRootName)!.SceneObject.GetComponent<LightCtrl>());
        Assert.False(Holders());
    }

    [Theory]
    [InlineData("another map")]
    [InlineData("a moved map root")]
    [InlineData("unfinished")]
    public void A_land_built_ahead_that_does_not_fit_is_dropped_and_the_land_built_on_the_spot(string mismatch)
    {
        var builder = new MapLandBuilder();
        // The same file is given under id 332, so the map id alone is what does not fit.
        var prebuild = builder.Prebuild(mismatch == "another map" ? 332 : 331, _file);
        // One step starts the routine and it is never resumed, so the load meets a land that is
        // only begun.
        if (mismatch == "unfinished") prebuild.MoveNext();
        else Run(prebuild);

        var offset = new SceneObject("Offset");
        offset.Transform.LocalPosition = new System.Numerics.Vector3(3, -2, 0);
        var scene = new Scene(mismatch == "a moved map root" ? offset.Transform : null);
        // The reference stands under the same offset, so a land kept at the wrong place would show
        // as a difference in the text.
        var reference = new Scene(mismatch == "a moved map root" ? offset.Transform : null);
        Run(new MapLandBuilder().LoadLand(331, reference, _file, () => { }));
        LoadsAs(builder, scene, reference);
    }

    [Fact]
    public void A_land_still_being_built_off_the_main_thread_is_waited_for_and_taken_in_as_built_on_the_spot()
    {
        var spot = OnTheSpot();

        var main = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim();
        int? builtOn = null;
        MapLandBuilder.DormantLand? pooled = null;
        var builder = new MapLandBuilder
        {
            StartOffThread = build => Task.Run(() =>
            {
                // Holds the pool thread until the test opens the gate, so the state in between can
                // be checked without a race.
                gate.Wait();
                builtOn = Environment.CurrentManagedThreadId;
                // Keeps the built land, so its objects can later be compared by instance.
                return pooled = build();
            }),
        };
        var prebuild = builder.Prebuild(331, _file);
        // The land's build is under way and held back.
        Assert.True(prebuild.MoveNext());
        Assert.True(prebuild.MoveNext());
        // The holder is already there but empty: the parts are not under it while the build is
        // still running.
        Assert.Equal(0, HoldersInScenes().Single().Transform.ChildCount);

        var ahead = new Scene();
        var done = false;
        var load = builder.LoadLand(331, ahead, _file, () => done = true);
        // With the gate shut the load has to keep yielding; finishing here would mean it had not
        // waited for the land.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(load.MoveNext());
            _host.Step();
        }
        Assert.False(done);
        Assert.Null(ahead.RootMap!.Find(MapLandBuilder.DecorationRootName));

        // The prebuild routine is not stepped again from here on, so the load alone has to pick up
        // the finished build.
        gate.Set();
        Run(load);
        Assert.True(done);
        _host.Step(LightFrames);
        Assert.NotEqual(main, builtOn);
        // The load took the decorations built on the pool rather than building its own.
        Assert.Same(pooled!.Decorations, ahead.RootMap!.Find(MapLandBuilder.DecorationRootName)!.SceneObject);
        // The text comparison could not tell this apart, because a land rebuilt by the load reads
        // the same.
        Assert.Same(pooled.LandRoot, ahead.RootMap!.Find(MapLandBuilder.LandRootName)!.SceneObject);
        Assert.Equal(TreeText.Describe(spot.RootMap!), TreeText.Describe(ahead.RootMap!));
        Assert.False(Holders());
    }

    [Fact]
    public void A_land_that_fails_to_build_off_the_main_thread_is_logged_and_built_by_the_load()
    {
        var spot = OnTheSpot();

        // The task has already failed when it is returned, so the error path runs without a second
        // thread or any timing.
        var builder = new MapLandBuilder { StartOffThread = _ => Task.FromException<MapLandBuilder.DormantLand>(new InvalidOperationException("no room")) };
        var errors = new List<string>();
        void Listen(Engine.Logging.LogLine line)
        {
            // The lock keeps the list whole should lines be logged from more than one thread.
            if (line.Kind == Engine.Logging.LogKind.Error) lock (errors) errors.Add(line.Text.ToString());
        }
        Engine.Logging.EngineLog.LineLogged += Listen;
        // The event is static, so a listener left on after a throwing Prebuild would go on hearing
        // later tests.
        try { Run(builder.Prebuild(331, _file)); }
        finally { Engine.Logging.EngineLog.LineLogged -= Listen; }
        Assert.Contains(errors, e => e.Contains("its land could not be built ahead: no room", StringComparison.Ordinal));

        // The failure ends inside Prebuild and leaves the builder usable: its load must still give
        // the full land.
        LoadsAs(builder, new Scene(), spot);
    }

    [Fact]
    public void A_land_built_ahead_while_the_old_map_goes_outlives_the_unload_of_its_scene()
    {
        var scenes = Engine.EngineRuntime.Current.Scenes;
        var spot = OnTheSpot();

        // A switch: the next land is built while the old map's scene is the active one, then that scene goes.
        var old = scenes.CreateScene("OldMap");
        scenes.SetActiveScene(old);
        var builder = new MapLandBuilder();
        Run(builder.Prebuild(331, _file));
        // The holder must not belong to this scene, or the unload would take the land with it and
        // Single below would find nothing.
        scenes.UnloadScene(old);
        var holder = HoldersInScenes().Single();
        Assert.False(holder.ActiveInHierarchy);

        var next = new Scene();
        var steps = Run(builder.LoadLand(331, next, _file, () => { }));
        _host.Step(LightFrames);
        // The load ends on its first MoveNext, so the new map never shows a frame without its
        // land.
        Assert.Equal(0, steps);
        Assert.Equal(TreeText.Describe(spot.RootMap!), TreeText.Describe(next.RootMap!));
        Assert.False(Holders());
    }

    // A decoration never moves: its solid parts draw as one baked picture each frame, its shadow on its own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_decorations_solid_parts_draw_as_one_baked_picture_and_its_shadow_on_its_own(bool builtAhead)
    {
        var spot = new Scene();
        var builder = new MapLandBuilder();
        if (builtAhead) Run(builder.Prebuild(331, _file));
        Run(builder.LoadLand(331, spot, _file, () => { }));
        var rock = spot.RootMap!.Find(MapLandBuilder.DecorationRootName)!.Find("rock_3")!;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        // The camera has to see the rock, because the checks below read what was drawn in the last
        // frame.
        camera.Transform.Position = rock.Position + new System.Numerics.Vector3(0, 0, -10);
        var baker = rock.SceneObject.GetComponent<BakedShapes>()!;
        // The bake finishes some frames after the land stands, so the test steps until it is done,
        // for at most 600 frames.
        Assert.True(_host.StepUntil(() => baker.IsBaked, 600), "the rock's picture was not baked");
        var parts = rock.SceneObject.GetComponentsInChildren<ShapeRenderer>();
        // Full alpha marks a solid part; the parts with an alpha from 1 to 254 are the shadow and
        // stay out of the baked picture.
        var solid = parts.Where(p => p.Color.A == 255).ToList();
        Assert.Equal(solid.Count, baker.PartCount);
        Assert.Contains(parts, p => p.Color.A is > 0 and < 255);
        // One more frame, so that the recorder's last frame is one drawn with the finished
        // picture.
        _host.Step();
        var frame = _host.Host.Recorder.LastFrame;
        // The picture draws as pieces, each a command of its one texture.
        var picture = frame.Where(c => c.Kind == RenderCommandKind.Texture && _host.Host.Recorder.LastTargetFrame(c.Texture!).Count == solid.Count).DistinctBy(c => c.Texture).Single();
        // Colours are sorted on both sides: the picture must hold the same parts, in whatever
        // order they were drawn into it.
        Assert.Equal(solid.Select(p => p.Color.ToString()).Order(), _host.Host.Recorder.LastTargetFrame(picture.Texture!).Select(c => c.Color.ToString()).Order());
        // A solid part's colour on a plain shape would mean that it is drawn a second time beside
        // the picture.
        Assert.DoesNotContain(frame, c => c.Kind is RenderCommandKind.Circle or RenderCommandKind.Rectangle && solid.Any(p => p.Color == c.Color));
        Assert.Contains(frame, c => c.Kind == RenderCommandKind.Rectangle && parts.Any(p => p.Color.A < 255 && p.Color == c.Color));
    }
}
