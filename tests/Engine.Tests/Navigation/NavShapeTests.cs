/*
 * Checks navigation shapes by comparing points and bounds with values worked out by hand. Most
 * tests build circles, boxes and polygons through NavShape and ask Contains or Bounds, with points
 * chosen just either side of an edge. The last two go further: one builds shapes into the cells of
 * a NavSurface2D and queries those, the other has a NavObstacle2D turn its object's transform into
 * a shape. Shapes take degrees, while the transform's quaternion is made from radians.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Navigation;

/// <summary>What each obstacle shape blocks, grown by the agent's radius, and how an obstacle's object shapes it.</summary>
public class NavShapeTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The edge itself counts as inside. The diagonal rows show that the growth is round: (0.91,
    /// 0.91) lies 1.287 from the centre, within 1 + 0.3, while (0.93, 0.93) lies 1.315 away and is
    /// out.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> CircleCases => new()
    {
        // a circle of radius 1 at (0, 0): point, grown by, inside
        { "its edge", 1f, 0f, 0f, true },
        { "just past its edge", 1.01f, 0f, 0f, false },
        { "the edge grown by the radius", 1.3f, 0f, 0.3f, true },
        { "just past the grown edge", 1.31f, 0f, 0.3f, false },
        { "diagonally within the grown edge", 0.91f, 0.91f, 0.3f, true },
        { "diagonally past it", 0.93f, 0.93f, 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(CircleCases))]
    public void A_circle_blocks_its_radius_plus_the_agents(string what, float x, float y, float grow, bool inside) =>
        Assert.True(NavShape.Circle(Vector2.Zero, 1f).Contains(new Vector2(x, y), grow) == inside, what);

    /// <summary>
    /// The 30 degree rows lie on the turned long axis: 1.9 out is (1.9 cos 30, 1.9 sin 30) =
    /// (1.6454, 0.95), short of the half length 2, and 2.1 out is (1.8187, 1.05), past it. The
    /// mirrored row catches a turn in the wrong direction. From the corner (2, 0.5), (2.3, 0.8) is
    /// 0.424 away, within the growth of 0.5, and (2.4, 0.9) is 0.566 away.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> BoxCases => new()
    {
        // a 4 by 1 box at (0, 0): its turn in degrees, point, grown by, inside
        { "unturned, along its length", 0f, 1.9f, 0f, 0f, true },
        { "unturned, across it", 0f, 0f, 1.9f, 0f, false },
        { "a quarter turn, along its length", 90f, 0f, 1.9f, 0f, true },
        { "a quarter turn, across it", 90f, 1.9f, 0f, 0f, false },
        { "turned 30 degrees, along its length", 30f, 1.6454f, 0.95f, 0f, true },
        { "turned 30 degrees, mirrored", 30f, 1.6454f, -0.95f, 0f, false },
        { "turned -30 degrees, along its length", -30f, 1.6454f, -0.95f, 0f, true },
        { "turned 30 degrees, just past its end", 30f, 1.8187f, 1.05f, 0f, false },
        { "its side grown by the radius", 0f, 0f, 1f, 0.5f, true },
        { "just past its grown side", 0f, 0f, 1.01f, 0.5f, false },
        { "its end grown by the radius", 0f, 2.5f, 0f, 0.5f, true },
        { "round its grown corner", 0f, 2.3f, 0.8f, 0.5f, true },
        { "past its grown corner, inside the square one", 0f, 2.4f, 0.9f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_box_turns_about_its_centre_and_grows_with_round_corners(string what, float angle, float x, float y, float grow, bool inside) =>
        Assert.True(NavShape.Box(Vector2.Zero, new Vector2(4, 1), angle).Contains(new Vector2(x, y), grow) == inside, what);

    /// <summary>
    /// A turned w by h box spans w cos + h sin across and w sin + h cos up: at 30 degrees, 3.4641 +
    /// 0.5 = 3.9641 by 2 + 0.8660 = 2.8660. The rows give the size before growth; the 0.5 goes on
    /// both sides, hence + 1 in size and - 0.5 in position.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(90f, 1f, 4f)]
    [InlineData(30f, 3.9641f, 2.8660f)]
    public void A_turned_box_is_bounded_by_its_turned_corners(float angle, float width, float height)
    {
        var b = NavShape.Box(new Vector2(5, 5), new Vector2(4, 1), angle).Bounds(0.5f);
        Assert.Equal(width + 1f, b.Width, 3);
        Assert.Equal(height + 1f, b.Height, 3);
        Assert.Equal(5f - width / 2f - 0.5f, b.X, 3);
        Assert.Equal(5f - height / 2f - 0.5f, b.Y, 3);
    }

    [Theory]
    [InlineData(30f, 4.4641f, 3.7321f)]
    [InlineData(60f, 3.7321f, 4.4641f)]
    public void A_turned_box_is_bounded_by_both_its_sides(float angle, float width, float height)
    {
        var b = NavShape.Box(Vector2.Zero, new Vector2(4, 2), angle).Bounds();
        // Rounding to four places first lets the tuples be compared exactly. At 30 degrees the
        // width is 4 cos 30 + 2 sin 30 = 4.4641; 60 degrees swaps width and height.
        Assert.Equal((width, height), (MathF.Round(b.Width, 4), MathF.Round(b.Height, 4)));
    }

    // An L: a 4 by 4 square without its top right 3 by 3.
    private static readonly Vector2[] L = [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4)];

    /// <summary>
    /// In the notch the nearest side decides: (1.15, 1.15) is 0.15 from both inner sides and so
    /// blocked at 0.2, though it is 0.212 from the corner (1, 1). (1.25, 1.25) is 0.25 from them
    /// and free.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> PolygonCases => new()
    {
        { "in its upright", 0.5f, 3f, 0f, true },
        { "in its foot", 3f, 0.5f, 0f, true },
        { "in the notch", 2f, 2f, 0f, false },
        { "in the notch, within the grown inner side", 1.2f, 2f, 0.3f, true },
        { "in the notch, past the grown inner side", 1.4f, 2f, 0.3f, false },
        { "past its far end, within the growth", 4.2f, 0.5f, 0.3f, true },
        { "past its far end", 4.2f, 0.5f, 0f, false },
        { "below it, within the growth", 2f, -0.25f, 0.3f, true },
        { "below it", 2f, -0.35f, 0.3f, false },
        { "near its inner corner", 1.15f, 1.15f, 0.2f, true },
        { "beyond its inner corner", 1.25f, 1.25f, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(PolygonCases))]
    public void A_polygon_blocks_its_inside_and_its_outline_grown(string what, float x, float y, float grow, bool inside) =>
        Assert.True(NavShape.Polygon(L).Contains(new Vector2(x, y), grow) == inside, what);

    /// <summary>
    /// The long side is the line x + y = 4, so a point's sum tells its side: 3.5 + 0.3 = 3.8 is in,
    /// 0.3 + 3.8 = 4.1 is out.
    /// </summary>
    private static readonly Vector2[] Triangle = [new(0, 0), new(4, 0), new(0, 4)];
    private static readonly Vector2[] Diamond = [new(0, 2), new(2, 0), new(4, 2), new(2, 4)];

    public static TheoryData<string, Vector2[], float, float, bool> SlantedCases => new()
    {
        // slanted edges: the crossing of each edge is its own line's, not a straight side's
        { "a triangle, well inside", Triangle, 1f, 1f, true },
        { "a triangle, just inside its long side", Triangle, 3.5f, 0.3f, true },
        { "a triangle, just inside its long side near the top", Triangle, 0.3f, 3.6f, true },
        { "a triangle, just past its long side", Triangle, 0.3f, 3.8f, false },
        { "a triangle, past its long side", Triangle, 2.1f, 2.1f, false },
        // level with the side corners: each corner counts once
        { "a diamond, its middle", Diamond, 2f, 2f, true },
        { "a diamond, level with its corners, left", Diamond, 0.5f, 2f, true },
        { "a diamond, level with its corners, right", Diamond, 3.9f, 2f, true },
        { "a diamond, level with its corners, outside left", Diamond, -0.1f, 2f, false },
        { "a diamond, level with its corners, outside right", Diamond, 4.1f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(SlantedCases))]
    public void A_polygon_with_slanted_sides_blocks_exactly_its_inside(string what, Vector2[] points, float x, float y, bool inside) =>
        Assert.True(NavShape.Polygon(points).Contains(new Vector2(x, y)) == inside, what);

    [Fact]
    public void A_polygon_with_a_repeated_point_still_blocks_its_grown_outline_and_an_empty_one_sits_at_the_origin()
    {
        // The second (4, 0) makes an edge of no length, where dividing by the length to find a
        // distance would give NaN. The points tested lie 0.2 and 0.4 from the side x = 4, either
        // side of the growth of 0.3.
        var square = NavShape.Polygon([new(0, 0), new(4, 0), new(4, 0), new(4, 4), new(0, 4)]);
        Assert.True(square.Contains(new Vector2(4.2f, 2f), 0.3f));
        Assert.False(square.Contains(new Vector2(4.4f, 2f), 0.3f));
        Assert.Equal(Vector2.Zero, NavShape.Polygon([]).Centre);
    }

    /// <summary>
    /// Queries pick areas by the bits of a 32-bit mask, as in ~(1 &lt;&lt; 3). C# takes an int's
    /// shift count modulo 32, so area 32 would pass for area 0.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Land_takes_areas_0_to_31(int area, bool taken)
    {
        var made = Record.Exception(() => NavShape.Circle(Vector2.Zero, 1f, area));
        Assert.Equal(taken, made is null);
        if (!taken) Assert.IsType<ArgumentOutOfRangeException>(made);
    }

    [Fact]
    public void A_polygon_is_bounded_by_its_points_and_centred_on_their_mean()
    {
        var p = NavShape.Polygon(L);
        // The six x values sum to 10, as do the y values. This is the mean of the corners, not the
        // centre of the area, which lies near 1.36.
        Assert.Equal(new Vector2(10f / 6f, 10f / 6f), p.Centre);
        var b = p.Bounds(0.5f);
        Assert.Equal((-0.5f, -0.5f, 5f, 5f), (b.X, b.Y, b.Width, b.Height));
        Assert.Equal((0f, 0f, 0f, 0f), (NavShape.Polygon([]).Bounds().X, NavShape.Polygon([]).Bounds().Y, NavShape.Polygon([]).Bounds().Width, NavShape.Polygon([]).Bounds().Height));
    }

    [Fact]
    public void A_surface_keeps_agent_centres_clear_of_obstacles_by_its_agent_radius()
    {
        var s = new SceneObject("nav").AddComponent<NavSurface2D>();
        s.Bounds = new Engine.Rendering.RectF(0, 0, 20, 10);
        s.CellSize = 0.25f;
        s.AgentRadius = 0.5f;
        s.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        s.AddObstacle(NavShape.Circle(new Vector2(5, 5), 1f));
        s.AddObstacle(NavShape.Polygon([new(12, 2), new(16, 2), new(14, 6)]));
        s.Build();
        // Cell centres 1.375 from the circle's: inside its radius grown by 0.5; 1.625: outside.
        Assert.False(s.IsWalkable(new Vector2(6.375f, 5.125f)));
        Assert.True(s.IsWalkable(new Vector2(6.625f, 5.125f)));
        Assert.False(s.IsWalkable(new Vector2(14f, 3f)));
        // The triangle's tip is at (14, 6): this cell centre is 0.395 from it, within the radius
        // of 0.5, and the next one up is 0.637 away.
        Assert.False(s.IsWalkable(new Vector2(14.125f, 6.375f)));
        Assert.True(s.IsWalkable(new Vector2(14.125f, 6.625f)));
    }

    [Fact]
    public void An_obstacle_takes_its_objects_position_turn_and_scale()
    {
        var o = new SceneObject("rock");
        o.Transform.Position = new Vector3(3, 4, 0);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        o.Transform.LocalScale = new Vector3(2, 3, 1);
        var ob = o.AddComponent<NavObstacle2D>();
        ob.Size = new Vector2(1, 2);
        ob.Offset = new Vector2(1, 0);

        // Size is scaled along the box's own axes, to (1 * 2, 2 * 3), and the quarter turn is
        // carried by the angle alone.
        var box = ob.WorldShape();
        Assert.Equal(90f, box.AngleDegrees, 3);
        Assert.Equal(new Vector2(2, 6), box.Size);
        // The offset is in the object's own units: scaled by 2, then turned a quarter.
        Assert.Equal(3f, box.Centre.X, 3);
        Assert.Equal(6f, box.Centre.Y, 3);

        // A circle has a single radius, so an uneven scale applies its larger factor: 0.5 * 3 =
        // 1.5.
        ob.Shape = NavShapeKind.Circle;
        ob.Radius = 0.5f;
        Assert.Equal(1.5f, ob.WorldShape().Radius, 3);

        ob.Shape = NavShapeKind.Polygon;
        ob.Offset = Vector2.Zero;
        ob.Points = [new(0, 0), new(1, 0), new(0, 1)];
        // The points come out in world space: (1, 0) scales to (2, 0), turns to (0, 2) and moves
        // to (3, 6); (0, 1) scales to (0, 3), turns to (-3, 0) and moves to (0, 4).
        var pts = ob.WorldShape().Points;
        Assert.Equal(3, pts.Length);
        Assert.Equal(3f, pts[1].X, 3);
        Assert.Equal(6f, pts[1].Y, 3);
        Assert.Equal(0f, pts[2].X, 3);
        Assert.Equal(4f, pts[2].Y, 3);
    }
}
