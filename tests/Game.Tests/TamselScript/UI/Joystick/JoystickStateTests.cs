/*
 * Drives the joystick's state object directly, passing pointer ids, positions and times by hand.
 * One test checks how a drag becomes axis values, the other which presses, drags and releases are
 * taken while a pointer is captured, in director mode and during a pause.
 */
using System.Numerics;
using TamselScript.UI;
using Xunit;

namespace Game.Tests.TamselScript.UI.Joystick;

public class JoystickStateTests
{
    /// <summary>
    /// The reach is clamped as a vector before the inactive axis is dropped: (300, 400) shrinks to
    /// (0.6, 0.8) and Vertical keeps 0.8, where clamping Y alone would give 1.
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, JoystickAxis.All, 1f, 0f)]
    [InlineData(50f * 0.70710678f, 50f * 0.70710678f, JoystickAxis.All, 0.354f, 0.354f)]
    [InlineData(0f, -40f, JoystickAxis.All, 0f, -0.4f)]
    [InlineData(60f, 80f, JoystickAxis.Horizontal, 0.6f, 0f)]
    [InlineData(300f, 400f, JoystickAxis.Vertical, 0f, 0.8f)]
    [InlineData(0f, 0f, JoystickAxis.All, 0f, 0f)]
    public void The_axes_are_the_clamped_reach_over_the_radius_on_the_active_axes(float dx, float dy, JoystickAxis axes, float h, float v)
    {
        var s = new JoystickState { ActivatedAxis = axes };
        var press = new Vector2(100, 100);
        Assert.True(s.Press(0, press, 0f));
        s.Drag(0, press + new Vector2(dx, dy), 0f);
        Assert.Equal(h, s.Axes.X, 3);
        Assert.Equal(v, s.Axes.Y, 3);
    }

    [Fact]
    public void Other_buttons_second_fingers_pauses_and_director_mode_capture_nothing()
    {
        var s = new JoystickState();
        Assert.False(s.Press(-2, Vector2.Zero, 0f)); // the right mouse button
        Assert.True(s.Press(0, Vector2.Zero, 0f));
        Assert.False(s.Press(1, Vector2.Zero, 0f));
        Assert.False(s.Drag(1, new Vector2(50, 0), 0f));
        Assert.Equal(Vector2.Zero, s.Axes);
        s.Drag(0, new Vector2(50, 0), 0f);
        s.SetDirectorMode(true);
        Assert.Equal(Vector2.Zero, s.Axes);
        Assert.False(s.Release(0, 0f)); // ignored while in director mode
        s.SetDirectorMode(false);
        // One second from time 10 ends the pause at 11: a press at 10.9 is refused and one at
        // exactly 11 is taken.
        Assert.True(s.Pause(1f, 10f));
        Assert.False(s.Pause(2f, 10.5f)); // an earlier pause still runs
        Assert.False(s.Press(0, Vector2.Zero, 10.9f));
        Assert.True(s.Press(0, Vector2.Zero, 11f));
        Assert.True(s.Release(0, 11f));
        Assert.Equal(JoystickState.NoPointer, s.CapturedPointerId);
    }
}
