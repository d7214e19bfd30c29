using System.Numerics;
using Engine.Objects;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>
/// Many filled boxes and circles under one transform, each drawn as a <see cref="ShapeRenderer"/> on a child
/// object at its centre would be: the same commands, with their own colours and orders, in the order they were
/// added. They are kept in square buckets of <see cref="BucketSize"/> local units, so a frame visits only the
/// buckets a view reaches instead of every shape of a whole land.
/// </summary>
public sealed class ShapeBatch : Renderer
{
    private struct Item
    {
        public Vector2 Center;
        public Vector2 Size;
        public Color Color;
        public int Order;
        public bool Circle;
    }

    private struct Bucket
    {
        public Vector2 Min;
        public Vector2 Max;
        public int Start;
        public int Count;
        // Its see-through shapes, in their own list: over baked tiles only they draw, and a land's buckets hold
        // thousands of opaque ones.
        public int SeeThroughStart;
        public int SeeThroughCount;
    }

    private Item[] _items = new Item[64];
    private int _count;
    // Item indices grouped by bucket, each group in the order added; rebuilt after a change.
    private int[] _byBucket = [];
    private int[] _seeThroughByBucket = [];
    private Bucket[] _buckets = [];
    private int _bucketCount;
    private bool _dirty;
    private int[] _visible = new int[64];

    /// <summary>
    /// The side in pixels of the textures the shapes are baked into once, for a batch that no longer changes and
    /// whose transform is neither turned nor scaled; 0 draws the shapes every frame. Baked, the opaque shapes draw as
    /// one layer at the batch's lowest order (nothing else should sort between its orders); the see-through ones
    /// are still drawn one by one over it, since blending them into a clear texture would leave holes in its alpha.
    /// </summary>
    public int BakeTilePixels;
    /// <summary>
    /// Tiles baked in one frame (each costs about a frame's drawing of its shapes): those in view first, then a ring
    /// around it, so walking on finds them ready. Tiles beyond the ring give their textures back for reuse, so a
    /// land far larger than the screen keeps only a screenful and a walk makes no new texture once warm.
    /// </summary>
    public int BakesPerFrame = 1;
    /// <summary>Views at another scale in a row after which the tiles are baked again at that scale.</summary>
    public const int RebakeAfterViews = 30;

    // A baked tile's texture by tile; null while it is not baked.
    private ITexture?[] _tiles = [];
    // The textures of each block of Block x Block tiles, cut from one sheet where the device can: the screen's
    // tiles then draw from a texture or a few, and the software rasteriser sets up a call for each texture a frame
    // draws from. A block whose tiles all leave the ring around the view gives its sheet back for reuse.
    private ITexture[]?[] _blocks = [];
    private readonly Stack<ITexture[]> _spare = new();
    private const int Block = 2;
    private int _blockColumns;
    private (int, int, int, int) _kept = (-1, -1, -1, -1);
    private int _tileColumns, _tileRows, _bakedCount;
    private float _bakePpu;
    private Vector2 _bakeTopLeft;
    private int _otherScaleViews;
    private int _bakeFrame = -1, _bakesThisFrame;
    // One list for every tile bake of the thread: filled and drawn at once, and each batch would otherwise keep its own.
    [ThreadStatic] private static RenderList? t_bakeList;

    /// <summary>How many tiles stand baked now (for checks).</summary>
    public int BakedTiles => _bakedCount;

    /// <summary>The side of a bucket in local units; set it before the first frame.</summary>
    public float BucketSize = 4f;

    public int Count => _count;

    /// <summary>How many buckets the last change left (for checks).</summary>
    public int BucketCount
    {
        get
        {
            Rebuild();
            return _bucketCount;
        }
    }

    public void AddRect(Vector2 localCenter, Vector2 size, Color color, int order) =>
        Add(new Item { Center = localCenter, Size = size, Color = color, Order = order });

    /// <summary>A filled circle of <paramref name="radius"/> local units.</summary>
    public void AddCircle(Vector2 localCenter, float radius, Color color, int order) =>
        Add(new Item { Center = localCenter, Size = new Vector2(radius, radius), Color = color, Order = order, Circle = true });

    public void Clear()
    {
        _count = 0;
        _dirty = true;
        DropTiles();
    }

    private void Add(in Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
        _dirty = true;
        DropTiles();
    }

    protected internal override void OnDestroy()
    {
        ReleaseOver();
        DropTiles(keepSheets: false);
    }

    // The tiles go; their sheets wait as spares for the next bake (a sheet's size is the tile's, whatever the scale or
    // the shapes), and the tile tables stay for a land of the same size: a view that zooms bakes again making nothing.
    private void DropTiles(bool keepSheets = true)
    {
        for (var b = 0; b < _blocks.Length; b++)
        {
            if (_blocks[b] is not { } block) continue;
            if (keepSheets && _sheetPixels == BakeTilePixels) _spare.Push(block);
            else Dispose(block);
            _blocks[b] = null;
        }
        if (!keepSheets || _sheetPixels != BakeTilePixels)
            while (_spare.TryPop(out var spare)) Dispose(spare);
        _sheetPixels = BakeTilePixels;
        Array.Clear(_tiles);
        _bakedCount = 0;
        _bakePpu = 0;
        _kept = (-1, -1, -1, -1);
    }

    private int _sheetPixels;

    private static void Dispose(ITexture[]? textures)
    {
        if (textures is null) return;
        foreach (var t in textures) t.Dispose();
    }

    // Blocks with no tile in the given range give their textures back.
    private void KeepOnly(int c0, int c1, int r0, int r1)
    {
        if (_kept == (c0, c1, r0, r1)) return;
        _kept = (c0, c1, r0, r1);
        for (var b = 0; b < _blocks.Length; b++)
        {
            if (_blocks[b] is not { } textures) continue;
            var (bc, br) = (b % _blockColumns * Block, b / _blockColumns * Block);
            if (bc + Block > c0 && bc <= c1 && br + Block > r0 && br <= r1) continue;
            _spare.Push(textures);
            _blocks[b] = null;
            for (var r = br; r < Math.Min(br + Block, _tileRows); r++)
                for (var c = bc; c < Math.Min(bc + Block, _tileColumns); c++)
                {
                    if (_tiles[r * _tileColumns + c] is null) continue;
                    _tiles[r * _tileColumns + c] = null;
                    _bakedCount--;
                }
        }
    }

    /// <summary>
    /// Draws the view from baked tiles when every tile it shows is baked; bakes the missing ones first (those in
    /// view, then a ring around it) within the frame's budget. False: the shapes are drawn this time.
    /// </summary>
    private bool EmitBaked(in CameraView view, RenderList list, int cameraRank)
    {
        var t = Transform;
        if (EngineRuntime.Current.Rendering.Device is not IRenderTargetDevice device) return false;
        if (t.Rotation != Quaternion.Identity || t.LossyScale.X != 1f || t.LossyScale.Y != 1f) return false;
        var ppu = view.PixelsPerUnit;
        if (MathF.Abs(ppu - _bakePpu) > 1e-4f * ppu)
        {
            if (_bakePpu > 0 && ++_otherScaleViews < RebakeAfterViews) return false;
            StartBake(ppu);
        }
        _otherScaleViews = 0;
        var origin = new Vector2(t.Position.X, t.Position.Y) + _bakeTopLeft;
        var side = BakeTilePixels / ppu;
        // Never more sheets than the land's blocks or the warm spares, so the spares' stack never grows in a walk.
        var most = BlocksAcross(view.ScreenWidth) * BlocksAcross(view.ScreenHeight);
        _spare.EnsureCapacity(Math.Max(most, _blocks.Length));
        var seen = view.WorldBounds;
        TileRange(seen, origin, side, 0, out var c0, out var c1, out var r0, out var r1);
        if (Time.FrameCount != _bakeFrame)
        {
            _bakeFrame = Time.FrameCount;
            _bakesThisFrame = 0;
        }
        TileRange(seen, origin, side, 1, out var d0, out var d1, out var s0, out var s1);
        KeepOnly(d0, d1, s0, s1);
        var ready = BakeRange(device, c0, c1, r0, r1, origin, side);
        if (ready) BakeRange(device, d0, d1, s0, s1, origin, side);
        // In a frame with nothing to bake, one more spare block until there are enough for the most blocks a view
        // of this size and its ring can reach, so walking later makes none.
        if (_bakesThisFrame == 0 && BlocksHeld() + _spare.Count < most)
        {
            _bakesThisFrame++;
            _spare.Push(NewBlock(device));
        }
        if (!ready) return false;

        var layer = SortingLayerOrder;
        var order = _minOrder;
        var z = t.Position.Z;
        // Block by block, all at one sort place: tiles never overlap, so they may draw in any order among
        // themselves, and a block's tiles come one after another for the device to draw together.
        for (var br = r0 / Block * Block; br <= r1; br += Block)
            for (var bc = c0 / Block * Block; bc <= c1; bc += Block)
                for (var r = Math.Max(br, r0); r <= Math.Min(br + Block - 1, r1); r++)
                    for (var c = Math.Max(bc, c0); c <= Math.Min(bc + Block - 1, c1); c++)
                    {
                        var tile = _tiles[r * _tileColumns + c];
                        if (tile is null) continue;
                        var topLeft = origin + new Vector2(c * side, -r * side);
                        var p = view.WorldToScreen(new Vector3(topLeft, z));
                        ref var cmd = ref list.Push(cameraRank, layer, order, z, origin.Y);
                        cmd.Kind = RenderCommandKind.Texture;
                        cmd.Texture = tile;
                        cmd.Source = new RectF(0, 0, BakeTilePixels, BakeTilePixels);
                        cmd.Dest = new RectF(p.X, p.Y, BakeTilePixels, BakeTilePixels);
                        cmd.Color = Color.White;
                    }
        if (_translucent > 0) EmitShapes(view, list, cameraRank, Draw.Translucent);
        return true;
    }

    private void StartBake(float ppu)
    {
        DropTiles();
        _bakePpu = ppu;
        _otherScaleViews = 0;
        // The tiles cover every shape's reach, from the top-left corner of all of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        _minOrder = int.MaxValue;
        for (var b = 0; b < _bucketCount; b++)
        {
            min = Vector2.Min(min, _buckets[b].Min);
            max = Vector2.Max(max, _buckets[b].Max);
        }
        for (var i = 0; i < _count; i++) _minOrder = Math.Min(_minOrder, _items[i].Order);
        var side = BakeTilePixels / ppu;
        _bakeTopLeft = new Vector2(min.X, max.Y);
        _tileColumns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / side));
        _tileRows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / side));
        // Tables of the size this land and scale need, kept from the last bake when it was as large (cleared then).
        if (_tiles.Length < _tileColumns * _tileRows) _tiles = new ITexture?[_tileColumns * _tileRows];
        _blockColumns = (_tileColumns + Block - 1) / Block;
        if (_blocks.Length < _blockColumns * ((_tileRows + Block - 1) / Block)) _blocks = new ITexture[]?[_blockColumns * ((_tileRows + Block - 1) / Block)];
    }

    // Blocks the tiles across a view of this many pixels (one more where it cuts them) and their ring can reach.
    private int BlocksAcross(int pixels)
    {
        var tiles = (pixels + BakeTilePixels - 1) / BakeTilePixels + 1 + 2;
        return (tiles + Block - 2) / Block + 1;
    }

    private int BlocksHeld()
    {
        var n = 0;
        foreach (var b in _blocks)
            if (b is not null) n++;
        return n;
    }

    private int _minOrder;
    private int _translucent;

    private void TileRange(RectF seen, Vector2 origin, float side, int ring, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = Math.Max(0, (int)MathF.Floor((seen.X - origin.X) / side) - ring);
        c1 = Math.Min(_tileColumns - 1, (int)MathF.Floor((seen.X + seen.Width - origin.X) / side) + ring);
        r0 = Math.Max(0, (int)MathF.Floor((origin.Y - (seen.Y + seen.Height)) / side) - ring);
        r1 = Math.Min(_tileRows - 1, (int)MathF.Floor((origin.Y - seen.Y) / side) + ring);
    }

    private ITexture[] NewBlock(IRenderTargetDevice device) => device.CreatePictureSheet(BakeTilePixels, BakeTilePixels, Block * Block);

    // Bakes the missing tiles of a range within the frame's budget; true when all of the range stands baked.
    private bool BakeRange(IRenderTargetDevice device, int c0, int c1, int r0, int r1, Vector2 origin, float side)
    {
        var all = true;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var i = r * _tileColumns + c;
                if (_tiles[i] is not null) continue;
                var b = r / Block * _blockColumns + c / Block;
                if (_blocks[b] is null && _spare.TryPop(out var spare)) _blocks[b] = spare;
                // A new block's textures cost about a bake of their own.
                if (_blocks[b] is null && _bakesThisFrame < BakesPerFrame)
                {
                    _bakesThisFrame++;
                    _blocks[b] = NewBlock(device);
                }
                if (_bakesThisFrame >= BakesPerFrame)
                {
                    all = false;
                    continue;
                }
                _bakesThisFrame++;
                var center = origin + new Vector2((c + 0.5f) * side, -(r + 0.5f) * side);
                var list = t_bakeList ??= new RenderList();
                list.Clear();
                var bakeView = new CameraView(center, _bakePpu, BakeTilePixels, BakeTilePixels);
                EmitShapes(bakeView, list, 0, Draw.Opaque);
                EmitOver(bakeView, list, 0);
                list.SortScene();
                var tile = _blocks[b]![r % Block * Block + c % Block];
                device.RenderToTexture(tile, new Color(0, 0, 0, 0), list.Commands, Effects.PostEffectSettings.None);
                _tiles[i] = tile;
                _bakedCount++;
            }
        return all;
    }

    // Half the diagonal of a box, the radius of a circle: the reach the screen test allows every shape.
    private static float Reach(in Item item) => item.Circle ? item.Size.X : item.Size.Length() / 2;

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        var size = BucketSize > 0 ? BucketSize : 4f;
        var slots = new Dictionary<(int, int), int>();
        var cells = new int[_count];
        var counts = new List<int>();
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i].Center;
            var key = ((int)MathF.Floor(c.X / size), (int)MathF.Floor(c.Y / size));
            if (!slots.TryGetValue(key, out var slot))
            {
                slot = counts.Count;
                slots[key] = slot;
                counts.Add(0);
            }
            counts[slot]++;
            cells[i] = slot;
        }
        _bucketCount = counts.Count;
        _buckets = new Bucket[_bucketCount];
        for (int b = 0, start = 0; b < _bucketCount; start += counts[b], b++)
            _buckets[b] = new Bucket { Start = start, Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue) };
        _byBucket = new int[_count];
        for (var i = 0; i < _count; i++)
        {
            ref var bucket = ref _buckets[cells[i]];
            _byBucket[bucket.Start + bucket.Count++] = i;
            var reach = new Vector2(Reach(_items[i]));
            bucket.Min = Vector2.Min(bucket.Min, _items[i].Center - reach);
            bucket.Max = Vector2.Max(bucket.Max, _items[i].Center + reach);
        }
        if (_visible.Length < _count) _visible = new int[_count];
        _translucent = 0;
        for (var i = 0; i < _count; i++)
            if (SeeThrough(_items[i])) _translucent++;
        _seeThroughByBucket = new int[_translucent];
        for (int b = 0, start = 0; b < _bucketCount; b++)
        {
            ref var bucket = ref _buckets[b];
            bucket.SeeThroughStart = start;
            for (var k = bucket.Start; k < bucket.Start + bucket.Count; k++)
                if (SeeThrough(_items[_byBucket[k]])) _seeThroughByBucket[start++] = _byBucket[k];
            bucket.SeeThroughCount = start - bucket.SeeThroughStart;
        }
    }

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        if (_count > 0)
        {
            Rebuild();
            if (_over.Count > 0 && OverVersion() != _overVersion)
            {
                _overVersion = OverVersion();
                DropTiles();
            }
            if (BakeTilePixels > 0 && EmitBaked(view, list, cameraRank)) return;
            EmitShapes(view, list, cameraRank, Draw.All);
        }
        EmitOver(view, list, cameraRank);
    }

    private readonly List<Renderer> _over = new();
    private int _overVersion;

    /// <summary>
    /// Draws <paramref name="renderer"/> (a picture that lies on this ground and seldom changes: the rims of a tile
    /// map) into the baked tiles over the opaque shapes, so it costs nothing a frame while they show; without baked
    /// tiles this batch draws it after its shapes. It sorts by this batch's lowest order then, so nothing of another
    /// renderer should sort between the two. A change to what it draws (its <see cref="Renderer.DrawVersion"/>) or
    /// to its enabling bakes the tiles again; when this batch goes, the renderer draws on its own again.
    /// </summary>
    public void DrawOver(Renderer renderer)
    {
        if (renderer.DrawnBy is not null || ReferenceEquals(renderer, this)) return;
        renderer.DrawnBy = this;
        _over.Add(renderer);
        _overVersion = OverVersion();
        DropTiles();
    }

    private int OverVersion()
    {
        var v = 0;
        foreach (var r in _over) v = v * 31 + r.DrawVersion * 2 + (r.IsActiveAndEnabled ? 1 : 0);
        return v;
    }

    private void EmitOver(in CameraView view, RenderList list, int cameraRank)
    {
        foreach (var r in _over)
            if (r.IsActiveAndEnabled) r.Emit(view, list, cameraRank);
    }

    private void ReleaseOver()
    {
        foreach (var r in _over) r.DrawnBy = null;
        _over.Clear();
    }

    protected internal override void OnDisable()
    {
        ReleaseOver();
        base.OnDisable();
    }

    private enum Draw { All, Opaque, Translucent }

    private void EmitShapes(in CameraView view, RenderList list, int cameraRank, Draw which)
    {
        var t = Transform;
        var toWorld = t.LocalToWorld;
        var scale = t.LossyScale;
        var rotation = -MathUtil.ZDegrees(t.Rotation);
        var ppu = view.PixelsPerUnit;
        var layer = SortingLayerOrder;
        // A box's command carries the outline width a shape renderer's default gives it, and the screen test counts it.
        var thickness = MathF.Max(1f, 0.05f * ppu);

        // The buckets the view reaches, their shapes gathered and put back in the order they were added.
        var seen = view.WorldBounds;
        var n = 0;
        var groups = 0;
        var seeThrough = which == Draw.Translucent;
        for (var b = 0; b < _bucketCount; b++)
        {
            ref readonly var bucket = ref _buckets[b];
            if (seeThrough && bucket.SeeThroughCount == 0) continue;
            if (!Reaches(bucket, toWorld, seen, (thickness + 1f) / ppu)) continue;
            if (seeThrough) Array.Copy(_seeThroughByBucket, bucket.SeeThroughStart, _visible, n, bucket.SeeThroughCount);
            else Array.Copy(_byBucket, bucket.Start, _visible, n, bucket.Count);
            n += seeThrough ? bucket.SeeThroughCount : bucket.Count;
            groups++;
        }
        if (groups > 1) Array.Sort(_visible, 0, n);

        for (var k = 0; k < n; k++)
        {
            ref readonly var item = ref _items[_visible[k]];
            if (item.Color.A == 0 || (which == Draw.Opaque && item.Color.A != 255) || (which == Draw.Translucent && item.Color.A == 255)) continue;
            var world = Vector3.Transform(new Vector3(item.Center, 0), toWorld);
            var p = view.WorldToScreen(world);
            // Filled in its place in the list and taken back when it falls off the screen.
            ref var cmd = ref list.Push(cameraRank, layer, item.Order, world.Z, world.Y);
            if (item.Circle)
            {
                cmd.Kind = RenderCommandKind.Circle;
                cmd.Dest = new RectF(p.X, p.Y, 0, 0);
                cmd.Thickness = item.Size.X * MathF.Abs(scale.X) * ppu;
            }
            else
            {
                var w = item.Size.X * MathF.Abs(scale.X) * ppu;
                var h = item.Size.Y * MathF.Abs(scale.Y) * ppu;
                cmd.Kind = RenderCommandKind.Rectangle;
                cmd.Dest = new RectF(p.X, p.Y, w, h);
                cmd.Origin = new Vector2(w / 2, h / 2);
                cmd.Rotation = rotation;
                cmd.Thickness = thickness;
            }
            if (ShapeRenderer.OffScreen(view, cmd))
            {
                list.Pop();
                continue;
            }
            cmd.Color = item.Color;
        }
    }

    private static bool SeeThrough(in Item item) => item.Color.A is > 0 and < 255;

    // Whether a bucket's local box, taken through the transform, meets the world rectangle seen (with a margin).
    private static bool Reaches(in Bucket bucket, in Matrix4x4 toWorld, RectF seen, float margin)
    {
        var a = Vector2.Transform(bucket.Min, toWorld);
        var b = Vector2.Transform(new Vector2(bucket.Max.X, bucket.Min.Y), toWorld);
        var c = Vector2.Transform(new Vector2(bucket.Min.X, bucket.Max.Y), toWorld);
        var d = Vector2.Transform(bucket.Max, toWorld);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= seen.X - margin && min.X <= seen.X + seen.Width + margin
            && max.Y >= seen.Y - margin && min.Y <= seen.Y + seen.Height + margin;
    }
}
