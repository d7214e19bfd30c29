using System.Numerics;

namespace PlayThrough.Tests;

/// <summary>
/// A leader alone swings only at a monster inside its reach, or walks in at one its focus frames. Walked at a slime
/// and stopped at the team's engage distance, a leader with a short swing stood beside it and never struck while the
/// slime kept a step away, and the first mission's kills never came.
/// </summary>
public class LeaderReachTests
{
    private const float Speed = 4f, Dt = 1f / 60f, SlimeRadius = 0.4f;

    // Reach of the leader's chosen skill and how far its focus looks (where the monster is framed and the leader
    // walks in by itself); where it stands after walking at a slime from 4 units off.
    public static readonly TheoryData<float, float> Reaches = new() { { 0.6f, 2f }, { 1.0f, 2f }, { 1.8f, 2f }, { 1.9f, 2f }, { 1.6f, 1.6f }, { 3.0f, 3f } };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_leader_walked_at_a_monster_stops_where_its_swing_or_its_focus_reaches_it(float reach, float focus)
    {
        var slime = new Vector2(0f, -4f);
        var leader = Vector2.Zero;
        var stop = AutoPlay.ReachStop(reach, SlimeRadius, focus);
        for (var frame = 0; frame < 600 && Vector2.Distance(leader, slime) > stop; frame++)
            leader += Vector2.Normalize(slime - leader) * MathF.Min(Speed * Dt, Vector2.Distance(leader, slime));
        var apart = Vector2.Distance(leader, slime);
        Assert.True(apart <= reach + SlimeRadius, $"the leader stood {apart:0.00} from the slime, its swing reaches {reach + SlimeRadius:0.00}");
        // Its own search sees only what stands within its skill's range of it, or within its focus, which walks it in.
        Assert.True(apart <= focus, $"the leader stood {apart:0.00} from the slime, out of its focus ({focus:0.00}): it stands by it and never swings");
        Assert.True(apart <= AutoPlay.EngageDistance + 0.01f, $"the leader stood {apart:0.00} off, past the engage distance");
        // Not on top of it either: the slime stepping back a little is still in reach.
        Assert.True(reach + SlimeRadius - apart >= AutoPlay.ReachMargin - 0.01f || apart <= 0.01f, $"the leader stopped at the rim of its reach ({apart:0.00})");
    }

    [Fact]
    public void A_leader_with_no_skill_chosen_yet_stops_at_the_engage_distance() =>
        Assert.Equal(AutoPlay.EngageDistance, AutoPlay.ReachStop(float.MaxValue, SlimeRadius, float.MaxValue));
}
