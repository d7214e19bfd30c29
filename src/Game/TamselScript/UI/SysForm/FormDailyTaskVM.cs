using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The state of the task screen: the shown tab, its activity bar and the sorted rows of both tabs.</summary>
public sealed class FormDailyTaskVM
{
    public readonly record struct CellViewData(int TaskId, int Current, DailyTaskState State);

    private readonly Func<int, DailyTask_BasicEntity?> _task;

    public FormDailyTaskVM(Func<int, DailyTask_BasicEntity?> task) => _task = task;

    /// <summary>(activity points, the period's largest threshold).</summary>
    public ReactiveProperty<(int Points, int Max)> Progress { get; } = new((0, 0));
    public ReactiveProperty<bool> Reloaded { get; } = new(false);
    public ReactiveProperty<bool> Loading { get; } = new(false);
    public bool IsWeekly { get; set; }
    public List<CellViewData> DailyCells { get; } = new();
    public List<CellViewData> WeeklyCells { get; } = new();

    public List<CellViewData> Shown => IsWeekly ? WeeklyCells : DailyCells;

    public DailyTaskPeriod ShownPeriod => IsWeekly ? DailyTaskPeriod.Weekly : DailyTaskPeriod.Daily;

    /// <summary>Rebuilds both lists from the records, sorts them and pulses <see cref="Reloaded"/>.</summary>
    public void Rebuild(IEnumerable<DailyTaskRecord> records)
    {
        DailyCells.Clear();
        WeeklyCells.Clear();
        foreach (var r in records)
        {
            var list = _task(r.ConfigID)?.Period == DailyTaskPeriod.Weekly ? WeeklyCells : DailyCells;
            list.Add(new CellViewData(r.ConfigID, r.Current, r.State));
        }
        Sort(DailyCells);
        Sort(WeeklyCells);
        Reloaded.Value = true;
        Reloaded.Value = false;
        Loading.Value = false;
    }

    /// <summary>Claimable first, then open, then claimed; within each, the higher sort weight first (stable).</summary>
    public void Sort(List<CellViewData> cells)
    {
        var sorted = cells.OrderByDescending(SortKey).ToList();
        cells.Clear();
        cells.AddRange(sorted);
    }

    public int SortKey(CellViewData cell) => (_task(cell.TaskId)?.SortOrder ?? 0) + cell.State switch
    {
        DailyTaskState.Reward => 1000,
        DailyTaskState.Unfinish => 100,
        _ => 0,
    };

    /// <summary>Puts a record's values into its row; the index in the shown list, or -1.</summary>
    public int Update(DailyTaskRecord record)
    {
        var list = _task(record.ConfigID)?.Period == DailyTaskPeriod.Weekly ? WeeklyCells : DailyCells;
        // By index, no closure: every progress answer (a kill's) comes here while the form is up.
        var i = 0;
        while (i < list.Count && list[i].TaskId != record.ConfigID) i++;
        if (i == list.Count) return -1;
        list[i] = new CellViewData(record.ConfigID, record.Current, record.State);
        return ReferenceEquals(list, Shown) ? i : -1;
    }

    /// <summary>The activity bar's value: a little ahead in the middle ranges, so the markers line up with the look of the bar.</summary>
    public static float BarValue(int points, int max)
    {
        if (points is >= 20 and <= 34) return points + 3;
        if (points > 39 && points < max - 10) return points + 10;
        return points;
    }

    /// <summary>The first record of the period waiting for its claim (map order), or 0.</summary>
    public int NextClaimable(IEnumerable<DailyTaskRecord> records, DailyTaskPeriod period)
    {
        foreach (var r in records)
            if (r.State == DailyTaskState.Reward && (_task(r.ConfigID)?.Period ?? DailyTaskPeriod.Daily) == period) return r.ConfigID;
        return 0;
    }
}
