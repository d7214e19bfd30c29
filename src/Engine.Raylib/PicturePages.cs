using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Large render textures that many small pictures (baked trees, houses, label rings) share, each picture a square
/// block of a page cut in quarters as often as it fits (and joined again when all four are given back). The
/// software rasteriser spends far more on each texture a frame draws from than on its pixels: a screen of
/// pictures from one page costs as one texture.
/// </summary>
internal sealed class PicturePages : IDisposable
{
    public const int PageSize = 1024;
    public const int SmallestBlock = 16;
    private const int FreeRoomPerPage = 64;

    private readonly List<RenderTexture2D> _pages = new();
    // The free blocks of each size, by page and corner.
    private readonly Dictionary<int, HashSet<(int Page, int X, int Y)>> _free = new();
    // Pages the free sets have room for from the start: the first pages, made in play, grow none of them.
    private const int PagesRoom = 4;

    public PicturePages()
    {
        for (var s = SmallestBlock; s <= PageSize; s *= 2) _free[s] = new HashSet<(int, int, int)>(FreeRoomPerPage * PagesRoom);
    }

    /// <summary>Pages made so far (for checks).</summary>
    public int PageCount => _pages.Count;

    /// <summary>The block side a picture of this size takes: the smallest power of two holding both sides.</summary>
    public static int BlockFor(int width, int height)
    {
        var side = SmallestBlock;
        while (side < width || side < height) side *= 2;
        return side;
    }

    /// <summary>A block for a picture of this size, or false when it is larger than a page.</summary>
    public bool TryTake(int width, int height, out RenderTexture2D page, out int pageIndex, out int x, out int y, out int side)
    {
        side = BlockFor(width, height);
        (page, pageIndex, x, y) = (default, -1, 0, 0);
        if (side > PageSize) return false;
        if (!TryTakeFree(side, out var block))
        {
            _pages.Add(NewPage());
            // Room for the free blocks of every size the new page may be cut into: giving pictures back never grows a set in play.
            for (var s = SmallestBlock; s <= PageSize; s *= 2)
            {
                if (!_free.TryGetValue(s, out var set)) _free[s] = set = new HashSet<(int, int, int)>();
                set.EnsureCapacity(set.Count + FreeRoomPerPage);
            }
            Free(side: PageSize, block: (_pages.Count - 1, 0, 0));
            TryTakeFree(side, out block);
        }
        (pageIndex, x, y) = block;
        page = _pages[pageIndex];
        return true;
    }

    // The smallest free block of at least this side, split down to it.
    private bool TryTakeFree(int side, out (int Page, int X, int Y) block)
    {
        block = default;
        var larger = side;
        while (larger <= PageSize && (!_free.TryGetValue(larger, out var set) || set.Count == 0)) larger *= 2;
        if (larger > PageSize) return false;
        var found = default((int Page, int X, int Y));
        foreach (var f in _free[larger])
        {
            found = f;
            break;
        }
        _free[larger].Remove(found);
        while (larger > side)
        {
            larger /= 2;
            // Keep the top-left quarter, give back the other three.
            Free(larger, (found.Page, found.X + larger, found.Y));
            Free(larger, (found.Page, found.X, found.Y + larger));
            Free(larger, (found.Page, found.X + larger, found.Y + larger));
        }
        block = found;
        return true;
    }

    /// <summary>Gives a block back; the four quarters of a block join when all are free.</summary>
    public void Free(int side, (int Page, int X, int Y) block)
    {
        while (true)
        {
            if (!_free.TryGetValue(side, out var set)) _free[side] = set = new HashSet<(int, int, int)>();
            if (side >= PageSize)
            {
                set.Add(block);
                return;
            }
            var parent = side * 2;
            var (px, py) = (block.X - block.X % parent, block.Y - block.Y % parent);
            Span<(int, int, int)> quarters = [(block.Page, px, py), (block.Page, px + side, py), (block.Page, px, py + side), (block.Page, px + side, py + side)];
            var others = 0;
            foreach (var q in quarters)
                if (q != block && set.Contains(q)) others++;
            if (others < 3)
            {
                set.Add(block);
                return;
            }
            foreach (var q in quarters) set.Remove(q);
            (side, block) = (parent, (block.Page, px, py));
        }
    }

    private static RenderTexture2D NewPage()
    {
        var page = RaylibGraphicsDevice.ColourTarget(PageSize, PageSize);
        if (page.Id == 0) throw new InvalidOperationException($"Could not make a {PageSize}x{PageSize} page for pictures.");
        // Pictures draw one texel a pixel.
        RL.SetTextureFilter(page.Texture, TextureFilter.Point);
        return page;
    }

    public void Dispose()
    {
        foreach (var page in _pages) RL.UnloadRenderTexture(page);
        _pages.Clear();
        _free.Clear();
    }
}
