/*
 * Checks that LightCtrl switches its lights on over several frames and that LampGlow sets a ring's
 * alpha from the land's light intensity. Both tests build their lamps with Lamp and let the
 * TestHost step the components between assertions.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class LightCtrlTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ring starts at alpha 0 and is paired with 0.4, its share of full alpha. The glow is
    /// returned inactive, so a test can count the ones switched on.
    /// </summary>
    private static SceneObject Lamp(Transform parent, MapLight? light)
    {
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(parent, false);
        var lamp = glow.AddComponent<LampGlow>();
        lamp.Rings.Add((LandArt.Circle(glow.Transform, "Ring", Vector2.Zero, 1f, new Color(255, 200, 110, 0), 1), 0.4f));
        lamp.Light = light;
        glow.SetActive(false);
        return glow;
    }

    /// <summary>
    /// Twelve lights at speed 5 come on as 5, 10, then the last 2. A speed of 0 still lights one
    /// per frame.
    /// </summary>
    [Theory]
    [InlineData(12, 5, new[] { 5, 10, 12 })]
    [InlineData(5, 5, new[] { 5, 5 })]
    [InlineData(3, 0, new[] { 1, 2, 3 })]
    public void Lights_come_on_a_few_per_frame(int count, int speed, int[] onAfterEachFrame)
    {
        var root = new SceneObject("Decorations");
        var lamps = Enumerable.Range(0, count).Select(_ => Lamp(root.Transform, null)).ToList();
        // A decoration without a glow is not a light.
        var plain = new SceneObject("Rock");
        var ctrl = root.AddComponent<LightCtrl>();
        ctrl.speed = speed;
        ctrl.SetLights(lamps.Append(plain));
        Assert.Equal(count, ctrl.lights.Length);
        foreach (var expected in onAfterEachFrame)
        {
            _host.Step();
            Assert.Equal(expected, lamps.Count(l => l.ActiveSelf));
        }
    }

    [Fact]
    public void A_lamp_glows_only_as_the_land_darkens()
    {
        var land = new SceneObject("Land");
        var light = MapLight.Create(land.Transform, Vector2.Zero, new Vector2(10, 10));
        var lamp = Lamp(land.Transform, light);
        lamp.SetActive(true);
        var glow = lamp.GetComponent<LampGlow>()!.Rings[0].Ring;
        _host.Step();
        Assert.Equal(0, glow.Color.A);
        light.Intensity = LampGlow.DarkestIntensity;
        _host.Step();
        // 0.4 of 255 is 102, the alpha in full darkness; at intensity 0.8 it must lie from 1 to
        // 101.
        Assert.Equal((byte)(0.4f * 255), glow.Color.A);
        light.Intensity = 0.8f;
        _host.Step();
        Assert.InRange(glow.Color.A, 1, (byte)(0.4f * 255) - 1);
    }
}
