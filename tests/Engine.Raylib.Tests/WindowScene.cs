using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>What the pixel comparisons of baked and live drawing share: a frame read back, a camera, a ground.</summary>
internal static class WindowScene
{
    // The game's own glow: the bright parts of the scene bleed out by tens of pixels.
    public static readonly PostEffectSettings GameGlow = PostEffectSettings.None with
    {
        Bloom = true,
        BloomThreshold = 0.78f,
        BloomAmount = 0.55f,
        BloomIterations = 3,
        BloomDiffusion = 1.2f,
    };

    public static Pixels Frame(WindowFixture window)
    {
        window.Host!.RunFrame();
        return new Pixels(window.Device.CaptureFramePixels(out var w, out var h)!, w, h);
    }

    // A camera whose centre falls between pixels, so whatever it shows stands between pixels too.
    public static SceneObject Camera(Color? background = null)
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3.7f;
        if (background is { } b) camera.BackgroundColor = b;
        cameraObject.Transform.Position = new Vector3(0.131f, 0.417f, -10);
        return cameraObject;
    }

    // A ground of two colours under everything, so a blend over either shows.
    public static List<ShapeRenderer> TwoGrounds()
    {
        var grounds = new List<ShapeRenderer>();
        for (var i = 0; i < 2; i++)
        {
            var g = new SceneObject("ground").AddComponent<ShapeRenderer>();
            (g.Size, g.Color, g.SortingOrder) = (new Vector2(20, 4), i == 0 ? new Color(90, 150, 70) : new Color(214, 190, 130), -100);
            g.Transform.Position = new Vector3(0, i * 4 - 2, 0);
            grounds.Add(g);
        }
        return grounds;
    }

    public static int Differ(Pixels a, Pixels b)
    {
        var differ = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) differ++;
        return differ;
    }
}
