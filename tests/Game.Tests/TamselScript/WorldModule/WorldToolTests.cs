/*
 * Runs WorldTool's geometry, random point, ordering and follow target helpers on hand-made values,
 * and VertexData's stored polar form with them. No test here starts a game. The random points come
 * from a generator that WorldTool holds and ResetSeed restarts, so a test comparing two runs
 * resets it before each one. The other random tests check bounds that fit any draw, or hand in
 * their own draws or Random. Lengths and angles that pass through trigonometry are compared with a
 * small margin.
 */
using System.Numerics;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class WorldToolTests
{
    /// <summary>
    /// The angle is counted in degrees from the positive x axis: (0, -1), which Atan2 puts at -90,
    /// has to come out as 270.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 1, 270)]
    [InlineData(-1, 0, 1, 180)]
    [InlineData(3, 4, 5, 53.1301)]
    public void ToPolar_gives_the_length_and_an_angle_from_0_to_360(float x, float y, float length, float degrees)
    {
        var p = WorldTool.ToPolar(new Vector2(x, y));
        Assert.Equal(length, p.X, 3);
        Assert.Equal(degrees, p.Y, 3);
    }

    [Fact]
    public void ClampToRing_keeps_points_inside_the_ring_and_pulls_others_onto_its_edge_along_their_ray()
    {
        // The third argument is the point's distance from the centre, worked out by the caller;
        // the last two are the ring's inner and outer radius.
        Assert.Equal(new Vector2(3, 0), WorldTool.ClampToRing(new Vector2(3, 0), Vector2.Zero, 3, 2, 4));
        Assert.Equal(new Vector2(4, 0), WorldTool.ClampToRing(new Vector2(5, 0), Vector2.Zero, 5, 2, 4));
        // Half a unit above the centre is inside the inner radius 2, so the point moves out along
        // its ray to y = 1 + 2 = 3.
        Assert.Equal(new Vector2(1, 3), WorldTool.ClampToRing(new Vector2(1, 1.5f), new Vector2(1, 1), 0.5f, 2, 4));
        // On the centre itself there is no ray to follow: the point comes back as it was, though
        // it lies inside the inner radius.
        Assert.Equal(new Vector2(1, 1), WorldTool.ClampToRing(new Vector2(1, 1), new Vector2(1, 1), 0, 2, 4));
    }

    [Fact]
    public void RadialPoints_go_from_the_outer_circle_inwards_and_a_seed_gives_the_same_points()
    {
        var points = new List<Vector2>();
        WorldTool.ResetSeed(40);
        WorldTool.RadialPoints(points, 3, new Vector2(1, 1), 3);
        // Three points over radius 3 land 3, 2 and 1 from the centre (1, 1); rounding takes off
        // the float error of the turn.
        Assert.Equal(new[] { 3f, 2f, 1f }, points.Select(p => MathF.Round((p - new Vector2(1, 1)).Length(), 3)));
        var again = new List<Vector2>();
        // The seed has to be set again, since the first call has moved the generator on.
        WorldTool.ResetSeed(40);
        WorldTool.RadialPoints(again, 3, new Vector2(1, 1), 3);
        Assert.Equal(points, again);
        var none = new List<Vector2>();
        WorldTool.RadialPoints(none, 3, Vector2.Zero, 0.05f);
        Assert.Empty(none);
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        var list = Enumerable.Range(0, 20).ToList();
        // A fixed seed keeps the last check steady: a free shuffle could, however rarely, give
        // back the starting order.
        WorldTool.Shuffle(list, new Random(3));
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void BuildRoleKey_swaps_the_last_two_numbers() => Assert.Equal("a_1_3_2", WorldTool.BuildRoleKey("a", 1, 2, 3));
    [Fact]
    public void FillRingPoints_writes_over_the_first_entries_keeps_the_rest_and_every_point_lies_in_the_ring_of_the_reference()
    {
        var points = Enumerable.Repeat(new Vector2(99, 99), 6).ToList();
        // Entries 0 to 3 are overwritten in place and the list does not grow. Both points given
        // are (10, 0), so the four must lie 2 to 3 from it.
        WorldTool.FillRingPoints(points, 4, new Vector2(10, 0), new Vector2(10, 0), 2f, 3f, shuffle: false);
        Assert.Equal(6, points.Count);
        Assert.All(points.Take(4), p => Assert.InRange(Vector2.Distance(p, new Vector2(10, 0)), 2f - 1e-4f, 3f + 1e-4f));
        Assert.Equal(new Vector2(99, 99), points[5]);
        // Shuffled, the whole list is mixed: the same points in some order.
        var before = points.ToList();
        WorldTool.Shuffle(points);
        // Sorting both lists by x, then y makes the comparison blind to order, while a lost or
        // doubled point still shows.
        Assert.Equal(before.OrderBy(p => p.X).ThenBy(p => p.Y), points.OrderBy(p => p.X).ThenBy(p => p.Y));
        var few = new List<Vector2>();
        WorldTool.FillRingPoints(few, 3, Vector2.Zero, new Vector2(50, 0), 1f, 2f, shuffle: false);
        // Points far from the reference are pulled onto its ring.
        Assert.All(few, p => Assert.InRange(Vector2.Distance(p, new Vector2(50, 0)), 1f - 1e-4f, 2f + 1e-4f));
    }

    [Fact]
    public void RandomPointAround_turns_the_direction_by_45_to_135_degrees_and_keeps_the_centres_height()
    {
        for (var i = 0; i < 50; i++)
        {
            var p = WorldTool.RandomPointAround(new Vector3(1, 1, 7), Vector2.UnitX, 2f, 4f);
            var offset = new Vector2(p.X - 1, p.Y - 1);
            Assert.InRange(offset.Length(), 2f - 1e-4f, 4f + 1e-4f);
            // The direction is the x axis, so the offset's own angle is the turn; Abs folds a turn
            // to the other side, such as -90, onto the same range.
            var degrees = MathF.Abs(MathF.Atan2(offset.Y, offset.X)) * 180f / MathF.PI;
            Assert.InRange(degrees, 45f - 1e-3f, 135f + 1e-3f);
            Assert.Equal(7f, p.Z);
        }
    }

    [Fact]
    public void The_random_points_repeat_from_the_same_world_seed_and_differ_from_another()
    {
        static List<Vector3> Draw(int seed)
        {
            WorldTool.ResetSeed(seed);
            // RandomPointNearTarget is an argument of Append and so draws first, though its point
            // stands last; the six others draw when ToList runs the Select. ToList also ends the
            // drawing before the next call resets the seed.
            return Enumerable.Range(0, 6).Select(_ => WorldTool.RandomPointAround(Vector3.Zero, Vector2.UnitY, 1f, 3f))
                .Append(WorldTool.RandomPointNearTarget()).ToList();
        }

        Assert.Equal(Draw(41), Draw(41));
        Assert.NotEqual(Draw(41), Draw(42));
    }

    /// <summary>
    /// The test for greater has no margin, so swapping the arguments can change more than the sign:
    /// 1.0005 against 1 gives 1, but 1 against 1.0005 gives 0. NaN counts as farther than a number.
    /// </summary>
    [Theory]
    // first distance, second distance, answer: greater first is 1, within a thousandth 0, else -1
    [InlineData(2f, 1f, 1)]
    [InlineData(1f, 2f, -1)]
    [InlineData(1f, 1.0005f, 0)]
    [InlineData(1.0005f, 1f, 1)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 1f, 1)]
    [InlineData(1f, float.NaN, -1)]
    [InlineData(float.NaN, float.NaN, 0)]
    public void CompareDistances_puts_the_farther_after_and_ties_within_a_thousandth(float a, float b, int expected) =>
        Assert.Equal(expected, WorldTool.CompareDistances(a, b));

    [Fact]
    public void SortByDistance_puts_the_nearest_first_and_leaves_short_lists_alone()
    {
        static List<Vector2> Sorted(Vector2 point, params Vector2[] at)
        {
            var list = at.ToList();
            WorldTool.SortByDistance(point, list, static p => p);
            return list;
        }

        Assert.Empty(Sorted(Vector2.Zero));
        Assert.Equal([new Vector2(9, 9)], Sorted(Vector2.Zero, new Vector2(9, 9)));
        // The distances are 3, 1 and 2, so the point given last lands in the middle.
        Assert.Equal([new Vector2(1, 0), new Vector2(0, -2), new Vector2(3, 0)], Sorted(Vector2.Zero, new(3, 0), new(1, 0), new(0, -2)));
        Assert.Equal([new Vector2(4, 1), new Vector2(0, 1)], Sorted(new Vector2(5, 1), new(0, 1), new(4, 1)));
        // A point no distance can be measured to, or positions that are no number, sort without the sort giving up:
        // it needs a thing to tie with itself, which the bare rule misses for infinite distances.
        var many = Enumerable.Range(0, 40).Select(i => new Vector2(i % 7, i % 5)).ToList();
        // Squaring float.MaxValue overflows, so all forty distances are infinite and tie; the
        // check is that no entry is lost, not their order.
        WorldTool.SortByDistance(new Vector2(float.MaxValue), many, static p => p);
        Assert.Equal(40, many.Count);
        var lost = Enumerable.Range(0, 40).Select(i => i % 3 == 0 ? new Vector2(float.NaN) : new Vector2(i, 0)).ToList();
        WorldTool.SortByDistance(Vector2.Zero, lost, static p => p);
        // Of 0 to 39, fourteen divide by 3 and became NaN; the 26 others come first in rising x,
        // the NaN positions after them.
        Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 3 != 0).Select(i => new Vector2(i, 0)), lost.Take(26));
        Assert.All(lost.Skip(26), p => Assert.True(float.IsNaN(p.X)));
    }

    /// <summary>
    /// Both points have y = 1, so the distance is the gap in x. A gap of float.MaxValue overflows
    /// when squared and must still read as far.
    /// </summary>
    [Theory]
    // follow target x, point x, distance, near
    [InlineData(0f, 2f, 2f, true)]
    [InlineData(0f, 2.01f, 2f, false)]
    [InlineData(5f, 5f, 0f, true)]
    [InlineData(float.MaxValue, 0f, 1000f, false)]
    public void IsNearFollowTarget_holds_up_to_the_distance_itself(float follow, float point, float distance, bool near) =>
        Assert.Equal(near, WorldTool.IsNearFollowTarget(new Vector2(point, 1), distance, new Vector2(follow, 1)));

    [Theory]
    // the two draws in [0, 1): x first, then y
    [InlineData(0f, 0.999f, -0.5f, 0.499f)]
    [InlineData(0.5f, 0.25f, 0f, -0.25f)]
    public void RandomPointNear_takes_x_then_y_from_the_given_draws_within_half_a_unit(float first, float second, float dx, float dy)
    {
        // A third Dequeue would throw, and the empty queue shows that both draws were taken. Each
        // is shifted down by half: 0.25 becomes -0.25.
        var draws = new Queue<float>([first, second]);
        var p = WorldTool.RandomPointNear(new Vector2(10, -3), draws.Dequeue);
        Assert.Empty(draws);
        Assert.Equal(10 + dx, p.X, 4);
        Assert.Equal(-3 + dy, p.Y, 4);
        Assert.Equal(0f, p.Z);
        // With no draws handed in the helper takes its own, so only the bounds can be checked.
        for (var i = 0; i < 50; i++)
        {
            var own = WorldTool.RandomPointNear(new Vector2(10, -3));
            Assert.InRange(own.X, 9.5f, 10.5f);
            Assert.InRange(own.Y, -3.5f, -2.5f);
        }
    }

    [Fact]
    public void A_tile_corner_keeps_the_polar_form_it_first_worked_out_and_names_its_next_corner()
    {
        var corner = new VertexData { UnitID = "u7", ID = 5, Value = new Vector2(0, -2), GroupID = 3 };
        Assert.Equal(new Vector2(2, 270), corner.Polar());
        corner.Value = new Vector2(1, 0);
        // Value is now (1, 0), which worked out afresh would give (1, 0), but the first result
        // still comes back: moving a corner after Polar does not renew it.
        Assert.Equal(new Vector2(2, 270), corner.Polar());
        // Corner IDs run from 0 to 5, so the one after 5 is 0.
        Assert.Equal(0, corner.NextID());
        Assert.Equal(3, new VertexData { ID = 2 }.NextID());
        // A corner on the centre has no polar form to keep: it is worked out again once the value moves.
        var centre = new VertexData();
        Assert.Equal(Vector2.Zero, centre.Polar());
        centre.Value = new Vector2(-1, 0);
        Assert.Equal(new Vector2(1, 180), centre.Polar());
        corner.Check = true;
        // The text shows Value as it is now, not the kept polar form.
        Assert.Equal("<UnitID>u7</UnitID>><ID>5</ID>><Value><1, 0></Value>><Flag>0</Flag>><GroupID>3</GroupID>><Check>True</Check>>", corner.ToString());
    }

    /// <summary>
    /// Going over the enum's values covers a dungeon type added later as well.
    /// </summary>
    [Fact]
    public void Outside_a_dungeon_no_dungeon_type_is_current_and_the_world_is_never_busy()
    {
        Assert.All(Enum.GetValues<global::TamselScript.DungeonService.DungeonType>(), t => Assert.False(WorldTool.IsInDungeonType(t)));
        Assert.False(WorldTool.IsInDungeon());
        Assert.False(WorldTool.IsBusy());
    }
}
