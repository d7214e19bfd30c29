/*
 * Covers the search that picks targets for creatures by a select condition. A searcher gathers a
 * list of candidates, keeps it for CacheFrames frames and chooses from it on each call, so
 * newcomers stay unseen until the next gather. The tests therefore step the world between a change
 * and the search that should notice it. They also fix which summons each side can see and what
 * happens when the list is full.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

public class FindEnemyServiceTests
{
    [Fact]
    public void The_search_finds_the_nearest_enemy_within_ten_units_and_keeps_its_list_for_five_frames()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var far = f.Spawn(CreateType.Monster, BattleFixture.Slime, 4f);
        f.Spawn(CreateType.Monster, BattleFixture.Slime, 12f);
        f.Spawn(CreateType.Team, BattleFixture.Archer, 0.5f);
        var search = f.World.Search;
        // The slime at 12 units is out of range and the nearer archer is on the knight's own side,
        // which leaves the slime at 4.
        Assert.Same(far, search.FindTarget(knight, SelectConditionType.NearbyEnemy));
        var near = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 2f);
        // The goblin at 2 units is nearer, but it arrived after the list was gathered, so the old
        // answer stands until the frames have passed.
        Assert.Same(far, search.FindTarget(knight, SelectConditionType.NearbyEnemy));
        f.StepSeconds(BattleWorld.FixedStep * FindEnemyService.CacheFrames);
        Assert.Same(near, search.FindTarget(knight, SelectConditionType.NearbyEnemy));
        Assert.Same(far, search.FindTarget(knight, SelectConditionType.FarestEnemy));
    }

    [Fact]
    public void A_crowd_that_arrives_in_one_frame_gathers_again_on_frames_spread_by_uid()
    {
        using var f = new BattleFixture();
        // One knight for each frame of the cache period, so their gathers can fall on a different
        // frame each.
        var knights = Enumerable.Range(0, FindEnemyService.CacheFrames).Select(i => f.Spawn(CreateType.Team, BattleFixture.Knight, 0f, i * 0.1f)).ToList();
        var far = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        var search = f.World.Search;
        // This first search makes every knight gather on the same frame, the worst case for load.
        Assert.All(knights, k => Assert.Same(far, search.FindTarget(k, SelectConditionType.NearbyEnemy)));
        var near = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 2f);
        // Each knight asks every frame; the frame on which it first sees the newcomer is when its list was gathered again.
        var seenAt = new int?[knights.Count];
        for (var step = 1; step <= FindEnemyService.CacheFrames; step++)
        {
            f.World.Step();
            for (var i = 0; i < knights.Count; i++)
                if (seenAt[i] is null && ReferenceEquals(near, search.FindTarget(knights[i], SelectConditionType.NearbyEnemy))) seenAt[i] = step;
        }
        Assert.All(seenAt, s => Assert.NotNull(s));
        // As many knights as steps, and no two share a step, so each frame carries exactly one
        // gather.
        Assert.Equal(FindEnemyService.CacheFrames, seenAt.Distinct().Count());
    }

    [Fact]
    public void A_friendly_search_takes_the_most_hurt_friend_or_the_searcher_itself()
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 3f);
        var archer = f.Spawn(CreateType.Team, BattleFixture.Archer, 1f);
        var search = f.World.Search;
        // With nobody hurt there is no friend to prefer, and the searcher gets itself.
        Assert.Same(mage, search.FindTarget(mage, SelectConditionType.LowestHpFriend));
        f.StepSeconds(BattleWorld.FixedStep * FindEnemyService.CacheFrames);
        knight.OnHurt(400, 0, 0, HurtFlag.None, 0);
        archer.OnHurt(100, 0, 0, HurtFlag.None, 0);
        // The knight has lost 400 and the archer 100, so the knight wins although the archer
        // stands nearer.
        Assert.Same(knight, search.FindTarget(mage, SelectConditionType.LowestHpFriend));
        var n = search.SearchByCondition(mage, SelectConditionType.AllFriend, 0f, 0, out _);
        Assert.Equal(3, n);
        // Only three friends were found, yet slot 3 is filled: the shared results start over from
        // the first entry after the last.
        Assert.Equal(search.SharedResults[0], search.SharedResults[3]);
    }

    [Fact]
    public void Summons_are_seen_by_the_team_side_only_and_only_those_of_the_other_side()
    {
        using var f = new BattleFixture();
        // A summon is spawned on its owner's side and then tied to the owner by uid.
        Summon Call(Creature owner, float x)
        {
            var side = owner.Side;
            var s = (Summon)f.World.Spawn(side, BattleFixture.Goblin, 1, new System.Numerics.Vector2(x, 0), asSummon: true)!;
            s.InitSummon(owner.Uid, 101);
            return s;
        }
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 6f);
        var wolf = Call(mage, 3f);
        var imp = Call(slime, 2f);
        var search = f.World.Search;
        // The team and its summon see the monster's summon; nobody sees a summon of its own side.
        Assert.Same(imp, search.FindTarget(mage, SelectConditionType.NearbyEnemy));
        Assert.Same(imp, search.FindTarget(wolf, SelectConditionType.NearbyEnemy));
        Assert.Same(mage, search.FindTarget(mage, SelectConditionType.LowestHpFriend));
        // A monster looks past the wolf standing nearer, at the mage.
        Assert.Same(mage, search.FindTarget(slime, SelectConditionType.NearbyEnemy));
        // The imp at 2 has the wolf only 1 unit away and the mage 2 units away, yet it takes the
        // mage.
        Assert.Same(mage, search.FindTarget(imp, SelectConditionType.NearbyEnemy));
        // A dead summon leaves the pass.
        imp.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(imp.OnDamage(0));
        // One frame more than the cache period, so the list is sure to have been gathered again
        // after the death.
        f.StepSeconds(BattleWorld.FixedStep * (FindEnemyService.CacheFrames + 1));
        Assert.Same(slime, search.FindTarget(mage, SelectConditionType.NearbyEnemy));
    }

    [Fact]
    public void A_crowd_fills_the_list_in_the_worlds_order_and_later_arrivals_wait_for_room()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // 29 monsters from 5 to 8.5 units fill the list with the knight's own archer; two come later, nearer and farther.
        f.Spawn(CreateType.Team, BattleFixture.Archer, 0f, 6f);
        var first = new List<Creature>();
        // The archer already takes one place, so these monsters fill the list to exactly
        // CandidateCount.
        for (var i = 0; i < FindEnemyService.CandidateCount - 1; i++) first.Add(f.Spawn(CreateType.Monster, BattleFixture.Slime, 5f + i * 0.125f));
        var near = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
        var far = f.Spawn(CreateType.Monster, BattleFixture.Slime, 9.5f);
        var search = f.World.Search;
        // The slime at 1 unit is nearer and the one at 9.5 is farther, and both are in range, but
        // neither got a place in the full list.
        Assert.Same(first[0], search.FindTarget(knight, SelectConditionType.NearbyEnemy));
        Assert.Same(first[^1], search.FindTarget(knight, SelectConditionType.FarestEnemy));
        // More monsters are in range than the shared results hold, so the count stops at
        // SharedCount.
        Assert.Equal(FindEnemyService.SharedCount, search.SearchByCondition(knight, SelectConditionType.RangeEnemy, 10f, 0, out _));
        Assert.Same(first[0], search.SharedResults[0]);
        // One of the first leaves: the next gather takes the nearer latecomer, the farther one still waits.
        first[3].OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
        Assert.True(first[3].OnDamage(0));
        f.StepSeconds(BattleWorld.FixedStep * (FindEnemyService.CacheFrames + 1));
        // The death frees a single place, and the nearer slime was spawned before the farther one,
        // so it is next in the world's order.
        Assert.Same(near, search.FindTarget(knight, SelectConditionType.NearbyEnemy));
        Assert.Same(first[^1], search.FindTarget(knight, SelectConditionType.FarestEnemy));
        search.SearchByCondition(knight, SelectConditionType.RangeEnemy, 10f, 0, out _);
        // The results are sorted by distance and not by arrival: the slime that joined last comes
        // first.
        Assert.Same(near, search.SharedResults[0]);
    }
}
