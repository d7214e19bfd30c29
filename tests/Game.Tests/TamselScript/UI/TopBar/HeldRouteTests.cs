using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Rendering;
using Game.Tests.Support;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.TopBar;

/// <summary>
/// The path line's route on a real navigation surface: a field with a house square across the way to a plate
/// behind it, so the two ways round the house are alike for a leader walking up its middle.
/// </summary>
public sealed class HeldRouteTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly NavPath _path = new(32);
    private readonly NavSurface2D _field;
    private static readonly Vector2 Plate = new(10, 9);

    public HeldRouteTests()
    {
        _field = new SceneObject("nav").AddComponent<NavSurface2D>();
        _field.Bounds = new RectF(0, 0, 20, 10);
        _field.CellSize = 0.25f;
        _field.AddLand(NavShape.Box(new Vector2(10, 5), new Vector2(20, 10)));
        _field.AddObstacle(NavShape.Box(new Vector2(10, 5.5f), new Vector2(4, 2)));
        _field.Build();
    }

    public void Dispose() => _host.Dispose();

    private int Plan(Vector2 from)
    {
        Assert.True(_field.CalculatePath(from, Plate, -1, _path));
        return _path.CornerCount;
    }

    private void Replan(HeldRoute route, Vector2 from)
    {
        var n = Plan(from);
        route.Set(Plate, _path.Corners, n);
    }

    // Which side of the house a route passes: the first corner off the leader's line.
    private static int Side(ReadOnlySpan<Vector2> corners)
    {
        foreach (var c in corners)
            if (MathF.Abs(c.X - 10f) > 1f) return Math.Sign(c.X - 10f);
        return 0;
    }

    // The leader walks up toward the house, drifting a little to either side between refreshes, as a player's
    // presses do.
    private static IEnumerable<Vector2> Walk() => Enumerable.Range(0, 8).Select(k => new Vector2(10f + (k % 2 == 0 ? -0.15f : 0.15f), 1f + 0.35f * k));

    [Fact]
    public void A_route_round_a_house_keeps_its_side_while_the_leader_drifts_across_the_middle()
    {
        // The fault the route is held against: planned from each step, the way round swings side to side.
        Assert.Equal(2, Walk().Select(p => { Plan(p); return Side(_path.Corners); }).Distinct().Count());

        var route = new HeldRoute();
        var sides = new List<int>();
        foreach (var leader in Walk())
        {
            if (!route.Hold(leader, Plate)) Replan(route, leader);
            Assert.Equal(leader, route.Corners[0]);
            Assert.Equal(Plate, route.Corners[^1]);
            sides.Add(Side(route.Corners));
        }
        Assert.Single(sides.Distinct());
        Assert.NotEqual(0, sides[0]);
    }

    [Theory]
    [InlineData(0f, 0f, true)]       // the leader where it was: the same route
    [InlineData(0.6f, 0f, true)]     // a step aside, still on it
    [InlineData(2.5f, 0f, false)]    // walked well off it: planned again
    [InlineData(0f, 1f, false)]      // the target moved: planned again
    public void A_held_route_is_planned_again_only_when_the_leader_leaves_it_or_the_target_moves(float aside, float targetMoved, bool held)
    {
        var start = new Vector2(9.85f, 1f);
        var route = new HeldRoute();
        Replan(route, start);
        var side = Side(route.Corners);
        Assert.Equal(held, route.Hold(start + new Vector2(-side * aside, 0.2f), Plate + new Vector2(targetMoved, 0)));
    }

    [Fact]
    public void Corners_the_leader_has_passed_drop_off_the_route()
    {
        var route = new HeldRoute();
        Replan(route, new Vector2(9.85f, 1f));
        var corners = route.Corners.ToArray();
        Assert.True(corners.Length >= 3);
        // Just past the first bend, on the way to the next.
        var past = Vector2.Lerp(corners[1], corners[2], 0.3f);
        Assert.True(route.Hold(past, Plate));
        Assert.Equal([past, .. corners[2..]], route.Corners.ToArray());
    }

    [Fact]
    public void A_plan_longer_than_the_route_is_planned_again_on_its_last_held_leg()
    {
        var route = new HeldRoute(capacity: 3);
        Vector2[] plan = [new(0, 0), new(2, 0), new(2, 2), new(4, 2), new(4, 4)];
        route.Set(plan[^1], plan, plan.Length);
        Assert.True(route.Hold(new Vector2(1, 0.2f), plan[^1]));
        Assert.False(route.Hold(new Vector2(2.1f, 1.5f), plan[^1]));
    }
}
