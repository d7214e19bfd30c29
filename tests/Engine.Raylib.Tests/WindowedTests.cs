/*
 * Draws in a real window and reads the frame back to check scenes, render commands, text, the
 * glyph atlas, resizing and image decoding. Most tests follow one path: skip without a display,
 * build commands, pass them to the fixture's Draw, then probe single pixels or the bounds of the
 * ink. The render commands have their cases in a table that pairs a builder with the pixels to
 * expect. The window, device and glyph atlas are shared by the whole collection, so tests compare
 * counters with an earlier reading and put back what they change.
 */
#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Objects;
using Engine.Raylib.Fonts;
using Engine.Rendering;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>Tests that draw in a real window. They skip where there is no display; CI runs them under xvfb-run.</summary>
[Collection(WindowCollection.Name)]
public class WindowedTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly Color Black = new(0, 0, 0);
    private static readonly Color Red = new(255, 0, 0);
    private static readonly Color Green = new(0, 255, 0);
    private static readonly Color Blue = new(0, 0, 255);
    private static readonly Color White = new(255, 255, 255);

    [SkippableFact]
    public void A_scene_runs_in_the_window_and_captures_a_non_blank_png()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        // Other tests run frames on the same host, so only the difference counts.
        var framesBefore = host.FramesRun;

        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;                       // 480 px high: 48 px per unit
        camera.BackgroundColor = new Color(10, 20, 30);
        // Opaque red RGBA pixels; 16 of them at 16 pixels per unit make a sprite one unit wide, or
        // 48 pixels on screen.
        var red = Enumerable.Range(0, 16 * 16).SelectMany(_ => new byte[] { 255, 0, 0, 255 }).ToArray();
        var spriteObject = new SceneObject("Sprite");
        spriteObject.AddComponent<SpriteRenderer>().Sprite = new Sprite(host.Graphics.CreateTexture(16, 16, red), pixelsPerUnit: 16f);
        var textObject = new SceneObject("Label");
        // Three units down is 144 pixels below the centre, clear of both probed points.
        textObject.Transform.Position = new Vector3(0, -3, 0);
        textObject.AddComponent<TextRenderer>().Text = "Smoke test";

        for (var i = 0; i < 5; i++) host.RunFrame();
        var png = host.Graphics.CaptureFrame();

        Assert.Equal(framesBefore + 5, host.FramesRun);
        Assert.NotNull(host.Audio);
        Assert.NotNull(png);
        // These eight bytes are the signature that starts every PNG file.
        Assert.True(png!.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        // Decoding the capture again proves it is a complete image of the window's size, not just
        // a valid header.
        using (var decoded = host.Graphics.CreateTexture(png))
        {
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (decoded.Width, decoded.Height));
        }
        // No frame runs after the PNG capture, so this reads the same picture as raw pixels.
        var pixels = window.Device.CaptureFramePixels(out _, out _)!;
        var frame = new Pixels(pixels, WindowFixture.Width, WindowFixture.Height);
        AssertColour(Red, frame.At(160, 240), "the sprite at the centre");
        AssertColour(new Color(10, 20, 30), frame.At(5, 5), "the camera's background");
        Assert.NotNull(frame.InkBounds(new Color(10, 20, 30)));
        // Background, sprite and solid text make three colours at most; a fourth has to come from
        // the softened edges of the letters.
        Assert.True(frame.DistinctColours() > 3, "text should add anti-aliased shades");

        SceneObject.DestroyImmediate(cameraObject);
        SceneObject.DestroyImmediate(spriteObject);
        SceneObject.DestroyImmediate(textObject);
    }

    /// <summary>
    /// Only the names go to the test runner, and the test looks the rest up by name, so an entry
    /// added to the table becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> CommandCases => new(s_cases.Keys);

    /// <summary>
    /// Builders are functions because textures need the live device, which exists only once the
    /// skip check has passed. Probes sit where a mistake would show. The square turned by 45
    /// degrees reaches 70.7 pixels from its centre along the axes, so (160, 180), 60 above, is red,
    /// while (115, 195), inside the unturned square, is black. The circle of radius 40 leaves (190,
    /// 270) black, 42.4 pixels away. Grey follows the usual luma weights: 0.299 of 255 gives 76 for
    /// red and 0.114 gives 29 for blue.
    /// </summary>
    private static readonly Dictionary<string, (Func<RaylibGraphicsDevice, RenderCommand[]> Build, (int X, int Y, Color Expected)[] Probes)> s_cases = new()
    {
        ["rectangle"] = (_ => [Rect(50, 50, 100, 60, Red)], [(100, 80, Red), (40, 40, Black), (155, 80, Black)]),
        ["rectangle rotated about its origin"] = (_ =>
            [new RenderCommand { Kind = RenderCommandKind.Rectangle, Dest = new RectF(160, 240, 100, 100), Origin = new Vector2(50, 50), Rotation = 45, Color = Red }],
            [(160, 240, Red), (115, 195, Black), (160, 180, Red)]),
        ["rectangle outline"] = (_ => [new RenderCommand { Kind = RenderCommandKind.RectangleLines, Dest = new RectF(50, 50, 100, 100), Thickness = 4, Color = Green }],
            [(52, 100, Green), (100, 52, Green), (100, 100, Black)]),
        ["line"] = (_ => [new RenderCommand { Kind = RenderCommandKind.Line, Dest = new RectF(20, 300, 0, 0), Point2 = new Vector2(300, 300), Thickness = 6, Color = Blue }],
            [(160, 300, Blue), (160, 310, Black), (10, 300, Black)]),
        ["circle"] = (_ => [new RenderCommand { Kind = RenderCommandKind.Circle, Dest = new RectF(160, 240, 0, 0), Thickness = 40, Color = White }],
            [(160, 240, White), (195, 240, White), (160, 285, Black), (190, 270, Black)]),
        // Drawn with fewer sides when small: the edge stays within a pixel of the true circle at every angle.
        ["circles of 5, 14 and 60 px"] = (_ => [Circle(60, 60, 5), Circle(200, 60, 14), Circle(160, 300, 60)], [
            .. EdgeProbes(60, 60, 5), .. EdgeProbes(200, 60, 14), .. EdgeProbes(160, 300, 60)]),
        ["texture"] = (d => [Quad(d, RedBlue(d), flipX: false, flipY: false)], [(25, 25, Red), (75, 25, Blue)]),
        ["texture flipped horizontally"] = (d => [Quad(d, RedBlue(d), flipX: true, flipY: false)], [(25, 25, Blue), (75, 25, Red)]),
        ["texture flipped vertically"] = (d => [Quad(d, RedOverGreen(d), flipX: false, flipY: true)], [(50, 10, Green), (50, 40, Red)]),
        ["texture rotated about its origin"] = (d =>
            [new RenderCommand { Kind = RenderCommandKind.Texture, Texture = RedBlue(d), Source = new RectF(0, 0, 2, 1), Dest = new RectF(160, 240, 100, 20), Origin = new Vector2(0, 10), Rotation = 90, Color = White }],
            [(160, 260, Red), (160, 320, Blue), (220, 250, Black)]),
        ["scissor clips until its end"] = (_ =>
            [Scissor(0, 0, 100, 100), Rect(0, 0, 320, 480, Red), EndScissor(), Rect(200, 400, 50, 50, Green)],
            [(50, 50, Red), (150, 150, Black), (225, 425, Green)]),
        ["nested scissors intersect"] = (_ =>
            [Scissor(0, 0, 100, 100), Scissor(50, 50, 200, 200), Rect(0, 0, 320, 480, Red), EndScissor(), EndScissor()],
            [(75, 75, Red), (25, 25, Black), (150, 150, Black)]),
        ["ending an inner scissor restores the outer one"] = (_ =>
            [Scissor(0, 0, 100, 100), Scissor(50, 50, 200, 200), EndScissor(), Rect(0, 0, 320, 480, Green), EndScissor()],
            [(25, 25, Green), (150, 150, Black)]),
        ["an unclosed scissor ends with the frame"] = (_ => [Scissor(0, 0, 10, 10), Rect(0, 0, 320, 480, Red)], [(5, 5, Red), (100, 100, Black)]),
        ["radial fill, a quarter clockwise from the top"] = (_ => [Radial(null, 0.25f, 0f, clockwise: true)],
            [(125, 75, Red), (140, 55, Red), (75, 75, Black), (125, 125, Black)]),
        ["radial fill, half anticlockwise from the top"] = (_ => [Radial(null, 0.5f, 0f, clockwise: false)],
            [(75, 60, Red), (60, 140, Red), (125, 75, Black), (140, 140, Black)]),
        ["radial fill, three quarters clockwise from the right, textured"] = (d => [Radial(RedBlue(d), 0.75f, 90f, clockwise: true)],
            [(60, 140, Red), (140, 140, Blue), (60, 60, Red), (140, 60, Black)]),
        ["grey texture"] = (d => [Quad(d, RedBlue(d), flipX: false, flipY: false) with { Grayscale = true }],
            [(25, 25, new Color(76, 76, 76)), (75, 25, new Color(29, 29, 29))]),
    };

    /// <summary>
    /// A circle takes its centre from the position of Dest and its radius from Thickness; the width
    /// and height stay zero.
    /// </summary>
    private static RenderCommand Circle(float x, float y, float radius) =>
        new() { Kind = RenderCommandKind.Circle, Dest = new RectF(x, y, 0, 0), Thickness = radius, Color = White };

    // Pixels a pixel and a half inside the edge and outside it, every 7.5 degrees (between a 36-gon's corners too).
    private static IEnumerable<(int X, int Y, Color Expected)> EdgeProbes(float x, float y, float radius)
    {
        // At angle 0 a circle at x = 60 with radius 5 gives 63.5 and 66.5, so pixel 63 must be
        // white and pixel 66 black.
        for (var a = 0; a < 48; a++)
        {
            var (sin, cos) = MathF.SinCos(a * MathF.PI / 24);
            foreach (var (r, colour) in new[] { (radius - 1.5f, White), (radius + 1.5f, Black) })
                yield return ((int)MathF.Floor(x + cos * r), (int)MathF.Floor(y + sin * r), colour);
        }
    }

    // A 100 x 100 pie at (50, 50).
    private static RenderCommand Radial(ITexture? texture, float fraction, float startDegrees, bool clockwise) => new()
    {
        Kind = RenderCommandKind.TextureRadial,
        Texture = texture,
        Source = texture is null ? default : new RectF(0, 0, texture.Width, texture.Height),
        Dest = new RectF(50, 50, 100, 100),
        Thickness = fraction,
        Point2 = new Vector2(startDegrees, clockwise ? 1 : -1),
        Color = texture is null ? Red : White,
    };

    [SkippableTheory]
    [MemberData(nameof(CommandCases))]
    public void Each_command_kind_draws_where_it_says(string name)
    {
        // This has to come first, since reading the device without a host would throw.
        window.SkipWithoutDisplay();
        var (build, probes) = s_cases[name];

        // The builder runs here, so its textures are created just before the frame that uses them.
        var frame = window.Draw(Black, build(window.Device));

        foreach (var (x, y, expected) in probes) AssertColour(expected, frame.At(x, y), $"{name} at ({x}, {y})");
    }

    [SkippableTheory]
    [InlineData("Hello, World")]
    [InlineData("Wavy jig")]
    [InlineData("你好世界")]
    [InlineData("안녕하세요")]
    [InlineData("สวัสดีครับ")]
    [InlineData("Mix 中文 한국어 ไทย!")]
    public void Measure_and_line_height_agree_with_the_drawn_text(string text)
    {
        window.SkipWithoutDisplay();
        var font = window.Device.DefaultFont;
        const float size = 32f;
        const float x = 10f, y = 100f;
        var measured = font.Measure(text, size);
        // 32 * 1000 / 1362 is about 23.5 pixels, so the 0.2 em allowed below for blank space
        // beside the outer letters is about 4.7 pixels.
        var em = size * 1000f / 1362f; // the primary face's em at this size

        var frame = window.Draw(Black, new RenderCommand { Kind = RenderCommandKind.Text, Text = text, FontSize = size, Dest = new RectF(x, y, 0, 0), Color = White });
        // InkBounds passes over pixels whose channels differ from the background by less than 40
        // in sum, so the faintest edge shades do not widen the box.
        var ink = frame.InkBounds(Black);

        Assert.NotNull(ink);
        var (x0, y0, x1, y1) = ink!.Value;
        // A single line must measure exactly one line height, whichever faces its characters come
        // from.
        Assert.Equal(font.LineHeight(size), measured.Y);
        // Ink may start up to a pixel early through smoothing, or later by the blank space before
        // the first letter; the right end is held to the measured width in the same way.
        Assert.InRange(x0, x - 1, x + 0.2f * em);
        Assert.InRange(x1, x + measured.X - 0.2f * em, x + measured.X + 1);
        Assert.InRange(y0, y - 1, y + measured.Y);
        Assert.InRange(y1, y, y + measured.Y + 1);
    }

    [SkippableFact]
    public void Spacing_widens_the_measure_by_the_gaps_between_letters()
    {
        window.SkipWithoutDisplay();
        var font = window.Device.DefaultFont;

        var plain = font.Measure("abcd", 24f).X;
        var spaced = font.Measure("abcd", 24f, 3f).X;

        // Four letters have three gaps, so a spacing of 3 adds 9 pixels, with none after the last
        // letter. The final 3 is the number of decimals compared.
        Assert.Equal(plain + 3 * 3f, spaced, 3);
    }

    [SkippableFact]
    public void Chinese_Korean_and_Thai_draw_from_the_fallback_faces_on_demand()
    {
        window.SkipWithoutDisplay();
        var faces = TestFonts.Files.Select(File.ReadAllBytes).ToList();
        // A font of its own starts with an empty glyph cache, which the exact counts below depend
        // on.
        var font = (RaylibFont)window.Device.CreateFont(faces);
        string[] lines = ["Latin: The quick fox", "中文：你好，世界", "日本語：こんにちは", "한국어: 안녕하세요", "ไทย: สวัสดีครับ"];

        var commands = lines.Select((line, i) => new RenderCommand
        {
            Kind = RenderCommandKind.Text, Font = font, Text = line, FontSize = 34f, Dest = new RectF(12, 40 + i * 56, 0, 0), Color = White,
        }).ToArray();
        // Neither loading the faces nor building commands rasterises anything; glyphs are made
        // when the text is drawn.
        Assert.Equal(0, font.CachedGlyphCount);
        var frame = window.Draw(new Color(24, 28, 44), commands);

        // Every visible character was found in some face and rasterised once; none fell back to an empty box.
        var visible = lines.SelectMany(l => l.EnumerateRunes()).Where(r => !System.Text.Rune.IsWhiteSpace(r)).Select(r => r.Value).Distinct().ToList();
        Assert.All(visible, cp => Assert.True(font.Faces.Resolve(cp).Found, $"U+{cp:X4} is in no face"));
        // Counts distinct resolved glyphs rather than characters, since two characters that
        // resolve to the same glyph need only one cache entry.
        Assert.Equal(visible.Select(cp => font.Faces.Resolve(cp)).Distinct().Count(), font.CachedGlyphCount);
        Assert.NotNull(frame.InkBounds(new Color(24, 28, 44)));

        var png = window.Device.CaptureFrame()!;
        // The fixed name means each run overwrites the last picture instead of piling up files.
        var path = Path.Combine(Path.GetTempPath(), "engine-raylib-tests-scripts.png");
        File.WriteAllBytes(path, png);
        output.WriteLine($"Picture of the lines: {path}");

        // Drawing again rasterises nothing new.
        window.Draw(new Color(24, 28, 44), commands);
        // The count must match the one after the first draw, which shows that glyphs are reused
        // from the cache.
        Assert.Equal(visible.Select(cp => font.Faces.Resolve(cp)).Distinct().Count(), font.CachedGlyphCount);
    }

    [SkippableFact]
    public void Rotated_text_turns_about_its_origin()
    {
        window.SkipWithoutDisplay();
        var font = window.Device.DefaultFont;
        // After the turn this width is how far the line reaches down from y = 100.
        var width = font.Measure("HHHHHH", 32f).X;

        // A quarter turn clockwise about the top-left corner: the line runs down the screen, to the left of x = 160.
        var frame = window.Draw(Black, new RenderCommand
        {
            Kind = RenderCommandKind.Text, Text = "HHHHHH", FontSize = 32f, Dest = new RectF(160, 100, 0, 0), Rotation = 90, Color = White,
        });
        // Taking the value throws when nothing was drawn, so an empty frame fails here.
        var (x0, y0, x1, y1) = frame.InkBounds(Black)!.Value;

        // Turned clockwise, the line's height points left from x = 160, so the ink may reach one
        // line height that way and no further.
        Assert.InRange(x0, 160 - font.LineHeight(32f) - 1, 160);
        Assert.InRange(x1, 130, 161);
        Assert.InRange(y0, 99, 110);
        // The lower end may stop up to 10 pixels short of the measured width, which leaves room
        // for the blank space beside the last letter.
        Assert.InRange(y1, 100 + width - 10, 100 + width + 1);
    }

    [SkippableFact]
    public void When_the_glyph_atlas_overflows_it_starts_over_and_text_still_draws()
    {
        window.SkipWithoutDisplay();
        var font = (RaylibFont)window.Device.CreateFont(TestFonts.Files.Select(File.ReadAllBytes).ToList());
        // The atlas belongs to the device, not to this font, so its generation may already have
        // moved on in earlier tests.
        var atlas = window.Device.Atlas;
        var generation = atlas.Generation;
        // Hundreds of distinct ideographs at title size fill more pages than the atlas keeps.
        var many = string.Concat(Enumerable.Range(0x4E00, 480).Select(cp => char.ConvertFromUtf32(cp)));
        // 24 lines of 20 take in all 480 characters. Substring can count in characters because
        // each of these is a single UTF-16 unit. Position does not matter, so all lines lie on top
        // of each other.
        var lines = Enumerable.Range(0, 24).Select(i => new RenderCommand
        {
            Kind = RenderCommandKind.Text, Font = font, Text = many.Substring(i * 20, 20), FontSize = 190f, Dest = new RectF(0, 0, 0, 0), Color = White,
        }).ToArray();

        window.Draw(Black, lines);
        // The atlas may run past its page limit while a frame is being drawn, and it still holds
        // the extra pages when that frame ends.
        Assert.True(atlas.PageCount > GlyphAtlas.MaxPages, $"expected more than {GlyphAtlas.MaxPages} pages, got {atlas.PageCount}");

        // The next frame is where the atlas starts over, and its text has to be rasterised into
        // the new page.
        var frame = window.Draw(Black, new RenderCommand { Kind = RenderCommandKind.Text, Font = font, Text = "一丁七", FontSize = 60f, Dest = new RectF(10, 10, 0, 0), Color = White });

        // Exactly one step shows that the atlas was emptied once, not again for each glyph.
        Assert.Equal(generation + 1, atlas.Generation);
        Assert.Equal(1, atlas.PageCount);
        Assert.NotNull(frame.InkBounds(Black));
    }

    [SkippableFact]
    public void Glyph_metrics_sit_on_the_baseline_and_a_rebuilt_atlas_tells_the_font_and_kills_its_old_pages()
    {
        window.SkipWithoutDisplay();
        var font = (RaylibFont)window.Device.CreateFont(TestFonts.Files.Select(File.ReadAllBytes).ToList());
        IGlyphFont glyphs = font;
        // Characters are requested at a size before their glyphs are looked up at that same size.
        glyphs.RequestCharacters("Hp ", 32);
        Assert.True(glyphs.TryGetGlyph('H', 32, out var h));
        Assert.True(glyphs.TryGetGlyph('p', 32, out var p));
        Assert.True(glyphs.TryGetGlyph(' ', 32, out var space));
        // Glyph heights are measured upwards from the baseline: H rests on it near 0, while the
        // tail of p goes negative.
        Assert.InRange(h.MinY, -1f, 1f);
        Assert.True(h.MaxY > 15f && h.MaxX > h.MinX && h.Advance >= h.MaxX - h.MinX, $"{h}");
        Assert.True(p.MinY < -3f, $"a descender goes below the baseline: {p}");
        // A space has nothing to draw, so it carries no texture and no width, but it still moves
        // the pen on.
        Assert.True(space is { Texture: null, MinX: 0, MaxX: 0 } && space.Advance > 0, $"{space}");
        var page = Assert.IsType<RaylibTexture>(h.Texture);
        Assert.True(page.IsLive);
        // The texture coordinates are fractions of a page, so multiplying by the page size gives
        // pixels. They must match the glyph's own box within a pixel, or the letter would be
        // stretched.
        var uvSize = (h.UvBottomRight - h.UvTopLeft) * GlyphAtlas.PageSize;
        Assert.Equal(h.MaxX - h.MinX, uvSize.X, 1f);
        Assert.Equal(h.MaxY - h.MinY, uvSize.Y, 1f);

        var rebuilt = new List<IGlyphFont>();
        // The handler records the sender, so the list shows both who raised the event and how
        // often.
        glyphs.TextureRebuilt += rebuilt.Add;
        var many = string.Concat(Enumerable.Range(0x4E00, 480).Select(cp => char.ConvertFromUtf32(cp)));
        // Requests alone fill the atlas here, with no text drawn.
        for (var i = 0; i < 24; i++) glyphs.RequestCharacters(many.Substring(i * 20, 20), 190);
        // The rebuild must have happened by the end of this frame, as the checks below require.
        window.Draw(Black, new RenderCommand { Kind = RenderCommandKind.Text, Font = font, Text = "H", FontSize = 32f, Dest = new RectF(0, 0, 0, 0), Color = White });

        Assert.Equal([glyphs], rebuilt);
        // A page kept from before the rebuild is dead, so whoever holds a glyph must look it up
        // again after the event.
        Assert.False(page.IsLive);
        // The same letter is available again, this time on a live page.
        Assert.True(glyphs.TryGetGlyph('H', 32, out var again) && again.Texture is RaylibTexture { IsLive: true });
        font.Dispose();
    }

    [SkippableFact]
    public void Large_titles_and_small_print_both_draw()
    {
        window.SkipWithoutDisplay();

        var frame = window.Draw(Black,
            new RenderCommand { Kind = RenderCommandKind.Text, Text = "Big", FontSize = 300f, Dest = new RectF(0, 0, 0, 0), Color = White },
            new RenderCommand { Kind = RenderCommandKind.Text, Text = "tiny", FontSize = 8f, Dest = new RectF(10, 400, 0, 0), Color = White });

        var big = frame.InkBounds(Black)!.Value;
        Assert.True(big.X1 - big.X0 > 200, "the big text should span most of the width");
        // The big text starts at the top with a size of 300, so the rows from 400 to 411 hold only
        // the small print. The height given to Pixels must equal the number of rows cropped.
        Assert.NotNull(new Pixels(CropRows(frame, 400, 412), frame.Width, 12).InkBounds(Black));
    }

    [SkippableFact]
    public void The_drawable_size_follows_the_window_size()
    {
        window.SkipWithoutDisplay();
        try
        {
            RL.SetWindowSize(400, 300);
            // The display server resizes in its own time, slower on a busy machine: ten seconds only bound a hang.
            for (var i = 0; i < 500 && (window.Device.Width != 400 || window.Device.Height != 300); i++)
            {
                Thread.Sleep(20);
                // Raylib takes in the new size only when it handles window events, and no frame
                // runs in this loop to do that.
                RL.PollInputEvents();
            }

            Assert.Equal((400, 300), (window.Device.Width, window.Device.Height));
            // The square fills the last 10 pixels both ways, so it is seen only if drawing and
            // reading back both use the new size.
            var frame = window.Draw(Black, Rect(390, 290, 10, 10, Red));
            Assert.Equal((400, 300), (frame.Width, frame.Height));
            AssertColour(Red, frame.At(395, 295), "the bottom-right corner");
        }
        finally
        {
            // Other tests probe fixed positions in the same window, so its size is put back even
            // when an assertion fails.
            RL.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (var i = 0; i < 500 && window.Device.Width != WindowFixture.Width; i++)
            {
                Thread.Sleep(20);
                RL.PollInputEvents();
            }
        }
    }

    [SkippableFact]
    public void Bad_image_and_font_data_are_refused_with_a_clear_error()
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        // Draws a frame first so that the capture below yields a valid PNG to cut short.
        window.Draw(Black, Rect(0, 0, 10, 10, Red));
        var png = d.CaptureFrame()!;

        Assert.Throws<InvalidDataException>(() => d.CreateTexture("not an image at all"u8));
        // 40 bytes keep the signature and the whole header chunk, 33 bytes together, so the size
        // can be read but the pixel data is missing.
        Assert.Throws<InvalidDataException>(() => d.CreateTexture(png.AsSpan(0, 40)));
        // A 4 by 4 RGBA image needs 64 bytes and gets 63.
        Assert.Throws<InvalidDataException>(() => d.CreateTexture(4, 4, new byte[4 * 4 * 4 - 1]));
        Assert.Throws<InvalidDataException>(() => d.CreateTexture(0, 4, Array.Empty<byte>()));
        Assert.Throws<InvalidDataException>(() => d.CreateFont([new byte[] { 1, 2, 3 }]));
        // An empty list of faces is a mistake in the call rather than bad data, hence the other
        // exception type. Assert.Throws accepts the exact type only.
        Assert.Throws<ArgumentException>(() => d.CreateFont([]));
    }

    [SkippableFact]
    public void A_picture_decoded_on_a_pool_thread_draws_as_one_decoded_on_the_spot()
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        // Three blocks fill the top left 120 by 60 pixels and the rest stays black, so a shifted
        // or flipped picture would miss the probes below.
        window.Draw(Black, Rect(0, 0, 60, 30, Red), Rect(60, 0, 60, 30, Green), Rect(0, 30, 120, 30, Blue));
        var png = d.CaptureFrame()!;
        // Only the decoding runs on the pool; the texture is created from its result back on the
        // test's own thread.
        var decoded = Task.Run(() => d.Decode(png)).GetAwaiter().GetResult();
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (decoded.Width, decoded.Height));
        using var ahead = Sharp(d.CreateTexture(decoded));
        using var spot = Sharp(d.CreateTexture(png));
        // Each texture is drawn at its own size over white, so one texel lands on one pixel and a
        // missing picture would not pass for the black probe.
        Pixels Shown(ITexture t) => window.Draw(White, new RenderCommand
        {
            Kind = RenderCommandKind.Texture, Texture = t, Source = new RectF(0, 0, t.Width, t.Height),
            Dest = new RectF(0, 0, t.Width, t.Height), Color = White,
        });
        var (a, b) = (Shown(ahead), Shown(spot));
        foreach (var (x, y, colour) in new[] { (30, 15, Red), (90, 15, Green), (60, 45, Blue), (200, 200, Black) })
        {
            AssertColour(colour, a.At(x, y), $"the picture decoded ahead at {x},{y}");
            // The first check allows a small tolerance, but the two ways of decoding must agree
            // exactly.
            Assert.Equal(b.At(x, y), a.At(x, y));
        }
        // A torn file fails on the thread that decodes it, as on the spot.
        var torn = png[..40];
        // GetResult rethrows the decoder's own exception, where Wait or Result would wrap it in an
        // AggregateException and fail the check.
        Assert.Throws<InvalidDataException>(() => Task.Run(() => d.Decode(torn)).GetAwaiter().GetResult());
    }

    /// <summary>
    /// Copies full rows from the first up to but not including the last, as RGBA bytes that a new
    /// Pixels can read with the same width.
    /// </summary>
    private static byte[] CropRows(Pixels frame, int from, int to)
    {
        var rows = new List<byte>();
        for (var y = from; y < to; y++)
        for (var x = 0; x < frame.Width; x++)
        {
            var c = frame.At(x, y);
            rows.AddRange([c.R, c.G, c.B, c.A]);
        }
        return rows.ToArray();
    }

    private static RenderCommand Rect(float x, float y, float w, float h, Color c) =>
        new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = c };

    /// <summary>
    /// Begins nest, and each EndScissor closes the latest one still open; one case leaves its
    /// scissor open on purpose.
    /// </summary>
    private static RenderCommand Scissor(float x, float y, float w, float h) =>
        new() { Kind = RenderCommandKind.ScissorBegin, Dest = new RectF(x, y, w, h) };

    private static RenderCommand EndScissor() => new() { Kind = RenderCommandKind.ScissorEnd };

    /// <summary>
    /// The target is always 100 by 50, so each texel of a 2 by 1 texture becomes a 50 pixel block
    /// and the probes fall in the block centres.
    /// </summary>
    private static RenderCommand Quad(RaylibGraphicsDevice d, ITexture t, bool flipX, bool flipY) => new()
    {
        Kind = RenderCommandKind.Texture, Texture = t, Source = new RectF(0, 0, t.Width, t.Height),
        Dest = new RectF(0, 0, 100, 50), Color = White, FlipX = flipX, FlipY = flipY,
    };

    /// <summary>
    /// Two opaque pixels side by side, so a horizontal flip swaps the colours.
    /// </summary>
    private static ITexture RedBlue(RaylibGraphicsDevice d) => Sharp(d.CreateTexture(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]));

    private static ITexture RedOverGreen(RaylibGraphicsDevice d) => Sharp(d.CreateTexture(1, 2, [255, 0, 0, 255, 0, 255, 0, 255]));

    /// <summary>
    /// Smooth sampling would blend the few texels into each other when they are scaled up, and the
    /// probes expect pure colours. It returns the same texture, so the call can wrap its creation.
    /// </summary>
    private static ITexture Sharp(ITexture t)
    {
        t.Smooth = false;
        return t;
    }

    private static void AssertColour(Color expected, Color actual, string where)
    {
        // Each channel may be off by 8 to allow for rounding in drawing; alpha is not compared.
        var close = Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }
}
