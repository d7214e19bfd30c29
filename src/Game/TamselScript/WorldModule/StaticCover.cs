using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Objects;
using Engine.Rendering;
using Engine.TileMaps;
using R3;

namespace TamselScript.WorldModule;

/// <summary>
/// On a map scene: paints the tiles that can never be unlocked (the map's forbidden tile keys) with the
/// forbidden-tile look on its tile map, each time the world's tile data has been loaded, a batch per frame.
/// </summary>
public sealed class StaticCover : Behaviour
{
    /// <summary>Tiles painted before the routine waits a frame (it waits after the eleventh).</summary>
    public const int Batch = 10;
    private const int SpritePixels = 64;

    public int _mapId;
    public Tilemap? _tilemap;

    private IDisposable? _watch;
    private static Tile? s_forbidden;

    /// <summary>The world whose tile data it follows (the running game's unless a test gives another).</summary>
    public WorldManager? World { get; set; }

    protected override void OnStart()
    {
        var world = World ??= WorldManager.Current;
        if (world is null) return;
        _watch = world.ConfigData.TileDataLoadedChanged.Where(static loaded => loaded).Subscribe(_ => OnTileDataLoaded(world));
    }

    protected override void OnDestroy() => _watch?.Dispose();

    private void OnTileDataLoaded(WorldManager world)
    {
        world.ConfigData.ClearTileDataLoaded();
        if (_tilemap is null) return;
        var keys = world.ConfigData.GetMapFile(world.MapLoader.TargetMapId)?.Tilemap?.ForbiddenTileIdList ?? [];
        StartRoutine(Cover(keys, ForbiddenTile(), Batch));
    }

    private IEnumerator Cover(List<string> keys, Tile? tile, int batch)
    {
        var count = 0;
        foreach (var key in keys)
        {
            if (ParseTileKey(key) is { } cell) _tilemap!.SetTile(cell, tile);
            if (++count > batch)
            {
                count = 0;
                yield return null;
            }
        }
    }

    /// <summary>"x_y" → the cell (x, y, 0); null for anything else.</summary>
    public static Vector3Int? ParseTileKey(string key)
    {
        var parts = key.Split('_');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
               && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)
            ? new Vector3Int(x, y)
            : null;
    }

    /// <summary>The forbidden look's pixels, drawn once: on a worker when <see cref="Prepare"/> comes first.</summary>
    private static readonly Lazy<(int Width, int Height, byte[] Rgba)> s_forbiddenPixels = new(DrawForbidden);

    /// <summary>A map is loading: the forbidden look is drawn on a worker meanwhile, for its first cover to only upload it.</summary>
    public static void Prepare()
    {
        if (!s_forbiddenPixels.IsValueCreated) _ = Task.Run(static () => s_forbiddenPixels.Value);
    }

    /// <summary>The forbidden look: a dark rocky hexagon with a lighter rim, made once (none without a drawing device).</summary>
    private static Tile? ForbiddenTile()
    {
        if (s_forbidden is not null) return s_forbidden;
        var device = EngineRuntime.Current.Rendering.Device;
        if (device is null) return null;
        var (w, h, px) = s_forbiddenPixels.Value;
        s_forbidden = new Tile { Sprite = new Sprite(device.CreateTexture(w, h, px), pixelsPerUnit: SpritePixels), Name = "SpForbidden" };
        return s_forbidden;
    }

    private static (int Width, int Height, byte[] Rgba) DrawForbidden()
    {
        var layout = new HexLayout(new Vector2(SpritePixels, SpritePixels * 2f / MathF.Sqrt(3f)));
        var w = SpritePixels;
        var h = (int)MathF.Ceiling(layout.CellSize.Y);
        Span<Vector2> corners = stackalloc Vector2[6];
        layout.Corners(default, corners);
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w / 2f, h / 2f - y - 0.5f);
                var edge = EdgeDistance(p, corners);
                if (edge < 0f) continue;
                // Cracked stone: a dark base, lighter speckles, a rim.
                var speckle = LandArt.Hash(x / 5, y / 5) % 7 == 0;
                var (r, g, b) = edge < 3f ? (120, 112, 104) : speckle ? (92, 86, 82) : (62, 58, 60);
                var i = (y * w + x) * 4;
                px[i] = (byte)r;
                px[i + 1] = (byte)g;
                px[i + 2] = (byte)b;
                px[i + 3] = 235;
            }
        return (w, h, px);
    }

    private static float EdgeDistance(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var e = poly[i] - poly[j];
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            best = MathF.Min(best, -Vector2.Dot(p - poly[j], n));
        }
        return best;
    }
}
