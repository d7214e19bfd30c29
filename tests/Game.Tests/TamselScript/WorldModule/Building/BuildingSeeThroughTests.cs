/*
 * Stands a leader behind a twelve-part house, then in front of it, and checks that a single frame
 * is enough each way: the fade allocates nothing and the return restores each part's alpha.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.WorldModule.Building;

namespace Game.Tests.TamselScript.WorldModule.Building;

public sealed class BuildingSeeThroughTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_leaders_first_walk_behind_a_building_fades_it_making_nothing_and_walking_out_brings_it_back()
    {
        var house = new SceneObject("House");
        var parts = new List<ShapeRenderer>();
        for (var i = 0; i < 12; i++)
        {
            var part = new SceneObject("Part" + i).AddComponent<ShapeRenderer>();
            part.Transform.SetParent(house.Transform, false);
            // Parts sit from 0.3 up to 2.5 (0.3 + 11 * 0.2), so y = 1 falls among them and y = -1
            // below the foot.
            part.Transform.LocalPosition = new Vector3(0f, 0.3f + i * 0.2f, 0f);
            part.Size = new Vector2(2f, 0.5f);
            // Alpha 250 rather than 255 shows that the fade scales a part's own alpha and the
            // return does not just set it opaque.
            part.Color = new Color(200, 150, 100, 250);
            parts.Add(part);
        }
        Vector2? leader = new Vector2(20f, 20f);
        var look = house.AddComponent<BuildingSeeThrough>();
        // Reads the captured local, so assigning leader below moves him.
        look.Leader = () => leader;
        _host.Step(2);

        // Behind the house (above its foot, inside its drawing), then out in front again.
        leader = new Vector2(0.2f, 1f);
        var bytes = ThreadBytes.Of(() => _host.Step());
        Assert.True(look.Faded);
        Assert.All(parts, p => Assert.Equal((byte)MathF.Round(250 * BuildingSeeThrough.ShownShare), p.Color.A));
        Assert.Equal(0, bytes);
        leader = new Vector2(0.2f, -1f);
        _host.Step();
        Assert.False(look.Faded);
        Assert.All(parts, p => Assert.Equal(250, p.Color.A));
    }
}
