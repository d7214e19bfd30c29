using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.Data;

/// <summary>One daily or weekly task.</summary>
public sealed class DailyTask_BasicEntity : DataTableEntityBase
{
    [Column] public string Param1 = "";
    /// <summary>Text id of the description, a format whose placeholder gets the target count.</summary>
    [Column] public int DescStringId;
    /// <summary>0 daily, 1 weekly.</summary>
    [Column] public int PeriodType;
    /// <summary>Kind of progress counted (<see cref="DailyTaskKind"/>).</summary>
    [Column] public int TaskType;
    /// <summary>"(x,y)": a target parameter and the target count; the last group counts.</summary>
    [Column] public string Target = "";
    /// <summary>Position in the task chain; 0 or less: not in the chain.</summary>
    [Column] public int ChainOrder;
    /// <summary>Order in the screen's list, higher first.</summary>
    [Column] public int SortOrder;
    /// <summary>Drop text of the reward.</summary>
    [Column] public string Reward = "";
    /// <summary>Activity points the task is worth.</summary>
    [Column] public int ActivityPoints;

    /// <summary><see cref="Target"/> parsed; Y is the count the progress must reach.</summary>
    public (int X, int Y) TargetValue;
    public List<DropItemStruct>? RewardList;
    public DailyTaskPeriod Period;
    public DailyTaskKind Kind;

    public bool IsInChain => ChainOrder > 0;
    public bool IsWeekly => Period == DailyTaskPeriod.Weekly;
}

/// <summary>Daily and weekly tasks with the chain of chained tasks.</summary>
public sealed class DailyTask_BasicDBModel : DataTableDBModelBase<DailyTask_BasicDBModel, DailyTask_BasicEntity>
{
    public override string DataTableName => "DailyTask_Basic";

    /// <summary>The tasks with a chain order above 0, by chain order from low to high.</summary>
    public List<DailyTask_BasicEntity> ChainList { get; private set; } = new();

    public override void OnLoadListComplete()
    {
        var chain = new List<DailyTask_BasicEntity>();
        foreach (var row in m_List)
        {
            row.Period = (DailyTaskPeriod)row.PeriodType;
            row.Kind = (DailyTaskKind)row.TaskType;
            row.TargetValue = this.Parse(row, nameof(row.Target), row.Target, ParseTarget);
            row.RewardList = this.Parse(row, nameof(row.Reward), row.Reward, TableText.Drops);
            if (row.ChainOrder > 0) chain.Add(row);
        }
        // A stable sort: tasks with equal orders keep their file order.
        ChainList = chain.OrderBy(t => t.ChainOrder).ToList();
    }

    /// <summary>"(x,y)" groups: each sets X and Y, so the last group wins; (0, 0) without a group.</summary>
    public static (int X, int Y) ParseTarget(string text)
    {
        (int, int) value = (0, 0);
        Span<Range> p = stackalloc Range[2];
        foreach (var g in TableText.Groups(text))
        {
            var n = TableText.Split(g, ',', p);
            TableText.NeedParts(n, 2, g, strict: false);
            value = (TableText.PartInt(g[p[0]]), n > 1 ? TableText.PartInt(g[p[1]]) : 0);
        }
        return value;
    }

    /// <summary>
    /// The ids of two neighbouring chain tasks: for id 0 the first two; for the last task the one before it and
    /// itself; otherwise itself and the next. Null for an empty or one-task chain, or a task not in the chain.
    /// </summary>
    public List<int>? GetChainPair(int taskId)
    {
        if (ChainList.Count < 2) return null;
        if (taskId == 0) return new List<int> { ChainList[0].Id, ChainList[1].Id };
        var i = ChainList.FindIndex(t => t.Id == taskId);
        if (i < 0) return null;
        return i == ChainList.Count - 1
            ? new List<int> { ChainList[i - 1].Id, ChainList[i].Id }
            : new List<int> { ChainList[i].Id, ChainList[i + 1].Id };
    }
}
