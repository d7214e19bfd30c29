/*
 * Follows the pooled skill entities that serve connected skills and direct casts. A creature's
 * arrival fills the pool; a use rents an entity, queued requests and bullets hold it, and it goes
 * back when the last hold is released. The free count is the main witness: one lower while an
 * entity is out, restored afterwards. The tests also check that a rental takes no new memory, that
 * a reused entity carries nothing over, and that a dead caster's request still gives its entity
 * back.
 */
using System.Reflection;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

public class TemporarySkillPoolTests
{
    /// <summary>
    /// Gives the knight's wave a short-lived bullet 60 and connects skill 19002, whose bullet 62
    /// follows when the first ends. The cost is 0, so the wave can be released without gathering
    /// energy.
    /// </summary>
    private static BattleFixture ChainFixture()
    {
        var first = Rows.Bullet(60, 1, velocity: 10, lifeMs: 200);
        var blast = Rows.Bullet(62, 3, lifeMs: 300);
        var wave = Rows.Params(11001, SkillTypeCode.Bullet, isDefault: false, bulletId: "60", costOddsCd: "0|0|6");
        wave.ConnectSkillIdText = "19002";
        return new BattleFixture(tables: BattleFixture.Tables(first, blast, wave, Rows.Skill(19002), Rows.Params(19002, SkillTypeCode.Bullet, isDefault: false, bulletId: "62")));
    }

    [Fact]
    public void A_creature_with_a_connected_skill_comes_in_with_its_temporaries_made_and_its_first_uses_make_none()
    {
        using var f = ChainFixture();
        var skills = f.World.Skills;
        Assert.Equal(0, skills.FreeTemporaryCount);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var want = f.World.TemporariesOf(knight);
        // Two are needed at least, since the test below rents two at the same time.
        Assert.True(want >= 2, $"{want} temporaries for the knight's connected skill");
        Assert.Equal(want, skills.FreeTemporaryCount);
        // Both rows are looked up outside the measured block, so that its bytes are those of the
        // rentals alone.
        var param = f.World.Tables.SkillParams.Get(19002)!;
        var config = f.World.Tables.Skill.Get(19002)!;

        // Two uses at once, as two casts' bullets ending together have them.
        SkillEntity first = null!, second = null!;
        var bytes = ThreadBytes.Of(() =>
        {
            first = skills.RentTemporary(knight.Uid, 19002, 1, param, config, 2);
            second = skills.RentTemporary(knight.Uid, 19002, 1, param, config, 2);
        });
        Assert.Equal(0, bytes);
        Assert.NotSame(first, second);
        // Each rental needs its own release; a missed one would leave the count below short of the
        // starting number.
        skills.Release(first);
        skills.Release(second);
        Assert.Equal(want, skills.FreeTemporaryCount);
    }

    [Fact]
    public void A_connected_skill_goes_back_after_its_last_bullet_and_comes_out_with_nothing_of_its_last_use()
    {
        using var f = ChainFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        SkillEntity? connected = null;
        // Subscribed before the release so that the first bullet 62 is not missed; later ones
        // leave the captured skill as it is.
        f.World.Bullets.Spawned += b => { if (b.BulletId == 62) connected ??= b.Skill; };
        f.World.Casting.ReleaseSkill(knight, slime, f.World.Skills.FindSkill(knight.Uid, 11001)!);
        Assert.True(f.StepUntil(() => connected is not null, 120));
        var used = connected!;
        Assert.True(used.IsTemporary);
        // Counted while the entity is out, so its return must show as exactly one more.
        var free = f.World.Skills.FreeTemporaryCount;

        // Marks of this use that a later one must not see.
        used.DamageBonus = 40f;
        used.HitCount = 3;
        used.LastCastTime = 9;
        used.Enabled = false;
        used.KeepStartFired = true;
        used.ApplyUpgrade(16, 0f, "7,2");
        used.ApplyUpgrade(100, 0f, "5,1,2");
        used.FinishCallback = () => { };
        // A queued request can hold the entity with no bullet in flight, so the generator must be
        // empty as well.
        Assert.True(f.StepUntil(() => f.World.Bullets.Active.Count == 0 && f.World.Generator.Pending == 0, 120));
        Assert.False(used.IsTemporary);
        Assert.Equal(free + 1, f.World.Skills.FreeTemporaryCount);

        var param = f.World.Tables.SkillParams.Get(11001)!;
        var config = f.World.Tables.Skill.Get(11001)!;
        var again = f.World.Skills.RentTemporary(knight.Uid, 11001, 1, param, config, 1);
        // The entity returned last comes out first, even with others free, which is what lets this
        // test inspect the one it marked.
        Assert.Same(used, again);
        Assert.True(again.IsTemporary);
        Assert.Equal(1, again.Holds);
        // A new entity set up with the same arguments is the yardstick for the reused one.
        var fresh = new SkillEntity();
        fresh.Init(knight.Uid, 11001, 1, param, config, 1);
        // Reflection covers private fields too, so a field added to SkillEntity and forgotten in
        // the reset fails here without a change to the test.
        foreach (var field in typeof(SkillEntity).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // These two differ by right, as the rented one is marked temporary and held once.
            // Contains is used because an auto-property's backing field has the property name
            // inside a longer one.
            if (field.Name.Contains(nameof(SkillEntity.IsTemporary)) || field.Name.Contains(nameof(SkillEntity.Holds))) continue;
            var (want, got) = (field.GetValue(fresh), field.GetValue(again));
            // Collections are compared by content, since two separate lists with the same items
            // are not Equal.
            if (want is System.Collections.IEnumerable list) Assert.Equal(list.Cast<object>(), ((System.Collections.IEnumerable)got!).Cast<object>());
            else Assert.True(Equals(want, got), $"{field.Name}: {got} after reuse, {want} when new");
        }
        f.World.Skills.Release(again);
    }

    [Fact]
    public void A_direct_cast_is_held_by_its_queued_request_then_its_bullet_and_its_skill_is_reused_by_the_next_cast()
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Skill(19001), Rows.Params(19001, (SkillTypeCode)24, isDefault: false, bulletId: "3", distance: 5f)));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 3f);
        slime.SetNumbers(100000, 10, 1, 1);
        slime.Born();
        var skills = f.World.Skills;
        // Those the knight's own skills may take were made as it came in (one at least once any was asked for).
        var ready = Math.Max(1, skills.FreeTemporaryCount);
        // A kind that cannot be fired directly goes straight back.
        Assert.False(f.World.Casting.CastSkillAt(knight, 10001, 1, slime.Position, 0f));
        Assert.Equal(ready, skills.FreeTemporaryCount);

        var fired = new List<SkillEntity>();
        f.World.Bullets.Spawned += b => fired.Add(b.Skill);
        for (var round = 0; round < 2; round++)
        {
            Assert.True(f.World.Casting.CastSkillAt(knight, 19001, 1, slime.Position, 0f));
            Assert.Equal(ready - 1, skills.FreeTemporaryCount);
            Assert.Equal(1, f.World.Generator.Pending);
            // Run directly, without stepping the clock, to watch the hold pass from the queued
            // request to the bullet.
            f.World.Generator.OnFrame();
            Assert.Equal(round + 1, fired.Count);
            // One hold and not two: the request has let go and the bullet alone keeps the entity
            // out until it ends.
            Assert.Equal(1, fired[^1].Holds);
            Assert.Equal(ready - 1, skills.FreeTemporaryCount);
            Assert.True(f.StepUntil(() => f.World.Bullets.Active.Count == 0, 60));
            Assert.Equal(ready, skills.FreeTemporaryCount);
        }
        // Both rounds fired with the same object, so the second cast reused the first one's
        // entity.
        Assert.Same(fired[0], fired[1]);
    }

    [Fact]
    public void A_request_dropped_with_its_dead_caster_returns_its_connected_skill()
    {
        using var f = ChainFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        f.World.Casting.ReleaseSkill(knight, slime, f.World.Skills.FindSkill(knight.Uid, 11001)!);
        // The first bullet ends and queues the connected skill's; the caster dies before it is made.
        Assert.True(f.StepUntil(() => f.World.Generator.Pending > 0 && f.World.Bullets.Active.Count == 0, 120));
        var free = f.World.Skills.FreeTemporaryCount;
        Assert.True(knight.ChangeState(ActionState.Die));
        // The generator drops the dead caster's request without making a bullet, and must release
        // its entity as it does so.
        f.World.Generator.OnFrame();
        Assert.Equal(0, f.World.Generator.Pending);
        Assert.Equal(free + 1, f.World.Skills.FreeTemporaryCount);
    }
}
