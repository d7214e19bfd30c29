/*
 * Checks the reward states of NetDataFund and the view of them that FundSource builds, without a
 * server's answer. Make loads the given rows into a table and joins a fund to a Host whose
 * progress and privileges the test sets directly. Tests then mark goals as claimed and read the
 * resulting states.
 */
using System.Text.Json.Nodes;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.ServerModule;
using TamselScript.UI;
using PrivilegeType = TamselScript.Data.PrivilegeMgr.PrivilegeType;

namespace Game.Tests.TamselScript.Data.NetData;

public sealed class NetDataFundTests
{
    /// <summary>
    /// Level is the progress for whatever fund type is asked, and Held decides the privileges, so a
    /// test can change either after the fund is built.
    /// </summary>
    private sealed class Host : NetDataFund.IHost
    {
        public Mall_FundDBModel? Table { get; init; }
        public int Level;
        public HashSet<PrivilegeType> Held = new();
        public int Progress(int fundType) => Level;
        public bool HasPrivilege(PrivilegeType privilege) => Held.Contains(privilege);
        public bool WasPurchasedToday(int configId) => false;
        public IRedDotChecks? RedDots => null;
        public void Dispatch(string eventKey) { }
        public bool Grant(JsonObject answer) => true;
    }

    /// <summary>
    /// An empty supreme text gives a row without a third reward, which decides the number of
    /// tracks.
    /// </summary>
    private static Mall_FundEntity Row(int id, int goal, string supreme = "") =>
        new() { Id = id, FundType = 1, Level = goal, FreeReward = "1:(1,10,100)", AdvancedReward = "1:(2,1,100)", SupremeReward = supreme };

    private static (NetDataFund Fund, Host Host) Make(params Mall_FundEntity[] rows)
    {
        var host = new Host { Table = TableFixture.Load<Mall_FundDBModel>(rows) };
        var hub = new NetDataManager(HttpNetworkSystem.Create(new HttpNetworkOptions()), () => "http://127.0.0.1:9");
        return (new NetDataFund(hub, host), host);
    }

    [Fact]
    public void States_follow_the_claimed_sets_the_progress_and_the_privileges()
    {
        var (fund, host) = Make(Row(1, 2, "1:(2,2,100)"), Row(2, 4, "1:(2,2,100)"));
        host.Level = 3;
        // The claimed set holds goals and not row ids: 2 is the goal of row 1. Progress 3 has
        // passed it but not goal 4 of row 2.
        fund.FreeClaimed(1).Add(2);
        Assert.Equal(FundRewardState.Got, fund.FreeState(1, 3, 2));
        Assert.Equal(FundRewardState.LockedByLevel, fund.FreeState(1, 3, 4));
        Assert.Equal(FundRewardState.LockedByPurchase, fund.AdvanceState(1, PrivilegeType.FUND_PLAYER_LEVEL_ADVANCED, 3, 2));
        // NONE is never held, whatever the goal.
        Assert.Equal(FundRewardState.LockedByPurchase, fund.SupremeState(1, PrivilegeType.NONE, 9, 1));
        // Nothing is open: goal 2 is claimed on the free track, its paid tracks lack their
        // privileges, and goal 4 is not reached.
        Assert.False(fund.HasUnclaimed(1));
        host.Held.Add(PrivilegeType.FUND_PLAYER_LEVEL_ADVANCED);
        Assert.Equal(FundRewardState.Unlocked, fund.AdvanceState(1, PrivilegeType.FUND_PLAYER_LEVEL_ADVANCED, 3, 2));
        Assert.True(fund.HasUnclaimed(1));
        Assert.True(fund.HasRedDot(NetDataFund.CheckFundPlayerLevel));
    }

    [Fact]
    public void Claim_all_looks_only_at_the_highest_reached_step_and_two_tracks_follow_the_first_row()
    {
        var (fund, host) = Make(Row(1, 1), Row(2, 2, "1:(2,2,100)"), Row(3, 5));
        host.Level = 2;
        fund.FreeClaimed(1).Add(2);
        var source = new FundSource(FundDataSourceConfig.Level, fund);
        source.Build(null);
        // Step 1 is still open, but step 2 (the highest reached) has nothing left.
        Assert.Equal(FundRewardState.Unlocked, source.Items[0].FreeState);
        Assert.False(source.HasClaimable());
        // Row 2 has a supreme reward, but row 1 has none, and the first row decides.
        Assert.False(source.UsesThreeTracks);
        Assert.Equal([0, 1, 1, 7], new[] { 1, 2, 3, 10 }.Select(FundSource.ScrollIndex));
    }

    [Fact]
    public void Unknown_funds_and_tracks_are_programming_errors()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => NetDataFund.CheckKindOf(5));
        // The cast makes a tier outside the named ones, which must throw and not yield some
        // default text.
        Assert.Throws<ArgumentOutOfRangeException>(() => NetDataFund.TierText((FundTier)3));
        Assert.Equal("RewardPayment2", NetDataFund.TierText(FundTier.SUPREME));
    }
}
