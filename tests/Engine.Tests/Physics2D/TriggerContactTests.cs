/*
 * Checks when trigger contacts begin, last and end, and that following them allocates nothing.
 * Bodies made by Body carry a listener that writes each callback and update to a static log, so
 * the expected lists show the callbacks of both sides and their place before the updates. The last
 * two tests use many bodies and measure bytes around the physics calls alone.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Physics2D;

public class TriggerContactTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Shared by the listeners of all tests in the class and not cleared between them, so each test
    /// that reads it clears it first.
    /// </summary>
    private static readonly List<string> Log = new();

    private sealed class Listener : Behaviour, ITriggerHandler2D
    {
        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name} enter {other.Name}");
        public void OnTriggerStay2D(Collider2D other) => Log.Add($"{Name} stay {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit {other.Name}");
        /// <summary>
        /// Logged so that the lists also show that trigger callbacks come before updates in a
        /// frame.
        /// </summary>
        protected internal override void OnUpdate() => Log.Add($"{Name} update");
    }

    /// <summary>
    /// The listener sits on the same object as the collider and receives its contacts. Both are in
    /// place before the first step, which is when contacts are first looked for.
    /// </summary>
    private static CircleCollider2D Body(string name, float x, bool trigger, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, 0, 0);
        var c = o.AddComponent<CircleCollider2D>();
        c.IsTrigger = trigger;
        o.AddComponent<Listener>();
        return c;
    }

    [Fact]
    public void Enter_stay_and_exit_come_once_each_before_updates()
    {
        Log.Clear();
        var zone = Body("zone", 0, trigger: true);
        var walker = Body("walker", 5, trigger: false);
        _t.Step();
        Log.Clear();
        // Two radii of 0.5 reach 1 together, so at 0.8 apart the bodies overlap.
        walker.Transform.Position = new Vector3(0.8f, 0, 0);
        _t.Step();
        Assert.Equal(new[] { "zone enter walker", "walker enter zone", "zone update", "walker update" }, Log);
        Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "zone stay walker", "walker stay zone", "zone update", "walker update" }, Log);
        Log.Clear();
        // Disables only the collider. The walker's listener stays enabled, so both sides hear the
        // exit, and the walker goes on updating.
        walker.Enabled = false;
        _t.Step();
        Assert.Equal(new[] { "zone exit walker", "walker exit zone", "zone update", "walker update" }, Log);
        Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "zone update", "walker update" }, Log);
        _ = zone;
    }

    [Fact]
    public void The_layer_matrix_and_two_solid_bodies_make_no_contact()
    {
        Log.Clear();
        // All three bodies overlap. The pair of layers 3 and 4 is ignored, which rules out the
        // ghost; zone and a share layer 3 and one of them is a trigger, so only they make contact.
        Body("zone", 0, trigger: true, layer: 3);
        Body("ghost", 0.2f, trigger: false, layer: 4);
        Body("a", 0.1f, trigger: false, layer: 3);
        EngineRuntime.Current.Physics.IgnoreLayerCollision(3, 4);
        // Asked in the reverse order, because the setting holds for the pair either way round.
        Assert.True(EngineRuntime.Current.Physics.GetIgnoreLayerCollision(4, 3));
        _t.Step();
        Assert.Equal(new[] { "zone enter a", "a enter zone" }, Log.Where(l => !l.EndsWith("update")));
    }

    [Fact]
    public void A_destroyed_body_ends_its_contact_on_the_side_that_remains()
    {
        Log.Clear();
        Body("zone", 0, trigger: true);
        var visitor = Body("visitor", 0, trigger: false);
        _t.Step();
        SceneObject.Destroy(visitor.SceneObject);
        // The destroy completes only at the end of this frame, after its trigger pass, so the exit
        // arrives in the next step. By then only the zone is left to hear it, and the visitor's
        // name can still be read.
        _t.Step();
        Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "zone exit visitor", "zone update" }, Log);
    }

    /// <summary>
    /// Counts in plain fields, since the strings a Listener builds would show up in the measured
    /// bytes.
    /// </summary>
    private sealed class Counter : Behaviour, ITriggerHandler2D
    {
        public int Enters, Stays, Exits;
        public void OnTriggerEnter2D(Collider2D other) => Enters++;
        public void OnTriggerStay2D(Collider2D other) => Stays++;
        public void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    // Bodies standing in zones the layers kept apart: once the layers meet, every contact comes at once, a new high
    // the contact tables already have room for; they enter, stay and leave making nothing.
    [Fact]
    public void A_new_high_of_contacts_at_once_enters_stays_and_exits_making_nothing()
    {
        var physics = EngineRuntime.Current.Physics;
        physics.IgnoreLayerCollision(3, 4);
        var zones = new List<Counter>();
        for (var i = 0; i < 120; i++)
        {
            var zone = new SceneObject("zone") { Layer = 3 };
            // Zones stand 3 apart and each body 0.2 from its own zone, so with radii of 0.5 no
            // body reaches a neighbouring zone.
            zone.Transform.Position = new Vector3(i * 3f, 0, 0);
            zone.AddComponent<CircleCollider2D>().IsTrigger = true;
            zones.Add(zone.AddComponent<Counter>());
            var body = new SceneObject("body") { Layer = 4 };
            body.Transform.Position = new Vector3(i * 3f + 0.2f, 0, 0);
            body.AddComponent<CircleCollider2D>();
        }
        // Settles all bodies in the world while the layers are still kept apart, so no contact
        // exists when the measuring begins.
        _t.Step(2);
        var bytes = new long[3];
        ThreadBytes.Held(() =>
        {
            for (var frame = 0; frame < bytes.Length; frame++)
            {
                // Frame 0 lets the layers meet and brings the enters, frame 1 the stays, and frame
                // 2 parts them again, which ends the contacts without moving a body.
                physics.IgnoreLayerCollision(3, 4, ignore: frame == 2);
                var before = GC.GetAllocatedBytesForCurrentThread();
                physics.StepTriggers();
                bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.All(zones, z => Assert.Equal((1, 1, 1), (z.Enters, z.Stays, z.Exits)));
        Assert.Equal([0L, 0L, 0L], bytes);
    }

    // Bodies that stood together in one cell walk apart, each onto a corner of four cells: the grid meets more occupied
    // cells than ever, in room it reserved when they were added.
    [Fact]
    public void Bodies_spreading_onto_new_ground_and_cell_corners_make_nothing_in_the_grid()
    {
        var physics = EngineRuntime.Current.Physics;
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 60; i++)
        {
            var body = new SceneObject("body");
            body.Transform.Position = new Vector3(0.5f, 0.5f, 0);
            body.AddComponent<CircleCollider2D>().Radius = 0.3f;
            bodies.Add(body);
        }
        _t.Step(2);
        var cell = physics.CellSize;
        // Odd multiples of the cell size put neighbours two cells apart, so each body touches four
        // cells of its own: the first around x = cell, the next around 3 * cell.
        for (var i = 0; i < bodies.Count; i++) bodies[i].Transform.Position = new Vector3((2 * i + 1) * cell, cell, 0);
        var bytes = ThreadBytes.Of(physics.SyncTransforms);
        // Has room for more than one hit, so a second body found at the same point would show in
        // the count.
        var found = new Collider2D[4];
        // The point lies about 0.14 from the centre, well inside the radius of 0.3, and shows that
        // the grid holds each body in its new place.
        Assert.All(bodies, b => Assert.Equal(1, physics.OverlapPoint(new Vector2(b.Transform.Position.X + 0.1f, b.Transform.Position.Y - 0.1f), PhysicsWorld2D.AllLayers, found)));
        Assert.Equal(0, bytes);
    }
}
