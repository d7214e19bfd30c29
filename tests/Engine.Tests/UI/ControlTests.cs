/*
 * Drives sliders, a scrollbar, input fields, buttons and a dropdown, then checks their values,
 * callbacks and layout. A test builds its own UITestScene and disposes it at the end, so no state
 * passes between tests. Simulated input is followed by stepped frames, and the results are read
 * after those. Pointer positions have y growing upward, and a node placed without an offset is
 * centred on (360, 640), so a 400-wide control runs from x = 160 to 560. The Slider helper and
 * FieldFixture assemble the controls that several tests share.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// A pointer 100 along the 400-wide track is a quarter of the way, so the value is 0.25 * 10 =
    /// 2.5. At 110 the raw value is 2.75, which whole numbers round to 3. Right to left turns 0.25
    /// into 0.75, giving 7.5.
    /// </summary>
    [Theory]
    // direction, whole numbers, pointer x offset from the left end of a 400-wide track, expected value in 0..10
    [InlineData(SliderDirection.LeftToRight, false, 100f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, true, 110f, 3f)]
    [InlineData(SliderDirection.RightToLeft, false, 100f, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, false, -50f, 0f)]
    public void A_slider_takes_its_value_from_the_pointer(SliderDirection direction, bool whole, float x, float expected)
    {
        using var ui = new UITestScene();
        var (slider, fill) = Slider(ui);
        slider.Direction = direction;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Click(new Vector2(160 + x, 640));
        Assert.Equal(expected, slider.Value, 3);
        // The last row clicks at x = 110, left of the track, and the value stays 0, so the event
        // list is not checked there. In the other rows press and release together must raise one
        // change, not two.
        if (expected != 0f) Assert.Equal([expected], values);
        var n = slider.NormalizedValue;
        // Right to left keeps the fill against the right end, so its left anchor moves: n = 0.75
        // puts it at 0.25.
        Assert.Equal(direction == SliderDirection.RightToLeft ? new Vector2(1 - n, 0) : Vector2.Zero, fill.AnchorMin);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_at_once()
    {
        using var ui = new UITestScene();
        var (slider, _) = Slider(ui);
        // The path climbs to y = 700, outside the 40-high track (620 to 660), yet the slider keeps
        // following x: 300 / 400 * 10 = 7.5.
        ui.Drag(new Vector2(160, 640), new Vector2(460, 700), steps: 3);
        Assert.Equal(7.5f, slider.Value, 3);
        // Setting the value from code is clamped to MaxValue as well, so 20 becomes 10.
        slider.SetValueWithoutNotify(20f);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_scrollbar_sizes_and_places_its_handle()
    {
        using var ui = new UITestScene();
        var track = ui.Node("Track", size: new Vector2(400, 20));
        var handle = ui.Fill("Handle", track);
        var bar = ui.Add<Scrollbar>(track);
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        bar.Value = 1f;
        // Size is the handle's share of the track and Value places it in the room left over: (1 -
        // 0.25) * 1 = 0.75 for the near edge, 0.75 + 0.25 = 1 for the far one, and 0.25 * 400 =
        // 100 wide.
        Assert.Equal(new Vector2(0.75f, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(1f, 1), handle.AnchorMax);
        Assert.Equal(100f, handle.Width, 2);
    }

    private sealed class FieldFixture : IDisposable
    {
        public readonly UITestScene UI = new();
        public readonly InputField Field;
        public readonly Label Text;
        public readonly Label Placeholder;
        /// <summary>
        /// Callbacks of three kinds share one list, so a test can check their order as well as
        /// their text.
        /// </summary>
        public readonly List<string> Log = new();

        /// <summary>
        /// A limit of 0 means no limit: the rows that pass 0 keep eight typed characters.
        /// </summary>
        public FieldFixture(InputContentType type = InputContentType.Standard, int limit = 0)
        {
            var node = UI.Node("Field", size: new Vector2(400, 60));
            // The image gives the field a graphic for the pointer to hit; Focus depends on it.
            UI.Add<Image>(node);
            Field = UI.Add<InputField>(node);
            Text = UI.Add<Label>(UI.Fill("Text", node));
            Placeholder = UI.Add<Label>(UI.Fill("Placeholder", node));
            Placeholder.Text = "Name";
            Field.TextComponent = Text;
            Field.Placeholder = Placeholder;
            Field.ContentType = type;
            Field.CharacterLimit = limit;
            Field.OnValueChanged.AddListener(v => Log.Add("changed " + v));
            Field.OnEndEdit.AddListener(v => Log.Add("end " + v));
            Field.OnSubmitText.AddListener(v => Log.Add("submit " + v));
        }

        public void Focus() => UI.Click(new Vector2(360, 640));

        public void Type(string s)
        {
            UI.Host.SimulatedInput.Type(s);
            UI.Step();
        }

        /// <summary>
        /// Holds the key for the given number of frames, then gives the release a frame of its own
        /// so that a later press counts as a new one.
        /// </summary>
        public void Key(Key k, int frames = 1)
        {
            UI.Host.SimulatedInput.Press(k);
            UI.Step(frames);
            UI.Host.SimulatedInput.Release(k);
            UI.Step();
        }

        public void Dispose() => UI.Dispose();
    }

    /// <summary>
    /// A minus is kept only at the start of an integer, so "-12a-3" gives "-123". In a decimal the
    /// comma becomes a point and the second point is dropped, so "1,5.2x" gives "1.52".
    /// Alphanumeric drops the underscore, the space and the accented letter.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Ab 1-2.3", "Ab 1-2.3")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "1,5.2x", "1.52")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab_c 9é", "abc9")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void Typed_text_is_checked_against_the_content_type_and_limit(InputContentType type, int limit, string typed, string expected)
    {
        using var f = new FieldFixture(type, limit);
        f.Focus();
        f.Type(typed);
        Assert.Equal(expected, f.Field.Text);
        Assert.Equal(expected, f.Text.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_enter_ends_a_single_line_field()
    {
        using var f = new FieldFixture();
        Assert.True(f.Placeholder.Enabled);
        f.Type("ignored before focus");
        Assert.Equal("", f.Field.Text);
        f.Focus();
        Assert.True(f.Field.IsFocused);
        f.Type("helo");
        f.Key(Key.Left);
        // Left put the caret between "hel" and "o", so the letter lands inside the word, not at
        // its end.
        f.Type("l");
        Assert.Equal("hello", f.Field.Text);
        Assert.False(f.Placeholder.Enabled);
        f.Key(Key.End);
        f.Key(Key.Backspace, frames: 1 + 30 + 3);   // held: one, then repeats after half a second
        // From five letters, fewer than four means at least two were removed, which a single press
        // without repeat could not do. The exact repeat count is left open.
        Assert.True(f.Field.Text.Length < 4, f.Field.Text);
        f.Key(Key.Enter);
        Assert.False(f.Field.IsFocused);
        // Enter raises submit first and end second, both with the final text.
        Assert.Equal($"submit {f.Field.Text}", f.Log[^2]);
        Assert.Equal($"end {f.Field.Text}", f.Log[^1]);
    }

    [Fact]
    public void A_click_elsewhere_ends_editing_and_a_password_is_masked()
    {
        using var f = new FieldFixture(InputContentType.Password);
        f.Focus();
        f.Type("s3cret");
        // Masking touches the label alone; the field and its callbacks keep the real text.
        Assert.Equal("******", f.Text.Text);
        Assert.Equal("s3cret", f.Field.Text);
        f.UI.Click(new Vector2(50, 50));
        Assert.False(f.Field.IsFocused);
        Assert.Equal("end s3cret", f.Log[^1]);
    }

    [Fact]
    public void Enter_submits_the_selected_button_and_arrows_move_the_selection()
    {
        using var ui = new UITestScene();
        var log = new List<string>();
        var left = ui.Button("Left", position: new Vector2(-150, 0), log: log);
        ui.Button("Right", position: new Vector2(150, 0), log: log);
        ui.Click(new Vector2(210, 640));
        Assert.Same(left.SceneObject, ui.Events.CurrentSelected);
        ui.Host.SimulatedInput.Press(Key.Right);
        ui.Step();
        ui.Host.SimulatedInput.Release(Key.Right);
        // Right is released and Enter pressed within the same frame, after the selection has
        // already moved to the second button.
        ui.Host.SimulatedInput.Press(Key.Enter);
        ui.Step();
        ui.Host.SimulatedInput.Release(Key.Enter);
        ui.Step();
        Assert.Equal(["Left", "Right"], log);
    }

    [Fact]
    public void A_dropdown_opens_its_list_on_top_and_picking_an_entry_sets_the_value()
    {
        using var ui = new UITestScene();
        var node = ui.Node("Dropdown", size: new Vector2(300, 60), position: new Vector2(0, 300));
        ui.Add<Image>(node);
        var dropdown = ui.Add<Dropdown>(node);
        dropdown.CaptionText = ui.Add<Label>(ui.Fill("Caption", node));
        dropdown.AddOptions(["English", "中文", "한국어"]);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Assert.Equal("English", dropdown.CaptionText!.Text);

        var behind = new List<string>();
        // The later click at y = 760 falls inside this button too, so an empty log proves that the
        // open list took it.
        ui.Button("Behind", size: new Vector2(600, 400), log: behind);   // y 440..840, under the open list
        ui.Click(new Vector2(360, 940));
        Assert.True(dropdown.IsExpanded);
        // The list hangs below the dropdown: entry 2 is 2.5 rows of 60 under its bottom edge (910).
        ui.Click(new Vector2(360, 910 - 150));
        ui.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], picked);
        Assert.Equal("한국어", dropdown.CaptionText.Text);
        Assert.Empty(behind);

        ui.Click(new Vector2(360, 940));
        ui.Click(new Vector2(50, 50));   // outside the list: closes it, picks nothing
        ui.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], picked);
    }

    /// <summary>
    /// Builds a 400-wide slider centred on the screen with values from 0 to 10, and returns the
    /// fill so that its anchors can be checked.
    /// </summary>
    private static (Slider Slider, RectTransform Fill) Slider(UITestScene ui)
    {
        var node = ui.Node("Slider", size: new Vector2(400, 40));
        ui.Add<Image>(node);
        var area = ui.Fill("FillArea", node);
        var fill = ui.Fill("Fill", area);
        ui.Add<Image>(fill);
        var slider = ui.Add<Slider>(node);
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        return (slider, fill);
    }
}
