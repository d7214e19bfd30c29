using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Rendering;

public class ShapeBatchTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    // A land-like field far larger than the view: rows of boxes, overlapping discs at their corners, thin details
    // on top, a few clear shapes, orders that interleave with the order of adding.
    private static IEnumerable<(bool Circle, Vector2 At, Vector2 Size, Color Color, int Order)> Field()
    {
        for (var r = 0; r < 40; r++)
            for (var c = 0; c < 60; c += 3)
                yield return (false, new Vector2(c * 0.5f - 15f, 10f - r * 0.5f), new Vector2(1.51f, 0.51f), new Color((byte)(c * 4), (byte)(r * 6), 90), -100);
        for (var r = 0; r < 40; r++)
            for (var c = 0; c < 60; c++)
            {
                if ((r * 7 + c * 3) % 5 != 0) continue;
                yield return (true, new Vector2(c * 0.5f - 15f, 10f - r * 0.5f), new Vector2(0.3f, 0.3f), new Color(200, (byte)(c * 4), (byte)(r * 6), (byte)((r + c) % 7 == 0 ? 0 : 255)), -99);
                yield return (false, new Vector2(c * 0.5f - 14.8f, 9.9f - r * 0.5f), new Vector2(0.04f, 0.2f), new Color(20, 60, 20, 160), (r + c) % 2 == 0 ? -99 : -98);
            }
    }

    private static SceneObject AsRenderers(Vector3 at, float scale)
    {
        var root = new SceneObject("renderers");
        root.Transform.Position = at;
        root.Transform.LocalScale = new Vector3(scale, scale, 1);
        foreach (var (circle, p, size, color, order) in Field())
        {
            var obj = new SceneObject("shape");
            obj.Transform.SetParent(root.Transform, false);
            obj.Transform.LocalPosition = new Vector3(p, 0);
            var shape = obj.AddComponent<ShapeRenderer>();
            shape.Shape = circle ? ShapeKind.Circle : ShapeKind.Rectangle;
            shape.Size = size;
            shape.Color = color;
            shape.SortingOrder = order;
        }
        return root;
    }

    private static ShapeBatch AsBatch(Vector3 at, float scale)
    {
        var batch = new SceneObject("batch").AddComponent<ShapeBatch>();
        batch.Transform.Position = at;
        batch.Transform.LocalScale = new Vector3(scale, scale, 1);
        foreach (var (circle, p, size, color, order) in Field())
            if (circle) batch.AddCircle(p, size.X, color, order);
            else batch.AddRect(p, size, color, order);
        return batch;
    }

    private List<RenderCommand> Frame()
    {
        _t.Step();
        return _t.Host.Recorder.LastFrame.Where(c => c.Kind != RenderCommandKind.Text).ToList();
    }

    [Theory]
    // camera centre, ppu (orthographic size), the field's place and scale
    [InlineData(0f, 0f, 8f, 0f, 0f, 1f)]
    [InlineData(-14f, 9f, 8f, 0f, 0f, 1f)]       // a corner of the field
    [InlineData(5.3f, -3.7f, 3f, 0.3f, -0.2f, 1f)] // close up, between buckets
    [InlineData(0f, 0f, 30f, 0f, 0f, 1f)]        // the whole field at once
    [InlineData(2f, 1f, 8f, 1.5f, 0.5f, 1.7f)]    // a scaled field
    [InlineData(40f, 0f, 8f, 0f, 0f, 1f)]        // nothing of it in view
    public void A_batch_draws_the_commands_its_shapes_drew_as_renderers(float cx, float cy, float ortho, float x, float y, float scale)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = ortho;
        cam.Transform.Position = new Vector3(cx, cy, -10);
        var renderers = AsRenderers(new Vector3(x, y, 0), scale);
        var expected = Frame();
        Assert.Equal(cx == 40f, expected.Count == 0);
        renderers.SetActive(false);
        AsBatch(new Vector3(x, y, 0), scale);
        var actual = Frame();

        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.Equal(e.Kind, a.Kind);
            Assert.Equal(e.Color, a.Color);
            Assert.Equal(e.Dest.X, a.Dest.X, 2);
            Assert.Equal(e.Dest.Y, a.Dest.Y, 2);
            Assert.Equal(e.Dest.Width, a.Dest.Width, 2);
            Assert.Equal(e.Dest.Height, a.Dest.Height, 2);
            Assert.Equal(e.Origin.X, a.Origin.X, 2);
            Assert.Equal(e.Thickness, a.Thickness, 2);
        }
    }

    [Fact]
    public void Shapes_added_after_a_frame_are_drawn_and_cleared_ones_are_not()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var batch = new SceneObject("batch").AddComponent<ShapeBatch>();
        batch.AddRect(Vector2.Zero, Vector2.One, Color.Red, 0);
        Assert.Single(Frame());
        batch.AddCircle(new Vector2(1, 1), 0.5f, Color.Blue, -1);
        batch.AddRect(new Vector2(50, 0), Vector2.One, Color.Green, 0);
        var frame = Frame();
        Assert.Equal([RenderCommandKind.Circle, RenderCommandKind.Rectangle], frame.Select(c => c.Kind));
        Assert.Equal(2, batch.BucketCount);
        batch.Clear();
        Assert.Empty(Frame());
    }

    private static string Key(in RenderCommand c, Vector2 offset) =>
        $"{c.Kind} {c.Color} {MathF.Round(c.Dest.X + offset.X, 1)} {MathF.Round(c.Dest.Y + offset.Y, 1)} {MathF.Round(c.Dest.Width, 1)} {MathF.Round(c.Thickness, 1)}";

    [Fact]
    public void A_baked_batch_draws_its_opaque_shapes_from_tiles_and_its_see_through_ones_live()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.Transform.Position = new Vector3(-3.3f, 2.1f, -10);
        var renderers = AsRenderers(new Vector3(0.4f, -0.3f, 0), 1f);
        var live = Frame();
        renderers.SetActive(false);
        var batch = AsBatch(new Vector3(0.4f, -0.3f, 0), 1f);
        batch.BakeTilePixels = 128;
        batch.BakesPerFrame = 1000;
        var baked = Frame();
        Assert.True(batch.BakedTiles > 0);

        // The see-through shapes are drawn as before; the opaque ones are in the tiles, in their order.
        var tiles = baked.Where(c => c.Kind == RenderCommandKind.Texture).ToList();
        Assert.Equal(live.Where(c => c.Color.A < 255).Select(c => Key(c, default)), baked.Where(c => c.Kind != RenderCommandKind.Texture).Select(c => Key(c, default)));
        var inTiles = new HashSet<string>();
        foreach (var tile in tiles)
        {
            Assert.Equal(new Vector2(128, 128), tile.Dest.Size);
            var drawn = _t.Host.Recorder.LastTargetFrame(tile.Texture!).Select(c => Key(c, tile.Dest.Position)).ToList();
            Assert.NotEmpty(drawn);
            var order = live.Select(c => Key(c, default)).Where(drawn.Contains).ToList();
            Assert.Equal(order, drawn.Where(order.Contains).ToList());
            inTiles.UnionWith(drawn);
        }
        Assert.All(live.Where(c => c.Color.A == 255), c => Assert.Contains(Key(c, default), inTiles));

        // A shape added later throws the tiles away; the next frames bake them again.
        batch.AddRect(new Vector2(-3f, 2f), Vector2.One, Color.Red, -97);
        Assert.Equal(0, batch.BakedTiles);
        Frame();
        Assert.True(batch.BakedTiles > 0);
    }

    // A tile map laid over a baked ground: its tiles go into the baked pictures over the ground's shapes and the
    // screen gets none of them; a changed tile bakes them again; unbaked or without the ground it draws as before.
    [Fact]
    public void A_tile_map_drawn_over_a_baked_batch_is_in_its_tiles_and_not_on_the_screen()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.Transform.Position = new Vector3(-3.3f, 2.1f, -10);
        var rim = new Sprite(_t.Host.Graphics.CreateTexture(4, 4, new byte[64]));
        var map = new SceneObject("rims").AddComponent<Engine.TileMaps.Tilemap>();
        map.SortingOrder = -90;
        for (var x = -4; x <= 4; x++) map.SetTile(new Vector3Int(x, 0, 0), new Engine.TileMaps.Tile { Sprite = rim });
        bool IsRim(RenderCommand c) => ReferenceEquals(c.Texture, rim.Texture);
        var alone = Frame().Count(IsRim);
        Assert.True(alone > 0);

        var batch = AsBatch(new Vector3(0.4f, -0.3f, 0), 1f);
        batch.BakeTilePixels = 128;
        batch.BakesPerFrame = 1000;
        batch.DrawOver(map);
        var frame = Frame();
        Assert.True(batch.BakedTiles > 0);
        Assert.DoesNotContain(frame, IsRim);
        // Each tile's picture: the ground's shapes first, the rims over them.
        var inTiles = frame.Where(c => c.Kind == RenderCommandKind.Texture && c.Texture is not null && !IsRim(c))
            .Select(t => _t.Host.Recorder.LastTargetFrame(t.Texture!).ToList()).Where(d => d.Any(IsRim)).ToList();
        Assert.NotEmpty(inTiles);
        Assert.All(inTiles, d => Assert.True(d.FindLastIndex(c => !IsRim(c)) < d.FindIndex(IsRim), "a rim drawn under a shape"));
        // Every rim is in some picture (one across two tiles is in both).
        Assert.True(inTiles.Sum(d => d.Count(IsRim)) >= alone);

        // A tile set anew throws the pictures away: the frame draws shapes and rims live, the next bakes again.
        map.SetTile(new Vector3Int(5, 0, 0), new Engine.TileMaps.Tile { Sprite = rim });
        batch.BakesPerFrame = 0;
        Assert.True(Frame().Count(IsRim) > 0);
        batch.BakesPerFrame = 1000;
        Frame();
        Assert.DoesNotContain(Frame(), IsRim);

        // The ground gone, the tile map draws on its own again.
        SceneObject.DestroyImmediate(batch.SceneObject);
        Assert.Null(map.DrawnBy);
        Assert.Equal(alone, Frame().Count(IsRim));
    }

    [Fact]
    public void A_baked_batch_seen_at_another_scale_draws_shapes_until_it_bakes_for_that_scale()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var batch = AsBatch(Vector3.Zero, 1f);
        batch.BakeTilePixels = 128;
        batch.BakesPerFrame = 1000;
        Assert.Contains(Frame(), c => c.Kind == RenderCommandKind.Texture);
        cam.OrthographicSize = 6f;
        for (var i = 1; i < ShapeBatch.RebakeAfterViews; i++)
            Assert.DoesNotContain(Frame(), c => c.Kind == RenderCommandKind.Texture);
        Assert.Contains(Frame(), c => c.Kind == RenderCommandKind.Texture);
    }

    [Fact]
    public void A_walk_over_a_baked_batch_keeps_the_tiles_about_the_view_and_reuses_their_textures()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 2f; // 240 px per unit: a 128 px tile spans 0.53 units, the view about 4 by 8 tiles
        cam.Transform.Position = new Vector3(-12f, 0f, -10);
        var batch = AsBatch(Vector3.Zero, 1f);
        batch.BakeTilePixels = 128;
        batch.BakesPerFrame = 1000;
        var textures = new HashSet<ITexture>();
        var most = 0;
        for (var x = -12f; x <= 12f; x += 0.2f)
        {
            cam.Transform.Position = new Vector3(x, 0f, -10);
            var frame = Frame();
            Assert.NotEmpty(frame);
            Assert.All(frame, c => Assert.True(c.Kind == RenderCommandKind.Texture || c.Color.A < 255));
            foreach (var c in frame) if (c.Texture is { } t) textures.Add(t);
            most = Math.Max(most, batch.BakedTiles);
        }
        // The view (up to 6 by 9 tiles cut) and a ring of one tile around it stand baked, in whole blocks of 2 by 2
        // tiles (8 by 11 tiles reach at most 5 by 6 blocks); the textures of the blocks left behind serve the ones
        // ahead, so no more are ever drawn from than that many blocks hold.
        Assert.InRange(most, 1, 10 * 12);
        Assert.InRange(textures.Count, 1, 10 * 12);
    }

    // The field baked in 128-pixel tiles, all a frame may bake, under a camera at the field's middle.
    private static (Camera Camera, ShapeBatch Batch) BakedField(float ortho)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = ortho;
        cam.Transform.Position = new Vector3(0f, 0f, -10);
        var batch = AsBatch(Vector3.Zero, 1f);
        batch.BakeTilePixels = 128;
        batch.BakesPerFrame = 1000;
        return (cam, batch);
    }

    // Warmed amid the field, then turned away from it at once: every block it held waits as a spare, more of them
    // than ever waited before.
    [Fact]
    public void Once_warm_a_view_leaving_the_field_makes_nothing_as_its_blocks_wait()
    {
        var (cam, batch) = BakedField(2f);
        _t.Step(120);
        Assert.True(batch.BakedTiles > 0);
        var bytes = new List<long>();
        ThreadBytes.Held(() =>
        {
            foreach (var x in new[] { 60f, 60f, 60f })
            {
                cam.Transform.Position = new Vector3(x, 0f, -10);
                var before = GC.GetAllocatedBytesForCurrentThread();
                _t.Step();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
        });
        Assert.Equal(0, batch.BakedTiles);
        Assert.Equal([0L, 0L, 0L], bytes);
    }

    // A view zooming in and out (a dialogue's close-up) bakes the tiles again at each scale: once both scales have been
    // seen, the tile tables and the sheets of the last bake serve the next, and the bakes make nothing.
    [Fact]
    public void A_view_zooming_between_two_scales_bakes_again_on_the_sheets_it_had_making_nothing()
    {
        var (cam, batch) = BakedField(2f);
        long Zoom(float ortho)
        {
            cam.OrthographicSize = ortho;
            return ThreadBytes.Of(() => _t.Step(ShapeBatch.RebakeAfterViews + 60));
        }
        _t.Step(60);
        // Each scale seen twice: what the device and the bake lists first make at each.
        for (var warm = 0; warm < 2; warm++)
        {
            Zoom(1.6f);
            Zoom(2f);
        }
        var bytes = new[] { Zoom(1.6f), Zoom(2f), Zoom(1.6f), Zoom(2f) };
        Assert.True(batch.BakedTiles > 0);
        Assert.Equal([0L, 0L, 0L, 0L], bytes);
    }

    // Once warm, a walk over the field bakes tiles on the spare sheets made ahead in quiet frames, tiles never drawn
    // into before: their first bakes make nothing. A glance at the whole field first (drawn as shapes, at a scale it
    // is not baked for) grows the frame's lists past what the walk's frames need.
    [Fact]
    public void Once_warm_a_first_walk_bakes_tiles_never_drawn_before_making_nothing()
    {
        var (cam, batch) = BakedField(2f);
        _t.Step(120);
        cam.OrthographicSize = 8f;
        _t.Step(2);
        cam.OrthographicSize = 2f;
        _t.Step(2);
        var bytes = 0L;
        ThreadBytes.Held(() =>
        {
            for (var x = 0f; x >= -12f; x -= 0.2f)
            {
                cam.Transform.Position = new Vector3(x, 0f, -10);
                var before = GC.GetAllocatedBytesForCurrentThread();
                _t.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.True(batch.BakedTiles > 0);
        Assert.Equal(0, bytes);
    }
}

