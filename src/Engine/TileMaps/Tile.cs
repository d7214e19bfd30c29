using Engine.Assets;
using Engine.Rendering;

namespace Engine.TileMaps;

/// <summary>What a tile map cell shows: a sprite drawn at the cell centre (by its pivot) and its tint.</summary>
public class Tile : Asset
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Parts of the sprite (texel rectangles of its texture inside <see cref="Sprite.Rect"/>) that hold every pixel it
    /// shows; the tile is drawn as these pieces, each mapped where it lies in the whole sprite, so a sprite clear in
    /// its middle (a rim) costs the device only its rim. Null draws the whole sprite.
    /// </summary>
    public RectF[]? Pieces { get; set; }

    /// <summary>
    /// The pieces of an RGBA image (rows top down) split into <paramref name="cells"/> × <paramref name="cells"/>: a cell
    /// is kept when a texel within one texel of it is not clear (a smoothly scaled sprite blends its neighbours in),
    /// the kept cells of a row are joined into runs, and a run that spans the same columns as one in the row above
    /// grows that one down (the straight sides of a rim: the software rasteriser pays for every quad it sets up, so
    /// fewer quads over the same texels draw faster). Null when the pieces would not save a tenth of the area.
    /// </summary>
    public static RectF[]? FindPieces(ReadOnlySpan<byte> rgba, int width, int height, int cells = 32)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("the pixels do not fill the size", nameof(rgba));
        cells = Math.Clamp(cells, 1, Math.Min(width, height));
        var pieces = new List<RectF>();
        var kept = 0L;
        for (var row = 0; row < cells; row++)
        {
            int y0 = row * height / cells, y1 = (row + 1) * height / cells;
            var rowStart = pieces.Count;
            var runStart = -1;
            for (var col = 0; col <= cells; col++)
            {
                var keep = col < cells && Shows(rgba, width, height, col * width / cells, y0, (col + 1) * width / cells, y1);
                if (keep && runStart < 0) runStart = col;
                if (keep || runStart < 0) continue;
                int x0 = runStart * width / cells, x1 = col * width / cells;
                kept += (long)(x1 - x0) * (y1 - y0);
                runStart = -1;
                // A piece of the rows above that ends where this row starts, over the same columns, grows down.
                var grown = false;
                for (var i = 0; i < rowStart && !grown; i++)
                {
                    var p = pieces[i];
                    if (p.X != x0 || p.Width != x1 - x0 || p.YMax != y0) continue;
                    pieces[i] = p with { Height = y1 - p.Y };
                    grown = true;
                }
                if (!grown) pieces.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
            }
        }
        return kept * 10 > (long)width * height * 9 ? null : pieces.ToArray();
    }

    private static bool Shows(ReadOnlySpan<byte> rgba, int width, int height, int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0 - 1); y < Math.Min(height, y1 + 1); y++)
            for (var x = Math.Max(0, x0 - 1); x < Math.Min(width, x1 + 1); x++)
                if (rgba[(y * width + x) * 4 + 3] != 0) return true;
        return false;
    }
}
