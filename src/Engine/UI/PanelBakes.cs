using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// Nine-piece panels baked once at the size they are drawn, so a panel that stands still draws as one quad of its
/// picture instead of nine: on the software rasteriser every piece's edges cost partly covered blocks of pixels,
/// and a screen of buttons and frames pays that many times over. A picture is keyed by everything its pixels come
/// from (texture, pieces to the sub-pixel, colour, grey look); panels drawn alike share one. A panel whose pieces
/// changed since the frame before (a popup's opening bounce, a fade, a scroll between pixels) draws in pieces and
/// bakes nothing until it stands still. Pictures not drawn for a while, or the least lately drawn past a budget of
/// bytes, are given back; one drawn in the current frame never is, since the frame's commands still name it.
/// </summary>
public static class PanelBakes
{
    /// <summary>Whether panels draw from baked pictures where the device asks for them (off: in pieces, for comparisons).</summary>
    public static bool Enabled = true;

    /// <summary>Pictures baked in one frame at most; the rest draw in pieces and bake in a later frame.</summary>
    public const int BakesPerFrame = 4;

    /// <summary>The most bytes the baked pictures' pixels hold together.</summary>
    public const long MostBytes = 8L << 20;

    /// <summary>Frames a picture stays without being drawn.</summary>
    public const int KeptFrames = 600;

    /// <summary>The longest side baked; a larger panel draws in pieces.</summary>
    public const int MostSide = 1024;

    // The pieces a panel is drawn as, at most nine, each its source texels and its place in the picture's pixels.
    internal const int MostPieces = 9;

    private sealed class Entry
    {
        public long Hash;
        public ITexture Texture = null!;
        public Color Color;
        public bool Grey;
        public int Width, Height, Count;
        public readonly RectF[] Sources = new RectF[MostPieces];
        public readonly RectF[] Places = new RectF[MostPieces];
        public ITexture Picture = null!;
        public long Bytes;
        public int LastUsed;
    }

    private static readonly Dictionary<long, Entry> s_entries = new();
    private static readonly List<Entry> s_spare = new();
    private static IRenderTargetDevice? s_device;
    private static long s_bytes;
    private static readonly List<Entry> s_stale = new();
    private static int s_bakeFrame = -1, s_bakesThisFrame;
    private static readonly RenderCommand[] s_bake = new RenderCommand[MostPieces];

    /// <summary>Pictures baked since the start (for checks).</summary>
    public static int Bakes { get; private set; }

    /// <summary>Pictures held now (for checks).</summary>
    public static int Count => s_entries.Count;

    /// <summary>Bytes the held pictures take, as counted against <see cref="MostBytes"/> (for checks).</summary>
    public static long Bytes => s_bytes;

    /// <summary>Gives every picture back (a device gone, a check starting clean).</summary>
    public static void Clear()
    {
        foreach (var e in s_entries.Values) e.Picture.Dispose();
        s_entries.Clear();
        s_bytes = 0;
        s_device = null;
    }

    /// <summary>What one panel's pieces hashed to the frame before: a change means its size or look is moving.</summary>
    internal struct State
    {
        public long Last;
    }

    internal static long Hash(ITexture texture, Color color, bool grey, int width, int height, ReadOnlySpan<RectF> sources, ReadOnlySpan<RectF> places)
    {
        var h = new HashCode();
        h.Add(RuntimeHelpers.GetHashCode(texture));
        h.Add(color);
        h.Add(grey);
        h.Add(width);
        h.Add(height);
        for (var i = 0; i < sources.Length; i++)
        {
            h.Add(sources[i]);
            h.Add(places[i]);
        }
        // Never 0, so a panel never drawn before reads as changed.
        return ((long)(uint)h.ToHashCode() << 8 | (uint)sources.Length) + 1;
    }

    /// <summary>
    /// The picture of these pieces, baked now when none is held and the frame's budget allows; null when the
    /// panel has to draw in pieces this frame.
    /// </summary>
    internal static ITexture? Picture(IRenderTargetDevice device, long hash, ITexture texture, Color color, bool grey, int width, int height,
        ReadOnlySpan<RectF> sources, ReadOnlySpan<RectF> places)
    {
        if (!ReferenceEquals(device, s_device))
        {
            // Another device's pictures are not this one's to draw or give back.
            s_entries.Clear();
            s_bytes = 0;
            s_device = device;
        }
        var frame = Time.FrameCount;
        if (s_entries.TryGetValue(hash, out var held))
        {
            // Another panel that hashed alike: drawn in pieces rather than from a wrong picture.
            if (!Same(held, texture, color, grey, width, height, sources, places)) return null;
            held.LastUsed = frame;
            return held.Picture;
        }
        if (width > MostSide || height > MostSide) return null;
        if (frame != s_bakeFrame) (s_bakeFrame, s_bakesThisFrame) = (frame, 0);
        if (s_bakesThisFrame >= BakesPerFrame) return null;
        var bytes = BlockBytes(width, height);
        if (!MakeRoom(bytes, frame)) return null;
        s_bakesThisFrame++;
        if (device.CreatePanelPicture(width, height) is not { } picture) return null;
        var e = s_spare.Count > 0 ? s_spare[^1] : new Entry();
        if (s_spare.Count > 0) s_spare.RemoveAt(s_spare.Count - 1);
        (e.Hash, e.Texture, e.Color, e.Grey, e.Width, e.Height, e.Count) = (hash, texture, color, grey, width, height, sources.Length);
        sources.CopyTo(e.Sources);
        places.CopyTo(e.Places);
        e.Picture = picture;
        for (var i = 0; i < sources.Length; i++)
            s_bake[i] = new RenderCommand { Kind = RenderCommandKind.Texture, Texture = texture, Source = sources[i], Dest = places[i], Color = color, Grayscale = grey };
        device.RenderReplacingToTexture(e.Picture, s_bake.AsSpan(0, sources.Length));
        Array.Clear(s_bake);
        (e.Bytes, e.LastUsed) = (bytes, frame);
        s_entries[hash] = e;
        s_bytes += bytes;
        Bakes++;
        return e.Picture;
    }

    private static bool Same(Entry e, ITexture texture, Color color, bool grey, int width, int height, ReadOnlySpan<RectF> sources, ReadOnlySpan<RectF> places) =>
        ReferenceEquals(e.Texture, texture) && e.Color == color && e.Grey == grey && e.Width == width && e.Height == height && e.Count == sources.Length
        && sources.SequenceEqual(e.Sources.AsSpan(0, e.Count)) && places.SequenceEqual(e.Places.AsSpan(0, e.Count));

    private static long BlockBytes(int width, int height) => (long)width * height * 4;

    // Pictures not drawn lately go first, then the least lately drawn until the new one fits; none drawn this frame.
    private static bool MakeRoom(long bytes, int frame)
    {
        foreach (var e in s_entries.Values)
            if (frame - e.LastUsed > KeptFrames) s_stale.Add(e);
        foreach (var e in s_stale) Forget(e);
        s_stale.Clear();
        while (s_bytes + bytes > MostBytes)
        {
            Entry? oldest = null;
            foreach (var e in s_entries.Values)
                if (e.LastUsed != frame && (oldest is null || e.LastUsed < oldest.LastUsed)) oldest = e;
            if (oldest is null) return false;
            Forget(oldest);
        }
        return true;
    }

    private static void Forget(Entry e)
    {
        s_entries.Remove(e.Hash);
        s_bytes -= e.Bytes;
        e.Picture.Dispose();
        (e.Picture, e.Texture) = (null!, null!);
        s_spare.Add(e);
    }
}
