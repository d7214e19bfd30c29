using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Effects;

public class Light2DTests
{
    private static Light2D Light(Light2DKind kind, Color c, float intensity, Vector3 at = default, float radius = 2f)
    {
        var l = new SceneObject("light").AddComponent<Light2D>();
        l.Kind = kind;
        l.Color = c;
        l.Intensity = intensity;
        l.Radius = radius;
        l.Transform.Position = at;
        return l;
    }

    [Fact]
    public void WithoutLightsColoursAreUntouched()
    {
        using var host = new TestHost();
        Assert.Equal(new Color(10, 20, 30, 40), Light2D.Tint(new Color(10, 20, 30, 40), Vector3.Zero, 0));
    }

    [Theory]
    // x of the sprite, expected red, green, blue of a white sprite under night blue (0.25) and a warm lamp at 0
    [InlineData(0f, 255, 238, 144)]    // at the lamp: night plus the full lamp, clamped
    [InlineData(1f, 153, 138, 104)]     // halfway out: half the lamp
    [InlineData(3f, 26, 38, 64)]       // beyond its radius: night only
    public void GlobalLightSetsTheAmbientAndPointLightsAddWithFalloff(float x, byte r, byte g, byte b)
    {
        using var host = new TestHost();
        Light(Light2DKind.Global, new Color(102, 153, 255), 0.25f);
        Light(Light2DKind.Point, new Color(255, 200, 80), 1f, radius: 2f);
        Assert.Equal(new Color(r, g, b), Light2D.Tint(Color.White, new Vector3(x, 0, 0), 0));
    }

    [Fact]
    public void ADayToNightTweenDarkensTheSpritesItLights()
    {
        using var host = new TestHost(fixedDelta: 0.1);
        new SceneObject("cam").AddComponent<Camera>();
        var sprite = new SceneObject("tree").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(host.Host.Graphics.CreateTexture(1, 1, new byte[4]));
        var sun = Light(Light2DKind.Global, Color.White, 1f);
        sun.TweenIntensity(0.2f, 1f);
        host.Step(12);
        Assert.Equal(new Color(51, 51, 51), host.Host.Recorder.LastFrame[0].Color);
        sun.LayerMask = 1 << 3;   // the tree's layer 0 is no longer lit by it: no light for it, as drawn
        host.Step();
        Assert.Equal(Color.White, host.Host.Recorder.LastFrame[0].Color);
    }
}
