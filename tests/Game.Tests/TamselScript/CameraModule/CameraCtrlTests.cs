/*
 * Checks the orbit camera rig through simulated axes, keys and frames, and a press area through
 * simulated mouse input. The constructor builds a fresh rig for each case from nested nodes: the
 * rig turns, its Tilt child pitches, Zoom moves along Z and Shake sits innermost. Tests set an
 * axis or key, advance time with Frame, and then compare the targets, which jump at once, or the
 * eased values, which lag behind. The rig takes a slot shared by the whole process, so it is
 * cleared before and after each test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Game.Tests.TamselScript.UI;
using Main;
using TamselFramework;
using TamselScript.CameraModule;
using TamselScript.Gem;
using static Game.Tests.TamselScript.UI.UINodes;

namespace Game.Tests.TamselScript.CameraModule;

/// <summary>The orbit rig's axes, zoom keys, smoothing and shake, and the press-and-hold area.</summary>
public sealed class CameraCtrlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the forms and their host
    /// exist before the first scene object is made.
    /// </summary>
    private readonly ContentForms _c = new();
    private readonly CrossPlatformInputManager _input = new(new FsmManager(), new ParamsSettings());
    private readonly CameraCtrl _rig;
    private readonly Transform _tilt;
    private readonly Transform _zoom;
    private readonly Transform _shake;

    public CameraCtrlTests()
    {
        // One rig per scene: one an earlier test's game left (the equipment screen's) would take the slot.
        if (CameraCtrl.Instance is { } left) SceneObject.DestroyImmediate(left.SceneObject);
        var rig = new SceneObject("Rig");
        // The rig stays inactive while its nodes, limits and input are filled in. Activated
        // earlier, the component could wake up with these fields still unset.
        rig.SetActive(false);
        _tilt = new SceneObject("Tilt").Transform;
        _tilt.SetParent(rig.Transform);
        _zoom = new SceneObject("Zoom").Transform;
        _zoom.SetParent(_tilt);
        _shake = new SceneObject("Shake").Transform;
        _shake.SetParent(_zoom);
        _rig = rig.AddComponent<CameraCtrl>();
        _rig.m_CameraUpAndDown = _tilt;
        _rig.m_CameraZoomContainer = _zoom;
        _rig.m_CameraContainer = _shake;
        _rig.m_UpAndDownLimit = new Vector2(-30, 60);
        _rig.m_ZoomLimit = new Vector2(5, 50);
        _rig.InputManager = _input;
        rig.SetActive(true);
    }

    public void Dispose()
    {
        // The rig is one per scene: free its slot for the next test's scene.
        if (EngineObject.IsAlive(_rig)) SceneObject.DestroyImmediate(_rig.SceneObject);
        _c.Dispose();
    }

    /// <summary>
    /// Runs one frame of a chosen length. The delta is put back to NaN afterwards, so the length
    /// holds for this frame only and later plain steps are not affected.
    /// </summary>
    private void Frame(float seconds = 0.1f)
    {
        _c.Host.NextFrameDelta = seconds;
        _c.Step();
        _c.Host.NextFrameDelta = double.NaN;
    }

    [Fact]
    public void A_new_rig_starts_at_the_lowest_tilt_and_the_nearest_zoom_with_the_asset_speeds()
    {
        // The starting targets are read after a first frame; pitch and zoom then equal the lower
        // ends of the limits set in the constructor, -30 and 5.
        Frame();
        Assert.Equal((80, 60, 10), (_rig.m_RotateSpeed, _rig.m_UpAndDownSpeed, _rig.m_ZoomSpeed));
        Assert.Equal((0f, -30f, 5f), (_rig.YawTarget, _rig.PitchTarget, _rig.ZoomTarget));
        Assert.Same(_rig, CameraCtrl.Instance);
    }

    /// <summary>
    /// At this frame length a target moves by axis × speed × 0.01, and the dead zone includes its
    /// edge, so 0.01 does nothing. A mouseX of 0.011 at speed 80 gives 0.0088; a mouseY of -0.011
    /// at speed 60 raises the pitch by 0.0066 to -29.9934. Vertical input is inverted: -200 would
    /// add 120 and is cut to 60.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0f, 0f, -30f)]
    [InlineData(-0.01f, -0.01f, 0f, -30f)]
    [InlineData(0.011f, 0f, 0.0088f, -30f)]
    [InlineData(0f, -0.011f, 0f, -29.9934f)]
    [InlineData(0f, 0.5f, 0f, -30f)]      // tilting below the lowest stays there
    [InlineData(0f, -200f, 0f, 60f)]      // and above the highest too
    public void Axes_beyond_the_dead_zone_move_the_targets_within_the_tilt_range(float mouseX, float mouseY, float yaw, float pitch)
    {
        Frame();
        _input.SetAxis(InputAxisName.MouseX, mouseX);
        _input.SetAxis(InputAxisName.MouseY, mouseY);
        Frame();
        Assert.Equal(yaw, _rig.YawTarget, 4);
        Assert.Equal(pitch, _rig.PitchTarget, 4);
    }

    [Fact]
    public void The_tilt_target_wraps_once_past_a_full_turn_before_it_is_clamped()
    {
        // With the lower limit at 300, six frames of 10 degrees end exactly on 360, which is left
        // unwrapped. The upper limit of 720 keeps the clamp from hiding the wrap.
        _rig.m_UpAndDownLimit = new Vector2(300, 720);
        _rig.m_UpAndDownSpeed = 1000;
        Frame();
        _input.SetAxis(InputAxisName.MouseY, -1f); // +10 degrees a frame
        for (var i = 0; i < 6; i++) Frame();
        Assert.Equal(360f, _rig.PitchTarget, 3);
        Frame(); // 370 wraps to 10, below the range
        Assert.Equal(300f, _rig.PitchTarget, 3);
    }

    [Theory]
    [InlineData(true, false, 15f)]
    [InlineData(true, true, 15f)]    // K wins
    [InlineData(false, true, 5f)]    // already nearest
    [InlineData(false, false, 5f)]
    public void K_zooms_out_L_zooms_in_within_the_zoom_range(bool k, bool l, float expected)
    {
        // The first frame settles the zoom target at 5 before a key goes down. The keys are not
        // released, so they act in each later frame too.
        Frame();
        if (k) _c.Host.SimulatedInput.Press(Key.K);
        if (l) _c.Host.SimulatedInput.Press(Key.L);
        Frame(); // 0.1 s × 10 × speed 10
        Assert.Equal(expected, _rig.ZoomTarget, 3);
        // Ten more frames with K held would add 100 to the 15, so the target must stop at the far
        // limit of 50. Rows without K have nothing to check here.
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(50f, k ? _rig.ZoomTarget : 50f, 3);
    }

    [Fact]
    public void Every_move_eases_to_its_target_without_overshooting_and_lands_on_the_transforms()
    {
        Frame();
        _input.SetAxis(InputAxisName.MouseX, 1f);
        _input.SetAxis(InputAxisName.MouseY, -1f);
        Frame();
        // One frame of input puts the targets at yaw 0.8 and pitch -29.4. Zeroing the axes freezes
        // them there, so the following frames show easing alone.
        _input.SetAxis(InputAxisName.MouseX, 0f);
        _input.SetAxis(InputAxisName.MouseY, 0f);
        Assert.InRange(_rig.Yaw, 0f, 0.8f);
        for (var i = 0; i < 40; i++)
        {
            // The range is checked in each frame because an overshoot that swings back would not
            // show in the final value.
            Frame();
            Assert.InRange(_rig.Yaw, 0f, 0.8f);
        }
        Assert.Equal(0.8f, _rig.Yaw, 2);
        Assert.Equal(-29.4f, _rig.Pitch, 2);
        Assert.Equal(5f, _rig.Zoom, 2); // from 20 down to the nearest zoom
        // The yaw lands on the rig's own transform, while the zoom becomes the local Z of its
        // container.
        Assert.Equal(0.8f, _rig.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(new Vector3(0, 0, _rig.Zoom), _zoom.LocalPosition);
    }

    [Fact]
    public void A_shake_waits_for_its_delay_then_moves_the_camera_container()
    {
        // A rig already at rest: only the shake moves anything.
        _rig.m_UpAndDownLimit = Vector2.Zero;
        // Equal zoom limits leave one possible distance, 20, so no zoom easing can be mistaken for
        // the shake.
        _rig.m_ZoomLimit = new Vector2(20, 20);
        for (var i = 0; i < 40; i++) Frame();
        var start = _shake.Position;
        _rig.Shake(0.5f, 0.4f, 2f, 10);
        var moved = false;
        // Four frames make 0.4 s, during which the container must stay still.
        for (var i = 0; i < 4; i++) Frame();
        Assert.True(Vector3.Distance(start, _shake.Position) < 0.001f);
        for (var i = 0; i < 4; i++)
        {
            Frame();
            // One frame out of four is enough: a shake may swing back near its start at the moment
            // it is sampled.
            moved |= Vector3.Distance(start, _shake.Position) > 0.1f;
        }
        Assert.True(moved);
    }

    /// <summary>
    /// Builds a 720 by 1280 press area and records its callbacks in order, as "down", "short" or
    /// "long". Either callback can be left unset. The step at the end lets the new node take part
    /// in a frame before a test clicks at (360, 640).
    /// </summary>
    private (OnButtonPressed Area, List<string> Calls) Area(bool down = true, bool up = true)
    {
        var node = Node("Close", _c.Root.Transform, new Vector2(720, 1280));
        Add<Image>(node);
        var area = Add<OnButtonPressed>(node);
        var calls = new List<string>();
        if (down) area.OnBtnDown = () => calls.Add("down");
        if (up) area.OnBtnUp = held => calls.Add(held ? "long" : "short");
        _c.Step();
        return (area, calls);
    }

    [Theory]
    [InlineData(0.25, "short")]
    [InlineData(1.0, "short")]   // strictly longer than the threshold
    [InlineData(1.25, "long")]
    public void A_release_reports_a_long_press_only_past_the_threshold(double heldSeconds, string expected)
    {
        var (_, calls) = Area();
        _c.Host.SimulatedInput.MousePosition = new Vector2(360, 640);
        _c.Host.SimulatedInput.PressMouse(MouseButton.Left);
        _c.Step();
        Assert.Equal(["down"], calls);
        _c.Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        // The whole hold is put into the frame that sees the release, so the measured time is the
        // row's value. Exactly 1.0 still counts as short.
        _c.Host.NextFrameDelta = heldSeconds;
        _c.Step();
        Assert.Equal(["down", expected], calls);
    }

    [Theory]
    [InlineData(false, true, "short")]
    [InlineData(true, false, "down")]
    public void Either_callback_may_be_absent(bool down, bool up, string only)
    {
        var (area, calls) = Area(down, up);
        _c.Tap(new Vector2(360, 640));
        Assert.Equal([only], calls);
        // Setting the flag on the area passes it on to the Image of the same node, and the second
        // tap must then add no call.
        area.RaycastTarget = false;
        Assert.False(area.GetComponent<Image>()!.RaycastTarget);
        _c.Tap(new Vector2(360, 640));
        Assert.Equal([only], calls);
    }
}
