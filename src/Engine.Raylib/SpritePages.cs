using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies of small textures (icons, buttons, panels) packed onto a few shared pages, from which their plain quads
/// draw: a screen of icons each from a texture of its own costs the software rasteriser a call per icon, from one
/// page it costs one. Each copy carries a texel of border taken from its far edges, so smooth sampling at its edge
/// reads what the texture's own wrap would give.
/// </summary>
internal sealed unsafe class SpritePages : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 4;
    /// <summary>The largest side copied onto a page; larger textures draw from themselves.</summary>
    public const int MostSide = 256;
    // One texel: smooth sampling reads no farther past an edge.
    private const int Border = 1;

    private readonly List<Texture2D> _pages = new();
    // Cells given back, by page and place and size (border included), taken again by a copy they hold.
    private readonly List<(int Page, int X, int Y, int W, int H)> _free = new();
    private int _cursorX, _shelfY, _shelfHeight;
    private byte[] _scratch = [];

    /// <summary>Pages made so far (for checks).</summary>
    public int PageCount => _pages.Count;

    /// <summary>
    /// Puts a copy of an RGBA image of at most <see cref="MostSide"/> a side on a page; false when it is larger or the
    /// pages are full. <paramref name="x"/>, <paramref name="y"/>: the copy's top-left texel on the page.
    /// </summary>
    public bool TryAdd(byte* rgba, int width, int height, out Texture2D page, out int pageIndex, out int x, out int y)
    {
        (page, pageIndex, x, y) = (default, -1, 0, 0);
        if (width <= 0 || height <= 0 || width > MostSide || height > MostSide) return false;
        var (w, h) = (width + 2 * Border, height + 2 * Border);
        if (!TryPlace(w, h, out pageIndex, out var cx, out var cy)) return false;
        var n = w * h * 4;
        if (_scratch.Length < n) _scratch = new byte[Math.Max(n, _scratch.Length * 2)];
        fixed (byte* dst = _scratch)
        {
            var from = (uint*)rgba;
            var to = (uint*)dst;
            for (var row = 0; row < h; row++)
            {
                // The border row or column is the texture's far one: its own wrap, as smooth sampling at an edge reads it.
                var line = from + (row == 0 ? height - 1 : row == h - 1 ? 0 : row - Border) * width;
                var at = to + row * w;
                Buffer.MemoryCopy(line, at + Border, width * 4L, width * 4L);
                at[0] = line[width - 1];
                at[w - 1] = line[0];
            }
            page = _pages[pageIndex];
            RL.UpdateTextureRec(page, new Rectangle(cx, cy, w, h), dst);
        }
        (x, y) = (cx + Border, cy + Border);
        return true;
    }

    /// <summary>Gives back the cell of a copy at <paramref name="x"/>, <paramref name="y"/> of this size.</summary>
    public void Free(int pageIndex, int x, int y, int width, int height) =>
        _free.Add((pageIndex, x - Border, y - Border, width + 2 * Border, height + 2 * Border));

    private bool TryPlace(int w, int h, out int page, out int x, out int y)
    {
        // A cell given back that holds it, the closest in size first.
        var best = -1;
        for (var i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.W >= w && f.H >= h && (best < 0 || f.W * f.H < _free[best].W * _free[best].H)) best = i;
        }
        if (best >= 0)
        {
            (page, x, y, _, _) = _free[best];
            _free.RemoveAt(best);
            return true;
        }
        (page, x, y) = (-1, 0, 0);
        if (_pages.Count == 0 && !NewPage()) return false;
        if (_cursorX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            (_cursorX, _shelfHeight) = (0, 0);
        }
        if (_shelfY + h > PageSize && !NewPage()) return false;
        (page, x, y) = (_pages.Count - 1, _cursorX, _shelfY);
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private bool NewPage()
    {
        if (_pages.Count >= MaxPages) return false;
        // No pixels are sent: a page's texels outside its copies are never read (each copy draws from inside its own
        // cell, border included), and filling and uploading 4 MB of clear texels cost the start-up ~3 ms a page.
        var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return false;
        var page = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(page, TextureFilter.Bilinear);
        _pages.Add(page);
        (_cursorX, _shelfY, _shelfHeight) = (0, 0, 0);
        return true;
    }

    public void Dispose()
    {
        foreach (var page in _pages) RL.UnloadTexture(page);
        _pages.Clear();
        _free.Clear();
    }
}
