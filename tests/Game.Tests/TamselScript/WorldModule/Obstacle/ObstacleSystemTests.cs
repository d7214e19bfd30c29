/*
 * Checks the blocking shapes alone, then inside ObstacleSystem, which holds them in one list for
 * its point and line queries. Setting IsDestroyed only marks a shape; OnWorldUpdate takes marked
 * shapes out, while Clear and OnWorldExit empty the list at once. Cloud circles and scene views
 * feed the same list, the clouds by key and the views through the static ObstacleView.System
 * delegate.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using global::TamselScript.WorldModule;
using global::TamselScript.WorldModule.Obstacle;

namespace Game.Tests.TamselScript.WorldModule.Obstacle;

/// <summary>The world's light blocking shapes: their segment and point tests, the system's queries and removal, the cloud circles, the scene views.</summary>
public sealed class ObstacleSystemTests
{
    /// <summary>
    /// Extents are half sizes: a box at zero with extents (1, 1) reaches from -1 to 1 on both axes.
    /// </summary>
    private static ObstacleBox Box(Vector2 center, Vector2 extents)
    {
        var box = ObstacleBox.Create();
        box.Position = center;
        box.Center = center;
        box.Extents = extents;
        return box;
    }

    private static ObstacleCircle Circle(Vector2 at, float radius)
    {
        var circle = ObstacleCircle.Create();
        circle.Position = at;
        circle.Radius = radius;
        return circle;
    }

    /// <summary>
    /// Each row holds the start, the end, whether it hits, and the hit point, which is zero for a
    /// miss.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, float, float> BoxSegments => new()
    {
        // Through the box from the left, then from the right: the nearest side to the start.
        { -3, 0, 3, 0, true, -1, 0 },
        { 3, 0, -3, 0, true, 1, 0 },
        // Along the top side: the top is parallel, the left and right sides cross at its ends.
        { -3, 1, 3, 1, true, -1, 1 },
        // Ending exactly on a side counts.
        { -3, 0, -1, 0, true, -1, 0 },
        { -3, 2, 3, 2, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BoxSegments))]
    public void A_box_is_hit_where_the_segment_first_crosses_a_side(float fx, float fy, float tx, float ty, bool hits, float hx, float hy)
    {
        var box = Box(Vector2.Zero, Vector2.One);
        Assert.Equal(hits, box.Intersects(new Vector2(fx, fy), new Vector2(tx, ty), out var hit));
        Assert.Equal(new Vector2(hx, hy), hit);
    }

    /// <summary>
    /// Each row holds the start, the end, whether it hits, and the hit's x. The circle lies at zero
    /// with radius 0.52, and its hits fall on the x axis, so y is expected to be 0 throughout.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, float> CircleSegments => new()
    {
        { -2, 0, 2, 0, true, -0.52f },
        // Ending exactly on the circle does not count; starting inside hits at the exit; wholly inside misses.
        { -2, 0, -0.52f, 0, false, 0 },
        { 0, 0, 2, 0, true, 0.52f },
        { -0.1f, 0, 0.1f, 0, false, 0 },
        // A tangent and a segment of no length miss.
        { -2, 0.52f, 2, 0.52f, false, 0 },
        { 1, 1, 1, 1, false, 0 },
    };

    [Theory]
    [MemberData(nameof(CircleSegments))]
    public void A_circle_is_hit_strictly_between_the_ends(float fx, float fy, float tx, float ty, bool hits, float hx)
    {
        Assert.Equal(hits, ObstacleCircle.SegmentHit(new Vector2(fx, fy), new Vector2(tx, ty), Vector2.Zero, 0.52f, out var hit));
        Assert.Equal(hx, hit.X, 4);
        Assert.Equal(0f, hit.Y, 4);
    }

    [Fact]
    public void Edges_count_inside_a_box_and_outside_a_circle()
    {
        Assert.True(Box(Vector2.Zero, Vector2.One).Contains(new Vector2(1, -1)));
        Assert.False(Box(Vector2.Zero, Vector2.One).Contains(new Vector2(1.001f, 0)));
        Assert.False(Circle(Vector2.Zero, 0.52f).Contains(new Vector2(0.52f, 0)));
        Assert.True(Circle(Vector2.Zero, 0.52f).Contains(new Vector2(0.5f, 0)));
    }

    [Fact]
    public void A_linecast_answers_the_nearest_hit_pulled_back_and_the_last_point_outside()
    {
        var system = new ObstacleSystem();
        var outside = new Vector2(9, 9);
        // With no shapes the line misses, and the ref point keeps the value it came in with.
        Assert.False(system.Linecast(new Vector2(-2, 0), new Vector2(2, 0), out _, ref outside));
        Assert.Equal(new Vector2(9, 9), outside);

        // The farther circle goes in first, so the nearest hit cannot come from list order: from x
        // = -2 the line meets this one at 3 - 0.52 = 2.48 and the next at -0.52.
        system.Add(Circle(new Vector2(3, 0), 0.52f));
        system.Add(Circle(Vector2.Zero, 0.52f));
        Assert.True(system.Linecast(new Vector2(-2, 0), new Vector2(4, 0), out var nearest, ref outside));
        // The hit at -0.52 is pulled back by 0.03 towards the start, giving -0.55.
        Assert.Equal(-0.55f, nearest.X, 4);
        // The later circle in the list sets the point outside: its own pulled-back hit.
        Assert.Equal(-0.55f, outside.X, 4);
        Assert.True(system.LastHit);

        // From inside the first circle: its exit pulled back lies inside it, so outside keeps its value.
        var kept = new Vector2(7, 7);
        // The exit at 0.52 less 0.03 gives 0.49. The other circle begins at 2.48, past the end of
        // this line.
        Assert.True(system.Linecast(new Vector2(0.1f, 0), new Vector2(1, 0), out nearest, ref kept));
        Assert.Equal(0.49f, nearest.X, 4);
        Assert.Equal(new Vector2(7, 7), kept);
        // A miss also resets LastHit, which the hit before had left true.
        Assert.False(system.Linecast(new Vector2(-2, 5), new Vector2(2, 5), out _, ref kept));
        Assert.False(system.LastHit);
    }

    [Fact]
    public void Marked_shapes_answer_until_the_next_tick_which_drops_them_all_and_the_exit_clears_the_rest()
    {
        var system = new ObstacleSystem();
        var a = Circle(Vector2.Zero, 1);
        var b = Box(new Vector2(5, 0), Vector2.One);
        var c = Circle(new Vector2(10, 0), 1);
        system.Add(a);
        system.Add(b);
        system.Add(c);
        a.IsDestroyed = b.IsDestroyed = true;
        Assert.True(system.IsInObstacle(Vector2.Zero));
        // The two marked shapes are neighbours in the list, so a sweep that skipped the entry
        // after a removed one would leave b behind.
        system.OnWorldUpdate(new WorldData());
        Assert.Same(c, Assert.Single(system.Shapes));
        Assert.False(system.IsInObstacle(Vector2.Zero));
        Assert.True(system.IsInObstacle(new Vector2(10, 0.5f)));
        system.OnWorldExit(new WorldData());
        Assert.Empty(system.Shapes);
        Assert.False(system.IsInObstacle(new Vector2(10, 0.5f)));
    }

    [Fact]
    public void A_cloud_key_keeps_its_first_circle_and_is_free_again_as_soon_as_it_is_removed()
    {
        var system = new ObstacleSystem();
        var clouds = system.Clouds;
        clouds.Radius = 1.352f;
        clouds.AddCloudObstacle("1_2", new Vector2(2, 2));
        // The key is taken, so this add is ignored and the circle stays at (2, 2).
        clouds.AddCloudObstacle("1_2", new Vector2(8, 8));
        var first = (ObstacleCircle)Assert.Single(system.Shapes);
        Assert.Equal(new Vector2(2, 2), first.Position);
        Assert.Equal(1.352f, first.Radius);

        clouds.RemoveCloudObstacle("1_2");
        clouds.AddCloudObstacle("1_2", new Vector2(8, 8));
        // Removing frees the key at once but only marks the circle, so the old and the new one are
        // both listed until the next update.
        Assert.Equal(2, system.Shapes.Count);
        system.OnWorldUpdate(new WorldData());
        Assert.Equal(new Vector2(8, 8), Assert.Single(system.Shapes).Position);
        Assert.True(clouds.Has("1_2"));
        // Clear has to empty the keys along with the shapes, or a key would stay taken with no
        // circle behind it.
        system.Clear();
        Assert.Equal(0, clouds.Count);
    }

    [Fact]
    public void A_view_builds_its_shape_a_frame_after_it_is_enabled_and_marks_it_when_disabled()
    {
        using var host = new TestHost();
        var system = new ObstacleSystem();
        // The delegate is static and outlives this test, so the former one is put back in the
        // finally block.
        var before = ObstacleView.System;
        ObstacleView.System = () => system;
        try
        {
            var o = new SceneObject("Rock");
            o.Transform.Position = new Vector3(4, 1, 0);
            var box = o.AddComponent<ObstacleBoxView>();
            box.Size = new Vector2(2, 4);
            box.LocalPos = new Vector2(1, 0);
            var round = new SceneObject("Pond");
            round.Transform.Position = new Vector3(-4, 0, 0);
            var circle = round.AddComponent<ObstacleCircleView>();
            circle.Radius = 2;
            circle.LocalPos = new Vector2(0, 1);
            // Adding the component builds no shape yet, which lets the size and offset set after
            // it still count.
            Assert.Empty(system.Shapes);
            host.Step();
            host.Step();
            Assert.Equal(2, system.Shapes.Count);
            // The box is centred at (4, 1) + (1, 0) = (5, 1). Size is the full size, so it spans x
            // 4 to 6 and y -1 to 3: (5.9, 2.9) is inside and (3.9, 1) outside.
            Assert.True(system.IsInObstacle(new Vector2(5.9f, 2.9f)));
            Assert.False(system.IsInObstacle(new Vector2(3.9f, 1)));
            // The circle's centre is (-4, 0) + (0, 1) = (-4, 1), so this point is 1.9 away, within
            // the radius of 2.
            Assert.True(system.IsInObstacle(new Vector2(-4, 2.9f)));

            o.SetActive(false);
            // Disabling only marked the box; this update takes it out and leaves the circle.
            system.OnWorldUpdate(new WorldData());
            Assert.Same(circle.Shape, Assert.Single(system.Shapes));

            // The exit releases the circle; the view's later disable must not mark the pool's next owner of it.
            system.Clear();
            // Create may hand back the very circle just released, so a view still holding on to it
            // would mark a shape that now belongs to someone else.
            var reused = ObstacleCircle.Create();
            system.Add(reused);
            round.SetActive(false);
            Assert.False(reused.IsDestroyed);
        }
        finally { ObstacleView.System = before; }
    }
}
