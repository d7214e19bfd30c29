/*
 * Checks which virtual camera the brain shows and how the view gets there: choice by priority,
 * blends, following, bounds, tweens and shakes. The constructor puts a Camera and a CameraBrain on
 * one object, Cam adds virtual cameras, and each _t.Step runs a frame of 0.1 s in which the brain
 * carries the live camera's state over to the real one. Positions and sizes are therefore read
 * only after a step.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Cameras;

public class CameraBrainTests : IDisposable
{
    private readonly TestHost _t = new(fixedDelta: 0.1);
    private readonly CameraBrain _brain;
    private readonly Camera _camera;
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own host, camera and brain. The
    /// host is a field initialiser and so exists before these objects are created.
    /// </summary>
    public CameraBrainTests()
    {
        var o = new SceneObject("Main Camera");
        _camera = o.AddComponent<Camera>();
        _brain = o.AddComponent<CameraBrain>();
    }

    private static VirtualCamera Cam(string name, float x, float y, int priority = 0, float size = 5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, -10f);
        var c = o.AddComponent<VirtualCamera>();
        c.Priority = priority;
        c.OrthoSize = size;
        return c;
    }

    [Theory]
    [InlineData("10,10,5", "0,1,2", "B")]    // equal priorities: the later activation
    [InlineData("10,10,5", "1,0,2", "A")]
    [InlineData("1,2,3", "2,1,0", "C")]      // priority beats recency
    [InlineData("5,5,5", "0,1,2,0", "A")]    // re-activating A makes it the latest
    public void The_live_camera_is_the_highest_priority_then_the_latest_activated(string priorities, string activationOrder, string live)
    {
        var p = priorities.Split(',').Select(int.Parse).ToArray();
        var cams = new[] { Cam("A", 0, 0, p[0]), Cam("B", 1, 0, p[1]), Cam("C", 2, 0, p[2]) };
        // Creating the cameras activated them in order A, B, C; switching them all off leaves the
        // listed order as the only one that counts.
        foreach (var c in cams) c.Enabled = false;
        foreach (var i in activationOrder.Split(',').Select(int.Parse))
        {
            // Enabling a camera that is already on would be no new activation, so it is switched
            // off first. The row ending in a second 0 depends on this.
            cams[i].Enabled = false;
            cams[i].Enabled = true;
        }
        _t.Step();
        Assert.Equal(live, _brain.LiveCamera!.Name);
        Assert.True(_brain.LiveCamera.IsLive);
    }

    [Fact]
    public void A_blend_eases_from_the_shown_state_and_ends_on_the_new_camera_as_it_moves()
    {
        var a = Cam("A", 0, 0, 1, size: 5f);
        _t.Step();
        Assert.Equal(new Vector3(0, 0, -10), _camera.Transform.Position);
        // Set after A is live and before B exists, so the switch to B is the one that blends over
        // 1 s.
        _brain.DefaultBlend = CameraBlend.EaseInOut(1f);
        var b = Cam("B", 10, 0, 2, size: 3f);
        VirtualCamera? from = null;
        _brain.LiveCameraChanged += (f, _) => from = f;
        _t.Step();              // switch frame: still the old view
        Assert.Same(a, from);
        Assert.True(_brain.IsBlending);
        // Five frames are 0.5 s of the 1 s blend: x is half of 10, and the size lies midway
        // between 5 and 3.
        _t.Step(5);             // half way: an in-out ease is at one half
        Assert.Equal(5f, _camera.Transform.Position.X, 3);
        Assert.Equal(4f, _camera.OrthographicSize, 3);
        // B moves during the blend. Ending at 20 and not at 10 shows that the blend aims at where
        // the camera is now, not where it was at the switch.
        b.Transform.Position = new Vector3(20, 4, -10);
        _t.Step(5);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(20, 4, -10), _camera.Transform.Position);
        Assert.Equal(3f, _camera.OrthographicSize);
    }

    [Fact]
    public void A_pair_blend_overrides_the_default_and_wildcards_match_any()
    {
        _brain.DefaultBlend = CameraBlend.EaseInOut(2f);
        _brain.SetBlend("A", "B", CameraBlend.Cut);
        _brain.SetBlend("*", "C", CameraBlend.Linear(0.5f));
        Assert.True(_brain.BlendFor("A", "B").IsCut);
        Assert.Equal(0.5f, _brain.BlendFor("B", "C").Duration);
        // Neither entry fits this pair, as blends are looked up by direction, so the default of 2
        // s applies.
        Assert.Equal(2f, _brain.BlendFor("B", "A").Duration);
        Cam("A", 0, 0, 1);
        _t.Step();
        Cam("B", 7, 0, 2);
        _t.Step();
        // One step is enough to arrive, since the pair A to B cuts.
        Assert.False(_brain.IsBlending);
        Assert.Equal(7f, _camera.Transform.Position.X);
    }

    [Fact]
    public void Follow_waits_inside_the_dead_zone_then_damps_toward_the_target()
    {
        var target = new SceneObject("hero").Transform;
        var cam = Cam("Follow", 0, 0, 1);
        cam.Follow = target;
        cam.DeadZone = new Vector2(1f, 1f);
        cam.Damping = new Vector2(1f, 0f);
        _t.Step();
        target.Position = new Vector3(0.4f, 0.4f, 0);
        _t.Step();
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);   // both inside the half dead zone (0.5)
        // Less the half dead zone of 0.5, the camera has to reach x = 5 and y = 2.
        target.Position = new Vector3(5.5f, 2.5f, 0);
        _t.Step();
        Assert.Equal(2f, cam.Transform.Position.Y, 4);                  // no damping on y: at once, to the dead-zone edge
        Assert.InRange(cam.Transform.Position.X, 0.5f, 4f);
        _t.Step(9);                                                      // one second of damping closes 99% of the gap
        // One step above and nine here make the full second: 0.99 x 5 = 4.95.
        Assert.Equal(0.99f * 5f, cam.Transform.Position.X, 3);
    }

    [Fact]
    public void Bounds_keep_the_view_inside_and_centre_a_small_area()
    {
        var cam = Cam("Follow", 0, 0, 1, size: 2f);
        var target = new SceneObject("hero").Transform;
        cam.Follow = target;
        cam.Damping = Vector2.Zero;
        cam.Bounds = new RectF(-10, -3, 20, 6);
        var aspect = 540f / 960f;
        target.Position = new Vector3(100, 100, 0);
        _t.Step();
        // Half the view is 2 high and 2 x 0.5625 = 1.125 wide, so the centre stops at 10 - 1.125 =
        // 8.875 and, below the top edge at 3, at 3 - 2 = 1.
        Assert.Equal(10f - 2f * aspect, cam.Transform.Position.X, 4);
        Assert.Equal(1f, cam.Transform.Position.Y, 4);
        cam.Bounds = new RectF(-1, -1, 0.5f, 3f);                         // narrower and lower than the view
        _t.Step();
        // The view, 2.25 by 4, does not fit in 0.5 by 3, so it rests on the middle of the area: x
        // between -1 and -0.5, y between -1 and 2.
        Assert.Equal(new Vector2(-0.75f, 0.5f), new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y));
    }

    [Fact]
    public void Size_tweens_pans_and_shakes_reach_their_ends()
    {
        var cam = Cam("Director", 0, 0, 1);
        var panned = false;
        cam.TweenOrthoSize(2.9f, 0.5f);
        cam.PanTo(new Vector2(6, 0), 1f).OnComplete(() => panned = true);
        var shake = _brain.Shake(0.6f, new Vector2(0.5f, 0.5f), vibrato: 10, delay: 0.2f);
        // At 0.5 s the size tween has just ended, while the shake, which runs from 0.2 s to 0.8 s,
        // is under way.
        _t.Step(5);
        Assert.NotEqual(Vector3.Zero, _brain.ShakeOffsetNow);
        Assert.Equal(2.9f, _camera.OrthographicSize, 4);
        // At 1.3 s the pan of 1 s and the shake are both over. The camera must stand exactly on
        // the pan's end, with no offset left behind by the shake.
        _t.Step(8);
        Assert.True(panned);
        Assert.False(shake.IsActive);
        Assert.Equal(Vector3.Zero, _brain.ShakeOffsetNow);
        Assert.Equal(new Vector3(6, 0, -10), _camera.Transform.Position);
    }
}
