/*
 * Checks what a text renderer sends to be drawn: its lines, their size and place, the ring around
 * them, and how much memory that takes. Tests of the picture step the host and read the recorder's
 * last frame. Tests of allocation call Emit straight into a RenderList they keep and clear, so the
 * rest of a frame is not counted, and they draw a few times first to let lists grow. A ring is
 * eight commands behind each line, or one texture when baked, and many of the expected counts
 * follow from that.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Rendering;

public class TextRendererTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The line count goes from two to one to three, so lines left over from the longer text, or
    /// missing from the longer one after it, would show.
    /// </summary>
    [Fact]
    public void Each_line_is_a_text_command_and_a_changed_text_is_drawn_as_it_now_reads()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        text.Text = "one\ntwo";
        _t.Step();
        Assert.Equal<string>(["one", "two"], Lines());

        // Nothing changed since the last step: the lines must be sent again, and not only when the
        // text is set.
        _t.Step();
        Assert.Equal<string>(["one", "two"], Lines());

        text.Text = "three";
        _t.Step();
        Assert.Equal<string>(["three"], Lines());

        text.Text = "a\nb\nc";
        _t.Step();
        Assert.Equal<string>(["a", "b", "c"], Lines());
    }

    [Fact]
    public void A_one_line_label_drawn_the_first_time_makes_nothing()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var screen = _t.Host.Recorder;
        var view = Camera.Main!.GetView(screen.Width, screen.Height);
        var list = new RenderList();
        var warm = new SceneObject("warm").AddComponent<TextRenderer>();
        warm.Text = "Lv.1";
        // Another label takes the cost of what is made once, such as the list's first growth, so
        // the count below is that of the new label's own first draw.
        warm.Emit(view, list, 0);
        var text = new SceneObject("level").AddComponent<TextRenderer>();
        text.Text = "Lv.7";
        list.Clear();
        Assert.Equal(0, ThreadBytes.Of(() => text.Emit(view, list, 0)));
        Assert.Equal("Lv.7", list.Added[^1].DrawnText.ToString());
    }

    [Fact]
    public void A_one_line_text_that_changes_every_frame_is_drawn_without_allocating()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        // The strings are made beforehand, since building them inside the measured part would
        // count as allocation.
        var texts = Enumerable.Range(0, 40).Select(i => $"{i} s").ToArray();
        var screen = _t.Host.Recorder;
        var view = Camera.Main!.GetView(screen.Width, screen.Height);
        var list = new RenderList();
        void Draw(int i)
        {
            text.Text = texts[i];
            list.Clear();
            text.Emit(view, list, 0);
        }
        // Five draws warm up the renderer and the list. The measured ones run from 5 to 39, so
        // they include the step from one digit to two.
        for (var i = 0; i < 5; i++) Draw(i);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 5; i < texts.Length; i++) Draw(i);
        }));
        Assert.Equal("39 s", list.Added[^1].Text);
    }

    [Theory]
    // plain, with a ring drawn as copies, with a baked ring
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Numbers_written_into_its_own_characters_draw_as_they_read_and_make_nothing(bool ring, bool baked)
    {
        new SceneObject("cam").AddComponent<Camera>();
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        if (ring) text.OutlineColor = Color.Black;
        text.BakesOutline = baked;
        var screen = _t.Host.Recorder;
        var view = Camera.Main!.GetView(screen.Width, screen.Height);
        var list = new RenderList();
        // One buffer serves all the numbers. Only the first n characters belong to the current
        // one; those after it may be left from a longer number.
        var chars = new char[16];
        string Drawn(int number)
        {
            number.TryFormat(chars, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            text.SetText(chars.AsSpan(0, n));
            list.Clear();
            text.Emit(view, list, 0);
            // With a ring drawn as copies, the same characters come nine times; Distinct folds
            // them into one, so all three rows can expect the plain number.
            var glyphs = list.Added.ToArray().Where(c => c.Kind == RenderCommandKind.Text).Select(c => c.DrawnText.ToString()).Distinct();
            return string.Join(",", glyphs);
        }
        Assert.Equal("17", Drawn(17));
        Assert.Equal("123456", Drawn(123456));
        Assert.Equal("123456", text.ShownText.ToString());
        // A string set later takes over; characters given again take over from it.
        text.Text = "Boss";
        list.Clear();
        text.Emit(view, list, 0);
        Assert.Equal("Boss", list.Added[^1].DrawnText.ToString());
        Assert.Equal("8", Drawn(8));

        var bytes = new long[200];
        ThreadBytes.Held(() =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                // Runs from 1000 to 3587: a different number on each pass, yet always four digits.
                var number = 1_000 + i * 13;
                var before = GC.GetAllocatedBytesForCurrentThread();
                number.TryFormat(chars, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
                text.SetText(chars.AsSpan(0, n));
                list.Clear();
                text.Emit(view, list, 0);
                // The difference is taken before the check below, whose ToString calls allocate
                // and must not be counted.
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), list.Added[^1].DrawnText.ToString());
            }
        });
        // A baked ring makes its picture for each new number; the glyphs themselves cost no string.
        if (!baked) Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_line_wider_than_the_limit_draws_the_whole_text_smaller_and_a_fitting_one_keeps_its_size()
    {
        new SceneObject("cam").AddComponent<Camera>();
        // The test font is half the size wide per character: ten characters at size 1 are 5 units wide.
        Label("abcdefghij", 0f);
        Label("klmnopqrst\nab", 2f);
        // Four characters are 2 units wide, exactly the limit, so this one is not made smaller.
        Label("abcd", 2f);
        _t.Step();
        // Keyed by the line's text, so the lines in this test must all differ: a repeated one
        // would make ToDictionary throw.
        var sizes = _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text).ToDictionary(c => c.Text ?? "", c => c.FontSize);
        var full = sizes["abcdefghij"];
        // The wide line is 5 units against a limit of 2, so the scale is 2 / 5 = 0.4. It holds for
        // the whole text: "ab" would fit by itself but shrinks with it.
        Assert.Equal(0.4f * full, sizes["klmnopqrst"], 3);
        Assert.Equal(0.4f * full, sizes["ab"], 3);
        Assert.Equal(full, sizes["abcd"], 3);
    }

    [Fact]
    public void An_outline_draws_a_ring_of_copies_behind_the_text_fading_with_it()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        text.Text = "Exp+5";
        text.FontSize = 1f;
        text.Color = new Color(250, 250, 200, 128);
        text.OutlineColor = new Color(20, 20, 20, 200);
        _t.Step();
        var drawn = _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text).ToList();
        // Eight copies for the ring and the text itself.
        Assert.Equal(9, drawn.Count);
        // The text itself comes last, over its ring, at its own place.
        Assert.Equal(text.Color, drawn[^1].Color);
        var ring = drawn.Take(8).ToList();
        // The ring's alpha is scaled by the text's: 200 × 128 / 255 is about 100.
        Assert.All(ring, c => Assert.Equal(new Color(20, 20, 20, 100), c.Color));
        Assert.All(ring, c => Assert.NotEqual(drawn[^1].Dest, c.Dest));
        // The copies lie evenly about the text, so their mean X is the text's own.
        Assert.Equal(drawn[^1].Dest.X, ring.Average(c => c.Dest.X), 3);

        // A clear outline colour turns the ring off, leaving one command and not eight invisible
        // ones more.
        text.OutlineColor = Color.Clear;
        _t.Step();
        Assert.Single(_t.Host.Recorder.LastFrame, c => c.Kind == RenderCommandKind.Text);
    }

    [Fact]
    public void A_baked_ring_is_one_picture_of_the_copies_it_replaces_kept_while_the_label_stands()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        // A place off the pixel grid, so that the whole-pixel corner checked below is not there by
        // chance.
        text.Transform.Position = new System.Numerics.Vector3(0.123f, -0.456f, 0);
        text.Text = "Hand in\nhere";
        text.FontSize = 0.3f;
        text.OutlineColor = new Color(20, 40, 38, 230);
        _t.Step();
        var live = _t.Host.Recorder.LastFrame.ToList();
        // Two lines of nine commands each. In each nine the text comes last, so it stands at
        // indexes 8 and 17, and the rest are the ring.
        Assert.Equal(18, live.Count);

        text.BakesOutline = true;
        _t.Step();
        var frame = _t.Host.Recorder.LastFrame.ToList();
        // The picture first, then each line itself over it, where it stood.
        Assert.Equal([RenderCommandKind.Texture, RenderCommandKind.Text, RenderCommandKind.Text], frame.Select(c => c.Kind));
        Assert.Equal([live[8].Dest, live[17].Dest], frame.Skip(1).Select(c => c.Dest));
        var picture = frame[0];
        Assert.Same(text.OutlinePicture, picture.Texture);
        Assert.Equal(MathF.Floor(picture.Dest.X), picture.Dest.X);
        Assert.Equal(MathF.Floor(picture.Dest.Y), picture.Dest.Y);
        // In it, the sixteen copies of the ring, each where it was drawn on the screen less the picture's corner.
        var ring = live.Where((_, i) => i % 9 != 8).ToList();
        var inside = _t.Host.Recorder.LastTargetFrame(picture.Texture!);
        Assert.Equal(ring.Select(c => (c.Text, c.Color, c.FontSize)), inside.Select(c => (c.Text, c.Color, c.FontSize)));
        for (var i = 0; i < ring.Count; i++)
        {
            Assert.Equal(ring[i].Dest.X - picture.Dest.X, inside[i].Dest.X, 3);
            Assert.Equal(ring[i].Dest.Y - picture.Dest.Y, inside[i].Dest.Y, 3);
        }

        // Standing, the picture stays as it is; a new text or colour draws it again, and without baking it goes.
        _t.Host.Recorder.RenderToTexture(picture.Texture!, Color.Clear, [], Engine.Effects.PostEffectSettings.None);
        _t.Step();
        Assert.Empty(_t.Host.Recorder.LastTargetFrame(picture.Texture!));
        text.Text = "Hand in";
        _t.Step();
        // One line now, so eight copies. They are looked up by the first picture's texture, so the
        // new ring must be drawn into that same texture.
        Assert.Equal(8, _t.Host.Recorder.LastTargetFrame(picture.Texture!).Count);
        text.Color = text.Color with { A = 128 };
        _t.Step();
        // 230 × 128 / 255 is about 115: the fading is baked into the picture, which is why a
        // change of the text's alpha has to draw it again.
        Assert.All(_t.Host.Recorder.LastTargetFrame(picture.Texture!), c => Assert.Equal(new Color(20, 40, 38, 115), c.Color));
        text.BakesOutline = false;
        _t.Step();
        Assert.Equal(9, _t.Host.Recorder.LastFrame.Count(c => c.Kind == RenderCommandKind.Text));
    }

    /// <summary>
    /// Each case puts the label's middle at a screen point near or past an edge. Without a ring it
    /// is out once half its width has passed the edge; a ring adds its own reach to that.
    /// </summary>
    [Fact]
    public void Only_lines_that_reach_the_screen_are_sent_an_outline_counting_to_the_ring_s_reach()
    {
        new SceneObject("cam").AddComponent<Camera>();
        var screen = _t.Host.Recorder;
        var view = Camera.Main!.GetView(screen.Width, screen.Height);
        var font = screen.DefaultFont;
        // The labels have font size 1, one unit, so their size in pixels is the view's pixels per
        // unit.
        var size = view.PixelsPerUnit;
        // Where the middle of a two-letter label stands on the screen (pixels from its left edge, and down), with
        // or without a ring half a line wide, and whether it is sent (all nine commands with a ring, or none).
        var width = font.Measure("ab", size).X;
        var ring = size * 0.5f;
        var cases = new (float X, float Y, bool Ring, bool Sent)[]
        {
            (screen.Width / 2f, screen.Height / 2f, false, true),
            (screen.Width + width, screen.Height / 2f, false, false),
            (screen.Width + width / 2f - 1f, screen.Height / 2f, false, true),
            (screen.Width / 2f, -size, false, false),
            (screen.Width / 2f, screen.Height + size, false, false),
            (-width / 2f - ring / 2f, screen.Height / 2f, true, true),
            (-width / 2f - ring / 2f, screen.Height / 2f, false, false),
            (-width / 2f - ring * 2f, screen.Height / 2f, true, false),
        };
        // In the sixth case the letters end ring / 2 left of the screen and the ring reaches ring
        // / 2 into it, so all nine commands are sent. In the last they end 2 × ring away, too far
        // for the ring.
        var labels = cases.Select((c, i) =>
        {
            var text = new SceneObject("label").AddComponent<TextRenderer>();
            text.Text = "ab";
            text.FontSize = 1f;
            text.Transform.Position = view.ScreenToWorld(new System.Numerics.Vector2(c.X, c.Y));
            if (c.Ring)
            {
                text.OutlineColor = Color.Black;
                text.OutlineWidth = 0.5f;
            }
            // The labels start disabled and the loop below enables one at a time, so the frame's
            // text commands can only come from the case under test.
            text.Enabled = false;
            return text;
        }).ToArray();
        for (var i = 0; i < cases.Length; i++)
        {
            labels[i].Enabled = true;
            _t.Step();
            var sent = _t.Host.Recorder.LastFrame.Count(c => c.Kind == RenderCommandKind.Text);
            Assert.True(sent == (cases[i].Sent ? cases[i].Ring ? 9 : 1 : 0), $"case {i} {cases[i]}: {sent} commands");
            labels[i].Enabled = false;
        }
    }

    /// <summary>
    /// The object takes the text as its name, and a maxWidth of 0 sets no limit.
    /// </summary>
    private static void Label(string text, float maxWidth)
    {
        var label = new SceneObject(text).AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = 1f;
        label.MaxWidth = maxWidth;
    }

    /// <summary>
    /// The text commands in the order the recorder holds them; one without a string gives an empty
    /// entry, so it still counts in the comparison.
    /// </summary>
    private string[] Lines() => _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Text).Select(c => c.Text ?? "").ToArray();
}
