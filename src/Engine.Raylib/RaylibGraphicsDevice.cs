using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Effects;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib.Fonts;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's command lists in the raylib window. A frame is drawn into an off-screen target that is
/// then copied to the window, so the last frame can be read back at any time (screenshots) even after the
/// window buffers were swapped. The drawable size follows the window's render size.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IRenderTargetDevice, IDecodesAnywhere
{
    private readonly GlyphAtlas _atlas;
    // Room for a deep nest of clips (scroll views in windows in panels): the first in play grows nothing.
    private readonly List<RectI> _scissors = new(16);
    private readonly RaylibMaterials _materials = new();
    private readonly RaylibPostPass _post = new();
    private readonly QuadBatch _quads;

    /// <summary>Whether plain textured quads are written into the device's own batch (off: each through raylib's call, for comparisons).</summary>
    internal static bool WritesQuads { get; set; } = true;
    private readonly PicturePages _pages = new();
    // While drawing into a picture's block of a page: the block, which nothing drawn may leave.
    private RectI? _clip;
    // Where the commands' own scissor boxes stand inside the clip: a picture's block corner, the screen's for the scene.
    private (int X, int Y) _clipOrigin;
    private PostEffectSettings _screenPost = PostEffectSettings.None;
    private int _screenSceneCount;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private int _width;
    private int _height;
    private bool _warnedForeignTexture;
    private bool _warnedDeadTarget;

    /// <summary>Opens the window described by <paramref name="options"/> and loads its font faces.</summary>
    public RaylibGraphicsDevice(HostOptions options)
    {
        _atlas = new GlyphAtlas(this);
        // The font files are read and parsed on a pool thread while the window and its GL context open.
        var faces = Task.Run(() => FontFaceFiles.Load(options.FontFiles));
        var bound = RaylibCalls.BindAhead();
        RaylibWindow.Open(options.Title, options.WindowWidth, options.WindowHeight, options.Resizable);
        IsOpen = true;
        _quads = new QuadBatch();
        _width = options.WindowWidth;
        _height = options.WindowHeight;
        _keepsCopy = options.KeepsFrameCopy;
        // The pictures' objects made with the window, while the fonts load: the first pages, made in play as more
        // pictures come into view than ever before, then find theirs made.
        while (_spares.Count < MaxGivenBack) _spares.Push(RaylibTexture.Spare(this, default, new RectF[MostSolidsPerPicture]));
        DefaultFont = DefaultFontOf(faces.GetAwaiter().GetResult());
        bound.GetAwaiter().GetResult();
    }

    private bool _keepsCopy;
    private bool _toTarget;

    /// <summary>Whether frames are drawn through the frame target so they can be read back (checks turn it off to see the window's own path).</summary>
    internal bool KeepsCopy
    {
        get => _keepsCopy;
        set => _keepsCopy = value;
    }

    /// <summary>Whether the last frame's kept screen glow was added over its scene in the window, with no pass through the frame target.</summary>
    internal bool LastAddedGlowOver => _glowOver;
    private bool _postOnScreen;

    public bool IsOpen { get; private set; }
    public IFont DefaultFont { get; }
    public int FramesRendered { get; private set; }

    public int Width
    {
        get
        {
            RefreshSize();
            return _width;
        }
    }

    public int Height
    {
        get
        {
            RefreshSize();
            return _height;
        }
    }

    // A minimised window reports no size; keep drawing at the last real one.
    private void RefreshSize()
    {
        if (!IsOpen) return;
        var w = RL.GetRenderWidth();
        var h = RL.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            _width = w;
            _height = h;
        }
    }

    public ITexture CreateTexture(ReadOnlySpan<byte> imageBytes)
    {
        ThrowIfClosed();
        var image = DecodeImage(imageBytes);
        try
        {
            return Upload(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public IDecodedImage Decode(ReadOnlySpan<byte> imageBytes) => new DecodedPicture(DecodeImage(imageBytes));

    public ITexture CreateTexture(IDecodedImage image)
    {
        ThrowIfClosed();
        if (image is not DecodedPicture picture) throw new ArgumentException("The picture was not decoded by this device.", nameof(image));
        using (picture) return Upload(picture.Image);
    }

    // The file decoder keeps no state between calls and draws nothing: any thread may run it.
    private static Image DecodeImage(ReadOnlySpan<byte> imageBytes)
    {
        var type = ImageFileType(imageBytes);
        if (type.IsEmpty) throw new InvalidDataException("Not a PNG image (nor BMP, QOI or GIF).");
        Image image;
        fixed (byte* data = imageBytes)
        fixed (byte* ext = type)
            image = RL.LoadImageFromMemory((sbyte*)ext, data, imageBytes.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) RL.UnloadImage(image);
            throw new InvalidDataException("The image data is corrupt or truncated.");
        }
        return image;
    }

    // Pixels in native memory until uploaded; one never taken is freed by the collector.
    private sealed class DecodedPicture(Image image) : IDecodedImage
    {
        private int _freed;

        public Image Image { get; } = image;
        public int Width => Image.Width;
        public int Height => Image.Height;

        public void Dispose()
        {
            Free();
            GC.SuppressFinalize(this);
        }

        ~DecodedPicture() => Free();

        private void Free()
        {
            if (Interlocked.Exchange(ref _freed, 1) == 0) RL.UnloadImage(Image);
        }
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ThrowIfClosed();
        if (width <= 0 || height <= 0 || (long)width * height * 4 > rgba.Length)
            throw new InvalidDataException($"Pixel data does not fill a {width}x{height} RGBA image.");
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Upload(image);
        }
    }

    private RaylibTexture Upload(Image image)
    {
        var tex = RL.LoadTextureFromImage(image);
        if (tex.Id == 0) throw new InvalidOperationException($"The GPU refused a {image.Width}x{image.Height} texture.");
        var texture = new RaylibTexture(this, tex);
        if (image.Width <= SpritePages.MostSide && image.Height <= SpritePages.MostSide) CopyToPage(texture, image);
        return texture;
    }

    private readonly SpritePages _copies = new();

    /// <summary>Whether small textures draw from their copies on shared pages (off: each from itself, for comparisons).</summary>
    internal static bool DrawsCopies { get; set; } = true;

    /// <summary>Pages of small textures' copies made so far (for checks).</summary>
    internal int CopyPageCount => _copies.PageCount;

    private void CopyToPage(RaylibTexture texture, Image image)
    {
        var rgba = image.Format == PixelFormat.UncompressedR8G8B8A8 ? image : RL.ImageCopy(image);
        try
        {
            if (rgba.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(&rgba, PixelFormat.UncompressedR8G8B8A8);
            if (rgba.Data == null || rgba.Format != PixelFormat.UncompressedR8G8B8A8) return;
            if (_copies.TryAdd((byte*)rgba.Data, rgba.Width, rgba.Height, out var page, out var index, out var x, out var y))
                (texture.CopyPage, texture.CopyPageIndex, texture.CopyX, texture.CopyY) = (page, index, x, y);
        }
        finally
        {
            if (rgba.Data != image.Data) RL.UnloadImage(rgba);
        }
    }

    internal void GiveBackCopy(int page, int x, int y, int width, int height) => _copies.Free(page, x, y, width, height);

    // A plain quad that reads only inside the texture: past its edges it would read its neighbours on the page, not
    // the texture's own wrap.
    private static bool DrawsCopy(in RenderCommand c, RaylibTexture t) =>
        t.HasCopy && DrawsCopies && c.Material is null && !c.Grayscale && c.Source.Width > 0 && c.Source.Height > 0
        && c.Source.X >= 0 && c.Source.Y >= 0 && c.Source.X + c.Source.Width <= t.Handle.Width && c.Source.Y + c.Source.Height <= t.Handle.Height;

    public IFont CreateFont(IReadOnlyList<byte[]> faces)
    {
        ThrowIfClosed();
        if (faces.Count == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        var parsed = new List<TrueTypeFace>(faces.Count);
        for (var i = 0; i < faces.Count; i++) parsed.Add(TrueTypeFace.Parse(faces[i], $"font face {i + 1}"));
        return new RaylibFont(_atlas, new FontFaceSet(parsed));
    }

    private IFont DefaultFontOf(FontFaceFiles.Loaded loaded)
    {
        foreach (var error in loaded.Errors) EngineLog.Error(error);
        if (loaded.Faces.Count > 0) return new RaylibFont(_atlas, new FontFaceSet(loaded.Faces));
        EngineLog.Warning("No font face loaded; text falls back to the built-in ASCII font.");
        return new BuiltinFont();
    }

    public void Render(Color clearColor, ReadOnlySpan<RenderCommand> commands)
    {
        ThrowIfClosed();
        var w = Width;
        var h = Height;
        // The post pass runs over the scene before the UI is drawn on top.
        var split = _screenPost.IsActive ? Math.Clamp(_screenSceneCount, 0, commands.Length) : -1;
        var scene = Math.Clamp(_screenSceneCount, 0, commands.Length);
        _reuseGlow = split >= 0 && ReusesGlow(commands[..scene]);
        // Straight to the window unless the frame is kept for a capture or a screen post effect reads it back; a
        // kept glow that is all the pass would do is added over the scene in the window.
        _glowOver = _reuseGlow && !_keepsCopy && _post.AddsKeptGlow(_screenPost, w, h);
        _toTarget = _keepsCopy || (_screenPost.IsActive && !_glowOver);
        if (_toTarget) EnsureTarget(w, h);
        _postOnScreen = false;
        _atlas.BeginFrame();

        // The last frame's picture goes up before anything is drawn over it.
        var shownFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        Present();
        var shown = System.Diagnostics.Stopwatch.GetTimestamp() - shownFrom;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _postStart = _postEnd = 0;
        RL.BeginDrawing();
        if (_toTarget) RL.BeginTextureMode(_target);
        RL.ClearBackground(ToRl(clearColor));
        var covers = SkipsHidden ? OpaqueCovers(commands[scene..], RaylibPostPass.GlowReach(_screenPost), w, h) : 0;
        var hidden = 0;
        LastSceneRows = BeginBand(covers, w, h) ? _clip!.Value.H : h;
        var order = DrawOrder(commands, scene);
        var solids = CutsUnderSolid ? FindSolids(commands, order, scene, covers) : 0;
        LastCutPixels = 0;
        var (breaks, lastKey) = (0, 0L);
        for (var k = 0; k < commands.Length; k++)
        {
            if (k == scene || k == split) _quads.Flush();
            if (k == scene) EndBand();
            if (k == split) ScreenPost();
            var i = order[k];
            if (k < scene && covers > 0 && Hidden(in commands[i], covers))
            {
                hidden++;
                continue;
            }
            var key = _drawKeys[i];
            if (key != lastKey || key == DrawGrouping.Barrier) breaks++;
            lastKey = key;
            if (k < scene && solids > 0 && DrawCut(in commands[i], k, solids, w, h)) continue;
            Execute(in commands[i]);
        }
        _quads.Flush();
        LastHiddenCommands = hidden;
        LastDrawBreaks = breaks;
        EndBand();
        if (split == commands.Length) ScreenPost();
        _screenPost = PostEffectSettings.None;
        _screenSceneCount = 0;
        EndScissors();
        if (_toTarget && !_postOnScreen)
        {
            RL.EndTextureMode();
            CopyTarget(w, h);
        }
        else Rlgl.DrawRenderBatchActive();
        // What EndDrawing does, less its built-in F12 screenshot and Ctrl+F12 recording keys, which would
        // write files into the working folder when a player presses a key the game may use.
        var swap = System.Diagnostics.Stopwatch.GetTimestamp();
        if (DefersPresent && s_flush != null)
        {
            // The swap waits for the software rasteriser to finish the frame: started now, its threads draw while
            // the main thread runs the next frame's logic, and the swap comes before that frame draws.
            s_flush();
            _presentPending = true;
        }
        else
        {
            RL.SwapScreenBuffer();
            FramesPresented++;
        }
        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.PollInputEvents();
        FramesRendered++;
        var (postStart, postEnd) = _postStart == 0 ? (swap, swap) : (_postStart, _postEnd);
        LastPhases = (Ms(postStart - start), Ms(postEnd - postStart), Ms(swap - postEnd), Ms(end - swap + shown));
    }

    private long _postStart, _postEnd;
    private bool _presentPending;

    /// <summary>
    /// Whether a frame's picture is left for <see cref="Present"/> (or the next frame) to show instead of being
    /// swapped at once. Only where the driver's flush can be reached; elsewhere every frame is swapped as drawn.
    /// </summary>
    public bool DefersPresent { get; set; }

    /// <summary>Frames whose picture has gone up in the window.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Whether the last frame drawn waits to be shown.</summary>
    public bool PresentPending => _presentPending;

    /// <summary>Shows the frame drawn last if it still waits; nothing otherwise.</summary>
    public void Present()
    {
        if (!_presentPending) return;
        _presentPending = false;
        // A window closed since: nothing to show it in.
        if (!IsOpen) return;
        RL.SwapScreenBuffer();
        FramesPresented++;
    }

    // glFlush and glFinish of the process's GL library: raylib wraps neither; without the flush the rasteriser
    // starts on a frame only when the swap asks for it.
    private static readonly delegate* unmanaged<void> s_flush = GlEntry("glFlush");
    private static readonly delegate* unmanaged<void> s_finish = GlEntry("glFinish");

    private static delegate* unmanaged<void> GlEntry(string entry)
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var library)) return null;
        return System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, entry, out var call) ? (delegate* unmanaged<void>)call : null;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// The last frame's wall time by phase, in milliseconds: the scene handed to the driver, the post pass (which
    /// first waits for the scene's pixels), the UI handed over, the swap (which waits for the rest and shows it).
    /// </summary>
    internal (double Scene, double Post, double Ui, double Swap) LastPhases { get; private set; }

    /// <summary>Rows of the screen the last frame's scene was drawn in (fewer when covers span the screen's width).</summary>
    public int LastSceneRows { get; private set; }

    private bool _band;

    // Covers across the whole width at the top or the bottom (a letterbox): the scene is clipped to the rows between,
    // so the part of a box or a ground tile under them costs nothing either. A row counts as covered when all of it is.
    private bool BeginBand(int covers, int width, int height)
    {
        var (top, bottom) = (0, height);
        for (var k = 0; k < covers; k++)
        {
            var (x0, y0, x1, y1) = _covers[k];
            if (!float.IsNegativeInfinity(x0) || !float.IsPositiveInfinity(x1)) continue;
            if (float.IsNegativeInfinity(y0) && !float.IsPositiveInfinity(y1)) top = Math.Max(top, (int)MathF.Floor(y1));
            else if (float.IsPositiveInfinity(y1) && !float.IsNegativeInfinity(y0)) bottom = Math.Min(bottom, (int)MathF.Ceiling(y0));
        }
        if ((top <= 0 && bottom >= height) || bottom <= top) return false;
        _band = true;
        _clip = new RectI(0, top, width, bottom - top);
        _clipOrigin = default;
        RL.BeginScissorMode(0, top, width, bottom - top);
        return true;
    }

    private void EndBand()
    {
        if (!_band) return;
        _band = false;
        _clip = null;
        _scissors.Clear();
        RL.EndScissorMode();
    }

    public void MarkSolid(ITexture picture, ReadOnlySpan<RectF> boxes)
    {
        if (picture is not RaylibTexture { IsLive: true } t) return;
        t.Solid ??= new RectF[MostSolidsPerPicture];
        var n = 0;
        foreach (var b in boxes)
        {
            if (n == MostSolidsPerPicture) break;
            // Whole pixels inside the picture only.
            var (x0, y0) = (MathF.Max(0, MathF.Ceiling(b.X)), MathF.Max(0, MathF.Ceiling(b.Y)));
            var (x1, y1) = (MathF.Min(t.Width, MathF.Floor(b.XMax)), MathF.Min(t.Height, MathF.Floor(b.YMax)));
            if (x1 > x0 && y1 > y0) t.Solid[n++] = new RectF(x0, y0, x1 - x0, y1 - y0);
        }
        t.SolidCount = n;
    }

    /// <summary>Whether the scene's large quads leave out what an opaque picture drawn later covers (off: drawn whole, for comparisons).</summary>
    internal static bool CutsUnderSolid { get; set; } = true;

    /// <summary>Pixels of the scene's large quads the last frame left out under opaque pictures drawn over them.</summary>
    public long LastCutPixels { get; private set; }

    private const int MostSolidsPerPicture = 4;
    private const int MostSolids = 16;
    // A quad smaller than this is drawn whole (a ground tile is 512 a side), and a hole smaller than the other saves
    // less than the quads it cuts the quad into cost.
    private const float LeastCutArea = 16384, LeastHoleArea = 1024;
    private readonly (float X0, float Y0, float X1, float Y1, int At)[] _solids = new (float, float, float, float, int)[MostSolids];

    // The opaque boxes of the scene's pictures on the screen in whole pixels (the pixels whose middles read their
    // texels), each with the first place in the frame's draw order its picture draws at: whatever is drawn under one
    // before that never shows, and the software rasteriser pays for every pixel of it. A picture drawn in pieces
    // (bands of rows, one after another) holds a box across them. A picture left out under the UI hides nothing.
    private int FindSolids(ReadOnlySpan<RenderCommand> commands, ReadOnlySpan<int> order, int scene, int covers)
    {
        var n = 0;
        RaylibTexture? picture = null;
        var (first, count, ox, oy, sx, sy) = (0, 0, 0f, 0f, 0f, 0f);
        Span<(float U0, float U1, float V0, float V1)> runs = stackalloc (float, float, float, float)[MostSolidsPerPicture];
        for (var k = 0; k <= scene && n < MostSolids; k++)
        {
            RaylibTexture? t = null;
            if (k < scene)
            {
                ref readonly var c = ref commands[order[k]];
                if (c.Kind == RenderCommandKind.Texture && c.Texture is RaylibTexture { SolidCount: > 0, Smooth: false, IsLive: true } p && PlainQuad(in c)
                    && c.Color.A == 255 && !(covers > 0 && Hidden(in c, covers)))
                {
                    t = p;
                    var (csx, csy) = (c.Dest.Width / c.Source.Width, c.Dest.Height / c.Source.Height);
                    // Where the picture's texel (0, 0) lands: the same for each piece of one picture drawn in one place.
                    var (cox, coy) = (c.Dest.X - c.Origin.X - c.Source.X * csx, c.Dest.Y - c.Origin.Y - c.Source.Y * csy);
                    var same = ReferenceEquals(t, picture) && k == first + count && MathF.Abs(cox - ox) < 1e-3f && MathF.Abs(coy - oy) < 1e-3f && csx == sx && csy == sy;
                    if (!same)
                    {
                        n = EndPicture(picture, runs, first, ox, oy, sx, sy, n);
                        (picture, first, count, ox, oy, sx, sy) = (t, k, 0, cox, coy, csx, csy);
                        runs.Clear();
                    }
                    count++;
                    for (var b = 0; b < t.SolidCount; b++)
                    {
                        var box = t.Solid![b];
                        var (u0, v0) = (MathF.Max(box.X, c.Source.X), MathF.Max(box.Y, c.Source.Y));
                        var (u1, v1) = (MathF.Min(box.XMax, c.Source.XMax), MathF.Min(box.YMax, c.Source.YMax));
                        if (u1 <= u0 || v1 <= v0) continue;
                        ref var run = ref runs[b];
                        // A piece that goes on from the last one's rows adds its rows; else the larger run stays.
                        if (run.V1 > run.V0 && run.V1 == v0) run = (MathF.Max(run.U0, u0), MathF.Min(run.U1, u1), run.V0, v1);
                        else if (run.V1 <= run.V0 || (u1 - u0) * (v1 - v0) > (run.U1 - run.U0) * (run.V1 - run.V0)) run = (u0, u1, v0, v1);
                    }
                    continue;
                }
            }
            n = EndPicture(picture, runs, first, ox, oy, sx, sy, n);
            picture = null;
        }
        // The largest first, for a quad that can take only so many pieces.
        for (var i = 1; i < n; i++)
            for (var j = i; j > 0 && HoleArea(_solids[j]) > HoleArea(_solids[j - 1]); j--) (_solids[j], _solids[j - 1]) = (_solids[j - 1], _solids[j]);
        return n;
    }

    private static float HoleArea((float X0, float Y0, float X1, float Y1, int At) h) => (h.X1 - h.X0) * (h.Y1 - h.Y0);

    // The holes of a picture's boxes once its last piece in a row of draws is seen.
    private int EndPicture(RaylibTexture? picture, ReadOnlySpan<(float U0, float U1, float V0, float V1)> runs, int first, float ox, float oy, float sx, float sy, int n)
    {
        if (picture is null) return n;
        for (var b = 0; b < picture.SolidCount && n < MostSolids; b++)
        {
            var (u0, u1, v0, v1) = runs[b];
            if (u1 <= u0 || v1 <= v0) continue;
            var (x0, y0, x1, y1) = (ox + u0 * sx, oy + v0 * sy, ox + u1 * sx, oy + v1 * sy);
            // Pixel i reads a texel of the box when its middle, i + 0.5, lies in [x0, x1).
            var ((px0, px1), (py0, py1)) = (QuadCuts.Middles(x0, x1), QuadCuts.Middles(y0, y1));
            if (px1 > px0 && py1 > py0 && (px1 - px0) * (py1 - py0) >= LeastHoleArea) _solids[n++] = (px0, py0, px1, py1, first);
        }
        return n;
    }

    // An unturned, unflipped quad of a texture drawn plainly (no shader, no grey), over a box of its source.
    private static bool PlainQuad(in RenderCommand c) =>
        c.Material is null && !c.Grayscale && c.Rotation == 0f && !c.FlipX && !c.FlipY
        && c.Source.Width > 0 && c.Source.Height > 0 && c.Dest.Width > 0 && c.Dest.Height > 0;

    // A large quad drawn as the pieces of it outside the opaque boxes drawn after it (at draw place k); false when no
    // box takes enough of it, and it is to be drawn whole. The pieces meet along whole pixels and read the texels
    // the whole quad reads there.
    private bool DrawCut(in RenderCommand c, int k, int solids, int width, int height)
    {
        if (c.Kind != RenderCommandKind.Texture || c.Texture is not RaylibTexture || !PlainQuad(in c) || c.Dest.Width * c.Dest.Height < LeastCutArea) return false;
        var (left, top) = (c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y);
        Span<(float X0, float Y0, float X1, float Y1)> holes = stackalloc (float, float, float, float)[MostSolids];
        var h = 0;
        for (var s = 0; s < solids; s++)
            if (_solids[s].At > k) holes[h++] = (_solids[s].X0, _solids[s].Y0, _solids[s].X1, _solids[s].Y1);
        if (h == 0) return false;
        Span<(float X0, float Y0, float X1, float Y1)> pieces = stackalloc (float, float, float, float)[QuadCuts.MostPieces];
        var n = QuadCuts.Cut((left, top, left + c.Dest.Width, top + c.Dest.Height), holes[..h], pieces, width, height, LeastHoleArea, out var saved);
        if (saved == 0f) return false;
        var (su, sv) = (c.Source.Width / c.Dest.Width, c.Source.Height / c.Dest.Height);
        var piece = c;
        piece.Origin = default;
        for (var p = 0; p < n; p++)
        {
            var (x0, y0, x1, y1) = pieces[p];
            piece.Dest = new RectF(x0, y0, x1 - x0, y1 - y0);
            piece.Source = new RectF(c.Source.X + (x0 - left) * su, c.Source.Y + (y0 - top) * sv, (x1 - x0) * su, (y1 - y0) * sv);
            Execute(in piece);
        }
        LastCutPixels += (long)saved;
        return true;
    }

    /// <summary>Scene commands the last frame left out because an opaque box of the UI covers them whole.</summary>
    public int LastHiddenCommands { get; private set; }

    /// <summary>Whether scene commands wholly under an opaque box of the UI are left out (off: every one is drawn, for comparisons).</summary>
    internal static bool SkipsHidden { get; set; } = true;

    // Opaque, unturned, unclipped boxes the UI draws over the scene (letterbox bars, full-screen backdrops): what the
    // scene draws under one never shows, and the software rasteriser pays for every pixel of it. A cover counts
    // short of its inner edges by the reach of the bloom's glow, so nothing left out would have glowed past them;
    // an edge on the screen's border reaches on past it.
    private const int MostCovers = 8;
    private readonly (float X0, float Y0, float X1, float Y1)[] _covers = new (float, float, float, float)[MostCovers];

    private int OpaqueCovers(ReadOnlySpan<RenderCommand> ui, float glow, int width, int height)
    {
        var n = 0;
        var clipped = 0;
        foreach (ref readonly var c in ui)
        {
            if (c.Kind == RenderCommandKind.ScissorBegin) clipped++;
            else if (c.Kind == RenderCommandKind.ScissorEnd) clipped = Math.Max(0, clipped - 1);
            else if (c.Kind == RenderCommandKind.Rectangle && c.Color.A == 255 && c.Rotation == 0f && clipped == 0 && n < MostCovers
                     && c.Dest.Width > 0 && c.Dest.Height > 0)
            {
                var (x0, y0) = (c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y);
                var (x1, y1) = (x0 + c.Dest.Width, y0 + c.Dest.Height);
                x0 = x0 <= 0 ? float.NegativeInfinity : x0 + glow;
                y0 = y0 <= 0 ? float.NegativeInfinity : y0 + glow;
                x1 = x1 >= width ? float.PositiveInfinity : x1 - glow;
                y1 = y1 >= height ? float.PositiveInfinity : y1 - glow;
                if (x1 > x0 && y1 > y0) _covers[n++] = (x0, y0, x1, y1);
            }
        }
        return n;
    }

    // A box, picture, circle or line whose whole reach lies inside one cover; text, meshes and scissors always draw.
    private bool Hidden(in RenderCommand c, int covers)
    {
        if (!ShapeReach(in c, out var x0, out var y0, out var x1, out var y1)) return false;
        for (var k = 0; k < covers; k++)
        {
            var (cx0, cy0, cx1, cy1) = _covers[k];
            if (x0 >= cx0 && y0 >= cy0 && x1 <= cx1 && y1 <= cy1) return true;
        }
        return false;
    }

    // The screen box a picture, filled box, circle or line can reach (a turned quad: anything within its farthest
    // corner's distance of the pivot); false for any other command.
    private static bool ShapeReach(in RenderCommand c, out float x0, out float y0, out float x1, out float y1)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.Texture or RenderCommandKind.Rectangle:
                var left = c.Dest.X - c.Origin.X;
                var top = c.Dest.Y - c.Origin.Y;
                if (c.Rotation == 0f) (x0, y0, x1, y1) = (left, top, left + MathF.Abs(c.Dest.Width), top + MathF.Abs(c.Dest.Height));
                else
                {
                    var (ow, oh) = (MathF.Max(MathF.Abs(c.Origin.X), MathF.Abs(c.Dest.Width - c.Origin.X)), MathF.Max(MathF.Abs(c.Origin.Y), MathF.Abs(c.Dest.Height - c.Origin.Y)));
                    var r = MathF.Sqrt(ow * ow + oh * oh);
                    (x0, y0, x1, y1) = (c.Dest.X - r, c.Dest.Y - r, c.Dest.X + r, c.Dest.Y + r);
                }
                return true;
            case RenderCommandKind.Circle:
                (x0, y0, x1, y1) = (c.Dest.X - c.Thickness, c.Dest.Y - c.Thickness, c.Dest.X + c.Thickness, c.Dest.Y + c.Thickness);
                return true;
            case RenderCommandKind.Line:
                var t = MathF.Max(1f, c.Thickness);
                (x0, x1) = (MathF.Min(c.Dest.X, c.Point2.X) - t, MathF.Max(c.Dest.X, c.Point2.X) + t);
                (y0, y1) = (MathF.Min(c.Dest.Y, c.Point2.Y) - t, MathF.Max(c.Dest.Y, c.Point2.Y) + t);
                return true;
            default:
                (x0, y0, x1, y1) = (0, 0, 0, 0);
                return false;
        }
    }

    /// <summary>Whether the frame's draws are grouped by texture and draw mode (off: the list's own order, for comparisons).</summary>
    internal static bool GroupsDraws { get; set; } = true;

    /// <summary>Changes of texture or draw mode between the draws of the last frame: each is a call the driver sets up.</summary>
    public int LastDrawBreaks { get; private set; }

    private readonly DrawGrouping _grouping = new();
    private long[] _drawKeys = new long[256];
    private (float X0, float Y0, float X1, float Y1)[] _drawBoxes = new (float, float, float, float)[256];
    private int[] _drawOrder = new int[256];

    // The scene and the UI each grouped on their own: the post pass runs between them.
    private ReadOnlySpan<int> DrawOrder(ReadOnlySpan<RenderCommand> commands, int scene)
    {
        var n = commands.Length;
        if (_drawOrder.Length < n)
        {
            var size = Math.Max(n, _drawOrder.Length * 2);
            (_drawKeys, _drawBoxes, _drawOrder) = (new long[size], new (float, float, float, float)[size], new int[size]);
        }
        var order = _drawOrder.AsSpan(0, n);
        for (var i = 0; i < n; i++) _drawKeys[i] = DrawKey(in commands[i], out _drawBoxes[i]);
        if (!GroupsDraws)
        {
            for (var i = 0; i < n; i++) order[i] = i;
            return order;
        }
        _grouping.Order(_drawKeys.AsSpan(0, scene), _drawBoxes.AsSpan(0, scene), order[..scene]);
        _grouping.Order(_drawKeys.AsSpan(scene, n - scene), _drawBoxes.AsSpan(scene, n - scene), order[scene..]);
        for (var k = scene; k < n; k++) order[k] += scene;
        return order;
    }

    // What a command draws with, as the driver's batch sees it (draw mode and texture), and the pixels it may touch,
    // a little grown. Shaders, scissors, meshes, turned text and fills of a pie keep their place.
    private static long DrawKey(in RenderCommand c, out (float X0, float Y0, float X1, float Y1) box)
    {
        const long quads = 1L << 32, triangles = 2L << 32, text = 3L << 32;
        const float grow = 2f;
        box = default;
        long key;
        switch (c.Kind)
        {
            case RenderCommandKind.Texture when c.Material is null && !c.Grayscale && c.Texture is RaylibTexture t:
                key = quads | (DrawsCopy(in c, t) ? t.CopyPage.Id : t.Handle.Id);
                break;
            case RenderCommandKind.Rectangle or RenderCommandKind.Circle:
                key = quads | Rlgl.GetTextureIdDefault();
                break;
            case RenderCommandKind.Line:
                key = triangles;
                break;
            case RenderCommandKind.RectangleLines:
                var thick = MathF.Max(1f, c.Thickness);
                var (lx, ly) = (MathF.Min(c.Dest.X, c.Dest.X + c.Dest.Width), MathF.Min(c.Dest.Y, c.Dest.Y + c.Dest.Height));
                box = (lx - thick - grow, ly - thick - grow, lx + MathF.Abs(c.Dest.Width) + thick + grow, ly + MathF.Abs(c.Dest.Height) + thick + grow);
                return quads | Rlgl.GetTextureIdDefault();
            case RenderCommandKind.Text when c.Rotation == 0f && c.Font is RaylibFont font && c.FontSize > 0:
                // The glyphs' own bitmaps where they land: a label on a panel leaves the next panel free to join
                // the one before it. Text that covers no pixel touches nothing.
                if (!font.InkBox(c.DrawnText, c.FontSize, c.Spacing, c.Dest.Position, out var ink)) return text;
                if (!float.IsFinite(ink.X0 + ink.Y0 + ink.X1 + ink.Y1)) return DrawGrouping.Barrier;
                box = (ink.X0 - grow, ink.Y0 - grow, ink.X1 + grow, ink.Y1 + grow);
                return text;
            default:
                return DrawGrouping.Barrier;
        }
        if (!ShapeReach(in c, out var x0, out var y0, out var x1, out var y1) || !float.IsFinite(x0 + y0 + x1 + y1)) return DrawGrouping.Barrier;
        box = (x0 - grow, y0 - grow, x1 + grow, y1 + grow);
        return key;
    }

    private void EndScissors()
    {
        if (_scissors.Count == 0) return;
        _scissors.Clear();
        if (_clip is { } picture) RL.BeginScissorMode(picture.X, picture.Y, picture.W, picture.H);
        else RL.EndScissorMode();
    }

    private bool _reuseGlow;
    private bool _glowOver;
    private int _glowAge;
    private int _glowMakeUp;

    // Whether this frame's screen glow may be the last one worked out: the host allows it for a few frames, and the
    // scene's make-up (its commands' kinds and pictures) is what it was then, so only positions, sizes and colours moved.
    private bool ReusesGlow(ReadOnlySpan<RenderCommand> scene)
    {
        var every = Engine.Platform.Application.GlowRedrawFrames;
        if (every <= 1 || !_screenPost.Bloom) return false;
        var makeUp = new HashCode();
        makeUp.Add(scene.Length);
        foreach (ref readonly var c in scene)
        {
            makeUp.Add(c.Kind);
            makeUp.Add(c.Texture);
            makeUp.Add(c.Font);
            makeUp.Add(c.Material);
        }
        var now = makeUp.ToHashCode();
        if (now == _glowMakeUp && _glowAge + 1 < every)
        {
            _glowAge++;
            return true;
        }
        (_glowMakeUp, _glowAge) = (now, 0);
        return false;
    }

    private void ScreenPost()
    {
        _postStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { RunScreenPost(); }
        finally { _postEnd = System.Diagnostics.Stopwatch.GetTimestamp(); }
    }

    private void RunScreenPost()
    {
        EndScissors();
        if (_glowOver)
        {
            _post.AddKeptGlow(_screenPost, _width, _height);
            _postOnScreen = true;
            return;
        }
        RL.EndTextureMode();
        if (_keepsCopy)
        {
            _post.Apply(ref _target, _screenPost, swap: true, keepGlow: true, reuseGlow: _reuseGlow);
            RL.BeginTextureMode(_target);
            return;
        }
        // Nobody reads the frame back: the pass draws its result straight into the window and the UI follows
        // there, which saves a full-screen copy through another target.
        if (!_post.Apply(ref _target, _screenPost, swap: false, toScreen: true, keepGlow: true, reuseGlow: _reuseGlow)) CopyTarget(_width, _height);
        _postOnScreen = true;
    }

    // The frame target into the window as it is (no blending with whatever the back buffer held).
    private void CopyTarget(int w, int h)
    {
        Rlgl.DisableColorBlend();
        RL.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void SetScreenPostEffects(in PostEffectSettings post, int sceneCommands)
    {
        _screenPost = post;
        _screenSceneCount = sceneCommands;
    }

    public ITexture CreateRenderTexture(int width, int height)
    {
        ThrowIfClosed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, got {width}x{height}.");
        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0) throw new InvalidOperationException($"Could not make a {width}x{height} render texture.");
        // A camera's post pass reads past the edges as the screen's does.
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return new RaylibTexture(this, rt);
    }

    /// <summary>A picture's block of a shared page (a texture of its own when larger than a page); read one texel a pixel.</summary>
    public ITexture CreatePictureTexture(int width, int height)
    {
        ThrowIfClosed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        var pages = _pages.PageCount;
        if (_pages.TryTake(width, height, out var page, out var index, out var x, out var y, out var side))
        {
            // A new page has room for many pictures: their objects are made with the window, and again with a page
            // when few are left, so a walk that brings more pictures into view than ever before makes none.
            if (_pages.PageCount > pages && _spares.Count < FewSpares)
                for (var i = 0; i < SparesPerPage && _spares.Count < MaxGivenBack; i++)
                    _spares.Push(RaylibTexture.Spare(this, page, new RectF[MostSolidsPerPicture]));
            // The last given back first (its block is likely the one just freed), then one made ahead.
            if (_givenBack.TryPop(out var again) || _spares.TryPop(out again))
            {
                again.Place(page, index, x, y, side, width, height);
                return again;
            }
            return new RaylibTexture(this, page, index, x, y, side, width, height) { Solid = new RectF[MostSolidsPerPicture] };
        }
        var own = CreateRenderTexture(width, height);
        own.Smooth = false;
        return own;
    }

    /// <summary>Whether pictures asked for together share a sheet (off: each is a texture of its own, for comparisons).</summary>
    internal static bool CutsSheets { get; set; } = true;

    /// <summary>The longest side a sheet of pictures is made with; more pictures take more sheets.</summary>
    internal const int MostSheetSide = 4096;

    public ITexture[] CreatePictureSheet(int width, int height, int count)
    {
        ThrowIfClosed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, got {width}x{height}.");
        var pictures = new ITexture[Math.Max(0, count)];
        var side = Math.Max(width, height);
        // Cells too large for two to a sheet side gain nothing from sharing one.
        var across = MostSheetSide / side;
        var made = 0;
        while (made < pictures.Length)
        {
            if (across < 2 || !CutsSheets)
            {
                var own = CreateRenderTexture(width, height);
                own.Smooth = false;
                pictures[made++] = own;
                continue;
            }
            var cells = Math.Min(pictures.Length - made, across * across);
            var columns = Math.Min(across, (int)Math.Ceiling(Math.Sqrt(cells)));
            var rows = (cells + columns - 1) / columns;
            var target = ColourTarget(columns * side, rows * side);
            if (target.Id == 0) throw new InvalidOperationException($"Could not make a {columns * side}x{rows * side} sheet of pictures.");
            // Read one texel a pixel, as pictures are drawn; a cell's edge never reads its neighbour's.
            RL.SetTextureFilter(target.Texture, TextureFilter.Point);
            var sheet = new PictureSheet(target, cells);
            for (var i = 0; i < cells; i++)
                pictures[made++] = new RaylibTexture(this, sheet, i % columns * side, i / columns * side, side, width, height);
        }
        return pictures;
    }

    // A render texture without the depth buffer raylib gives each one (Id 0 when the driver refused it): nothing is
    // drawn with depth, and the software rasteriser clears and pays for the memory of every buffer it is given.
    internal static RenderTexture2D ColourTarget(int width, int height)
    {
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var frame = texture == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (frame != 0) Rlgl.FramebufferAttach(frame, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (frame == 0 || !Rlgl.FramebufferComplete(frame))
        {
            if (frame != 0) Rlgl.UnloadFramebuffer(frame);
            if (texture != 0) Rlgl.UnloadTexture(texture);
            return default;
        }
        return new RenderTexture2D { Id = frame, Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
    }

    internal void GiveBack(RaylibTexture picture)
    {
        _pages.Free(picture.BlockSide, (picture.PageIndex, picture.OffsetX, picture.OffsetY));
        // A walk brings baked pictures into view and lets them go every few frames: the next picture is this object.
        if (_givenBack.Count < MaxGivenBack) _givenBack.Push(picture);
    }

    private const int MaxGivenBack = 256;
    // Pictures' objects made with a page when few are left, up to the cap: a walk brings a map's many baked trees and
    // houses in and out of view.
    internal const int SparesPerPage = 256;
    private const int FewSpares = 64;
    private readonly Stack<RaylibTexture> _givenBack = new(MaxGivenBack);
    private readonly Stack<RaylibTexture> _spares = new(MaxGivenBack);

    /// <summary>Pictures' objects given back or made with a page, waiting for their next use (for checks).</summary>
    internal int SparePictures => _givenBack.Count + _spares.Count;

    /// <summary>Pages of pictures made so far (for checks).</summary>
    internal int PicturePageCount => _pages.PageCount;

    public void RenderToTexture(ITexture target, Color clearColor, ReadOnlySpan<RenderCommand> commands, in PostEffectSettings post)
    {
        // A post pass works on a whole texture; a picture on a shared page has none.
        if (DrawInto(target, clearColor, commands, coverage: false) is { OnPage: false } t && post.IsActive) _post.Apply(ref t.Target, post, swap: false);
    }

    public void RenderCoverageToTexture(ITexture target, Color color, ReadOnlySpan<RenderCommand> commands) =>
        DrawInto(target, color with { A = 0 }, commands, coverage: true);

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // Clears a render texture and draws the commands into it; null when it is not a live target of this device.
    private RaylibTexture? DrawInto(ITexture target, Color clearColor, ReadOnlySpan<RenderCommand> commands, bool coverage)
    {
        ThrowIfClosed();
        // A camera left pointing at a disposed or foreign texture draws nothing rather than stopping the frame.
        if (target is not RaylibTexture { IsTarget: true, IsLive: true } t)
        {
            if (!_warnedDeadTarget) EngineLog.Warning("A camera's target is not a live render texture of this device; that camera draws nothing.");
            _warnedDeadTarget = true;
            return null;
        }
        _atlas.BeginFrame();
        // What it held opaque is drawn over now; its maker marks the new picture's boxes.
        t.SolidCount = 0;
        if (t.OnPage) BeforePicture();
        RL.BeginTextureMode(t.Target);
        if (t.OnPage)
        {
            // Only its block is cleared and drawn, the page's other pictures stay; its commands stand in the block's corner.
            _clip = new RectI(t.OffsetX, t.OffsetY, t.BlockSide, t.BlockSide);
            _clipOrigin = (t.OffsetX, t.OffsetY);
            RL.BeginScissorMode(t.OffsetX, t.OffsetY, t.BlockSide, t.BlockSide);
            Rlgl.PushMatrix();
            Rlgl.Translatef(t.OffsetX, t.OffsetY, 0);
            // A clear inside a scissor is drawn by the driver as a quad of a shader of its own, whose draw states
            // the software rasteriser builds on first use; the block filled with blending off writes the same pixels
            // with the states pictures are drawn with.
            Rlgl.DisableColorBlend();
            RL.DrawRectangle(0, 0, t.BlockSide, t.BlockSide, ToRl(clearColor));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else RL.ClearBackground(ToRl(clearColor));
        if (coverage)
        {
            // The colour blends as usual, over itself it stays; the alpha adds up as coverage does, not squared.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        for (var i = 0; i < commands.Length; i++) Execute(in commands[i]);
        _quads.Flush();
        EndScissors();
        if (coverage) RL.EndBlendMode();
        if (t.OnPage)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            RL.EndScissorMode();
            _clip = null;
        }
        RL.EndTextureMode();
        return t;
    }

    // The frame the last picture was drawn onto a page in.
    private int _pictureFrame = -1;

    // The software rasteriser keeps a drawn page marked as written for as long as the batch of work that drew it
    // waits to be reused, and it reuses the lowest idle batch first. Pictures drawn in a burst (a map's entry) while
    // the last frame still draws take batches the steady frames never reach again, and then every frame's first draw
    // from such a page stops to drain the rasteriser (0.3-0.9 ms on a busy machine). A picture drawn with the
    // rasteriser idle takes the lowest batch, which the next frame reuses. Pictures redrawn every frame (a typing
    // line's ring) take low batches as they come and skip the wait for the frame's first of them.
    private void BeforePicture()
    {
        var firstOfSteadyFrame = _pictureFrame == FramesRendered - 1;
        _pictureFrame = FramesRendered;
        if (!firstOfSteadyFrame) FinishDrawing();
    }

    /// <summary>Times a picture's drawing waited for the driver to be idle (for checks).</summary>
    internal int IdleWaits { get; private set; }

    // Waits for the driver to finish every draw handed to it so far.
    private void FinishDrawing()
    {
        IdleWaits++;
        if (s_finish == null) return;
        Rlgl.DrawRenderBatchActive();
        s_finish();
    }

    public byte[]? CaptureTexture(ITexture target) =>
        target is RaylibTexture { IsTarget: true, IsLive: true } t ? EncodePng(t.Target.Texture, t.OnPage ? new RectI(t.OffsetX, t.OffsetY, t.Width, t.Height) : null) : null;

    private void Execute(in RenderCommand c)
    {
        // Quads the device writes itself wait in its batch: whatever else draws goes after them.
        if (c.Kind != RenderCommandKind.Texture || c.Material is not null || c.Grayscale) _quads.Flush();
        switch (c.Kind)
        {
            case RenderCommandKind.Texture:
                if (c.Texture is RaylibTexture t && t.IsLive)
                {
                    var src = new Rectangle(c.Source.X, c.Source.Y, c.FlipX ? -c.Source.Width : c.Source.Width, c.FlipY ? -c.Source.Height : c.Source.Height);
                    // A render texture is stored bottom-up: take the same region from the other end, flipped.
                    if (t.IsTarget) src = new Rectangle(src.X + t.OffsetX, t.Handle.Height - t.OffsetY - c.Source.Y - c.Source.Height, src.Width, -src.Height);
                    var handle = t.Handle;
                    // A plain quad of a small texture draws from its copy, with the textures beside it on the page.
                    if (DrawsCopy(in c, t)) (handle, src.X, src.Y) = (t.CopyPage, src.X + t.CopyX, src.Y + t.CopyY);
                    if (c.Material is null && !c.Grayscale && _quads.IsReady && WritesQuads)
                    {
                        _quads.Add(in handle, src, ToRl(c.Dest), c.Origin, c.Rotation, ToRl(c.Color));
                        break;
                    }
                    var shaded = c.Material is not null && _materials.Begin(in c, ref handle);
                    var grey = !shaded && c.Grayscale && BeginGrey();
                    RL.DrawTexturePro(handle, src, ToRl(c.Dest), c.Origin, c.Rotation, ToRl(c.Color));
                    if (grey || shaded) RL.EndShaderMode();
                }
                else if (c.Texture is not null && c.Texture is not RaylibTexture && !_warnedForeignTexture)
                {
                    _warnedForeignTexture = true;
                    EngineLog.Warning($"A texture of type {c.Texture.GetType().Name} was not made by this device and is not drawn.");
                }
                break;
            case RenderCommandKind.Rectangle:
                RL.DrawRectanglePro(ToRl(c.Dest), c.Origin, c.Rotation, ToRl(c.Color));
                break;
            case RenderCommandKind.RectangleLines:
                RL.DrawRectangleLinesEx(ToRl(c.Dest), c.Thickness > 0 ? c.Thickness : 1f, ToRl(c.Color));
                break;
            case RenderCommandKind.Line:
                RL.DrawLineEx(c.Dest.Position, c.Point2, c.Thickness > 0 ? c.Thickness : 1f, ToRl(c.Color));
                break;
            case RenderCommandKind.Circle:
                if (c.Thickness > 0) RL.DrawCircleSector(c.Dest.Position, c.Thickness, 0f, 360f, CircleSides(c.Thickness), ToRl(c.Color));
                break;
            case RenderCommandKind.Text:
                var font = c.Font as IDeviceFont ?? (IDeviceFont)DefaultFont;
                font.Draw(in c);
                break;
            case RenderCommandKind.TextureRadial:
                DrawRadial(in c);
                break;
            case RenderCommandKind.Mesh:
                DrawMesh(in c);
                break;
            case RenderCommandKind.ScissorBegin:
                var r = RectI.FromRect(c.Dest);
                if (_clip is { } block) r = new RectI(r.X + _clipOrigin.X, r.Y + _clipOrigin.Y, r.W, r.H).Intersect(block);
                if (_scissors.Count > 0) r = r.Intersect(_scissors[^1]);
                _scissors.Add(r);
                RL.BeginScissorMode(r.X, r.Y, r.W, r.H);
                break;
            case RenderCommandKind.ScissorEnd:
                if (_scissors.Count == 0) break;
                _scissors.RemoveAt(_scissors.Count - 1);
                if (_scissors.Count == 0 && _clip is { } picture) RL.BeginScissorMode(picture.X, picture.Y, picture.W, picture.H);
                else if (_scissors.Count == 0) RL.EndScissorMode();
                else
                {
                    var top = _scissors[^1];
                    RL.BeginScissorMode(top.X, top.Y, top.W, top.H);
                }
                break;
        }
    }

    // As many sides as keep the edge within a quarter pixel of the true circle, at most the 36 raylib draws any
    // circle with: the figures' heads and bodies are circles of 10 to 50 px, and each side is a triangle the
    // rasteriser sets up.
    internal static int CircleSides(float radius) =>
        radius <= 1f ? 8 : Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - 0.25f / radius)), 8, 36);

    private const string GreyFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    private Shader _grey;
    private bool _greyTried;

    // The grey look of disabled UI; without shader support the texture is drawn in its own colours.
    private bool BeginGrey()
    {
        if (!_greyTried)
        {
            _greyTried = true;
            _grey = RL.LoadShaderFromMemory(null, GreyFragmentShader);
            if (!RL.IsShaderValid(_grey)) EngineLog.Warning("The grey UI shader could not be built; grey images draw in colour.");
        }
        if (!RL.IsShaderValid(_grey)) return false;
        RL.BeginShaderMode(_grey);
        return true;
    }

    /// <summary>A pie slice of a quad about its centre (radial fill bars): corners and ends make an exact triangle fan.</summary>
    private void DrawRadial(in RenderCommand c)
    {
        var fraction = Math.Clamp(c.Thickness, 0f, 1f);
        if (fraction <= 0f) return;
        var tex = c.Texture as RaylibTexture;
        if (tex is not null && !tex.IsLive) return;

        var min = c.Dest.Position - c.Origin;
        var size = c.Dest.Size;
        var centre = min + size / 2f;
        var hw = size.X / 2f;
        var hh = size.Y / 2f;
        if (hw <= 0 || hh <= 0) return;

        var clockwise = c.Point2.Y > 0;
        var start = c.Point2.X;
        var sweep = 360f * fraction;
        var corner = MathF.Atan2(hw, hh) * 180f / MathF.PI;
        // The start, the corners inside the sweep and its end: on the stack, as bars fill every frame.
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        Span<float> angles = stackalloc float[corners.Length + 2];
        var count = 0;
        angles[count++] = 0f;
        foreach (var a in corners)
        {
            // Offset of this corner from the start, measured in the fill direction.
            var d = clockwise ? a - start : start - a;
            d = ((d % 360f) + 360f) % 360f;
            if (d > 0f && d < sweep) angles[count++] = d;
        }
        angles[count++] = sweep;
        angles = angles[..count];
        // By insertion, six at most: the runtime's sort made its helper at the first pie drawn.
        for (var i = 1; i < angles.Length; i++)
            for (var j = i; j > 0 && angles[j] < angles[j - 1]; j--) (angles[j], angles[j - 1]) = (angles[j - 1], angles[j]);

        Vector2 Boundary(float offset)
        {
            var deg = clockwise ? start + offset : start - offset;
            var rad = deg * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            var t = MathF.Min(dir.X == 0 ? float.MaxValue : hw / MathF.Abs(dir.X), dir.Y == 0 ? float.MaxValue : hh / MathF.Abs(dir.Y));
            return centre + dir * t;
        }

        var src = c.Source;
        var flipX = c.FlipX;
        var flipY = c.FlipY;
        var tw = tex is null ? 1f : tex.Handle.Width;
        var th = tex is null ? 1f : tex.Handle.Height;
        Vector2 Uv(Vector2 p)
        {
            var u = (p.X - min.X) / size.X;
            var v = (p.Y - min.Y) / size.Y;
            if (flipX) u = 1f - u;
            if (flipY) v = 1f - v;
            return tex is null ? Vector2.Zero : new Vector2((tex.OffsetX + src.X + u * src.Width) / tw, (tex.OffsetY + src.Y + v * src.Height) / th);
        }

        var grey = c.Grayscale && tex is not null && BeginGrey();
        Rlgl.DisableBackfaceCulling();
        // Begin first: starting a new draw mode resets the batch's texture to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Handle.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        var cuv = Uv(centre);
        for (var i = 0; i < angles.Length - 1; i++)
        {
            var p0 = Boundary(angles[i]);
            var p1 = Boundary(angles[i + 1]);
            var uv0 = Uv(p0);
            var uv1 = Uv(p1);
            Rlgl.TexCoord2f(cuv.X, cuv.Y); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (grey) RL.EndShaderMode();
    }

    private void DrawMesh(in RenderCommand c)
    {
        var tex = c.Texture as RaylibTexture;
        if (tex is not null && !tex.IsLive) return;
        var handle = tex?.Handle ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
        var shaded = c.Material is not null && _materials.Begin(in c, ref handle);
        var grey = !shaded && c.Grayscale && tex is not null && BeginGrey();
        RaylibMeshes.Draw(in c, handle.Id);
        if (shaded || grey) RL.EndShaderMode();
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _target = ColourTarget(w, h);
        if (_target.Id == 0) throw new InvalidOperationException($"Could not make a {w}x{h} frame buffer.");
        RL.SetTextureFilter(_target.Texture, TextureFilter.Point);
        // The post pass's taps past the frame's edge read the edge, not the far side.
        RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
    }

    public byte[]? CaptureFrame() => !IsOpen || !_hasTarget || !_keepsCopy || FramesRendered == 0 ? null : EncodePng(_target.Texture);

    private static byte[]? EncodePng(Texture2D texture, RectI? part = null)
    {
        var image = RL.LoadImageFromTexture(texture);
        if (image.Data == null) return null;
        try
        {
            // Frame buffers are stored bottom-up; the screen shows no alpha.
            RL.ImageFlipVertical(&image);
            if (part is { } p) RL.ImageCrop(&image, new Rectangle(p.X, p.Y, p.W, p.H));
            RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            RL.MemFree(png);
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The last frame as RGBA8 rows from the top, for checks that look at single pixels.</summary>
    internal byte[]? CaptureFramePixels(out int width, out int height)
    {
        width = height = 0;
        if (!IsOpen || !_hasTarget || !_keepsCopy || FramesRendered == 0) return null;
        var image = RL.LoadImageFromTexture(_target.Texture);
        if (image.Data != null) RL.ImageFlipVertical(&image);
        return Rgba(image, out width, out height);
    }

    // The image's pixels as RGBA8 rows (none when it holds none); the image is freed.
    private static byte[]? Rgba(Image image, out int width, out int height)
    {
        width = height = 0;
        if (image.Data == null) return null;
        try
        {
            RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// The window's picture of the last frame while it waits to go up (<see cref="DefersPresent"/>), as RGBA8 rows from
    /// the top: what a frame drawn without a kept copy shows.
    /// </summary>
    internal byte[]? CaptureWindowPixels(out int width, out int height)
    {
        width = height = 0;
        return !IsOpen || !_presentPending ? null : Rgba(RL.LoadImageFromScreen(), out width, out height);
    }

    internal GlyphAtlas Atlas => _atlas;

    private static ReadOnlySpan<byte> ImageFileType(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return ".png\0"u8;
        if (d.Length >= 4 && d[..4].SequenceEqual("qoif"u8)) return ".qoi\0"u8;
        if (d.Length >= 4 && d[..4].SequenceEqual("GIF8"u8)) return ".gif\0"u8;
        if (d.Length >= 26 && d[0] == (byte)'B' && d[1] == (byte)'M') return ".bmp\0"u8;
        return default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static RlColor ToRl(Color c) => Unsafe.BitCast<Color, RlColor>(c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Rectangle ToRl(RectF r) => Unsafe.BitCast<RectF, Rectangle>(r);

    private void ThrowIfClosed()
    {
        if (!IsOpen) throw new ObjectDisposedException(nameof(RaylibGraphicsDevice), "The window is closed.");
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        DefaultFont.Dispose();
        _atlas.Dispose();
        _materials.Dispose();
        _quads.Dispose();
        _post.Dispose();
        _pages.Dispose();
        _copies.Dispose();
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
        IsOpen = false;
        RaylibWindow.Close();
    }

    private readonly record struct RectI(int X, int Y, int W, int H)
    {
        public static RectI FromRect(RectF r)
        {
            var x0 = (int)MathF.Floor(r.X);
            var y0 = (int)MathF.Floor(r.Y);
            var x1 = (int)MathF.Ceiling(r.XMax);
            var y1 = (int)MathF.Ceiling(r.YMax);
            return new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        public RectI Intersect(RectI o)
        {
            var x0 = Math.Max(X, o.X);
            var y0 = Math.Max(Y, o.Y);
            var x1 = Math.Min(X + W, o.X + o.W);
            var y1 = Math.Min(Y + H, o.Y + o.H);
            return new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }
}
