/*
 * Drives the world's camera manager on a headless host: switching between named virtual cameras,
 * following the leader, the bloom texture, and directed shots. Most tests take a world from Rig,
 * ask its manager for a move and step the host until the move ends. A directed shot switches away
 * from the follow camera and turns on director mode; how it ends decides who lets go of that mode.
 * Pans exclude one another, so a request made during a running pan is refused with -1 instead of
 * being queued.
 */
using R3;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using global::TamselScript.CameraModule;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.CameraModule;

public sealed class CameraManagerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes an initialised world and gives its camera manager one real scene camera. The other
    /// arguments are null, which Init accepts. The host field must exist first, as it does for an
    /// instance of this class.
    /// </summary>
    private static (WorldManager World, Camera Camera) Rig()
    {
        var world = new WorldManager();
        world.Init();
        var camera = new SceneObject("Scene camera").AddComponent<Camera>();
        world.Camera.Init(null, camera, null, null, null);
        return (world, camera);
    }

    [Fact]
    public void A_switch_activates_the_new_camera_and_deactivates_the_old_and_a_switch_to_the_current_one_changes_nothing()
    {
        var (world, _) = Rig();
        var cameras = world.Camera;
        Assert.Same(cameras.FollowCamera, cameras.CurrentCamera);
        // Filtering all names by active state proves that exactly one camera is on, not merely
        // that the wanted one is.
        Assert.Equal(new[] { CameraManager.VCameraFollow }, CameraManager.CameraNames.Where(n => cameras.GetCamera(n).SceneObject.ActiveSelf));
        cameras.SwitchCamera(CameraManager.VCameraFocus);
        Assert.Equal(new[] { CameraManager.VCameraFocus }, CameraManager.CameraNames.Where(n => cameras.GetCamera(n).SceneObject.ActiveSelf));
        // Switching to the current camera must not run the deactivate half, or the only active
        // camera would end up off.
        cameras.SwitchCamera(CameraManager.VCameraFocus);
        Assert.True(cameras.GetCamera(CameraManager.VCameraFocus).SceneObject.ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => cameras.GetCamera("VCameraNone"));
    }

    [Fact]
    public void On_map_entry_the_follow_camera_shows_the_anchor_at_once_and_then_follows_it()
    {
        var (world, camera) = Rig();
        world.CamFollow!.LeaderPosition = static () => new Vector2(3, -2);
        world.Comps.MapEnter(world.Data);
        // One step is enough for an exact match, so map entry places the camera without easing.
        // The Z of -10 keeps it in front of the 2D plane.
        _host.Step();
        Assert.Equal(new Vector3(3, -2, -10), camera.Transform.Position);
        Assert.Equal(CameraManager.FieldLensSize, camera.OrthographicSize);
        world.Data.IsReady = true;
        world.CamFollow.LeaderPosition = static () => new Vector2(6, -2);
        // The world ticks before the host steps, so each frame renders after the world's update.
        // The check allows one decimal, enough for a camera that is still closing in.
        for (var i = 0; i < 120; i++) { world.Tick(); _host.Step(); }
        Assert.Equal(6f, camera.Transform.Position.X, 1);
    }

    [Fact]
    public void The_bloom_camera_stays_off_until_its_texture_is_asked_for_then_draws_into_one_texture()
    {
        var world = new WorldManager();
        world.Init();
        var bloom = new SceneObject("Bloom camera").AddComponent<Camera>();
        world.Camera.Init(null, null, null, bloom, null);
        Assert.False(bloom.Enabled);
        // Reading this property has an effect: the first read makes the texture and enables the
        // camera. The check that bloom is off must therefore come before it, and a second read
        // must return the same texture.
        var texture = world.Camera.TargetTexture;
        Assert.NotNull(texture);
        Assert.True(bloom.Enabled);
        Assert.Same(texture, bloom.TargetTexture);
        Assert.Same(texture, world.Camera.TargetTexture);
        Assert.Equal(_host.Host.Recorder.Width / 2, texture!.Width);
    }

    [Fact]
    public void A_focus_holds_director_mode_until_back_to_follow_and_the_captain_down_shot_lets_go_after_its_action()
    {
        var (world, _) = Rig();
        var cameras = world.Camera;
        var focused = 0;
        cameras.FocusAt(new Vector2(4, 4), () => focused++);
        Assert.True(world.DirectorModeOn);
        _host.Step(120);
        Assert.Equal(1, focused);
        // Arriving does not end a focus; director mode lasts until BackToFollow is called.
        Assert.True(world.DirectorModeOn);
        cameras.BackToFollow();
        Assert.False(world.DirectorModeOn);

        var done = 0;
        // The assertion inside the callback fixes the order: the action runs first, with director
        // mode still on, and the release comes after it. The shot's camera stays current even
        // then.
        cameras.PlayCaptainDown(TimeSpan.Zero, () => { done++; Assert.True(world.DirectorModeOn); });
        Assert.Same(cameras.GetCamera(CameraManager.VCameraCaptainDown), cameras.CurrentCamera);
        Assert.Equal(new Vector3(0, 0, -10), cameras.CurrentCamera!.FollowOffset);
        Assert.True(world.DirectorModeOn);
        _host.Step(2);
        Assert.Equal(1, done);
        Assert.False(world.DirectorModeOn);
        Assert.Same(cameras.GetCamera(CameraManager.VCameraCaptainDown), cameras.CurrentCamera);
    }

    /// <summary>
    /// Duration is distance / 5, capped at 2: 30 units would take 6 s and get 2, while (3, 4) is 5
    /// units away and takes 1. A zero distance takes 0 s yet still counts as a pan until frames
    /// run.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 2f)]
    [InlineData(3f, 4f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void A_pan_goes_five_units_a_second_for_two_seconds_at_most_and_hands_back_on_arrival(float x, float y, float seconds)
    {
        var (world, _) = Rig();
        var cameras = world.Camera;
        // Fixes the starting point at the origin, from which the rows' distances are measured.
        cameras.FollowCamera.ForcePosition(new Vector3(0, 0, -10));
        var resumed = new List<bool>();
        using var watch = cameras.FollowResumed.Subscribe(resumed.Add);
        Assert.Equal(seconds, cameras.MoveDirectorTo(new Vector3(x, y, 0), true, Engine.Tweening.Ease.InOutQuart, false), 3);
        Assert.True(cameras.IsPanning);
        Assert.True(world.DirectorModeOn);
        Assert.Same(cameras.GetCamera(CameraManager.VCameraDirector), cameras.CurrentCamera);
        // A second pan while one runs is refused and changes nothing.
        Assert.Equal(-1f, cameras.MoveDirectorTo(new Vector3(9, 9, 0), false, Engine.Tweening.Ease.InOutQuart, true));
        Assert.True(_host.StepUntil(() => !cameras.IsPanning, maxFrames: 400));
        Assert.Same(cameras.FollowCamera, cameras.CurrentCamera);
        Assert.False(world.DirectorModeOn);
        // The follow stream reports false as the pan takes over and true at the hand-back, and the
        // refused second pan adds nothing.
        Assert.Equal(new[] { false, true }, resumed);
        var director = cameras.GetCamera(CameraManager.VCameraDirector).Transform.Position;
        // The target's Z of 0 is not used; the director camera keeps its own -10.
        Assert.Equal(new Vector3(x, y, -10), director);
    }

    [Fact]
    public void A_mission_pan_asked_while_the_pan_back_runs_is_refused_and_its_arrival_never_comes()
    {
        var (world, _) = Rig();
        var cameras = world.Camera;
        cameras.FollowCamera.ForcePosition(new Vector3(0, 0, -10));
        cameras.MoveDirectorTo(new Vector3(20, 0, 0), true, Engine.Tweening.Ease.InOutQuart, false);
        var arrived = 0;
        Assert.Equal(-1f, cameras.MoveDirectorTo(new Vector2(-5, 0), () => arrived++));
        Assert.True(_host.StepUntil(() => !cameras.IsPanning, maxFrames: 400));
        // Sixty further frames show that the refused callback was dropped, not held back until the
        // first pan ended.
        _host.Step(60);
        Assert.Equal(0, arrived);
        Assert.Same(cameras.FollowCamera, cameras.CurrentCamera);

        // Once the way is clear the mission pan runs, holds director mode and stays on its point.
        var d = cameras.MoveDirectorTo(new Vector2(-5, 0), () => arrived++);
        Assert.True(d > 0f);
        Assert.True(world.DirectorModeOn);
        Assert.True(_host.StepUntil(() => arrived == 1, maxFrames: 400));
        // Unlike the pan above, this overload does not hand back on arrival: the director camera
        // and director mode both stay.
        Assert.Same(cameras.GetCamera(CameraManager.VCameraDirector), cameras.CurrentCamera);
        Assert.True(world.DirectorModeOn);
    }
}
