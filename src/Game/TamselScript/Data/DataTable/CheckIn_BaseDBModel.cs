using TamselFramework;

namespace TamselScript.Data;

/// <summary>One check-in day.</summary>
public sealed class CheckIn_BaseEntity : DataTableEntityBase
{
    /// <summary>Check-in group of the row ("sevenday_reward"); empty: no group.</summary>
    [Column] public string GroupName = "";
    [Column] public int Param2;
    /// <summary>Drop text of the day's reward; its readers parse it when they need it.</summary>
    [Column] public string Reward = "";
}

/// <summary>Check-in days grouped by check-in group; a row's position in its group's list is its day (from 0).</summary>
public sealed class CheckIn_BaseDBModel : DataTableDBModelBase<CheckIn_BaseDBModel, CheckIn_BaseEntity>
{
    private static readonly IReadOnlyDictionary<string, IReadOnlyList<int>> s_none = new Dictionary<string, IReadOnlyList<int>>();

    public override string DataTableName => "CheckIn_Base";

    /// <summary>Group name to the ids of its rows in file order.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<int>> Groups { get; private set; } = s_none;

    public override void OnLoadListComplete()
    {
        var groups = new Dictionary<string, List<int>>();
        foreach (var row in m_List)
        {
            if (row.GroupName.Length == 0) continue;
            if (!groups.TryGetValue(row.GroupName, out var ids)) groups[row.GroupName] = ids = new List<int>();
            ids.Add(row.Id);
        }
        Groups = groups.ToDictionary(kv => kv.Key, kv => (IReadOnlyList<int>)kv.Value.AsReadOnly());
    }

    // Each load makes its groups anew.
    protected override void TakeIndexes(CheckIn_BaseDBModel completed) => Groups = completed.Groups;
}
