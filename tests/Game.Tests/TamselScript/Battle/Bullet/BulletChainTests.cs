/*
 * Checks what follows when a bullet ends and how queued bullet requests are served. The chain
 * tests release skill 11001 and watch the Spawned event: an ended bullet starts the next one its
 * row names, and one without a next fires the skill's connected skill. The generator test skips
 * casting, fills the queue itself and calls OnFrame by hand to count what each frame makes.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Bullet;

public class BulletChainTests
{
    [Fact]
    public void An_ended_bullet_starts_its_next_one_or_else_its_connected_skill_from_where_it_ended()
    {
        var first = Rows.Bullet(60, 1, velocity: 10, lifeMs: 200, next: 61);
        var second = Rows.Bullet(61, 1, velocity: 10, lifeMs: 200);
        var blast = Rows.Bullet(62, 3, lifeMs: 300);
        var wave = Rows.Params(11001, SkillTypeCode.Bullet, isDefault: false, bulletId: "60", costOddsCd: "0|0|6");
        // Bullet 60 names 61 as its next, so the connected skill has to wait. Bullet 61 names
        // none, and its end fires 19002, which spawns 62.
        wave.ConnectSkillIdText = "19002";
        var tables = BattleFixture.Tables(first, second, blast, wave, Rows.Skill(19002), Rows.Params(19002, SkillTypeCode.Bullet, isDefault: false, bulletId: "62"));
        using var f = new BattleFixture(tables: tables);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // At 6 units the slime is beyond the 2 units the first bullet flies, so that bullet ends
        // by its lifetime and not by a hit.
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        var spawned = new List<(int Id, float X)>();
        f.World.Bullets.Spawned += b => spawned.Add((b.BulletId, b.Start.X));
        f.World.Casting.ReleaseSkill(knight, slime, f.World.Skills.FindSkill(knight.Uid, 11001)!);
        Assert.True(f.StepUntil(() => spawned.Count == 3, 120));
        Assert.Equal(new[] { 60, 61, 62 }, spawned.Select(s => s.Id));
        // Each starts where the one before ended: 2 units a bullet (10 u/s for 0.2 s, give or take a step).
        Assert.InRange(spawned[1].X, 1.8f, 2.5f);
        Assert.InRange(spawned[2].X, 3.6f, 5f);
    }

    // The caster's skills may carry a bonus for a connected skill (a skill-tree row): its bullets deal that much more.
    [Theory]
    [InlineData("", 0f)]
    [InlineData("19002,2", 2f)]
    [InlineData("19003,5#19002,1", 1f)]
    public void A_connected_skill_fires_with_the_bonus_its_caster_carries_for_it(string levelUps, float damageBonus)
    {
        // This bullet has no next one, so its end leads straight to the connected skill.
        var bomb = Rows.Bullet(60, 1, velocity: 10, lifeMs: 200);
        var blast = Rows.Bullet(62, 3, lifeMs: 300);
        var wave = Rows.Params(11001, SkillTypeCode.Bullet, isDefault: false, bulletId: "60", costOddsCd: "0|0|6");
        wave.ConnectSkillIdText = "19002";
        var tables = BattleFixture.Tables(bomb, blast, wave, Rows.Skill(19002), Rows.Params(19002, SkillTypeCode.Bullet, isDefault: false, bulletId: "62"));
        using var f = new BattleFixture(tables: tables);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        var skill = f.World.Skills.FindSkill(knight.Uid, 11001)!;
        // The text lists skill id and bonus pairs separated by "#", and only the pair of the
        // connected skill counts: "19003,5#19002,1" gives 1, not 5 or 6. The upgrade is applied
        // before the release so that the cast carries it.
        skill.ApplyUpgrade(16, 0, levelUps);
        // Null means that bullet 62 has not spawned yet; 0 could not serve for that, as it is one
        // of the expected bonuses.
        float? bonus = null;
        f.World.Bullets.Spawned += b => { if (b.BulletId == 62) bonus = b.Skill.DamageBonus; };
        f.World.Casting.ReleaseSkill(knight, slime, skill);
        Assert.True(f.StepUntil(() => bonus is not null, 120));
        Assert.Equal(damageBonus, bonus);
    }
}

public class BulletGeneratorTests
{
    // One bullet a frame while the queue is short; a crowd's burst is served in order within the wait bound, not
    // one a frame behind everything queued before it.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(3000, BulletGenerator.MaxWaitFrames)]
    public void A_request_waits_one_frame_behind_each_before_it_but_never_past_the_bound(int requests, int framesToEmpty)
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var skill = f.World.Skills.FindSkill(knight.Uid, 10001)!;
        var made = new List<int>();
        // RotateOffset carries the request's number here, so the order of serving can be read from
        // the bullets made.
        f.World.Bullets.Spawned += b => made.Add(b.RotateOffset);
        for (var i = 0; i < requests; i++)
            f.World.Generator.Enqueue(new BulletRequest { BulletId = 1, Skill = skill, CasterUid = knight.Uid, Start = knight.Position, End = knight.Position + System.Numerics.Vector2.UnitX, RotateOffset = i });

        var frames = 0;
        var perFrame = new List<int>();
        // The cap of 100 frames ends the loop if the queue does not empty, and the frame count
        // below then fails.
        while (f.World.Generator.Pending > 0 && frames < 100)
        {
            var before = made.Count;
            f.World.Generator.OnFrame();
            perFrame.Add(made.Count - before);
            frames++;
        }
        Assert.Equal(framesToEmpty, frames);
        Assert.Equal(Enumerable.Range(0, requests), made);
        // The last frame is left out at the bound, because it makes all that remain. With 3000
        // requests the earlier frames make one each, and the last one makes 3000 less
        // MaxWaitFrames - 1.
        Assert.All(perFrame.Take(Math.Min(frames, BulletGenerator.MaxWaitFrames - 1)), n => Assert.Equal(1, n));
    }
}
