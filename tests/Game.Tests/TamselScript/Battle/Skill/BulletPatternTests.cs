/*
 * Pins the pure arithmetic behind bullet patterns: the angles of a fan, the turn offsets of a
 * ring, and the pattern chosen for a bullet type. No battle world is needed, as the functions
 * depend on their arguments alone.
 */
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

public class BulletPatternTests
{
    /// <summary>
    /// The step is the arc divided by the count: 60 / 5 = 12 and 60 / 4 = 15. An even count leaves
    /// its last negative angle unpaired. Counts 0 and -1 still fire one straight bullet, while -2
    /// fires none.
    /// </summary>
    [Theory]
    [InlineData(5, 60f, new[] { 0f, -12f, 12f, -24f, 24f })]
    [InlineData(4, 60f, new[] { 0f, -15f, 15f, -30f })]
    [InlineData(3, 90f, new[] { 0f, -30f, 30f })]
    [InlineData(1, 90f, new[] { 0f })]
    [InlineData(0, 90f, new[] { 0f })]
    [InlineData(-1, 90f, new[] { 0f })]
    [InlineData(-2, 90f, new float[0])]
    public void A_fan_fires_straight_then_in_widening_pairs(int count, float arc, float[] expected)
    {
        var angles = new float[16];
        var n = BulletPattern.FanAngles(count, arc, angles);
        Assert.Equal(expected, angles[..n]);
    }

    [Fact]
    public void A_ring_spreads_its_bullets_by_whole_fractions_of_a_turn()
    {
        Assert.Equal(new[] { 90, 180, 270, 360 }, Enumerable.Range(1, 4).Select(k => BulletPattern.RotateOffset(4, k)));
        // 360 / 7 is 51.43, and the offsets come out as whole degrees, 51 and 102. A count of zero
        // gives 0 instead of a division error.
        Assert.Equal(new[] { 51, 102 }, Enumerable.Range(1, 2).Select(k => BulletPattern.RotateOffset(7, k)));
        Assert.Equal(0, BulletPattern.RotateOffset(0, 3));
    }

    [Theory]
    [InlineData(BulletType.Linear, BulletPatternKind.Fan)]
    [InlineData(BulletType.BoomerangBulletFlyOut, BulletPatternKind.Fan)]
    [InlineData(BulletType.FollowTargetAndLockObj, BulletPatternKind.Follow)]
    [InlineData(BulletType.AreaLockBullet, BulletPatternKind.Area)]
    [InlineData(BulletType.RotatingBullet, BulletPatternKind.Ring)]
    [InlineData(BulletType.Parabolic, BulletPatternKind.PerSlot)]
    public void Each_bullet_kind_has_its_pattern(BulletType type, BulletPatternKind kind) => Assert.Equal(kind, BulletPattern.KindOf(type));
}
