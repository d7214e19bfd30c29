using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.TileMaps;

/// <summary>
/// Tiles on hexagonal cells (<see cref="HexLayout"/>), placed by this object's transform and drawn by chunks: only chunks
/// whose bounds meet the camera view are walked, and a chunk's cell list is rebuilt only after one of its cells changed.
/// Several tile maps with the same layout make layers; each sorts by its own layer and order. Tint: tile colour × cell
/// colour × <see cref="Renderer.Color"/>.
/// </summary>
public sealed class Tilemap : Renderer
{
    /// <summary>Cells per chunk side.</summary>
    public const int ChunkSize = 16;

    private readonly Dictionary<Vector3Int, Entry> _tiles = new();
    private readonly Dictionary<(int, int), Chunk> _chunks = new();
    private HexLayout _layout = HexLayout.Default;

    private struct Entry
    {
        public Tile Tile;
        public Color Color;
    }

    private sealed class Chunk
    {
        public readonly List<Vector3Int> Cells = new();
        public Vector2[] Centres = Array.Empty<Vector2>();
        public Tile[] Tiles = Array.Empty<Tile>();
        public Color[] Colors = Array.Empty<Color>();
        public int Count;
        public bool Dirty = true;
        public float MinX, MinY, MaxX, MaxY;   // local bounds of the drawn sprites
    }

    public HexLayout Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            foreach (var c in _chunks.Values) c.Dirty = true;
            DrawVersion++;
        }
    }

    /// <summary>How many cells hold a tile.</summary>
    public int Count => _tiles.Count;

    public Vector2 CellToLocal(Vector3Int cell) => _layout.CellToLocal(cell);

    public Vector3Int LocalToCell(Vector2 local) => _layout.LocalToCell(local);

    /// <summary>World centre of the cell, through this object's transform.</summary>
    public Vector2 CellToWorld(Vector3Int cell)
    {
        var w = Transform.TransformPoint(new Vector3(_layout.CellToLocal(cell), 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The cell under a world point (z = 0).</summary>
    public Vector3Int WorldToCell(Vector2 world)
    {
        var l = Transform.InverseTransformPoint(new Vector3(world, 0f));
        return _layout.LocalToCell(new Vector2(l.X, l.Y));
    }

    public Tile? GetTile(Vector3Int cell) => _tiles.TryGetValue(cell, out var e) ? e.Tile : null;

    public bool HasTile(Vector3Int cell) => _tiles.ContainsKey(cell);

    /// <summary>Puts a tile on the cell (null erases it). A new tile keeps the cell's tint.</summary>
    public void SetTile(Vector3Int cell, Tile? tile)
    {
        if (tile is null) { EraseTile(cell); return; }
        if (_tiles.TryGetValue(cell, out var e))
        {
            if (ReferenceEquals(e.Tile, tile)) return;
            e.Tile = tile;
            _tiles[cell] = e;
            ChunkOf(cell).Dirty = true;
            DrawVersion++;
            return;
        }
        _tiles[cell] = new Entry { Tile = tile, Color = Color.White };
        var chunk = ChunkOf(cell);
        chunk.Cells.Add(cell);
        chunk.Dirty = true;
        DrawVersion++;
    }

    public void EraseTile(Vector3Int cell)
    {
        if (!_tiles.Remove(cell)) return;
        var key = ChunkKey(cell);
        var chunk = _chunks[key];
        chunk.Cells.Remove(cell);
        chunk.Dirty = true;
        DrawVersion++;
        if (chunk.Cells.Count == 0) _chunks.Remove(key);
    }

    public void ClearAllTiles()
    {
        _tiles.Clear();
        _chunks.Clear();
        DrawVersion++;
    }

    /// <summary>Tint of one cell (white when unset); ignored on an empty cell.</summary>
    public void SetColor(Vector3Int cell, Color color)
    {
        if (!_tiles.TryGetValue(cell, out var e) || e.Color == color) return;
        e.Color = color;
        _tiles[cell] = e;
        ChunkOf(cell).Dirty = true;
        DrawVersion++;
    }

    public Color GetColor(Vector3Int cell) => _tiles.TryGetValue(cell, out var e) ? e.Color : Color.White;

    /// <summary>Appends every cell that holds a tile.</summary>
    public void GetUsedCells(List<Vector3Int> into) => into.AddRange(_tiles.Keys);

    /// <summary>Smallest and largest x and y of the used cells; false when the map is empty.</summary>
    public bool TryGetCellBounds(out Vector3Int min, out Vector3Int max)
    {
        min = max = default;
        if (_tiles.Count == 0) return false;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var c in _tiles.Keys)
        {
            x0 = Math.Min(x0, c.X); x1 = Math.Max(x1, c.X);
            y0 = Math.Min(y0, c.Y); y1 = Math.Max(y1, c.Y);
        }
        min = new Vector3Int(x0, y0);
        max = new Vector3Int(x1, y1);
        return true;
    }

    /// <summary>Local rectangle covering the hexagons of every used cell (empty at the origin when there are none).</summary>
    public RectF LocalBounds
    {
        get
        {
            if (_tiles.Count == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var h = _layout.CellSize / 2f;
            foreach (var c in _tiles.Keys)
            {
                var p = _layout.CellToLocal(c);
                x0 = MathF.Min(x0, p.X - h.X); x1 = MathF.Max(x1, p.X + h.X);
                y0 = MathF.Min(y0, p.Y - h.Y); y1 = MathF.Max(y1, p.Y + h.Y);
            }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Chunks that have tiles (for tests and the debug overlay).</summary>
    public int ChunkCount => _chunks.Count;

    /// <summary>Chunks walked by the last draw.</summary>
    public int ChunksDrawnLastFrame { get; private set; }

    private static (int, int) ChunkKey(Vector3Int c) => (FloorDiv(c.X), FloorDiv(c.Y));

    private static int FloorDiv(int v) => v >= 0 ? v / ChunkSize : (v - ChunkSize + 1) / ChunkSize;

    private Chunk ChunkOf(Vector3Int cell)
    {
        var key = ChunkKey(cell);
        if (!_chunks.TryGetValue(key, out var chunk)) _chunks[key] = chunk = new Chunk();
        return chunk;
    }

    private void Rebuild(Chunk chunk)
    {
        var n = chunk.Cells.Count;
        if (chunk.Centres.Length < n)
        {
            var size = Math.Max(n, chunk.Centres.Length * 2);
            chunk.Centres = new Vector2[size];
            chunk.Tiles = new Tile[size];
            chunk.Colors = new Color[size];
        }
        chunk.MinX = chunk.MinY = float.MaxValue;
        chunk.MaxX = chunk.MaxY = float.MinValue;
        chunk.Count = 0;
        foreach (var cell in chunk.Cells)
        {
            var e = _tiles[cell];
            var sprite = e.Tile.Sprite;
            if (sprite is null) continue;
            var p = _layout.CellToLocal(cell);
            var i = chunk.Count++;
            chunk.Centres[i] = p;
            chunk.Tiles[i] = e.Tile;
            chunk.Colors[i] = e.Tile.Color.Multiply(e.Color);
            var s = sprite.WorldSize;
            chunk.MinX = MathF.Min(chunk.MinX, p.X - s.X * sprite.Pivot.X);
            chunk.MaxX = MathF.Max(chunk.MaxX, p.X + s.X * (1f - sprite.Pivot.X));
            chunk.MinY = MathF.Min(chunk.MinY, p.Y - s.Y * sprite.Pivot.Y);
            chunk.MaxY = MathF.Max(chunk.MaxY, p.Y + s.Y * (1f - sprite.Pivot.Y));
        }
        chunk.Dirty = false;
    }

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        ChunksDrawnLastFrame = 0;
        if (Color.A == 0 || _chunks.Count == 0) return;
        var m = Transform.LocalToWorld;
        var scale = Transform.LossyScale;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        var rotation = -MathUtil.ZDegrees(Transform.Rotation);
        var visible = view.WorldBounds;
        var layer = SortingLayerOrder;
        var z = m.Translation.Z;
        foreach (var chunk in _chunks.Values)
        {
            if (chunk.Dirty) Rebuild(chunk);
            if (chunk.Count == 0 || !Meets(m, chunk, visible)) continue;
            ChunksDrawnLastFrame++;
            for (var i = 0; i < chunk.Count; i++)
            {
                var sprite = chunk.Tiles[i].Sprite!;
                var local = chunk.Centres[i];
                var world = new Vector3(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42, z);
                var screen = view.WorldToScreen(world);
                var w = sprite.Rect.Width / sprite.PixelsPerUnit * sx * view.PixelsPerUnit;
                var h = sprite.Rect.Height / sprite.PixelsPerUnit * sy * view.PixelsPerUnit;
                // A chunk that meets the screen can reach far past it; a tile wholly off it is not sent (each one
                // drawn costs the device a call when the chunk's tiles change texture), a turned one by its reach
                // from the pivot.
                var origin = new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h);
                if (rotation == 0f ? OffScreen(screen.X - origin.X, screen.Y - origin.Y, w, h, view) : OffScreen(screen.X - w - h, screen.Y - w - h, 2 * (w + h), 2 * (w + h), view)) continue;
                var color = chunk.Colors[i].Multiply(Color);
                if (chunk.Tiles[i].Pieces is not { } pieces)
                {
                    Push(list, cameraRank, layer, z, world.Y, sprite, sprite.Rect, new RectF(screen.X, screen.Y, w, h), origin, rotation, color);
                    continue;
                }
                // Each piece lands where it lies in the whole sprite and turns about the same pivot.
                var kx = w / sprite.Rect.Width;
                var ky = h / sprite.Rect.Height;
                foreach (var piece in pieces)
                {
                    var pw = piece.Width * kx;
                    var ph = piece.Height * ky;
                    var pieceOrigin = new Vector2(origin.X - (piece.X - sprite.Rect.X) * kx, origin.Y - (piece.Y - sprite.Rect.Y) * ky);
                    if (rotation == 0f && OffScreen(screen.X - pieceOrigin.X, screen.Y - pieceOrigin.Y, pw, ph, view)) continue;
                    Push(list, cameraRank, layer, z, world.Y, sprite, piece, new RectF(screen.X, screen.Y, pw, ph), pieceOrigin, rotation, color);
                }
            }
        }
    }

    private void Push(RenderList list, int cameraRank, int layer, float z, float sortY, Sprite sprite, RectF source, RectF dest, Vector2 origin, float rotation, Color color)
    {
        // Filled in its place in the list: a command is too big to build here and copy there.
        ref var cmd = ref list.Push(cameraRank, layer, SortingOrder, z, sortY);
        cmd.Kind = RenderCommandKind.Texture;
        cmd.Texture = sprite.Texture;
        cmd.Source = source;
        cmd.Dest = dest;
        cmd.Origin = origin;
        cmd.Rotation = rotation;
        cmd.Color = color;
    }

    private static bool OffScreen(float x, float y, float w, float h, in CameraView view) =>
        x + w <= 0 || y + h <= 0 || x >= view.ScreenWidth || y >= view.ScreenHeight;

    /// <summary>Whether the chunk's local bounds, carried to the world, meet the visible rectangle.</summary>
    private static bool Meets(in Matrix4x4 m, Chunk c, RectF visible)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var lx = (k & 1) == 0 ? c.MinX : c.MaxX;
            var ly = (k & 2) == 0 ? c.MinY : c.MaxY;
            var wx = lx * m.M11 + ly * m.M21 + m.M41;
            var wy = lx * m.M12 + ly * m.M22 + m.M42;
            x0 = MathF.Min(x0, wx); x1 = MathF.Max(x1, wx);
            y0 = MathF.Min(y0, wy); y1 = MathF.Max(y1, wy);
        }
        return x1 >= visible.X && x0 <= visible.XMax && y1 >= visible.Y && y0 <= visible.YMax;
    }
}
