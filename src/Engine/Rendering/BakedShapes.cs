using System.Numerics;
using Engine.Objects;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// Draws the opaque boxes and circles of the <see cref="ShapeRenderer"/>s under its object (a tree, a rock: a
/// picture that stands still) as one quad from a picture baked at the view's scale, in place of a command per shape.
/// The picture sorts at the lowest order of its shapes and holds them in their own order. See-through shapes (a
/// shadow, a glow) still draw on their own, since blending them into a clear picture would leave holes in its alpha;
/// opaque boxes and circles have hard edges, so the baked picture matches them pixel for pixel. A change to a shape
/// (colour, size, place, order, enabling) or to the object's scale or turn takes the shapes back and bakes again;
/// a view at another scale or sub-pixel offset for <see cref="RebakeAfterViews"/> views in a row bakes again too.
/// </summary>
public sealed class BakedShapes : Renderer
{
    /// <summary>Pictures baked in one frame over all of these (each costs a small draw into a texture).</summary>
    public static int BakesPerFrame = 4;
    /// <summary>Views at another scale or sub-pixel offset in a row after which the picture is baked again.</summary>
    public const int RebakeAfterViews = 30;

    private static int s_bakeFrame = -1;
    private static int s_bakesThisFrame;

    private readonly List<ShapeRenderer> _parts = new();
    private readonly List<ShapeRenderer> _found = new();
    private readonly List<ShapeRenderer> _previous = new();
    private readonly List<Renderer> _others = new();
    private bool _othersReserved;
    private bool _collected;
    private int _collectedFrame;
    private long _signature;
    // The shapes' reach about the object's position (world units, Y up), from the last collection.
    private Vector2 _min, _max;
    private ITexture? _picture;
    // One list for every bake of the thread: a bake fills it and draws it at once, and a walk brings new
    // objects into view every few frames, each of which would otherwise keep a list of its own.
    [ThreadStatic] private static RenderList? t_bakeList;
    private float _bakePpu;
    // The world point at the picture's top-left pixel corner, which lay on a whole pixel of the screen when baked.
    private Vector2 _corner;
    private int _width, _height;
    private int _otherViews;

    /// <summary>Whether a picture stands baked now (for checks).</summary>
    public bool IsBaked => _picture is not null;

    /// <summary>How many shapes it draws (for checks).</summary>
    public int PartCount => _parts.Count;

    /// <summary>How many times it has baked its picture (for checks).</summary>
    public int Bakes { get; private set; }

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        // None taken yet (the shapes were not live when it looked): it looks again now and then.
        if (!_collected || (_parts.Count == 0 && Time.FrameCount - _collectedFrame >= RebakeAfterViews)) Collect();
        var position = Transform.Position;
        var at = new Vector2(position.X, position.Y);
        var seen = view.WorldBounds;
        var min = at + _min;
        var max = at + _max;
        if (max.X < seen.X || min.X > seen.X + seen.Width || max.Y < seen.Y || min.Y > seen.Y + seen.Height)
        {
            // Well away from the view its picture goes, so a walk across a large land keeps only what is near.
            if (max.X < seen.X - seen.Width || min.X > seen.X + 2 * seen.Width || max.Y < seen.Y - seen.Height || min.Y > seen.Y + 2 * seen.Height)
                DropPicture();
            return;
        }
        // Only a picture in view is checked against its shapes: a land holds hundreds of them.
        if (Signature() != _signature)
        {
            _previous.AddRange(_parts);
            Collect();
            (min, max) = (at + _min, at + _max);
            // A shape let go after its turn in this frame draws here, so it is not missing for a frame.
            foreach (var part in _previous)
                if (!Holds(part) && IsAlive(part) && part.IsActiveAndEnabled && part.DrawnBy is null && part.RenderSlot < RenderSlot)
                    part.Emit(view, list, cameraRank);
            _previous.Clear();
        }
        if (_parts.Count == 0) return;
        if (!Baked(view, min, max))
        {
            foreach (var part in _parts) part.Emit(view, list, cameraRank);
            return;
        }
        var first = _parts[0];
        var topLeft = view.WorldToScreen(new Vector3(_corner, position.Z));
        if (topLeft.X + _width < 0 || topLeft.Y + _height < 0 || topLeft.X > view.ScreenWidth || topLeft.Y > view.ScreenHeight) return;
        // Unscaled and unsmoothed, a picture shows the same pixels from the nearest whole pixel (a pixel's middle
        // takes the texel it falls on), so its pieces meet without a seam between them.
        var x0 = MathF.Ceiling(topLeft.X - 0.5f);
        var y0 = MathF.Ceiling(topLeft.Y - 0.5f);
        var from = list.SceneCount;
        if (!DrawsPieces) PushPiece(list, cameraRank, first.SortingLayerOrder, position, new Piece(0, 0, _width, _height), topLeft.X, topLeft.Y);
        else
            foreach (var piece in _pieces)
                if (x0 + piece.X1 >= 0 && y0 + piece.Y1 >= 0 && x0 + piece.X0 <= view.ScreenWidth && y0 + piece.Y0 <= view.ScreenHeight)
                    PushPiece(list, cameraRank, first.SortingLayerOrder, position, piece, x0, y0);
        // Each shape counts as drawn where its picture is, for whoever asks what the screen shows.
        if (list.SceneCount == from) return;
        var rendering = EngineRuntime.Current.Rendering;
        var middle = new Vector2(topLeft.X + _width / 2f, topLeft.Y + _height / 2f);
        foreach (var part in _parts)
        {
            part.LastDrawnInView = rendering.FramesBuilt;
            part.LastDrawnAt = Vector2.Clamp(middle, Vector2.Zero, new Vector2(view.ScreenWidth, view.ScreenHeight));
            (part.LastDrawnFirst, part.LastDrawnCount) = (from, list.SceneCount - from);
        }
    }

    // By reference, as the engine's objects compare: no comparer is made for the first change of a picture.
    private bool Holds(ShapeRenderer part)
    {
        foreach (var p in _parts)
            if (ReferenceEquals(p, part)) return true;
        return false;
    }

    private void PushPiece(RenderList list, int cameraRank, int layer, Vector3 position, Piece piece, float x0, float y0)
    {
        ref var cmd = ref list.Push(cameraRank, layer, _minOrder, position.Z, position.Y);
        cmd.Kind = RenderCommandKind.Texture;
        cmd.Texture = _picture;
        cmd.Source = new RectF(piece.X0, piece.Y0, piece.X1 - piece.X0, piece.Y1 - piece.Y0);
        cmd.Dest = new RectF(x0 + piece.X0, y0 + piece.Y0, piece.X1 - piece.X0, piece.Y1 - piece.Y0);
        cmd.Color = Color.White;
    }

    /// <summary>
    /// Whether a picture draws as the pieces of it its shapes cover (true) or as one quad of its whole box. The
    /// software rasteriser fills a clear texel as dearly as a coloured one, and a tree's crown leaves a third of its
    /// box clear.
    /// </summary>
    public static bool DrawsPieces = true;

    /// <summary>A part of a picture in its pixels, right and bottom edges excluded.</summary>
    internal readonly record struct Piece(int X0, int Y0, int X1, int Y1)
    {
        public int Area => (X1 - X0) * (Y1 - Y0);
    }

    private readonly List<Piece> _pieces = new();

    /// <summary>How many pieces the picture draws as (for checks).</summary>
    public int PieceCount => _pieces.Count;

    // Rows of this many pixels are measured at once; each piece costs the rasteriser the set-up of a quad (two
    // triangles), about as dear as filling 250 pixels on the software one.
    private const int Band = 8;
    private const int PieceCost = 250;

    [ThreadStatic] private static int[]? t_spans;
    [ThreadStatic] private static int[]? t_best;
    [ThreadStatic] private static int[]? t_from;

    /// <summary>
    /// The pieces of a <paramref name="width"/> by <paramref name="height"/> picture that hold every pixel the boxes
    /// and circles of <paramref name="commands"/> (in the picture's pixels) can touch: per band of rows the span from
    /// the leftmost shape to the rightmost, a pixel wider each side than their edges; runs of bands join into the
    /// pieces that draw the fewest pixels for their number. A command of another kind keeps the picture whole.
    /// </summary>
    internal static void Cover(ReadOnlySpan<RenderCommand> commands, int width, int height, List<Piece> into)
    {
        into.Clear();
        if (width <= 0 || height <= 0) return;
        foreach (ref readonly var c in commands)
            if (c.Kind is not (RenderCommandKind.Rectangle or RenderCommandKind.Circle) || c.Rotation != 0f)
            {
                into.Add(new Piece(0, 0, width, height));
                return;
            }
        var bands = (height + Band - 1) / Band;
        ReserveBands(bands);
        // Each band's span from the left (even slots) to the right (odd); an empty band holds none.
        var spans = t_spans!;
        for (var b = 0; b < bands; b++)
        {
            var (top, bottom) = (b * Band, Math.Min(height, b * Band + Band));
            var (left, right) = (float.MaxValue, float.MinValue);
            foreach (ref readonly var c in commands)
            {
                float x0, x1, y0, y1;
                if (c.Kind == RenderCommandKind.Circle)
                {
                    var (cx, cy, r) = (c.Dest.X, c.Dest.Y, c.Thickness);
                    (y0, y1) = (cy - r, cy + r);
                    // Its widest across the band: the full width where the band holds its middle, else at the band's nearer edge.
                    var dy = cy >= top && cy <= bottom ? 0f : MathF.Min(MathF.Abs(cy - top), MathF.Abs(cy - bottom));
                    var half = MathF.Sqrt(MathF.Max(0f, r * r - dy * dy));
                    (x0, x1) = (cx - half, cx + half);
                }
                else
                {
                    (x0, y0) = (c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y);
                    (x1, y1) = (x0 + c.Dest.Width, y0 + c.Dest.Height);
                }
                if (y1 + 1 < top || y0 - 1 > bottom || c.Color.A == 0) continue;
                left = MathF.Min(left, x0);
                right = MathF.Max(right, x1);
            }
            (spans[2 * b], spans[2 * b + 1]) = left > right ? (0, 0) : (Math.Clamp((int)MathF.Floor(left) - 1, 0, width), Math.Clamp((int)MathF.Ceiling(right) + 1, 0, width));
        }
        // best[j]: the least cost of the bands above j, each piece a run of bands drawn at the widest span among them.
        var (best, from) = (t_best!, t_from!);
        best[0] = 0;
        for (var j = 1; j <= bands; j++)
        {
            var empty = spans[2 * (j - 1)] >= spans[2 * (j - 1) + 1];
            (best[j], from[j]) = empty ? (best[j - 1], -1) : (int.MaxValue, 0);
            if (empty) continue;
            var (lo, hi) = (int.MaxValue, int.MinValue);
            for (var i = j - 1; i >= 0; i--)
            {
                if (spans[2 * i] < spans[2 * i + 1]) (lo, hi) = (Math.Min(lo, spans[2 * i]), Math.Max(hi, spans[2 * i + 1]));
                var rows = Math.Min(height, j * Band) - i * Band;
                var cost = best[i] + (hi - lo) * rows + PieceCost;
                if (cost < best[j]) (best[j], from[j]) = (cost, i);
            }
        }
        for (var j = bands; j > 0;)
        {
            if (from[j] < 0)
            {
                j--;
                continue;
            }
            var i = from[j];
            var (lo, hi) = (int.MaxValue, int.MinValue);
            for (var k = i; k < j; k++)
                if (spans[2 * k] < spans[2 * k + 1]) (lo, hi) = (Math.Min(lo, spans[2 * k]), Math.Max(hi, spans[2 * k + 1]));
            into.Add(new Piece(lo, i * Band, hi, Math.Min(height, j * Band)));
            j = i;
        }
        into.Reverse();
    }

    // The cut's working rows for a picture of this many bands, kept for the thread's later bakes.
    private static void ReserveBands(int bands)
    {
        if (t_spans is not { } s || s.Length < bands * 2) t_spans = new int[Math.Max(bands * 2, 64)];
        if (t_best is not { } b || b.Length < bands + 1) t_best = new int[Math.Max(bands + 1, 32)];
        if (t_from is not { } f || f.Length < bands + 1) t_from = new int[Math.Max(bands + 1, 32)];
    }

    private int _minOrder;

    /// <summary>Boxes of a picture reported as wholly opaque; the ground under a tree or a house is then not drawn.</summary>
    internal const int MostSolidBoxes = 4;
    // A box smaller than this (in pixels) saves less than the quads it cuts the ground into cost.
    internal const int LeastSolidArea = 1024;

    /// <summary>
    /// Up to <see cref="MostSolidBoxes"/> of the largest boxes of whole pixels that the opaque boxes and circles of
    /// <paramref name="commands"/> (in the picture's pixels) fill: a box's own pixels, the square inside a circle. A
    /// pixel counts when its whole square lies inside the shape, so it is opaque whichever way the edge falls.
    /// </summary>
    internal static int SolidBoxes(ReadOnlySpan<RenderCommand> commands, int width, int height, Span<RectF> into)
    {
        var n = 0;
        foreach (ref readonly var c in commands)
        {
            if (c.Color.A != 255 || c.Rotation != 0f) continue;
            float x0, y0, x1, y1;
            if (c.Kind == RenderCommandKind.Circle)
            {
                // Drawn as a polygon up to a quarter pixel inside the true circle: a pixel's margin keeps the square inside it.
                var half = (c.Thickness - 1f) / MathF.Sqrt(2f);
                (x0, y0, x1, y1) = (c.Dest.X - half, c.Dest.Y - half, c.Dest.X + half, c.Dest.Y + half);
            }
            else if (c.Kind == RenderCommandKind.Rectangle)
            {
                (x0, y0) = (c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y);
                (x1, y1) = (x0 + c.Dest.Width, y0 + c.Dest.Height);
            }
            else continue;
            var (l, t) = (Math.Max(0, (int)MathF.Ceiling(x0)), Math.Max(0, (int)MathF.Ceiling(y0)));
            var (r, b) = (Math.Min(width, (int)MathF.Floor(x1)), Math.Min(height, (int)MathF.Floor(y1)));
            if (r <= l || b <= t || (r - l) * (b - t) < LeastSolidArea) continue;
            var box = new RectF(l, t, r - l, b - t);
            // The largest few, kept largest first.
            if (n < into.Length) into[n++] = box;
            else if (Area(box) > Area(into[n - 1])) into[n - 1] = box;
            else continue;
            for (var k = n - 1; k > 0 && Area(into[k]) > Area(into[k - 1]); k--) (into[k], into[k - 1]) = (into[k - 1], into[k]);
        }
        return n;
    }

    private static float Area(RectF r) => r.Width * r.Height;

    // True when a picture for this view stands (baking it now when the frame's budget allows).
    private bool Baked(in CameraView view, Vector2 min, Vector2 max)
    {
        if (EngineRuntime.Current.Rendering.Device is not IRenderTargetDevice device) return false;
        var ppu = view.PixelsPerUnit;
        if (_picture is not null && _bakePpu > 0)
        {
            var s = view.WorldToScreen(new Vector3(_corner, 0));
            var same = MathF.Abs(ppu - _bakePpu) <= 1e-4f * ppu
                && MathF.Abs(s.X - MathF.Round(s.X)) < 0.01f && MathF.Abs(s.Y - MathF.Round(s.Y)) < 0.01f;
            if (same || ++_otherViews < RebakeAfterViews)
            {
                if (same) _otherViews = 0;
                // At another scale the old picture would be stretched: the shapes draw themselves until it is baked again.
                return MathF.Abs(ppu - _bakePpu) <= 1e-4f * ppu;
            }
        }
        if (Time.FrameCount != s_bakeFrame)
        {
            s_bakeFrame = Time.FrameCount;
            s_bakesThisFrame = 0;
        }
        if (s_bakesThisFrame >= BakesPerFrame) return false;
        s_bakesThisFrame++;
        Bake(device, view, min, max);
        return true;
    }

    private void Bake(IRenderTargetDevice device, in CameraView view, Vector2 min, Vector2 max)
    {
        var ppu = view.PixelsPerUnit;
        // The picture's corner on a whole pixel of the screen, a pixel of margin around the shapes' reach.
        var s0 = view.WorldToScreen(new Vector3(min.X, max.Y, 0));
        var s1 = view.WorldToScreen(new Vector3(max.X, min.Y, 0));
        var x0 = MathF.Floor(s0.X) - 1;
        var y0 = MathF.Floor(s0.Y) - 1;
        var width = (int)(MathF.Ceiling(s1.X) + 1 - x0);
        var height = (int)(MathF.Ceiling(s1.Y) + 1 - y0);
        var corner = view.ScreenToWorld(new Vector2(x0, y0));
        _corner = new Vector2(corner.X, corner.Y);
        // The bake's view puts that corner at its own top-left, so each shape lands on the same pixels it covers on screen.
        var centre = view.Center + (new Vector2(x0 + width / 2f, y0 + height / 2f) - new Vector2(view.ScreenWidth / 2f, view.ScreenHeight / 2f)) * new Vector2(1, -1) / ppu;
        var bakeView = new CameraView(centre, ppu, width, height);
        Fit(device, ref _picture, width, height);
        ViewBoxChanged();
        var list = t_bakeList ??= new RenderList();
        list.Clear();
        foreach (var part in _parts) part.Emit(bakeView, list, 0);
        list.SortScene();
        device.RenderToTexture(_picture, new Color(0, 0, 0, 0), list.Commands, Effects.PostEffectSettings.None);
        Cover(list.Commands, width, height, _pieces);
        var solid = (Span<RectF>)stackalloc RectF[MostSolidBoxes];
        device.MarkSolid(_picture, solid[..SolidBoxes(list.Commands, width, height, solid)]);
        (_width, _height) = (width, height);
        _bakePpu = ppu;
        _otherViews = 0;
        Bakes++;
    }

    /// <summary>
    /// A render texture at least <paramref name="width"/> by <paramref name="height"/> for a baked picture, the one
    /// held when it is large enough; read without smoothing, one texel a pixel.
    /// </summary>
    internal static void Fit(IRenderTargetDevice device, [System.Diagnostics.CodeAnalysis.NotNull] ref ITexture? picture, int width, int height)
    {
        if (picture is not null && picture.Width >= width && picture.Height >= height) return;
        picture?.Dispose();
        // A little room to grow, so a picture seldom needs a new texture at a slightly larger scale.
        picture = device.CreatePictureTexture((width + 15) & ~15, (height + 15) & ~15);
    }

    // Takes over the opaque boxes and circles under the object; the others keep drawing on their own.
    private void Collect()
    {
        Release();
        // The texture stays for the next bake (a shaken tree bakes again each frame of its shake).
        _bakePpu = 0;
        _collected = true;
        _collectedFrame = Time.FrameCount;
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        var t = Transform;
        var turned = t.Rotation != Quaternion.Identity;
        var position = t.Position;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        _minOrder = int.MaxValue;
        // A part left to draw on its own (a glow, a turned crystal) between solid ones keeps its place between them:
        // the picture draws at its lowest order, so only solid parts below everything left out of it are taken.
        var lowest = int.MaxValue;
        foreach (var part in _found)
            if (Solid(part, turned)) lowest = Math.Min(lowest, part.SortingOrder);
        var below = int.MaxValue;
        SceneObject.GetComponentsInChildren(_others);
        foreach (var r in _others)
            if (r.IsActiveAndEnabled && r.DrawnBy is null && r.SortingOrder > lowest && !(r is ShapeRenderer shape && Solid(shape, turned)))
                below = Math.Min(below, r.SortingOrder);
        _others.Clear();
        foreach (var part in _found)
        {
            if (!Solid(part, turned) || part.SortingOrder >= below) continue;
            if (_parts.Count > 0 && part.SortingLayerOrder != _parts[0].SortingLayerOrder) continue;
            part.DrawnBy = this;
            _parts.Add(part);
            var scale = part.Transform.LossyScale;
            var p = part.Transform.Position;
            var reach = part.Shape == ShapeKind.Circle
                ? new Vector2(part.Size.X * MathF.Abs(scale.X))
                : new Vector2(part.Size.X * MathF.Abs(scale.X), part.Size.Y * MathF.Abs(scale.Y)) / 2;
            var c = new Vector2(p.X - position.X, p.Y - position.Y);
            _min = Vector2.Min(_min, c - reach);
            _max = Vector2.Max(_max, c + reach);
            _minOrder = Math.Min(_minOrder, part.SortingOrder);
        }
        _found.Clear();
        _signature = Signature();
        ReservePieces();
    }

    // Room for the most pieces a bake at the main camera's scale can cut (a band of rows each), and for every shape
    // it may hold, made as the land is built: a walk meets each picture first long after, and its first bake then
    // makes nothing. The reach is that of every box and circle under the object, hidden ones too: a building's next
    // storey or a faded part taken back later must not outgrow the room, nor one whose shapes all stand hidden at
    // the build. Once that room is made, a later collection needs room only for the shapes it took: a chest's
    // sparks flying out as it opens are never in its picture, and must not grow the room each frame they fly.
    private void ReservePieces()
    {
        if (Camera.Main is not { } camera || EngineRuntime.Current.Rendering.Device is not { } device) return;
        var ppu = camera.GetView(device.Width, device.Height).PixelsPerUnit;
        var (low, high) = _parts.Count > 0 ? (_min.Y, _max.Y) : (float.MaxValue, float.MinValue);
        var y = Transform.Position.Y;
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        var shapes = 0;
        foreach (var part in _found)
        {
            if (part.Shape is not (ShapeKind.Rectangle or ShapeKind.Circle)) continue;
            shapes++;
            if (_roomMade) continue;
            var scale = part.Transform.LossyScale;
            var reach = part.Shape == ShapeKind.Circle ? part.Size.X * MathF.Abs(scale.X) : part.Size.Y * MathF.Abs(scale.Y) / 2;
            var c = part.Transform.Position.Y - y;
            (low, high) = (MathF.Min(low, c - reach), MathF.Max(high, c + reach));
        }
        _found.Clear();
        if (shapes == 0) return;
        // Every one of them may be taken in later, and the shapes held before a change are kept through it; the
        // renderers a collection looks over are all of them once shown (found once: a shaken tree collects every frame).
        _parts.EnsureCapacity(shapes);
        _previous.EnsureCapacity(shapes);
        if (!_othersReserved)
        {
            SceneObject.GetComponentsInChildren(_others, includeInactive: true);
            _others.Clear();
            _othersReserved = true;
        }
        // The bake's rows: the shapes' reach rounded out to whole pixels, a pixel of margin each side.
        var rows = (high - low) * ppu + 4;
        if (rows is not (> 0 and < int.MaxValue / 2)) return;
        var bands = ((int)MathF.Ceiling(rows) + Band - 1) / Band;
        // Made with room to spare: a figure's parts that sway or bob take it a band or two past its reach at the build.
        var room = bands + bands / SpareBandsPer + 1;
        if (_pieces.Capacity < bands) _pieces.Capacity = room;
        // The cut's working rows too: the tallest picture's first bake must not grow them either.
        ReserveBands(room);
        _roomMade = true;
    }

    // Whether the room for every shape's reach was made (at the build, or the first collection that found shapes).
    private bool _roomMade;

    // One band spare in this many, and one more.
    private const int SpareBandsPer = 4;

    /// <summary>How many pieces the picture can hold before its list grows (for checks).</summary>
    internal int PieceRoom => _pieces.Capacity;

    // An opaque box or circle standing square, not drawn by another: what a picture can hold pixel for pixel.
    private static bool Solid(ShapeRenderer part, bool turned) =>
        !turned && part.IsActiveAndEnabled && part.DrawnBy is null && part.Color.A == 255
        && part.Shape is (ShapeKind.Rectangle or ShapeKind.Circle) && part.Transform.Rotation == Quaternion.Identity;

    // What the picture shows, folded into one number: a change anywhere bakes again.
    private long Signature()
    {
        var t = Transform;
        var h = new HashCode();
        h.Add(t.LossyScale);
        h.Add(t.Rotation);
        foreach (var part in _parts)
        {
            if (!IsAlive(part))
            {
                h.Add(-1);
                continue;
            }
            h.Add(part.IsActiveAndEnabled);
            h.Add(part.Color);
            h.Add(part.Size);
            h.Add(part.Shape);
            h.Add(part.SortingOrder);
            h.Add(part.SortingLayer);
            h.Add(part.Transform.Position - t.Position);
            h.Add(part.Transform.Rotation);
        }
        return (uint)h.ToHashCode() | ((long)_parts.Count << 32);
    }

    // Off the view it only lets its picture go once well away (see Emit), so the render system can pass it over
    // by its shapes' box until it moves or takes its shapes again.
    internal override bool BoxesView => true;

    internal override bool TryViewBox(out Vector2 min, out Vector2 max, out bool farWork)
    {
        var position = Transform.Position;
        var at = new Vector2(position.X, position.Y);
        (min, max, farWork) = (at + _min, at + _max, _picture is not null);
        return _collected && _parts.Count > 0;
    }

    private void Release()
    {
        if (_collected) ViewBoxChanged();
        foreach (var part in _parts)
            if (ReferenceEquals(part.DrawnBy, this)) part.DrawnBy = null;
        _parts.Clear();
        _collected = false;
    }

    private void DropPicture()
    {
        if (_picture is not null) ViewBoxChanged();
        _picture?.Dispose();
        _picture = null;
        _bakePpu = 0;
    }

    // Taken over at once, so the shapes already standing are not drawn on their own in this frame as well.
    protected internal override void OnEnable()
    {
        base.OnEnable();
        Collect();
    }

    protected internal override void OnDisable()
    {
        Release();
        DropPicture();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Release();
        DropPicture();
    }
}
