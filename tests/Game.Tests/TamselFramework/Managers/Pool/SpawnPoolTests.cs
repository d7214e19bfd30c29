/*
 * Exercises SpawnPool and TemplatePool directly, with templates parsed from one-line JSON instead
 * of loaded assets. A test usually creates a pool through the static SpawnPoolRegistry, sets
 * limits or culling on a TemplatePool, hands it over with CreateTemplatePool before spawning, and
 * then spawns and despawns instances. Game time, and with it delayed culling, advances only
 * through the test host's Step.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Game.Tests.Support;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Pool;

public sealed class SpawnPoolTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Released in reverse order of creation, so the log capture ends before the host it was
    /// started under.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The root transform is what Spawn and TemplatePool take as the template. Each call parses a
    /// new one, so two calls give different templates that share a name.
    /// </summary>
    private static Transform Template(string name = "Coin") => Template_(name).Root.Transform;
    private static Engine.Serialization.Template Template_(string name) => Engine.Serialization.Template.FromJson($$"""{ "name": "{{name}}" }""");

    private static SpawnPool Pool(string name = "Effect") => SpawnPoolRegistry.Pools.Create(name);

    /// <summary>
    /// The cap is 2 and the third spawn meets it. With limitFIFO the oldest instance is moved to
    /// the new place and to the end of the list, so the order becomes second, first; without it the
    /// result is null and the total stays 2.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_cap_a_fifo_pool_reuses_its_oldest_instance_and_another_gives_nothing(bool fifo)
    {
        var pool = Pool();
        // The non-FIFO case asserts the limit message, so message logging is switched on for this
        // pool.
        pool.logMessages = true;
        var template = Template();
        var tp = new TemplatePool(template) { limitInstances = true, limitAmount = 2, limitFIFO = fifo };
        pool.CreateTemplatePool(tp);
        var first = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity, out var new1);
        var second = pool.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity, out var new2);
        var third = pool.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity, out var new3);

        Assert.True(new1 && new2);
        if (fifo)
        {
            Assert.Same(first, third);
            Assert.False(new3);
            Assert.Equal(new Vector3(3, 0, 0), third!.Position);
            Assert.Equal(new[] { second!, first! }, tp.Spawned);
        }
        else
        {
            Assert.Null(third);
            Assert.Contains("SpawnPool Effect (Coin): LIMIT REACHED! Not creating new instances! (Returning null)", _log.Lines);
            Assert.Equal(2, tp.TotalCount);
        }
    }

    [Theory]
    [InlineData(SpawnType.Active)]
    [InlineData(SpawnType.Position)]
    public void Parked_instances_are_deactivated_or_moved_away_and_come_back_in_place(SpawnType mode)
    {
        var pool = Pool();
        var template = Template();
        var tp = new TemplatePool(template) { SpawnType = mode };
        pool.CreateTemplatePool(tp);
        var instance = pool.Spawn(template, new Vector3(5, 5, 0), Quaternion.Identity, out _)!;

        tp.DespawnInstance(instance, false);
        // One line covers both modes: an instance parked by position stays active, one parked by
        // activity does not.
        Assert.Equal(mode == SpawnType.Position, instance.SceneObject.ActiveSelf);
        if (mode == SpawnType.Position) Assert.Equal(TemplatePool.ParkedPosition, instance.Position);

        var again = pool.Spawn(template, new Vector3(7, 1, 0), Quaternion.Identity, out var isNew)!;
        Assert.Same(instance, again);
        Assert.False(isNew);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(7, 1, 0), again.Position);
    }

    /// <summary>
    /// Each pass destroys one instance and there is no delay, so the total goes 2, 1, 0 and then
    /// stays at 0. On reaching zero the pool reports itself through OnTemplatePoolClear, drops its
    /// template, leaves the spawn pool's Templates and stops culling.
    /// </summary>
    [Fact]
    public void Culling_destroys_one_parked_instance_per_frame_and_a_pool_emptied_by_it_lets_go_of_its_template()
    {
        var pool = Pool();
        var template = Template();
        TemplatePool? cleared = null;
        var tp = new TemplatePool(template) { cullDespawned = true, cullAbove = 0, cullDelay = 0, cullMaxPerPass = 1, OnTemplatePoolClear = p => cleared = p };
        pool.CreateTemplatePool(tp);
        // ToList makes all three instances before any is parked; otherwise a parked one could be
        // spawned again.
        var instances = Enumerable.Range(0, 3).Select(n => pool.Spawn(template, out var _)!).ToList();
        foreach (var i in instances) tp.DespawnInstance(i, false);

        // The first pass runs at once, inside the despawn that started culling.
        var totals = new List<int> { tp.TotalCount };
        for (var f = 0; f < 3; f++) { _host.Step(); totals.Add(tp.TotalCount); }

        Assert.Equal(new[] { 2, 1, 0, 0 }, totals);
        Assert.Same(tp, cleared);
        Assert.Null(tp.template);
        Assert.False(pool.Templates.ContainsKey("Coin"));
        Assert.All(instances, i => Assert.False(i));
        Assert.False(tp.cullingActive);
    }

    /// <summary>
    /// Four are parked and one is culled at once, leaving 3. Nothing changes at 30 frames, one goes
    /// by frame 65 and another by frame 127, each a little past a full second. The last one stays
    /// because cullAbove is 1. The Gem pool has a pass size of 0, so its culling keeps running
    /// without destroying anything.
    /// </summary>
    [Fact]
    public void Culling_waits_its_delay_between_passes_on_game_time_and_never_destroys_with_no_pass_size()
    {
        var pool = Pool();
        var template = Template();
        var tp = new TemplatePool(template) { cullDespawned = true, cullAbove = 1, cullDelay = 1, cullMaxPerPass = 1 };
        var idle = new TemplatePool(Template("Gem")) { cullDespawned = true, cullAbove = 0, cullDelay = 1, cullMaxPerPass = 0 };
        pool.CreateTemplatePool(tp);
        pool.CreateTemplatePool(idle);
        var spawned = Enumerable.Range(0, 4).Select(n => pool.Spawn(template, out var _)!).ToList();
        foreach (var i in spawned) tp.DespawnInstance(i, false);
        idle.DespawnInstance(pool.Spawn(idle.template!, out _)!, false);
        Assert.Equal(3, tp.TotalCount);

        _host.Step(30);   // half a second at 60 frames per second
        Assert.Equal(3, tp.TotalCount);
        _host.Step(35);
        Assert.Equal(2, tp.TotalCount);
        _host.Step(62);
        Assert.Equal(1, tp.TotalCount);
        _host.Step(200);
        Assert.Equal(1, tp.TotalCount);
        Assert.Equal(1, idle.TotalCount);
        Assert.True(idle.cullingActive);
    }

    /// <summary>
    /// Vector3.Zero acts as a request for the group's own placement, so that instance sits at (4,
    /// 2, 0). The overload without a position ends up at DefaultPosition in world space instead.
    /// Both take the group's 90 degree turn, and positions are compared with a tolerance because
    /// they pass through that rotation.
    /// </summary>
    [Fact]
    public void New_instances_at_the_zero_position_take_the_group_placement_and_the_default_position_keeps_its_own()
    {
        var pool = Pool();
        pool.Transform.Position = new Vector3(4, 2, 0);
        pool.Transform.EulerAngles = new Vector3(0, 0, 90);
        var template = Template();

        var atZero = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, out _)!;
        var atDefault = pool.Spawn(template, out _)!;

        Assert.True(Vector3.Distance(new Vector3(4, 2, 0), atZero.Position) < 1e-4f);
        Assert.Equal(90f, atZero.EulerAngles.Z, 2);
        Assert.True(Vector3.Distance(SpawnPool.DefaultPosition, atDefault.Position) < 1e-3f);
        Assert.Equal(90f, atDefault.EulerAngles.Z, 2);
        Assert.Same(pool.Transform, atZero.Parent);
    }

    /// <summary>
    /// Both the "(Clone)" and the "Pool" endings are dropped from the object's name, so
    /// "EnemyPool(Clone)" and "EnemyPool" both become "Enemy" and collide.
    /// </summary>
    [Fact]
    public void Pools_register_by_their_object_name_and_a_second_pool_of_a_name_is_refused()
    {
        var owner = new SceneObject("EnemyPool(Clone)");
        var first = owner.AddComponent<SpawnPool>();
        Assert.Equal("Enemy", first.poolName);
        Assert.Same(first, SpawnPoolRegistry.Pools["Enemy"]);

        var second = new SceneObject("EnemyPool").AddComponent<SpawnPool>();
        Assert.Contains("A pool with the name 'Enemy' already exists. This should only happen if a SpawnPool with this name is added to a scene twice.", _log.Errors);
        // Destroying the refused pool must not remove the entry of the first one, which holds the
        // same name; only destroying the registered owner clears it.
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Same(first, SpawnPoolRegistry.Pools["Enemy"]);

        SceneObject.DestroyImmediate(owner);
        Assert.False(SpawnPoolRegistry.Pools.ContainsKey("Enemy"));
    }

    /// <summary>
    /// Spawning without a prepared TemplatePool creates one, so adding the same template again
    /// throws InvalidOperationException. A different template also named Coin throws
    /// ArgumentException, since names must be unique within a spawn pool too.
    /// </summary>
    [Fact]
    public void A_template_is_pooled_once_per_spawn_pool_and_destroying_the_pool_destroys_its_instances()
    {
        var pool = Pool();
        var template = Template();
        var live = pool.Spawn(template, out _)!;
        Assert.Throws<InvalidOperationException>(() => pool.CreateTemplatePool(new TemplatePool(template)));
        Assert.Throws<ArgumentException>(() => pool.CreateTemplatePool(new TemplatePool(Template("Coin"))));

        SceneObject.DestroyImmediate(pool.SceneObject);
        // One frame is run before the check, giving the destruction of the instances time to take
        // effect.
        _host.Step();
        Assert.False(live);
    }
}
