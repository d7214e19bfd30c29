using System.Numerics;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

public sealed class WorldToolTests
{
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
        Assert.Equal(new Vector2(3, 0), WorldTool.ClampToRing(new Vector2(3, 0), Vector2.Zero, 3, 2, 4));
        Assert.Equal(new Vector2(4, 0), WorldTool.ClampToRing(new Vector2(5, 0), Vector2.Zero, 5, 2, 4));
        Assert.Equal(new Vector2(1, 3), WorldTool.ClampToRing(new Vector2(1, 1.5f), new Vector2(1, 1), 0.5f, 2, 4));
        Assert.Equal(new Vector2(1, 1), WorldTool.ClampToRing(new Vector2(1, 1), new Vector2(1, 1), 0, 2, 4));
    }

    [Fact]
    public void RadialPoints_go_from_the_outer_circle_inwards_and_a_seed_gives_the_same_points()
    {
        var points = new List<Vector2>();
        WorldTool.ResetSeed(40);
        WorldTool.RadialPoints(points, 3, new Vector2(1, 1), 3);
        Assert.Equal(new[] { 3f, 2f, 1f }, points.Select(p => MathF.Round((p - new Vector2(1, 1)).Length(), 3)));
        var again = new List<Vector2>();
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
        WorldTool.FillRingPoints(points, 4, new Vector2(10, 0), new Vector2(10, 0), 2f, 3f, shuffle: false);
        Assert.Equal(6, points.Count);
        Assert.All(points.Take(4), p => Assert.InRange(Vector2.Distance(p, new Vector2(10, 0)), 2f - 1e-4f, 3f + 1e-4f));
        Assert.Equal(new Vector2(99, 99), points[5]);
        // Shuffled, the whole list is mixed: the same points in some order.
        var before = points.ToList();
        WorldTool.Shuffle(points);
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
            return Enumerable.Range(0, 6).Select(_ => WorldTool.RandomPointAround(Vector3.Zero, Vector2.UnitY, 1f, 3f))
                .Append(WorldTool.RandomPointNearTarget()).ToList();
        }

        Assert.Equal(Draw(41), Draw(41));
        Assert.NotEqual(Draw(41), Draw(42));
    }

    [Fact]
    public void Outside_a_dungeon_no_dungeon_type_is_current_and_the_world_is_never_busy()
    {
        Assert.All(Enum.GetValues<global::TamselScript.DungeonService.DungeonType>(), t => Assert.False(WorldTool.IsInDungeonType(t)));
        Assert.False(WorldTool.IsInDungeon());
        Assert.False(WorldTool.IsBusy());
    }
}
