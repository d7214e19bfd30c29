using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Render textures that the baked pictures of the UI's panels share, packed on shelves at their own sizes: a screen
/// of panels drawn from one page costs the software rasteriser one texture, where pictures cut in square blocks of
/// powers of two would spread a few wide panels over as many pages. A cell given back is taken again by a picture
/// it holds; when the pages are full a panel is drawn in pieces.
/// </summary>
internal sealed class PanelPages : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 3;
    // A texel between cells, so no picture's edge meets its neighbour's.
    private const int Gap = 1;

    private readonly List<RenderTexture2D> _pages = new();
    private readonly ShelfPacker _cells = new(PageSize);

    /// <summary>Pages made so far (for checks).</summary>
    public int PageCount => _pages.Count;

    /// <summary>A cell for a picture of this size; false when it is larger than a page or the pages are full.</summary>
    public bool TryTake(int width, int height, out RenderTexture2D page, out int pageIndex, out int x, out int y, out int cellWidth, out int cellHeight)
    {
        (page, pageIndex, x, y, cellWidth, cellHeight) = (default, -1, 0, 0, 0, 0);
        if (width <= 0 || height <= 0 || !_cells.TryPlace(width + Gap, height + Gap, _pages.Count, NewPage, out var cell)) return false;
        (pageIndex, x, y, cellWidth, cellHeight) = cell;
        page = _pages[pageIndex];
        return true;
    }

    public void Free(int pageIndex, int x, int y, int cellWidth, int cellHeight) => _cells.Free((pageIndex, x, y, cellWidth, cellHeight));

    private bool NewPage()
    {
        if (_pages.Count >= MaxPages) return false;
        var page = RL.LoadRenderTexture(PageSize, PageSize);
        if (page.Id == 0) return false;
        // Pictures draw one texel a pixel.
        RL.SetTextureFilter(page.Texture, TextureFilter.Point);
        _pages.Add(page);
        return true;
    }

    public void Dispose()
    {
        foreach (var page in _pages) RL.UnloadRenderTexture(page);
        _pages.Clear();
        _cells.Clear();
    }
}
