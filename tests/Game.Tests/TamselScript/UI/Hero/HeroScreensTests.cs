using System.Text.Json.Nodes;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.Data.NetData;
using TamselFramework;
using TamselScript.AdModule;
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
    public void A_refused_upgrade_names_the_fragments_it_lacks_and_changes_nothing()
    {
        var shown = new List<(int, string)>();
        GameServices.ShowFormattedTips = (id, arg) => shown.Add((id, arg));
        _bag[HeroContent.KnightFragments] = 5;
        _bag[1] = 10000;
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, 2);
        Assert.False(HeroManager.UpgradeHero(new UserMgr(), hero, 3));
        Assert.Equal(2, hero.Level);
        // As the fragment bar counts them: those past level 2's share against level 2's row.
        var row = DataTableManager.Instance!.Sys_AttendantUpgrade!.Get(2)!.Fragments;
        Assert.Equal([(HeroManager.LackFragmentsTipId, $"{5 - HeroData.TotalFragmentsForLevel(2)}/{row}")], shown);
        Assert.True(hero.FragmentCount() < HeroData.TotalFragmentsForLevel(3));
    }

    // The fragment bar shows the fragments past the level's share against the level row's count; the upgrade's
    // price and the refusal's words must read the same two numbers, after a level-up too.
    [Theory]
    [InlineData(3, 20, 10, 15)]
    [InlineData(3, 25, 15, 15)]   // just enough: the bar full, the price no longer fragments
    [InlineData(4, 30, 5, 20)]    // a level-up from 3 with 30: the bar starts again at what is left over
    [InlineData(3, 10, 0, 15)]    // just what the level used: nothing toward the next
    public void The_upgrade_reads_the_same_fragment_count_as_the_bar(int level, int fragments, int gathered, int needed)
    {
        _bag[HeroContent.KnightFragments] = fragments;
        var users = Users(4, [HeroContent.Leader], HeroContent.Leader, HeroContent.Knight);
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, level);
        var vm = new HeroInfoVM();
        vm.Load(hero, users, scrollOnRefresh: false);
        var bar = (Math.Max(0, hero.SurplusFragments()), DataTableManager.Instance!.Sys_AttendantUpgrade!.Get(hero.Level)!.Fragments);
        Assert.Equal((gathered, needed), bar);
        Assert.Equal(bar, (vm.FragmentsHeld, vm.FragmentsNeeded));
        Assert.Equal(gathered < needed, vm.FragmentsShort);
    }

    private sealed class FakeExchange(AdExchangeRecord? record) : IAdExchange
    {
        public readonly List<int> Asked = new();
        public readonly List<int> FormsShown = new();
        public void GetExchangeItem(int configId, Action<AdExchangeRecord?> onRecord)
        {
            Asked.Add(configId);
            onRecord(record);
        }
        public void RecordAdShown(int configId, Action<int> onCount) { }
        public void ShowOfferForm(int offerId) => FormsShown.Add(offerId);
    }

    [Theory]
    [InlineData(true, false, new[] { 1002 }, new int[0])]   // the ad exchange opens instead of the tip
    [InlineData(false, false, new int[0], new[] { 104 })]   // used up for today: the tip
    [InlineData(true, true, new int[0], new[] { 55004 })]   // fragments short: the tip naming them, no offer asked
    public void Short_cost_items_offer_the_ad_exchange_and_the_tip_shows_when_it_is_not_on_offer(bool onOffer, bool fewFragments, int[] forms, int[] tips)
    {
        TableFixture.AddTo(DataTableManager.Instance!, (typeof(Ad_GetItemDBModel), [new Ad_GetItemEntity { Id = HeroManager.CostExchangeOfferId, LimitTimes = 3 }]));
        var exchange = new FakeExchange(new AdExchangeRecord(HeroManager.CostExchangeOfferId, onOffer ? 0 : 3, true));
        AdServices.Exchange = exchange;
        var shown = new List<int>();
        GameServices.ShowFormattedTips = (id, _) => shown.Add(id);
        _bag[HeroContent.KnightFragments] = fewFragments ? 5 : 99;
        _bag[1] = 100; // level 2 costs 300 coins
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, 2);
        try
        {
            Assert.False(HeroManager.UpgradeHero(new UserMgr(), hero, 3));
            Assert.Equal(2, hero.Level);
            Assert.Equal(forms, exchange.FormsShown);
            Assert.Equal(tips, shown);
            Assert.Equal(fewFragments ? [] : [HeroManager.CostExchangeOfferId], exchange.Asked);
        }
        finally { AdServices.Reset(); }
    }

    [Fact]
    public void Milestones_are_level_one_and_fifth_levels_where_a_skill_gains_one_level_over_the_row_below()
    {
        var rows = new (int, IReadOnlyList<int>, bool)[]
        {
            (1, [1, 0], false), (4, [1, 0], false), (5, [1, 0], false), (9, [1, 0], false), (10, [2, 0], false),
            (14, [2, 0], false), (15, [3, 1], false), (19, [3, 1], false), (20, [5, 1], false),
        };
        Assert.Equal([(1, HeroMilestone.Skill1), (10, HeroMilestone.Skill1), (15, HeroMilestone.Skill2)], HeroInfoVM.BuildMilestones(rows));
    }

    public static TheoryData<(int, IReadOnlyList<int>, bool)[], bool, (int, int)[]> MilestoneCases => new()
    {
        // A flagged fifth level without a skill rise is an attribute milestone; an unflagged one is left out.
        { [(4, [1, 1], false), (5, [1, 1], true), (9, [1, 1], false), (10, [1, 1], false)], true, [(5, HeroMilestone.Attributes)] },
        // The rise is measured against the row just below, not the last milestone: 9 to 10 is no rise.
        { [(1, [1, 0], false), (9, [2, 0], false), (10, [2, 0], false)], true, [(1, HeroMilestone.Skill1)] },
        // Both skills rising make a skill-2 milestone; a rise of two levels is none.
        { [(4, [1, 1], false), (5, [2, 2], false), (9, [2, 2], false), (10, [4, 2], false)], true, [(5, HeroMilestone.Skill2)] },
        // Without a slot-2 skill a rise of skill 2 alone counts for nothing (flagged, it is an attribute milestone).
        { [(1, [0, 1], false), (4, [1, 1], false), (5, [1, 2], true)], false, [(5, HeroMilestone.Attributes)] },
        // Levels between the fifth ones never count, flagged or not.
        { [(2, [1, 0], true), (3, [2, 1], true)], true, [] },
    };

    [Theory]
    [MemberData(nameof(MilestoneCases))]
    public void Milestones_follow_the_flag_the_row_below_and_the_skills_the_hero_has((int, IReadOnlyList<int>, bool)[] rows, bool hasSlot2, (int, int)[] expected) =>
        Assert.Equal(expected, HeroInfoVM.BuildMilestones(rows, hasSlot1: true, hasSlot2: hasSlot2));

    [Theory]
    [InlineData(new[] { 10001, 100, 10011, 30 }, new[] { 10001, 80 }, "G +20  +30 ")]          // growth over the row below; a new id counts whole
    [InlineData(new[] { 10001, 100 }, null, "G +100 ")]                                       // no row below: the whole value
    [InlineData(new[] { 10001, 80, 10011, 5 }, new[] { 10001, 80, 10011, 9 }, "G")]           // nothing grew: the title alone
    [InlineData(new[] { 10001, 90 }, new[] { 10001, 80, 10001, 10 }, "G +10 ")]               // the first pair of the id below counts
    public void An_attribute_milestone_lists_what_grew_since_the_level_below(int[] row, int[]? below, string text)
    {
        static List<(int, float)> Pairs(int[] a) => Enumerable.Range(0, a.Length / 2).Select(i => (a[2 * i], (float)a[2 * i + 1])).ToList();
        Assert.Equal(text, HeroInfoVM.GrowthText("G", Pairs(row), below is null ? null : Pairs(below), static (_, g) => "+" + g));
    }

    [Theory]
    [InlineData(false, false, FormHeroList.TeamButtonState.Locked)]   // locked wins over the place: the lock tip, not the place tip
    [InlineData(false, true, FormHeroList.TeamButtonState.Locked)]
    [InlineData(true, false, FormHeroList.TeamButtonState.NotSafe)]
    [InlineData(true, true, FormHeroList.TeamButtonState.Active)]
    public void The_rosters_team_button_opens_the_team_only_when_unlocked_and_in_a_safe_place(bool unlocked, bool safe, FormHeroList.TeamButtonState state) =>
        Assert.Equal(state, FormHeroList.TeamButtonOf(unlocked, safe));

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

    // A recruited hero starts at level 1 with no fragments: its level-1 row is reached all the same. Only a hero
    // shown without owning it needs a fragment for that.
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 12, true)]
    [InlineData(false, 0, false)]
    [InlineData(false, 12, true)]
    public void The_level_one_milestone_is_reached_by_an_owned_hero_with_or_without_fragments(bool owned, int fragments, bool reached)
    {
        _bag[HeroContent.KnightFragments] = fragments;
        var users = owned ? Users(4, [HeroContent.Leader], HeroContent.Leader, HeroContent.Knight) : Users(4, [HeroContent.Leader], HeroContent.Leader);
        var hero = new HeroData(HeroContent.Knight, HeroContent.Knight, 1);
        foreach (var row in DataTableManager.Instance!.Sys_AttendantUpgrade!.GetList()) row.Milestone = row.Id is 1 or 5;
        var vm = new HeroInfoVM();
        vm.Load(hero, users, scrollOnRefresh: false);
        Assert.Equal(owned, vm.IsOwned);
        Assert.Equal([1, 5], vm.Milestones.Select(m => m.Level));
        Assert.Equal([reached, false], Enumerable.Range(0, vm.Milestones.Count).Select(i => vm.GetMilestoneData(i).Reached));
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
