using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Rendering;

public class BakedShapesTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly Color Shadow = new(20, 40, 20, 70);
    private static readonly Color Trunk = new(110, 76, 46);
    private static readonly Color Crown = new(62, 128, 58);

    // A tree as the land builds one: a see-through shadow under it, a trunk, a crown over the trunk.
    private static (SceneObject Tree, ShapeRenderer Shadow, ShapeRenderer Trunk, ShapeRenderer Crown) Tree(Vector2 at, int order)
    {
        var tree = new SceneObject("tree");
        tree.Transform.Position = new Vector3(at, 0);
        tree.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        ShapeRenderer Part(ShapeKind kind, Vector2 local, Vector2 size, Color color, int o)
        {
            var obj = new SceneObject("part");
            obj.Transform.SetParent(tree.Transform, false);
            obj.Transform.LocalPosition = new Vector3(local, 0);
            var shape = obj.AddComponent<ShapeRenderer>();
            (shape.Shape, shape.Size, shape.Color, shape.SortingOrder) = (kind, size, color, o);
            return shape;
        }
        var shadow = Part(ShapeKind.Rectangle, new Vector2(0, 0.02f), new Vector2(0.9f, 0.16f), Shadow, order - 1);
        var trunk = Part(ShapeKind.Rectangle, new Vector2(0, 0.25f), new Vector2(0.22f, 0.55f), Trunk, order);
        var crown = Part(ShapeKind.Circle, new Vector2(0, 0.85f), new Vector2(0.5f, 0.5f), Crown, order + 1);
        return (tree, shadow, trunk, crown);
    }

    private Camera Camera(Vector2 at)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 4.8f;
        cam.Transform.Position = new Vector3(at, -10);
        return cam;
    }

    // A picture draws as its pieces: each run of one texture folds back into the whole picture they were cut from.
    private List<RenderCommand> Frame()
    {
        _t.Step();
        var folded = new List<RenderCommand>();
        foreach (var c in _t.Host.Recorder.LastFrame)
        {
            if (c.Kind == RenderCommandKind.Text) continue;
            if (c.Kind == RenderCommandKind.Texture && folded.Count > 0 && ReferenceEquals(folded[^1].Texture, c.Texture)) continue;
            var whole = c;
            if (c.Kind == RenderCommandKind.Texture) whole.Dest = new RectF(c.Dest.X - c.Source.X, c.Dest.Y - c.Source.Y, c.Dest.Width, c.Dest.Height);
            folded.Add(whole);
        }
        return folded;
    }

    private static RenderCommand Box(float x, float y, float w, float h) =>
        new() { Kind = RenderCommandKind.Rectangle, Dest = new RectF(x + w / 2, y + h / 2, w, h), Origin = new Vector2(w / 2, h / 2), Color = Trunk };

    private static RenderCommand Disc(float x, float y, float r) =>
        new() { Kind = RenderCommandKind.Circle, Dest = new RectF(x, y, 0, 0), Thickness = r, Color = Crown };

    public static TheoryData<string, RenderCommand[], int, int, float> Pictures => new()
    {
        // name, the picture's shapes in its pixels, its size, the most of its box the pieces may fill
        { "tree", [Box(40.3f, 60.2f, 13.2f, 33f), Disc(46.7f, 40.1f, 30.2f), Disc(30.2f, 50.5f, 21.6f), Box(55.1f, 38.4f, 18f, 20.4f)], 96, 96, 0.8f },
        { "lone circle", [Disc(61.3f, 61.5f, 59.6f)], 124, 124, 0.9f },
        { "house", [Box(2f, 2f, 120f, 30f), Box(12.5f, 32f, 100f, 60f), Box(50f, 92f, 24f, 4f)], 124, 98, 0.95f },
        { "two rocks apart", [Disc(12f, 12f, 10f), Disc(112f, 60f, 10f)], 124, 72, 0.6f },
        { "tiny dots", [Disc(3.2f, 3.7f, 0.4f), Box(9.6f, 1.1f, 0.3f, 0.2f)], 12, 8, 1f },
    };

    // Every pixel a shape can touch (the rasteriser fills a pixel whose middle lies in the box or in the polygon inside
    // the circle) lies in exactly
    // one piece; nothing falls outside the picture; and the clear corners are left out.
    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_draws_as_pieces_holding_every_pixel_its_shapes_touch(string name, RenderCommand[] shapes, int width, int height, float most)
    {
        var pieces = new List<BakedShapes.Piece>();
        BakedShapes.Cover(shapes, width, height, pieces);
        Assert.All(pieces, p => Assert.True(p.X0 >= 0 && p.Y0 >= 0 && p.X1 <= width && p.Y1 <= height && p.X0 < p.X1 && p.Y0 < p.Y1, $"{name}: piece {p} outside the {width}x{height} picture"));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (px, py) = (x + 0.5f, y + 0.5f);
                var touched = shapes.Any(c => c.Kind == RenderCommandKind.Circle
                    ? Vector2.Distance(new Vector2(px, py), c.Dest.Position) <= c.Thickness
                    : px >= c.Dest.X - c.Origin.X && px <= c.Dest.X - c.Origin.X + c.Dest.Width && py >= c.Dest.Y - c.Origin.Y && py <= c.Dest.Y - c.Origin.Y + c.Dest.Height);
                var holders = pieces.Count(p => x >= p.X0 && x < p.X1 && y >= p.Y0 && y < p.Y1);
                Assert.True(holders <= 1, $"{name}: pixel {x},{y} in {holders} pieces");
                if (touched) Assert.True(holders == 1, $"{name}: pixel {x},{y} of a shape is in no piece ({string.Join(", ", pieces)})");
            }
        var filled = pieces.Sum(p => p.Area);
        Assert.True(filled <= most * width * height, $"{name}: the pieces fill {filled} of {width * height} pixels, more than {most:P0}");
        // Each piece is a quad to set up: a picture stays a handful of them.
        Assert.True(pieces.Count <= Math.Max(2, height / 8), $"{name}: {pieces.Count} pieces");
    }

    // The boxes a picture reports as opaque (the ground under them is not drawn): each pixel of them lies wholly inside
    // one of its shapes (a circle drawn as a polygon a quarter pixel inside it), the largest few first, none tiny.
    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_reports_as_opaque_only_pixels_wholly_inside_its_shapes(string name, RenderCommand[] shapes, int width, int height, float most)
    {
        _ = most;
        var boxes = new RectF[BakedShapes.MostSolidBoxes];
        var n = BakedShapes.SolidBoxes(shapes, width, height, boxes);
        static bool In(RenderCommand c, float x, float y) => c.Kind == RenderCommandKind.Circle
            ? Vector2.Distance(new Vector2(x, y), c.Dest.Position) <= c.Thickness - 0.25f
            : x >= c.Dest.X - c.Origin.X && x <= c.Dest.X - c.Origin.X + c.Dest.Width && y >= c.Dest.Y - c.Origin.Y && y <= c.Dest.Y - c.Origin.Y + c.Dest.Height;
        for (var b = 0; b < n; b++)
        {
            var box = boxes[b];
            Assert.True(box.Width * box.Height >= BakedShapes.LeastSolidArea, $"{name}: box {box} is smaller than is worth a hole");
            Assert.True(b == 0 || box.Width * box.Height <= boxes[b - 1].Width * boxes[b - 1].Height, $"{name}: box {box} after a smaller one");
            for (var y = (int)box.Y; y < box.YMax; y++)
                for (var x = (int)box.X; x < box.XMax; x++)
                {
                    // One shape holds the pixel's whole square (its four corners in one box or disc).
                    var whole = shapes.Any(c => In(c, x, y) && In(c, x + 1, y) && In(c, x, y + 1) && In(c, x + 1, y + 1));
                    Assert.True(whole, $"{name}: pixel {x},{y} of box {box} is not wholly inside a shape");
                }
        }
        // The large shapes report boxes; dots and far-apart small rocks none.
        var expected = name switch { "tree" => 1, "lone circle" => 1, "house" => 2, _ => 0 };
        Assert.True(n == expected, $"{name}: {n} boxes ({string.Join(", ", boxes.Take(n))}), {expected} expected");
    }

    [Fact]
    public void See_through_or_turned_shapes_report_nothing_opaque()
    {
        var boxes = new RectF[BakedShapes.MostSolidBoxes];
        var turned = Box(10, 10, 60, 60);
        turned.Rotation = 30f;
        var faint = Disc(50, 50, 40);
        faint.Color = Crown with { A = 254 };
        Assert.Equal(0, BakedShapes.SolidBoxes([turned, faint], 100, 100, boxes));
    }

    [Fact]
    public void A_picture_holding_a_turned_or_other_command_draws_whole()
    {
        var pieces = new List<BakedShapes.Piece>();
        var turned = Box(10, 10, 8, 8);
        turned.Rotation = 30f;
        BakedShapes.Cover([Disc(10, 10, 5), turned], 40, 30, pieces);
        Assert.Equal([new BakedShapes.Piece(0, 0, 40, 30)], pieces);
        BakedShapes.Cover([new RenderCommand { Kind = RenderCommandKind.Line, Dest = new RectF(1, 1, 0, 0), Point2 = new Vector2(5, 5) }], 40, 30, pieces);
        Assert.Equal([new BakedShapes.Piece(0, 0, 40, 30)], pieces);
    }

    [Theory]
    // the camera's centre: the tree on a whole pixel, between pixels, near the screen's edge
    [InlineData(0f, 0f)]
    [InlineData(0.1234f, -0.0567f)]
    [InlineData(2.4f, 4.3f)]
    public void Solid_parts_draw_as_one_picture_holding_the_commands_they_drew_on_the_screen(float cx, float cy)
    {
        Camera(new Vector2(cx, cy));
        var (tree, _, _, _) = Tree(new Vector2(0.3f, -0.2f), 40);
        var live = Frame();
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Rectangle, RenderCommandKind.Circle], live.Select(c => c.Kind));

        var baked = tree.AddComponent<BakedShapes>();
        var frame = Frame();
        Assert.True(baked.IsBaked, "the picture is baked in its first frame in view");
        // The shadow stays a shape of its own under the picture; the trunk and crown are in it.
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Texture], frame.Select(c => c.Kind));
        Assert.Equal(Shadow, frame[0].Color);
        var picture = frame[1];
        Assert.Equal(2, baked.PartCount);
        var inside = _t.Host.Recorder.LastTargetFrame(picture.Texture!);
        // Each shape lands in the picture where it stood on the screen, less the picture's corner, a whole pixel.
        Assert.Equal(MathF.Round(picture.Dest.X), picture.Dest.X, 3);
        Assert.Equal(MathF.Round(picture.Dest.Y), picture.Dest.Y, 3);
        Assert.Equal(live.Skip(1).Select(c => (c.Kind, c.Color, c.Thickness, c.Dest.Width, c.Dest.Height)), inside.Select(c => (c.Kind, c.Color, c.Thickness, c.Dest.Width, c.Dest.Height)));
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(live[i + 1].Dest.X - picture.Dest.X, inside[i].Dest.X, 3);
            Assert.Equal(live[i + 1].Dest.Y - picture.Dest.Y, inside[i].Dest.Y, 3);
        }
        Assert.Equal(1, baked.Bakes);
        Frame();
        Assert.Equal(1, baked.Bakes);
    }

    [Fact]
    public void The_picture_keeps_the_draw_order_among_other_renderers_and_inside_itself()
    {
        Camera(Vector2.Zero);
        // The crown added before the trunk but ordered over it; a box of another object ordered between the
        // tree's shadow and its trunk, and one over the crown.
        var (tree, _, trunk, crown) = Tree(Vector2.Zero, 40);
        crown.SortingOrder = 42;
        trunk.SortingOrder = 41;
        var under = new SceneObject("under").AddComponent<ShapeRenderer>();
        (under.Color, under.SortingOrder) = (new Color(1, 2, 3), 39);
        var over = new SceneObject("over").AddComponent<ShapeRenderer>();
        (over.Color, over.SortingOrder) = (new Color(4, 5, 6), 50);
        tree.AddComponent<BakedShapes>();
        var frame = Frame();
        Assert.Equal([Shadow, new Color(1, 2, 3), Color.White, new Color(4, 5, 6)], frame.Select(c => c.Color));
        var inside = _t.Host.Recorder.LastTargetFrame(frame[2].Texture!);
        Assert.Equal([Trunk, Crown], inside.Select(c => c.Color));
    }

    // A see-through glow or a turned part of the object between its solid parts: the solid ones over it draw on
    // their own after it, as they did unbaked, and only those under it go into the picture.
    [Theory]
    [InlineData("glow")]
    [InlineData("turned")]
    public void A_part_left_out_between_solid_ones_keeps_the_solid_ones_over_it_out_of_the_picture(string between)
    {
        Camera(Vector2.Zero);
        var (tree, _, trunk, crown) = Tree(Vector2.Zero, 40);
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(tree.Transform, false);
        middle.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var left = middle.AddComponent<ShapeRenderer>();
        (left.Shape, left.Size, left.SortingOrder) = (ShapeKind.Circle, new Vector2(0.4f, 0.4f), 41);
        left.Color = between == "glow" ? new Color(120, 210, 255, 70) : new Color(70, 84, 110);
        if (between == "turned") middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        crown.SortingOrder = 42;
        var live = Frame();
        var baked = tree.AddComponent<BakedShapes>();
        var frame = Frame();
        Assert.Equal(1, baked.PartCount);
        Assert.Equal([Shadow, Color.White, left.Color, Crown], frame.Select(c => c.Color));
        Assert.Equal([Trunk], _t.Host.Recorder.LastTargetFrame(frame[1].Texture!).Select(c => c.Color));
        // The same commands as unbaked after the picture, at the same places.
        Assert.Equal(live.Skip(2).Select(c => (c.Kind, c.Color, c.Dest)), frame.Skip(2).Select(c => (c.Kind, c.Color, c.Dest)));

        // With the part in the middle gone the crown joins the picture (from the frame after the change on: in the
        // frame itself it may have drawn on its own before the baker looked, the same pixels twice).
        left.Enabled = false;
        trunk.Color = new Color(111, 76, 46);
        Frame();
        frame = Frame();
        Assert.Equal(2, baked.PartCount);
        Assert.Equal([Shadow, Color.White], frame.Select(c => c.Color));
    }

    [Fact]
    public void A_changed_part_bakes_again_and_a_see_through_or_disabled_one_leaves_the_picture()
    {
        Camera(Vector2.Zero);
        var (tree, _, trunk, crown) = Tree(Vector2.Zero, 40);
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        Assert.Equal(1, baked.Bakes);

        crown.Color = new Color(200, 30, 30);
        var frame = Frame();
        Assert.Equal(2, baked.Bakes);
        Assert.Equal([Trunk, new Color(200, 30, 30)], _t.Host.Recorder.LastTargetFrame(frame.Single(c => c.Kind == RenderCommandKind.Texture).Texture!).Select(c => c.Color));

        // Shaken: the crown moves against the tree, so the picture is made again where it now stands.
        crown.Transform.LocalPosition += new Vector3(0.1f, 0, 0);
        Frame();
        Assert.Equal(3, baked.Bakes);

        // Faded, the crown draws on its own over the picture.
        crown.Color = crown.Color with { A = 128 };
        frame = Frame();
        Assert.Equal(1, baked.PartCount);
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Texture, RenderCommandKind.Circle], frame.Select(c => c.Kind));

        trunk.Enabled = false;
        frame = Frame();
        Assert.Equal(0, baked.PartCount);
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Circle], frame.Select(c => c.Kind));
    }

    [Fact]
    public void Without_the_baker_or_out_of_view_the_shapes_draw_themselves_and_the_picture_is_given_back()
    {
        var cam = Camera(Vector2.Zero);
        var (tree, _, trunk, _) = Tree(Vector2.Zero, 40);
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        Assert.True(baked.IsBaked);
        Assert.True(_t.Host.Runtime.Rendering.DrewInView(trunk), "a part in the picture counts as drawn in view");

        // Far away the picture goes; back in view it is baked again.
        cam.Transform.Position = new Vector3(100, 0, -10);
        Assert.Empty(Frame());
        Assert.False(baked.IsBaked, "a picture far from the view is given back");
        cam.Transform.Position = new Vector3(0, 0, -10);
        Frame();
        Assert.True(baked.IsBaked);

        baked.Enabled = false;
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Rectangle, RenderCommandKind.Circle], Frame().Select(c => c.Kind));
        baked.Enabled = true;
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Texture], Frame().Select(c => c.Kind));
        SceneObject.DestroyImmediate(baked);
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Rectangle, RenderCommandKind.Circle], Frame().Select(c => c.Kind));
    }

    // A walk away and back: the pictures let go far off are baked again on textures given back, each its own.
    [Fact]
    public void Pictures_let_go_far_off_and_baked_again_as_the_view_comes_back_make_nothing_once_warm()
    {
        var cam = Camera(Vector2.Zero);
        var baked = new[] { -1.5f, 0f, 1.5f }.Select((x, i) =>
        {
            var (tree, _, _, _) = Tree(new Vector2(x, 0), 40 + 10 * i);
            return tree.AddComponent<BakedShapes>();
        }).ToArray();
        void AwayAndBack()
        {
            cam.Transform.Position = new Vector3(100, 0, -10);
            _t.Step();
            cam.Transform.Position = new Vector3(0, 0, -10);
            _t.Step();
        }
        for (var i = 0; i < 3; i++) AwayAndBack();
        var bakes = baked.Sum(b => b.Bakes);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 10; i++) AwayAndBack();
        }));
        Assert.Equal(bakes + 10 * baked.Length, baked.Sum(b => b.Bakes));
        var pictures = _t.Host.Recorder.LastFrame.Where(c => c.Kind == RenderCommandKind.Texture).Select(c => c.Texture).Distinct().ToList();
        Assert.Equal(baked.Length, pictures.Count);
        Assert.All(pictures, p => Assert.False(p!.Smooth));
    }

    [Fact]
    public void A_view_at_another_scale_draws_the_shapes_until_it_lasts_then_bakes_again()
    {
        var cam = Camera(Vector2.Zero);
        var (tree, _, _, _) = Tree(Vector2.Zero, 40);
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        cam.OrthographicSize = 3f;
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Rectangle, RenderCommandKind.Circle], Frame().Select(c => c.Kind));
        for (var i = 0; i < BakedShapes.RebakeAfterViews && baked.Bakes == 1; i++) Frame();
        Assert.True(baked.Bakes == 2, $"baked again at the new scale within {BakedShapes.RebakeAfterViews} views; bakes {baked.Bakes}");
        Assert.Equal([RenderCommandKind.Rectangle, RenderCommandKind.Texture], Frame().Select(c => c.Kind));
    }

    // Trees built away from the view, as a land is, then walked to: the first bake of each cuts its pieces into the
    // room it was given when built, however large it stands on the screen.
    [Theory]
    // the tree's scale, the camera's orthographic size
    [InlineData(0.6f, 4.8f)]
    [InlineData(3f, 4.8f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(2f, 0.8f)]
    public void A_picture_first_baked_long_after_it_was_built_cuts_its_pieces_into_the_room_it_was_built_with(float scale, float ortho)
    {
        var cam = Camera(new Vector2(-300f, 0f));
        cam.OrthographicSize = ortho;
        var (tree, _, _, _) = Tree(Vector2.Zero, 40);
        tree.Transform.LocalScale = new Vector3(scale, scale, 1);
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        Assert.False(baked.IsBaked);
        var room = baked.PieceRoom;
        cam.Transform.Position = new Vector3(0f, scale * 0.5f, -10);
        // Within a few frames: the bakes of a frame are shared by every picture.
        for (var f = 0; f < 3 && !baked.IsBaked; f++) Frame();
        Assert.True(baked.IsBaked);
        Assert.InRange(baked.PieceCount, 1, room);
        Assert.Equal(room, baked.PieceRoom);
    }

    // A picture whose shapes all stand hidden at the build (a piece of the land not yet raised) and one whose crown
    // sways a band past its reach at the build (a figure's bob): the first bake in view cuts into the room made then.
    [Theory]
    [InlineData("all hidden")]
    [InlineData("swaying")]
    public void A_picture_whose_shapes_come_or_move_after_the_build_cuts_its_pieces_into_the_room_it_was_built_with(string change)
    {
        var cam = Camera(new Vector2(-300f, 0f));
        var (tree, _, trunk, crown) = Tree(Vector2.Zero, 40);
        if (change == "all hidden")
        {
            trunk.SceneObject.SetActive(false);
            crown.SceneObject.SetActive(false);
        }
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        Assert.Equal(change == "all hidden" ? 0 : 2, baked.PartCount);
        var room = baked.PieceRoom;
        if (change == "all hidden")
        {
            trunk.SceneObject.SetActive(true);
            crown.SceneObject.SetActive(true);
        }
        else crown.Transform.LocalPosition += new Vector3(0, 0.15f, 0);
        cam.Transform.Position = new Vector3(0f, 0.5f, -10);
        // A picture that took no shapes looks for them again after a while.
        for (var f = 0; f < BakedShapes.RebakeAfterViews + 3 && !baked.IsBaked; f++) Frame();
        Assert.True(baked.IsBaked);
        Assert.Equal(2, baked.PartCount);
        Assert.InRange(baked.PieceCount, 1, room);
        Assert.Equal(room, baked.PieceRoom);
    }

    // A chest that opens: its sparks (see-through circles, never in the picture) fly far out while its solid parts
    // change every frame, so the picture takes its shapes again each frame. The room for its pieces is that of what
    // it bakes, not of where the sparks have flown.
    [Fact]
    public void Sparks_flying_out_while_the_picture_takes_its_shapes_again_each_frame_make_nothing()
    {
        Camera(new Vector2(0f, 0.5f));
        var (tree, _, trunk, _) = Tree(Vector2.Zero, 40);
        var sparks = new List<ShapeRenderer>();
        for (var i = 0; i < 8; i++)
        {
            var obj = new SceneObject("spark");
            obj.Transform.SetParent(tree.Transform, false);
            obj.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            var spark = obj.AddComponent<ShapeRenderer>();
            (spark.Shape, spark.Size, spark.Color, spark.SortingOrder, spark.Enabled) = (ShapeKind.Circle, new Vector2(0.05f), Shadow, 50, false);
            sparks.Add(spark);
        }
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        Assert.True(baked.IsBaked);
        var room = baked.PieceRoom;
        void Open(int first, int last)
        {
            for (var f = first; f <= last; f++)
            {
                for (var i = 0; i < sparks.Count; i++)
                {
                    var a = i * MathF.Tau / sparks.Count;
                    sparks[i].Enabled = true;
                    sparks[i].Transform.LocalPosition = new Vector3(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (0.1f + 0.5f * f) + new Vector2(0, 0.5f), 0);
                }
                trunk.Color = Trunk with { R = (byte)(Trunk.R + f % 2) };
                _t.Step();
            }
        }
        // The first frame the sparks show is the chest's first opening, not its flight.
        Open(0, 0);
        Assert.Equal(0, ThreadBytes.Of(() => Open(1, 12)));
        Assert.Equal(room, baked.PieceRoom);
        Assert.Equal(2, baked.PartCount);
        Assert.True(baked.Bakes > 10, $"baked {baked.Bakes} times");
    }

    // A tree with a tall stack of tiers above it, each tier a box wide or narrow by turns (a band of its own each),
    // held back at the build (a building's next storey not yet shown, or a see-through one) and taken in as the crown
    // goes, as a building's looks change with its level.
    [Theory]
    [InlineData("hidden")]
    [InlineData("faded")]
    public void A_part_taken_in_after_the_build_cuts_its_pieces_into_the_room_it_was_built_with(string heldBack)
    {
        var cam = Camera(new Vector2(-300f, 0f));
        var (tree, _, _, crown) = Tree(Vector2.Zero, 40);
        var storey = new SceneObject("storey");
        storey.Transform.SetParent(tree.Transform, false);
        var tiers = new List<ShapeRenderer>();
        for (var i = 0; i < 12; i++)
        {
            var obj = new SceneObject("tier");
            obj.Transform.SetParent(storey.Transform, false);
            obj.Transform.LocalPosition = new Vector3(0, 1.4f + i * 0.4f, 0);
            var shape = obj.AddComponent<ShapeRenderer>();
            var color = heldBack == "faded" ? Trunk with { A = 100 } : Trunk;
            (shape.Shape, shape.Size, shape.Color, shape.SortingOrder) = (ShapeKind.Rectangle, new Vector2(i % 2 == 0 ? 3f : 0.3f, 0.4f), color, 50);
            tiers.Add(shape);
        }
        if (heldBack == "hidden") storey.SetActive(false);
        var baked = tree.AddComponent<BakedShapes>();
        Frame();
        var room = baked.PieceRoom;
        if (heldBack == "hidden") storey.SetActive(true);
        else foreach (var tier in tiers) tier.Color = Trunk;
        crown.SceneObject.SetActive(false);
        cam.Transform.Position = new Vector3(0f, 1f, -10);
        for (var f = 0; f < 3 && !baked.IsBaked; f++) Frame();
        Assert.True(baked.IsBaked);
        Assert.Equal(1 + tiers.Count, baked.PartCount);
        Assert.InRange(baked.PieceCount, 12, room);
        Assert.Equal(room, baked.PieceRoom);
    }

    // A walk onto land it never stood on brings more pictures into view at once than ever before; a building there
    // shows its next storey for the first time.
    [Fact]
    public void More_pictures_in_view_than_ever_before_and_a_first_change_of_shapes_bake_making_nothing()
    {
        var cam = Camera(Vector2.Zero);
        Tree(Vector2.Zero, 40).Tree.AddComponent<BakedShapes>();
        // Where it starts, more on the screen than the grove will draw: the screen's own list is not what is measured.
        for (var i = 0; i < 300; i++)
        {
            var glow = new SceneObject("glow").AddComponent<ShapeRenderer>();
            (glow.Shape, glow.Size, glow.Color) = (ShapeKind.Circle, new Vector2(0.1f), Shadow);
        }
        var grove = new List<BakedShapes>();
        for (var i = 0; i < 30; i++) grove.Add(Tree(new Vector2(200f - 2f + i % 5, -4f + i / 5 * 1.4f), 40).Tree.AddComponent<BakedShapes>());
        var (house, _, _, roof) = Tree(new Vector2(400f, -4f), 40);
        var storey = new SceneObject("storey");
        storey.Transform.SetParent(house.Transform, false);
        // Tall: more bands of rows than any picture before it; no more shapes than a picture has room for.
        for (var i = 0; i < 12; i++)
        {
            var tier = new SceneObject("tier");
            tier.Transform.SetParent(storey.Transform, false);
            tier.Transform.LocalPosition = new Vector3(0, 1.4f + i * 0.5f, 0);
            var shape = tier.AddComponent<ShapeRenderer>();
            (shape.Shape, shape.Size, shape.Color, shape.SortingOrder) = (ShapeKind.Rectangle, new Vector2(i % 2 == 0 ? 3f : 0.3f, 0.3f), Trunk, 50);
        }
        storey.SetActive(false);
        var building = house.AddComponent<BakedShapes>();
        for (var f = 0; f < 3; f++) _t.Step();

        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            cam.Transform.Position = new Vector3(200f, 0f, -10);
            for (var f = 0; f < 10; f++) _t.Step();
            cam.Transform.Position = new Vector3(400f, 0f, -10);
            for (var f = 0; f < 3; f++) _t.Step();
            // The roof goes as the storey comes: a change of what the picture holds takes its shapes again.
            storey.SetActive(true);
            roof.SceneObject.SetActive(false);
            for (var f = 0; f < 3; f++) _t.Step();
        }));

        Assert.All(grove, b => Assert.Equal(1, b.Bakes));
        Assert.Equal(1 + 12, building.PartCount);
        Assert.True(building.IsBaked);
        Assert.Equal(1 + 12, _t.Host.Recorder.LastTargetFrame(_t.Host.Recorder.LastFrame.First(c => c.Kind == RenderCommandKind.Texture).Texture!).Count);
    }
}
