using System.Numerics;

namespace PlayThrough.Tests;

/// <summary>
/// With every hunted monster down, a leader that stood on their spawn point to wait sat under a strong goblin that
/// keeps to that ground and fell to it again and again. Waiting off the point, and stepping away to rest when low, it stands.
/// </summary>
public class HuntWaitTests
{
    private const float Speed = 4f, Dt = 1f / 60f;

    // Where the goblin keeps (off the spawn point), how far it chases from there, how often it hits and how hard
    // (a share of the leader's health); where the leader comes from.
    public static readonly TheoryData<Vector2, float, int, float, Vector2> Goblins = new()
    {
        { new Vector2(0.3f, 0.2f), 1.5f, 30, 0.05f, new Vector2(12f, 0f) },
        { new Vector2(-0.5f, 0f), 2f, 20, 0.08f, new Vector2(0f, 9f) },
        { new Vector2(0f, 0.6f), 1f, 15, 0.04f, new Vector2(-7f, -7f) },
        // One that chases as far as the wait: the leader steps back when low.
        { new Vector2(0.4f, 0f), 3.5f, 30, 0.06f, new Vector2(10f, 0f) },
        // One whose ground is the way in itself: the leader rests away from it, not back along that way.
        { new Vector2(6f, 0.5f), 3.5f, 20, 0.06f, new Vector2(10f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Goblins))]
    public void A_leader_waiting_for_the_hunted_kind_does_not_stand_under_a_strong_foe_by_its_spawn_point(Vector2 home, float chase, int every, float hit, Vector2 cameFrom)
    {
        var spawn = Vector2.Zero;
        var leader = cameFrom;
        var health = 1f;
        var goblin = home;
        var away = false;
        var lastHit = -1000;
        var nearest = float.MaxValue;
        const float swing = 1.5f;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            (var to, away) = AutoPlay.HuntWaitSpot(spawn, cameFrom, leader, health, away, goblin);
            var step = to - leader;
            if (step.Length() > 0.5f) leader += Vector2.Normalize(step) * MathF.Min(Speed * Dt, step.Length());
            nearest = MathF.Min(nearest, Vector2.Distance(leader, spawn));
            // The goblin goes at a leader near its ground and turns home past its chase.
            var target = Vector2.Distance(leader, home) < chase + swing ? leader : home;
            var way = target - goblin;
            if (way.Length() > swing * 0.8f || target == home) goblin += way.Length() > 0.01f ? Vector2.Normalize(way) * MathF.Min(Speed * 0.8f * Dt, way.Length()) : Vector2.Zero;
            if (frame % every == 0 && Vector2.Distance(goblin, leader) <= swing) (health, lastHit) = (health - hit, frame);
            // Out of a fight health comes back.
            else if (frame - lastHit > 120) health = MathF.Min(1f, health + 0.001f);
            Assert.True(health > 0f, $"the leader fell at ({leader.X:0.0},{leader.Y:0.0}) in frame {frame}, the goblin at ({goblin.X:0.0},{goblin.Y:0.0})");
        }
        Assert.True(nearest <= AutoPlay.HuntWaitOffset + 0.6f, $"the leader never came to wait (nearest {nearest:0.0} off the spawn point)");
    }

    // Where the leader comes from and its health on the way in (above the share that sends it to rest).
    public static readonly TheoryData<Vector2, float> Ways = new() { { new Vector2(12f, 0f), 1f }, { new Vector2(2f, 0f), 1f }, { new Vector2(0f, -9f), 0.6f } };

    [Theory]
    [MemberData(nameof(Ways))]
    public void At_full_health_the_leader_waits_near_the_spawn_point_on_its_way_in(Vector2 cameFrom, float health)
    {
        var (to, away) = AutoPlay.HuntWaitSpot(Vector2.Zero, cameFrom, cameFrom, health, false, new Vector2(0.5f, 0.5f));
        Assert.False(away);
        Assert.InRange(to.Length(), MathF.Min(AutoPlay.HuntWaitOffset, cameFrom.Length()) - 0.01f, AutoPlay.HuntWaitOffset + 0.01f);
        // On the side it came from, the way it knows is open.
        Assert.True(Vector2.Dot(to, cameFrom) > 0f);
    }
}
