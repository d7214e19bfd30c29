/*
 * Steps a headless host and reads back from its recording device what the cameras drew and which
 * post settings arrived. Each test builds its scene before calling Step, since the values it
 * checks describe the latest frame. One test splits objects between a screen camera and a render
 * texture by layer; the other times a flash by counting fixed steps.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class CameraTargetTests
{
    [Fact]
    public void ACameraWithATargetDrawsOnlyItsLayersIntoItAndNotOnTheScreen()
    {
        using var host = new TestHost();
        var device = host.Host.Recorder;
        var texture = host.Host.Graphics.CreateTexture(1, 1, new byte[4]);
        var main = new SceneObject("main").AddComponent<Camera>();
        main.CullingMask = 1;
        var portrait = new SceneObject("portrait").AddComponent<Camera>();
        // Bit 9 matches the hero's layer 9, while the main camera's mask of 1 holds only bit 0, so
        // neither picture may contain the other's sprite.
        portrait.CullingMask = 1 << 9;
        portrait.Depth = -10;   // lower than the main camera, yet not the main camera: it has a target
        var target = device.CreateRenderTexture(64, 32);
        portrait.TargetTexture = target;
        var hero = new SceneObject("hero") { Layer = 9 };
        hero.AddComponent<SpriteRenderer>().Sprite = new Sprite(texture);
        new SceneObject("tree").AddComponent<SpriteRenderer>().Sprite = new Sprite(texture);
        host.Step();
        Assert.Same(main, Camera.Main);
        Assert.Single(device.LastTargetFrame(target));
        Assert.Single(device.LastFrame);
        Assert.Equal(main.BackgroundColor, device.LastClearColor);
    }

    [Fact]
    public void TheScreenCamerasPostSettingsReachTheDeviceWithTheSceneCount()
    {
        using var host = new TestHost(fixedDelta: 0.1);
        var device = host.Host.Recorder;
        var cam = new SceneObject("main");
        cam.AddComponent<Camera>();
        var post = cam.AddComponent<CameraPostEffects>();
        post.Settings.ColorFilter = new Vector4(2f, 1f, 1f, 1f);
        new SceneObject("tree").AddComponent<SpriteRenderer>().Sprite = new Sprite(host.Host.Graphics.CreateTexture(1, 1, new byte[4]));
        post.Flash(Color.Red, 1f);
        host.Step(5);
        Assert.Equal(2f, device.LastScreenPost.ColorFilter.X);
        Assert.Equal(1, device.LastSceneCommands);
        // Five steps of 0.1 s leave about half of the one-second flash; the range admits both 0.5
        // and 0.6, one step's difference.
        Assert.InRange(device.LastScreenPost.FlashAmount, 0.45f, 0.65f);
        // Eleven steps in all make 1.1 s, past the flash's end.
        host.Step(6);
        Assert.Equal(0f, device.LastScreenPost.FlashAmount);
        Assert.False(post.IsFlashing);
    }
}
