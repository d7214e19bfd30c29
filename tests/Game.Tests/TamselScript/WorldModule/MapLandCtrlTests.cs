using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using global::TamselScript.Data;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class MapLandCtrlTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private MapLandCtrl Land(int day, int night, int change)
    {
        TableFixture.Manager((typeof(Map_LightDBModel), [new Map_LightEntity { Id = 5, DayDuration = day, NightDuration = night, Intensity1 = 100, Intensity2 = 40, ChangeSeconds = change }]));
        var obj = new SceneObject("Land");
        var ctrl = obj.AddComponent<MapLandCtrl>();
        ctrl.MapId = 5;
        ctrl.mainLight = MapLight.Create(obj.Transform, Vector2.Zero, new Vector2(10, 10));
        // Half a second per frame: two frames make one tick of the light's count.
        ctrl.DeltaTime = static () => 0.5f;
        return ctrl;
    }

    [Fact]
    public void Day_and_night_alternate_and_each_change_adds_its_seconds_to_the_phase()
    {
        var land = Land(day: 0, night: 2, change: 2);
        _host.Step();
        Assert.Equal(1f, land.mainLight!.Intensity);
        // A day of 0 s: night begins on the first tick.
        _host.Step(2);
        Assert.True(land.IsNight && land.Changing);
        _host.Step(4);
        Assert.False(land.Changing);
        Assert.Equal(0.4f, land.mainLight.Intensity, 3);
        Assert.True(land.mainLight.Tint!.Color.A > 0);
        // Night of 2 s, counted from the change's end: its third tick goes back to day.
        _host.Step(2);
        Assert.True(land.IsNight);
        _host.Step(2);
        Assert.False(land.IsNight);
        Assert.True(land.Changing);
        // The light already at night goes back towards day.
        _host.Step();
        Assert.InRange(land.mainLight.Intensity, 0.41f, 0.99f);
    }

    [Fact]
    public void A_land_without_a_light_row_keeps_its_light()
    {
        var land = Land(day: 0, night: 0, change: 1);
        land.MapId = 6;
        _host.Step(10);
        Assert.False(land.IsNight);
        Assert.Equal(1f, land.mainLight!.Intensity);
    }

    [Fact]
    public void A_land_started_during_a_dungeon_run_keeps_its_light()
    {
        var land = Land(day: 0, night: 2, change: 2);
        land.InDungeon = static () => true;
        land.mainLight!.Intensity = 0.7f;
        _host.Step(8);
        Assert.Equal(0.7f, land.mainLight.Intensity);
        Assert.False(land.IsNight || land.Changing);
    }
}
