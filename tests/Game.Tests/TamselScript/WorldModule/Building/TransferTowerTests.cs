using Engine.Objects;
using Game.Tests.Support;
using global::Main;
using global::TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule.Building;

public sealed class TransferTowerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, TransferTower.IdleClip)]
    [InlineData(false, TransferTower.DamagedClip)]
    public void The_tower_starts_repaired_only_when_its_mission_is_finished_and_the_repair_event_mends_it(bool repaired, string first)
    {
        var bus = new CommonEvent();
        var tower = new SceneObject("Tower").AddComponent<TransferTower>();
        tower.IsRepaired = () => repaired;
        tower.Listen(bus);
        _host.Step();
        Assert.Equal(first, tower.LastClip);

        bus.Dispatch(CommonEventDefine.TransferTowerUnlock, null);
        Assert.Equal(TransferTower.IdleClip, tower.LastClip);
    }
    // The title's ribbon is see-through: hung over the repaired crystal's bright glow its words wash out. A ribbon
    // is about 30 px high, a quarter of a unit at the widest view of the hub, so its lower edge must clear the glow.
    [Fact]
    public void The_towers_title_hangs_clear_above_the_glow_of_its_crystal()
    {
        var parent = new SceneObject("Map");
        var building = BuildingArt.Build(parent.Transform, BuildingArt.TransferTowerRenderId, new System.Numerics.Vector2(-1.6f, -3.5f));
        var glow = building.Transform.Find("Levels/Tower/Repaired/Glow")!.SceneObject.GetComponent<Engine.Rendering.ShapeRenderer>()!;
        var head = building.Transform.Find("root/top")!.Position;
        var glowTop = glow.Transform.Position.Y + glow.Size.Y;
        Assert.True(head.Y - glowTop >= 0.25f, $"the title hangs {head.Y - glowTop:0.##} over the glow's top");
        // A house keeps its head over its door.
        var house = BuildingArt.Build(parent.Transform, 141, new System.Numerics.Vector2(0, 0));
        Assert.Equal(1.7f, house.Transform.Find("root/top")!.LocalPosition.Y, 3);
    }
}
