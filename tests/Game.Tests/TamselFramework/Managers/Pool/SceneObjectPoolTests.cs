/*
 * Drives SceneObjectPool end to end over a content fixture. The constructor ships one bundle of
 * four assets, starts the fixture, fills a template table with three rows and calls InitPools on
 * two pool groups, and xUnit builds the class anew for each test, so no pool state set up here
 * carries over. Tests spawn by row id, name, path, key or effect row, despawn, and then read the
 * asset's ReferenceCount and the template pool's Spawned and Despawned lists. Time and background
 * loads move only when a test runs frames, through Frames or the fixture's Until.
 */
using System.Numerics;
using Engine.Assets.Bundles;
using Engine.Objects;
using Game.Tests.Support;
using Game.Tests.TamselFramework.Managers.Resource;
using TamselFramework;
using TamselScript.Data;

namespace Game.Tests.TamselFramework.Managers.Pool;

public sealed class SceneObjectPoolTests : IDisposable
{
    /// <summary>
    /// The constructor writes this type's FullName into the Hero template as its component, which
    /// is why the result of Spawn(1) can be cast to it. Renaming or moving the class is harmless,
    /// since the name is taken from typeof.
    /// </summary>
    public sealed class CountingPoolObj : PoolObj
    {
        public int Reused;
        public int Recycled;
        public override void OnReuse() => Reused++;
        /// <summary>
        /// The base call keeps PoolObj's own recycling running; the counter only watches it.
        /// </summary>
        public override void OnRecycle() { Recycled++; base.OnRecycle(); }
    }

    private const string Bundle = "game/test/actors.assetbundle";
    private readonly ContentFixture _c = new();
    private SceneObjectPool _pool = null!;

    public SceneObjectPoolTests()
    {
        var counting = typeof(CountingPoolObj).FullName;
        // Tests rely on these details: Hero's position and scale are the local placement checked
        // under a parent, Note is text so that asking for it as a template fails, and Spark
        // carries an EffectLook whose particles are compared frame by frame.
        _c.Ship(Bundle, ContentFixture.Bundle(Bundle,
            ("Assets/Actors/Hero.template", AssetKind.Template,
                $$"""{ "name": "Hero", "position": [1, 2, 0], "scale": [2, 2, 1], "components": [ { "type": "{{counting}}" } ] }"""),
            ("Assets/Actors/Player.template", AssetKind.Template, """{ "name": "Player" }"""),
            ("Assets/Actors/Note.bytes", AssetKind.Text, "not a template"),
            ("Assets/Actors/Spark.template", AssetKind.Template,
                """{ "name": "Spark", "components": [ { "type": "TamselScript.Battle.EffectLook", "fields": { "m_Look": "Hit" } } ] }""")));
        _c.Asset("Assets/Actors/Hero.template", Bundle);
        _c.Asset("Assets/Actors/Player.template", Bundle);
        _c.Asset("Assets/Actors/Note.bytes", Bundle);
        _c.Asset("Assets/Actors/Spark.template", Bundle);
        _c.Start();
        _c.Run(_c.Loader.InitAssetInfo());
        // Row 1 sets no culling, so parked Heroes stay available for reuse. Row 2 culls with no
        // delay, down to zero, one instance per pass, so parked Players are gone within a few
        // frames. Row 3 exists but points at the text asset, which separates a bad asset from a
        // missing row.
        var tables = new DataTableManager().Fill<Sys_ObjectTemplateDBModel>(
            new Sys_ObjectTemplateEntity { Id = 1, AssetPath = "Assets/Actors/Hero.template", PoolId = 3 },
            new Sys_ObjectTemplateEntity { Id = 2, AssetPath = "Assets/Actors/Player.template", PoolId = 3, CullDespawned = 1, CullAbove = 0, CullDelay = 0, CullMaxPerPass = 1 },
            new Sys_ObjectTemplateEntity { Id = 3, AssetPath = "Assets/Actors/Note.bytes", PoolId = 3 });
        _pool = _c.Pool.SceneObjectPool;
        _pool.Loader = _c.Loader;
        _pool.Tables = tables;
        // The loader, tables and group settings are all assigned before InitPools builds the pools
        // from them. Tests later index PoolGroups by PoolId, so 1 is the Effect group and 3 the
        // Actor group that every table row names.
        _pool.PoolGroupSettings = [new SceneObjectPoolEntity { PoolId = 1, PoolName = "Effect" }, new SceneObjectPoolEntity { PoolId = 3, PoolName = "Actor" }];
        _pool.InitPools();
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The loader is stepped by hand after each host frame, so one count here advances both game
    /// time and pending loads.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) { _c.Host.RunFrame(); _c.Loader.OnUpdate(); }
    }

    // A completed task's result (the task is not a thread-pool task; nothing blocks).
    private static T ResultOf<T>(ETTask<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Single throws when the asset pool holds no entry for the path or more than one, so each use
    /// also checks that the asset is still pooled, even at a reference count of zero.
    /// </summary>
    private ResourceEntity Asset(string path) => _c.Pool.AssetPool.Entities.Single(e => e.ResourceName == path);

    /// <summary>
    /// References follow instances, not spawns: two new instances make 2, parking one releases
    /// nothing, and the third spawn takes the parked one back, so the count is still 2 at the end.
    /// </summary>
    [Fact]
    public void A_despawned_instance_comes_back_as_reused_and_new_ones_count_as_references()
    {
        var a = (CountingPoolObj)_pool.Spawn(1)!;
        var b = (CountingPoolObj)_pool.Spawn(1)!;
        Assert.NotSame(a, b);
        Assert.True(a.IsNew && b.IsNew && a.IsActive);
        Assert.Equal(2, Asset("Assets/Actors/Hero.template").ReferenceCount);

        _pool.Despawn(a);
        Assert.False(a.IsActive);
        Assert.False(a.SceneObject.ActiveSelf);
        var c = (CountingPoolObj)_pool.Spawn(1)!;

        Assert.Same(a, c);
        Assert.False(c.IsNew);
        Assert.Equal(1, c.Reused);
        Assert.Equal(0, b.Reused);
        Assert.Equal(2, Asset("Assets/Actors/Hero.template").ReferenceCount);
    }

    // A fight's effects come and go under their group: with room made as the scene loaded, a new high of them out
    // together grows nothing.
    [Fact]
    public void Instances_out_together_under_a_group_with_room_made_for_them_grow_nothing()
    {
        const int count = 40;
        var group = new SceneObject("Group").Transform;
        // ToList finishes all 40 spawns before the first despawn. Parking each one inside the
        // Select would hand the same instance out 40 times.
        var parked = Enumerable.Range(0, count).Select(_ => _pool.Spawn(1)!).ToList();
        foreach (var p in parked) _pool.Despawn(p);
        // Making room adds no children, which the zero ChildCount confirms; it must come before
        // the measured spawns, or the group's growth would show up in the byte count.
        SceneObjectPool.MakeRoomUnder(group, count);
        Assert.Equal(0, group.ChildCount);
        // Sized up front so that this list's own growth is not measured as the pool's.
        var shown = new List<PoolObj>(count);
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < count; i++) shown.Add(_pool.Spawn(1, group)!);
        });
        Assert.Equal(count, group.ChildCount);
        // Equal sets prove that the 40 shown are exactly the 40 parked, so the zero bytes are not
        // measured on some other path.
        Assert.Equal(parked.ToHashSet(), shown.ToHashSet());
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Despawning_twice_or_an_object_from_no_pool_is_ignored()
    {
        var a = (CountingPoolObj)_pool.Spawn(1)!;
        _pool.Despawn(a);
        _pool.Despawn(a);
        // This component was added by hand and never spawned, so no template pool owns it; the
        // null transform below is the other input that must pass without effect.
        _pool.Despawn(new SceneObject("loose").AddComponent<PoolObj>());
        _pool.DespawnTransform(null);

        Assert.Equal(1, a.Recycled);
        // One parked and none spawned shows that the second despawn did not enter the instance in
        // the list twice, which would let two later spawns share it.
        var tp = _pool.PoolGroups[3].Pool!.TemplatePoolList.Single();
        Assert.Single(tp.Despawned);
        Assert.Empty(tp.Spawned);
        Assert.Equal(0, _pool.SpawnedCount);
    }

    /// <summary>
    /// The template's (1, 2, 0) is kept as the local position. With the parent at x = 10, unrotated
    /// and unscaled, the world position is 10 + 1 = 11 on x.
    /// </summary>
    [Fact]
    public void Under_a_parent_an_instance_keeps_the_template_local_placement()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var obj = _pool.Spawn(1, parent.Transform)!;
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), obj.Transform.LocalScale);
        Assert.Equal(new Vector3(11, 2, 0), obj.Transform.Position);
    }

    /// <summary>
    /// Three failures are told apart: an id with no row, a name with no row, and a row whose asset
    /// loads but is no template. The first two are reported through the fixture's errors, the last
    /// through the captured log.
    /// </summary>
    [Fact]
    public void Missing_rows_and_assets_that_are_no_template_give_null_with_an_error()
    {
        using var log = new Game.Tests.Support.LogCapture();
        Assert.Null(_pool.Spawn(99));
        Assert.Contains(_c.Errors, e => e.Contains("该ID对应的数据实体不存在, ID >>99"));
        Assert.Null(_pool.SpawnByName("Nobody"));
        Assert.Contains(_c.Errors, e => e.Contains("Name==Nobody"));
        Assert.Null(_pool.Spawn(3));
        Assert.Contains("tamselLog==Resource==找不到模板对象, AssetFullName==Assets/Actors/Note.bytes", log.Errors);

        var calls = new List<PoolObj?>();
        _pool.SpawnByPath("Assets/Actors/Note.bytes", null, calls.Add);
        Assert.True(_c.Until(() => calls.Count > 0));
        // The callback has already come once; these extra frames would reveal a second call, and
        // the comparison below demands a single null.
        Frames(20);
        Assert.Equal(new PoolObj?[] { null }, calls);
        Assert.Contains("tamselLog==Resource==找不到Effect, AssetFullName==Assets/Actors/Note.bytes", log.Errors);
    }

    [Fact]
    public void Spawning_by_key_looks_the_template_up_by_name_and_loads_it_in_the_background()
    {
        var task = _pool.SpawnAsyncByKey(SpawnKey.Player);
        // The spawn finishes only as frames bring the load in, so the result is read after
        // completion and not before.
        Assert.True(_c.Until(() => task.IsCompleted));
        var obj = ResultOf(task)!;
        Assert.Equal("Player", obj.SceneObject.Name);
        Assert.True(obj.IsNew);
    }

    /// <summary>
    /// With row 2's settings both parked instances are culled well within five frames, and each one
    /// destroyed gives back its asset reference, taking the count from 2 to 0.
    /// </summary>
    [Fact]
    public void Culled_instances_release_their_asset_references()
    {
        var objs = new[] { _pool.Spawn(2)!, _pool.Spawn(2)! };
        Assert.Equal(2, Asset("Assets/Actors/Player.template").ReferenceCount);
        foreach (var o in objs) _pool.Despawn(o);
        Frames(5);

        // The objects convert to bool as the engine sees them: a destroyed one is false although
        // the C# reference is still not null.
        Assert.All(objs, o => Assert.False(o));
        Assert.Equal(0, Asset("Assets/Actors/Player.template").ReferenceCount);
        Assert.Equal(1, _pool.FreeTemplatePoolCount);

        // The emptied template pool is recycled for the next template without one.
        var hero = _pool.Spawn(1)!;
        Assert.Equal(0, _pool.FreeTemplatePoolCount);
        Assert.True(hero.IsNew);
    }

    /// <summary>
    /// Destroying the root takes the live instance with it. InitPools must then start from a clean
    /// count and a new spawn pool, and the next spawn must not reach for the template pool
    /// remembered from the dead one.
    /// </summary>
    [Fact]
    public void After_a_scene_group_change_a_template_gets_a_fresh_template_pool_in_the_new_spawn_pool()
    {
        var old = _pool.Spawn(1)!;
        var oldPool = _pool.PoolGroups[3].Pool!;
        SceneObject.DestroyImmediate(_pool.Root);
        Assert.False(old);
        _pool.InitPools();
        Assert.Equal(0, _pool.SpawnedCount);

        var fresh = _pool.Spawn(1)!;
        Assert.True(fresh.IsNew);
        Assert.NotSame(oldPool, _pool.PoolGroups[3].Pool);
        Assert.Single(_pool.PoolGroups[3].Pool!.TemplatePoolList);
    }

    [Fact]
    public void While_the_old_group_is_gone_and_the_new_one_has_no_pools_yet_spawns_give_null_without_errors()
    {
        // This first spawn gives the template a pool, so that there is something stale to find
        // once the root is destroyed.
        _pool.Spawn(1);
        SceneObject.DestroyImmediate(_pool.Root);
        // Read after the destroy and compared later, because the point is that refused spawns
        // leave the count unmoved, whatever it is.
        var outOfPools = _pool.SpawnedCount;
        var errors = new List<string>();
        void OnLine(Engine.Logging.LogMessage m) { if (m.Kind is Engine.Logging.LogKind.Error or Engine.Logging.LogKind.Exception) errors.Add(m.Message); }
        // MessageLogged is a static event, so the handler is removed in the finally block; left
        // on, it would go on collecting lines from other tests.
        Engine.Logging.EngineLog.MessageLogged += OnLine;
        try
        {
            // Twice: the second ask once found the first one's template pool in the dead pool and threw.
            Assert.Null(_pool.Spawn(1));
            Assert.Null(_pool.Spawn(1));
        }
        finally { Engine.Logging.EngineLog.MessageLogged -= OnLine; }
        Assert.Empty(errors);
        Assert.Equal(outOfPools, _pool.SpawnedCount);

        _pool.InitPools();
        Assert.True(_pool.Spawn(1)!.IsNew);
    }

    /// <summary>
    /// The template is parsed directly from JSON, not loaded from the bundle, and its instances
    /// land in the Effect group. Checking that culling is active shows that the three survived 60
    /// frames of a running cull, not one that had never started.
    /// </summary>
    [Fact]
    public void Preloading_parks_the_instances_and_their_culling_never_destroys_them()
    {
        var template = Engine.Serialization.Template.FromJson("""{ "name": "Spark" }""").Root.Transform;
        _pool.Preload(template, 3);
        Frames(60);
        var tp = _pool.PoolGroups[1].Pool!.TemplatePoolList.Single();
        Assert.Equal(3, tp.Despawned.Count);
        Assert.True(tp.cullingActive);
    }

    [Fact]
    public void Effects_kept_ready_are_parked_to_the_count_once_and_the_next_spawns_wear_them_playing_as_new_ones_do()
    {
        using var log = new Game.Tests.Support.LogCapture();
        // CullAbove is 10, well over the few instances parked here, so culling cannot disturb the
        // counts.
        var row = new Sys_EffectIdEntity { Id = 7, Path = "Assets/Actors/Spark.template", PoolId = 1, CullDespawned = 1, CullAbove = 10, CullDelay = 5, CullMaxPerPass = 2 };
        // Asked again while its template loads, and again once enough are there: still the count.
        _pool.KeepEffectReady(row, 2);
        _pool.KeepEffectReady(row, 2);
        Assert.True(_c.Until(() => _pool.PoolGroups[1].Pool!.TemplatePoolList.Count > 0), "the effect's template was not loaded in the background");
        _pool.KeepEffectReady(row, 2);
        var tp = _pool.PoolGroups[1].Pool!.TemplatePoolList.Single();
        Assert.Equal(2, tp.Despawned.Count);
        Assert.Equal(0, _pool.SpawnedCount);
        Assert.Equal(2, Asset(row.Path).ReferenceCount);

        var got = new List<PoolObj?>();
        for (var i = 0; i < 3; i++) _pool.SpawnEffectAsync(row, got.Add);
        // Parked instances go out before new ones are made: with two ready, three spawns give
        // reused, reused, new. The template is already in, so each callback has run by the time
        // the list is read.
        Assert.Equal([false, false, true], got.Select(o => o!.IsNew));
        Assert.Equal(2, got.Take(2).Distinct().Count());
        // A readied one plays its look as the new one beside it does, frame by frame.
        for (var f = 0; f < 6; f++)
        {
            Frames(1);
            var looks = got.Select(o => o!.GetComponent<global::TamselScript.Battle.EffectLook>()!.Particles!).ToList();
            Assert.True(looks[0].ParticleCount > 0, $"frame {f}: the readied effect shows no particles");
            foreach (var look in looks.Skip(1))
                Assert.Equal(looks[0].Emitter.Particles.ToArray(), look.Emitter.Particles.ToArray());
        }

        // An effect's particles are made with it: its first step grows nothing.
        PoolObj? fresh = null;
        _pool.SpawnEffectAsync(row, o => fresh = o);
        // No frame runs between the request and this line, so the callback must have set the
        // instance during the call itself.
        var particles = fresh!.GetComponent<global::TamselScript.Battle.EffectLook>()!.Particles!;
        Assert.Equal(0, ThreadBytes.Of(() => particles.Simulate(0.02f)));

        // A row whose asset is no template is logged once and not asked for again.
        var note = new Sys_EffectIdEntity { Id = 8, Path = "Assets/Actors/Note.bytes", PoolId = 1 };
        _pool.KeepEffectReady(note, 2);
        Frames(20);
        _pool.KeepEffectReady(note, 2);
        Frames(20);
        Assert.Single(log.Errors, e => e.Contains("AssetFullName==Assets/Actors/Note.bytes"));
    }

    /// <summary>
    /// A count asked for is a target for the total held, not an amount to add. Asking for 2 and
    /// then 3 while loading gives 3, not 5, and asking for 5 afterwards makes only the two that are
    /// missing.
    /// </summary>
    [Fact]
    public void Effects_kept_ready_to_a_higher_count_are_topped_up_to_it_whether_asked_while_loading_or_after()
    {
        var row = new Sys_EffectIdEntity { Id = 9, Path = "Assets/Actors/Spark.template", PoolId = 1, CullDespawned = 1, CullAbove = 10, CullDelay = 5, CullMaxPerPass = 2 };
        // A second ask for more while the template loads: the most asked for is made once it is in.
        _pool.KeepEffectReady(row, 2);
        _pool.KeepEffectReady(row, 3);
        Assert.True(_c.Until(() => _pool.PoolGroups[1].Pool!.TemplatePoolList.Count > 0), "the effect's template was not loaded in the background");
        var tp = _pool.PoolGroups[1].Pool!.TemplatePoolList.Single();
        Assert.Equal(3, tp.Despawned.Count);
        // Once in, more asked for: the parked ones are taken out with the new ones, so the pool holds the count.
        _pool.KeepEffectReady(row, 5);
        Assert.Equal((5, 5), (tp.TotalCount, tp.Despawned.Count));
        // Asked again with enough there (each creature's entry asks): nothing made, not even the ask's callback.
        Assert.Equal(0, ThreadBytes.Of(() => _pool.KeepEffectReady(row, 5)));
        // With one of them out playing, the count is of all it holds.
        PoolObj? playing = null;
        _pool.SpawnEffectAsync(row, o => playing = o);
        _pool.KeepEffectReady(row, 6);
        // Five were held and one is out, leaving four parked; reaching 6 makes one more, so the
        // total is 6 with 5 parked.
        Assert.Equal((6, 5), (tp.TotalCount, tp.Despawned.Count));
        Assert.NotNull(playing);
    }

    /// <summary>
    /// A wait of 3.5 steps is still running after three frames and over on the fourth; the half
    /// step keeps float rounding from deciding the frame. The later request for 100 seconds is
    /// ignored because one is already pending.
    /// </summary>
    [Fact]
    public void A_delayed_despawn_comes_after_its_game_time_once_and_a_despawn_before_it_cancels_it()
    {
        var dt = (float)_c.Host.Options.FixedDeltaTime;
        var a = (CountingPoolObj)_pool.Spawn(1)!;
        var b = (CountingPoolObj)_pool.Spawn(1)!;
        a.DespawnAfter(dt * 3.5f);
        a.DespawnAfter(100f);
        b.DespawnAfter(dt * 2f);
        Assert.True(a.DespawnPending && b.DespawnPending);
        _pool.Despawn(b);
        Assert.False(b.DespawnPending);

        Frames(3);
        Assert.True(a.IsActive);
        Frames(1);
        Assert.False(a.IsActive);
        Assert.False(a.DespawnPending);
        // These frames run past the time b was due, so a wait that was not cancelled would recycle
        // it a second time.
        Frames(4);
        Assert.Equal(1, a.Recycled);
        Assert.Equal(1, b.Recycled);
    }

    /// <summary>
    /// A wait of 1.5 steps ends within two frames, so each cycle returns its instance before the
    /// next spawn. Five unmeasured cycles let the pool and its lists reach their working size
    /// first.
    /// </summary>
    [Fact]
    public void Spawning_with_a_delayed_despawn_allocates_nothing_once_the_pool_is_warm()
    {
        var dt = (float)_c.Host.Options.FixedDeltaTime;
        void Cycle()
        {
            var o = _pool.Spawn(1)!;
            o.DespawnAfter(dt * 1.5f);
            Frames(2);
            Assert.False(o.IsActive);
        }
        for (var i = 0; i < 5; i++) Cycle();
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 20; i++) Cycle();
        }));
    }

    [Fact]
    public void More_objects_waiting_to_despawn_at_once_than_ever_before_grow_nothing_once_made()
    {
        var dt = (float)_c.Host.Options.FixedDeltaTime;
        // One waits and goes first; then the pool makes ready more than have ever waited at once.
        var first = _pool.Spawn(1)!;
        // Only one object has ever waited when the crowd arrives, so the room for 40 cannot come
        // from earlier use; it has to be made along with the instances.
        first.DespawnAfter(dt);
        Frames(2);
        const int crowd = 40;
        _pool.KeepReady(1, crowd);
        var waiting = new PoolObj[crowd];
        for (var i = 0; i < crowd; i++) waiting[i] = _pool.Spawn(1)!;

        // The spawns are done outside the measurement, so the bytes counted belong to DespawnAfter
        // alone.
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < crowd; i++) waiting[i].DespawnAfter(dt * 1.5f);
        });
        Assert.Equal(0, bytes);
        Frames(3);
        Assert.All(waiting, o => Assert.False(o.IsActive));
    }
}
