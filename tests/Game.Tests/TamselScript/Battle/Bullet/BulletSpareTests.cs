/*
 * Checks the stock of spare bullets that a battle builds up when creatures enter and draws on when
 * they cast. Spawning a creature raises the stock to what BulletsOf reports for it, up to
 * BulletsSpareMost, and casts or queued requests then move bullets from Spare to Active. The last
 * test measures allocated bytes to show that flying the whole stock makes nothing new.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Bullet;

public class BulletSpareTests
{
    // A knight whose wave skill flies bullet 60 (count bullets a cast).
    private static BattleFixture WaveFixture(float velocity = 10, int lifeMs = 200, string count = "")
    {
        var bomb = Rows.Bullet(60, 1, velocity: velocity, lifeMs: lifeMs);
        var wave = Rows.Params(11001, SkillTypeCode.Bullet, isDefault: false, bulletId: "60", costOddsCd: "0|0|6");
        // An empty count leaves the bullet count text that Rows.Params gave the row.
        if (count.Length > 0) wave.BulletCountText = count;
        return new BattleFixture(tables: BattleFixture.Tables(bomb, wave));
    }
    [Fact]
    public void A_creature_coming_in_leaves_two_casts_of_its_bullets_spare_and_its_first_cast_takes_them()
    {
        using var f = WaveFixture();
        Assert.Equal(0, f.World.Bullets.Spare);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var need = f.World.BulletsOf(knight);
        Assert.True(need >= 2, $"the knight's skills fly {need} bullets in two casts");
        Assert.Equal(need, f.World.Bullets.Spare);
        // A second creature tops the spare ones up to its own need, no further.
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        // The stock is shared and filled to the larger need, not the sum: needs of 4 and 2 would
        // leave 4 spare, not 6.
        Assert.Equal(Math.Max(need, f.World.BulletsOf(slime)), f.World.Bullets.Spare);
        var spare = f.World.Bullets.Spare;

        var spawned = 0;
        f.World.Bullets.Spawned += _ => spawned++;
        f.World.Casting.ReleaseSkill(knight, slime, f.World.Skills.FindSkill(knight.Uid, 11001)!);
        Assert.True(f.StepUntil(() => spawned > 0, 120), "the cast flew no bullet");
        // Bullets in flight plus those still spare equal the stock before the cast, so the cast
        // took its bullets from the stock and made none.
        Assert.Equal(spare, f.World.Bullets.Spare + f.World.Bullets.Active.Count);
    }

    [Fact]
    public void One_creatures_entry_makes_at_most_the_bound()
    {
        using var f = WaveFixture(count: "100");
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // The need must exceed the bound first, or the next assertion would not show that the
        // bound is what stopped the filling.
        Assert.True(f.World.BulletsOf(knight) > BattleWorld.BulletsSpareMost, $"{f.World.BulletsOf(knight)} bullets asked");
        Assert.Equal(BattleWorld.BulletsSpareMost, f.World.Bullets.Spare);
    }

    [Fact]
    public void The_spare_bullets_all_asked_for_at_once_a_first_time_queue_and_fly_growing_nothing()
    {
        // Slow bullets with a 2 s life and a target 30 units away stay in the air long enough for
        // the whole stock to be flying together.
        using var f = WaveFixture(velocity: 1, lifeMs: 2000, count: "3");
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 30f);
        var skill = f.World.Skills.FindSkill(knight.Uid, 11001)!;
        // One request object serves all the enqueues, so building requests adds nothing to the
        // measured bytes.
        var request = new BulletRequest { BulletId = 60, Skill = skill, CasterUid = knight.Uid, TargetUid = slime.Uid, Start = knight.Position, End = slime.Position };
        // One flies first: what any first bullet does once.
        f.World.Generator.Enqueue(request);
        Assert.True(f.StepUntil(() => f.World.Bullets.Active.Count == 1, 30));
        Assert.True(f.StepUntil(() => f.World.Bullets.Active.Count == 0, 200));
        var spare = f.World.Bullets.Spare;
        Assert.True(spare >= 4, $"{spare} spare");

        // The delegate is made before the measurement, since creating it inside would count as
        // allocated bytes.
        Func<bool> allFlying = () => f.World.Bullets.Active.Count == spare;
        var flying = false;
        var bytes = ThreadBytes.Of(() =>
        {
            for (var i = 0; i < spare; i++) f.World.Generator.Enqueue(request);
            flying = f.StepUntil(allFlying, 4 * BulletGenerator.MaxWaitFrames);
        });
        // Checked before the byte count: zero bytes would prove little if the bullets had never
        // flown.
        Assert.True(flying, $"{f.World.Bullets.Active.Count} of {spare} flying");
        Assert.Equal(0, bytes);
        Assert.Equal(0, f.World.Bullets.Spare);
    }
}
