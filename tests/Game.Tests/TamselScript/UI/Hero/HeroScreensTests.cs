using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data.NetData;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Hero;

/// <summary>The hero screens' rules on the test hero tables: upgrade targets and costs, milestones, roster sections.</summary>
public sealed class HeroScreensTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Dictionary<int, int> _bag = new();
    private readonly Action<int, string> _tips = GameServices.ShowFormattedTips;

    public HeroScreensTests()
    {
        HeroContent.Load();
        HeroServices.ItemCount = id => _bag.GetValueOrDefault(id);
    }

    public void Dispose()
    {
        GameServices.ShowFormattedTips = _tips;
        HeroServices.Reset();
        ItemServices.Reset();
        DataTableManager.Instance = null;
        _host.Dispose();
    }

    /// <summary>A user manager restored from login data: the team size, the main team and the owned heroes at level 1.</summary>
    private static UserMgr Users(int teamMax, int[] team, params int[] heroes)
    {
        var users = new UserMgr();
        users.LoadLoginObject(new JsonObject
        {
            ["team_leader"] = HeroContent.Leader,
            ["team_max"] = teamMax.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["main_team"] = "[" + string.Join(",", team) + "]",
            ["heros"] = new JsonArray(heroes.Select(c => (JsonNode)new HeroData(c, c, 1).ToJson()).ToArray()),
        });
        return users;
    }

    // The knight is of quality 2: a level L costs 150·L coins; T(3) = 10, T(4) = 25, T(5) = 45 fragments.
    [Theory]
    [InlineData(1, 30, 1000, 4)]   // fragments stop it at 4 (T(5) = 45)
    [InlineData(1, 30, 400, 2)]    // 150 + 300 = 450 coins are more than held
    [InlineData(1, 30, 100, 1)]    // not even one level
    [InlineData(3, 99, 10000, 5)]  // every level paid: it stops at the top
    [InlineData(5, 99, 10000, 5)]
    public void The_auto_upgrade_goes_as_far_as_fragments_and_summed_costs_allow(int level, int fragments, int coins, int target)
    {
        _bag[HeroContent.KnightFragments] = fragments;
        _bag[1] = coins;
        Assert.Equal(target, HeroManager.AutoUpgradeTarget(new HeroData(HeroContent.Knight, HeroContent.Knight, level)));
    }

    [Theory]
    [InlineData(1, 1, 150)]
    [InlineData(1, 3, 900)]
    [InlineData(2, 2, 300)]
    public void The_cost_of_a_span_of_levels_is_the_sum_of_their_rows(int from, int to, int cost)
    {
        Assert.True(HeroManager.UpgradeCost(HeroContent.Knight, from, to, out var item, out var count));
        Assert.Equal((1, cost), (item, count));
        Assert.False(HeroManager.UpgradeCost(HeroContent.Knight, 5, 6, out _, out _));
    }

    [Fact]
    public void A_refused_upgrade_tells_the_player_and_changes_nothing()
    {
        var shown = new List<int>();
        GameServices.ShowFormattedTips = (id, _) => shown.Add(id);
        _bag[HeroContent.KnightFragments] = 5;
        _bag[1] = 10000;
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, 2);
        Assert.False(HeroManager.UpgradeHero(new UserMgr(), hero, 3));
        Assert.Equal(2, hero.Level);
        Assert.Equal([HeroManager.CannotPayTipId], shown);
    }

    [Fact]
    public void Milestones_are_level_one_and_fifth_levels_where_a_skill_gains_one_level_over_the_row_below()
    {
        var rows = new (int, IReadOnlyList<int>)[]
        {
            (1, [1, 0]), (4, [1, 0]), (5, [1, 0]), (9, [1, 0]), (10, [2, 0]), (14, [2, 0]), (15, [3, 1]), (19, [3, 1]), (20, [5, 1]),
        };
        Assert.Equal([new HeroMilestone(1, HeroMilestone.Skill1, 1), new HeroMilestone(10, HeroMilestone.Skill1, 2), new HeroMilestone(15, HeroMilestone.Skill2, 1)],
            HeroInfoVM.BuildMilestones(rows));
    }

    [Fact]
    public void The_roster_splits_team_reserve_and_unowned_with_their_counts_and_rows()
    {
        var users = Users(4, [HeroContent.Leader, HeroContent.Knight], HeroContent.Leader, HeroContent.Knight, HeroContent.Mage);
        var module = new FormHeroList.ViewModule(4);
        module.Rebuild(users);
        Assert.Equal([HeroContent.Knight], module.TeamHeroes.Select(h => h.ConfigId));
        Assert.Equal([HeroContent.Mage], module.ReserveHeroes.Select(h => h.ConfigId));
        Assert.Equal([HeroContent.Archer], module.UnownedHeroes.Select(h => h.ConfigId));
        Assert.Equal((2, 4, 6), (module.ReserveTitleRow, module.UnownedTitleRow, module.CellCount));
        Assert.Equal(["1/3", "1/2", "1/3", ""], new[] { 0, 2, 4, 1 }.Select(module.TitleCountText));
        Assert.True(module.TryGetRowRange(5, out var list, out var first, out var last));
        Assert.Same(module.UnownedHeroes, list);
        Assert.Equal((0, 3), (first, last));
        Assert.False(module.TryGetRowRange(4, out _, out _, out _));
    }

    [Theory]
    [InlineData(true, true, false, false, TeamPick.Leave)]
    [InlineData(true, false, true, false, TeamPick.AtMinimum)]   // the smallest team keeps its member even with room
    [InlineData(false, true, true, false, TeamPick.Join)]
    [InlineData(false, true, false, false, TeamPick.Full)]
    [InlineData(true, true, true, true, TeamPick.Moving)]        // while the formation moves nothing changes,
    [InlineData(false, true, true, true, TeamPick.Moving)]       // neither a leave nor a join
    [InlineData(false, true, false, true, TeamPick.Moving)]      // and a full team shows no tip meanwhile
    public void A_team_toggle_joins_and_leaves_only_within_the_team_sizes_and_never_while_the_formation_moves(bool member, bool canRemove, bool freeSlot, bool moving, TeamPick pick) =>
        Assert.Equal(pick, FormTeam.Decide(member, canRemove, freeSlot, moving));

    [Fact]
    public void The_team_count_leaves_the_leader_out_of_both_sides_and_a_full_team_refuses_a_join()
    {
        var users = Users(3, [HeroContent.Leader, HeroContent.Knight, HeroContent.Mage], HeroContent.Leader, HeroContent.Knight, HeroContent.Mage, HeroContent.Archer);
        Assert.Equal("2/2", FormTeam.TeamCountText(users));
        Assert.False(users.HasFreeTeamSlot());
        Assert.Equal(TeamPick.Full, FormTeam.Decide(users.IsInMainTeam(HeroContent.Archer), true, users.HasFreeTeamSlot()));
    }
}
