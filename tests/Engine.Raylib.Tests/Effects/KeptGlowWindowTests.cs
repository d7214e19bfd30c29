using Engine.Effects;
using Engine.Platform;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests.Effects;

/// <summary>
/// A loading screen keeps the screen's glow for a few drawn frames (Application.GlowRedrawFrames): a still scene
/// looks as when the glow is worked out every frame, a new make-up takes its own glow at once, and a pulsing dot's
/// glow is at most a few frames old, differing only around the dot.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeptGlowWindowTests(WindowFixture window, ITestOutputHelper output)
{
    private const int Keep = 4;
    private static readonly PostEffectSettings Glow = PostEffectSettings.None with { Bloom = true, BloomThreshold = 0.6f, BloomAmount = 0.8f, BloomIterations = 3, BloomDiffusion = 1.2f };

    private static RenderCommand Dot(float x, float radius, Color c) => new() { Kind = RenderCommandKind.Circle, Dest = new RectF(x, 200.5f, 0, 0), Thickness = radius, Color = c };
    private static RenderCommand Box(float x, float y, float w, float h, Color c) => new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x, y, w, h), Color = c };

    // A splash: backdrop, three dots (the middle one's radius given), and a bar drawn over the glow.
    private static RenderCommand[] Splash(float middle, bool extra = false)
    {
        var (w, h) = (WindowFixture.Width, WindowFixture.Height);
        var scene = new List<RenderCommand>
        {
            Box(0, 0, w, h, new Color(25, 40, 70)),
            Dot(80.5f, 17.5f, new Color(250, 200, 60)), Dot(160, middle, new Color(250, 90, 100)), Dot(239.5f, 17.5f, new Color(90, 200, 230)),
        };
        if (extra) scene.Add(Box(140, 320, 40, 20, new Color(255, 255, 255)));
        scene.Add(Box(0, h - 80, w, 80, new Color(10, 15, 25)));
        return [.. scene];
    }

    // A frame of another make-up: the next kept glow is worked out afresh, whatever the tests before left.
    private void Reset() => Draw(Splash(17.5f, extra: true), Keep);

    private Pixels Draw(RenderCommand[] frame, int keep)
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
        var fresh = Draw(frame, keep: 1);
        Reset();
        for (var n = 0; n < Keep + 1; n++)
        {
            var kept = Draw(frame, Keep);
            Assert.True(Differences(kept, fresh).Count == 0, $"frame {n}: {Differences(kept, fresh)}");
        }
    }

    [SkippableFact]
    public void A_new_make_up_takes_its_own_glow_at_once()
    {
        window.SkipWithoutDisplay();
        Reset();
        Draw(Splash(17.5f), Keep);
        Draw(Splash(17.5f), Keep);
        // A bright box joins the scene: its glow shows in the very frame it appears.
        var kept = Draw(Splash(17.5f, extra: true), Keep);
        var fresh = Draw(Splash(17.5f, extra: true), keep: 1);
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
        for (var n = 0; n < frames; n++) kept[n] = Draw(Splash(Radius(n)), Keep);
        var reach = RaylibPostPass.GlowReach(Glow);
        for (var n = 0; n < frames; n++)
        {
            var d = Differences(kept[n], Draw(Splash(Radius(n)), keep: 1));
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
}
