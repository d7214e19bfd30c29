using Main;
using TamselScript.WorldModule.Entity;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Entity;

public class EntityUpdateMgrTests
{
    private sealed class Probe : WorldEntity
    {
        public int Ticks, Releases;
        public bool DestroyInTick;

        public override void OnUpdate(float dt)
        {
            Ticks++;
            if (DestroyInTick) Destroy();
        }

        protected override void OnRelease() => Releases++;
    }

    private static Probe New(int uid, int config = 7)
    {
        var p = new Probe { Uid = uid, ConfigId = config };
        p.Spawn(null);
        return p;
    }

    [Fact]
    public void A_destroyed_entity_leaves_list_and_table_is_recycled_and_pooled()
    {
        var table = new WorldEntityTable();
        var pool = new ClassObjectPool();
        Assert.Equal(0, pool.Dequeue<Probe>().Uid); // the pool knows the type from now on
        var removed = new List<int>();
        var list = new EntityUpdateMgr(table, pool) { OnEntityRemoved = removed.Add };
        var a = New(1);
        var b = New(2);
        var c = New(3);
        list.Add(a);
        list.Add(b);
        list.Add(c);
        b.DestroyInTick = true;
        list.Tick(0.016f);
        Assert.Equal([2], removed);
        Assert.Equal([a, c], list.Entities);
        Assert.False(table.TryGetEntity(2, out _));
        Assert.True(b.IsRecycled);
        Assert.Equal(0, b.Uid);
        Assert.Equal(7, b.ConfigId); // kept until the next spawn overwrites it
        Assert.Same(b, pool.Dequeue<Probe>());

        // Destroyed between ticks: one more tick, then out.
        a.Destroy();
        Assert.False(table.TryGetEntity(1, out _));
        list.Tick(0.016f);
        Assert.Equal(2, a.Ticks);
        Assert.Equal([c], list.Entities);
    }

    [Fact]
    public void The_table_drops_a_destroyed_entry_on_lookup_but_the_role_lookup_still_sees_it()
    {
        var table = new WorldEntityTable();
        var hero = new RoleProbe { Uid = 5 };
        table.Add(hero);
        hero.Destroy();
        Assert.True(table.TryGetRoleEntity(5, out var role));
        Assert.Same(hero, role);
        Assert.False(table.TryGetEntity(5, out var none));
        Assert.Null(none);
        Assert.False(table.TryGetRoleEntity(5, out _));
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void Removing_by_uid_spares_a_newer_entity_under_the_same_uid()
    {
        var table = new WorldEntityTable();
        var old = New(9);
        var fresh = New(9);
        table.Add(old);
        table.Add(fresh);
        table.Remove(9, old);
        Assert.True(table.TryGetEntity(9, out var e));
        Assert.Same(fresh, e);
    }

    // A pooled entity goes and comes back as another in the same object, under its old uid (a spawn point's monster)
    // or a new one (a wave's, a summon), before a late holder of the gone one has let go.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_entity_back_in_a_new_generation_answers_only_for_its_new_self(bool sameUid)
    {
        var table = new WorldEntityTable();
        var p = new RoleProbe { Uid = 9 };
        p.Spawn(null);
        table.Add(p);
        var held = WorldEntityRef.Of(p);
        var gone = p.Generation;
        Assert.True(held.Holds(p));

        p.Recycle();
        Assert.Null(held.Entity);
        p.Uid = sameUid ? 9 : 10;
        p.Spawn(null);
        table.Add(p);
        // Under the old uid there is nobody now, whichever way it is asked.
        if (!sameUid)
        {
            Assert.False(table.TryGetRoleEntity(9, out var role));
            Assert.Null(role);
            Assert.False(table.TryGetCreature(9, out _));
            Assert.False(table.TryGetEntity(9, out _));
        }
        // The late removal of the gone one leaves the new one in; a hold of the gone one never reaches the new one.
        table.Remove(9, p, gone);
        Assert.True(table.TryGetEntity(p.Uid, out var found));
        Assert.Same(p, found);
        Assert.Null(held.Entity);
        Assert.False(held.Holds(p));
        Assert.True(WorldEntityRef.Of(p).Holds(p));
        Assert.Equal(1, table.Count);
    }

    [Fact]
    public void Recycle_keeps_the_callback_for_later_lives_and_clear_recycles_every_entity()
    {
        var table = new WorldEntityTable();
        var list = new EntityUpdateMgr(table);
        var calls = 0;
        var p = New(4);
        p.RecycleCallback = () => calls++;
        list.Add(p);
        list.Clear();
        Assert.Empty(list.Entities);
        Assert.Equal((1, 1), (p.Releases, calls));
        p.Spawn(null);
        Assert.False(p.IsRecycled);
        p.Recycle();
        Assert.Equal(2, calls);
    }

    private sealed class RoleProbe : WorldEntity, IRoleEntity
    {
        public global::TamselScript.Battle.CreateType CreateType => global::TamselScript.Battle.CreateType.Team;
        public int MapId => 0;
        public bool IsReborning => false;
        public bool CanBeTargeted => true;
        public global::TamselScript.Battle.Creature? Creature => null;
        public bool IsAlive => !IsRecycled;
        public System.Numerics.Vector2 Position => default;
        public void SetCanBeTargeted(bool flag) { }
        public void SetPosition(System.Numerics.Vector2 point) { }
        public void Revive() { }
        public void SetLive() { }
        public void SetDead() { }
        public override void OnUpdate(float dt) { }
    }
}
