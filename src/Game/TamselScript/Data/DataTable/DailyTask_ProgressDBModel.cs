using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One activity box, opened when the day's or week's activity points reach <see cref="Num"/>.</summary>
public sealed class DailyTask_ProgressEntity : DataTableEntityBase
{
    [Column] public int Num;
    /// <summary>0 daily, 1 weekly.</summary>
    [Column] public int PeriodType;
    [Column] public string Reward = "";

    public List<DropItemStruct>? RewardList;
    public DailyTaskPeriod Period;
}

/// <summary>Activity boxes by period, with the full length of each period's activity bar.</summary>
public sealed class DailyTask_ProgressDBModel : DataTableDBModelBase<DailyTask_ProgressDBModel, DailyTask_ProgressEntity>
{
    public override string DataTableName => "DailyTask_Progress";

    public IReadOnlyList<DailyTask_ProgressEntity> DailyList { get; private set; } = Array.Empty<DailyTask_ProgressEntity>();

    /// <summary>Boxes of every period other than daily, file order.</summary>
    public IReadOnlyList<DailyTask_ProgressEntity> WeeklyList { get; private set; } = Array.Empty<DailyTask_ProgressEntity>();

    public int MaxDailyNum { get; private set; }
    public int MaxWeeklyNum { get; private set; }

    public override void OnLoadListComplete()
    {
        var daily = new List<DailyTask_ProgressEntity>();
        var weekly = new List<DailyTask_ProgressEntity>();
        int maxDaily = 0, maxWeekly = 0;
        foreach (var row in m_List)
        {
            row.Period = (DailyTaskPeriod)row.PeriodType;
            (row.Period == DailyTaskPeriod.Daily ? daily : weekly).Add(row);
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.Drops);
            if (row.Period == DailyTaskPeriod.Daily && row.Num > maxDaily) maxDaily = row.Num;
            if (row.Period == DailyTaskPeriod.Weekly && row.Num > maxWeekly) maxWeekly = row.Num;
        }
        DailyList = daily.AsReadOnly();
        WeeklyList = weekly.AsReadOnly();
        MaxDailyNum = maxDaily;
        MaxWeeklyNum = maxWeekly;
    }

    /// <summary>The points, at most the period's maximum.</summary>
    public int ClampNum(int points, bool weekly) => Math.Min(points, weekly ? MaxWeeklyNum : MaxDailyNum);
}
