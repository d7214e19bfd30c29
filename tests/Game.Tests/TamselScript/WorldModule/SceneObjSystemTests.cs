using System.Numerics;
using Engine.Hosting;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>Decorations stand only in the active areas; an area left gives them a second before they go.</summary>
public sealed class SceneObjSystemTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "scene-objs-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public SceneObjSystemTests()
    {
        _host = new HeadlessHost(new HostOptions { PersistentDataPath = _dir });
        _host.Initialize();
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static SceneObject At(float x)
    {
        var o = new SceneObject("Decoration");
        o.Transform.Position = new Vector3(x, 0, 0);
        return o;
    }

    [Fact]
    public void Decorations_follow_their_areas_with_a_second_of_grace()
    {
        // Five columns of 10 units (x -25..25); the leader's column and its neighbours are active.
        var areas = new MapAreaMgr();
        areas.BuildAreas(1, new AreaResData { Center = Vector2.Zero, Size = new Vector2(50, 10), CellCount = (5, 1) });
        areas.Tick(new Vector2(-20, 0));
        var system = new SceneObjSystem { Areas = () => areas };
        var left = At(-20);
        var middle = At(0);
        var outside = At(100);
        system.Add(1, 1, left);
        system.Add(1, 2, middle);
        system.Add(1, 3, outside);
        var data = new WorldData { CurrentMapId = 1 };
        Assert.Equal((true, false, true), (left.ActiveSelf, middle.ActiveSelf, outside.ActiveSelf));

        // The leader walks to the middle: its decoration shows at once; the left column waits its second.
        areas.Tick(new Vector2(0, 0));
        system.Tick(0.5f);
        Assert.Equal((true, true, true), (left.ActiveSelf, middle.ActiveSelf, outside.ActiveSelf));
        Assert.Equal(1, system.Waiting);
        system.Tick(0.6f);
        Assert.False(left.ActiveSelf);
        Assert.Equal(0, system.Waiting);

        // Back before the second is up: the middle one never goes.
        areas.Tick(new Vector2(20, 0));
        system.Tick(0.5f);
        Assert.True(middle.ActiveSelf);
        areas.Tick(new Vector2(0, 0));
        system.Tick(0.9f);
        system.Tick(0.9f);
        Assert.True(middle.ActiveSelf);
        Assert.Equal(0, system.Waiting);

        // Out again: it waits its second as the first time, then goes.
        areas.Tick(new Vector2(20, 0));
        system.Tick(0.5f);
        Assert.Equal(1, system.Waiting);
        Assert.True(middle.ActiveSelf);
        system.Tick(0.6f);
        Assert.False(middle.ActiveSelf);
        Assert.Equal(0, system.Waiting);

        // Leaving the map drops its records; a map drawn meanwhile keeps its own.
        var next = At(0);
        system.Add(2, 9, next);
        system.OnWorldExit(data);
        Assert.Equal(new[] { 9 }, system.Decorations.Values.SelectMany(l => l).Select(r => r.Uid));
    }

    [Fact]
    public void An_area_going_out_the_first_time_makes_nothing_for_its_decorations()
    {
        // A column full of decorations, left for the first time: each goes into the despawn queue in the same frame.
        var areas = new MapAreaMgr();
        areas.BuildAreas(1, new AreaResData { Center = Vector2.Zero, Size = new Vector2(50, 10), CellCount = (5, 1) });
        areas.Tick(new Vector2(-20, 0));
        var system = new SceneObjSystem { Areas = () => areas };
        var decorations = Enumerable.Range(0, 40).Select(i => At(-24 + i * 0.2f)).ToList();
        for (var i = 0; i < decorations.Count; i++) system.Add(1, i + 1, decorations[i]);
        system.Tick(0.1f);

        areas.Tick(new Vector2(20, 0));
        var bytes = ThreadBytes.Of(() => system.Tick(0.1f));

        Assert.Equal(decorations.Count, system.Waiting);
        Assert.Equal(0, bytes);
    }
}
