using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A graphics device that draws nothing and keeps the last frame's commands, for headless runs and tests.
/// Fonts measure every character as half the font size wide.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice, IRenderTargetDevice, IDecodesAnywhere
{
    private readonly Dictionary<ITexture, List<RenderCommand>> _targetFrames = new(ReferenceEqualityComparer.Instance);

    // The kept frames of disposed textures, for the next ones: baked pictures come and go as the camera moves.
    private readonly Stack<List<RenderCommand>> _freeFrames = new();
    private const int MaxFreeFrames = 64;
    private readonly List<RenderCommand> _lastFrame = new();
    private readonly Dictionary<ITexture, Color> _targetClears = new(ReferenceEqualityComparer.Instance);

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
        return new RecordedTexture(w, h);
    }

    public IDecodedImage Decode(ReadOnlySpan<byte> imageBytes)
    {
        if (!ImageInfo.TryReadPngSize(imageBytes, out var w, out var h))
            throw new InvalidDataException("Not a PNG image.");
        return new RecordedImage(w, h);
    }

    public ITexture CreateTexture(IDecodedImage image)
    {
        using (image) return new RecordedTexture(image.Width, image.Height);
    }

    private sealed record RecordedImage(int Width, int Height) : IDecodedImage
    {
        public void Dispose() { }
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new InvalidDataException($"Pixel data does not fill a {width}x{height} RGBA image.");
        return new RecordedTexture(width, height);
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
        return new RecordedTexture(width, height, this);
    }

    // Disposed pictures, given out again as new: a walk lets baked pictures go and bakes them again as it comes back.
    private readonly Stack<RecordedTexture> _freePictures = new(MaxFreeFrames);

    public ITexture CreatePictureTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        if (!_freePictures.TryPop(out var picture)) return new RecordedTexture(width, height, this) { Smooth = false, IsPicture = true };
        picture.Renew(width, height);
        return picture;
    }

    // A sheet's tiles are not given out again once disposed.
    public ITexture[] CreatePictureSheet(int width, int height, int count)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        var pictures = new ITexture[Math.Max(0, count)];
        for (var i = 0; i < pictures.Length; i++) pictures[i] = new RecordedTexture(width, height, this) { Smooth = false };
        return pictures;
    }

    /// <summary>A render texture disposed: its kept frame goes with it (a long run makes and drops many).</summary>
    private void Forget(RecordedTexture target)
    {
        if (target.IsPicture && _freePictures.Count < MaxFreeFrames) _freePictures.Push(target);
        if (_targetFrames.Remove(target, out var list) && _freeFrames.Count < MaxFreeFrames)
        {
            list.Clear();
            _freeFrames.Push(list);
        }
        _targetClears.Remove(target);
    }

    /// <summary>The render textures whose last frame is kept (those made and not yet disposed that were drawn into).</summary>
    public int KeptTargetCount => _targetFrames.Count;

    public void RenderToTexture(ITexture target, Color clearColor, ReadOnlySpan<RenderCommand> commands, in Effects.PostEffectSettings post)
    {
        // Room to spare, so drawing into the same target again allocates nothing.
        if (!_targetFrames.TryGetValue(target, out var list))
            _targetFrames[target] = list = _freeFrames.TryPop(out var free) ? free : new List<RenderCommand>(Math.Max(256, commands.Length * 2));
        _targetClears[target] = clearColor;
        Keep(list, commands);
    }

    public void RenderCoverageToTexture(ITexture target, Color color, ReadOnlySpan<RenderCommand> commands) =>
        RenderToTexture(target, color with { A = 0 }, commands, Effects.PostEffectSettings.None);

    /// <summary>The commands last drawn into a render texture (empty when none were).</summary>
    public IReadOnlyList<RenderCommand> LastTargetFrame(ITexture target) => _targetFrames.TryGetValue(target, out var l) ? l : [];

    /// <summary>
    /// A picture of the texture's size in the colour it was last cleared to (nothing is drawn here, the commands
    /// are only kept); null for a texture no camera drew into.
    /// </summary>
    public byte[]? CaptureTexture(ITexture target) =>
        _targetClears.TryGetValue(target, out var clear) ? ImageInfo.SolidPng(target.Width, target.Height, clear) : null;

    public void SetScreenPostEffects(in Effects.PostEffectSettings post, int sceneCommands)
    {
        LastScreenPost = post;
        LastSceneCommands = sceneCommands;
    }

    public void Dispose() { }

    private sealed class RecordedTexture(int width, int height, RecordingGraphicsDevice? owner = null) : ITexture
    {
        private bool _disposed;
        public int Width { get; private set; } = width;
        public int Height { get; private set; } = height;
        public bool Smooth { get; set; } = true;
        public bool IsPicture { get; init; }

        public void Renew(int width, int height)
        {
            (Width, Height) = (width, height);
            Smooth = false;
            _disposed = false;
        }

        // Once: a second dispose must not hand the same picture out twice.
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            owner?.Forget(this);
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
