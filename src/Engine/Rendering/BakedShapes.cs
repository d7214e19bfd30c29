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
    private bool _collected;
    private int _collectedFrame;
    private long _signature;
    // The shapes' reach about the object's position (world units, Y up), from the last collection.
    private Vector2 _min, _max;
    private ITexture? _picture;
    private RenderList? _bakeList;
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
                if (!_parts.Contains(part) && IsAlive(part) && part.IsActiveAndEnabled && part.DrawnBy is null && part.RenderSlot < RenderSlot)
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
        ref var cmd = ref list.Push(cameraRank, first.SortingLayerOrder, _minOrder, position.Z, position.Y);
        cmd.Kind = RenderCommandKind.Texture;
        cmd.Texture = _picture;
        cmd.Source = new RectF(0, 0, _width, _height);
        cmd.Dest = new RectF(topLeft.X, topLeft.Y, _width, _height);
        cmd.Color = Color.White;
        // Each shape counts as drawn where its picture is, for whoever asks what the screen shows.
        if (topLeft.X + _width < 0 || topLeft.Y + _height < 0 || topLeft.X > view.ScreenWidth || topLeft.Y > view.ScreenHeight) return;
        var rendering = EngineRuntime.Current.Rendering;
        var middle = new Vector2(topLeft.X + _width / 2f, topLeft.Y + _height / 2f);
        foreach (var part in _parts)
        {
            part.LastDrawnInView = rendering.FramesBuilt;
            part.LastDrawnAt = Vector2.Clamp(middle, Vector2.Zero, new Vector2(view.ScreenWidth, view.ScreenHeight));
            (part.LastDrawnFirst, part.LastDrawnCount) = (list.SceneCount - 1, 1);
        }
    }

    private int _minOrder;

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
        var list = _bakeList ??= new RenderList();
        list.Clear();
        foreach (var part in _parts) part.Emit(bakeView, list, 0);
        list.SortScene();
        device.RenderToTexture(_picture, new Color(0, 0, 0, 0), list.Commands, Effects.PostEffectSettings.None);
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
        picture = device.CreateRenderTexture((width + 15) & ~15, (height + 15) & ~15);
        picture.Smooth = false;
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
    }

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

    private void Release()
    {
        foreach (var part in _parts)
            if (ReferenceEquals(part.DrawnBy, this)) part.DrawnBy = null;
        _parts.Clear();
        _collected = false;
    }

    private void DropPicture()
    {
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
