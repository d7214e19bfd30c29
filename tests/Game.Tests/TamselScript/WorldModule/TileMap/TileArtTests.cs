/*
 * Checks that TileArt gives the same land, forbidden and cloud sprites on every use, whether drawn
 * when first asked for or made ahead by Prepare. PixelDevice passes texture calls on to a
 * recording device and keeps the RGBA bytes on the way. Sprites uses a new device for each call
 * and asks in a fixed order, so index 0 is land, 1 forbidden and 2 cloud.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.TileMaps;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.TileMap;

public class TileArtTests
{
    /// <summary>Keeps the pixels each texture is made from; draws nothing.</summary>
    private sealed class PixelDevice : IGraphicsDevice
    {
        public readonly List<byte[]> Textures = new();
        private readonly RecordingGraphicsDevice _inner = new();
        public int Width => 1;
        public int Height => 1;
        public ITexture CreateTexture(ReadOnlySpan<byte> imageBytes) => _inner.CreateTexture(imageBytes);
        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
        {
            // The span is only valid during the call, so its bytes are copied.
            Textures.Add(rgba.ToArray());
            return _inner.CreateTexture(width, height, rgba);
        }
        public IFont CreateFont(IReadOnlyList<byte[]> faces) => _inner.CreateFont(faces);
        public IFont DefaultFont => _inner.DefaultFont;
        public void Render(Color clearColor, ReadOnlySpan<RenderCommand> commands) { }
        public byte[]? CaptureFrame() => null;
        public void Dispose() => _inner.Dispose();
    }

    private static List<byte[]> Sprites(HexLayout layout)
    {
        var device = new PixelDevice();
        Assert.NotNull(TileArt.Land(device, layout));
        Assert.NotNull(TileArt.Forbidden(device, layout));
        Assert.NotNull(TileArt.Cloud(device, layout));
        return device.Textures;
    }

    /// <summary>Three different sprites: opaque inside a cloud, clear at a land tile's corner.</summary>
    private static void AssertTileSprites(List<byte[]> sprites)
    {
        Assert.Equal(3, sprites.Select(Convert.ToHexString).Distinct().Count());
        // Length / 8 is half the pixel count at four bytes a pixel, and + 3 picks alpha. A 10 by 9
        // sprite has 360 bytes: pixel 45, in the middle of row 4.
        Assert.Equal(255, sprites[2][sprites[2].Length / 8 * 4 + 3]);
        Assert.Equal(0, sprites[0][3]);
    }

    [Fact]
    public void Sprites_drawn_on_first_use_or_prepared_on_a_worker_are_whole_and_the_same_each_time()
    {
        // Sizes no other test draws, so the first uses below are first uses.
        var drawn = new HexLayout(new Vector2(0.93f, 1.07f));
        var prepared = new HexLayout(new Vector2(0.93f, 1.07f) * 1.5f);
        // Only this size is prepared, so the two lists below come by different paths.
        TileArt.Prepare(prepared);
        var first = Sprites(drawn);
        var ahead = Sprites(prepared);

        AssertTileSprites(first);
        AssertTileSprites(ahead);
        Assert.Equal(first, Sprites(drawn));
        Assert.Equal(ahead, Sprites(prepared));
        // The layout 1.5 times as large must give more bytes for each sprite, so the two sizes
        // cannot have been mixed up.
        Assert.All(first.Zip(ahead), p => Assert.True(p.Second.Length > p.First.Length));
    }
}
