#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// 10,000 sprites a frame in a real window, through the engine (sprite renderers, the render system's sorted
/// list, the Raylib device) and through raw raylib calls with the same quads precomputed. Raw / ours is the
/// figure: 1.0 means the engine costs nothing over drawing by hand.
/// </summary>
[WarmupCount(5)]
[IterationCount(20)]
public class DrawBenchmark
{
    public const int DefaultSpriteCount = 10_000;

    /// <summary>Sprites a frame (0: the fixed cost of an empty frame).</summary>
    public int SpriteCount { get; set; } = DefaultSpriteCount;
    private const int Seed = 1234;
    private const int TextureSize = 32;

    /// <summary>On-screen sprite size in pixels before each sprite's 0.5-1.5 scale: 32 is game-like, 4 leaves little pixel work so the CPU cost shows.</summary>
    [Params(32, 4)]
    public int SpritePixels { get; set; }

    /// <summary>All sprites in one y-sorted layer: the engine sorts by y every frame; raw draws them presorted.</summary>
    public bool YSorted { get; set; }

    private RaylibHost? _host;
    private string _dataDir = "";
    private Texture2D _rawTexture;
    private Rectangle[] _dest = [];
    private Vector2[] _origin = [];
    private float[] _rotation = [];
    private RlColor[] _tint = [];

    [GlobalSetup(Targets = [nameof(Ours), nameof(OursWholeFrame)])]
    public void SetupOurs()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "bench-draw-" + Guid.NewGuid().ToString("N"));
        _host = new RaylibHost(new HostOptions { Title = "Bench", PersistentDataPath = _dataDir, Resizable = false, KeepsFrameCopy = false });
        _host.Initialize();
        BuildScene();
    }

    /// <summary>Both paths in one window, for the interleaved measurement: the engine's scene and the raw quads.</summary>
    public RaylibHost SetupBoth()
    {
        SetupOurs();
        PrepareRaw();
        return _host!;
    }

    public void CleanupBoth()
    {
        RL.UnloadTexture(_rawTexture);
        CleanupOurs();
    }

    private void BuildScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f; // 100 px per unit at 960 px high
        var sprite = new Sprite(_host!.Graphics.CreateTexture(TextureSize, TextureSize, TexturePixels()), pixelsPerUnit: 100f * TextureSize / SpritePixels);
        if (YSorted)
        {
            SortingLayers.Define(new[] { "Default", "World" });
            SortingLayers.SetYSorted("World");
        }
        foreach (var s in Sprites())
        {
            var o = new SceneObject("Sprite");
            o.Transform.Position = new Vector3(s.World, 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, s.Degrees);
            o.Transform.LocalScale = new Vector3(s.Scale, s.Scale, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = s.Tint;
            if (YSorted) r.SortingLayer = "World";
        }
        _host!.RunFrame();
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        RaylibWindow.Open("Bench", 540, 960, resizable: false);
        PrepareRaw();
    }

    private void PrepareRaw()
    {
        var px = TexturePixels();
        unsafe
        {
            fixed (byte* p = px)
                _rawTexture = RL.LoadTextureFromImage(new Image { Data = p, Width = TextureSize, Height = TextureSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        RL.SetTextureFilter(_rawTexture, TextureFilter.Bilinear);
        var list = Sprites().ToList();
        // Higher first, as the y-sorted layer draws them; a stable sort keeps ties in the order added.
        if (YSorted) list = list.OrderByDescending(s => s.World.Y).ToList();
        _dest = new Rectangle[list.Count];
        _origin = new Vector2[list.Count];
        _rotation = new float[list.Count];
        _tint = new RlColor[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            // The same screen quads the engine makes: 100 px per unit, Y down, centred pivot, clockwise degrees.
            var s = list[i];
            var size = SpritePixels * s.Scale;
            _dest[i] = new Rectangle(270 + s.World.X * 100, 480 - s.World.Y * 100, size, size);
            _origin[i] = new Vector2(size / 2, size / 2);
            _rotation[i] = -s.Degrees;
            _tint[i] = new RlColor(s.Tint.R, s.Tint.G, s.Tint.B, s.Tint.A);
        }
    }

    [Benchmark(Baseline = true, Description = "raw raylib")]
    public void Raw()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(25, 25, 35, 255));
        var src = new Rectangle(0, 0, TextureSize, TextureSize);
        for (var i = 0; i < _dest.Length; i++) RL.DrawTexturePro(_rawTexture, src, _dest[i], _origin[i], _rotation[i], _tint[i]);
        RL.EndDrawing();
    }

    [Benchmark(Description = "engine render list")]
    public void Ours() => _host!.Runtime.Rendering.Render();

    [Benchmark(Description = "engine whole frame")]
    public void OursWholeFrame() => _host!.RunFrame();

    [GlobalCleanup(Targets = [nameof(Ours), nameof(OursWholeFrame)])]
    public void CleanupOurs()
    {
        _host?.Dispose();
        _host = null;
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [GlobalCleanup(Target = nameof(Raw))]
    public void CleanupRaw()
    {
        RL.UnloadTexture(_rawTexture);
        RaylibWindow.Close();
    }

    private readonly record struct SpriteSpec(Vector2 World, float Degrees, float Scale, Engine.Rendering.Color Tint);

    // The same pseudo-random field for both paths: spread over the 5.4 x 9.6 unit screen.
    private IEnumerable<SpriteSpec> Sprites()
    {
        var rng = new Random(Seed);
        for (var i = 0; i < SpriteCount; i++)
        {
            var world = new Vector2((float)(rng.NextDouble() * 5.4 - 2.7), (float)(rng.NextDouble() * 9.6 - 4.8));
            var tint = new Engine.Rendering.Color((byte)rng.Next(128, 256), (byte)rng.Next(128, 256), (byte)rng.Next(128, 256));
            yield return new SpriteSpec(world, (float)(rng.NextDouble() * 360 - 180), (float)(0.5 + rng.NextDouble()), tint);
        }
    }

    // A soft disc, so blending has real work to do as it would with game sprites.
    private static byte[] TexturePixels()
    {
        var px = new byte[TextureSize * TextureSize * 4];
        for (var y = 0; y < TextureSize; y++)
        for (var x = 0; x < TextureSize; x++)
        {
            var dx = (x + 0.5f) / TextureSize * 2 - 1;
            var dy = (y + 0.5f) / TextureSize * 2 - 1;
            var a = Math.Clamp(1.2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            var i = (y * TextureSize + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return px;
    }
}
