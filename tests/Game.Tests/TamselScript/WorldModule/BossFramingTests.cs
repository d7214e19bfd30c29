using System.Numerics;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>In a boss fight the camera leans half the way toward the nearest boss in reach, so the boss is not left under the corner panels.</summary>
public sealed class BossFramingTests
{
    public static TheoryData<Vector2[], Vector2> Cases => new()
    {
        { [], Vector2.Zero },                                          // no boss: the leader in the middle
        { [new(-1f, 1.2f)], new(-0.5f, 0.6f) },                        // up-left, under the counters: half the way
        { [new(7f, 0f)], Vector2.Zero },                               // out of reach
        { [new(0f, 4f)], new(0f, CamFollowTargetMgr.BossFrameMost) },  // far: no more than the most
        { [new(3f, 0f), new(0f, -1f)], new(0f, -0.5f) },               // the nearer one
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_camera_leans_toward_the_nearest_boss_within_reach(Vector2[] bosses, Vector2 expected)
    {
        var leader = new Vector2(2f, -3f);
        var offset = CamFollowTargetMgr.BossFraming(leader, bosses.Select(b => (HudClearance.Body)(leader + b)).ToList());
        Assert.True(Vector2.Distance(expected, offset) < 1e-4f, $"{offset} instead of {expected}");
    }
}
