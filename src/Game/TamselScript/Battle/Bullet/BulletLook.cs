/*
 * Draws bullets with sprites that are painted in code and shared between bullets of the same look.
 * When enabled, the renderer takes its sprite from a cache, and the first request for a look on a
 * device runs Paint and uploads the pixels. Paint lays shapes on a canvas, each shape being a
 * function that answers how much of a point it covers, from 0 to 1. The canvas blends them on a
 * grid finer than the pixels and averages that down to bytes. While drawing, the renderer also
 * reports the flight kind it shows.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Serialization;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// The drawn body of a bullet template: an arrow, a fireball, a beam, a slab, a boomerang, a curse orb or a sword
/// wave, painted in code in the flat shaded style of the heroes' parts (64 pixels to the unit, soft edges). The
/// bullet turns it along its heading. Each time it is drawn on screen it tells the battle which flight it shows.
/// </summary>
public sealed class BulletLook : SpriteRenderer
{
    public const int Order = 29400;
    public const float PixelsPerUnit = 64f;
    /// <summary>
    /// The device is part of the key because a texture belongs to the device that made it.
    /// </summary>
    private static readonly Dictionary<(IGraphicsDevice, string), Sprite> s_sprites = new();

    /// <summary>
    /// Read when the sprite is picked; a later change alters Turns and Spin but leaves the chosen
    /// sprite as it is.
    /// </summary>
    [Serialized] public string m_Look = "";

    /// <summary>The flight kind of the bullet that wears it (-1 while none does).</summary>
    public int FlightKind { get; set; } = -1;

    /// <summary>Whether the look turns with its heading; a boomerang spins instead, an orb stays upright.</summary>
    public bool Turns => m_Look is not ("Boomerang" or "Orb");

    /// <summary>Turns a second while flying (boomerangs spin).</summary>
    public float Spin => m_Look == "Boomerang" ? 900f : 0f;

    protected override void OnEnable()
    {
        SortingOrder = Order;
        // A sprite already set is kept, and without a graphics device none is made.
        if (Sprite is null && EngineRuntime.Current.Rendering.Device is { } device) Sprite = SpriteOf(device, m_Look);
        base.OnEnable();
    }

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        var before = list.SceneCount;
        base.Emit(view, list, cameraRank);
        // The base call may add nothing to the list, so an unchanged count means that the body was
        // not drawn.
        if (FlightKind < 0 || list.SceneCount == before || BattleKindRecorder.Current is null) return;
        var p = view.WorldToScreen(Transform.Position);
        // Tests the body's centre alone: a sprite that shows at the screen's edge with its centre
        // outside is not recorded.
        if (p.X < 0 || p.Y < 0 || p.X > view.ScreenWidth || p.Y > view.ScreenHeight) return;
        BattleKindRecorder.Record(BattleKindGroup.Body, FlightKind);
        if (KindPictures.On) KindPictures.RequestOnce(m_Look, 4);
    }

    private static Sprite SpriteOf(IGraphicsDevice device, string look)
    {
        if (s_sprites.TryGetValue((device, look), out var s)) return s;
        var (w, h, px) = Paint(look);
        s = new Sprite(device.CreateTexture(w, h, px), pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: PixelsPerUnit);
        s_sprites[(device, look)] = s;
        return s;
    }

    /// <summary>The pixels (RGBA, rows top down) of a look, facing +X; an unknown look is a small white ball.</summary>
    public static (int W, int H, byte[] Pixels) Paint(string look)
    {
        // The sizes are in pixels, and the shapes below use the same coordinates with y downward.
        // At 64 pixels to the unit the 96 pixel beam is 1.5 units long.
        var c = new Canvas(look switch { "Arrow" => 44, "Beam" => 96, "Slab" => 40, "Wave" => 30, _ => 30 },
            look switch { "Arrow" => 14, "Beam" => 18, "Slab" => 72, "Wave" => 56, _ => 30 });
        // Within a look the shapes go from back to front, since each covers what was painted
        // before it. A faint halo must therefore come before its solid core.
        switch (look)
        {
            case "Arrow":
                c.Shade(Seg(4, 7, 34, 7, 2.4f), Hex(0x8a5a34));
                c.Shade(Poly((2, 2), (9, 7), (2, 12), (6, 7)), Hex(0xe8e2d4));
                c.Shade(Poly((30, 2), (43, 7), (30, 12), (33, 7)), Hex(0x9aa6b8));
                c.Shade(Poly((32, 5), (41, 7), (32, 7)), Hex(0xc3ccd9));
                break;
            case "Fireball":
                c.Shade(Circle(15, 15, 14), Hex(0xd8431e, 0.55f));
                c.Shade(Circle(15, 15, 11), Hex(0xf07a26));
                c.Shade(Circle(17, 14, 7.5f), Hex(0xffb447));
                c.Shade(Circle(18, 13, 4f), Hex(0xfff1b8));
                break;
            case "Beam":
                c.Shade(Seg(6, 9, 90, 9, 8), Hex(0x6fc8ff, 0.45f));
                c.Shade(Seg(6, 9, 90, 9, 4.5f), Hex(0xa8e4ff));
                c.Shade(Seg(6, 9, 90, 9, 1.8f), Hex(0xffffff));
                break;
            case "Slab":
                c.Shade(RRect(6, 2, 34, 70, 5), Hex(0x5f5a6e));
                c.Shade(RRect(9, 5, 31, 67, 4), Hex(0x8a8399));
                c.Shade(RRect(12, 8, 20, 64, 3), Hex(0xa79fb8));
                c.Shade(Seg(14, 24, 26, 30, 1.6f), Hex(0xb46cff, 0.9f));
                c.Shade(Seg(26, 30, 16, 44, 1.6f), Hex(0xb46cff, 0.9f));
                break;
            case "Boomerang":
                c.Shade(Seg(4, 24, 15, 7, 5.5f), Hex(0x8a5a34));
                c.Shade(Seg(15, 7, 26, 24, 5.5f), Hex(0x8a5a34));
                c.Shade(Seg(5, 23, 15, 8, 2.2f), Hex(0xb07a48));
                c.Shade(Seg(15, 8, 25, 23, 2.2f), Hex(0xb07a48));
                break;
            case "Orb":
                c.Shade(Circle(15, 15, 14), Hex(0x7d3cc8, 0.45f));
                c.Shade(Circle(15, 15, 9.5f), Hex(0x9b59e0));
                c.Shade(Circle(13, 12, 4.5f), Hex(0xe2c8ff));
                break;
            case "Wave":
                c.Shade((x, y) => Crescent(x, y, 2, 28, 26, 21), Hex(0x9fd0ff, 0.5f));
                c.Shade((x, y) => Crescent(x, y, 4, 28, 24, 20), Hex(0xe6f4ff));
                break;
            default:
                c.Shade(Circle(15, 15, 8), Hex(0xffffff));
                break;
        }
        return (c.W, c.H, c.Pixels());
    }

    // ---- a small supersampled canvas: coverage of a shape at a point, laid over what is painted ----

    private const int SS = 3;

    /// <summary>
    /// Holds SS by SS samples for each pixel, row by row, with colour already multiplied by alpha.
    /// Shade may run many times before Pixels, which leaves the samples unchanged.
    /// </summary>
    private sealed class Canvas(int w, int h)
    {
        public readonly int W = w, H = h;
        private readonly Vector4[] _a = new Vector4[w * h * SS * SS];

        public void Shade(Func<float, float, float> inside, Vector4 colour)
        {
            var ww = W * SS;
            for (var j = 0; j < H * SS; j++)
                for (var i = 0; i < ww; i++)
                {
                    // Samples at the centre of each cell, in pixel units: the first one lies at
                    // 0.5 / 3, about 0.17.
                    var cover = inside((i + 0.5f) / SS, (j + 0.5f) / SS);
                    if (cover <= 0f) continue;
                    var k = colour.W * Math.Min(cover, 1f);
                    ref var p = ref _a[j * ww + i];
                    // Lays the new colour over the old. Half-opaque white on an empty sample
                    // stores 0.5 in all four channels, and a second such layer gives 0.5 + 0.5 *
                    // 0.5 = 0.75.
                    p = new Vector4(colour.X * k + p.X * (1 - k), colour.Y * k + p.Y * (1 - k), colour.Z * k + p.Z * (1 - k), k + p.W * (1 - k));
                }
        }

        public byte[] Pixels()
        {
            var ww = W * SS;
            var px = new byte[W * H * 4];
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var acc = Vector4.Zero;
                    for (var j = 0; j < SS; j++)
                        for (var i = 0; i < SS; i++) acc += _a[(y * SS + j) * ww + x * SS + i];
                    acc /= SS * SS;
                    var o = (y * W + x) * 4;
                    // An uncovered pixel stays fully transparent, and the divisions by alpha below
                    // never meet zero.
                    if (acc.W <= 0f) continue;
                    // Dividing by alpha restores the plain colour, so edges do not darken. With
                    // one of nine samples solid red, red is 1/9 over 1/9, which gives 255, while
                    // alpha becomes 28. Adding 0.5 rounds to the nearest byte.
                    px[o] = (byte)Math.Min(255f, acc.X / acc.W * 255f + 0.5f);
                    px[o + 1] = (byte)Math.Min(255f, acc.Y / acc.W * 255f + 0.5f);
                    px[o + 2] = (byte)Math.Min(255f, acc.Z / acc.W * 255f + 0.5f);
                    px[o + 3] = (byte)Math.Min(255f, acc.W * 255f + 0.5f);
                }
            return px;
        }
    }

    private static Vector4 Hex(int rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    private static Func<float, float, float> Circle(float cx, float cy, float r) => (x, y) => Edge(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));

    /// <summary>
    /// Measures from the nearest point of the rectangle shrunk by r, which rounds the corners. Each
    /// side must be at least 2 * r long, or Clamp throws because its lower bound passes the upper.
    /// </summary>
    private static Func<float, float, float> RRect(float x0, float y0, float x1, float y1, float r) => (x, y) =>
    {
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        return Edge(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));
    };

    private static Func<float, float, float> Seg(float xa, float ya, float xb, float yb, float width) => (x, y) =>
    {
        var (dx, dy) = (xb - xa, yb - ya);
        // Clamping t to the segment gives it round ends. For (4, 7) to (34, 7), the point (40, 7)
        // has t = 1.2, cut to 1, and so lies 6 from the end. The two ends must differ, or this
        // divides zero by zero.
        var t = Math.Clamp(((x - xa) * dx + (y - ya) * dy) / (dx * dx + dy * dy), 0f, 1f);
        var (px, py) = (xa + t * dx - x, ya + t * dy - y);
        return Edge(width / 2f - MathF.Sqrt(px * px + py * py));
    };

    private static Func<float, float, float> Poly(params (float X, float Y)[] pts) => (x, y) =>
    {
        var inside = false;
        // Counts the edges crossed to the right of the point; an odd count means inside. Starting
        // j at the last point closes the outline. A level edge fails the first test, so its zero
        // height is never divided by.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
        return inside ? 1f : 0f;
    };

    // A crescent bowed toward +X: inside the outer disc, outside the inner one set back by the thickness.
    private static float Crescent(float x, float y, float left, float cy, float outer, float inner)
    {
        // With left 2, outer 26 and inner 21, the outer disc is centred at x = 0 and reaches 26.
        // The inner one sits 6 further back and reaches 15, so the crescent is 11 thick at its
        // middle.
        var cx = left + outer - 28f;
        var a = outer - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        var b = MathF.Sqrt((x - cx + 6f) * (x - cx + 6f) + (y - cy) * (y - cy)) - inner;
        return Edge(MathF.Min(a, b));
    }

    /// <summary>
    /// Turns a distance inside the outline into coverage over a one pixel ramp: 0.5 on the outline
    /// itself, full from half a pixel inside, none from half a pixel outside.
    /// </summary>
    private static float Edge(float d) => Math.Clamp(d + 0.5f, 0f, 1f);
}
