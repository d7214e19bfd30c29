using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A texture in the window's GL context.</summary>
public sealed class RaylibTexture : ITexture
{
    private readonly RaylibGraphicsDevice _device;
    private bool _smooth = true;

    internal RaylibTexture(RaylibGraphicsDevice device, Texture2D handle)
    {
        _device = device;
        Handle = handle;
        RL.SetTextureFilter(handle, TextureFilter.Bilinear);
    }

    /// <summary>A texture a camera draws into; stored bottom-up, so draws of it flip it back.</summary>
    internal RaylibTexture(RaylibGraphicsDevice device, RenderTexture2D target) : this(device, target.Texture)
    {
        Target = target;
        IsTarget = true;
    }

    /// <summary>A picture's block of a shared page: drawn into and read from there, at its corner.</summary>
    internal RaylibTexture(RaylibGraphicsDevice device, RenderTexture2D page, int pageIndex, int x, int y, int side, int width, int height)
    {
        _device = device;
        Place(page, pageIndex, x, y, side, width, height);
    }

    /// <summary>A picture's cell of a sheet it shares with pictures of its size; the sheet goes with the last of them.</summary>
    internal RaylibTexture(RaylibGraphicsDevice device, PictureSheet sheet, int x, int y, int side, int width, int height)
    {
        _device = device;
        _sheet = sheet;
        Place(sheet.Target, -1, x, y, side, width, height);
    }

    private readonly PictureSheet? _sheet;

    /// <summary>A picture's object made ahead with its page, as one given back: <see cref="Place"/> puts it on a block.</summary>
    internal static RaylibTexture Spare(RaylibGraphicsDevice device, RenderTexture2D page, RectF[] solid) =>
        new(device, page, -1, 0, 0, 0, 0, 0) { Solid = solid, IsDisposed = true };

    /// <summary>
    /// Where a copy of this texture stands on a shared page of small ones (<see cref="SpritePages"/>), which its plain
    /// quads draw from; the page's id 0 when it has none.
    /// </summary>
    internal Texture2D CopyPage;
    internal int CopyPageIndex, CopyX, CopyY;
    internal bool HasCopy => CopyPage.Id != 0;

    /// <summary>Puts a picture on its block: a new one, or one given back and taken again, which is then as new.</summary>
    internal void Place(RenderTexture2D page, int pageIndex, int x, int y, int side, int width, int height)
    {
        Handle = page.Texture;
        Target = page;
        IsTarget = true;
        _smooth = false;
        IsDisposed = false;
        SolidCount = 0;
        (PageIndex, OffsetX, OffsetY, BlockSide, _width, _height) = (pageIndex, x, y, side, width, height);
    }

    /// <summary>Boxes of its pixels that hold only opaque texels (see <see cref="IRenderTargetDevice.MarkSolid"/>).</summary>
    internal RectF[]? Solid;
    internal int SolidCount;

    internal Texture2D Handle;
    internal RenderTexture2D Target;
    internal bool IsTarget;
    /// <summary>The page a picture's block lies on; -1 for a texture of its own or a sheet's cell.</summary>
    internal int PageIndex { get; private set; } = -1;
    /// <summary>Where its texels start in <see cref="Handle"/> (0, 0 but on a shared page).</summary>
    internal int OffsetX { get; private set; }
    internal int OffsetY { get; private set; }
    internal int BlockSide { get; private set; }
    private int _width, _height;
    /// <summary>A block of a texture shared with other pictures (a page's or a sheet's), drawn into and read there.</summary>
    internal bool OnPage => BlockSide > 0;
    public int Width => OnPage ? _width : Handle.Width;
    public int Height => OnPage ? _height : Handle.Height;
    public bool IsDisposed { get; private set; }

    /// <summary>Usable for drawing: not disposed and its window still open.</summary>
    internal bool IsLive => !IsDisposed && _device.IsOpen;

    public bool Smooth
    {
        get => _smooth;
        set
        {
            // A shared page is read one texel a pixel, as its pictures are drawn.
            if (_smooth == value || OnPage) return;
            _smooth = value;
            // The page of copies samples smoothly: a texture read point by point draws from itself.
            if (!value) DropCopy();
            if (IsLive) RL.SetTextureFilter(Handle, value ? TextureFilter.Bilinear : TextureFilter.Point);
        }
    }

    private void DropCopy()
    {
        if (!HasCopy) return;
        _device.GiveBackCopy(CopyPageIndex, CopyX, CopyY, Handle.Width, Handle.Height);
        CopyPage = default;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (!_device.IsOpen) return;  // the GL context is gone once the window closed
        DropCopy();
        if (_sheet is not null) _sheet.Release();
        else if (OnPage) _device.GiveBack(this);
        else if (IsTarget) RL.UnloadRenderTexture(Target);
        else RL.UnloadTexture(Handle);
    }
}

/// <summary>One render texture cut into equal cells, each a picture; unloaded when the last picture is disposed.</summary>
internal sealed class PictureSheet(RenderTexture2D target, int pictures)
{
    private int _live = pictures;

    public RenderTexture2D Target { get; } = target;

    public void Release()
    {
        if (--_live == 0) RL.UnloadRenderTexture(Target);
    }
}
