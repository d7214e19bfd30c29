/*
 * Drives a touch pad and a draggable map with a simulated left mouse button, then checks the input
 * axes or the anchored position that results. Press puts the pointer on a widget and remembers it
 * in _pointer, Move shifts it from there, and Release lets the button go where the pointer is, so
 * a drag is those three calls in that order. Each of them steps the host once, so the widget sees
 * every change in a frame of its own.
 */
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Widgets;

/// <summary>The touch pad and the draggable map under a simulated mouse; drags are given in UI units, Y up.</summary>
public sealed class DragSurfaceTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly CrossPlatformInputManager _input = new(new FsmManager(), new ParamsSettings());
    private Vector2 _pointer;

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The UIRaycastRect gives the pointer something to hit; the caller adds the widget under test
    /// to the same object.
    /// </summary>
    private RectTransform Surface(string name, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(_c.Root.Transform, false);
        rt.SizeDelta = size;
        o.AddComponent<UIRaycastRect>();
        return rt;
    }

    private void Press(RectTransform rt)
    {
        var p = rt.WorldBounds.Center;
        // World bounds count Y up and the mouse counts it down, so Y is flipped: on a screen 1000
        // high, a centre at 300 becomes 700.
        _pointer = new Vector2(p.X, _c.Host.Recorder.Height - p.Y);
        _c.Host.SimulatedInput.MousePosition = _pointer;
        _c.Host.SimulatedInput.PressMouse(MouseButton.Left);
        _c.Step();
    }

    private void Move(float dx, float dy)
    {
        // dy is negated for the same flip, so a positive dy drags upwards.
        _pointer += new Vector2(dx, -dy);
        _c.Host.SimulatedInput.MousePosition = _pointer;
        _c.Step();
    }

    private void Release()
    {
        _c.Host.SimulatedInput.ReleaseMouse(MouseButton.Left);
        _c.Step();
    }

    private (float X, float Y) Axes() => (_input.GetAxis(InputAxisName.MouseX), _input.GetAxis(InputAxisName.MouseY));

    private TamselTouchPad Pad()
    {
        var pad = Surface("Pad", new Vector2(600, 400)).SceneObject.AddComponent<TamselTouchPad>();
        // The pad must write to the same manager that Axes reads.
        pad.Input = _input;
        _c.Step();
        return pad;
    }

    [Fact]
    public void A_drag_sets_the_mouse_axes_to_its_last_movement_keeps_them_while_resting_and_zeroes_them_at_the_end()
    {
        var pad = Pad();
        Press((RectTransform)pad.Transform);
        Move(30, -10);
        Assert.Equal((30f, -10f), Axes());
        _c.Step(5);
        Assert.Equal((30f, -10f), Axes());
        // The new movement replaces the old one; a running sum would give (26, -4).
        Move(-4, 6);
        Assert.Equal((-4f, 6f), Axes());
        Release();
        Assert.Equal((0f, 0f), Axes());
        Assert.Equal(Vector2.Zero, pad.Delta);
    }

    [Fact]
    public void Switching_the_pad_off_during_a_drag_zeroes_the_axes_at_once_and_later_movement_is_not_read()
    {
        var pad = Pad();
        Press((RectTransform)pad.Transform);
        Move(30, -10);
        pad.SetPadEnabled(false);
        Assert.Equal((0f, 0f), Axes());
        Assert.False(pad.Enabled);
        // The button is still down, so this movement belongs to the drag that was switched off.
        Move(25, 25);
        Assert.Equal((0f, 0f), Axes());
        Release();

        pad.SetPadEnabled(true);
        Press((RectTransform)pad.Transform);
        Move(0, 20);
        Assert.Equal((0f, 20f), Axes());
        Release();
    }

    /// <summary>
    /// Each axis is clamped alone: a drag of (150, 20) within 100 and 80 ends at (100, 20). Without
    /// limits the map stays at the origin, just as it does with limits of zero.
    /// </summary>
    public static TheoryData<float[]?, float, float, float, float> MapDrags() => new()
    {
        // limits (min x, min y, max x, max y) or none; drag; expected anchored position
        { null, 50f, 40f, 0f, 0f },
        { new[] { -100f, -80f, 100f, 80f }, 30f, -10f, 30f, -10f },
        { new[] { -100f, -80f, 100f, 80f }, 150f, 20f, 100f, 20f },
        { new[] { -100f, -80f, 100f, 80f }, -150f, -100f, -100f, -80f },
        { new[] { -100f, -80f, 100f, 80f }, 20f, 95f, 20f, 80f },
        { new[] { 0f, 0f, 0f, 0f }, -30f, 30f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(MapDrags))]
    public void The_map_follows_the_drag_and_stops_exactly_at_its_limits(float[]? limits, float dx, float dy, float x, float y)
    {
        var rt = Surface("Map", new Vector2(500, 500));
        var map = rt.SceneObject.AddComponent<MapDragable>();
        if (limits is not null) map.SetBounds(limits[0], limits[1], limits[2], limits[3]);
        _c.Step();

        Press(rt);
        Move(dx, dy);
        Release();

        Assert.Equal(new Vector2(x, y), rt.AnchoredPosition);
        Assert.Equal(new Vector2(x, y), map.LastPosition);
    }

    [Fact]
    public void A_second_drag_continues_from_where_the_map_was_left()
    {
        var rt = Surface("Map", new Vector2(500, 500));
        var map = rt.SceneObject.AddComponent<MapDragable>();
        map.SetBounds(-100f, -100f, 100f, 100f);
        _c.Step();
        Press(rt);
        Move(60, 0);
        // The two moves add up to 120, which the right limit cuts to 100.
        Move(60, 0);
        Release();
        Assert.Equal(new Vector2(100f, 0f), rt.AnchoredPosition);
        Press(rt);
        // The way back counts from the clamped 100 and gives 70; a kept overshoot would give 120 -
        // 30 = 90.
        Move(-30, 0);
        Release();
        Assert.Equal(new Vector2(70f, 0f), rt.AnchoredPosition);
    }
}
