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
}
