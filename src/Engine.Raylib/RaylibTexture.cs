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

    internal Texture2D Handle;
    internal RenderTexture2D Target;
    internal bool IsTarget;
    public int Width => Handle.Width;
    public int Height => Handle.Height;
    public bool IsDisposed { get; private set; }

    /// <summary>Usable for drawing: not disposed and its window still open.</summary>
    internal bool IsLive => !IsDisposed && _device.IsOpen;

    public bool Smooth
    {
        get => _smooth;
        set
        {
            if (_smooth == value) return;
            _smooth = value;
            if (IsLive) RL.SetTextureFilter(Handle, value ? TextureFilter.Bilinear : TextureFilter.Point);
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (!_device.IsOpen) return;  // the GL context is gone once the window closed
        if (IsTarget) RL.UnloadRenderTexture(Target);
        else RL.UnloadTexture(Handle);
    }
}
