using System.Numerics;

namespace PlayThrough.Tests;

/// <summary>
/// With every hunted monster down, a leader that stood on their spawn point to wait sat under a strong goblin that
/// keeps to that ground and fell to it again and again. Waiting off the point, and stepping back when low, it stands.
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
    };

    [Theory]
    [MemberData(nameof(Goblins))]
    public void A_leader_waiting_for_the_hunted_kind_does_not_stand_under_a_strong_foe_by_its_spawn_point(Vector2 home, float chase, int every, float hit, Vector2 cameFrom)
    {
        var spawn = Vector2.Zero;
        var leader = cameFrom;
        var health = 1f;
        var goblin = home;
        const float swing = 1.5f;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            var (to, _) = AutoPlay.HuntWaitSpot(spawn, cameFrom, health);
            var step = to - leader;
            if (step.Length() > 0.5f) leader += Vector2.Normalize(step) * MathF.Min(Speed * Dt, step.Length());
            // The goblin goes at a leader near its ground and turns home past its chase.
            var target = Vector2.Distance(leader, home) < chase + swing ? leader : home;
            var way = target - goblin;
            if (way.Length() > swing * 0.8f || target == home) goblin += way.Length() > 0.01f ? Vector2.Normalize(way) * MathF.Min(Speed * 0.8f * Dt, way.Length()) : Vector2.Zero;
            if (frame % every == 0 && Vector2.Distance(goblin, leader) <= swing) health -= hit;
            Assert.True(health > 0f, $"the leader fell at ({leader.X:0.0},{leader.Y:0.0}) in frame {frame}, the goblin at ({goblin.X:0.0},{goblin.Y:0.0})");
        }
        Assert.True(Vector2.Distance(leader, spawn) <= Vector2.Distance(cameFrom, spawn), "the leader never came to wait");
    }

    public static readonly TheoryData<Vector2, float> Ways = new() { { new Vector2(12f, 0f), 1f }, { new Vector2(2f, 0f), 1f }, { new Vector2(0f, -9f), 0.6f } };

    [Theory]
    [MemberData(nameof(Ways))]
    public void At_full_health_the_leader_waits_near_the_spawn_point_on_its_way_in(Vector2 cameFrom, float health)
    {
        var (to, away) = AutoPlay.HuntWaitSpot(Vector2.Zero, cameFrom, health);
        Assert.False(away);
        Assert.InRange(to.Length(), MathF.Min(AutoPlay.HuntWaitOffset, cameFrom.Length()) - 0.01f, AutoPlay.HuntWaitOffset + 0.01f);
        // On the side it came from, the way it knows is open.
        Assert.True(Vector2.Dot(to, cameFrom) > 0f);
    }
}
