using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A graphics device that draws nothing and keeps the last frame's commands, for headless runs and tests.
/// Fonts measure every character as half the font size wide.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice, IRenderTargetDevice, IDecodesAnywhere
{
    private readonly List<RenderCommand> _lastFrame = new();
    // Textures drawn into and not yet disposed: each keeps its own last frame.
    private int _keptTargets;

    public RecordingGraphicsDevice(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
        DefaultFont = new RecordedFont();
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public IFont DefaultFont { get; }
    public int FramesRendered { get; private set; }
    public Color LastClearColor { get; private set; }
    public IReadOnlyList<RenderCommand> LastFrame => _lastFrame;

    public ITexture CreateTexture(ReadOnlySpan<byte> imageBytes)
    {
        if (!ImageInfo.TryReadPngSize(imageBytes, out var w, out var h))
            throw new InvalidDataException("Not a PNG image.");
        return new RecordedTexture(w, h, this);
    }

    public IDecodedImage Decode(ReadOnlySpan<byte> imageBytes)
    {
        if (!ImageInfo.TryReadPngSize(imageBytes, out var w, out var h))
            throw new InvalidDataException("Not a PNG image.");
        return new RecordedImage(w, h);
    }

    public ITexture CreateTexture(IDecodedImage image)
    {
        using (image) return new RecordedTexture(image.Width, image.Height, this);
    }

    private sealed record RecordedImage(int Width, int Height) : IDecodedImage
    {
        public void Dispose() { }
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new InvalidDataException($"Pixel data does not fill a {width}x{height} RGBA image.");
        return new RecordedTexture(width, height, this);
    }

    public IFont CreateFont(IReadOnlyList<byte[]> faces) => new RecordedFont();

    public void Render(Color clearColor, ReadOnlySpan<RenderCommand> commands)
    {
        LastClearColor = clearColor;
        Keep(_lastFrame, commands);
        FramesRendered++;
    }

    // The frame's commands in one block copy: one by one, each command (references and all) was a call of its own.
    private static void Keep(List<RenderCommand> into, ReadOnlySpan<RenderCommand> commands)
    {
        CollectionsMarshal.SetCount(into, commands.Length);
        commands.CopyTo(CollectionsMarshal.AsSpan(into));
    }

    public byte[]? CaptureFrame() => null;

    /// <summary>The post settings and scene count handed over for the last screen frame.</summary>
    public Effects.PostEffectSettings LastScreenPost { get; private set; } = Effects.PostEffectSettings.None;
    public int LastSceneCommands { get; private set; }

    public ITexture CreateRenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, got {width}x{height}.");
        return new RecordedTexture(width, height, this) { Frame = KeptList() };
    }

    // The kept frames of disposed camera targets and sheet tiles, each with the room it grew to: a map change drops its
    // land's sheets and cameras and the next map's take their lists, and a texture is made with its list, so a new
    // sheet's tiles coming into view or a camera's first frame makes none (a sheet is made ahead as a spare).
    private readonly Stack<List<RenderCommand>> _freeLists = new(MostFreeLists);
    private const int MostFreeLists = 64;
    // A tile draws the shapes under a screen's corner, 100-235 commands on the maps; a camera grows on its first frame.
    internal const int ListRoom = 256;

    private List<RenderCommand> KeptList() => _freeLists.TryPop(out var list) ? list : new List<RenderCommand>(ListRoom);

    // Disposed pictures, given out again as new with the room their kept frames grew to: a walk lets baked
    // pictures go and bakes them again as it comes back.
    private readonly Stack<RecordedTexture> _freePictures = new(MostFreePictures);
    private const int MostFreePictures = 64;
    // Pictures made at once when none is free, so a walk that brings more of them into view than ever before
    // makes none; each with room for a tree's or a house's few shapes, grown on a larger bake and kept grown.
    internal const int PicturesMadeAhead = 64;
    internal const int PictureRoom = 16;

    public ITexture CreatePictureTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        if (_freePictures.Count == 0)
            for (var i = 0; i < PicturesMadeAhead; i++)
                _freePictures.Push(new RecordedTexture(0, 0, this) { IsPicture = true, Frame = new List<RenderCommand>(PictureRoom) });
        var picture = _freePictures.Pop();
        picture.Renew(width, height);
        return picture;
    }

    // A sheet's tiles are not given out again once disposed; their lists are.
    public ITexture[] CreatePictureSheet(int width, int height, int count)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        var pictures = new ITexture[Math.Max(0, count)];
        for (var i = 0; i < pictures.Length; i++) pictures[i] = new RecordedTexture(width, height, this) { Smooth = false, Frame = KeptList() };
        return pictures;
    }

    /// <summary>A texture disposed: its kept frame goes with it (a long run makes and drops many).</summary>
    private void Forget(RecordedTexture target)
    {
        if (target.Drawn) _keptTargets--;
        target.Drawn = false;
        target.Frame?.Clear();
        if (target.IsPicture)
        {
            if (_freePictures.Count < MostFreePictures) _freePictures.Push(target);
            return;
        }
        if (target.Frame is { } list && _freeLists.Count < MostFreeLists) _freeLists.Push(list);
        target.Frame = null;
    }

    /// <summary>The render textures whose last frame is kept (those made and not yet disposed that were drawn into).</summary>
    public int KeptTargetCount => _keptTargets;

    public void RenderToTexture(ITexture target, Color clearColor, ReadOnlySpan<RenderCommand> commands, in Effects.PostEffectSettings post)
    {
        // A camera left pointing at a disposed or foreign texture draws nothing, as on the window's device.
        if (Mine(target) is not { Disposed: false } t) return;
        // Targets, tiles and pictures are made with their lists, grown on a larger frame and kept grown.
        t.Frame ??= KeptList();
        if (!t.Drawn) _keptTargets++;
        (t.Drawn, t.Clear) = (true, clearColor);
        Keep(t.Frame, commands);
    }

    public void RenderCoverageToTexture(ITexture target, Color color, ReadOnlySpan<RenderCommand> commands) =>
        RenderToTexture(target, color with { A = 0 }, commands, Effects.PostEffectSettings.None);

    /// <summary>The commands last drawn into a render texture (empty when none were).</summary>
    public IReadOnlyList<RenderCommand> LastTargetFrame(ITexture target) => Mine(target) is { Drawn: true, Frame: { } frame } ? frame : [];

    private RecordedTexture? Mine(ITexture target) => target is RecordedTexture t && ReferenceEquals(t.Owner, this) ? t : null;

    /// <summary>
    /// A picture of the texture's size in the colour it was last cleared to (nothing is drawn here, the commands
    /// are only kept); null for a texture no camera drew into.
    /// </summary>
    public byte[]? CaptureTexture(ITexture target) =>
        Mine(target) is { Drawn: true } t ? ImageInfo.SolidPng(t.Width, t.Height, t.Clear) : null;

    public void SetScreenPostEffects(in Effects.PostEffectSettings post, int sceneCommands)
    {
        LastScreenPost = post;
        LastSceneCommands = sceneCommands;
    }

    public void Dispose() { }

    private sealed class RecordedTexture(int width, int height, RecordingGraphicsDevice owner) : ITexture
    {
        public int Width { get; private set; } = width;
        public int Height { get; private set; } = height;
        public bool Smooth { get; set; } = true;
        public bool IsPicture { get; init; }
        public RecordingGraphicsDevice Owner => owner;
        public bool Disposed { get; private set; }

        // The last frame drawn into it, kept with the room it has grown to; Drawn once a frame stands in it.
        public List<RenderCommand>? Frame;
        public bool Drawn;
        public Color Clear;

        public void Renew(int width, int height)
        {
            (Width, Height) = (width, height);
            Smooth = false;
            Disposed = false;
        }

        // Once: a second dispose must not hand the same picture out twice.
        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            owner.Forget(this);
        }
    }

    private sealed class RecordedFont : IFont
    {
        public float LineHeight(float fontSize) => fontSize;
        public Vector2 Measure(string text, float fontSize, float spacing = 0) => Measure(text.AsSpan(), fontSize, spacing);
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float spacing = 0) =>
            new(text.Length * (fontSize * 0.5f + spacing), fontSize);
        public void Dispose() { }
    }
}
