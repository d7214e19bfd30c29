using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The steps of one fund with their states, rebuilt from the fund service.</summary>
public sealed class FundSource(FundDataSourceConfig config, NetDataFund fund)
{
    public FundDataSourceConfig Config { get; } = config;

    public List<FundInfos> Items { get; } = new();

    public int Progress() => fund.ProgressOf(Config.FundType);

    public void Build(ClickFundRewardItem? onClick)
    {
        Items.Clear();
        foreach (var row in fund.RowsOf(Config.FundType))
            Items.Add(new FundInfos { Id = row.Id, Goal = row.Level, Progress = Progress, HasSupreme = row.SupremeReward.Trim().Length > 0, OnClick = onClick });
        RefreshStates();
    }

    public void RefreshStates()
    {
        var progress = Progress();
        foreach (var item in Items)
        {
            item.FreeState = fund.FreeState(Config.FundType, progress, item.Goal);
            item.AdvanceState = fund.AdvanceState(Config.FundType, Config.VipAdvance, progress, item.Goal);
            item.SupremeState = fund.SupremeState(Config.FundType, Config.VipSupreme, progress, item.Goal);
        }
    }

    /// <summary>The first item decides: a fund whose first step has no supreme reward shows two tracks.</summary>
    public bool UsesThreeTracks => Items.Count > 0 && Items[0].HasSupreme;

    /// <summary>
    /// Whether claim-all has something to take: only the highest reached step is looked at (its free track, or a
    /// bought track that is still open).
    /// </summary>
    public bool HasClaimable()
    {
        var progress = Progress();
        var advance = fund.Host.HasPrivilege(Config.VipAdvance);
        var supreme = Config.VipSupreme != PrivilegeMgr.PrivilegeType.NONE && fund.Host.HasPrivilege(Config.VipSupreme);
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var item = Items[i];
            if (item.Goal > progress) continue;
            return item.FreeState == FundRewardState.Unlocked || (item.AdvanceState == FundRewardState.Unlocked && advance)
                || (item.SupremeState == FundRewardState.Unlocked && supreme);
        }
        return false;
    }

    /// <summary>The list index shown at the top for a progress value.</summary>
    public static int ScrollIndex(int progress) => progress >= 4 ? progress - 3 : progress is 2 or 3 ? 1 : progress - 1;
}
