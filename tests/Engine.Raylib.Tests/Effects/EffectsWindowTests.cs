using System.Numerics;
using System.Text.Json;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Platform;
using Engine.UI;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests.Effects;

/// <summary>Materials, render textures, capture and post effects drawn in the real window (skipped without a display).</summary>
[Collection(WindowCollection.Name)]
public class EffectsWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly Color Black = new(0, 0, 0);

    private static ITexture Solid(RaylibGraphicsDevice d, Color c, int size = 8)
    {
        var px = new byte[size * size * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return d.CreateTexture(size, size, px);
    }

    private static RenderCommand Quad(ITexture t, float x, float y, float size, Material? m = null, MaterialPropertyBlock? b = null) => new()
    {
        Kind = RenderCommandKind.Texture, Texture = t, Source = new RectF(0, 0, t.Width, t.Height),
        Dest = new RectF(x, y, size, size), Color = Color.White, Material = m, Properties = b,
    };

    public static TheoryData<string, int, float, float, float, byte, byte, byte> ColourCases => new()
    {
        // name, colour type, grey scale, value, hue, expected r, g, b (of a white / orange sprite)
        { "neutral", ColorTypes.None, 1f, 0f, 0f, 240, 120, 0 },
        { "red flash", ColorTypes.Flash, 1f, 0f, 0f, 255, 0, 0 },
        { "red tint", ColorTypes.Multiply, 1f, 0f, 0f, 240, 0, 0 },
        { "grey", ColorTypes.None, 0f, 0f, 0f, 142, 142, 142 },
        { "darker", ColorTypes.None, 1f, -0.5f, 0f, 112, 56, 0 },
        { "hue turned to green", ColorTypes.None, 1f, 0f, 90f, 0, 240, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(ColourCases))]
    public void The_colour_shader_applies_the_block_over_the_shared_material(string name, int type, float grey, float value, float hue, byte r, byte g, byte b)
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        using var orange = Solid(d, new Color(240, 120, 0));
        var shared = new Material(Shaders.ColorGradation);
        var block = new MaterialPropertyBlock();
        new ColorLook(new Color(255, 0, 0), type, grey, value, 0f).ApplyTo(block);
        block.SetFloat(Shaders.Hue, hue);
        // A second sprite with the plain shared material after it must not pick up the first one's values.
        var px = window.Draw(Black, Quad(orange, 10, 10, 40, shared, block), Quad(orange, 60, 10, 40, shared));
        var got = px.At(30, 30);
        Assert.True(Math.Abs(got.R - r) <= 6 && Math.Abs(got.G - g) <= 6 && Math.Abs(got.B - b) <= 6, $"{name}: got {got}");
        Assert.Equal(new Color(240, 120, 0), px.At(80, 30));
    }

    [SkippableFact]
    public void The_outline_rings_the_opaque_pixels_of_the_sprite()
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        // 8x8 with a clear border: the outline lands on the border texels.
        var rgba = new byte[8 * 8 * 4];
        for (var y = 2; y < 6; y++)
            for (var x = 2; x < 6; x++) { var i = (y * 8 + x) * 4; rgba[i] = 255; rgba[i + 1] = 255; rgba[i + 2] = 255; rgba[i + 3] = 255; }
        using var tex = d.CreateTexture(8, 8, rgba);
        var block = new MaterialPropertyBlock();
        block.SetFloat(Shaders.EnabledOutline, 1f);
        block.SetColor(Shaders.OutlineColor, new Color(0, 255, 0));
        var px = window.Draw(Black, Quad(tex, 0, 0, 80, new Material(Shaders.ColorGradation), block));
        Assert.Equal(new Color(0, 255, 0), px.At(15, 40));   // texel 1: next to the opaque block
        Assert.Equal(new Color(255, 255, 255), px.At(40, 40));
        Assert.Equal(Black, px.At(5, 40));                    // texel 0: two away
    }

    /// <summary>A second camera far from the first, looking only at layer 9, where a green square stands.</summary>
    private sealed class SecondCamera : IDisposable
    {
        public readonly SceneObject MainCam = new("Main");
        public readonly SceneObject Cam = new("Portrait");
        public readonly SceneObject Subject = new("Subject");
        public readonly SceneObject Decoy = new("Decoy");
        public readonly Camera Camera;
        public readonly ITexture Texture;

        public SecondCamera(RaylibGraphicsDevice d)
        {
            var main = MainCam.AddComponent<Camera>();
            main.BackgroundColor = new Color(0, 0, 0);
            main.CullingMask = 1;
            Camera = Cam.AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(100, 0, -10);
            Camera.OrthographicSize = 2f;
            Camera.CullingMask = 1 << 9;
            Camera.BackgroundColor = new Color(0, 0, 80);
            Texture = d.CreateRenderTexture(64, 64);
            Camera.TargetTexture = Texture;
            Subject.Layer = 9;
            Subject.Transform.Position = new Vector3(100, 1, 0);   // upper half of the portrait
            Subject.AddComponent<SpriteRenderer>().Sprite = new Sprite(Solid(d, new Color(0, 255, 0)), pixelsPerUnit: 8f);
            Decoy.Transform.Position = new Vector3(100, 0, 0);     // layer 0: the portrait camera must not see it
            Decoy.AddComponent<SpriteRenderer>().Sprite = new Sprite(Solid(d, new Color(255, 0, 0), 32), pixelsPerUnit: 8f);
        }

        public void Dispose()
        {
            foreach (var o in new[] { MainCam, Cam, Subject, Decoy }) SceneObject.DestroyImmediate(o);
            Texture.Dispose();
        }
    }

    [SkippableFact]
    public void A_render_texture_camera_draws_its_layers_and_a_raw_image_shows_them_the_right_way_up()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        using var scene = new SecondCamera(window.Device);
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var viewObject = new SceneObject("View", typeof(RectTransform));
        var rt = (RectTransform)viewObject.Transform;
        rt.SetParent(canvasObject.Transform, false);
        rt.SizeDelta = new Vector2(128, 128);
        viewObject.AddComponent<RawImage>().Texture = scene.Texture;
        try
        {
            for (var i = 0; i < 3; i++) host.RunFrame();
            var png = window.Device.CaptureTexture(scene.Texture);
            Assert.NotNull(png);
            using var decoded = window.Device.CreateTexture(png!);
            Assert.Equal((64, 64), (decoded.Width, decoded.Height));
            var frame = new Pixels(window.Device.CaptureFramePixels(out _, out _)!, WindowFixture.Width, WindowFixture.Height);
            // The raw image sits centred (128 px): the green square in its upper half, blue above and below, no red.
            var cx = WindowFixture.Width / 2;
            var cy = WindowFixture.Height / 2;
            Assert.Equal(new Color(0, 255, 0), frame.At(cx, cy - 32));
            Assert.Equal(new Color(0, 0, 80), frame.At(cx, cy + 40));
            Assert.Equal(new Color(0, 0, 80), frame.At(cx - 50, cy - 60));
        }
        finally
        {
            SceneObject.DestroyImmediate(canvasObject);
        }
    }

    [SkippableFact]
    public void A_camera_whose_target_was_disposed_draws_nothing_and_the_frame_goes_on()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        using var scene = new SecondCamera(window.Device);
        scene.Texture.Dispose();
        host.RunFrame();
        Assert.Null(window.Device.CaptureTexture(scene.Texture));
        Assert.NotNull(host.Graphics.CaptureFrame());
    }

    [SkippableFact]
    public void Capturing_a_camera_writes_a_png_that_is_not_blank_and_shows_that_cameras_object()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        using var scene = new SecondCamera(window.Device);
        // Capture needs no target of its own; drawn above the main camera, the screen stays the main camera's.
        scene.Camera.TargetTexture = null;
        scene.Camera.Depth = 5;
        var png = Engine.EngineRuntime.Current.Rendering.CaptureCamera(scene.Camera, 200, 100);
        Assert.NotNull(png);
        var path = Path.Combine(Path.GetTempPath(), "capture-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, png!);
        try
        {
            using var decoded = window.Device.CreateTexture(File.ReadAllBytes(path));
            Assert.Equal((200, 100), (decoded.Width, decoded.Height));
            // Read it back by drawing it: green where the subject stands (above the middle), blue elsewhere.
            var px = window.Draw(Black, new RenderCommand
            {
                Kind = RenderCommandKind.Texture, Texture = decoded, Source = new RectF(0, 0, 200, 100),
                Dest = new RectF(0, 0, 200, 100), Color = Color.White,
            });
            Assert.Equal(new Color(0, 255, 0), px.At(100, 30));
            Assert.Equal(new Color(0, 0, 80), px.At(10, 90));
            Assert.NotNull(px.InkBounds(Black));
        }
        finally
        {
            File.Delete(path);
        }
        host.RunFrame();
    }

    public static TheoryData<string, Action<CameraPostEffects>, byte, byte, byte> PostCases => new()
    {
        { "none", _ => { }, 100, 100, 100 },
        { "colour filter halves red", p => p.Settings.ColorFilter = new Vector4(0.5f, 1f, 1f, 1f), 50, 100, 100 },
        { "flash to white", p => { p.Settings.FlashColor = Color.White; p.Settings.FlashAmount = 1f; }, 255, 255, 255 },
        { "contrast up darkens the dark grey", p => p.Settings.Contrast = 50f, 66, 66, 66 },
    };

    [SkippableTheory]
    [MemberData(nameof(PostCases))]
    public void Post_effects_change_the_world_but_not_the_ui_over_it(string name, Action<CameraPostEffects> set, byte r, byte g, byte b)
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        var camObject = new SceneObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = new Color(100, 100, 100);
        var post = camObject.AddComponent<CameraPostEffects>();
        set(post);
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var box = new SceneObject("Box", typeof(RectTransform));
        ((RectTransform)box.Transform).SetParent(canvasObject.Transform, false);
        ((RectTransform)box.Transform).SizeDelta = new Vector2(40, 40);
        box.AddComponent<Image>().Color = new Color(200, 0, 0);
        try
        {
            host.RunFrame();
            var frame = new Pixels(window.Device.CaptureFramePixels(out _, out _)!, WindowFixture.Width, WindowFixture.Height);
            var got = frame.At(10, 10);
            Assert.True(Math.Abs(got.R - r) <= 3 && Math.Abs(got.G - g) <= 3 && Math.Abs(got.B - b) <= 3, $"{name}: got {got}");
            Assert.Equal(new Color(200, 0, 0), frame.At(WindowFixture.Width / 2, WindowFixture.Height / 2));
        }
        finally
        {
            SceneObject.DestroyImmediate(camObject);
            SceneObject.DestroyImmediate(canvasObject);
        }
    }

    [SkippableFact]
    public void Bloom_spreads_light_from_a_bright_spot_into_the_dark_around_it()
    {
        window.SkipWithoutDisplay();
        var host = window.Host!;
        var camObject = new SceneObject("Cam");
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Black;
        var post = camObject.AddComponent<CameraPostEffects>();
        var spot = new SceneObject("Spot");
        spot.AddComponent<SpriteRenderer>().Sprite = new Sprite(Solid(window.Device, Color.White), pixelsPerUnit: 8f);
        try
        {
            host.RunFrame();
            var plain = new Pixels(window.Device.CaptureFramePixels(out _, out _)!, WindowFixture.Width, WindowFixture.Height);
            post.Settings.Bloom = true;
            post.Settings.BloomThreshold = 0.5f;
            post.Settings.BloomIterations = 3;
            host.RunFrame();
            var bloomed = new Pixels(window.Device.CaptureFramePixels(out _, out _)!, WindowFixture.Width, WindowFixture.Height);
            var cx = WindowFixture.Width / 2;
            var cy = WindowFixture.Height / 2;
            Assert.Equal(Black, plain.At(cx + 40, cy));
            Assert.True(bloomed.At(cx + 40, cy).R > 10, $"glow beside the spot: {bloomed.At(cx + 40, cy)}");
            // The glow is round: as bright across as down, on both sides, and fainter further out.
            foreach (var (dx, dy) in new[] { (-40, 0), (0, 40), (0, -40) })
                Assert.True(Math.Abs(bloomed.At(cx + dx, cy + dy).R - bloomed.At(cx + 40, cy).R) <= 6,
                    $"glow at ({dx}, {dy}) {bloomed.At(cx + dx, cy + dy)} against {bloomed.At(cx + 40, cy)} at (40, 0)");
            Assert.True(bloomed.At(cx + 60, cy).R < bloomed.At(cx + 40, cy).R && bloomed.At(cx, cy + 60).R < bloomed.At(cx, cy + 40).R,
                $"the glow fades: {bloomed.At(cx + 60, cy)}, {bloomed.At(cx, cy + 60)}");
            Assert.Equal(Color.White, bloomed.At(cx, cy));
            Assert.Equal(Black, bloomed.At(10, 10));
        }
        finally
        {
            SceneObject.DestroyImmediate(camObject);
            SceneObject.DestroyImmediate(spot);
        }
    }

    // The screen's glow over a scene that does not move: a backdrop, bright dots and a title, with a bar over them.
    [SkippableFact]
    public void A_scene_that_does_not_move_glows_the_same_frame_after_frame()
    {
        window.SkipWithoutDisplay();
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        RenderCommand[] frame =
        [
            GlowBox(0, 0, w, h, new Color(25, 40, 70)),
            GlowDot(80.5f, 17.5f, new Color(250, 200, 60)), GlowDot(160, 17.5f, new Color(90, 200, 230)), GlowDot(239.5f, 17.5f, new Color(250, 90, 100)),
            new() { Kind = RenderCommandKind.Text, Font = window.Device.DefaultFont, Text = "TITLE", Dest = new RectF(100, 100, 0, 0), FontSize = 32, Color = Color.White },
            GlowBox(0, h - 80, w, 80, new Color(10, 15, 25)),
        ];
        Pixels Draw()
        {
            window.Device.SetScreenPostEffects(Glow, frame.Length - 1);
            return window.Draw(new Color(20, 30, 50), frame);
        }
        // Once before, so the title's glyphs are in the atlas.
        Draw();
        var first = Draw();
        for (var n = 2; n <= 4; n++)
        {
            var next = Draw();
            var differ = 0;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    if (next.At(x, y) != first.At(x, y)) differ++;
            Assert.True(differ == 0, $"frame {n} differs from the first in {differ} pixels");
        }
    }

    [SkippableFact]
    public void A_mesh_command_fills_its_triangles_with_vertex_colours_and_a_texture()
    {
        window.SkipWithoutDisplay();
        var d = window.Device;
        // A square of two triangles in units of 10 px, offset to (50, 50): red on the left corners, blue on the right.
        var mesh = new RenderMesh();
        mesh.AddVertex(new Vector2(0, 0), new Vector2(0, 0), new Color(255, 0, 0));
        mesh.AddVertex(new Vector2(10, 0), new Vector2(1, 0), new Color(0, 0, 255));
        mesh.AddVertex(new Vector2(10, 10), new Vector2(1, 1), new Color(0, 0, 255));
        mesh.AddVertex(new Vector2(0, 10), new Vector2(0, 1), new Color(255, 0, 0));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(0, 2, 3);
        var cmd = new RenderCommand { Kind = RenderCommandKind.Mesh, Mesh = mesh, Color = Color.White };
        RenderMesh.SetMapping(ref cmd, new Vector2(50, 50), new Vector2(10, 0), new Vector2(0, 10));
        using var green = Solid(d, new Color(0, 255, 0));
        var textured = cmd;
        textured.Texture = green;
        RenderMesh.SetMapping(ref textured, new Vector2(200, 50), new Vector2(10, 0), new Vector2(0, 10));
        var px = window.Draw(Black, cmd, textured);
        Assert.True(px.At(52, 100).R > 230 && px.At(52, 100).B < 25, $"left edge {px.At(52, 100)}");
        Assert.True(px.At(148, 100).B > 230 && px.At(148, 100).R < 25, $"right edge {px.At(148, 100)}");
        Assert.Equal(Black, px.At(40, 100));
        // Texture times vertex colour: green times red is black, green times blue too; the middle mixes to dark.
        Assert.Equal(Black, px.At(300, 40));
        Assert.True(px.At(250, 100).G < 10, $"textured {px.At(250, 100)}");
        var white = new RenderMesh();
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(5, 10) }) white.AddVertex(p, new Vector2(0.5f), Color.White);
        white.AddTriangle(0, 1, 2);
        var tri = new RenderCommand { Kind = RenderCommandKind.Mesh, Mesh = white, Texture = green, Color = Color.White };
        RenderMesh.SetMapping(ref tri, new Vector2(50, 300), new Vector2(10, 0), new Vector2(0, 10));
        Assert.Equal(new Color(0, 255, 0), window.Draw(Black, tri).At(100, 350));
    }

    // ---- A loading screen keeps the screen's glow for a few drawn frames (Application.GlowRedrawFrames): a still
    // scene looks as when the glow is worked out every frame, a new make-up takes its own glow at once, and a pulsing
    // dot's glow is at most a few frames old, differing only around the dot.

    private const int Keep = 4;
    private static readonly PostEffectSettings Glow = PostEffectSettings.None with { Bloom = true, BloomThreshold = 0.6f, BloomAmount = 0.8f, BloomIterations = 3, BloomDiffusion = 1.2f };

    private static RenderCommand GlowDot(float x, float radius, Color c) => new() { Kind = RenderCommandKind.Circle, Dest = new RectF(x, 200.5f, 0, 0), Thickness = radius, Color = c };
    private static RenderCommand GlowBox(float x, float y, float w, float h, Color c) => new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = c };

    // A splash: backdrop, three dots (the middle one's radius given), and a bar drawn over the glow.
    private static RenderCommand[] Splash(float middle, bool extra = false)
    {
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        var scene = new List<RenderCommand>
        {
            GlowBox(0, 0, w, h, new Color(25, 40, 70)),
            GlowDot(80.5f, 17.5f, new Color(250, 200, 60)), GlowDot(160, middle, new Color(250, 90, 100)), GlowDot(239.5f, 17.5f, new Color(90, 200, 230)),
        };
        if (extra) scene.Add(GlowBox(140, 320, 40, 20, new Color(255, 255, 255)));
        scene.Add(GlowBox(0, h - 80, w, 80, new Color(10, 15, 25)));
        return [.. scene];
    }

    // A frame of another make-up: the next kept glow is worked out afresh, whatever the tests before left.
    private void Reset() => DrawGlow(Splash(17.5f, extra: true), Keep);

    private Pixels DrawGlow(RenderCommand[] frame, int keep)
    {
        Application.GlowRedrawFrames = keep;
        try
        {
            window.Device.SetScreenPostEffects(Glow, frame.Length - 1);
            return window.Draw(new Color(20, 30, 50), frame);
        }
        finally { Application.GlowRedrawFrames = 1; }
    }

    private static (int Count, int Most, int X0, int Y0, int X1, int Y1) Differences(Pixels a, Pixels b)
    {
        var (count, most, x0, y0, x1, y1) = (0, 0, int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d == 0) continue;
                (count, most) = (count + 1, Math.Max(most, d));
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        return (count, most, x0, y0, x1, y1);
    }

    [SkippableFact]
    public void A_still_scene_with_its_glow_kept_looks_as_with_the_glow_worked_out_every_frame()
    {
        window.SkipWithoutDisplay();
        var frame = Splash(17.5f);
        var fresh = DrawGlow(frame, keep: 1);
        Reset();
        for (var n = 0; n < Keep + 1; n++)
        {
            var kept = DrawGlow(frame, Keep);
            Assert.True(Differences(kept, fresh).Count == 0, $"frame {n}: {Differences(kept, fresh)}");
        }
    }

    [SkippableFact]
    public void A_new_make_up_takes_its_own_glow_at_once()
    {
        window.SkipWithoutDisplay();
        Reset();
        DrawGlow(Splash(17.5f), Keep);
        DrawGlow(Splash(17.5f), Keep);
        // A bright box joins the scene: its glow shows in the very frame it appears.
        var kept = DrawGlow(Splash(17.5f, extra: true), Keep);
        var fresh = DrawGlow(Splash(17.5f, extra: true), keep: 1);
        Assert.True(Differences(kept, fresh).Count == 0, $"{Differences(kept, fresh)}");
    }

    [SkippableFact]
    public void A_pulsing_dots_kept_glow_is_a_few_frames_old_and_differs_only_around_the_dot()
    {
        window.SkipWithoutDisplay();
        // The splash's pulse: the middle dot grows by about a twelfth of a pixel a frame.
        const float step = 21f * 0.004125f;
        float Radius(int n) => 17.5f + n * step;
        const int frames = 2 * Keep + 1;
        var kept = new Pixels[frames];
        Reset();
        for (var n = 0; n < frames; n++) kept[n] = DrawGlow(Splash(Radius(n)), Keep);
        var reach = RaylibPostPass.GlowReach(Glow);
        for (var n = 0; n < frames; n++)
        {
            var d = Differences(kept[n], DrawGlow(Splash(Radius(n)), keep: 1));
            output.WriteLine($"frame {n}: {d.Count} pixels differ, by at most {d.Most} levels, within x {d.X0}-{d.X1}, y {d.Y0}-{d.Y1}");
            // Worked out again every few frames, the glow then matches.
            if (n % Keep == 0) Assert.True(d.Count == 0, $"frame {n}: {d}");
            if (d.Count == 0) continue;
            var r = Radius(n);
            Assert.True(d.X0 >= 160 - r - reach && d.X1 <= 160 + r + reach && d.Y0 >= 200 - r - reach && d.Y1 <= 201 + r + reach,
                $"frame {n}: pixels differ outside the dot's glow: {d}");
            Assert.True(d.Most <= 6, $"frame {n}: the kept glow is {d.Most} levels off: {d}");
        }
    }

    // ---- Without a kept copy a frame ends in the window: a kept glow that is all the pass would do is added over the
    // scene drawn there, which must show what the whole pass shows; a filter, contrast or flash still takes the pass.

    public static TheoryData<string, bool> KeptGlowLooks => new() { { "glow only", true }, { "filtered", false }, { "more contrast", false }, { "a flash", false } };

    private static PostEffectSettings Look(string name) => name switch
    {
        "filtered" => Glow with { ColorFilter = new Vector4(0.8f, 1f, 0.7f, 1f) },
        "more contrast" => Glow with { Contrast = 25f },
        "a flash" => Glow with { FlashColor = new Color(255, 40, 40), FlashAmount = 0.3f },
        _ => Glow,
    };

    // One frame as the window shows it, read before it goes up.
    private Pixels DrawInWindow(RenderCommand[] frame, in PostEffectSettings post, int keep)
    {
        var device = window.Device;
        (device.KeepsCopy, device.DefersPresent) = (false, true);
        Application.GlowRedrawFrames = keep;
        try
        {
            device.SetScreenPostEffects(post, frame.Length - 1);
            device.Render(new Color(20, 30, 50), frame);
            var rgba = device.CaptureWindowPixels(out var w, out var h) ?? throw new InvalidOperationException("The window could not be read back.");
            return new Pixels(rgba, w, h);
        }
        finally
        {
            Application.GlowRedrawFrames = 1;
            (device.KeepsCopy, device.DefersPresent) = (true, false);
            device.Present();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(KeptGlowLooks))]
    public void A_kept_glow_shows_in_the_window_as_the_whole_pass_draws_it(string look, bool addedOver)
    {
        window.SkipWithoutDisplay();
        var post = Look(look);
        var frame = Splash(17.5f);
        var whole = DrawInWindow(frame, post, keep: 1);
        Assert.False(window.Device.LastAddedGlowOver);
        Reset();
        DrawInWindow(frame, post, Keep);
        for (var n = 1; n < Keep; n++)
        {
            var kept = DrawInWindow(frame, post, Keep);
            var d = Differences(kept, whole);
            output.WriteLine($"{look}, frame {n}: {d.Count} pixels differ, by at most {d.Most} levels");
            Assert.Equal(addedOver, window.Device.LastAddedGlowOver);
            // The glow rounds once either way: over the scene in place it may round to the other side of a level.
            Assert.True(d.Most <= 1, $"{look}, frame {n}: {d}");
        }
    }

    // The world camera's glow as it ships, over the hub's lit ground: bright pictures (a hero's face, a coin) keep
    // their own colours, and a white burst still glows into the ground around it. The pictures' own colours: a
    // hero's skin, a coin's ring and body.
    private static readonly Color Skin = new(240, 205, 170);
    private static readonly Color CoinRing = new(255, 213, 107);
    private static readonly Color CoinBody = new(242, 177, 52);

    /// <summary>The glow the built game reads for its world camera.</summary>
    private static PostEffectSettings Shipped()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "RenderPipeline.json")));
        var feature = doc.RootElement.GetProperty("FastBloom");
        var s = feature.GetProperty("settings");
        var tint = s.GetProperty("BloomColor");
        byte Channel(string name) => tint.GetProperty(name).GetByte();
        return PostEffectSettings.None with
        {
            Bloom = feature.GetProperty("IsActive").GetBoolean(),
            BloomThreshold = s.GetProperty("BloomThreshold").GetSingle(),
            BloomSoftness = s.GetProperty("BloomSoftness").GetSingle(),
            BloomAmount = s.GetProperty("BloomAmount").GetSingle(),
            BloomDiffusion = s.GetProperty("BloomDiffusion").GetSingle(),
            BloomIterations = s.GetProperty("SetBloomIterations").GetBoolean() ? Math.Clamp(s.GetProperty("BloomIterations").GetInt32(), 1, 8) : PostEffectSettings.None.BloomIterations,
            BloomColor = new Color(Channel("R"), Channel("G"), Channel("B"), Channel("A")),
        };
    }

    public static TheoryData<string, Color> Grounds => new()
    {
        // The hub's beach and its grass, as the maps paint them.
        { "sand", new Color(0xe2, 0xcd, 0x92) },
        { "grass", new Color(0x69, 0xad, 0x4e) },
    };

    private static RenderCommand Disc(float x, float y, float r, Color c) => new() { Kind = RenderCommandKind.Circle, Dest = new RectF(x, y, 0, 0), Thickness = r, Color = c };

    private static int Lift(Color got, Color painted) => Math.Max(got.R - painted.R, Math.Max(got.G - painted.G, got.B - painted.B));

    [SkippableTheory]
    [MemberData(nameof(Grounds))]
    public void Lit_faces_and_coins_keep_their_colours_and_a_white_burst_still_glows(string name, Color ground)
    {
        window.SkipWithoutDisplay();
        var post = Shipped();
        Assert.True(post.Bloom, "the shipped world camera has no glow");
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        // A face and a coin the size the hub draws them, and an effect's white core, apart from each other.
        RenderCommand[] frame =
        [
            new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(0, 0, w, h), Color = ground },
            Disc(80, 120, 15, Skin),
            Disc(240, 120, 10, CoinRing),
            Disc(240, 120, 7, CoinBody),
            Disc(160, 340, 10, Color.White),
        ];
        var plain = window.Draw(Color.Black, frame);
        window.Device.SetScreenPostEffects(post, frame.Length);
        var lit = window.Draw(Color.Black, frame);
        var wrong = new List<string>();
        void Keeps(string what, int x, int y, int most)
        {
            var lift = Lift(lit.At(x, y), plain.At(x, y));
            if (lift > most) wrong.Add($"{name}: {what} lifted by {lift} levels ({plain.At(x, y)} -> {lit.At(x, y)})");
        }
        Keeps("the ground", 20, 240, 6);
        Keeps("the face", 80, 120, 12);
        Keeps("the coin's body", 240, 120, 16);
        // Beside the burst the ground shows its glow.
        var glow = Lift(lit.At(160 + 16, 340), plain.At(160 + 16, 340));
        if (glow < 12) wrong.Add($"{name}: the burst's glow beside it lifts the ground by {glow} levels only");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
