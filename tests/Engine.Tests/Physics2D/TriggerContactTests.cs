using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Tests.Support;

namespace Engine.Tests.Physics2D;

public class TriggerContactTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private static readonly List<string> Log = new();

    private sealed class Listener : Behaviour, ITriggerHandler2D
    {
        public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name} enter {other.Name}");
        public void OnTriggerStay2D(Collider2D other) => Log.Add($"{Name} stay {other.Name}");
        public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit {other.Name}");
        protected internal override void OnUpdate() => Log.Add($"{Name} update");
    }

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
        walker.Transform.Position = new Vector3(0.8f, 0, 0);
        _t.Step();
        Assert.Equal(new[] { "zone enter walker", "walker enter zone", "zone update", "walker update" }, Log);
        Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "zone stay walker", "walker stay zone", "zone update", "walker update" }, Log);
        Log.Clear();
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
        Body("zone", 0, trigger: true, layer: 3);
        Body("ghost", 0.2f, trigger: false, layer: 4);
        Body("a", 0.1f, trigger: false, layer: 3);
        EngineRuntime.Current.Physics.IgnoreLayerCollision(3, 4);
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
        _t.Step();
        Log.Clear();
        _t.Step();
        Assert.Equal(new[] { "zone exit visitor", "zone update" }, Log);
    }
}
