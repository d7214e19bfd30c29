#pragma warning disable format // hand-laid shapes (stacked loops, one-line arms) the formatter would re-indent
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.TileMaps;
using Engine.Tests.Support;

namespace Engine.Tests.TileMaps;

public class TilemapTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private Tile MakeTile(Color color)
    {
        var tex = _t.Host.Graphics.CreateTexture(100, 115, new byte[100 * 115 * 4]);
        return new Tile { Sprite = new Sprite(tex), Color = color };
    }

    [Fact]
    public void Set_get_erase_and_tint_per_cell()
    {
        var map = new SceneObject("land").AddComponent<Tilemap>();
        var grass = MakeTile(Color.White);
        var cell = new Vector3Int(3, -2);
        map.SetTile(cell, grass);
        map.SetColor(cell, new Color(255, 0, 0));
        Assert.Same(grass, map.GetTile(cell));
        Assert.Equal(new Color(255, 0, 0), map.GetColor(cell));
        map.SetTile(new Vector3Int(-20, 40), grass);
        Assert.True(map.TryGetCellBounds(out var min, out var max));
        Assert.Equal((new Vector3Int(-20, -2), new Vector3Int(3, 40)), (min, max));
        Assert.Equal(2, map.ChunkCount);
        map.SetTile(cell, null);
        Assert.Null(map.GetTile(cell));
        Assert.Equal(Color.White, map.GetColor(cell));
        map.ClearAllTiles();
        Assert.Equal(0, map.Count);
        Assert.False(map.TryGetCellBounds(out _, out _));
    }

    [Fact]
    public void Cell_and_world_go_through_the_object_transform()
    {
        var o = new SceneObject("land");
        o.Transform.Position = new Vector3(10, 5, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var map = o.AddComponent<Tilemap>();
        var cell = new Vector3Int(1, 1);
        var w = map.CellToWorld(cell);
        var local = map.Layout.CellToLocal(cell);
        Assert.Equal(new Vector2(10, 5) + local * 2f, w);
        Assert.Equal(cell, map.WorldToCell(w + new Vector2(0.6f, 0.2f)));
    }

    [Fact]
    public void Only_chunks_in_view_are_drawn_with_tile_cell_and_map_colours_multiplied()
    {
        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 5f;
        var map = new SceneObject("land").AddComponent<Tilemap>();
        var tile = MakeTile(new Color(255, 255, 0));
        for (var x = -40; x < 40; x++)
        for (var y = -40; y < 40; y++) map.SetTile(new Vector3Int(x, y), tile);
        map.SetColor(Vector3Int.Zero, new Color(128, 255, 255));
        map.Color = new Color(255, 255, 255, 128);
        _t.Step();
        Assert.Equal(36, map.ChunkCount);                 // cells -40..39 fall in chunks -3..2 on each axis
        Assert.InRange(map.ChunksDrawnLastFrame, 1, 4);   // a 10-unit view over 16-cell chunks
        var cmds = _t.Host.Recorder.LastFrame;
        Assert.InRange(cmds.Count, 40, 150);              // about the 6 x 10 units the screen shows, not whole chunks
        var centre = cmds.ToArray().Single(c => c.Dest.X == 270 && c.Dest.Y == 480);
        Assert.Equal(new Color(128, 255, 0, 128), centre.Color);
        // Within a drawn chunk only the tiles that reach the 540x960 screen are sent, those cut by its edges too.
        static (float X0, float Y0, float X1, float Y1) Box(RenderCommand c) => (c.Dest.X - c.Origin.X, c.Dest.Y - c.Origin.Y, c.Dest.X - c.Origin.X + c.Dest.Width, c.Dest.Y - c.Origin.Y + c.Dest.Height);
        Assert.All(cmds.ToArray(), c => Assert.True(Box(c).X1 > 0 && Box(c).Y1 > 0 && Box(c).X0 < 540 && Box(c).Y0 < 960, $"tile at {c.Dest.X},{c.Dest.Y} is off the screen"));
        Assert.Contains(cmds.ToArray(), c => Box(c).X0 < 0);
        Assert.Contains(cmds.ToArray(), c => Box(c).Y1 > 960);
    }

    // A 40 x 48 image clear but for a 2-texel rim, as a land tile's soft edge.
    private static byte[] Rim(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2) px[(y * w + x) * 4 + 3] = 200;
        return px;
    }

    [Fact]
    public void A_sprite_clear_in_its_middle_is_drawn_as_the_pieces_that_show_each_where_it_lies_in_the_whole()
    {
        const int w = 40, h = 48;
        var rgba = Rim(w, h);
        var pieces = Tile.FindPieces(rgba, w, h, cells: 8)!;
        // Every texel that shows lies in a piece; the pieces hold far less than the whole.
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            if (rgba[(y * w + x) * 4 + 3] != 0) Assert.Contains(pieces, p => x >= p.X && x < p.XMax && y >= p.Y && y < p.YMax);
        Assert.InRange(pieces.Sum(p => p.Width * p.Height), 1, w * h * 0.6f);
        // No texel is drawn twice (a see-through rim would show darker there), and the straight sides are one
        // piece each from the top row to the bottom one: top, bottom, left and right.
        for (var i = 0; i < pieces.Length; i++)
            for (var j = i + 1; j < pieces.Length; j++)
                Assert.False(pieces[i].Overlaps(pieces[j]), $"pieces {pieces[i]} and {pieces[j]} overlap");
        Assert.Equal(4, pieces.Length);
        // A sprite that shows everywhere is drawn whole.
        Assert.Null(Tile.FindPieces(Enumerable.Repeat((byte)255, w * h * 4).ToArray(), w, h));
        Assert.Throws<ArgumentException>(() => Tile.FindPieces(new byte[10], w, h));

        new SceneObject("cam").AddComponent<Camera>().OrthographicSize = 5f;
        var o = new SceneObject("land");
        var map = o.AddComponent<Tilemap>();
        var sprite = new Sprite(_t.Host.Graphics.CreateTexture(w, h, rgba));
        var whole = new Tile { Sprite = sprite };
        var cut = new Tile { Sprite = sprite, Pieces = pieces };
        foreach (var turn in new[] { 0f, 30f })
        {
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            map.SetTile(Vector3Int.Zero, whole);
            _t.Step();
            var full = _t.Host.Recorder.LastFrame.ToArray().Single();
            map.SetTile(Vector3Int.Zero, cut);
            _t.Step();
            var parts = _t.Host.Recorder.LastFrame.ToArray();
            Assert.Equal(pieces.Length, parts.Length);
            var k = full.Dest.Width / w;
            foreach (var (c, p) in parts.Zip(pieces))
            {
                // Same pivot, same turn, same scale; the piece's corner sits where its texels sit in the whole.
                Assert.Equal((full.Dest.X, full.Dest.Y, full.Rotation, full.Color), (c.Dest.X, c.Dest.Y, c.Rotation, c.Color));
                Assert.Equal(p, c.Source);
                Assert.Equal(p.Width * k, c.Dest.Width, 3);
                Assert.Equal(full.Origin.X - p.X * k, c.Origin.X, 3);
                Assert.Equal(full.Origin.Y - p.Y * (full.Dest.Height / h), c.Origin.Y, 3);
            }
            Assert.True(parts.Sum(c => c.Dest.Width * c.Dest.Height) < 0.6f * full.Dest.Width * full.Dest.Height);
        }
    }
}
