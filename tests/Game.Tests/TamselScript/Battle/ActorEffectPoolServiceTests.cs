/*
 * Checks how ActorEffectPoolService plays one-shot effects at a point, effects attached to a
 * registered owner, and lightning between two entities. The service reaches the game through
 * delegates, and Rig fills them with simple ones: objects come at once, delayed callbacks are only
 * recorded, and despawns are counted. Tests replace a delegate where they need late objects,
 * ready-made objects or other rows. An owner must be registered before effects can stay attached
 * to it, and LateTick then moves them to the owner's place in the entity table. Several tests also
 * measure that play allocates nothing once the pool has been made ready.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Role;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;
using TamselScript.WorldModule.Entity;

namespace Game.Tests.TamselScript.Battle;

public class ActorEffectPoolServiceTests
{
    private sealed class Rig
    {
        public readonly ActorEffectPoolService Pool = new();
        /// <summary>
        /// Delayed callbacks are kept here and not run, so a test can check the delay and then call
        /// the action itself.
        /// </summary>
        public readonly List<(float Seconds, Action Action)> Later = new();
        public readonly List<PoolObj> Made = new();
        public readonly WorldEntityTable Table = new();
        public int Despawned;

        public Rig()
        {
            // Row 1 has a duration, row 2 has none and any other id has no row, which covers the
            // three cases the service must tell apart. Each lookup makes a new row, so tests that
            // measure bytes put in their own.
            Pool.Row = id => id switch
            {
                1 => new Sys_EffectIdEntity { Id = 1, Duration = 0.4f },
                2 => new Sys_EffectIdEntity { Id = 2, Duration = 0f },
                _ => null,
            };
            // Calls back before returning, as a pool with a loaded template would. Made keeps the
            // order of spawning, which tests use to match objects to calls.
            Pool.Spawn = (row, done) =>
            {
                var p = new SceneObject("Eff" + row.Id).AddComponent<PoolObj>();
                p.IsActive = true;
                p.OnDespawn = () => Despawned++;
                Made.Add(p);
                done(p);
            };
            Pool.Later = (s, a) => Later.Add((s, a));
            Pool.Entities = () => Table;
        }
    }

    [Fact]
    public void Owners_past_the_last_high_take_sets_made_ready_and_their_first_effects_grow_nothing()
    {
        using var host = new TestHost();
        var r = new Rig();
        const int owners = 6;
        // The pool's objects made ready: handed out and given back again.
        var ready = new Stack<PoolObj>();
        // Six owners with two effects each take 12 objects, and two more are spare, 14 in all.
        // Every later push follows a pop, so the stack never has to grow.
        for (var i = 0; i < 2 * owners + 2; i++)
        {
            var p = new SceneObject("Eff").AddComponent<PoolObj>();
            p.OnDespawn = () => ready.Push(p);
            ready.Push(p);
        }
        r.Pool.Spawn = (row, done) =>
        {
            var p = ready.Pop();
            p.IsActive = true;
            done(p);
        };
        // The rows are made once outside the measured block, because the rig's own lookup makes a
        // new row on each call and those bytes would be counted.
        Sys_EffectIdEntity[] rows = [new() { Id = 1, Duration = 0.4f }, new() { Id = 2 }];
        r.Pool.Row = id => rows[id - 1];
        // As a battle readies its creatures; one owner with an effect comes and goes first.
        r.Pool.KeepOwnersReady(owners + 1);
        r.Pool.RegisterOwner(1);
        r.Pool.PlayActorEffect(1, 1, 0f, Vector3.Zero, 7);
        r.Pool.UnregisterOwner(1);

        // Registering is measured along with playing, so neither the owner's own storage nor its
        // first two attached effects may allocate.
        var bytes = ThreadBytes.Of(() =>
        {
            for (var uid = 2; uid < 2 + owners; uid++)
            {
                r.Pool.RegisterOwner(uid);
                r.Pool.PlayActorEffect(uid, 1, 0f, Vector3.Zero, 7);
                r.Pool.PlayActorEffect(uid, 2, 0f, Vector3.Zero, 8);
            }
        });
        Assert.Equal(0, bytes);
        for (var uid = 2; uid < 2 + owners; uid++) Assert.Equal(2, r.Pool.AttachedCount(uid));
        Assert.Equal(owners, r.Pool.OwnerCount);
    }

    // A map's first attached effect (a buff's glow on the leader) with its owner made ready makes nothing.
    [Fact]
    public void The_first_attached_effect_of_a_pool_made_ready_grows_nothing()
    {
        using var host = new TestHost();
        var r = new Rig();
        var made = new SceneObject("Eff").AddComponent<PoolObj>();
        var row = new Sys_EffectIdEntity { Id = 1, Duration = 0.4f };
        r.Pool.Row = _ => row;
        r.Pool.Spawn = (row, done) =>
        {
            made.IsActive = true;
            done(made);
        };
        // Unlike the test above, no effect is played before the measured one, so these two calls
        // alone must prepare everything that the first play needs.
        r.Pool.KeepReady();
        r.Pool.KeepOwnersReady(2);
        r.Pool.RegisterOwner(1);

        var bytes = ThreadBytes.Of(() => r.Pool.PlayActorEffect(1, 1, 0f, Vector3.Zero, 7));
        Assert.Equal(0, bytes);
        Assert.Equal(1, r.Pool.AttachedCount(1));
    }

    /// <summary>
    /// Two rows give two asks per full pass. At generation 3 the second call adds none, at
    /// generation 4 the count becomes 4, and at -1 both calls ask again, giving 4 + 2 + 2 = 8.
    /// </summary>
    [Fact]
    public void Keeping_ready_asks_for_every_row_once_until_pooled_instances_may_have_gone()
    {
        var r = new Rig();
        var asked = new List<(int Row, int Count)>();
        var generation = 3;
        r.Pool.Rows = () => [new Sys_EffectIdEntity { Id = 1 }, new Sys_EffectIdEntity { Id = 2 }];
        r.Pool.Ready = (row, count) => asked.Add((row.Id, count));
        r.Pool.PoolGeneration = () => generation;
        r.Pool.KeepReady();
        r.Pool.KeepReady();
        Assert.Equal([(1, ActorEffectPoolService.ReadyPerKind), (2, ActorEffectPoolService.ReadyPerKind)], asked);
        generation++;
        r.Pool.KeepReady();
        Assert.Equal(4, asked.Count);
        // With no pool there is nothing to remember: each asks again.
        generation = -1;
        r.Pool.KeepReady();
        r.Pool.KeepReady();
        Assert.Equal(8, asked.Count);
    }

    [Fact]
    public void A_burst_of_effects_waiting_on_their_objects_takes_asks_made_ready_with_the_pool()
    {
        using var host = new TestHost();
        var r = new Rig();
        var row = new Sys_EffectIdEntity { Id = 1, Duration = 0.4f };
        r.Pool.Row = id => id == 1 ? row : null;
        r.Pool.Rows = () => [row];
        r.Pool.Ready = (_, _) => { };
        r.Pool.PoolGeneration = () => 1;
        // The objects come a frame later, as a pool's loads do: every ask of the burst waits at once.
        var waiting = new List<Action<PoolObj?>>(ActorEffectPoolService.AsksReady);
        r.Pool.Spawn = (_, done) => waiting.Add(done);
        r.Pool.KeepReady();
        Assert.Equal(ActorEffectPoolService.AsksReady, r.Pool.SpareAsks);
        var bytes = ThreadBytes.Of(() =>
        {
            // The callback is null and the point is a struct, so the loop itself allocates nothing
            // and a count above zero would come from the service.
            for (var i = 0; i < ActorEffectPoolService.AsksReady; i++) r.Pool.PlayEffectAt(1, new Vector3(i, 0, 0), null);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(0, r.Pool.SpareAsks);
        // A null object, as from a failed load, must still give its ask back; otherwise each
        // failure would leave one fewer spare ask for later bursts.
        foreach (var done in waiting) done(null);
        Assert.Equal(ActorEffectPoolService.AsksReady, r.Pool.SpareAsks);
    }

    /// <summary>
    /// Row 1 lasts 0.4 seconds, so its object despawns after that time and the callback goes to
    /// Later. Row 2 has duration 0, so its object gets one second and the callback runs during the
    /// call.
    /// </summary>
    [Theory]
    [InlineData(1, 0.4f, true)]
    [InlineData(2, 1f, false)]
    public void A_one_shot_despawns_after_its_time_and_calls_back_when_its_row_has_one(int id, float despawn, bool delayedCallback)
    {
        using var host = new TestHost();
        var r = new Rig();
        var done = 0;
        r.Pool.PlayEffectAt(id, new Vector3(2, 3, 0), () => done++);
        var obj = Assert.Single(r.Made);
        Assert.Equal(new Vector3(2, 3, 0), obj.Transform.Position);
        Assert.Equal(despawn, obj.DelayTimeDespawn);
        Assert.Equal(delayedCallback ? 0 : 1, done);
        Assert.Equal(delayedCallback ? 1 : 0, r.Later.Count);
        // Id 99 has no row, so nothing is spawned and Made still holds the single object from
        // before.
        r.Pool.PlayEffectAt(99, Vector3.Zero, () => done++);
        Assert.Single(r.Made);
    }

    [Fact]
    public void One_shots_asked_while_others_wait_for_their_objects_each_land_at_their_own_point_with_their_own_callback()
    {
        using var host = new TestHost();
        var r = new Rig();
        var waiting = new List<Action<PoolObj?>>();
        var spawn = r.Pool.Spawn;
        // The first two wait for their template; the later ones come at once and reuse what the first two kept.
        r.Pool.Spawn = (row, done) => { if (waiting.Count < 2 && r.Made.Count == 0) waiting.Add(done); else spawn(row, done); };
        var calls = new List<string>();
        r.Pool.PlayEffectAt(2, new Vector3(1, 0, 0), () => calls.Add("a"));
        r.Pool.PlayEffectWithTargets(2, new Vector3(2, 0, 0), 0.5f, [0, 45], () => calls.Add("b"), 1f);
        // Completes the two waiting asks in order through the rig's spawn. Each must still carry
        // its own point, time and callback, although the second was asked before the first had
        // finished.
        foreach (var done in waiting) spawn(r.Pool.Row(2)!, done);
        r.Pool.PlayEffectAt(2, new Vector3(3, 0, 0), () => calls.Add("c"));
        r.Pool.PlayEffectWithTargets(2, new Vector3(4, 0, 0), 0f, [0], null, 1f);

        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0)], r.Made.Select(o => o.Transform.Position));
        // The second call passes 0.5 seconds and keeps it. The others have neither a time of their
        // own nor a duration in row 2, so they get one second.
        Assert.Equal([1f, 0.5f, 1f, 1f], r.Made.Select(o => o.DelayTimeDespawn));
        // The second list holds 45 in its second place and turns its object to 90 degrees; a list
        // with no second value leaves the rotation at 0.
        Assert.Equal([0f, 90f, 0f, 0f], r.Made.Select(o => o.Transform.EulerAngles.Z));
        // "b" is missing because its 0.5 seconds sent it to Later, while "a" and "c" ran as soon
        // as their objects came. The fourth call has no callback and so adds nothing to Later.
        Assert.Equal(["a", "c"], calls);
        Assert.Equal([0.5f], r.Later.Select(l => l.Seconds));
        r.Later[0].Action();
        Assert.Equal(["a", "c", "b"], calls);

        // An attached effect asked after them takes a kept ask too, and keeps its own owner and key.
        r.Pool.RegisterOwner(5);
        r.Pool.PlayActorEffect(5, 2, 0f, new Vector3(5, 0, 0), key: 40);
        Assert.Equal(new Vector3(5, 0, 0), r.Made[^1].Transform.Position);
        Assert.Equal(40, r.Made[^1].DelayKillId);
        Assert.Equal(1, r.Pool.AttachedCount(5));
    }

    [Fact]
    public void Attached_effects_show_once_per_key_stop_by_key_and_go_with_their_owner()
    {
        using var host = new TestHost();
        var r = new Rig();
        r.Pool.PlayActorEffect(7, 1, 5f, Vector3.Zero, key: 30);
        Assert.Equal(1, r.Despawned); // not registered: despawned at once
        r.Pool.RegisterOwner(7);
        r.Pool.PlayActorEffect(7, 1, 5f, Vector3.Zero, key: 30);
        r.Pool.PlayActorEffect(7, 1, 5f, Vector3.Zero, key: 30);
        r.Pool.PlayActorEffect(7, 1, 5f, Vector3.Zero, key: 31);
        Assert.Equal(2, r.Pool.AttachedCount(7));
        // Despawned then reaches 2: one for the unregistered play and one for key 30. The repeated
        // play of key 30 despawned nothing, so the first effect was kept and not replaced.
        r.Pool.StopEffect(7, 30);
        Assert.Equal(1, r.Pool.AttachedCount(7));
        Assert.Equal(2, r.Despawned);
        // Registering again (a reborn) releases what was attached.
        r.Pool.RegisterOwner(7);
        Assert.Equal(0, r.Pool.AttachedCount(7));
        Assert.Equal(3, r.Despawned);
        r.Pool.UnregisterOwner(7);
        Assert.Equal(0, r.Pool.OwnerCount);
    }

    /// <summary>
    /// A map entity with just a uid and a position that tests can move. The global:: prefix is
    /// needed because inside this namespace the plain name TamselScript means
    /// Game.Tests.TamselScript.
    /// </summary>
    private sealed class Owner : WorldEntity, IRoleEntity
    {
        public override void OnUpdate(float dt) { }
        public global::TamselScript.Battle.CreateType CreateType => global::TamselScript.Battle.CreateType.Monster;
        public int MapId => 331;
        public bool IsReborning => false;
        public bool CanBeTargeted => true;
        public void SetCanBeTargeted(bool flag) { }
        public Creature? Creature => null;
        public bool IsAlive => true;
        public Vector2 Position { get; set; }
        public void SetPosition(Vector2 point) => Position = point;
        public void Revive() { }
        public void SetLive() { }
        public void SetDead() { }
    }

    [Fact]
    public void Attached_effects_follow_their_owner_on_the_map_and_wait_while_it_is_away()
    {
        using var host = new TestHost();
        var r = new Rig();
        r.Pool.RegisterOwner(5);
        r.Pool.PlayActorEffect(5, 1, 0f, new Vector3(1, 1, 0), key: 1);
        // Uid 5 is registered but not yet in the entity table, so the effect stays at the point
        // where it was played.
        r.Pool.LateTick();
        Assert.Equal(new Vector3(1, 1, 0), r.Made[0].Transform.Position);
        r.Table.Add(new Owner { Uid = 5, Position = new Vector2(4, -2) });
        r.Pool.LateTick();
        // The effect lands on the owner's own position and the starting point is not added: the
        // result is (4, -2), not (5, -1).
        Assert.Equal(new Vector3(4, -2, 0), r.Made[0].Transform.Position);
    }

    [Fact]
    public void A_buff_with_an_effect_keeps_it_on_its_carrier_until_the_buff_ends_and_a_reborn_releases_it()
    {
        var buff = Rows.Buff(7002, 1, "#13,10013,10", "4");
        buff.EffectId = 1;
        using var f = new BattleFixture(tables: BattleFixture.Tables(buff));
        var r = new Rig();
        // Effects is static and shared by all figure bodies, so the old value is kept and put back
        // in the finally block even when a check fails.
        var before = FigureBody.Effects;
        FigureBody.Effects = () => r.Pool;
        try
        {
            var t = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
            var body = new FigureBody(t, t.Body!, new HeroFigure(t.Object!.Transform, t.AnimPrefix));
            t.Body = body;
            f.World.Buffs.AddBuff(-1, t.Uid, 7002, null, 1);
            Assert.Equal(1, r.Pool.AttachedCount(t.Uid));
            // Adding the same buff again must not stack a second effect on the carrier, so the
            // count stays at 1.
            f.World.Buffs.AddBuff(-1, t.Uid, 7002, null, 1);
            Assert.Equal(1, r.Pool.AttachedCount(t.Uid));
            // Runs past the end of the buff, after which the carrier must have no effect left.
            f.StepSeconds(4.5f);
            Assert.Equal(0, r.Pool.AttachedCount(t.Uid));
            f.World.Buffs.AddBuff(-1, t.Uid, 7002, null, 1);
            // Registering again drops the attached effect but keeps the owner, whereas
            // ReleaseEffects below removes the owner as well and brings OwnerCount to 0.
            body.RegisterEffects();
            Assert.Equal(0, r.Pool.AttachedCount(t.Uid));
            body.ReleaseEffects();
            Assert.Equal(0, r.Pool.OwnerCount);
        }
        finally { FigureBody.Effects = before; }
    }

    [Fact]
    public void A_lightning_row_strikes_from_the_caster_to_the_target_for_its_time_and_follows_them()
    {
        using var host = new TestHost();
        var r = new Rig();
        r.Pool.Row = id => id == 3 ? new Sys_EffectIdEntity { Id = 3, Duration = 0.4f, EffectKind = ActorEffectPoolService.ThunderKind } : null;
        r.Pool.Spawn = (row, done) =>
        {
            var p = new SceneObject("Bolt").AddComponent<PoolObj>();
            p.SceneObject.AddComponent<ThunderLineParticles>();
            r.Made.Add(p);
            done(p);
        };
        var caster = new Owner { Uid = 5, Position = new Vector2(0, 0) };
        var target = new Owner { Uid = 6, Position = new Vector2(3, 0) };
        r.Table.Add(caster);
        r.Table.Add(target);
        var before = ThunderLineParticles.Entities;
        // The bolt finds its two ends through this static lookup, so it must point at the rig's
        // table before the effect is played, and it is restored afterwards.
        ThunderLineParticles.Entities = () => r.Table;
        try
        {
            // Skill id, angle, distance, caster uid, target uid.
            r.Pool.PlayEffectWithTargets(3, Vector3.Zero, 0f, [11, -45, 3, 5, 6], null, 1f);
            var bolt = Assert.Single(r.Made).SceneObject.GetComponent<ThunderLineParticles>()!;
            Assert.True(bolt.Playing);
            // The ends are compared by their difference, which equals the distance between the
            // entities wherever on the body the bolt starts. The last argument is the number of
            // decimal places.
            Assert.Equal(3f, bolt.To.X - bolt.From.X, 3);
            var line = bolt.SceneObject.GetComponent<Engine.Effects.LineRenderer>()!;
            Assert.Equal(ThunderLineParticles.Bends, line.PositionCount);
            Assert.Equal(bolt.From, new Vector2(line.GetPosition(0).X, line.GetPosition(0).Y));
            // The target moves up by 2 while the bolt plays, and the steps that follow must bring
            // its far end along. Twenty steps fall within the 0.4 seconds and thirty go past them.
            target.Position = new Vector2(3, 2);
            host.Step(20);
            Assert.True(bolt.Playing);
            Assert.Equal(2f, bolt.To.Y - bolt.From.Y, 3);
            host.Step(10);
            Assert.False(bolt.Playing);

            // An end not on the map: no bolt.
            r.Pool.PlayEffectWithTargets(3, Vector3.Zero, 0f, [11, -45, 3, 5, 99], null, 1f);
            // Uid 99 is not in the table. The object is still spawned, so the check is that its
            // bolt never started.
            Assert.False(r.Made[^1].SceneObject.GetComponent<ThunderLineParticles>()!.Playing);
        }
        finally
        {
            ThunderLineParticles.Entities = before;
        }
    }

    [Fact]
    public void A_kept_lightning_runs_through_a_paths_corners_for_its_time_and_can_be_drawn_again()
    {
        using var host = new TestHost();
        var r = new Rig();
        r.Pool.Row = id => id == 3 ? new Sys_EffectIdEntity { Id = 3, Duration = 0.4f, EffectKind = ActorEffectPoolService.ThunderKind } : null;
        r.Pool.Spawn = (row, done) =>
        {
            var p = new SceneObject("Bolt").AddComponent<PoolObj>();
            // The bolt sits on a child object here, so the test has to find it with
            // GetComponentInChildren and not on the pooled object itself.
            new SceneObject("Line").Transform.SetParent(p.Transform, false);
            p.Transform.GetChild(0).SceneObject.AddComponent<ThunderLineParticles>();
            r.Made.Add(p);
            done(p);
        };
        PoolObj? kept = null;
        r.Pool.SpawnKept(3, o => kept = o);
        // An id without a row must still call back, with null, so that a caller waiting for its
        // object gets an answer.
        r.Pool.SpawnKept(99, o => Assert.Null(o));
        var bolt = kept!.SceneObject.GetComponentInChildren<ThunderLineParticles>()!;

        // A path of five corners whose last slots repeat its end, as the top bar fills them.
        Vector3[] corners = [new(0, 0, 0), new(2, 0, 0), new(2, 3, 0), new(2, 3, 0), new(2, 3, 0)];
        bolt.StartEffectInPosList(corners, 0.5f);
        Assert.True(bolt.Playing);
        var shaped = bolt.Shaped;
        // Both ends and the turn at (2, 0) must be in the shape exactly. The bends between may
        // stray by 0.1: from y = 0 on the first leg or from x = 2 on the second.
        Assert.Equal(corners[0], shaped[0]);
        Assert.Equal(corners[^1], shaped[^1]);
        Assert.Contains(corners[1], shaped);
        // Every bend stays close to its leg.
        Assert.All(shaped, p => Assert.True(MathF.Min(MathF.Abs(p.Y), MathF.Abs(p.X - 2f)) <= 0.1f, $"{p} strays from the path"));
        host.Step(20);
        Assert.True(bolt.Playing);
        host.Step(20);
        Assert.False(bolt.Playing);
        // Drawn again, and a single point draws nothing.
        bolt.StartEffectInPosList(corners, 0.5f);
        Assert.True(bolt.Playing);
        // The bolt is playing again at this point, so a single point must also stop the running
        // one and not merely fail to start.
        bolt.StartEffectInPosList([corners[0]], 0.5f);
        Assert.False(bolt.Playing);
        // Redrawing reuses the kept object, and neither the missing row nor the three draws
        // spawned another.
        Assert.Single(r.Made);
    }
}
