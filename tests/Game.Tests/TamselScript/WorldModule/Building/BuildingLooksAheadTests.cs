using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule.Building;

/// <summary>A building's looks built dormant on a pool thread ahead of its map's load, against looks built on the spot.</summary>
public sealed class BuildingLooksAheadTests
{
    [Theory]
    // a healer's hut, a plain house
    [InlineData(1)]
    [InlineData(2)]
    public void Looks_built_on_another_thread_stand_as_looks_built_on_the_spot_at_every_level(int renderId)
    {
        using var host = new TestHost();
        var at = new Vector2(3.25f, -1.5f);
        var spot = BuildingArt.Build(new SceneObject("Entities").Transform, renderId, at);
        SceneObject? looks = null;
        var worker = new Thread(() => looks = BuildingArt.Looks(renderId, at));
        worker.Start();
        worker.Join();
        Assert.True(looks!.IsPrototype);
        var ahead = BuildingArt.Build(new SceneObject("Entities").Transform, renderId, at, looks);
        Assert.Same(looks, ahead.SceneObject);
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(at + new Vector2(0, 0.9f), -10);
        foreach (var level in new[] { 0, 1, 2, 1 })
        {
            spot.ShowLevel(level);
            ahead.ShowLevel(level);
            // Drawn a few frames: the solid parts are baked into their picture by then.
            host.Step(3);
            Assert.Equal(TreeText.Describe(spot.Transform, properties: true), TreeText.Describe(ahead.Transform, properties: true));
        }
    }

    [Fact]
    public async Task The_first_maps_buildings_stand_on_looks_built_ahead_and_a_held_up_or_failed_build_is_waited_for_or_done_on_the_spot()
    {
        var built = new List<Dictionary<int, BuildingSystem.LooksAhead>>();
        var watched = false;
        await using var game = await HeadlessGame.StartAsync(eachBootFrame: _ =>
        {
            // Watched from the world's making, before the bar prepares the first map.
            if (watched || global::TamselFramework.GameEntry.World?.Comps.Find<BuildingSystem>() is not { } system) return;
            watched = true;
            system.StartOffThread = build => Task.Run(() => Noted(built, build()));
        });
        Assert.True(watched, "the world's buildings were never made");
        var host = game.Host;
        Assert.True(host.StepUntil(() => BuildingSystem.Current?.Buildings.Count > 0));
        var live = BuildingSystem.Current!;
        var houses = live.Buildings.Where(static b => b.Row!.RenderId != BuildingArt.TransferTowerRenderId).ToList();
        Assert.NotEmpty(houses);
        // Built once for the map (the bar and the map's pre-load both ask), every house on the looks built there.
        var first = Assert.Single(built);
        Assert.All(houses, b => Assert.Same(first[b.Uid].Looks, b.Behaviour!.SceneObject));

        // A build still under way when the map loads is waited for.
        using var gate = new ManualResetEventSlim();
        using var entered = new ManualResetEventSlim();
        var held = new BuildingSystem
        {
            StartOffThread = build => Task.Run(() =>
            {
                entered.Set();
                gate.Wait();
                return Noted(built, build());
            }),
        };
        held.BuildAhead(331);
        Assert.True(entered.Wait(TimeSpan.FromMinutes(1)), "the build never started");
        new Thread(() =>
        {
            Thread.Sleep(50);
            gate.Set();
        }).Start();
        held.LoadMap(331);
        Assert.Equal(2, built.Count);
        var heldHouses = held.Buildings.Where(static b => b.Row!.RenderId != BuildingArt.TransferTowerRenderId).ToList();
        Assert.Equal(houses.Select(static b => b.Uid), heldHouses.Select(static b => b.Uid));
        Assert.All(heldHouses, b => Assert.Same(built[1][b.Uid].Looks, b.Behaviour!.SceneObject));

        // One that failed is logged, and the map's buildings build their own looks: the same, field for field.
        var errors = new List<string>();
        void OnLog(LogMessage m) { if (m.Kind >= LogKind.Error) errors.Add(m.Message); }
        EngineLog.MessageLogged += OnLog;
        var failed = new BuildingSystem { StartOffThread = static _ => Task.FromException<Dictionary<int, BuildingSystem.LooksAhead>>(new InvalidOperationException("no pool thread")) };
        try
        {
            failed.BuildAhead(331);
            failed.LoadMap(331);
        }
        finally { EngineLog.MessageLogged -= OnLog; }
        Assert.Contains(errors, static e => e.Contains("map 331: its buildings' looks could not be built ahead: no pool thread"));
        var spotHouses = failed.Buildings.Where(static b => b.Row!.RenderId != BuildingArt.TransferTowerRenderId).ToList();
        Assert.Equal(heldHouses.Count, spotHouses.Count);
        for (var i = 0; i < spotHouses.Count; i++)
        {
            Assert.True(spotHouses[i].Behaviour!.SceneObject.IsPrototype is false);
            Assert.Equal(TreeText.Describe(spotHouses[i].Behaviour!.Transform, properties: true), TreeText.Describe(heldHouses[i].Behaviour!.Transform, properties: true));
        }
    }

    private static Dictionary<int, BuildingSystem.LooksAhead> Noted(List<Dictionary<int, BuildingSystem.LooksAhead>> built, Dictionary<int, BuildingSystem.LooksAhead> made)
    {
        // A copy: the load takes the looks out of the one it is given.
        lock (built) built.Add(new Dictionary<int, BuildingSystem.LooksAhead>(made));
        return made;
    }
}
