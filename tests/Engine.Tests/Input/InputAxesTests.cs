/*
 * Checks how named axes and virtual buttons turn keys, mouse buttons, pointer movement and the
 * wheel into values, frame by frame. Each test creates its own TestHost, changes SimulatedInput
 * between steps, and lets host.Step() run the frame that sees the change. Results are read through
 * the static EngineInput, so the host has to exist before anything is read. The first test records
 * inside a component's update, while the others query from the test body.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tests.Support;
using EngineInput = Engine.Input.Input;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputAxesTests
{
    /// <summary>Reads a virtual button the way game code does: inside the frame's update.</summary>
    private sealed class ButtonReader : Behaviour
    {
        public string Axis = "";
        public readonly List<string> Frames = new();
        /// <summary>
        /// Adds one entry per update with the three answers in a fixed order and "-" for false, so
        /// a single string shows how they combine: "held down -" is the first frame of a press.
        /// </summary>
        protected internal override void OnUpdate() =>
            Frames.Add($"{(EngineInput.GetButton(Axis) ? "held" : "-")} {(EngineInput.GetButtonDown(Axis) ? "down" : "-")} {(EngineInput.GetButtonUp(Axis) ? "up" : "-")}");
    }

    [Fact]
    public void A_button_is_down_in_the_frame_its_key_went_down_and_up_in_the_frame_it_was_released()
    {
        using var host = new TestHost();
        var reader = new SceneObject("reader").AddComponent<ButtonReader>();
        reader.Axis = "BuyTower";
        var keys = host.Host.SimulatedInput;

        host.Step();                 // frame 1: nothing held
        keys.Press(Key.B);
        host.Step(2);                // frames 2, 3
        keys.Press(Key.B);           // holding on: no second down
        host.Step();                 // frame 4
        keys.Release(Key.B);
        host.Step(2);                // frames 5, 6

        // Six steps give six entries. In the release frame "held" is already false while "up" is
        // true.
        Assert.Equal(["- - -", "held down -", "held - -", "held - -", "- - up", "- - -"], reader.Frames);
    }

    [Fact]
    public void A_second_key_of_the_same_axis_is_no_new_press()
    {
        using var host = new TestHost();
        var keys = host.Host.SimulatedInput;
        keys.Press(Key.A);
        host.Step();
        Assert.True(EngineInput.GetButtonDown("Horizontal"));
        // Left goes down before A is let go, so at least one key holds the axis throughout. The
        // edges belong to the axis and not to a key: A's release shows nothing, and "up" comes
        // once Left is gone too.
        keys.Press(Key.Left);
        host.Step();
        keys.Release(Key.A);
        host.Step();
        Assert.False(EngineInput.GetButtonDown("Horizontal"));
        Assert.False(EngineInput.GetButtonUp("Horizontal"));
        keys.Release(Key.Left);
        host.Step();
        Assert.True(EngineInput.GetButtonUp("Horizontal"));
    }

    [Theory]
    // hold D for four frames, then nothing for four: sensitivity 3/s up, gravity 3/s down, at 0.1 s a frame
    [InlineData("D D D D . . . .", "0.3 0.6 0.9 1 0.7 0.4 0.1 0", "1 1 1 1 0 0 0 0")]
    // turning round snaps through zero instead of gliding back
    [InlineData("D D D D A A", "0.3 0.6 0.9 1 -0.3 -0.6", "1 1 1 1 -1 -1")]
    // both directions at once cancel out
    [InlineData("D D DA DA", "0.3 0.6 0.3 0", "1 1 0 0")]
    // arrows drive the same axis as WASD
    [InlineData("Right Right Left", "0.3 0.6 -0.3", "1 1 -1")]
    public void Horizontal_glides_toward_its_keys_while_the_raw_value_jumps(string held, string smooth, string raw)
    {
        // At 0.1 s a frame, a rate of 3/s moves the value by 0.3. Going up, 0.9 + 0.3 is capped at
        // 1; going down, 0.1 - 0.3 stops at 0 and does not swing to the other side.
        using var host = new TestHost(fixedDelta: 0.1);
        var keys = host.Host.SimulatedInput;
        var values = new List<string>();
        var raws = new List<string>();
        foreach (var frame in held.Split(' '))
        {
            // Each entry names the full set of keys for its frame, so the keys of the previous one
            // are let go first. No step runs in between, so a repeated "D" still counts as held
            // on. "DA" is pressed letter by letter, and "." holds no letter and presses nothing.
            foreach (var k in new[] { Key.A, Key.D, Key.Left, Key.Right }) keys.Release(k);
            if (frame is "Right" or "Left") keys.Press(Enum.Parse<Key>(frame));
            else foreach (var c in frame.Where(char.IsLetter)) keys.Press(Enum.Parse<Key>(c.ToString()));
            host.Step();
            // Rounding hides the float error that adds up over the frames, and the invariant
            // culture keeps the decimal point that the expected strings use.
            values.Add(Math.Round(EngineInput.GetAxis("Horizontal"), 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
            raws.Add(EngineInput.GetAxisRaw("Horizontal").ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(smooth, string.Join(' ', values));
        Assert.Equal(raw, string.Join(' ', raws));
    }

    [Fact]
    public void Pointer_and_wheel_axes_are_this_frames_movement_with_up_positive()
    {
        using var host = new TestHost();
        var input = host.Host.SimulatedInput;
        input.MousePosition = new Vector2(100, 100);
        // This step makes (100, 100) the position the next movement is measured from. Moving to
        // (130, 90) is then 30 right and 10 up in window pixels, which at 0.1 a pixel reads as 3
        // and 1; a scroll of 2 reads as 0.2.
        host.Step();
        input.MousePosition = new Vector2(130, 90);
        input.Scroll(2f);
        host.Step();
        Assert.Equal((3f, 1f, 0.2f), (EngineInput.GetAxis("MouseX"), EngineInput.GetAxis("MouseY"), EngineInput.GetAxis("MouseScrollWheel")), new TupleComparer());
        // Nothing moved before this step, so the three axes must drop back to exactly 0 and not
        // keep or add up the last movement.
        host.Step();
        Assert.Equal((0f, 0f, 0f), (EngineInput.GetAxis("MouseX"), EngineInput.GetAxis("MouseY"), EngineInput.GetAxisRaw("MouseScrollWheel")));
    }

    [Fact]
    public void Axes_can_be_added_with_mouse_buttons()
    {
        using var host = new TestHost();
        // One list mixes mouse buttons and keys. Any one entry is enough to drive the axis:
        // LeftControl stays up here.
        host.Host.Runtime.InputAxes.Define(new InputAxis("Fire1") { Positive = [MouseButton.Left, Key.LeftControl] });
        host.Host.SimulatedInput.PressMouse(MouseButton.Left);
        host.Step();
        Assert.True(EngineInput.GetButtonDown("Fire1"));
        Assert.True(EngineInput.GetAxisRaw("Fire1") > 0);
    }

    [Fact]
    public void An_axis_that_is_not_set_up_is_a_clear_error()
    {
        using var host = new TestHost();
        // The message has to quote the unknown name and also name an axis that exists. The test
        // depends on "Jump" not being among the axes a new host sets up.
        var e = Assert.Throws<ArgumentException>(() => EngineInput.GetAxis("Jump"));
        Assert.Contains("\"Jump\"", e.Message);
        Assert.Contains("Horizontal", e.Message);
        Assert.Throws<ArgumentException>(() => EngineInput.GetButtonDown("Jump"));
    }

    private sealed class TupleComparer : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// The axis values are scaled floats, so they are compared within 0.0001.
        /// </summary>
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;
        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, and a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
