using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Fonts;

/// <summary>
/// Texture pages that glyph bitmaps are packed into as text first asks for them (shelf packing).
/// When the pages pass their budget the whole atlas is dropped at the start of the next frame and refilled
/// with what is drawn from then on; <see cref="Generation"/> tells cached glyphs they are gone.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 8;
    private const int Padding = 1;

    private readonly RaylibGraphicsDevice _device;
    private readonly List<RaylibTexture> _pages = new();
    private int _cursorX, _shelfY, _shelfHeight;
    private bool _resetPending;
    // Room for a glyph of any text size (raster sizes are whole pixels up to 96): a larger one first shown in play,
    // a wide letter of another script, grows nothing.
    private byte[] _scratch = new byte[ScratchSide * ScratchSide * 2];

    private const int ScratchSide = 96;

    public GlyphAtlas(RaylibGraphicsDevice device) => _device = device;

    public int Generation { get; private set; }
    public int PageCount => _pages.Count;

    /// <summary>Raised after the pages were dropped; glyphs must be asked for again.</summary>
    public event Action? Rebuilt;

    public Texture2D Page(int index) => _pages[index].Handle;

    /// <summary>A page as an engine texture; it turns dead when the atlas starts over.</summary>
    public RaylibTexture PageTexture(int index) => _pages[index];

    /// <summary>Drops the pages if the last frame overflowed them. Call before anything is drawn in a frame.</summary>
    public void BeginFrame()
    {
        if (!_resetPending) return;
        _resetPending = false;
        UnloadPages();
        Generation++;
        Rebuilt?.Invoke();
    }

    /// <summary>Copies an 8-bit coverage bitmap into the atlas; false when it can never fit a page.</summary>
    public bool TryAdd(byte* coverage, int width, int height, out int page, out Rectangle rect)
    {
        page = -1;
        rect = default;
        if (width <= 0 || height <= 0 || width + 2 * Padding > PageSize || height + 2 * Padding > PageSize) return false;

        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        if (_pages.Count == 0) NewPage();
        if (_cursorX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            _cursorX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > PageSize) NewPage();

        page = _pages.Count - 1;
        var x = _cursorX + Padding;
        var y = _shelfY + Padding;
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);

        // White with the coverage as alpha, so the draw colour tints it.
        var n = width * height * 2;
        if (_scratch.Length < n) _scratch = new byte[Math.Max(n, _scratch.Length * 2)];
        for (var i = 0; i < width * height; i++)
        {
            _scratch[2 * i] = 255;
            _scratch[2 * i + 1] = coverage[i];
        }
        rect = new Rectangle(x, y, width, height);
        fixed (byte* p = _scratch) RL.UpdateTextureRec(_pages[page].Handle, rect, p);
        return true;
    }

    private void NewPage()
    {
        if (_pages.Count >= MaxPages) _resetPending = true; // keep going this frame, start over next frame
        var bytes = new byte[PageSize * PageSize * 2];
        Texture2D tex;
        fixed (byte* p = bytes)
        {
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = RL.LoadTextureFromImage(image);
        }
        _pages.Add(new RaylibTexture(_device, tex));
        _cursorX = 0;
        _shelfY = 0;
        _shelfHeight = 0;
    }

    private void UnloadPages()
    {
        foreach (var t in _pages) t.Dispose();
        _pages.Clear();
        _cursorX = _shelfY = _shelfHeight = 0;
    }

    public void Dispose() => UnloadPages();
}
