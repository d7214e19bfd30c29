/*
 * Builds a splash screen out of scene objects and animates it from the clock alone, so the loading
 * bar shows motion and not progress. Build needs a host whose graphics can already create
 * textures. It paints the emblem's pixels in memory, creates the camera, sprite, dots, texts and
 * bar, and hands the moving transforms to a SplashMotion on the camera's object. That component
 * then recomputes every pose from the elapsed time on each update.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Timing;

namespace Desktop;

/// <summary>
/// The boot screen until the game's own boot component takes over: a camera, a splash emblem drawn in code,
/// the title, the version line "name(code)", and a little motion so a frame is never blank.
/// </summary>
internal static class PlaceholderBootScene
{
    /// <summary>
    /// At 64 pixels per unit the emblem is 256 / 64 = 4 units wide, so its radius of about 2 stays
    /// inside the dots' orbit of 2.45.
    /// </summary>
    private const int EmblemPixels = 256;
    private const int DotCount = 8;

    public static void Build(GameHost host)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = new Color(18, 22, 38);

        var emblemTexture = host.Graphics.CreateTexture(EmblemPixels, EmblemPixels, DrawEmblem(EmblemPixels));
        var emblem = new SceneObject("Splash");
        emblem.Transform.Position = new Vector3(0, 1.2f, 0);
        var emblemSprite = emblem.AddComponent<SpriteRenderer>();
        emblemSprite.Sprite = new Sprite(emblemTexture, pixelsPerUnit: 64f);
        emblemSprite.SortingOrder = 1;

        var dots = new Transform[DotCount];
        for (var i = 0; i < DotCount; i++)
        {
            var dot = new SceneObject($"Orbit Dot {i}");
            var shape = dot.AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Circle;
            shape.Size = new Vector2(0.11f, 0.11f);
            shape.Color = new Color(255, 214, 120);
            dots[i] = dot.Transform;
        }

        var title = new SceneObject("Title").AddComponent<TextRenderer>();
        title.Transform.Position = new Vector3(0, -2.2f, 0);
        title.Text = host.Options.Title;
        title.FontSize = 1.0f;
        title.Color = Color.White;

        var track = new SceneObject("Loading Track").AddComponent<ShapeRenderer>();
        track.Transform.Position = new Vector3(0, -3.4f, 0);
        track.Size = new Vector2(3.2f, 0.06f);
        track.Color = new Color(60, 66, 92);

        // A quarter of the track's length and at the same height; the sorting order puts it over
        // the track. Place relies on both widths for its travel.
        var bar = new SceneObject("Loading Bar").AddComponent<ShapeRenderer>();
        bar.Transform.Position = new Vector3(0, -3.4f, 0);
        bar.Size = new Vector2(0.8f, 0.06f);
        bar.Color = new Color(255, 180, 80);
        bar.SortingOrder = 1;

        var version = new SceneObject("Version").AddComponent<TextRenderer>();
        version.Transform.Position = new Vector3(0, -5.9f, 0);
        version.Text = $"{Application.VersionName}({Application.VersionCode})";
        version.FontSize = 0.36f;
        version.Color = new Color(170, 176, 196);

        camera.SceneObject.AddComponent<SplashMotion>().Init(emblem.Transform, dots, bar.Transform);
    }

    /// <summary>The emblem: a warm disc with a rim and a four-pointed star, anti-aliased by 4x4 supersampling.</summary>
    private static byte[] DrawEmblem(int size)
    {
        // Four bytes a pixel in the order red, green, blue, alpha, row by row. The picture is
        // symmetric about both axes, so the row direction does not show.
        var px = new byte[size * size * 4];
        const int ss = 4;
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                var u = (x + (sx + 0.5f) / ss - half) / half;   // -1..1
                var v = (y + (sy + 0.5f) / ss - half) / half;
                var d = MathF.Sqrt(u * u + v * v);
                // Samples outside the disc add neither colour nor coverage, which leaves the
                // corners fully transparent.
                if (d > 0.98f) continue;
                var (cr, cg, cb) = d > 0.9f
                    ? (255f, 236f, 190f)                                              // rim
                    : (255f - 40f * d, 196f - 90f * d, 92f - 50f * d);                // warm gradient
                // The star's tips lie on the axes at 0.72; on the diagonals its edge falls in to
                // about 0.25, which gives the concave sides.
                var star = MathF.Pow(MathF.Abs(u) / 0.72f, 2f / 3f) + MathF.Pow(MathF.Abs(v) / 0.72f, 2f / 3f);
                if (star <= 1f) (cr, cg, cb) = (255f, 250f, 235f);
                r += cr; g += cg; b += cb; a += 1f;
            }
            var i = (y * size + x) * 4;
            if (a > 0)
            {
                // Divided by the samples hit, not by all 16, so edge pixels keep their full colour
                // and only alpha fades: 8 hits give alpha 127.
                px[i] = (byte)(r / a);
                px[i + 1] = (byte)(g / a);
                px[i + 2] = (byte)(b / a);
            }
            px[i + 3] = (byte)(a / (ss * ss) * 255f);
        }
        return px;
    }

    /// <summary>Pulses the emblem, runs the dots round it and sweeps the loading bar.</summary>
    public sealed class SplashMotion : Behaviour
    {
        private Transform? _emblem;
        private Transform[] _dots = [];
        private Transform? _bar;

        public void Init(Transform emblem, Transform[] dots, Transform bar)
        {
            _emblem = emblem;
            _dots = dots;
            _bar = bar;
            // Sets the opening pose at once; until then the dots have no position on the orbit.
            Place(0f);
        }

        protected override void OnUpdate() => Place(Time.TimeSinceStart);

        private void Place(float t)
        {
            // Does nothing until Init has supplied the transforms.
            if (_emblem is null || _bar is null) return;
            var pulse = 1f + 0.04f * MathF.Sin(t * 3f);
            _emblem.LocalScale = new Vector3(pulse, pulse, 1f);
            _emblem.LocalEulerAngles = new Vector3(0, 0, 6f * MathF.Sin(t * 1.3f));

            var centre = _emblem.Position;
            for (var i = 0; i < _dots.Length; i++)
            {
                // Eight dots sit 45 degrees apart, and a full turn takes about 5.2 seconds.
                var angle = t * 1.2f + i * MathF.Tau / _dots.Length;
                _dots[i].Position = centre + new Vector3(MathF.Cos(angle) * 2.45f, MathF.Sin(angle) * 2.45f, 0);
                // Scale runs from 0.6 to 1 and peaks twice a turn, at 45 and 225 degrees.
                var s = 0.6f + 0.4f * (0.5f + 0.5f * MathF.Sin(angle * 2f));
                _dots[i].LocalScale = new Vector3(s, s, 1f);
            }

            // The bar slides across the 3.2-unit track and wraps.
            var phase = t * 0.5f % 1f;
            // The centre moves from -1.2 to 1.2 every two seconds; with a half width of 0.4 the
            // bar's ends just meet the track's at 1.6 either side.
            _bar.Position = new Vector3(-1.2f + 2.4f * phase, _bar.Position.Y, 0);
        }
    }
}
