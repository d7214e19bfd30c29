/*
 * Fires one bullet of a given flight kind at a time and compares its position, motion or number of
 * hit checks with values worked out by hand. Most tests go through Fire, which builds the fixture,
 * spawns the bullet and steps past the start wait. The lob and missile tests spawn for themselves,
 * because they look at the bullet before or around its first moving steps. Tolerances allow for
 * movement in fixed steps.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Bullet;

/// <summary>The flight models stepped on the battle's fixed step, after the bullet's 0.1 s start wait.</summary>
public class FlightModelTests
{
    /// <summary>
    /// Returns the fixture undisposed, so the caller has to wrap it in a using block. The bullet
    /// comes back already moving, one fixed step into its flight, and later timings must count that
    /// step.
    /// </summary>
    private static (BattleFixture F, Creature Caster, global::TamselScript.Battle.Bullet B) Fire(global::TamselScript.Data.Sys_BulletEntity row, Vector2 end,
        int rotateOffset = 0, Vector2? casterAt = null)
    {
        var f = new BattleFixture(tables: BattleFixture.Tables(row));
        var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, casterAt?.X ?? 0f, casterAt?.Y ?? 0f);
        var skill = f.World.Skills.FindSkill(caster.Uid, 10001)!;
        var b = f.World.Bullets.Spawn(new BulletRequest
        {
            BulletId = row.Id, Skill = skill, CasterUid = caster.Uid, Start = caster.Position, End = end, RotateOffset = rotateOffset,
        })!;
        // The start wait: 0.1 s, then the first moving step.
        f.StepSeconds(global::TamselScript.Battle.Bullet.StartWait + BattleWorld.FixedStep);
        return (f, caster, b);
    }

    [Fact]
    public void A_linear_bullet_flies_at_its_speed_past_the_point()
    {
        var (f, _, b) = Fire(Rows.Bullet(50, 1, velocity: 12, lifeMs: 2000), new Vector2(1, 0));
        using (f)
        {
            f.StepSeconds(0.5f);
            // Duration holds flying time without the start wait; were the 0.1 s wait counted, X
            // would fall 1.2 short of 12 × Duration.
            Assert.Equal(12f * b.Duration, b.Position.X, 3);
            // End lies at X = 1 and gives the direction, not a stopping place.
            Assert.True(b.Position.X > 1f);
            Assert.Equal(0f, b.Position.Y, 4);
        }
    }

    [Fact]
    public void A_lob_lands_on_its_point_checks_once_and_ends_on_the_next_step()
    {
        var row = Rows.Bullet(50, 2, velocity: 5, gravity: 10, lifeMs: 5000);
        var f = new BattleFixture(tables: BattleFixture.Tables(row));
        using (f)
        {
            var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
            var b = f.World.Bullets.Spawn(new BulletRequest { BulletId = 50, Skill = f.World.Skills.FindSkill(caster.Uid, 10001)!, CasterUid = caster.Uid, End = new Vector2(10, 0) })!;
            // Flight time is distance over speed: 10 / 5 = 2 s.
            Assert.Equal(2f, b.MaxDuration, 4);
            // Across, the speed is 5; upward it is g·T/2 = 10 · 2 / 2 = 10, which brings the
            // bullet back to its starting height after 2 s.
            Assert.Equal(new Vector2(5, 10), b.Motion);
            var top = 0f;
            // The step limit keeps the test from hanging if the lob never ends.
            for (var i = 0; i < 100 && f.World.Bullets.Active.Count > 0; i++)
            {
                f.World.Step();
                top = MathF.Max(top, b.Position.Y);
                // On the step that finishes the lob the position must be exactly the end point,
                // with no overshoot from the step size.
                if (b.Done) Assert.Equal(new Vector2(10, 0), b.Position);
            }
            Assert.Equal(1, b.Checks);
            // The arc peaks at g·T²/8 = 5 above the line.
            Assert.InRange(top, 4.6f, 5.2f);
        }
    }

    [Fact]
    public void A_boomerang_flies_out_and_brakes_to_a_stand()
    {
        var (f, caster, b) = Fire(Rows.Bullet(50, 11, velocity: 10, gravity: -20, lifeMs: 3000), new Vector2(1, 0));
        using (f)
        {
            // The state is polled because braking to a stand ends Moving well before the 3 s life
            // runs out.
            var stopped = f.StepUntil(() => b.State != BulletState.Moving, 40);
            Assert.True(stopped);
            // 10 − 20·t reaches 0 after 0.5 s of braking: about 2.5 units out.
            Assert.InRange(b.Duration, 0.48f, 0.6f);
            Assert.InRange(b.Position.X, 2.3f, 2.7f);
        }
    }

    [Fact]
    public void A_rotating_bullet_starts_a_quarter_turn_plus_its_offset_round_the_caster()
    {
        var (f, caster, b) = Fire(Rows.Bullet(50, 13, velocity: 90, gravity: 1.5f, lifeMs: 3000), new Vector2(1, 0), rotateOffset: 90, casterAt: new Vector2(2, 1));
        using (f)
        {
            // For this kind velocity is degrees per second and gravity the radius. The angle
            // starts at 90 (quarter turn) + 90 (offset) = 180 degrees and grows by 90 a second.
            var angle = (180f + 90f * b.Duration) * PlaneMath.Deg2Rad;
            Assert.Equal(caster.Position.X + 1.5f * MathF.Cos(angle), b.Position.X, 3);
            Assert.Equal(caster.Position.Y + 1.5f * MathF.Sin(angle), b.Position.Y, 3);
            f.StepSeconds(1f);
            // A second later the bullet is still 1.5 from the caster, so the circle neither widens
            // nor shrinks.
            Assert.Equal(1.5f, Vector2.Distance(caster.Position, b.Position), 3);
        }
    }

    [Fact]
    public void A_missile_flies_straight_until_its_turn_delay_then_bends_to_its_target()
    {
        var row = Rows.Bullet(50, 6, velocity: 6, gravity: 300, lifeMs: 1500);
        var f = new BattleFixture(tables: BattleFixture.Tables(row));
        using (f)
        {
            var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
            // The target stands straight above the caster while the shot is aimed along X, so any
            // Y movement must come from homing.
            var target = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f, 3f);
            var b = f.World.Bullets.Spawn(new BulletRequest
            {
                BulletId = 50, Skill = f.World.Skills.FindSkill(caster.Uid, 10001)!, CasterUid = caster.Uid, TargetUid = target.Uid, End = new Vector2(1, 0),
            })!;
            // The 0.1 s wait and 0.25 s of flight: the bullet has not begun to turn, so Y is still
            // 0.
            f.StepSeconds(0.1f + 0.25f);
            Assert.Equal(0f, b.Position.Y, 4);
            f.StepSeconds(0.3f);
            Assert.True(b.Position.Y > 0.05f);
        }
    }

    [Theory]
    // gap ms (0: 0.05 s, two steps), delay ms, seconds, checks
    [InlineData(500, 0, 1.2f, 3)]
    [InlineData(0, 0, 0.2f, 4)]
    [InlineData(500, 400, 1.2f, 2)]
    public void A_fixed_bullet_checks_at_once_then_once_per_gap_after_its_delay(int gapMs, int delayMs, float seconds, int checks)
    {
        // With a 500 ms gap, 1.2 s holds checks at 0, 0.5 and 1.0 s, which is three. A 400 ms
        // delay moves them to 0.4 and 0.9 s, which is two. With gap 0, 0.2 s holds 0, 0.05, 0.10
        // and 0.15 s, which is four.
        var row = Rows.Bullet(50, 0, lifeMs: 5000);
        row.CollisionGap = gapMs;
        row.CollisionDelay = delayMs;
        var (f, _, b) = Fire(row, new Vector2(3, 0));
        using (f)
        {
            // Fire has already made one moving step, so it is taken off here to make the total
            // flight time equal to seconds.
            f.StepSeconds(seconds - BattleWorld.FixedStep);
            Assert.Equal(new Vector2(3, 0), b.Position);
            // One check either way is allowed, since a check due right at the end may fall on
            // either side of the last step.
            Assert.InRange(b.Checks, checks - 1, checks + 1);
        }
    }
}
