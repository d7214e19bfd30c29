using System.Numerics;
using Engine.Input;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Equip;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.CameraModule;

/// <summary>The hero screen's picture looks through the orbit rig: a drag on it turns and tilts, K and L zoom, all eased and held in range.</summary>
public sealed class HeroOrbitOnTheGameTests
{
    [Fact]
    public async Task Dragging_the_hero_picture_and_holding_the_zoom_keys_move_the_portrait_eased_and_in_range()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var input = host.Host.SimulatedInput;
        // The rig is one per scene: a screen an earlier game in this process left open may still hold the slot.
        if (CameraCtrl.Instance is { } left) Engine.Objects.SceneObject.DestroyImmediate(left.SceneObject);
        var role = GameEntry.UI!.OpenFormOfType<FormRoleInfo>()!;
        Assert.True(host.StepUntil(() => role.HeroTexture is not null, 120), "the hero screen never got its picture of the hero");
        // The rig starts with a little speed on each move; give it time to settle.
        host.Step(90);
        var cameras = WorldManager.Current!.Camera;
        var orbit = cameras.HeroOrbit!;
        var camera = cameras.HeroCamera!;
        Assert.True(orbit.Enabled);
        Assert.Same(orbit, CameraCtrl.Instance);
        Assert.Equal((0f, 20f), (orbit.PitchTarget, orbit.ZoomTarget));
        var portrait = cameras.HeroPortrait!;
        var look = portrait.Layered!.Transform.Position + new Vector3(0f, CameraManager.HeroPortraitRise, 0f);
        // At rest the picture looks straight at the captain with its own lens.
        Assert.Equal(CameraManager.HeroPortraitLens, camera.OrthographicSize, 2);
        Assert.Equal(look.X, camera.Transform.Position.X, 2);

        // A drag to the right over the picture turns the rig; the turn eases in behind its target.
        var p = ((RectTransform)role._teamTexture!.Transform).WorldBounds.Center;
        var start = new Vector2(p.X, host.Host.Recorder.Height - p.Y);
        var pointer = start;
        input.MousePosition = pointer;
        input.PressMouse(MouseButton.Left);
        host.Step();
        for (var i = 0; i < 4; i++)
        {
            pointer += new Vector2(10f, 0f);
            input.MousePosition = pointer;
            host.Step();
        }
        Assert.True(orbit.YawTarget > 20f, $"yaw target {orbit.YawTarget}");
        Assert.InRange(orbit.Yaw, 0.01f, orbit.YawTarget - 1f);
        input.ReleaseMouse(MouseButton.Left);
        host.Step();
        var turned = orbit.YawTarget;
        var last = orbit.Yaw;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            Assert.InRange(orbit.Yaw, last, turned);
            last = orbit.Yaw;
        }
        Assert.Equal(turned, orbit.YawTarget);
        Assert.Equal(turned, orbit.Yaw, 1);
        // Seen from the side, the look point has moved across the picture.
        Assert.NotEqual(look.X, camera.Transform.Position.X, 2);

        // Dragging far down or up holds the tilt at its ends.
        foreach (var (dy, end) in new[] { (120f, CameraManager.HeroOrbitTilt.Y), (-120f, CameraManager.HeroOrbitTilt.X) })
        {
            pointer = start;
            input.MousePosition = pointer;
            input.PressMouse(MouseButton.Left);
            host.Step();
            for (var i = 0; i < 4; i++)
            {
                pointer += new Vector2(0f, dy / 4);
                input.MousePosition = pointer;
                host.Step();
            }
            input.ReleaseMouse(MouseButton.Left);
            host.Step(60);
            Assert.Equal(end, orbit.PitchTarget, 3);
            Assert.Equal(end, orbit.Pitch, 1);
        }

        // K held zooms out to the far end, widening the lens; L brings it back to the nearest.
        foreach (var (key, end) in new[] { (Key.K, CameraManager.HeroOrbitZoom.Y), (Key.L, CameraManager.HeroOrbitZoom.X) })
        {
            input.Press(key);
            host.Step(60);
            input.Release(key);
            Assert.Equal(end, orbit.ZoomTarget, 3);
            host.Step(120);
            Assert.Equal(end, orbit.Zoom, 1);
        }
        input.Press(Key.K);
        host.Step(60);
        input.Release(Key.K);
        host.Step(120);
        Assert.Equal(CameraManager.HeroPortraitLens * CameraManager.HeroOrbitZoom.Y / CameraManager.HeroOrbitZoom.X, camera.OrthographicSize, 2);

        role.Close();
        host.Step(2);
        Assert.False(Engine.Objects.EngineObject.IsAlive(orbit));
        Assert.Null(cameras.HeroOrbit);
    }
}
