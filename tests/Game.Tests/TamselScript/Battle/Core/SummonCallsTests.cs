using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Core;

public class SummonCallsTests
{
    private const int Wolf = 4001101, Spirit = 4004101;

    private sealed class Recorded : ISummonService
    {
        public readonly List<(int Role, int Count)> Prepared = new();
        public readonly List<CreateType> Sides = new();
        public SummonTicket StartSummon(int roleId, int ownerUid, Vector2 at, int count, int level) => default;
        public void StopSummon(SummonTicket summoning) { }
        public void Prepare(int roleId, int count, CreateType side)
        {
            Prepared.Add((roleId, count));
            Sides.Add(side);
        }
    }

    [Fact]
    public void A_summoner_readies_the_summons_of_its_skills_and_passives_as_it_comes_in_and_others_ready_none()
    {
        using var f = new BattleFixture();
        var summons = new Recorded();
        f.World.Summons = summons;
        f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        f.Spawn(CreateType.Monster, BattleFixture.Slime, 2f);
        Assert.Empty(summons.Prepared);

        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 4f);
        // The wolf of its skill's summon buff, the spirit of its born passive's. The wolf lives 10 s and its blow comes
        // every 8 s at the blow's last level: two blows' wolves stand together. The passive comes every 15 s: one spirit.
        var tables = f.World.Tables;
        var life = tables.RoleConfig.Get(tables.Role.Get(Wolf)!.ConfigId)!.LiveTimeMs;
        var blow = f.World.Skills.GetSkills(mage.Uid)!.First(s => s.Params.BuffIds(s.BuffLevel)?.Contains(40020u) == true).Params;
        var fastest = blow.Cd(blow.LevelCount);
        Assert.True(life > 1000 * fastest && life < 2000 * fastest, $"the wolf lives {life} ms, its blow's cooldown {fastest} s");
        Assert.Equal([(Wolf, 2), (Spirit, 1)], summons.Prepared.OrderBy(p => p.Role));
        // On its caller's side, where its summons fight.
        Assert.All(summons.Sides, s => Assert.Equal(CreateType.Team, s));
        var found = new List<(int Role, int Count)>();
        f.World.FindSummonCalls(mage, found);
        Assert.Equal(summons.Prepared, found);

        // Without a summon service nothing is asked, and nothing breaks.
        f.World.Summons = null;
        f.Spawn(CreateType.Team, BattleFixture.Mage, 6f);
        Assert.Equal(2, summons.Prepared.Count);
    }

    // A skill-tree node that cuts the blow's cooldown, or the roguelike run's pace, has its next blow come while more
    // of the last ones' wolves still stand: those are made ready as the node is taken.
    [Theory]
    [InlineData(2, 50f)]
    [InlineData(900, 0.33f)]
    public void A_summoning_skill_made_quicker_readies_the_summons_its_quicker_calls_have_out(int upgrade, float value)
    {
        using var f = new BattleFixture();
        var summons = new Recorded();
        f.World.Summons = summons;
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var blow = f.World.Skills.GetSkills(mage.Uid)!.First(s => s.Params.BuffIds(s.BuffLevel)?.Contains(40020u) == true);
        Assert.Equal((Wolf, 2), summons.Prepared.Single(p => p.Role == Wolf));

        f.World.Casting.ApplySkillTreeNode(mage, blow.SkillId, "1", _ => (upgrade, value, ""));
        var tables = f.World.Tables;
        var life = tables.RoleConfig.Get(tables.Role.Get(Wolf)!.ConfigId)!.LiveTimeMs / 1000f;
        var outAtOnce = (int)(life / blow.Cooldown) + 1;
        Assert.True(outAtOnce > 2, $"the cut blow comes every {blow.Cooldown} s");
        Assert.Equal((Wolf, outAtOnce), summons.Prepared.Last(p => p.Role == Wolf));
    }

    private sealed class Counted : ISummonService
    {
        public int Prepared;
        public SummonTicket StartSummon(int roleId, int ownerUid, Vector2 at, int count, int level) => default;
        public void StopSummon(SummonTicket summoning) { }
        public void Prepare(int roleId, int count, CreateType side) => Prepared++;
    }

    [Fact]
    public void Each_monster_or_member_coming_in_is_looked_over_for_summons_without_garbage()
    {
        using var f = new BattleFixture();
        var summons = new Counted();
        f.World.Summons = summons;
        // A passive-bearing summoner and a plain one: respawns ask this of every creature coming in.
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 2f);
        var found = new List<(int Role, int Count)>();
        f.World.FindSummonCalls(mage, found);
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                found.Clear();
                f.World.FindSummonCalls(mage, found);
                f.World.FindSummonCalls(knight, found);
                f.World.ReadySummonsOf(mage);
            }
        }));
        Assert.Equal([(Wolf, 2), (Spirit, 1)], found.OrderBy(p => p.Role));
        Assert.Equal(2 + 20 * 2, summons.Prepared);
    }
}
