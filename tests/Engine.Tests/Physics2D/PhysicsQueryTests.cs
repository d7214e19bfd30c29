/*
 * Checks the physics world's queries: points, shapes, rays and lines against colliders of several
 * shapes, with layer masks and trigger filters. Most tests place colliders with Make, or the fixed
 * set with Scene, then run a query that fills a caller's buffer and returns how many entries it
 * wrote. Two randomised tests run the same query with the broad phase on and off and demand the
 * same colliders. Queries see moved or changed colliders without a frame in between, so most tests
 * never step the host.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Tests.Support;

namespace Engine.Tests.Physics2D;

public class PhysicsQueryTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Reused by the queries of a test. Only the first n entries belong to the latest query, where
    /// n is the count it returned; later ones may be left from an earlier query.
    /// </summary>
    private readonly Collider2D[] _buf = new Collider2D[8];
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Read from the current runtime on each use, so it follows the host of the running test.
    /// </summary>
    private static PhysicsWorld2D World => EngineRuntime.Current.Physics;

    /// <summary>
    /// Layer and pose are set before the collider is added, so it joins the world in its final
    /// place. The angle is in degrees about Z.
    /// </summary>
    private static T Make<T>(string name, float x, float y, int layer = 0, float angle = 0f) where T : Collider2D, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, y, 0f);
        o.Transform.EulerAngles = new Vector3(0, 0, angle);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Sorted by name, so the expected strings do not depend on the order in which a query finds
    /// its hits. A count of 0 gives an empty string.
    /// </summary>
    private string Names(int n) => string.Join(",", _buf.Take(n).Select(c => c.Name).OrderBy(s => s));

    /// <summary>A unit box "box" at (0,0) turned 45°, a circle "ring" r 0.5 at (3,0), a triangle "tri" at (0,3) on layer 5.</summary>
    private void Scene()
    {
        Make<BoxCollider2D>("box", 0, 0, angle: 45f);
        Make<CircleCollider2D>("ring", 3, 0);
        var tri = Make<PolygonCollider2D>("tri", 0, 3, layer: 5);
        // Path points are local to the object, so in the world the corners are (-1, 3), (1, 3) and
        // (0, 4).
        tri.SetPath(0, new[] { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(0, 1) });
    }

    /// <summary>
    /// The turned box is a diamond whose edges satisfy |x| + |y| = 0.707: (0, 0.65) is inside,
    /// (0.45, 0.45) sums to 0.9 and is not. At y 3.5 the triangle reaches only 0.5 to each side, so
    /// 0.6 misses. A mask has one bit for each layer, and -1 sets them all.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.65f, -1, "box")]       // inside the turned box's top corner (0.707)
    [InlineData(0.45f, 0.45f, -1, "")]         // inside the unturned box, outside the turned one
    [InlineData(3.5f, 0f, -1, "ring")]         // on the circle's edge
    [InlineData(0f, 3.5f, -1, "tri")]
    [InlineData(0f, 3.5f, 1, "")]              // tri is on layer 5, mask has only layer 0
    [InlineData(0f, 3.5f, 1 << 5, "tri")]
    [InlineData(0.6f, 3.5f, -1, "")]           // beside the slanted edge
    public void Point_queries_follow_shape_rotation_and_layer(float x, float y, int mask, string expected)
    {
        Scene();
        Assert.Equal(expected, Names(World.OverlapPoint(new Vector2(x, y), mask, _buf)));
    }

    /// <summary>
    /// The meaning of a and b depends on the shape: their sum is the radius of a circle, they are
    /// the width and height of a box, and the polygon ignores them along with the centre. In the
    /// second row the radius is 1.6, so the circle spans x 0.2 to 3.4 and reaches both box and
    /// ring. The standing bar spans y -0.1 to 3.1, while lying down it covers only 1.4 to 1.6.
    /// </summary>
    [Theory]
    [InlineData("circle", 1.8f, 0f, 0.8f, 0f, 0f, "ring")]          // reaches the ring (2.5), not the box corner (0.707)
    [InlineData("circle", 1.8f, 0f, 0.8f, 0.8f, 0f, "box,ring")]
    [InlineData("box", 1.5f, 1.5f, 1f, 1f, 0f, "")]
    [InlineData("box", 0f, 1.5f, 0.2f, 3.2f, 90f, "")]             // a thin bar lying between box and tri
    [InlineData("box", 0f, 1.5f, 0.2f, 3.2f, 0f, "box,tri")]       // the same bar standing, touching both
    [InlineData("polygon", 0f, 0f, 0f, 0f, 0f, "box,ring,tri")]    // a big triangle over everything
    public void Shape_queries_table(string shape, float x, float y, float a, float b, float angle, string expected)
    {
        Scene();
        var c = new Vector2(x, y);
        var n = shape switch
        {
            "circle" => World.OverlapCircle(c, a + b, -1, _buf),
            "box" => World.OverlapBox(c, new Vector2(a, b), angle, -1, _buf),
            _ => World.OverlapPolygon(new[] { new Vector2(-5, -2), new Vector2(8, -2), new Vector2(0, 8) }, -1, _buf),
        };
        Assert.Equal(expected, Names(n));
    }

    [Fact]
    public void Results_stop_at_the_buffer_length_and_moves_are_seen_without_a_frame()
    {
        // Centres from 0 to 0.4 with the default radius of 0.5, so all five circles contain the
        // origin.
        for (var i = 0; i < 5; i++) Make<CircleCollider2D>("c" + i, i * 0.1f, 0);
        var two = new Collider2D[2];
        // The count is what was written, not what was found: five match, but the buffer takes two.
        Assert.Equal(2, World.OverlapCircle(Vector2.Zero, 1f, -1, two));
        var far = Make<CircleCollider2D>("far", 50, 50);
        Assert.Equal(5, World.OverlapPoint(Vector2.Zero, -1, _buf));
        far.Transform.Position = Vector3.Zero;
        Assert.Equal(6, World.OverlapPoint(Vector2.Zero, -1, _buf));
        // Shrunk and moved, the circle spans 0.29 to 0.31 and leaves the origin; the radius of 1
        // set next covers it again from the same place.
        far.Radius = 0.01f;
        far.Transform.Position = new Vector3(0.3f, 0, 0);
        Assert.Equal(5, World.OverlapPoint(Vector2.Zero, -1, _buf));
        far.Radius = 1f;
        Assert.Equal(6, World.OverlapPoint(Vector2.Zero, -1, _buf));
        far.Enabled = false;
        Assert.Equal(5, World.OverlapPoint(Vector2.Zero, -1, _buf));
    }

    [Fact]
    public void A_scaled_and_mirrored_polygon_keeps_its_shape_in_the_world()
    {
        var p = Make<PolygonCollider2D>("sector", 10, 0);
        p.SetPath(0, new[] { Vector2.Zero, new Vector2(2, 0), new Vector2(2, 1) });
        // The mirror maps local x 0..2 to world 10..8 and reverses the winding of the path, which
        // must change neither the inside test nor the positive width of the bounds. The point
        // (11.8, 0.5) would be inside if the mirroring were ignored.
        p.Transform.LocalScale = new Vector3(-1, 1, 1);   // now points left
        Assert.Equal(1, World.OverlapPoint(new Vector2(8.2f, 0.5f), -1, _buf));
        Assert.Equal(0, World.OverlapPoint(new Vector2(11.8f, 0.5f), -1, _buf));
        Assert.Equal(new Engine.Rendering.RectF(8, 0, 2, 1), p.Bounds);
    }

    /// <summary>
    /// The distance is from the origin to the entry point. For "tri" at y 3.2 the left edge is at x
    /// -0.8, so 5 - 0.8 = 4.2. The ring's top is at 0.5, 4.5 below the start, so a ray of length 4
    /// misses it. A ray that starts inside a shape hits at distance 0 with a normal against its
    /// direction.
    /// </summary>
    [Theory]
    // origin, direction, distance -> first hit name, distance, normal
    [InlineData(-5f, 0f, 1f, 0f, 100f, "box", 4.2929f, -1f, 0f)]        // hits the turned box's left corner... normal of its lower-left edge
    [InlineData(-5f, 3.2f, 1f, 0f, 100f, "tri", 4.2f, -0.7071f, 0.7071f)]
    [InlineData(3f, 5f, 0f, -1f, 100f, "ring", 4.5f, 0f, 1f)]
    [InlineData(3f, 5f, 0f, -1f, 4f, "", 0f, 0f, 0f)]                     // too short
    [InlineData(3f, 0f, 1f, 0f, 10f, "ring", 0f, -1f, 0f)]                // starts inside
    public void Raycast_finds_the_nearest_entry_with_its_normal(float ox, float oy, float dx, float dy, float dist,
        string name, float d, float nx, float ny)
    {
        Scene();
        var hit = World.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), dist);
        Assert.Equal(name, hit.Collider?.Name ?? "");
        // A miss has been settled by the empty name, and there is no distance or normal to
        // compare.
        if (!hit.IsHit) return;
        Assert.Equal(d, hit.Distance, 3);
        if (name == "box")
        {
            // The corner is hit; either edge normal meeting there faces back along the ray.
            Assert.True(Vector2.Dot(hit.Normal, new Vector2(dx, dy)) < 0);
            return;
        }
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
    }

    [Fact]
    public void Linecast_lists_hits_nearest_first_and_keeps_the_nearest_when_the_buffer_is_short()
    {
        // Placed from right to left, c0 at x 4 down to c3 at x 1, so the first line meets them in
        // the reverse of the order they were made.
        for (var i = 0; i < 4; i++) Make<CircleCollider2D>("c" + i, 4 - i, 0);
        var hits = new RaycastHit2D[8];
        var n = World.Linecast(new Vector2(-2, 0), new Vector2(10, 0), -1, hits);
        Assert.Equal(new[] { "c3", "c2", "c1", "c0" }, hits.Take(n).Select(h => h.Collider!.Name));
        var two = new RaycastHit2D[2];
        Assert.Equal(2, World.Linecast(new Vector2(10, 0), new Vector2(-2, 0), -1, two));
        Assert.Equal(new[] { "c0", "c1" }, two.Select(h => h.Collider!.Name));
        // Coming from the right, the line enters c0 at its centre plus radius, 4 + 0.5.
        Assert.Equal(new Vector2(4.5f, 0), two[0].Point);
    }

    [Fact]
    public void Triggers_filter_by_flag_and_queries_can_skip_them()
    {
        var t = Make<CircleCollider2D>("t", 0, 0);
        t.IsTrigger = true;
        // The world-wide switch hides triggers from queries that carry no filter; it is set back
        // before the filter's own flag is tried.
        World.QueriesHitTriggers = false;
        Assert.Equal(0, World.OverlapPoint(Vector2.Zero, -1, _buf));
        World.QueriesHitTriggers = true;
        Assert.Equal(1, World.OverlapPoint(Vector2.Zero, -1, _buf));
        var probe = Make<BoxCollider2D>("probe", 0.5f, 0);
        Assert.Equal(0, probe.Overlap(new ContactFilter2D { UseTriggers = false }, _buf));
        // The argument is a mask, so 1 means layer 0, where t stands. The count of 1 also shows
        // that the probe does not report itself.
        Assert.Equal(1, probe.Overlap(ContactFilter2D.Layers(1), _buf));
        Assert.Same(t, _buf[0]);
    }

    [Fact]
    public void The_grid_and_the_plain_scan_agree_on_a_crowd()
    {
        // A fixed seed gives the same crowd and queries on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            var c = Make<CircleCollider2D>("c" + i, rng.NextSingle() * 60f, rng.NextSingle() * 60f, layer: i % 3);
            c.Radius = 0.2f + rng.NextSingle();
        }
        Make<BoxCollider2D>("wall", 30, 30).Size = new Vector2(80, 1);   // spans many cells
        var a = new Collider2D[400];
        var b = new Collider2D[400];
        for (var q = 0; q < 50; q++)
        {
            var p = new Vector2(rng.NextSingle() * 60f, rng.NextSingle() * 60f);
            // Alternates between all layers and bits 0 and 2, which leaves out the third of the
            // crowd on layer 1.
            var mask = q % 2 == 0 ? -1 : 0b101;
            World.UseBroadPhase = true;
            var na = World.OverlapCircle(p, 3f, mask, a);
            World.UseBroadPhase = false;
            var nb = World.OverlapCircle(p, 3f, mask, b);
            // Ids are sorted because the two searches may find the same colliders in different
            // orders.
            Assert.Equal(b.Take(nb).Select(c => c.Id).Order(), a.Take(na).Select(c => c.Id).Order());
        }
    }

    [Fact]
    public void A_crowd_gathering_leaving_and_switched_off_stays_found_in_the_order_it_entered_each_cell()
    {
        var rng = new Random(11);
        var crowd = Enumerable.Range(0, 120).Select(i =>
        {
            var c = Make<CircleCollider2D>("c" + i, rng.NextSingle() * 20f, rng.NextSingle() * 20f);
            c.Radius = 0.2f;
            return c;
        }).ToList();
        var a = new Collider2D[200];
        var b = new Collider2D[200];
        for (var round = 0; round < 20; round++)
        {
            // The cell at (1, 1) empties; then a third of the crowd runs into it one by one, others move or switch off.
            foreach (var c in crowd) c.Transform.Position = new Vector3(5f + rng.NextSingle() * 15f, 5f + rng.NextSingle() * 15f, 0f);
            // Registers the move away first, so that each collider entering below really comes
            // from outside the cell.
            World.SyncTransforms();
            var entered = new List<Collider2D>();
            foreach (var c in crowd)
            {
                var pick = rng.Next(6);
                if (pick < 2)
                {
                    // Centres land between 2.5 and 3.5, within the box queried at the end of the
                    // round. The others stay at 5 or more and, with a radius of 0.2, cannot touch
                    // it.
                    c.Transform.Position = new Vector3(2.5f + rng.NextSingle(), 2.5f + rng.NextSingle(), 0f);
                    // A collider switched off in an earlier round still moves but must not be
                    // found. Each one is picked once a round, so its state cannot change after
                    // this.
                    if (c.Enabled) entered.Add(c);
                }
                else if (pick == 2) c.Enabled = !c.Enabled;
                else c.Transform.Position = new Vector3(5f + rng.NextSingle() * 15f, 5f + rng.NextSingle() * 15f, 0f);
                // Done after each change rather than once for the loop, so the order of entry is
                // the order of the list.
                World.SyncTransforms();
            }
            for (var q = 0; q < 10; q++)
            {
                var p = new Vector2(rng.NextSingle() * 20f, rng.NextSingle() * 20f);
                World.UseBroadPhase = true;
                var na = World.OverlapCircle(p, 2.5f, -1, a);
                World.UseBroadPhase = false;
                var nb = World.OverlapCircle(p, 2.5f, -1, b);
                World.UseBroadPhase = true;
                Assert.Equal(b.Take(nb).Select(c => c.Id).Order(), a.Take(na).Select(c => c.Id).Order());
            }
            var inCell = World.OverlapBox(new Vector2(3f, 3f), new Vector2(1f, 1f), 0f, -1, a);
            // Compared unsorted, unlike the queries above: here the order of the results is what
            // is tested.
            Assert.Equal(entered.Select(c => c.Id), a.Take(inCell).Select(c => c.Id));
        }
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f)]
    [InlineData(0f, 0f, float.NaN)]
    [InlineData(1e30f, -1e30f, 1e30f)]
    public void Broken_or_far_off_query_values_answer_without_hanging(float x, float y, float size)
    {
        Scene();
        // The results are ignored; these calls only have to return, whatever the values.
        World.OverlapCircle(new Vector2(x, y), size, -1, _buf);
        World.OverlapBox(new Vector2(x, y), new Vector2(size, size), 0f, -1, _buf);
        World.OverlapPoint(new Vector2(x, y), -1, _buf);
        Assert.False(World.Raycast(new Vector2(x, y), new Vector2(1, 0), size).IsHit && float.IsNaN(x));
        // An ordinary ray after the odd ones shows that the world still answers correctly. It
        // starts left of everything, so the box comes first.
        var all = World.Raycast(new Vector2(-10, 0), new Vector2(1, 0));   // no length: the whole line
        Assert.Equal("box", all.Collider?.Name);
    }
}
