/*
 * Checks how a battle world reuses the scene objects that carry its creatures. Remove parks a
 * creature's host on a shelf of at most HostsKept, Spawn takes a parked host before building a new
 * one, and KeepHostsReady fills the shelf ahead of time. The tests dirty or ready a host, have a
 * new creature wear it, and compare it with one built while the shelf was empty. Collider and
 * navigation agent are compared too, since both stay on the host.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Objects;
using Engine.Physics2D;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Core;

public class BattleHostPoolTests
{
    /// <summary>
    /// Finds the colliders at a point through the physics world, with a tiny circle and a mask of
    /// -1 for all layers. The buffer holds eight, and the result is cut to the number found.
    /// </summary>
    private static Collider2D[] Near(BattleWorld world, Vector2 at)
    {
        var found = new Collider2D[8];
        var n = world.Physics.OverlapCircle(at, 0.05f, -1, found);
        return found[..n];
    }

    [Fact]
    public void Hosts_parked_to_the_shelfs_keep_for_the_first_time_make_nothing_once_their_creatures_are_made()
    {
        using var f = new BattleFixture();
        var gone = new List<Creature>();
        for (var i = 0; i < BattleWorld.HostsKept; i++) gone.Add(f.Spawn(CreateType.Monster, BattleFixture.Goblin, i, 1f));
        f.Host.Step();
        // One removal goes first, unmeasured, to take any work that is done once; the measured
        // loop therefore starts at 1.
        f.World.Remove(gone[0]);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 1; i < gone.Count; i++) f.World.Remove(gone[i]);
        }));
        // The count includes the host removed before the measurement, so the shelf is exactly
        // full.
        Assert.Equal(BattleWorld.HostsKept, f.World.ParkedHosts);
    }

    [Fact]
    public void A_gone_creatures_host_is_worn_by_the_next_one_as_a_new_host_is()
    {
        using var f = new BattleFixture();
        var first = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 3f, 1f);
        var host = first.Object!;
        // What the old creature's life left on its host: a walker's agent sent somewhere, a moved and turned host,
        // a tag, a child still hanging on it.
        var agent = new ActorNavAgent(host, 0.9f, 40);
        // These values differ from what a new agent is given below, so a setting that is not reset
        // shows up in the comparison.
        agent.Agent.Speed = 9f;
        agent.Agent.IsStopped = true;
        agent.SetAreaMask(2);
        host.Tag = "Actor";
        host.Layer = 3;
        host.Transform.LocalScale = new Vector3(-1, 1, 1);
        host.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var child = new SceneObject("left behind");
        child.Transform.SetParent(host.Transform, false);
        // An offset left in place would put the next creature's collider two units away from where
        // it stands.
        host.GetComponent<CircleCollider2D>()!.Offset = new Vector2(2, 2);
        f.Host.Step();

        f.World.Remove(first);
        Assert.Null(first.Object);
        Assert.Equal(1, f.World.ParkedHosts);
        Assert.False(host.ActiveSelf, "a parked host is inactive");
        // The collider has to be out of the physics as soon as the creature is removed; no step
        // runs between the removal and this query.
        Assert.Empty(Near(f.World, new Vector2(3f, 1f)));
        // The collider lets go of its creature, so a parked host does not point to one that is
        // gone.
        Assert.Null(host.GetComponent<CircleCollider2D>()!.Owner);

        var next = f.Spawn(CreateType.Team, BattleFixture.Knight, -2f, 4f);
        // The knight before it emptied the shelf, so this one gets a newly built host and serves
        // as the model for the comparison.
        var fresh = f.Spawn(CreateType.Team, BattleFixture.Knight, 6f, 4f);
        Assert.Same(host, next.Object);
        Assert.Equal(0, f.World.ParkedHosts);
        Assert.False(EngineObject.IsAlive(child), "the old creature's leftover child went with it");
        AssertLikeNew(host, fresh.Object!);
        Assert.Equal(new Vector3(-2f, 4f, 0f), host.Transform.Position);
        Assert.Equal("Battle " + next.Uid, host.Name);
        // The physics finds one collider at the new place and it leads to the new creature, not
        // the old one.
        Assert.Same(next, Assert.Single(Near(f.World, new Vector2(-2f, 4f))).Owner);

        // The walker's agent is the one it had, as a new agent would be after the same set-up.
        var again = new ActorNavAgent(host, 0.3f, 5);
        var built = new ActorNavAgent(fresh.Object!, 0.3f, 5);
        Assert.Same(agent.Agent, again.Agent);
        // A second agent component on the host would mean the old one was not taken over.
        Assert.Single(host.Components, c => c is NavAgent2D);
        AssertAgentLikeNew(again, built);
    }

    [Fact]
    public void A_host_that_carries_more_than_its_collider_and_agent_goes_and_the_shelf_keeps_a_bounded_number()
    {
        using var f = new BattleFixture();
        var odd = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        // A component beyond the collider and agent makes the host unfit for reuse, so removing
        // the creature destroys it.
        odd.Object!.AddComponent<Engine.Rendering.SpriteRenderer>();
        var oddHost = odd.Object;
        f.World.Remove(odd);
        f.Host.Step();
        Assert.Equal(0, f.World.ParkedHosts);
        Assert.False(EngineObject.IsAlive(oddHost), "a host with a component of its own is destroyed as before");

        var many = Enumerable.Range(0, BattleWorld.HostsKept + 5).Select(i => f.Spawn(CreateType.Monster, BattleFixture.Slime, i)).ToList();
        // The hosts are collected before the removals, because a removed creature's Object is
        // null.
        var hosts = many.Select(c => c.Object!).ToList();
        foreach (var c in many) f.World.Remove(c);
        f.Host.Step();
        Assert.Equal(BattleWorld.HostsKept, f.World.ParkedHosts);
        // The five hosts beyond the shelf's limit are destroyed, and those still alive match the
        // number parked.
        Assert.Equal(BattleWorld.HostsKept, hosts.Count(EngineObject.IsAlive));
    }

    [Fact]
    public void Hosts_made_ready_before_any_creature_are_worn_as_new_hosts_are_and_their_agent_as_a_new_one()
    {
        using var f = new BattleFixture();
        // Hosts are parked before any creature exists, here with a navigation agent already on
        // them.
        f.World.KeepHostsReady(2, withAgent: true);
        Assert.Equal(2, f.World.ParkedHosts);
        var a = f.Spawn(CreateType.Team, BattleFixture.Knight, 1f, 2f);
        var b = f.Spawn(CreateType.Team, BattleFixture.Knight, 3f, 2f);
        Assert.Equal(0, f.World.ParkedHosts);
        Assert.NotSame(a.Object, b.Object);
        // Both readied hosts are worn by now, so this knight's host is built new and can be
        // compared against.
        var fresh = f.Spawn(CreateType.Team, BattleFixture.Knight, 6f, 4f);
        AssertLikeNew(a.Object!, fresh.Object!);
        Assert.Equal("Battle " + a.Uid, a.Object!.Name);
        Assert.Same(a, Assert.Single(Near(f.World, new Vector2(1f, 2f))).Owner);
        var readied = a.Object.GetComponent<NavAgent2D>();
        Assert.NotNull(readied);
        var again = new ActorNavAgent(a.Object, 0.3f, 5);
        // The agent made in advance is the one used, so a walker on a readied host needs no new
        // component.
        Assert.Same(readied, again.Agent);
        AssertAgentLikeNew(again, new ActorNavAgent(fresh.Object!, 0.3f, 5));

        // No more wait than the shelf holds.
        f.World.KeepHostsReady(BattleWorld.HostsKept + 3, withAgent: false);
        Assert.Equal(BattleWorld.HostsKept, f.World.ParkedHosts);
    }

    // A worn host against one Place built new, in every respect a creature or the physics sees.
    private static void AssertLikeNew(SceneObject host, SceneObject other)
    {
        // Names are compared by prefix alone because they end in the creature's uid, and position
        // is left out because the two stand apart. The label in each row tells which property
        // failed.
        foreach (var (what, reused, made) in new (string, object?, object?)[]
                 {
                     ("name", host.Name.StartsWith("Battle ", StringComparison.Ordinal), other.Name.StartsWith("Battle ", StringComparison.Ordinal)),
                     ("active", host.ActiveInHierarchy, other.ActiveInHierarchy),
                     ("layer", host.Layer, other.Layer),
                     ("tag", host.Tag, other.Tag),
                     ("parent", host.Transform.Parent, other.Transform.Parent),
                     ("children", host.Transform.ChildCount, other.Transform.ChildCount),
                     ("rotation", host.Transform.LocalRotation, other.Transform.LocalRotation),
                     ("scale", host.Transform.LocalScale, other.Transform.LocalScale),
                     ("offset", host.GetComponent<CircleCollider2D>()!.Offset, other.GetComponent<CircleCollider2D>()!.Offset),
                     ("radius", host.GetComponent<CircleCollider2D>()!.Radius, other.GetComponent<CircleCollider2D>()!.Radius),
                     ("trigger", host.GetComponent<CircleCollider2D>()!.IsTrigger, other.GetComponent<CircleCollider2D>()!.IsTrigger),
                     ("collider on", host.GetComponent<CircleCollider2D>()!.IsActiveAndEnabled, other.GetComponent<CircleCollider2D>()!.IsActiveAndEnabled),
                 })
            Assert.True(Equals(reused, made), $"{what}: reused {reused}, new {made}");
    }

    /// <summary>
    /// Compares a reused agent with a new one after the same set-up. Both must be wrapped with
    /// equal radius and priority, or those rows differ for reasons unrelated to reuse. The path row
    /// catches a route left from the earlier creature.
    /// </summary>
    private static void AssertAgentLikeNew(ActorNavAgent again, ActorNavAgent built)
    {
        foreach (var (what, reused, expected) in new (string, object, object)[]
                 {
                     ("speed", again.Agent.Speed, built.Agent.Speed),
                     ("stopped", again.Agent.IsStopped, built.Agent.IsStopped),
                     ("area mask", again.Agent.AreaMask, built.Agent.AreaMask),
                     ("radius", again.Agent.Radius, built.Agent.Radius),
                     ("priority", again.Agent.AvoidancePriority, built.Agent.AvoidancePriority),
                     ("on", again.Agent.IsActiveAndEnabled, built.Agent.IsActiveAndEnabled),
                     ("path", again.Agent.HasPath, built.Agent.HasPath),
                 })
            Assert.True(Equals(reused, expected), $"agent {what}: reused {reused}, new {expected}");
    }
}
