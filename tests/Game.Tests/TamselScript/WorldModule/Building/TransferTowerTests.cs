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
    // The repaired crystal drawn as one flat box read as a missing picture: it is cut to a point at its top and foot.
    [Fact]
    public void The_repaired_crystal_narrows_to_a_point_at_its_top_and_its_foot()
    {
        var parent = new SceneObject("Map");
        var building = BuildingArt.Build(parent.Transform, BuildingArt.TransferTowerRenderId, new System.Numerics.Vector2(2f, 1f));
        var repaired = building.Transform.Find("Levels/Tower/Repaired")!;
        var crystal = repaired.SceneObject.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>(true)
            .Where(s => s.SceneObject.Name.StartsWith("Crystal", StringComparison.Ordinal) && s.Shape == Engine.Rendering.ShapeKind.Rectangle).ToList();
        Assert.NotEmpty(crystal);
        var middle = repaired.Position.Y + BuildingArt.TowerGlowHeight;
        var centreX = repaired.Position.X;
        var widest = Width(crystal, centreX, middle);
        Assert.True(widest >= BuildingArt.CrystalWidth * 0.95f, $"the crystal is {widest:0.###} wide at its middle");
        foreach (var end in new[] { 1f, -1f })
        {
            var y = middle + end * BuildingArt.CrystalHeight * 0.42f;
            var near = Width(crystal, centreX, y);
            Assert.True(near > 0f && near <= widest * 0.45f, $"{(end > 0 ? "top" : "foot")}: {near:0.###} wide near the end against {widest:0.###} at the middle");
            Assert.Equal(0f, Width(crystal, centreX, middle + end * BuildingArt.CrystalHeight * 0.52f));
        }
    }

    // How wide the shapes cover a row of the world at a height, sampled every thousandth of a unit.
    private static float Width(List<Engine.Rendering.ShapeRenderer> shapes, float centreX, float y)
    {
        var covered = 0;
        for (var x = centreX - 0.5f; x <= centreX + 0.5f; x += 0.001f)
            if (shapes.Any(s => Covers(s, new System.Numerics.Vector2(x, y)))) covered++;
        return covered * 0.001f;
    }

    private static bool Covers(Engine.Rendering.ShapeRenderer shape, System.Numerics.Vector2 point)
    {
        var t = shape.Transform;
        var local = t.InverseTransformPoint(new System.Numerics.Vector3(point, 0));
        return MathF.Abs(local.X) <= shape.Size.X / 2f && MathF.Abs(local.Y) <= shape.Size.Y / 2f;
    }
}
